using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

// The enemy's actions: the gauge, skill and target choice, quick hits and chants with their marks, the end
// of a cast, the delivery by projectile or effect and the hit rules (areas, shared damage, flags, life steal).
public partial class EnemyEvent
{
    public const string RingMark = "圆环";
    public const string BoxMark = "方块";
    public const string HealEffect = "治疗";

    /// <summary>Seconds since the last quick hit.</summary>
    private float wa;

    private Vector3? _restScale;

    /// <summary>The action routine, from set-up until the enemy falls.</summary>
    public IEnumerator EnemyAction()
    {
        t = 0;
        while (true)
        {
            while (Stop)
                yield return null;
            t += Clock.DeltaTime / SpeedTime;
            if (t <= 1)
            {
                SetBar(active, t * 5.12f, 0.32f);
                yield return null;
                continue;
            }

            SetBar(active, 5.12f, 0.32f);
            var s = GetSkill();
            if (s is null)
            {
                yield return null;
                continue;
            }

            attnumber = s.n;
            t -= 1;
            wa = 0;
            if (s.chat < 1)
                yield return QuickHits(s);
            else
                yield return Chants(s);

            t += wa / SpeedTime;
            SetBar(active, MathF.Min(t, 1f) * 5.12f, 0.32f);
            yield return null;
        }
    }

    /// <summary>Hits 0.1 s apart, each at a newly chosen target, while casts are left.</summary>
    private IEnumerator QuickHits(SoloESkill s)
    {
        while (true)
        {
            wa += Clock.DeltaTime;
            if (wa <= 0.1f)
            {
                Pulse(0.45f - 0.5f * wa);
                yield return null;
                continue;
            }

            Pulse(0.4f);
            while (!Battle.AnyStanding(Bt.REList))
                yield return null;
            Float(s.sk.nme);
            var re = GetTra(s)!;
            ActionEnd(s, re.Position, re);
            wa -= 0.1f;
            attnumber--;
            if (attnumber < 1 || Stop)
                yield break;
            Pulse(0.45f - 0.5f * wa);
        }
    }

    /// <summary>The picture's pulse of a quick hit; 0.4 is the picture at rest.</summary>
    private void Pulse(float scale)
    {
        if (EnemySprite is null)
            return;
        var node = EnemySprite.SceneObject;
        _restScale ??= node.LocalScale;
        var rest = _restScale.Value;
        float k = scale / 0.4f;
        node.LocalScale = new Vector3(rest.X * k, rest.Y * k, rest.Z);
    }

    /// <summary>Chanted casts: the marks grow with the chant, then the cast lands.</summary>
    private IEnumerator Chants(SoloESkill s)
    {
        while (true)
        {
            while (!Battle.AnyStanding(Bt.REList))
                yield return null;
            Float(s.sk.nme);
            if (SkillStr is not null)
                SkillStr.Value = "<color=black>" + s.sk.nme + "</color>";

            var marks = new List<SceneObject>();
            var points = new List<Vector3>();
            RoleEvent? re = null;
            var v3 = Vector3.Zero;
            var own = Position;

            // One mark per strike point of a scattered (4) or boxed (5) cast.
            void MarkPoints(string key, int shape)
            {
                foreach (var p in points)
                {
                    if (NewMark(key) is { } mark)
                    {
                        mark.GetComponent<EffectMove>()?.BeginSet(s.size, p, s.sk.ft, shape, own);
                        marks.Add(mark);
                    }
                }
            }

            switch (s.shape)
            {
                case 2:
                case 3:
                    re = GetTra(s)!;
                    v3 = re.Position;
                    if (NewMark(s.shape == 2 ? RingMark : BoxMark) is { } mark)
                    {
                        mark.GetComponent<EffectMove>()?.BeginSet(s.size, s.sk.lck, re.SceneObject, s.shape, own, s.sk.ft);
                        marks.Add(mark);
                    }

                    break;
                case 4:
                    points = ScatterPoints(s.sk.tra);
                    MarkPoints(RingMark, 2);
                    break;
                case 5:
                    points = BoxPoints(s.sk.tra);
                    MarkPoints(BoxMark, 3);
                    break;
                default:
                    re = GetTra(s)!;
                    v3 = re.Position;
                    break;
            }

            float progress = 0;
            while (true)
            {
                progress += Clock.DeltaTime;
                float f = MathF.Min(progress / s.chat, 1f);
                SetBar(chatSR, MathF.Min(progress, s.chat) * 5.12f / s.chat, 0.32f);
                foreach (var grown in marks)
                    GrowMark(grown, s.shape is 2 or 4, f);
                if (progress >= s.chat)
                    break;
                yield return null;
            }

            if (s.shape is 4 or 5)
            {
                for (int i = 0; i < points.Count; i++)
                {
                    AttEvent(points[i], s);
                    if (i < marks.Count)
                        Scene.Destroy(marks[i]);
                }
            }
            else
            {
                foreach (var done in marks)
                    Scene.Destroy(done);
                ActionEnd(s, v3, re!);
            }

            if (SkillStr is not null)
                SkillStr.Value = "";
            SetBar(chatSR, 0.01f, 0.32f);
            attnumber--;
            if (attnumber < 1 || Stop)
                yield break;
        }
    }

    private SceneObject? NewMark(string key)
    {
        if (!Manage.Instance.FireObj.TryGetValue(key, out var template))
        {
            Log.Error("FireObj 缺少模板: " + key);
            return null;
        }

        return Bt.EffectTra is null ? null : Scene.Instantiate(template, Bt.EffectTra);
    }

    /// <summary>A ring's first child is scaled to the chant's progress; a strip's first child sprite widens with it.</summary>
    private static void GrowMark(SceneObject mark, bool ring, float f)
    {
        if (mark.ChildCount == 0)
            return;
        var inner = mark.GetChild(0);
        if (ring)
            inner.LocalScale = new Vector3(f, f, 1);
        else if (inner.GetComponent<SpriteRenderer>() is { } sr)
            sr.Size = new Vector2(f * 2.56f, 30);
    }

    /// <summary>Shape 4: an odd count gives one point anywhere; then a pair per horizontal band, one left and one right of the middle.</summary>
    public List<Vector3> ScatterPoints(int n)
    {
        var rnd = Scene.Random;
        var points = new List<Vector3>();
        if (n % 2 == 1)
            points.Add(Field(rnd.Range(-4.5f, 4.5f), rnd.Range(-8.7f, 0f)));
        int bands = n / 2;
        if (bands > 0)
        {
            float w = 8.7f / bands;
            for (int i = 0; i < bands; i++)
            {
                points.Add(Field(rnd.Range(-4.5f, 0f), rnd.Range(-8.7f + i * w, -8.7f + (i + 1) * w)));
                points.Add(Field(rnd.Range(0f, 4.5f), rnd.Range(-8.7f + i * w, -8.7f + (i + 1) * w)));
            }
        }

        return points;
    }

    private static Vector3 Field(float r1, float r2) => new(r1 * 0.53f - 100, r2 * 0.53f, 0);

    /// <summary>Shape 5: the standing followers drawn without repetition, one per area; areas beyond them on the line y = 0.</summary>
    public List<Vector3> BoxPoints(int n)
    {
        var rnd = Scene.Random;
        var pool = Bt.REList.Where(r => r.Standing).ToList();
        var points = new List<Vector3>();
        for (int i = 0; i < n; i++)
        {
            if (pool.Count > 0)
            {
                int k = rnd.Range(0, pool.Count);
                points.Add(pool[k].Position);
                pool.RemoveAt(k);
            }
            else
            {
                points.Add(new Vector3(rnd.Range(-4.5f, 4.5f) * 0.53f - 100, 0, 0));
            }
        }

        return points;
    }

    /// <summary>The first skill that is ready (a revive skill only while an ally is down); else the first.</summary>
    public SoloESkill? GetSkill()
    {
        if (SKL.Count == 0)
            return null;
        int standing = Battle.CountStanding(Bt.EEList);
        foreach (var s in SKL)
        {
            if (s.cd > 0)
                continue;
            if (s.sk.type != 2 || standing < Bt.EEALL.Count)
            {
                s.cd = s.sk.cd;
                return s;
            }
        }

        return SKL[0];
    }

    /// <summary>
    /// The target by the skill's rule: 0 the nearest taunting follower, 2 the farthest and 3 the nearest
    /// non-taunting one, any other a random follower; a rule nobody fits gives a random follower.
    /// </summary>
    public RoleEvent? GetTra(SoloESkill ses)
    {
        var standing = Bt.REList.Where(r => r.Standing).ToList();
        if (standing.Count == 0)
            return null;
        int rule = ses.sk.tra;
        RoleEvent? best = null;
        float bestD = 0;
        if (rule is 0 or 2 or 3)
        {
            bool far = rule == 2;
            bool tank = rule == 0;
            var own = Position;
            foreach (var re in standing)
            {
                if (re.Tank != tank)
                    continue;
                float d = Manage.Distance(own, re.Position);
                if (best is null || (far ? d > bestD : d < bestD))
                {
                    best = re;
                    bestD = d;
                }
            }
        }

        return best ?? standing[Scene.Random.Range(0, standing.Count)];
    }

    /// <summary>The end of one cast at <paramref name="re"/>, whose position was <paramref name="v3"/>.</summary>
    public void ActionEnd(SoloESkill sek, Vector3 v3, RoleEvent re)
    {
        var m = Manage.Instance;
        m.NewMusic(AS, sek.yy.ToString(CultureInfo.InvariantCulture));
        var sk = sek.sk;
        if (sk.lck != 0)
        {
            AttEvent(v3, sek);
            return;
        }

        if (sk.type == 2)
        {
            foreach (var ee in Bt.EEALL)
            {
                if (!ee.die)
                    continue;
                ee.SceneObject.SetActive(true);
                ee.Reburn(sk.tra);
                if (sek.shape == 0)
                    break;
            }

            return;
        }

        if (sek.attvalue.Count > 0)
            AttEvent(re, sek);
        if (sek.revalue.Count > 0)
        {
            var healed = sek.shape != 0 ? Bt.EEList.Where(e => e.Standing).ToList() : [this];
            foreach (var ee in healed)
            {
                if (NewEffect(HealEffect, ee.Position) is { } fx)
                    fx.GetComponent<Fire>()?.AnmiBeginSet(() => { });
                ee.Reply(sek.revalue, Effect[6]);
            }
        }

        foreach (var ib in sek.buff)
        {
            switch (ib.type)
            {
                case 0:
                    NewBuff(ib.id, ib.v, ib.tim, -1, ib.hit);
                    break;
                case 1:
                    foreach (var ee in Bt.EEList.ToList())
                    {
                        if (ee.Standing)
                            ee.NewBuff(ib.id, ib.v, ib.tim, -1, ib.hit);
                    }

                    break;
                case 2:
                    if (sek.shape == 1)
                    {
                        foreach (var r in Bt.REList.ToList())
                        {
                            if (r.Standing)
                                r.NewBuff(ib.id, ib.v, ib.tim, ib.hit);
                        }
                    }
                    else
                    {
                        re.NewBuff(ib.id, ib.v, ib.tim, ib.hit);
                    }

                    break;
            }
        }
    }

    private string EffectKey(SoloESkill sek) => sek.sk.effect.ToString(CultureInfo.InvariantCulture);

    /// <summary>Delivers an attack to <paramref name="re"/>: an effect played to its end, a projectile, or a homing bullet.</summary>
    public void AttEvent(RoleEvent re, SoloESkill sek)
    {
        var v3 = new Vector3(re.Position.X, re.Position.Y, 0);
        var fx = NewEffect(EffectKey(sek), Position);
        var fire = fx?.GetComponent<Fire>();
        if (fire is null)
        {
            // Without its effect the attack still lands.
            if (fx is not null)
                Scene.Destroy(fx);
            Atting(re, sek, v3);
            return;
        }

        if (sek.sk.type != 0)
        {
            if (sek.shape == 1)
                fx!.LocalPosition = new Vector3(0, -4.3f, 0);
            fire.AnmiBeginSet(() => Atting(re, sek, v3));
        }
        else if (sek.sk.cate > 3)
        {
            fire.EnemyZDBeginSet(fx!, re.SceneObject, this, sek);
        }
        else
        {
            fire.EnemyBeginSet(fx!, re.SceneObject, () => Atting(re, sek, v3));
        }
    }

    /// <summary>Delivers an attack to the point <paramref name="v3"/>.</summary>
    public void AttEvent(Vector3 v3, SoloESkill sek)
    {
        var own = Position;
        var fx = NewEffect(EffectKey(sek), own);
        var fire = fx?.GetComponent<Fire>();
        if (fire is null)
        {
            if (fx is not null)
                Scene.Destroy(fx);
            Atting(v3, sek);
            return;
        }

        if (sek.sk.type == 0)
        {
            fire.EnemyBeginSet(fx!, v3, () => Atting(v3, sek));
            return;
        }

        if (sek.shape is 3 or 5)
            fx!.Rotation = MathF.Atan2(v3.Y - own.Y, v3.X - own.X) * 57.29578f + 90f;
        else
            fx!.Position = new Vector3(v3.X, v3.Y, fx.Position.Z);
        fire.AnmiBeginSet(() => Atting(v3, sek));
    }

    /// <summary>The followers in the strip from this enemy towards <paramref name="v3"/>.</summary>
    private List<RoleEvent> InBox(Vector3 v3, SoloESkill sek)
    {
        var own = new Vector2(Position.X, Position.Y);
        var d = new Vector2(v3.X, v3.Y) - own;
        var dir = d.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(d);
        float angle = MathF.Atan2(dir.Y, dir.X) * 57.29578f - 90f;
        return Struck(Scene.Physics.OverlapBoxAll(own + dir * 15, new Vector2(sek.size * 0.46f, 30), angle, Battle.RoleMask));
    }

    /// <summary>The followers in the circle of the skill's size around <paramref name="v3"/>.</summary>
    private List<RoleEvent> InCircle(Vector3 v3, SoloESkill sek) =>
        Struck(Scene.Physics.OverlapCircleAll(new Vector2(v3.X, v3.Y), sek.size * 0.46f, Battle.RoleMask));

    private static List<RoleEvent> Struck(List<Collider2D> colliders)
    {
        var list = new List<RoleEvent>(colliders.Count);
        foreach (var c in colliders)
        {
            if (c.GetComponent<RoleEvent>() is { } re && !list.Contains(re))
                list.Add(re);
        }

        return list;
    }

    private int CritRoll() => Effect[4] > Roll() ? Effect[5] : 100;

    /// <summary>Resolves a targeted attack on <paramref name="re"/> (at <paramref name="v3"/> when it was launched).</summary>
    public void Atting(RoleEvent re, SoloESkill sek, Vector3 v3)
    {
        var E = Effect;
        int crit = CritRoll();
        var sk = sek.sk;
        float dealt;
        if (sek.shape == 0)
        {
            int A = E[0];
            foreach (var row in sk.add)
            {
                if (row.a == 0 && re.FindBuff(row.t, true))
                    A += row.v;
            }

            dealt = re.Damage(sek.attvalue, A, crit, E[3], false, 1);
            if (dealt > 0 && re.Standing)
                OnHit(sek, re, re, v3);
        }
        else
        {
            var struck = sek.shape switch
            {
                1 => Bt.REList.Where(r => r.Standing).ToList(),
                2 or 4 => InCircle(v3, sek),
                3 or 5 => InBox(v3, sek),
                _ => new List<RoleEvent>(),
            };
            int n = struck.Count;
            dealt = 0;
            for (int i = n - 1; i >= 0; i--)
            {
                var r = struck[i];
                if (!r.Standing)
                    continue;
                float divisor = sk.ft == 1 ? (r == re ? n : 8f * n) : 1f;
                dealt += r.Damage(sek.attvalue, E[0], crit, E[3], true, divisor);
                if (dealt > 0 && r.Standing)
                    OnHit(sek, r, re, r.Position);
            }

            if (sk.ft == 1 && n == 1 && struck[0] == re && re.Standing)
                Bt.Tjs[2] = 1;
        }

        var B = BaseAttribute;
        if (dealt > 0 && B[25] > 0 && !die)
        {
            double heal = dealt * B[25] / 100.0;
            HpNow += heal;
            Float("<color=green>+" + Manage.Instance.GetValueStr((float)heal) + "</color>");
            HpNow = Math.Min(HpNow, B[1]);
        }
    }

    /// <summary>Resolves an attack on the point <paramref name="v3"/>: only circles and strips strike there.</summary>
    public void Atting(Vector3 v3, SoloESkill sek)
    {
        var E = Effect;
        int crit = CritRoll();
        var sk = sek.sk;
        List<RoleEvent> struck;
        if (sek.shape is 2 or 4)
        {
            struck = InCircle(v3, sek);
            if (struck.Count > 0 && sk.ft == 0)
                Bt.Tjs[0] = 1;
            else if (struck.Count == 0 && sk.ft == 2)
            {
                Bt.Tjs[1] = 1;
                struck = Bt.REList.Where(r => r.Standing).ToList();
            }
        }
        else if (sek.shape is 3 or 5)
        {
            struck = InBox(v3, sek);
            if (struck.Count > 0 && sk.ft == 0)
                Bt.Tjs[0] = 1;
        }
        else
        {
            return;
        }

        float divisor = sk.ft == 1 ? struck.Count : 1f;
        float dealt = 0;
        for (int i = struck.Count - 1; i >= 0; i--)
        {
            var r = struck[i];
            if (!r.Standing)
                continue;
            dealt += r.Damage(sek.attvalue, E[0], crit, E[3], true, divisor);
            if (dealt > 0 && r.Standing)
                OnHit(sek, r, r, r.Position);
        }
    }

    /// <summary>The on-hit effect on <paramref name="r"/>: ground areas at <paramref name="at"/> (only when it is the main target), or the struck-follower effects.</summary>
    private void OnHit(SoloESkill sek, RoleEvent r, RoleEvent main, Vector3 at)
    {
        if (sek.sk.cate == 1)
        {
            if (r == main)
                AttGroundEffect(at, sek);
        }
        else if (sek.sk.cate == 0)
        {
            AttBuff(sek, r);
        }
    }

    /// <summary>Gives <paramref name="ee"/> the skill's effects of type 3.</summary>
    public void AttBuff(SoloESkill sk, RoleEvent ee)
    {
        foreach (var ib in sk.buff)
        {
            if (ib.type == 3)
                ee.NewBuff(ib.id, ib.v, ib.tim, ib.hit);
        }
    }

    /// <summary>Lays one ground area per status effect of the skill at <paramref name="v3"/>.</summary>
    public void AttGroundEffect(Vector3 v3, SoloESkill sk)
    {
        foreach (var ib in sk.buff)
        {
            var key = string.Format(CultureInfo.InvariantCulture, "DM_{0}", ib.id);
            if (NewEffect(key, v3) is not { } area)
            {
                Log.Error("FireObj 缺少模板: " + key);
                continue;
            }

            float s = sk.size * 0.7f;
            area.LocalScale = new Vector3(s, s, s);
            if (area.GetComponent<GroundEffect>() is { } ge)
                ge.BeginSet(ib, sk.size);
            else
                Scene.Destroy(area);
        }
    }
}
