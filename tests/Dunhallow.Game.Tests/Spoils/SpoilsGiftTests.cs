/*
 * Checks how a gift pack turns into record changes, text lines and slots. RevBeginSet grants at
 * once and leaves a button that closes; OnlyRevBeginSet shows the same lines without touching the
 * record, and its button runs the claim callback while the screen stays open for a later
 * RevBeginSet. Both paths share Pack, Lines and AssertGranted, so a change to the pack must be
 * carried into the other two.
 */
using Dunhallow.Game.Tests.Core;
using TestGoogleProtoBuff;
using static Dunhallow.Game.Tests.Spoils.SpoilsRig;

namespace Dunhallow.Game.Tests.Spoils;

/// <summary>The gift pack form (granting) and the ad offer form (preview, then granting on the same screen).</summary>
[Collection(ManageCollection.Name)]
public sealed class SpoilsGiftTests : IDisposable
{
    private const string Lines = "铁剑x　1\n物品7x　3\n【布兰】\n【艾拉】等级+4\n";

    private readonly SpoilsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Equipment with two affixes, three of item 7, a star for follower 1 and four levels for follower 0.</summary>
    private static EmailData Pack() => new()
    {
        Nme = "开拓礼包",
        Items =
        {
            new EmailItem { Type = 0, Id = 0, Lv = 10, Ids = { 3, 4 }, Data = { 50, 60, 70 } },
            new EmailItem { Type = 1, Id = 7, Lv = 3 },
            new EmailItem { Type = 2, Id = 1, Lv = 1, Ids = { 1 } },
            new EmailItem { Type = 2, Id = 0, Lv = 4, Ids = { 0 } },
        },
    };

    /// <summary>
    /// Expected values build on the rig's record: follower 1 goes from 2 stars to 3, follower 0
    /// from level 1 to 5. Of the equipment's Data 50, 60, 70, the first lands in Bl and the rest
    /// pair by position with affixes 3 and 4.
    /// </summary>
    private void AssertGranted()
    {
        var item = Assert.Single(rig.Record.EL.EL);
        Assert.Equal((0, 10, 50), (item.Id, item.Lv, item.Bl));
        Assert.Equal([3, 4], item.Fids);
        Assert.Equal([60, 70], item.Flvs);
        Assert.Equal(3, rig.Record.GD.OtherData[0].Vl[7]);
        Assert.Equal([5, 3], rig.Record.RL.Rl[1].Base);
        Assert.Equal([5, 0], rig.Record.RL.Rl[0].Base);
    }

    [Fact]
    public void AGiftPackIsGrantedListedInItsSlotsAndClosedByTheButton()
    {
        var ui = rig.Open();

        ui.RevBeginSet(Pack());

        Assert.Equal(SpoilsUI.GiftHeader + Lines, ui.MS!.Value);
        AssertGranted();
        Assert.Equal(4, Shown(ui));
        Assert.Equal(rig.M.Talent_Color(2), Frame(ui, 0).Color);
        Assert.Same(rig.ItemPicture, Picture(ui, 1).Sprite);
        ui.BTN!.Press();
        rig.Core.Step();
        Assert.True(ui.SceneObject.IsDestroyed);
    }

    [Fact]
    public void AnOfferPreviewsThePackAndItsClaimThenGrantsItOnTheSameScreen()
    {
        var ui = rig.Open(OfferKey);
        int claims = 0;

        ui.OnlyRevBeginSet(Pack(), () => claims++);

        Assert.Equal(SpoilsUI.OfferHeader + Lines, ui.MS!.Value);
        Assert.Empty(rig.Record.EL.EL);
        Assert.Equal(0, rig.Record.GD.OtherData[0].Vl[7]);
        // Still the rig's starting values, so the preview has granted nothing.
        Assert.Equal([1, 0], rig.Record.RL.Rl[0].Base);
        var equipment = Click(ui, 0);
        Assert.StartsWith("<size=30>铁剑</size>\n等级:10\n", equipment);
        Assert.Contains(SpoilsUI.Divider, equipment);

        ui.BTN!.Press();
        rig.Core.Step();
        Assert.Equal(1, claims);
        Assert.False(ui.SceneObject.IsDestroyed);

        ui.RevBeginSet(Pack());
        Assert.Equal(SpoilsUI.GiftHeader + Lines, ui.MS.Value);
        AssertGranted();
        ui.BTN.Press();
        rig.Core.Step();
        // The grant has replaced the button's action: this press closes the screen, and the claim
        // count stays at 1.
        Assert.Equal(1, claims);
        Assert.True(ui.SceneObject.IsDestroyed);
    }

    [Fact]
    public void APackOfMoreThanEightShowsAndGrantsTheFirstEight()
    {
        var ui = rig.Open();
        var pack = new EmailData();
        for (int i = 0; i < 10; i++)
            pack.Items.Add(new EmailItem { Type = 1, Id = i, Lv = 1 });

        ui.RevBeginSet(pack);

        Assert.Equal(8, Shown(ui));
        // Items 8 and 9 are neither shown nor granted, unlike a battle's equipment, which reaches
        // the bag even beyond the eight slots.
        Assert.Equal(Enumerable.Repeat(1, 8).Concat([0, 0]), rig.Record.GD.OtherData[0].Vl.Take(10));
    }
}
