/*
 * Runs a follower's turns as a coroutine that BeginSet starts once SKL, the attributes and the
 * target modes are filled in. RoleAction fills the gauge, asks GetTra, GetRTra and GetSkill what
 * to do, then calls CastHit for each hit. CastHit heals through RepEvent at once, but AttEvent
 * hands Atting to the visual as a callback, so damage is worked out on landing, from the Effect
 * and MpNow of that moment. Rules in a skill's fist list are split: RoleAction handles kinds 5 and
 * 10, which shape the series of hits, and Atting the kinds that shape a single hit.
 */
using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

// The follower's actions: the gauge, the targets by the saved modes, the skill by the tactic rules, the
// cast as hits 0.1 s apart (attacks, heals, effects, extra hits) and the resolution of a hit on arrival.
public partial class RoleEvent
{
    /// <summary>
    /// Key that RepEvent hands to NewEffect for each healed follower; it is not text shown to the
    /// player.
    /// </summary>
    public const string HealEffect = "治疗";

    /// <summary>The action routine, from set-up until the follower falls.</summary>
    public IEnumerator RoleAction()
    {
        t = 0;
        if (die)
            yield break;
        while (true)
        {
            // While Stop holds, t is not advanced, so the gauge freezes where it is and later
            // resumes from there.
            while (Stop)
                yield return null;
            // t is the filled fraction of the gauge, not seconds: with SpeedTime 2, a frame of
            // 0.02 s adds 0.01. A change of SpeedTime therefore affects only the part still to
            // fill.
            t += Clock.DeltaTime / SpeedTime;
            if (t <= 1)
            {
                SetBar(active, 1.25f, t * 0.64f);
                yield return null;
                if (die)
                    yield break;
                continue;
            }

            SetBar(active, 1.25f, 0.64f);
            while (!Battle.AnyStanding(Bt.EEList) || !Battle.AnyStanding(Bt.REList))
                yield return null;

            EnemyEvent? ee;
            RoleEvent? rt;
            int index;
            // Retried each frame with the gauge full, so mana or conditions that change in the
            // meantime can release the cast. The order matters: GetSkill needs both targets, and
            // && or || short-circuiting must not leave one unassigned.
            while ((ee = GetTra()) is null || (rt = GetRTra()) is null || (index = GetSkill(ee, rt)) < 0)
                yield return null;

            var sk = SKL[index];
            // Kept in the field because UpDataAttribute rebuilds SpeedTime from it whenever
            // effects are refolded.
            SkillTime = sk.retime / 10f;
            var E = Effect;
            var B = BaseAttribute;
            float speed = (float)((E[21] + B[7] * (E[2] + 100) / 100.0) / BaseTvalue);
            // Time for the next gauge: weapon time plus the skill's recovery, less speed. With
            // BaseTime 2, retime 10 and speed 0.5 it is 2 + 1 - 0.5 = 2.5 s.
            SpeedTime = Math.Clamp(BaseTime + SkillTime - speed, 0.5f, 6f);
            // One payment covers the sk.n hits. The amount is negative, so ReMp takes it without
            // the regeneration bonus that it adds to gains.
            ReMp(-sk.costs);
            Float(sk.sk.nme);
            int hits = sk.n;
            int attn = 0;
            // Subtracting 1 rather than resetting keeps the overshoot: a gauge that reached 1.04
            // starts the next round at 0.04.
            t -= 1;
            // Starts at the full interval, so the first frame that adds any time already releases
            // a hit.
            float wa = 0.1f;
            while (true)
            {
                // The target is picked once per cast; when it falls, the hits not yet released are
                // dropped and their mana is not returned.
                if (die || !ee.Standing)
                    break;
                wa += Clock.DeltaTime;
                if (wa <= 0.1f)
                {
                    yield return null;
                    continue;
                }

                while (!Battle.AnyStanding(Bt.EEList) || !Battle.AnyStanding(Bt.REList))
                    yield return null;
                if (die)
                    yield break;
                CastHit(ee, rt, sk, attn);
                hits--;
                // Takes off one interval instead of zeroing, so the average spacing stays 0.1 s
                // when frames do not divide it evenly.
                wa -= 0.1f;
                // Runs after CastHit, so a bonus added here counts from the next hit on. A kind 10
                // rule with rule[2] = 20 gives three hits bonuses of 0, 20 and 40 percent.
                foreach (var rule in sk.fist)
                {
                    if (rule.Length < 3)
                        continue;
                    // An extra hit is paid for separately at the skill's full cost, hence the
                    // second mana check; the one in GetSkill covered only the opening payment.
                    if (rule[0] == 5 && Roll() < rule[1] && MpNow >= sk.costs)
                    {
                        attn += rule[2];
                        ReMp(-sk.costs);
                        hits++;
                    }
                    else if (rule[0] == 10)
                    {
                        attn += rule[2];
                    }
                }

                if (hits <= 0 || Stop)
                    break;
                yield return null;
            }

            // Time left over from the last interval is credited to the next gauge: wa 0.03 with
            // SpeedTime 2 adds 0.015.
            t += wa / SpeedTime;
            SetBar(active, 1.25f, MathF.Min(t, 1f) * 0.64f);
            yield return null;
            if (die)
                yield break;
        }
    }

    /// <summary>One hit of a cast: the attack, the heal and the status effects of the skill.</summary>
    private void CastHit(EnemyEvent ee, RoleEvent rt, SoloSkill sk, int attn)
    {
        if (sk.attvalue.Count > 0)
            AttEvent(ee, sk, attn);
        if (sk.revalue.Count > 0)
            RepEvent(rt, sk);
        // Types 0 to 2 are applied with every released hit, whether or not an attack lands. Type 3
        // has no case here because AttBuff applies it after a damaging hit.
        foreach (var ib in sk.buff)
        {
            switch (ib.type)
            {
                case 0:
                    NewBuff(ib.id, ib.v, ib.tim, ib.hit);
                    break;
                case 1 when sk.all != 0:
                    // Loops over a copy so that a change to the list while effects are applied
                    // cannot break the enumeration; Standing is read at each follower's turn.
                    foreach (var r in Bt.REList.ToList())
                    {
                        if (r.Standing)
                            r.NewBuff(ib.id, ib.v, ib.tim, ib.hit);
                    }

                    break;
                case 1:
                    rt.NewBuff(ib.id, ib.v, ib.tim, ib.hit);
                    break;
                case 2 when sk.all != 0:
                    foreach (var e in Bt.EEList.ToList())
                    {
                        if (e.Standing)
                            e.NewBuff(ib.id, ib.v, ib.tim, weizhi, ib.hit);
                    }

                    break;
                case 2:
                    ee.NewBuff(ib.id, ib.v, ib.tim, weizhi, ib.hit);
                    break;
            }
        }
    }

    /// <summary>
    /// The attack target by <see cref="atttra"/>: 0 most and 1 least maximum health, 2 most and 3 least
    /// health, 4 most and 5 least health ratio, any other the first enemy. Ties keep the earlier enemy.
    /// </summary>
    public EnemyEvent? GetTra()
    {
        EnemyEvent? best = null;
        double bestV = 0;
        foreach (var ee in Bt.EEList)
        {
            if (!ee.Standing)
                continue;
            // An enemy's maximum health is at index 1, whereas a follower's is at index 0. A
            // maximum of zero counts as ratio 0 instead of dividing by it.
            double v = atttra switch
            {
                0 or 1 => ee.BaseAttribute[1],
                2 or 3 => ee.HpNow,
                4 or 5 => ee.BaseAttribute[1] > 0 ? ee.HpNow / ee.BaseAttribute[1] : 0,
                _ => 0,
            };
            if (best is null)
            {
                (best, bestV) = (ee, v);
                // Outside modes 0 to 5 nothing is compared, so the first standing enemy is final.
                if (atttra is < 0 or > 5)
                    break;
            }
            else if (atttra % 2 == 0 ? v > bestV : v < bestV)
            {
                (best, bestV) = (ee, v);
            }
        }

        return best;
    }

    /// <summary>
    /// The heal target by <see cref="reptra"/>: 0 least health ratio, 1 most maximum health, 2 least
    /// health, any other the first follower. Ties keep the earlier follower.
    /// </summary>
    public RoleEvent? GetRTra()
    {
        RoleEvent? best = null;
        double bestV = 0;
        foreach (var re in Bt.REList)
        {
            if (!re.Standing)
                continue;
            // BeginSet takes both modes from the role's Art number: Art 42 gives atttra 4 and
            // reptra 2.
            double v = reptra switch
            {
                0 => re.BaseAttribute[0] > 0 ? re.HpNow / (double)re.BaseAttribute[0] : 0,
                1 => re.BaseAttribute[0],
                2 => re.HpNow,
                _ => 0,
            };
            if (best is null)
            {
                (best, bestV) = (re, v);
                if (reptra is < 0 or > 2)
                    break;
            }
            else if (reptra == 1 ? v > bestV : v < bestV)
            {
                (best, bestV) = (re, v);
            }
        }

        return best;
    }

    /// <summary>
    /// The skill to cast by the tactic rules (triples of skill index, condition, parameter, in priority
    /// order); without rules skill 0. A skill that costs more than the mana left is never chosen; -1 waits.
    /// A rule naming a skill the follower lacks, or tracking an effect or rule its skill lacks, never holds.
    /// </summary>
    public int GetSkill(EnemyEvent ee, RoleEvent re)
    {
        var rules = SR.R.Tacts;
        if (rules.Count < 3)
            return SKL.Count > 0 && MpNow >= SKL[0].costs ? 0 : -1;
        // An incomplete triple at the end is ignored. With [2, 4, 50, 0, 0, 0], skill 2 is cast
        // while the heal target is below 50 percent health, otherwise skill 0, each only if
        // affordable.
        for (int i = 0; i + 2 < rules.Count; i += 3)
        {
            int index = rules[i];
            // The unsigned cast turns a negative index into a huge one, so a single comparison
            // rejects both ends of the range.
            if ((uint)index >= (uint)SKL.Count)
                continue;
            var sk = SKL[index];
            if (sk.costs > MpNow)
                continue;
            if (Holds(sk, rules[i + 1], rules[i + 2], ee, re))
                return index;
        }

        return -1;
    }

    /// <summary>Whether tactic condition <paramref name="cond"/> with parameter <paramref name="p"/> holds for skill <paramref name="sk"/>.</summary>
    public bool Holds(SoloSkill sk, int cond, int p, EnemyEvent ee, RoleEvent re)
    {
        var B = BaseAttribute;
        switch (cond)
        {
            case 0:
                return true;
            case 1:
                return Battle.CountStanding(Bt.EEList) >= p;
            case 2:
            {
                if (!Tracked(sk, ee, re, out var sb))
                    return false;
                // An absent effect counts as run out, so the rule holds and the skill gets to
                // apply it.
                return sb is null || sb.bfl.Count == 0 || sb.bfl[0].tim < p;
            }
            case 3:
            {
                if (sk.fist.Count == 0 || sk.fist[0].Length < 3)
                    return false;
                // Only the skill's first fist rule decides what is measured here, although Atting
                // goes through the whole list.
                var rule = sk.fist[0];
                switch (rule[0])
                {
                    case 0 or 1 or 5 or 8:
                        // MpNow is a float, so the division keeps its fraction: 90 of 120 mana is
                        // 75 and passes a parameter of 70.
                        return B[10] > 0 && MpNow / B[10] * 100 > p;
                    case 2 or 6 or 7:
                        var sb = FirstBuff(ee, rule[1]);
                        // The separate test for one entry matters when p is zero or negative: an
                        // effect with an empty bfl still fails.
                        return sb is not null && sb.bfl.Count >= 1 && sb.bfl.Count >= p;
                    case 4:
                        return B[0] > 0 && HpNow / B[0] * 100 < p;
                    default:
                        return false;
                }
            }
            case 4:
                return re.BaseAttribute[0] > 0 && re.HpNow / re.BaseAttribute[0] * 100 < p;
            case 5:
            {
                if (!Tracked(sk, ee, re, out var sb))
                    return false;
                return sb is null || sb.bfl.Count < p;
            }
            default:
                return false;
        }
    }

    /// <summary>The skill's first status effect as found on its bearer (null when absent); false when the skill tracks none.</summary>
    private bool Tracked(SoloSkill sk, EnemyEvent ee, RoleEvent re, out SoloBuff? sb)
    {
        sb = null;
        if (sk.buff.Count == 0)
            return false;
        var ib = sk.buff[0];
        // Types 2 and 3 both sit on the enemy; they differ only in when they are applied. A true
        // result with a null sb means the effect is tracked but not present, which conditions 2
        // and 5 accept.
        BattleFighter? bearer = ib.type switch
        {
            0 => this,
            1 => re,
            2 or 3 => ee,
            _ => null,
        };
        if (bearer is null)
            return false;
        sb = FirstBuff(bearer, ib.id);
        return true;
    }

    private static SoloBuff? FirstBuff(BattleFighter f, int id)
    {
        foreach (var sb in f.SBL)
        {
            if (sb.bd.id == id)
                return sb;
        }

        return null;
    }

    /// <summary>Launches the visuals of one hit; the hit resolves when they land (at once without an effect template).</summary>
    public void AttEvent(EnemyEvent ee, SoloSkill sk, int atn)
    {
        var m = Manage.Instance;
        m.NewMusic(AS, sk.sk.yy.ToString(CultureInfo.InvariantCulture));
        var key = sk.sk.eff.ToString(CultureInfo.InvariantCulture);
        if (sk.sk.type == 1)
        {
            // A type 1 skill uses one effect and one Atting call even when it strikes everyone,
            // because Atting loops over the enemies itself in that case.
            var fx = NewEffect(key, ee.Position);
            if (fx?.GetComponent<Fire>() is not { } strike)
            {
                Scene.Destroy(fx);
                // Without a Fire component nothing would ever call back, so the hit is resolved
                // here to keep it from being lost.
                Atting(ee, sk, atn);
                return;
            }

            if (sk.all != 0)
                fx.LocalPosition = new Vector3(0, 5.5f, 0);
            strike.AnmiBeginSet(() => Atting(ee, sk, atn));
            return;
        }

        if (sk.sk.type != 0)
            return;
        if (sk.all != 0)
        {
            // Each standing enemy gets its own projectile and its own Atting call, so critical
            // rolls and fist rules are evaluated separately for each landing.
            foreach (var e in Bt.EEList.ToList())
            {
                if (e.Standing)
                    Shoot(key, e, () => Atting(e, sk, atn));
            }

            return;
        }

        if (sk.pingp <= 1)
        {
            Shoot(key, ee, () => Atting(ee, sk, atn));
            return;
        }

        var targets = new List<EnemyEvent> { ee };
        targets.AddRange(Bt.EEList.Where(e => e != ee && e.Standing));
        // Removal starts at index 1, so the chosen target stays first. With pingp 3 and five
        // standing enemies, two of the other four are kept at random.
        while (targets.Count > sk.pingp)
            targets.RemoveAt(Scene.Random.Range(1, targets.Count));
        var shot = NewEffect(key, Position);
        if (shot?.GetComponent<Fire>() is not { } fire)
        {
            Scene.Destroy(shot);
            foreach (var e in targets)
                Atting(e, sk, atn);
            return;
        }

        // Targets and callbacks are parallel lists: entry i of the second resolves the hit on
        // entry i of the first, so both must keep the same order.
        fire.RoleBeginSetTS(shot, [.. targets.Select(e => e.SceneObject)], [.. targets.Select(e => (Action)(() => Atting(e, sk, atn)))]);
    }

    /// <summary>One projectile from this follower to <paramref name="ee"/>.</summary>
    private void Shoot(string key, EnemyEvent ee, Action land)
    {
        var shot = NewEffect(key, Position);
        if (shot?.GetComponent<Fire>() is not { } fire)
        {
            Scene.Destroy(shot);
            land();
            return;
        }

        fire.RoleBeginSet(shot, ee.SceneObject, land);
    }

    /// <summary>
    /// Returns damage in percent, where 100 means not critical; callers test for a critical with a
    /// value above 100.
    /// </summary>
    private int CritRoll() => Roll() < Effect[4] ? Effect[5] : 100;

    /// <summary>Resolves one hit on <paramref name="ee"/> with attack bonus <paramref name="atn"/> (percent).</summary>
    public void Atting(EnemyEvent ee, SoloSkill sk, int atn)
    {
        var E = Effect;
        var B = BaseAttribute;
        // Rolled once per call, so all enemies struck by one type 1 all-skill share it; the
        // glancing roll in Against is made per enemy.
        int crit = CritRoll();
        float buffBonus = 0;
        float critMana = 0;
        int splash = 0;
        foreach (var rule in sk.fist)
        {
            if (rule.Length < 3)
                continue;
            var (kind, p1, p2) = (rule[0], rule[1], rule[2]);
            // Counts whole portions of p1 mana, read afresh for each rule; p1 of 0 gives 0 instead
            // of a division by zero. With 95 mana, a kind 8 rule of p1 20 and p2 15 gives k = 4
            // and adds 60 to atn.
            int k = p1 != 0 ? (int)MathF.Floor(MpNow / p1) : 0;
            switch (kind)
            {
                case 0:
                    atn += k * p2;
                    MpNow -= k;
                    break;
                case 1:
                    buffBonus += k * p2;
                    MpNow -= k;
                    break;
                case 2 when FirstBuff(ee, p1) is { } sb:
                    // Consumes the effect: its entries become attack bonus, 3 entries with p2 10
                    // adding 30. The enemy must then be refolded, or it would keep the attributes
                    // the removed effect gave it.
                    atn += sb.bfl.Count * p2;
                    ee.SBL.Remove(sb);
                    ee.upbuff = true;
                    ee.UpDataAttribute();
                    break;
                case 3 when crit > 100 && Roll() < p1:
                    // Only set aside here; it is paid out below once the hit has done damage, is
                    // still critical and has left the enemy alive.
                    critMana += p2;
                    break;
                case 4 when (uint)p1 < (uint)B.Length:
                    // Heals a percentage of the follower's own attribute p1, rounded up: 510 with
                    // p2 3 gives 16 before healing bonuses. Type 0 is health, and false keeps any
                    // excess out of the shield.
                    Reply([new TwoVaue(0, (int)Math.Ceiling(B[p1] * (double)p2 / 100))], E[6], false);
                    break;
                case 6 when FirstBuff(ee, p1) is { } sb:
                    Detonate(ee, sb, p2, crit);
                    break;
                case 8:
                    atn += k * p2;
                    break;
                case 9 when FirstBuff(ee, p1) is not null:
                    // Only noted here, because the splash needs the final atn, which later rules
                    // may still raise.
                    splash += p2;
                    break;
            }
        }

        float more = 1 + buffBonus / 100;
        // From here atn is a percentage of full damage rather than a bonus: a bonus of 30 with
        // E[0] at 20 makes m 150.
        atn += 100;
        int hitMore = E[3] + sk.hit;
        bool sure = sk.sgc.Length > 2 && sk.sgc[2];
        float total = 0;
        if (sk.all != 0 && sk.sk.type == 1)
        {
            // Counted before the loop so that every enemy gets the same divided share even if some
            // fall on the way; with all at 2 and three enemies, m 150 becomes 50 each.
            int n0 = Battle.CountStanding(Bt.EEList);
            for (int i = Bt.EEList.Count - 1; i >= 0; i--)
            {
                // Damage and Splash can make enemies fall during the loop, so the index is checked
                // against the current count before use.
                if (i >= Bt.EEList.Count || Bt.EEList[i] is not { Standing: true } e)
                    continue;
                float m = atn + E[0];
                int cv = Against(e, sure, crit, ref m);
                if (sk.all == 2 && n0 > 0)
                    m /= n0;
                float pass = e.Damage(sk.attvalue, m, cv, hitMore);
                if (splash > 0)
                {
                    cv = sure ? E[5] : crit;
                    pass += Splash(sk, splash * (atn + E[0]) / 100, cv, hitMore);
                }

                if (pass > 0 && !e.die)
                {
                    AttBuff(sk, e, more);
                    if (cv > 100)
                        MpNow += critMana;
                }

                total += pass;
            }
        }
        else
        {
            float m = atn + E[0];
            int cv = Against(ee, sure, crit, ref m);
            total = ee.Damage(sk.attvalue, m, cv, hitMore);
            // Integer percentage of the undivided, unhalved attack: splash 30 on 150 gives 45.
            // Splash also reaches the enemy just struck.
            if (splash > 0)
                total += Splash(sk, splash * (atn + E[0]) / 100, sure ? E[5] : cv, hitMore);
            if (total > 0 && !ee.die)
            {
                AttBuff(sk, ee, more);
                if (cv > 100)
                    MpNow += critMana;
            }
        }

        if (total > 0)
        {
            AllDamage += total;
            foreach (var rule in sk.last)
            {
                // Life gain scaled by healing received and capped at maximum health: total 400
                // with rule[1] 5 and 20 percent more healing gives 4 * 5 * 1.2 = 24.
                if (rule.Length >= 2 && rule[0] == 1)
                    HpNow = MathF.Min(B[0], HpNow + total / 100 * rule[1] / 100 * (E[17] + B[12] + 100));
            }
        }
    }

    /// <summary>The critical value against <paramref name="e"/>: always critical with the skill's flag; else a glancing roll halves the hit.</summary>
    private int Against(EnemyEvent e, bool sure, int crit, ref float m)
    {
        // Returns before the roll, so a sure critical can neither glance nor have m halved.
        if (sure)
            return Effect[5];
        // For an enemy, DodgeRed is compared with a roll as a chance, unlike the follower's field
        // of the same name, which is a damage factor. A glance also cancels the critical by
        // returning 100.
        if (Roll() < e.DodgeRed)
        {
            m /= 2;
            return 100;
        }

        return crit;
    }

    /// <summary>The splash hit on every enemy, from the last to the first.</summary>
    private float Splash(SoloSkill sk, int m, int cv, int hitMore)
    {
        float sum = 0;
        for (int i = Bt.EEList.Count - 1; i >= 0; i--)
        {
            if (i < Bt.EEList.Count && Bt.EEList[i] is { Standing: true } e)
                sum += e.Damage(sk.attvalue, m, cv, hitMore);
        }

        return sum;
    }

    /// <summary>Sets off <paramref name="seconds"/> of effect <paramref name="sb"/>'s damage over time at once, then ages it by as much.</summary>
    private void Detonate(EnemyEvent ee, SoloBuff sb, int seconds, int crit)
    {
        // Read before TimeD ages the entries, since the damage depends on what is still left. A
        // result of 40.5 with attribute 28 at 20 becomes 48.6, rounded up to 49.
        float d = MathF.Ceiling(sb.TimeDamage(seconds) * (BaseAttribute[28] + 100) / 100f);
        float x = ee.BffSGDamage(d, crit);
        // The damage is credited to the follower who applied the effect, who need not be the one
        // setting it off; a negative index has no owner.
        if (sb.weizhi >= 0 && sb.weizhi < Bt.REALL.Count)
            Bt.REALL[sb.weizhi].AllDamage += x;
        bool sx = false;
        bool zj = false;
        // TimeD reports three separate things: true to remove the effect, sx to refold the enemy's
        // attributes, zj to redraw its icons.
        if (sb.TimeD(seconds, ref sx, ref zj))
            ee.SBL.Remove(sb);
        if (sx)
            ee.UpDataAttribute();
        if (zj)
            ee.upbuff = true;
    }

    /// <summary>The skill's on-hit effects (type 3) on <paramref name="ee"/>, their values raised by <paramref name="more"/>.</summary>
    public void AttBuff(SoloSkill sk, EnemyEvent ee, float more)
    {
        foreach (var ib in sk.buff)
        {
            // Rounded up, so a raised value is not cut back: 7 with more at 1.5 gives 11.
            if (ib.type == 3)
                ee.NewBuff(ib.id, (int)MathF.Ceiling(ib.v * more), ib.tim, weizhi, ib.hit);
        }
    }

    /// <summary>One heal: every living follower with an all-skill, else <paramref name="re"/>.</summary>
    public void RepEvent(RoleEvent re, SoloSkill sk)
    {
        Manage.Instance.NewMusic(AS, sk.sk.yy.ToString(CultureInfo.InvariantCulture));
        var healed = sk.all != 0 ? Bt.REList.Where(r => r.Standing).ToList() : [re];
        bool thd = sk.sgc.Length > 1 && sk.sgc[1];
        foreach (var r in healed)
        {
            if (NewEffect(HealEffect, r.Position) is { } fx)
            {
                if (fx.GetComponent<Fire>() is { } f)
                    f.AnmiBeginSet(() => { });
                else
                    Scene.Destroy(fx);
            }

            // Effect[6] is the healer's bonus, while Reply adds the receiver's own
            // healing-received percent. Reply ignores a follower who has already fallen.
            r.Reply(sk.revalue, Effect[6], thd);
        }
    }
}
