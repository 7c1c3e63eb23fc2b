/*
 * Takes a gathering spot through its life in a dungeon: FindEvent starts it, stepped frames fill
 * the strip, and the tests then read the herb count, the tip, the player's lock and whether the
 * spot's root is gone. Spot builds the object tree these checks rely on. xUnit makes a new
 * instance, and so a new rig, for each case, so each one starts from an empty herb count.
 */
using Dunhallow.Game.Tests.Core;

namespace Dunhallow.Game.Tests.FieldEvents;

[Collection(ManageCollection.Name)]
public sealed class GatheringTests : IDisposable
{
    private readonly FieldEventRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A gathering spot: a marker under its root, the root under a group under the dungeon root (the switches' parent).</summary>
    private FieldEvent Spot(int lv, byte trade = 4, int[]? ids = null)
    {
        // Dungeon returns the judgement container, so its Parent is the dungeon root. The call
        // also makes 2 the current dungeon and adds switches 0 and 1, which the follow-up cases
        // need.
        var group = rig.Scene.CreateObject("Gather", rig.Dungeon(2, 0, 0).Parent);
        var root = rig.Scene.CreateObject("Herbs", group);
        return rig.Event<FieldEventUI>(FieldEvent.EventType.资源, 5, lv, trade, ids, root, "Marker");
    }

    private int Herbs => rig.GD.OtherData[0].Vl[5];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheStripFillsForASecondThenTheSpotGivesBetweenThreeTenthsAndAllOfItsLevel(int seed)
    {
        rig.Scene.Random.Seed(seed);
        var spot = Spot(10, 2);
        Assert.True(spot.FindEvent());
        Assert.True(rig.Strip.ActiveSelf);
        Assert.Equal("采矿", rig.StripLabel.Value);
        rig.Step(30);
        Assert.InRange(rig.StripFill.FillAmount, 0.45f, 0.55f);
        Assert.Equal((0, 1), (Herbs, (int)rig.M.player_state));

        rig.Step(40);
        // Seventy frames have now passed, beyond the one-second fill. Level 10 gives 3 to 10
        // pieces.
        Assert.InRange(Herbs, 3, 10);
        Assert.Equal($"获得了物品5x\u3000{Herbs}", rig.M.LastTip);
        Assert.Equal(0, rig.M.player_state);
        Assert.False(rig.Strip.ActiveSelf);
        // The marker's grandparent is the Gather group, so an empty list means the whole Herbs
        // root went.
        Assert.Empty(FieldEventRig.Live(spot.SceneObject.Parent!.Parent));
    }

    [Fact]
    public void ASpotOfLevelZeroGivesNothingAndShowsNoTipButIsUsedUp()
    {
        var spot = Spot(0);
        spot.FindEvent();
        rig.Step(70);
        Assert.Equal(0, Herbs);
        Assert.Null(rig.M.LastTip);
        Assert.Empty(FieldEventRig.Live(spot.SceneObject.Parent!.Parent));
    }

    [Theory]
    [InlineData("lock released")]
    [InlineData("screen opened")]
    public void AnInterruptedGatheringStopsWithoutAGainHidesItsStripAndKeepsTheSpot(string how)
    {
        var spot = Spot(10);
        spot.FindEvent();
        rig.Step(20);
        if (how == "lock released")
            rig.M.player_state = 0;
        else
            rig.Scene.CreateObject("MailUI", rig.M.LoadCanvasTra);
        // Twenty plus sixty frames outlast a full gathering, so a count of zero means it was
        // stopped, not merely late.
        rig.Step(60);

        Assert.Equal(0, Herbs);
        Assert.False(rig.Strip.ActiveSelf);
        Assert.Equal(how == "lock released" ? 0 : 1, rig.M.player_state);
        Assert.Single(FieldEventRig.Live(spot.SceneObject.Parent!.Parent));
    }

    /// <summary>
    /// The first number is the chance (100 or 0 here), the second the kind. Kind 2 turns on switch
    /// ids[2], with an optional text index after it; kind 1 opens event ids[2]; kind 0 starts a
    /// battle at level ids[2], or at the dungeon's level 6 if that is higher: 3 gives 6, 12 stays
    /// 12. Kind 5 does nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 2, 1 }, "switch")]
    [InlineData(new[] { 100, 2, 1, 1 }, "switch tip:文1")]
    [InlineData(new[] { 100, 1, 2 }, "open:丙")]
    [InlineData(new[] { 100, 0, 3, 1, 0, 7, 8 }, "battle 7,8 at 6")]
    [InlineData(new[] { 100, 0, 12, 1, 0, 7 }, "battle 7 at 12")]
    [InlineData(new[] { 0, 0, 3, 1, 0, 7 }, "")]
    [InlineData(new[] { 100, 5, 0 }, "")]
    public void TheFollowUpOfASpotComesWithItsChance(int[] ids, string what)
    {
        rig.Lineup([-1, 2]);
        rig.M.FBLv = 6;
        var spot = Spot(0, ids: ids);
        spot.FindEvent();
        rig.Step(70);

        var parts = new List<string>();
        // The switch's stage is created inactive, so finding it active means the follow-up turned
        // it on.
        var lever = rig.M.FBTra!.Find("2(Clone)/判定事件/1")!.GetChild(0);
        if (lever.ActiveSelf)
            parts.Add("switch");
        if (rig.M.LastTip is { } tip)
            parts.Add("tip:" + tip);
        parts.AddRange(rig.Speakers().Select(s => "open:" + s));
        parts.AddRange(rig.Battles().Select(b => "battle " + string.Join(",", b.IDS) + " at " + b.BattleLv));
        Assert.Equal(what, string.Join(" ", parts));
        Assert.Empty(FieldEventRig.Live(spot.SceneObject.Parent!.Parent));
    }
}
