/*
 * Exercises ForgeGame, the timed crafting game, without a screen or a server. Started drives a
 * game through its countdown and first cooldown, then tests press skills with MasterSkillBTN and
 * advance time with Tick at a fixed frame. Chance comes from an IUniformRandom: ScriptedRandom
 * replays chosen rolls, so a test's script must list them in the order the game draws them.
 * Results are read from DZE, the piece being made, and from Power, BuffList and the two events.
 */
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Crafting;

/// <summary>Rolls in the order the rules draw them; once the script runs out, the highest (least lucky) value of each range.</summary>
public sealed class ScriptedRandom(params int[] rolls) : IUniformRandom
{
    private readonly Queue<int> _rolls = new(rolls);

    public int Range(int min, int max)
    {
        // The upper bound is exclusive, so Range(0, 100) gives 99 here; the outer Max returns min
        // when the range is empty.
        if (_rolls.Count == 0)
            return Math.Max(min, max - 1);
        int r = _rolls.Dequeue();
        // A script that has slipped out of step with the game's draws fails here, at the draw,
        // when its value does not fit the range.
        Assert.InRange(r, min, Math.Max(min, max - 1));
        return r;
    }
}

public sealed class ForgeGameTests
{
    public const float Frame = 1f / 60f;

    /// <summary>Equipment 3 fixes affix 7 first and draws the rest from {1, 2}.</summary>
    public static EquipData Equip(params int[] pool) => new() { Id = 3, Nme = "铁剑", Baseid = { 0 }, AddAfx = { pool }, Mustid = { 7 } };

    /// <summary>Buff kinds 0 to 5: 0 restores 2 stamina a second, 1 adds 10 to gains, 4 ends at three stacks, 5 wards off a backlash.</summary>
    public static readonly List<ForgeBuff> Buffs =
    [
        new() { Max = 5, Tim = 20, EffType = 0, V = 2, Nme = "专注" },
        new() { Max = 3, Tim = 15, EffType = 1, V = 10, Nme = "灵感" },
        new() { Max = 1, Tim = 10, EffType = 1, V = 20, Nme = "聚精会神" },
        new() { Max = 2, Tim = 10, EffType = 4, V = 0, Nme = "炉火" },
        new() { Max = 9, Tim = 30, EffType = 3, V = 0, Nme = "灵压" },
        new() { Max = 2, Tim = 30, EffType = 3, V = 0, Nme = "护持" },
    ];

    /// <summary>
    /// Each effect is a row led by its kind. [0, 5, 0] gains 5 quality, with a last number of 1 for
    /// a breakthrough gain and 2 for a final one; [1, 100, 4] gives buff 4 at 100 percent; [3, 4,
    /// 1] spends the stacks of buff 1 for 4 quality each; [4] tries to suppress an event. A
    /// negative cons restores stamina.
    /// </summary>
    public static ForgeSkill Skill(int cons, params int[][] effects) => new() { Cons = cons, Effect = [.. effects.Select(e => e.ToList())], Nme = "技", MS = "" };

    /// <summary>A game past its countdown, with the texts it showed and the number of ends.</summary>
    public static (ForgeGame Game, List<string> Texts, Func<int> Ends) Started(IUniformRandom rnd, EquipData? equip = null)
    {
        var game = new ForgeGame(equip ?? Equip(1, 2), [], Buffs, artisanLevel: 3, season: 2, rnd);
        var texts = new List<string>();
        int ends = 0;
        // The handlers are attached before Begin so that the countdown's texts are caught too.
        game.FloatText += texts.Add;
        game.Ended += () => ends++;
        game.Begin();
        while (!game.Playing)
            game.Tick(Frame);
        // The shared cooldown of the start runs out over the first second of play.
        for (int i = 0; i < 61; i++)
            game.Tick(Frame);
        // Ends is handed out as a function because the count goes on changing after this method
        // returns; a plain int would stay at its present value.
        return (game, texts, () => ends);
    }

    [Fact]
    public void TheCountdownShowsItsTextsAndPressesDoNothingUntilPlayBegins()
    {
        var game = new ForgeGame(Equip(1, 2), [], Buffs, 1, 0, new ScriptedRandom());
        var texts = new List<string>();
        game.FloatText += texts.Add;
        game.Begin();
        var hit = Skill(10, [0, 5, 0]);
        int frames = 0;
        while (!game.Playing)
        {
            game.Tick(Frame);
            game.MasterSkillBTN(hit);
            frames++;
        }
        // Four seconds at 60 frames each, with one frame of slack for float rounding.
        Assert.InRange(frames, 240, 241);
        // Stamina is still full although the 10-point skill was pressed on each frame of the
        // countdown.
        Assert.Equal((100f, 0), (game.Power, game.DZE.Bl));
        Assert.Equal(["准备", "3", "2", "1", "开始"], texts);
        Assert.Equal(3, game.DZE.Id);
    }

    public sealed record Case(string What, int[] Rolls, ForgeSkill[] Presses, float Power, int Bl, int[] Flvs, int[] Fids, bool Over);

    /// <summary>
    /// Rolls are listed per press in drawing order. For a gain, the first roll decides on a new
    /// affix (2 wins one, 3 does not) and a following 0 sends the quality to the base. Overflow
    /// example: 130 fills the base to 99 and the remaining 31 become the level of affix 7. With one
    /// stack of buff 1, a gain of 5 becomes 15, while two spent stacks at 4 each give just 8.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("ordinary gain into the base, no affix (roll 3 of 0-9)", [3, 0], [Skill(10, [0, 5, 0])], 90, 5, [], [], false),
        new Case("ordinary gain with a new affix: the fixed one first, at level 0", [2, 0], [Skill(10, [0, 5, 0])], 90, 5, [0], [7], false),
        new Case("a gain over the cap flows into a new affix", [3, 0, 3], [Skill(0, [0, 130, 0])], 100, 99, [31], [7], false),
        new Case("breakthrough gain lifts the base to 150", [3, 0, 3], [Skill(0, [0, 160, 1])], 100, 150, [10], [7], false),
        new Case("a restore at full stamina stays at 100", [], [Skill(-20)], 100, 0, [], [], false),
        new Case("a cost below zero ends before the effects", [], [Skill(101, [0, 5, 0])], -1, 0, [], [], true),
        new Case("a final gain ends the game", [3, 0], [Skill(0, [0, 5, 2], [0, 50, 0])], 100, 5, [], [], true),
        new Case("the gain buff adds to ordinary gains", [0, 99, 3, 0], [Skill(0, [1, 100, 1]), Skill(0, [0, 5, 0])], 100, 15, [], [], false),
        new Case("buff 4 ends the game at three stacks", [0, 99, 0, 99, 0], [Skill(0, [1, 100, 4]), Skill(0, [1, 100, 4]), Skill(0, [1, 100, 4])], 100, 0, [], [], true),
        new Case("a buff of effect type 4 ends at its most stacks", [0, 99, 0], [Skill(0, [1, 100, 3]), Skill(0, [1, 100, 3])], 100, 0, [], [], true),
        new Case("a failed suppression skips the rest", [], [Skill(5, [4], [0, 5, 0])], 95, 0, [], [], false),
        new Case("using up stacks gains a per stack without the bonus", [0, 99, 0, 99, 3, 0], [Skill(0, [1, 100, 1]), Skill(0, [1, 100, 1]), Skill(0, [3, 4, 1])], 100, 8, [], [], false),
    };

    /// <summary>Each press ends with the event roll, which the script's end leaves at 99 (no event).</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ASkillPlaysByTheRules(Case c)
    {
        var (game, _, ends) = Started(new ScriptedRandom(c.Rolls));
        foreach (var press in c.Presses)
        {
            game.MasterSkillBTN(press);
            // Waits out the one-second cooldown, without which the next press would be ignored.
            for (int i = 0; i < 61; i++)
                game.Tick(Frame);
        }
        Assert.True(c.Power == MathF.Round(game.Power), c.What + ": power " + game.Power);
        Assert.True((c.Bl, c.Over) == (game.DZE.Bl, game.over), c.What);
        Assert.Equal(c.Flvs, game.DZE.Flvs);
        Assert.Equal(c.Fids, game.DZE.Fids);
        Assert.False(game.EquipSkill);
        Assert.Equal(c.Over ? 1 : 0, ends());
    }

    [Fact]
    public void ASecondPressWithinTheCooldownCostsNothing()
    {
        var (game, _, _) = Started(new ScriptedRandom());
        var hit = Skill(10);
        game.MasterSkillBTN(hit);
        for (int i = 0; i < 59; i++)
        {
            game.Tick(Frame);
            game.MasterSkillBTN(hit);
        }
        // The 59 refused presses cost nothing. They must not restart the cooldown either, or the
        // press after two more frames would be refused and stamina would stay at 90.
        Assert.Equal(90f, game.Power);
        game.Tick(Frame);
        game.Tick(Frame);
        game.MasterSkillBTN(hit);
        Assert.Equal(80f, game.Power);
    }

    [Fact]
    public void TheTimerEndsTheGameOnceAtSixtySecondsAndLaterPressesSayItIsOver()
    {
        var (game, texts, ends) = Started(new ScriptedRandom());
        int frames = 0;
        while (game.Tick(Frame))
            frames++;
        Assert.InRange(game.allTime, ForgeGame.PlaySeconds, ForgeGame.PlaySeconds + Frame);
        // 60 seconds are 3600 frames, of which Started has already used 61, leaving about 3539.
        Assert.InRange(frames, 3535, 3541);
        Assert.Equal(1, ends());
        // Ending a finished game again must not raise Ended a second time.
        game.OverForging();
        Assert.Equal(1, ends());
        Assert.Equal("制作结束", texts[^1]);
        // Clears the cooldown so that the refusal can come only from the game being over.
        game.pubCD = 0;
        game.MasterSkillBTN(Skill(10));
        Assert.Equal("制作已结束", texts[^1]);
    }

    [Theory]
    [InlineData(false, 40f, true, 0)]
    [InlineData(false, 60f, false, 0)]
    [InlineData(true, 40f, false, 1)]
    public void ABacklashCostsFiftyStaminaUnlessWardedWhichGrantsBuffOne(bool ward, float power, bool ended, int focus)
    {
        // The press draws the event roll 0 (an event) and its kind 1 (a backlash).
        var (game, _, ends) = Started(new ScriptedRandom(0, 1));
        game.MasterSkillBTN(Skill(0));
        Assert.Equal((true, ForgeGame.Backlash), (game.EquipSkill, game.esklid));
        game.Power = power;
        if (ward)
            game.BuffList[ForgeGame.WardBuff] = [30f];
        // 151 frames are just over 2.5 seconds, long enough for the event to strike. Unwarded, 40
        // - 50 falls below zero and ends the game, while 60 - 50 leaves 10.
        for (int i = 0; i < 151; i++)
            game.Tick(Frame);
        Assert.Equal(ended, ends() == 1);
        Assert.Equal(focus, game.BuffList.TryGetValue(ForgeGame.FocusBuff, out var s) ? s.Count : 0);
        Assert.Equal(ward ? power : power - 50f, game.Power, 1f);
    }

    [Fact]
    public void ASurgeWearsThePieceDownButNeverTakesANonZeroValueToZero()
    {
        // Gain 40 into the base with a new affix, event roll 0 and kind 0 (a surge), then the surge's rolls.
        var (game, _, _) = Started(new ScriptedRandom(2, 0, 0, 0, 39));
        game.MasterSkillBTN(Skill(0, [0, 40, 0]));
        Assert.Equal((40, 0), (game.DZE.Bl, game.DZE.Flvs[0]));
        Assert.True(game.EquipSkill);
        for (int i = 0; i < 151; i++)
            game.Tick(Frame);
        Assert.False(game.EquipSkill);
        Assert.Equal((1, 0), (game.DZE.Bl, game.DZE.Flvs[0]));
    }

    [Fact]
    public void ASuppressedSurgeEndsTheEventAndGrantsBuffOne()
    {
        var (game, texts, _) = Started(new ScriptedRandom(0, 0));
        game.MasterSkillBTN(Skill(0));
        // Clears the cooldown while the surge is still pending, so the suppressing press is
        // accepted in time.
        for (int i = 0; i < 61; i++)
            game.Tick(Frame);
        game.MasterSkillBTN(Skill(0, [4]));
        Assert.False(game.EquipSkill);
        Assert.Single(game.BuffList[ForgeGame.FocusBuff]);
        Assert.Equal("<color=green>获得【灵感】</color>", texts[^1]);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 }, 5)]
    [InlineData(new int[0], 1)]
    public void QualityStopsAtFiveAffixesOrAnEmptyPool(int[] pool, int affixes)
    {
        var (game, _, _) = Started(new ScriptedRandom(), Equip(pool));
        // An exhausted script rolls high and wins no affix, so new ones come from overflow. Forty
        // gains of 99 are far more than five affixes and a base can hold, and the surplus must be
        // dropped without harm.
        for (int i = 0; i < 40; i++)
            game.AddPZ(99, CraftRules.OrdinaryCap, CraftRules.OrdinaryCap);
        // The fixed affix 7 counts towards the five, so four come from the pool of six; with an
        // empty pool it stands alone.
        Assert.Equal(affixes, game.DZE.Fids.Count);
        Assert.All(game.DZE.Flvs, l => Assert.Equal(99, l));
        Assert.Equal(99, game.DZE.Bl);
        Assert.Equal(7, game.DZE.Fids[0]);
    }

    /// <summary>A whole game with a seeded generator and a fixed frame: the piece always passes the server's rules.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AWholeSeededGameMakesAPieceTheServerAccepts(int seed)
    {
        var equip = Equip(1, 2, 4, 5, 6);
        var (game, _, ends) = Started(new SeededRandom(seed), equip);
        ForgeSkill[] skills =
        [
            Skill(10, [0, 12, 0]), Skill(20, [0, 20, 1]), Skill(-15, [1, 60, 0]), Skill(5, [1, 50, 1]),
            Skill(5, [2, 50, 1, 1]), Skill(5, [3, 6, 1]), Skill(5, [4]), Skill(0, [1, 30, 5]),
        ];
        // k advances on refused presses too, so the skill that lands when the cooldown ends varies
        // over the game.
        int k = 0;
        while (game.Tick(Frame))
            game.MasterSkillBTN(skills[k++ % skills.Length]);
        Assert.Equal(1, ends());
        // Problem returns null for an acceptable piece. It needs the same equip the game was built
        // from, since the affix pool is defined there.
        Assert.Null(CraftRules.Problem(game.DZE, equip, []));
        Assert.Equal((3, 2), (game.DZE.Lv, game.DZE.Sj));
    }
}
