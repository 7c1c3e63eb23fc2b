/*
 * Checks the follower detail sheet: its level price, equipment cells, attribute and talent texts,
 * and picture loading. Most tests change a record, open the sheet on it with Role_BTN_Detais and
 * read the widgets back, so the record must be ready before that call. The two text tests call
 * static RoleDetails methods and need no open sheet. The picture test runs the sheet in a scene of
 * its own, whose FakeAssetStore delays loads and counts releases.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Dunhallow.Proto;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Followers;

[Collection(ManageCollection.Name)]
public sealed class SheetTests
{
    /// <summary>
    /// Reads the balance from the record on each call, so a test sees the value after the action
    /// and not the one it stored earlier.
    /// </summary>
    private static int Ling(FollowerRig rig) => rig.Record.GD.OtherData[0].Vl[Records.Ling];

    /// <summary>
    /// The price turns red only when the balance is below it: 6 against 7 is red, while 12 against
    /// 12 is not. At level 30 there is no price, and the caption changes to 已满级.
    /// </summary>
    [Theory]
    [InlineData(0, 100, "升级", "7", "Lv:1")]       // a stored 0 shows as level 1 and costs the level-1 price
    [InlineData(1, 100, "升级", "7", "Lv:1")]
    [InlineData(1, 6, "升级", "<color=red>7</color>", "Lv:1")]
    [InlineData(2, 12, "升级", "12", "Lv:2")]
    [InlineData(10, 0, "升级", "<color=red>72</color>", "Lv:10")]
    [InlineData(29, 6134, "升级", "6134", "Lv:29")]
    [InlineData(30, 99999, "已满级", null, "Lv:30")]
    public void TheLevelLineShowsTheCostTheServerCharges(int level, int ling, string caption, string? cost, string shown)
    {
        using var rig = new FollowerRig(2);
        var sheet = rig.OpenRoster().RD!;
        var sr = rig.M.BaseRoleList[1];
        sr.R.Base[0] = level;
        rig.Record.GD.OtherData[0].Vl[Records.Ling] = ling;

        sheet.Role_BTN_Detais(sr);

        Assert.EndsWith(shown, sheet.RoleName!.Value);
        // Opening the sheet also writes to the record: a stored level 0 becomes 1, and other
        // levels stay as they are.
        Assert.Equal(Math.Max(level, 1), sr.R.Base[0]);
        Assert.Equal(caption, sheet.LevUpTxt!.Value);
        // The price is hidden through its parent object, so the parent's flag is checked and not
        // the label's own.
        Assert.Equal(cost is not null, sheet.JYTxt!.SceneObject.Parent!.ActiveSelf);
        if (cost is not null)
            Assert.Equal(cost, sheet.JYTxt.Value);
    }

    [Theory]
    [InlineData(1, 6, 0)]         // cannot pay
    [InlineData(30, 99999, 0)]    // the top level does nothing
    [InlineData(1, 100, 4)]       // a request is already waiting
    public void ALevelUpThatCannotGoSendsNothingAndChangesNothing(int level, int ling, int netjg)
    {
        using var rig = new FollowerRig(2);
        var m = rig.M;
        var sheet = rig.OpenRoster().RD!;
        var sr = m.BaseRoleList[1];
        sr.R.Base[0] = level;
        rig.Record.GD.OtherData[0].Vl[Records.Ling] = ling;
        sheet.Role_BTN_Detais(sr);
        // Set after the sheet is open, so that only LevelUp meets the waiting request.
        m.netjg = netjg;

        sheet.LevelUp();
        rig.Scene.StepFrames(2);

        // An unchanged netjg shows that no new request began, and the alpha of 0 that PlanCG
        // stayed hidden. The two frames before this leave time for anything LevelUp might have
        // started.
        Assert.Equal((netjg, level, ling, 0f), (m.netjg, sr.R.Base[0], Ling(rig), m.PlanCG!.Alpha));
    }

    [Fact]
    public void ATwoHandedWeaponShowsInBothWeaponCellsAndLocksTheOffHand()
    {
        using var rig = new FollowerRig(2);
        var m = rig.M;
        m.EquipList.Add(new EquipData { Id = 0, Nme = "双手剑", Type = 0, Fl = Items.TwoHanded, BaseLv = 10 });
        m.EquipList.Add(new EquipData { Id = 1, Nme = "短剑", Type = 0, Fl = Items.OneHanded, BaseLv = 10 });
        var sheet = rig.OpenRoster().RD!;
        var sr = m.BaseRoleList[1];
        var sword = new Euip { Id = 0, Lv = 7, Bl = 50, Fids = { 1, 2 }, Flvs = { 3, 3 } };
        // The sword is stored in slot 0 alone. The off-hand cell must show that same object while
        // slot 1 of the record is left untouched, and cell 2 must still count as empty, which a
        // negative Id marks.
        sr.R.Euips[0] = sword;

        sheet.Role_BTN_Detais(sr);

        var off = sheet.EquiUIList[1];
        Assert.Same(sword, off.E);
        Assert.False(off.EuipBTN!.Interactable);
        Assert.Equal("Lv:7", off.PF!.Value);
        Assert.Equal(m.Talent_Color(2), off.PZ!.Color);
        Assert.True(sheet.EquiUIList[2].E!.Id < 0);

        // A one-handed weapon replaces the sword while the sheet is open, so UpData has to clear
        // the borrowed off-hand picture data and make the cell usable again.
        sr.R.Euips[0] = new Euip { Id = 1, Lv = 3, Bl = 50 };
        sheet.UpData(sr);
        Assert.True(off.E!.Id < 0);
        Assert.True(off.EuipBTN.Interactable);
    }

    [Fact]
    public void TheAttributeTextListsLaterLinesOnlyWhenNotZeroAndTheDerivedFigures()
    {
        using var rig = new FollowerRig(1);
        var m = rig.M;
        int[] batt = new int[29];
        batt[0] = 120;
        batt[1] = 40;
        batt[3] = 0;
        batt[7] = 23;
        batt[20] = 5;
        int[] baseAttr = new int[12];
        baseAttr[2] = 9;

        // The 9 in baseAttr is its only value other than zero, so the first line must come from
        // there. Entry 20 of batt is 5 and its line appears, while a resistance left at 0 gets no
        // line.
        string text = RoleDetails.AttributeText(m, m.RoleList[0], 5, baseAttr, batt);

        var lines = text.TrimEnd('\n').Split('\n');
        Assert.Equal("法术强度：9", lines[0]);
        Assert.Contains("物理减伤：50.00%", lines);            // 40 / (40 + 8 × 5)
        Assert.Contains("闪避概率：0%", lines);
        Assert.Contains("闪避范围伤害：0.00%", lines);
        Assert.Contains("暗影减伤：5", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("火焰减伤", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("闪躲", StringComparison.Ordinal));
        // Divides batt[7], which is 23, by the result of GetValue instead of a fixed number, so
        // the expectation follows that formula. The invariant culture keeps the decimal point on
        // every machine.
        Assert.Contains("行动缩短：" + (23f / m.GetValue(60f, 25, 12, 5, 100)).ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + "s", lines);
    }

    [Fact]
    public void StarUpBonusesTurnGreenEveryTwoStars()
    {
        using var rig = new FollowerRig(1);
        // With 3 stars the bonus for 2 is active and green, while the next one needs 4 and stays
        // gray.
        string text = RoleDetails.TalentText(rig.M, 0, 3);

        var paragraphs = text.Split("\n\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("<color=green>", paragraphs[0]);
        Assert.EndsWith("（2星激活）</color>", paragraphs[0]);
        Assert.All(paragraphs.Skip(1), p => Assert.StartsWith("<color=gray>", p));
        Assert.EndsWith("（4星激活）</color>", paragraphs[1]);
    }

    [Fact]
    public void PicturesThatArriveAfterTheSheetMovedOnOrClosedAreReleasedNotPlaced()
    {
        using var rig = new FollowerRig(3);
        var store = new FakeAssetStore();
        var scene = new Scene(new FrameClock(1f / 60f), assets: store);
        string Portrait(int id) => string.Format(System.Globalization.CultureInfo.InvariantCulture, RoleDetails.RoleImageKey, id);
        string Slot(int k) => string.Format(System.Globalization.CultureInfo.InvariantCulture, RoleDetails.EquipImageKey, -k);
        // Keeps the very sprites given to the store, so the checks can compare by reference.
        var pictures = new Dictionary<string, Sprite>();
        foreach (var key in Enumerable.Range(0, 3).Select(Portrait).Concat(Enumerable.Range(1, 9).Select(Slot)))
            store.Add(key, pictures[key] = FollowerRig.Solid(key));
        foreach (var skill in rig.M.SkillList)
            store.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, RoleDetails.SkillImageKey, skill.id), FollowerRig.Solid("s"));
        // Portrait 1 is slow enough to arrive after the sheet has moved to follower 2. Slots 1 to
        // 4 arrive quickly, while slots 5 to 9 are still loading when the sheet closes.
        store.Delay(Portrait(1), 4);
        for (int k = 1; k <= 9; k++)
            store.Delay(Slot(k), k <= 4 ? 1 : 30);
        var sheet = rig.SheetOn(scene);
        scene.StepFrames(1);

        sheet.Role_BTN_Detais(rig.M.BaseRoleList[1]);
        scene.StepFrames(1);
        sheet.Role_BTN_Detais(rig.M.BaseRoleList[2]);
        scene.StepFrames(8);

        Assert.Same(pictures[Portrait(2)], sheet.RoleImage!.Sprite);
        Assert.Equal(1, store.ReleaseCount(Portrait(1)));        // the late portrait was given back at once
        Assert.Equal(0, store.ReleaseCount(Portrait(2)));        // the shown one stays held
        Assert.True(sheet.loadHandles.Count <= LoadSprite.MaxLoads);
        Assert.Same(pictures[Slot(1)], sheet.EquiUIList[0].Img!.Sprite);
        Assert.Equal(1, store.LoadCount(Slot(1)));               // the second follower's empty slot came from the cache

        // Cell 8 shows slot 9, whose delay of 30 outlasts the 9 frames run since the first
        // opening. The 40 frames after closing let it arrive, and its sprite must not change.
        var late = sheet.EquiUIList[8].Img!;
        var before = late.Sprite;
        sheet.OverDelete();
        scene.StepFrames(40);

        Assert.Same(before, late.Sprite);
        // After closing, loads and releases balance for each slot picture that was requested, both
        // those shown and those that came too late.
        Assert.All(Enumerable.Range(1, 9).Select(Slot).Where(k => store.LoadCount(k) > 0),
            k => Assert.Equal(store.LoadCount(k), store.ReleaseCount(k)));
        // The shown portrait was held until now, and closing gives it back exactly once.
        Assert.Equal(1, store.ReleaseCount(Portrait(2)));
    }
}
