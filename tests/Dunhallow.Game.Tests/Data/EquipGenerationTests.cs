/*
 * Pins how EquipRules.GetNewEquip builds an item: which random draws it makes, in which order, and
 * what each outcome does. Most tests go through Generate, which builds small tables with Tables,
 * feeds the rule a ScriptedRandom and requires the script to be used up exactly. The others call
 * the overload that takes a seed, to check repeatability, missing or empty tables and the log
 * callback. A change to the order or range of a draw breaks the scripts, and it would also change
 * the items that existing seeds give.
 */
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Data;

public class EquipGenerationTests
{
    /// <summary>Answers draws from a script and records every range asked for; running out fails the test.</summary>
    private sealed class ScriptedRandom(params int[] answers) : IUniformRandom
    {
        private readonly Queue<int> _answers = new(answers);
        public readonly List<string> Draws = new();

        public int Range(int min, int max)
        {
            // Recorded before the checks, so a failure message also lists the draw that had no
            // answer.
            Draws.Add($"{min}-{max}");
            Assert.True(_answers.Count > 0, "one draw more than the rule makes: " + string.Join(" ", Draws));
            var v = _answers.Dequeue();
            // Max is exclusive. When the range is empty (max not above min) the only answer
            // allowed is min, the same rule that SeededRandom keeps.
            Assert.InRange(v, min, Math.Max(min, max - 1));
            return v;
        }

        /// <summary>
        /// Left-over answers mean that the rule made fewer draws than the script expects.
        /// </summary>
        public void AssertUsedUp() => Assert.Empty(_answers);
    }

    /// <summary>
    /// Affix ids named by where they come from: Must is guaranteed, W1 and W2 sit in the weighted
    /// list, P1 to P3 come from the pool record, and P4 comes from the item record's own AddAfx.
    /// </summary>
    private const int Must = 50, W1 = 60, W2 = 61, P1 = 10, P2 = 11, P3 = 12, P4 = 13;

    /// <summary>
    /// A null must means the single guaranteed affix Must, while an empty array means none. The
    /// weight is what the weighted list's roll must stay below, so 50 lets rolls 0 to 49 pass.
    /// </summary>
    private static (List<EquipData> equips, List<EquipPatrData> pools) Tables(int[]? must = null, int weight = 50, bool withWeighted = true)
    {
        var d = new EquipData { Id = 0, Nme = "铁剑", Type = 0, Part = 1 };
        d.Mustid.Add(must ?? [Must]);
        d.AddAfx.Add(P4);
        var pool = new EquipPatrData();
        if (withWeighted)
        {
            var w = new ListWeight { Weight = weight };
            w.List.Add([W1, W2]);
            pool.Tsl.Add(w);
        }

        // Must is listed here as well on purpose. An affix already held is left out of the draw,
        // so with Must held the plain pool is [P1, P2, P3, P4] and the range asked for is 0-4, not
        // 0-5.
        pool.Afx.Add([P1, Must, P2]);
        pool.Types_.Add(new EquipTypeData());
        var sub = new EquipTypeData();
        sub.Afx.Add(P3);
        pool.Types_.Add(sub);
        return ([d], [pool]);
    }

    /// <summary>
    /// Runs the rule for record 0 with seed 77, level 20 and Sj 3. The seed is only stored on the
    /// item here, because every draw is answered by rnd.
    /// </summary>
    private static Euip Generate(ScriptedRandom rnd, int minAfx = 0, int flv = 2, int[]? must = null, int weight = 50, bool withWeighted = true)
    {
        var (equips, pools) = Tables(must, weight, withWeighted);
        var e = EquipRules.GetNewEquip(equips, pools, 0, 77, 20, flv, 3, minAfx, rnd);
        Assert.NotNull(e);
        rnd.AssertUsedUp();
        return e;
    }

    [Fact]
    public void Draws_follow_the_rule_in_order()
    {
        var rnd = new ScriptedRandom(
            42,             // bl
            7,              // level of the guaranteed affix
            0, 0, 10, 1, 55, // round 1: go on, weighted list 0, roll 10 < 50, its entry 1, level
            0, 2, 60,       // round 2: go on, plain pool entry 2 of [P1, P2, P3, P4], level
            1,              // round 3: stop
            3, 9);          // sockets: 3 adds one, 9 stops

        var e = Generate(rnd);

        Assert.Equal("0-100 0-100 0-2 0-1 0-100 0-2 0-100 0-2 0-4 0-100 0-2 0-100 0-100", string.Join(" ", rnd.Draws));
        Assert.Equal(42, e.Bl);
        Assert.Equal([Must, W2, P3, EquipRules.RuneSocket], e.Fids);
        Assert.Equal([7, 55, 60, 0], e.Flvs);
        Assert.Equal((0, 77, 20, 3, 0, false), (e.Id, e.Seed, e.Lv, e.Sj, e.Type, e.Lock));
    }

    /// <summary>
    /// The answers are bl 0, guaranteed level 0, go on, list 0, roll 50, plain entry 0, level 9,
    /// stop, and a socket roll of 5 that adds nothing. A roll of 50 is not below the weight 50, so
    /// the round falls through to P1 without a new go-on draw.
    /// </summary>
    [Fact]
    public void A_failed_weighted_roll_takes_from_the_plain_pool_in_the_same_round()
    {
        var rnd = new ScriptedRandom(0, 0, 0, 0, 50, 0, 9, 1, 5);

        var e = Generate(rnd);

        Assert.Equal("0-100 0-100 0-2 0-1 0-100 0-4 0-100 0-2 0-100", string.Join(" ", rnd.Draws));
        Assert.Equal([Must, P1], e.Fids);
    }

    [Theory]
    [InlineData(2, new[] { 9 }, 1, 1)]                   // drop grade above 1, roll below 10: devouring
    [InlineData(2, new[] { 10, 0 }, 3, 5)]               // roll 10 fails, then 0: four empty sockets
    [InlineData(1, new[] { 0 }, 3, 5)]                   // drop grade 1 makes no devouring roll
    [InlineData(1, new[] { 1, 4, 99 }, 0, 2)]            // then the socket rolls: one socket, then stop
    public void One_affix_can_turn_devouring_or_resonant(int flv, int[] tail, int type, int count)
    {
        // The fixed start is bl 0, level 0 for the guaranteed affix and 1 to stop at once, so the
        // tail begins with exactly one affix held. The counts include sockets: 5 is the affix plus
        // four.
        var rnd = new ScriptedRandom([0, 0, 1, .. tail]);

        var e = Generate(rnd, flv: flv);

        Assert.Equal(type, e.Type);
        Assert.Equal(count, e.Fids.Count);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    public void No_affix_can_turn_promoted(int roll, int type)
    {
        // With no guaranteed affix the script is bl, stop, then the promotion roll. A 1 promotes
        // and ends the draws, while a 2 fails and leads on to a socket roll, which 99 stops.
        var rnd = new ScriptedRandom(roll == 1 ? [0, 1, 1] : [0, 1, 2, 99]);

        var e = Generate(rnd, must: []);

        Assert.Equal(type, e.Type);
        Assert.Empty(e.Fids);
    }

    [Fact]
    public void A_minimum_affix_count_can_keep_only_the_first_affix_and_add_four_sockets()
    {
        // minAfx 2: the stop draw is ignored until two affixes are held.
        var rnd = new ScriptedRandom(0, 0, 1, 0, 99, 0, 5, 1, 9);

        // The answers run: bl 0, level 0, an ignored stop, list 0, a failed roll of 99, plain
        // entry 0 (P1), level 5, a stop that now counts, and 9, which makes the item resonant. P1
        // was drawn but is dropped again, leaving Must and four sockets of level 0.
        var e = Generate(rnd, minAfx: 2);

        Assert.Equal(3, e.Type);
        Assert.Equal([Must, 138, 138, 138, 138], e.Fids);
        Assert.Equal([0, 0, 0, 0, 0], e.Flvs);
    }

    /// <summary>
    /// Five affixes fill the item, so the six draws are bl and one level for each affix, with no
    /// go-on, special or socket roll after them.
    /// </summary>
    [Fact]
    public void Five_guaranteed_affixes_make_no_further_draw()
    {
        var rnd = new ScriptedRandom(10, 1, 2, 3, 4, 5);

        var e = Generate(rnd, must: [1, 2, 3, 4, 5]);

        Assert.Equal("0-100 0-100 0-100 0-100 0-100 0-100", string.Join(" ", rnd.Draws));
        Assert.Equal([1, 2, 3, 4, 5], e.Fids);
        Assert.Equal(0, e.Type);
    }

    /// <summary>
    /// A minimum of 3 cannot be met when there is nothing to pick, so the rounds must end by
    /// themselves instead of looping, and the shortage is logged once. The seed decides whether
    /// sockets follow, which is why the item check allows more than one outcome.
    /// </summary>
    [Fact]
    public void Empty_pools_end_the_rounds_even_below_the_minimum()
    {
        var pools = new List<EquipPatrData> { new() };
        pools[0].Types_.Add(new EquipTypeData());
        var equips = new List<EquipData> { new() { Id = 0 } };
        var log = new List<string>();

        var e = EquipRules.GetNewEquip(equips, pools, 0, 5, 10, 2, 0, 3, log.Add);

        Assert.NotNull(e);
        Assert.True(e.Type == 3 || e.Fids.All(f => f == EquipRules.RuneSocket));
        Assert.Single(log);
    }

    [Fact]
    public void An_empty_weighted_list_is_skipped_without_a_zero_divisor()
    {
        var (equips, pools) = Tables(must: []);
        pools[0].Tsl[0].List.Clear();
        // Rolls run from 0 to 99, so a weight of 100 passes each time. Only skipping the empty
        // list then avoids drawing an entry from zero candidates.
        pools[0].Tsl[0].Weight = 100;
        pools[0].Afx.Clear();
        pools[0].Types_[1].Afx.Clear();
        equips[0].AddAfx.Clear();
        var log = new List<string>();

        for (var seed = 0; seed < 50; seed++)
        {
            var e = EquipRules.GetNewEquip(equips, pools, 0, seed, 10, 2, 0, 5, log.Add);
            Assert.NotNull(e);
        }

        Assert.NotEmpty(log);
    }

    [Fact]
    public void Missing_records_give_no_item_and_missing_pools_count_as_empty()
    {
        var (equips, _) = Tables(must: []);
        var log = new List<string>();

        // Id 3 is not in the table, so the result is null with one log line. The second call finds
        // the record but no pool, and logs the second line.
        Assert.Null(EquipRules.GetNewEquip(equips, [], 3, 1, 10, 2, 0, 0, log.Add));
        var e = EquipRules.GetNewEquip(equips, [], 0, 1, 10, 2, 0, 0, log.Add);

        Assert.NotNull(e);
        // Without a pool the only affix left to draw is P4, from the item record's own list.
        Assert.All(e.Fids, f => Assert.True(f == P4 || f == EquipRules.RuneSocket));
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_item()
    {
        var (equips, pools) = Tables();

        // Negative seeds and zero are included because they must be as repeatable as positive
        // ones.
        for (var seed = -3; seed < 40; seed++)
        {
            var a = EquipRules.GetNewEquip(equips, pools, 0, seed, 30, 3, 1, 0);
            var b = EquipRules.GetNewEquip(equips, pools, 0, seed, 30, 3, 1, 0);
            Assert.Equal(a, b);
        }

        var items = Enumerable.Range(0, 40).Select(s => EquipRules.GetNewEquip(equips, pools, 0, s, 30, 3, 1, 0)!.ToString()).Distinct();
        Assert.True(items.Count() > 20);
    }

    [Fact]
    public void The_seeded_generator_is_fixed_uniform_and_safe_on_empty_ranges()
    {
        // Pinned: items already handed out must keep following from their seeds.
        var r = new SeededRandom(12345);
        // These draws advance r, which the later checks go on using, so the uniformity counts
        // depend on them too. The item below is built from its own seed and does not touch r.
        Assert.Equal([20, 35, 56, 21, 6, 86], Enumerable.Range(0, 6).Select(_ => r.Range(0, 100)));
        var (equips, pools) = Tables();
        var e = EquipRules.GetNewEquip(equips, pools, 0, 2034, 30, 3, 1, 0)!;
        Assert.Equal((51, 0), (e.Bl, e.Type));
        Assert.Equal([Must, W1, P1, P4, P3], e.Fids);
        Assert.Equal([36, 84, 54, 34, 18], e.Flvs);

        var counts = new int[5];
        for (var i = 0; i < 50000; i++)
        {
            counts[r.Range(0, 5)]++;
        }

        // 50000 draws over five values average 10000 each, and the bounds allow 7 percent either
        // way. The seed is fixed, so the result does not vary between runs.
        Assert.All(counts, c => Assert.InRange(c, 9300, 10700));
        Assert.Equal(0, r.Range(0, 0));
        Assert.Equal(7, r.Range(7, 3));
        // The width of this range is 4294967295, which does not fit in an int, so the generator
        // has to work out the span in a wider or unsigned type.
        Assert.InRange(r.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }
}
