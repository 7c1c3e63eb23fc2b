using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Game;

/// <summary>
/// One enemy on the battlefield: the component on a slot of an enemy group layout. Set up by the battle
/// with a record, a level and the battle's boosts; keeps its numbers, effects, enrage and health each
/// frame; takes hits, heals and non-hit damage, answers with reflection, falls and can be revived.
/// </summary>
public partial class EnemyEvent : BattleFighter
{
    public const string EnrageText = "<size=45><color=red>狂暴</color></size>";
    public const string InspireText = "<size=45><color=red>激励</color></size>";
    public const string RestoreText = "<size=45><color=red>恢复</color></size>";

    /// <summary>Attack, health and speed coefficients of the layout slot.</summary>
    public float attcoe = 1f;
    public float hpcoe = 1f;
    public float spcoe = 1f;
    public byte fl;

    public List<SoloESkill> SKL = new();
    public SpriteRenderer? active;
    public SpriteRenderer? chatSR;
    public Text? SkillStr;
    public SpriteRenderer? hp;
    public SpriteRenderer? EnemySprite;
    public SceneObject? NmeObj;

    /// <summary>0 attack, 1 health, 2 armour, 3 resistance, 4 glancing rating, 5 speed, 6 critical chance,
    /// 7 critical damage, 8 hit bonus, 9 evasion, 10-16 flat damage taken, 17-23 damage taken %, 24
    /// regeneration per second, 25 life steal.</summary>
    public int[] BaseAttribute = new int[26];

    public double HpNow;
    public float HpLow;

    /// <summary>Glancing chance in percent, detonations only.</summary>
    public int DodgeRed;

    /// <summary>The level's base value.</summary>
    public int BaseValue;

    /// <summary>Seconds left until the next enrage.</summary>
    public float kb;

    public int Type;
    public int Lv;
    public int HpM;
    public int AttM;
    public List<Text> BuffLayer = new();
    public int ID;
    public int TJLv;

    /// <summary>The largest damage one hit may do.</summary>
    public float maxdv;

    /// <summary>Casts left of the current skill.</summary>
    public int attnumber;

    private AssetLoad<Sprite>? _picture;

    private EnemyData Record => Manage.Instance.EnemyList[ID];

    /// <summary>Builds the enemy as enemy <paramref name="id"/> of level <paramref name="lv"/> and starts its action routine.</summary>
    public void BeginSet(int id, int lv, SceneObject? nmeobj, Battle bt, int hp, int att, int tjlv)
    {
        var m = Manage.Instance;
        ID = id;
        TJLv = tjlv;
        if (AS is not null)
            AS.Volume = m.Config?.SoundLevel ?? 1f;
        HpM = hp;
        AttM = att;
        Lv = lv;
        SBL = new List<SoloBuff>();
        FJs = new List<ThreeVaue>();
        Bt = bt;
        upbuff = false;
        Effect = new int[32];
        Tank = false;
        Stop = false;

        var r = m.EnemyList[id];
        if (r.kbt == 0)
            r.kbt = 90;
        kb = r.kbt;
        BaseValue = m.GetValue(20, 50, 11, lv, 100);
        var B = BaseAttribute = new int[26];
        B[5] = (int)MathF.Ceiling((5f * lv + MathF.Pow(1.1f, lv)) * 2f * spcoe * r.spd / 100f);
        B[0] = m.GetValue(attcoe * 50f * (att + 10) / 10f, 10, 12, lv, r.att);
        B[1] = m.GetValue(hpcoe * 10f * (hp + 10) / 10f, 100, 14, lv, r.hp);
        if (TJLv > 0)
        {
            B[0] = Saturate(Math.Ceiling(B[0] * (double)TJLv * 0.6 + B[0]));
            B[1] = Saturate(Math.Ceiling(B[1] * (double)TJLv * 2 + B[1]));
        }

        B[7] = 150;
        B[8] = 100;
        foreach (var row in r.add)
        {
            switch (row.a)
            {
                case 0 when row.t is >= 0 and <= 5:
                    B[row.t] += m.GetValue(20, 50, 11, lv, row.v - 1);
                    break;
                case 0 when row.t is > 5 and < 26:
                    B[row.t] += row.v;
                    break;
                case 1:
                    NewBuff(row.t, (int)((long)B[0] * row.v / 100), 999, -1, 100);
                    break;
                case 2:
                    NewBuff(row.t, row.v, 999, -1, 100);
                    break;
            }
        }

        B[24] = (int)((long)B[24] * B[1] / 100);
        SKL = BuildSkills(r, B[0], B[1]);
        NmeObj = nmeobj;
        if (bt.worldboss)
        {
            B[1] = Limits.WorldBossHealth;
            HpNow = Limits.WorldBossHealth;
        }
        else
        {
            if (nmeobj?.GetComponent<Text>() is { } name)
                name.Value = string.Format(CultureInfo.InvariantCulture, "{0}　Lv:{1}", r.name, lv);
            HpNow = B[1];
        }

        die = false;
        LoadImage(id);
        UpDataAttribute();
        StopRoutine("EnemyAction");
        StartRoutine("EnemyAction", EnemyAction());
    }

    private static List<SoloESkill> BuildSkills(EnemyData r, int att, int hp)
    {
        var list = new List<SoloESkill>(r.sk.Count);
        foreach (var sid in r.sk)
            list.Add(new SoloESkill(sid, att, hp));
        return list;
    }

    private static int Saturate(double v) => v >= int.MaxValue ? int.MaxValue : (int)v;

    private static int Saturate(long v) => v >= int.MaxValue ? int.MaxValue : (int)v;

    /// <summary>Loads the enemy's picture: its record's picture id, or its own id.</summary>
    public void LoadImage(int id)
    {
        var r = Manage.Instance.EnemyList[id];
        var key = string.Format(CultureInfo.InvariantCulture, "Assets/Sprite/Enemy/{0}.png", r.imgid != 0 ? r.imgid : id);
        _picture?.Release();
        var load = _picture = Scene.Assets.Load<Sprite>(key);
        load.OnCompleted(op =>
        {
            if (op.Succeeded && op.Result is { } sprite && Exists(EnemySprite))
            {
                EnemySprite!.Sprite = sprite;
                EnemySprite.Color = Color.White;
            }
        });
    }

    protected override void OnDestroy() => _picture?.Release();

    /// <summary>Applies a status effect; <paramref name="wz"/> is the applying follower's index in <see cref="Battle.REALL"/>, or -1.</summary>
    public void NewBuff(int bdid, int v, float t, int wz, int hit) =>
        ApplyBuff(bdid, v, t, wz, hit, fj => Effect[9] + BaseAttribute[fj + 17] + Effect[fj + 10]);

    public override void UpDataAttribute()
    {
        Fold();
        var E = Effect;
        var B = BaseAttribute;
        E[6] = Math.Max(E[6], -100);
        E[4] += B[6];
        E[5] += B[7];
        E[25] += B[9];
        E[3] += B[8];
        double speed = B[5] * (E[2] + 100) / 100.0 + E[21];
        SpeedTime = speed < BaseValue / 3.0 ? 6f : (float)(2.0 * BaseValue / speed);
        DodgeRed = (int)((long)(B[4] + E[22]) * 100 / BaseValue);
        ArmMore = (float)Math.Max(0, 1 - (B[2] * (E[7] + 100) / 100.0 + E[19]) / BaseValue);
        ResMore = (float)Math.Max(0, 1 - (B[3] * (E[8] + 100) / 100.0 + E[20]) / BaseValue);
        maxdv = E[28] <= 0 ? 2147483648f : B[1] / 100f * E[28];
        for (int i = 29; i <= 31; i++)
            E[i] = Math.Max(E[i], -100);
    }

    protected override void Update()
    {
        if (die)
            return;
        float dt = Clock.DeltaTime;
        float d = TickBuffs(dt, out bool refold);
        if (die)
            return;
        kb -= dt;
        if (kb < 0)
            Enrage();
        if (refold)
            UpDataAttribute();

        var E = Effect;
        var B = BaseAttribute;
        HpNow = Math.Min(B[1], HpNow - d + dt * (E[24] + B[24]) * (E[6] + 100) / 100.0);
        if (HpNow < 0)
        {
            HpNow = 0;
            Die();
            return;
        }

        SetBar(hp, (float)(HpNow * 5.11 / B[1] + 0.01), 0.32f);
        if (upbuff)
        {
            upbuff = false;
            DrawIcons();
            for (int i = 0; i < BuffLayer.Count; i++)
            {
                if (BuffLayer[i] is { } count)
                    count.Value = i < SBL.Count && SBL[i].bfl.Count > 1 ? SBL[i].bfl.Count.ToString(CultureInfo.InvariantCulture) : "";
            }
        }

        foreach (var s in SKL)
            s.cd -= dt;
    }

    protected override void TickBuff(SoloBuff b, float dt, ref float dot)
    {
        var type = b.bd.type;
        if (type is >= 1 and <= 9)
        {
            float x = b.TimeDamage(dt);
            dot += x;
            if (b.weizhi >= 0 && b.weizhi < Bt.REALL.Count)
                Bt.REALL[b.weizhi].AllDamage += x;
        }
        else if (type == 11)
        {
            for (int i = Bt.REList.Count - 1; i >= 0; i--)
            {
                if (i < Bt.REList.Count && Bt.REList[i].Standing)
                    Bt.REList[i].Damage(dt * b.allvalue, b.bd.fj);
            }
        }
    }

    /// <summary>Every 90 s: attack x10 (x100 against the world boss), speed x10, skills rebuilt.</summary>
    private void Enrage()
    {
        var B = BaseAttribute;
        kb = 90;
        B[0] = Saturate((long)B[0] * (Bt.worldboss ? 100 : 10));
        B[5] = Saturate((long)B[5] * 10);
        SKL = BuildSkills(Record, B[0], B[1]);
        Float(EnrageText);
        upbuff = true;
    }

    /// <summary>A hit by a follower's attack; the damage dealt.</summary>
    public float Damage(List<TwoVaue> tvs, float attMore, int CritMore, int HitMore)
    {
        if (die)
            return 0f;
        var E = Effect;
        var B = BaseAttribute;
        if (Roll() < E[25] - HitMore)
        {
            Float("Miss");
            return 0f;
        }

        double sum = 0;
        foreach (var tv in tvs)
        {
            if (tv.t is < 0 or > 6)
                continue;
            double c = (double)CritMore * tv.v / 100 * attMore / 100 * (E[9] + B[tv.t + 17] + E[tv.t + 10] + 100) / 100
                + B[tv.t + 10] + E[18];
            if (c < 0)
                c = 0;
            sum += c * Factor(tv.t);
        }

        return sum > 0 ? DamageAdd((float)sum, CritMore) : (float)sum;
    }

    /// <summary>Non-hit damage of damage type <paramref name="sx"/>: no text, no cap, no reflection.</summary>
    public float Damage(float v, byte sx)
    {
        if (die)
            return 0f;
        float x = v * Factor(sx);
        if (x <= 0)
            return x;
        HpNow -= x;
        if (HpNow <= 0)
        {
            HpNow = 0;
            Die();
        }

        return x;
    }

    /// <summary>Detonation damage: no miss, no armour or resistance; glancing at half when the roll is below <see cref="DodgeRed"/>.</summary>
    public float BffSGDamage(float v, int CritMore)
    {
        if (die)
            return 0f;
        return Roll() < DodgeRed ? DamageAdd(0.5f * v, 100) : DamageAdd(CritMore * v / 100f, CritMore);
    }

    /// <summary>The common end of hits and detonations: the cap, the record of the largest hit, the text and reflection.</summary>
    public float DamageAdd(float value, int CritMore)
    {
        var m = Manage.Instance;
        float x = MathF.Min(maxdv, value);
        HpNow -= x;
        if (x > Bt.Tjs[4])
            Bt.Tjs[4] = Saturate(Math.Ceiling((double)x));
        if (HpNow <= 0)
        {
            HpNow = 0;
            Die();
        }

        bool crit = CritMore > 100;
        Float(crit
            ? "<size=45><color=orange>-" + m.GetValueStr(x) + "</color></size>"
            : "<color=red>-" + m.GetValueStr(x) + "</color>");
        if (FJs.Count > 0)
            Reflect(crit, x);
        return x;
    }

    /// <summary>Counter-damage: a critical hit sets off every entry with a trigger, a hit above 1% of health the trigger-1 entries.</summary>
    private void Reflect(bool crit, float x)
    {
        List<TwoVaue>? parts = null;
        foreach (var fj in FJs)
        {
            if (crit ? fj.a != 0 : fj.a == 1 && x > BaseAttribute[1] / 100f)
                (parts ??= new List<TwoVaue>()).Add(new TwoVaue(fj.t, fj.v));
        }

        if (parts is null)
            return;
        var targets = crit ? Bt.REALL : Bt.REList;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].Standing)
                targets[i].Damage(parts, 0, 100, 0, true, 1);
        }
    }

    /// <summary>A heal: the health parts (type 0) only, capped at full health.</summary>
    public void Reply(List<TwoVaue> tvs, int RepMore)
    {
        if (die)
            return;
        var E = Effect;
        double a = 0;
        foreach (var tv in tvs)
        {
            if (tv.t != 0)
                continue;
            double p = (RepMore + 100) * (double)tv.v / 100 * (E[17] + BaseAttribute[12] + 100) / 100;
            if (p > 0)
                a += p;
        }

        if (a <= 0)
            return;
        HpNow += a;
        Float("<color=green>+" + Manage.Instance.GetValueStr((float)a) + "</color>");
        HpNow = Math.Min(HpNow, BaseAttribute[1]);
    }

    /// <summary>Falls: hidden with its texts, its allies inspired or restored by its record; the last enemy falling wins.</summary>
    public void Die()
    {
        if (die)
            return;
        die = true;
        NmeObj?.SetActive(false);
        if (EnemySprite is not null)
            EnemySprite.Color = Color.Transparent;
        SceneObject.SetActive(false);
        foreach (var count in BuffLayer)
        {
            if (count is not null)
                count.Value = "";
        }

        if (SkillStr is not null)
            SkillStr.Value = "";

        var wy = Record.wy;
        foreach (var ee in Bt.EEList)
        {
            if (ee == this || !ee.Standing)
                continue;
            if (wy == 1)
            {
                Float(InspireText);
                ee.BaseAttribute[0] = Saturate(Math.Ceiling(ee.BaseAttribute[0] * 1.5));
                ee.SKL = BuildSkills(ee.Record, ee.BaseAttribute[0], ee.BaseAttribute[1]);
            }
            else if (wy == 2)
            {
                Float(RestoreText);
                ee.HpNow = ee.BaseAttribute[1];
            }
        }

        if (!Battle.AnyStanding(Bt.EEList))
            Bt.Back_BTN(true);
    }

    /// <summary>Comes back as enemy <paramref name="id"/> with fresh numbers, effects, skills and gauge.</summary>
    public void Reburn(int id)
    {
        SceneObject.SetActive(true);
        die = false;
        NmeObj?.SetActive(true);
        BeginSet(id, Lv, NmeObj, Bt, HpM, AttM, TJLv);
        if (!Bt.EEList.Contains(this))
            Bt.EEList.Add(this);
    }
}
