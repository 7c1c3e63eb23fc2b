using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// One follower on the battlefield, made from the common template "RoleEvent" for a living member of the
/// lineup. Turns the follower's model into battle numbers, keeps health, shield and mana each frame, takes
/// hits, damage over time and heals, applies its battle affixes, falls, and walks where it is dragged.
/// </summary>
public partial class RoleEvent : BattleFighter
{
    /// <summary>The status effect given by a used revival.</summary>
    public const int ReburnBuffId = 38;

    /// <summary>A status effect gained whenever a hit is taken.</summary>
    public class BuffParam
    {
        public int bdid;
        public int v;
        public float t;
        public int hit;

        public BuffParam(int bdid, int v, float t, int hit)
        {
            this.bdid = bdid;
            this.v = v;
            this.t = t;
            this.hit = hit;
        }
    }

    public SoloRole SR = null!;

    /// <summary>The skills as the stat engine returns them; the index is the one tactics use.</summary>
    public List<SoloSkill> SKL = new();

    public SpriteRenderer? hp;
    public SpriteRenderer? hd;
    public SpriteRenderer? mp;
    public SpriteRenderer? active;
    public SpriteRenderer? RoleSprite;

    /// <summary>Battle attributes of the stat engine: 0 health, 1 armour, 2 resistance, 3 dodge, 4 shield,
    /// 5 critical chance, 6 critical damage, 7 speed, 8 hit, 9 regeneration, 10 mana, 11 mana regeneration,
    /// 12 healing received, 13 evasion, 14-20 flat damage taken, 21-27 damage taken %, 28 detonation bonus.</summary>
    public int[] BaseAttribute = new int[29];

    /// <summary>Chance in percent that a hit is dodged.</summary>
    public int DodgePoint;

    /// <summary>Damage factor of a dodged hit.</summary>
    public float DodgeRed;

    /// <summary>Weapon base action time, seconds.</summary>
    public float BaseTime;

    /// <summary>Recovery time of the last skill used, seconds.</summary>
    public float SkillTime;

    public float HpNow;
    public float HdNow;
    public float MpNow;

    /// <summary>Level references for speed, defence and dodge.</summary>
    public int BaseTvalue;
    public int BaseFYValue;
    public int BaseSBValue;

    /// <summary>Attack-target mode 0-5 and heal-target mode 0-2.</summary>
    public int atttra;
    public int reptra;

    /// <summary>Damage dealt in this battle.</summary>
    public float AllDamage;

    /// <summary>Index in <see cref="Battle.REALL"/>.</summary>
    public int weizhi;

    /// <summary>Index in <see cref="Battle.REALL"/> of the guard taking a share of this fighter's hits; -1 none.</summary>
    public int CoverPos = -1;

    /// <summary>Share in percent of other followers' hits that this fighter takes.</summary>
    public int CoverV;

    public List<BuffParam> DamageBuff = new();
    public bool Reburn;

    /// <summary>Hits do not restart the shield timer.</summary>
    public bool HDHF;
    public int ReburnV;

    /// <summary>Seconds since the shield timer was last restarted.</summary>
    public float hdhf;

    /// <summary>Seconds without a restart after which the shield refills.</summary>
    public float hdTim;

    /// <summary>Builds the fighter from follower <paramref name="sr"/> at battle level <paramref name="lv"/>.</summary>
    public void BeginSet(SoloRole sr, Battle bt, int lv)
    {
        var m = Manage.Instance;
        SR = sr;
        Bt = bt;
        DamageBuff = new List<BuffParam>();
        Reburn = false;
        AllDamage = 0;
        SkillTime = 0;
        upbuff = false;
        Tank = false;
        die = false;
        if (AS is not null)
            AS.Volume = m.Config?.SoundLevel ?? 1f;
        var data = (uint)sr.ID < (uint)m.RoleList.Count ? m.RoleList[sr.ID] : new RoleData();
        if (mp is not null)
            mp.Color = m.Mana_Color(data.mana);

        var role = sr.R;
        atttra = role.Art / 10;
        reptra = role.Art % 10;
        int level = role.Base.Count > 0 ? role.Base[0] : 0;
        BaseTvalue = m.GetValue(60, 25, 12, Math.Max(Math.Max(level, lv), 1), 100);
        BaseFYValue = 8 * Math.Max(lv, 1);
        BaseSBValue = 4 * Math.Max(lv, 1);
        hdTim = 5;
        Effect = new int[32];

        sr.GetAttribute(out BaseAttribute, out SKL, out _, out var batAfx, out var batV);
        SBL = new List<SoloBuff>();
        FJs = new List<ThreeVaue>();
        BaseTime = WeaponTime(role);

        for (int i = 0; i < batAfx.Count; i++)
        {
            var af = batAfx[i];
            int v = batV[i];
            switch (af.Param)
            {
                case 0:
                    Reburn = true;
                    ReburnV = v;
                    break;
                case 1:
                    DamageBuff.Add(new BuffParam(af.P2At(0), v, af.P2At(1) / 10f, af.P2At(2)));
                    break;
                case 2:
                    HDHF = true;
                    break;
                case 3:
                    hdTim -= v / 10f;
                    break;
                case 4:
                    CoverV += v;
                    break;
            }
        }

        if (hdTim < 1)
            hdTim = 1;

        UpDataAttribute();
        HpNow = BaseAttribute[0];
        MpNow = BaseAttribute[10];
        HdNow = BaseAttribute[4];
        LoadImage(sr.ID);
        StopRoutine("RoleAction");
        StartRoutine("RoleAction", RoleAction());
        var p = SceneObject.LocalPosition;
        SceneObject.LocalPosition = new Vector3(p.X, p.Y, -5 - p.Y);
    }

    /// <summary>The weapon base time: 1 s unarmed; the main weapon's, or the mean of both weapons when the off-hand is a weapon too.</summary>
    private static float WeaponTime(TestGoogleProtoBuff.Role role)
    {
        var equips = Manage.Instance.EquipList;
        var main = role.Euips.Count > 0 ? role.Euips[0] : null;
        if (main is null || main.Id < 0 || main.Id >= equips.Count)
            return 1f;
        var off = role.Euips.Count > 1 ? role.Euips[1] : null;
        if (off is null || off.Id < 0 || off.Id >= equips.Count || equips[off.Id].Type != 0)
            return equips[main.Id].Mtm / 10f;
        return (equips[main.Id].Mtm + equips[off.Id].Mtm) / 20f;
    }

    /// <summary>Start of battle: the guard to lean on, and the effects of the skills that start active.</summary>
    public void BeginSkill()
    {
        CoverPos = -1;
        for (int i = 0; i < Bt.REALL.Count; i++)
        {
            if (Bt.REALL[i] != this && Bt.REALL[i].CoverV >= 1)
            {
                CoverPos = i;
                break;
            }
        }

        foreach (var sk in SKL)
        {
            if (sk.fl != 1)
                continue;
            foreach (var ib in sk.buff)
            {
                switch (ib.type)
                {
                    case 0:
                        NewBuff(ib.id, ib.v, ib.tim, ib.hit);
                        break;
                    case 1:
                        foreach (var re in Bt.REList)
                        {
                            if (re.Standing)
                                re.NewBuff(ib.id, ib.v, ib.tim, ib.hit);
                        }

                        break;
                    case 2:
                        foreach (var ee in Bt.EEList)
                        {
                            if (ee.Standing)
                                ee.NewBuff(ib.id, ib.v, ib.tim, weizhi, ib.hit);
                        }

                        break;
                }
            }
        }
    }

    /// <summary>Applies a status effect to this follower.</summary>
    public void NewBuff(int bdid, int v, float t, int hit) =>
        ApplyBuff(bdid, v, t, -1, hit, fj => Math.Max(-50, Effect[9] + BaseAttribute[fj + 21] + Effect[fj + 10]));

    public override void UpDataAttribute()
    {
        Stop = false;
        Fold();
        var E = Effect;
        var B = BaseAttribute;
        E[3] += B[8];
        E[4] += B[5];
        E[5] += B[6];
        E[23] += B[4];
        E[25] += B[13];
        double speed = (E[21] + B[7] * (E[2] + 100) / 100.0) / BaseTvalue;
        SpeedTime = (float)Math.Max(0.3, BaseTime + SkillTime - Math.Min(speed, 1.2));
        int dodge = E[22] + B[3];
        DodgePoint = (int)((long)dodge * 40 / BaseSBValue);
        DodgeRed = (float)Math.Max(0.1, Math.Pow(0.9, (double)dodge / BaseSBValue));
        double a = E[19] + B[1] * (E[7] + 100) / 100.0;
        ArmMore = (float)Math.Max(0.1, 1 - a / (a + BaseFYValue));
        double r = E[20] + B[2] * (E[8] + 100) / 100.0;
        ResMore = (float)Math.Max(0.1, 1 - r / (r + BaseFYValue));
    }

    protected override void Update()
    {
        if (die)
            return;
        float dt = Clock.DeltaTime;
        var E = Effect;
        var B = BaseAttribute;
        hdhf += dt;
        float dot = TickBuffs(dt, out bool refold);
        if (refold)
            UpDataAttribute();
        HpNow = MathF.Min(B[0], HpNow + (float)(dt * (B[9] + E[24]) * (E[6] + 100) / 100.0) - dot);
        if (HpNow < 0)
        {
            if (Reburn)
            {
                HpNow = B[0];
                Reburn = false;
                NewBuff(ReburnBuffId, ReburnV, 30, 100);
            }
            else
            {
                HpNow = 0;
                Die();
                return;
            }
        }

        ReMp(dt * B[11]);
        MpNow = Math.Clamp(MpNow, 0, Math.Max(0, B[10]));
        SetBar(hp, 2.56f, B[0] > 0 ? HpNow * 2.55f / B[0] + 0.01f : 0.01f);
        SetBar(mp, 2.56f, B[10] > 0 ? MpNow * 2.55f / B[10] + 0.01f : 0.01f);
        if (E[23] >= 1)
        {
            if (hdhf > hdTim)
            {
                HdNow += dt * E[23];
                if (HdNow >= E[23])
                {
                    HdNow = E[23];
                    hdhf = 0;
                }
            }

            SetBar(hd, 2.56f, HdNow * 2.56f / E[23]);
        }
        else
        {
            SetBar(hd, 2.56f, 0.01f);
        }

        if (upbuff)
        {
            upbuff = false;
            DrawIcons();
        }
    }

    protected override void TickBuff(SoloBuff b, float dt, ref float dot)
    {
        var type = b.bd.type;
        if (type is >= 1 and <= 9)
        {
            dot += b.TimeDamage(dt);
        }
        else if (type == 10)
        {
            for (int i = Bt.EEList.Count - 1; i >= 0; i--)
            {
                if (i < Bt.EEList.Count && Bt.EEList[i].Standing)
                    AllDamage += Bt.EEList[i].Damage(dt * b.allvalue, b.bd.fj);
            }
        }
    }

    /// <summary>Changes mana; a gain is raised by the mana-regeneration percent.</summary>
    public void ReMp(float v)
    {
        if (v > 0)
            v += Effect[26] * v / 100;
        MpNow += v;
    }

    /// <summary>The damage-taken multiplier of damage type <paramref name="sx"/>, at least 0.2.</summary>
    private float Taken(int sx) =>
        (float)Math.Max(0.2, (BaseAttribute[21 + sx] + 100) / 100.0 * (Effect[9] + 100) / 100.0 * (Effect[10 + sx] + 100) / 100.0);

    /// <summary>Non-hit damage of damage type <paramref name="sx"/> (enemy auras, ground areas): no text, no revival.</summary>
    public void Damage(float v, byte sx)
    {
        if (die || sx > 6)
            return;
        float d = Taken(sx) * v * Factor(sx);
        if (d <= 0)
            return;
        if (!HDHF)
            hdhf = 0;
        TakeOnShield(d);
        if (HpNow <= 0)
        {
            HpNow = 0;
            Die();
        }
    }

    /// <summary>One hit from an enemy; the damage before rounding.</summary>
    public float Damage(List<TwoVaue> tvs, int AttMore, int CritMore, int HitMore, bool all, float ft) =>
        Hit(tvs, AttMore, CritMore, HitMore, all, ft, true);

    /// <summary>A hit; a guard's share is taken out first, unless this is itself a share (never passed on again).</summary>
    private float Hit(List<TwoVaue> tvs, int AttMore, int CritMore, int HitMore, bool all, float ft, bool redirect)
    {
        if (die)
            return 0f;
        if (redirect && CoverPos >= 0 && CoverPos < Bt.REALL.Count && Bt.REALL[CoverPos] is { Standing: true } guard)
        {
            var shares = new List<TwoVaue>(tvs.Count);
            var own = new List<TwoVaue>(tvs.Count);
            foreach (var tv in tvs)
            {
                int s = (int)((long)tv.v * guard.CoverV / 100);
                shares.Add(new TwoVaue(tv.t, s));
                own.Add(new TwoVaue(tv.t, tv.v - s));
            }

            guard.Hit(shares, AttMore, CritMore, HitMore, all, 1, false);
            tvs = own;
        }

        var E = Effect;
        var B = BaseAttribute;
        if (Roll() < E[25] - HitMore)
        {
            Float("Miss");
            return 0f;
        }

        float c = (AttMore + 100) / ft;
        if (all && Roll() < DodgePoint)
        {
            CritMore = 100;
            c *= DodgeRed;
        }

        float sum = 0f;
        foreach (var tv in tvs)
        {
            if (tv.t is < 0 or > 6)
                continue;
            float d = c * ((long)tv.v * CritMore / 100f) / 100f * Taken(tv.t) + B[14 + tv.t] + E[18];
            if (d < 0)
                d = 0;
            else
                d *= Factor(tv.t);
            sum += d;
        }

        if (sum <= 0)
            return sum;
        if (!HDHF)
            hdhf = 0;
        float D = MathF.Ceiling(sum);
        TakeOnShield(D);
        if (HpNow <= 0)
        {
            HpNow = 0;
            Die();
        }
        else
        {
            foreach (var bp in DamageBuff)
                NewBuff(bp.bdid, bp.v, bp.t, bp.hit);
        }

        if (SR.ID < Manage.Instance.RoleList.Count && Manage.Instance.RoleList[SR.ID].mana == 1)
            ReMp(5);
        Float(string.Format(CultureInfo.InvariantCulture,
            CritMore > 100 ? "<size=45><color=orange>-{0:F0}</color></size>" : "<color=red>-{0:F0}</color>", D));
        return sum;
    }

    /// <summary>Damage taken on the shield first; the rest comes off health.</summary>
    private void TakeOnShield(float d)
    {
        HdNow -= d;
        if (HdNow < 0)
        {
            HpNow += HdNow;
            HdNow = 0;
        }
    }

    /// <summary>
    /// Healing: type 0 parts heal health, the others the shield. With <paramref name="hpThd"/> the health
    /// beyond full goes into the shield.
    /// </summary>
    public void Reply(List<TwoVaue> tvs, int RepMore, bool hpThd)
    {
        if (die)
            return;
        var E = Effect;
        float H = 0f;
        float P = 0f;
        foreach (var tv in tvs)
        {
            float a = (float)((long)tv.v * (RepMore + 100)) / 100f * (E[17] + BaseAttribute[12] + 100) / 100f;
            if (a <= 0)
                continue;
            if (tv.t == 0)
                H += a;
            else
                P += a;
        }

        if (H > 0)
        {
            HpNow += H;
            Float(string.Format(CultureInfo.InvariantCulture, "<color=green>+{0:F0}</color>", H));
            if (HpNow > BaseAttribute[0])
            {
                if (hpThd)
                    P += HpNow - BaseAttribute[0];
                HpNow = BaseAttribute[0];
            }
        }

        if (P > 0)
        {
            Float(string.Format(CultureInfo.InvariantCulture, "<color=yellow>+{0:F0}</color>", P));
            HdNow = MathF.Min(HdNow + P, E[23]);
        }
    }

    /// <summary>Falls: marked fallen for the rest of a dungeon run, no longer draggable, hidden; the last follower falling loses.</summary>
    public void Die()
    {
        if (die)
            return;
        if (Manage.Instance.is_fb >= 0)
            SR.die = true;
        die = true;
        if (GetComponent<Collider2D>() is { } collider)
            collider.Enabled = false;
        StartRoutine(DieAnmi());
        if (!Battle.AnyStanding(Bt.REList))
            Bt.Back_BTN(false);
    }

    /// <summary>Hides the fighter at once; its upkeep and action routine stop with it.</summary>
    public IEnumerator DieAnmi()
    {
        SceneObject.SetActive(false);
        yield break;
    }

    /// <summary>Walks to (<paramref name="x"/>, <paramref name="y"/>), stopping a walk already under way.</summary>
    public void NewMove(float x, float y, float z)
    {
        StopRoutine("Move");
        StartRoutine("Move", Move(new Vector3(x, y, z)));
    }

    /// <summary>One unit per second towards the target; put on it once the distance starts to grow.</summary>
    public IEnumerator Move(Vector3 target)
    {
        if (target.Y == 0f || target.Y == -4.5f)
            target.Y += Scene.Random.Range(-0.01f, 0.01f);
        target.Z = -5 - target.Y;
        var delta = target - Position;
        var dir = delta.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(delta);
        float last = PlaneDistance(Position, target);
        while (true)
        {
            yield return null;
            Position += Clock.DeltaTime * dir;
            float now = PlaneDistance(Position, target);
            if (now >= last)
            {
                Position = target;
                yield break;
            }

            last = now;
        }
    }

    private static float PlaneDistance(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y);

    /// <summary>Loads the follower's battle picture.</summary>
    public void LoadImage(int id)
    {
        var key = string.Format(CultureInfo.InvariantCulture, "Assets/Sprite/RoleBattle/{0}.png", id);
        Scene.Assets.Load<Sprite>(key).OnCompleted(op =>
        {
            if (op.Succeeded && op.Result is { } sprite && Exists(RoleSprite))
                RoleSprite!.Sprite = sprite;
            op.Release();
        });
    }
}
