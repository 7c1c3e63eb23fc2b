/*
 * Exercises entering maps, regions and dungeons through a field rig that serves its assets from
 * memory. The constructor registers map, script, picture and dungeon assets under the keys that
 * the `Manage` helpers build, and the tests ask for the same keys when they inject a load failure
 * or count releases. A test calls an entry point, steps frames so that the pending loads can
 * finish, and then reads state, display texts and live scene objects. What is asserted before the
 * first step is what the call sets at once; what follows it depends on the load.
 */
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Field;

/// <summary>The root of a test dungeon: counts its set-ups.</summary>
public sealed class FBProbe : FBEvent
{
    /// <summary>
    /// Static because the probe is created from its type name in a template, so a test holds no
    /// instance to ask. The constructor of `MapTests` resets it, as xUnit builds a new test object
    /// for each case while the static value lives on.
    /// </summary>
    public static int SetUps;

    public override void BeginSet() => SetUps++;
}

[Collection(ManageCollection.Name)]
public sealed class MapTests : IDisposable
{
    /// <summary>
    /// The single script with ID 4 is the mark by which the tests recognise that this text was
    /// parsed.
    /// </summary>
    private const string Scripts = """{"allevents": [{"ID": 4, "SubList": []}], "moreevents": [], "StrList": ["一"]}""";
    private readonly FieldRig rig = new();

    public MapTests()
    {
        FBProbe.SetUps = 0;
        foreach (var (id, name) in new[] { (0, "原野"), (1, "山谷") })
        {
            // The map key takes the name as well as the id, while the script key takes the id
            // alone. In the `$$` raw string only doubled braces interpolate, so id 1 yields the
            // name "Map1" and the single braces stay JSON.
            rig.Assets.Add(Manage.MapEventKey(id, name),
                FieldRig.Template("map" + id, $$"""{"name": "Map{{id}}", "components": [{"type": "Dunhallow.Game.MapEvent"}]}"""));
            rig.Assets.AddText(Manage.MapScriptKey(id), Scripts);
        }
        foreach (var fb in new[] { 1, 2, 3 })
        {
            rig.Assets.Add(Manage.FBPictureKey(fb), FieldRig.Picture());
            // The position in this template is where the dungeon root, the player and the camera
            // are expected after entry, apart from their own z.
            rig.Assets.Add(Manage.FBEventKey(fb),
                FieldRig.Template("fb", """{"name": "FB", "position": [-200, -100, 0], "components": [{"type": "Dunhallow.Game.Tests.Field.FBProbe"}]}"""));
        }
        // The second argument of `Range` is a count, so this covers -4 to 4.
        rig.AddBlocks(Enumerable.Range(-4, 9));
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void EnteringAMapReplacesTheEventObjectAndReportsThePosition()
    {
        using var log = TestLogs.Attach();
        rig.M.LoadNewMap(0);
        rig.Step(3);
        var first = Assert.Single(FieldRig.Live(rig.M.FieldListTra));

        rig.Player.Position = new Vector3(3f, 4f, -1f);
        rig.M.LoadNewMap(1);
        // No frame has passed, so the load is still open, yet the map id, name and banner already
        // belong to the new map.
        Assert.False(rig.M.loadmapok);
        Assert.Equal(1, rig.M.playerData.GD.MapID);
        Assert.Equal("山谷", rig.MapName.Value);
        Assert.True(rig.Banner.ActiveSelf);
        Assert.Equal("山谷", rig.BannerText.Value);
        rig.Step(3);

        Assert.True(rig.M.loadmapok);
        // `Single` proves replacement: had the first map's object stayed, two would be live here.
        var second = Assert.Single(FieldRig.Live(rig.M.FieldListTra));
        Assert.NotSame(first, second);
        Assert.Same(second, rig.M.MapEventTra);
        Assert.NotNull(second.GetComponent<MapEvent>());
        Assert.Equal(4, Assert.Single(rig.M.MapEventList.allevents).ID);
        // The log was attached before the first map, so the count of two is one line per map
        // entered.
        Assert.Equal(2, log.Infos.Count(l => l == "4,0"));
        Assert.Equal(2, log.Infos.Count(l => l == "名称加载完成"));
        Assert.Equal(1, rig.Assets.ReleaseCount(Manage.MapEventKey(1, "山谷")));
        Assert.Equal(1, rig.Assets.ReleaseCount(Manage.MapScriptKey(1)));
    }

    [Theory]
    [InlineData("template", "Asset load failed")]
    [InlineData("scripts", "物体未找到")]
    [InlineData("broken scripts", "数据解析失败")]
    public void AMapThatCannotLoadLeavesThePreviousMapsEventsInPlace(string fault, string line)
    {
        // Map 0 is loaded in full first, so there is an event object for the failed change to
        // leave alone.
        rig.M.LoadNewMap(0);
        rig.Step(3);
        var before = Assert.Single(FieldRig.Live(rig.M.FieldListTra));
        switch (fault)
        {
            case "template":
                rig.Assets.Fail(Manage.MapEventKey(1, "山谷"));
                break;
            case "scripts":
                rig.Assets.Fail(Manage.MapScriptKey(1));
                break;
            default:
                // This is valid JSON with a number where a list belongs, so the asset loads and
                // the failure comes from parsing.
                rig.Assets.AddText(Manage.MapScriptKey(1), "{\"allevents\": 5}");
                break;
        }
        // Attached only after map 0 has loaded, because that success writes "4,0" too and would
        // break the check that the line is absent.
        using var log = TestLogs.Attach();
        rig.M.LoadNewMap(1);
        rig.Step(3);

        // A failed load still ends the waiting, and the map id has already moved to 1 although the
        // live events are those of map 0.
        Assert.True(rig.M.loadmapok);
        Assert.Equal(1, rig.M.playerData.GD.MapID);
        Assert.Same(before, Assert.Single(FieldRig.Live(rig.M.FieldListTra)));
        Assert.Contains(log.Lines, l => l.Message.StartsWith(line, StringComparison.Ordinal));
        Assert.DoesNotContain("4,0", log.Infos);
        // The template is released once in all three cases, including the one where its own load
        // failed.
        Assert.Equal(1, rig.Assets.ReleaseCount(Manage.MapEventKey(1, "山谷")));
    }

    [Fact]
    public void ARegionShowsItsBannerForASecondOnlyWhenItsNameIsNew()
    {
        // Giving the current name first makes the next call a repeat, which must not raise the
        // banner.
        rig.MapName.Value = "码头";
        rig.M.NewRegion("码头");
        Assert.False(rig.Banner.ActiveSelf);
        rig.M.NewRegion("农田");
        Assert.Equal("农田", rig.MapName.Value);
        Assert.True(rig.Banner.ActiveSelf);
        Assert.Equal("农田", rig.BannerText.Value);
        // At 60 frames a second, 58 frames fall just short of the second and the 62 reached below
        // lie just past it.
        rig.Step(58);
        Assert.True(rig.Banner.ActiveSelf);
        rig.Step(4);
        Assert.False(rig.Banner.ActiveSelf);
    }

    [Fact]
    public void EnteringADungeonPlacesItAndThePlayerAndSavesTheFieldPosition()
    {
        rig.Player.Position = new Vector3(7f, -3f, -1f);
        // Block (9, 9) lies outside the registered range of -4 to 4; its key must survive the
        // entry.
        rig.M.MapBlock[(9, 9)] = rig.Scene.CreateObject("old block", rig.M.MapBlockList);
        rig.M.GoFB(3, 1);
        // The input is taken at the call and given back only once the dungeon stands, as the 0
        // further down shows.
        Assert.Equal(1, rig.M.player_state);
        rig.Step(4);

        Assert.Equal((short)3, rig.M.is_fb);
        Assert.Equal(9, rig.M.FBLv);
        // The saved pair is the spot in the field, not the dungeon position to which the player
        // has meanwhile been moved.
        Assert.Equal((7f, -3f), (rig.M.playerData.GD.PlayerX, rig.M.playerData.GD.PlayerY));
        Assert.Equal(new Vector3(-200f, -100f, -1f), rig.At);
        Assert.Equal(new Vector3(-200f, -100f, -10f), rig.M.MainCamerTra!.Position);
        Assert.Equal("", rig.M.ZBText!.Value);
        Assert.Equal("石窟", rig.MapName.Value);
        Assert.Equal("石窟", rig.BannerText.Value);
        Assert.Equal(1, FBProbe.SetUps);
        Assert.Equal(new Vector3(-200f, -100f, 0f), Assert.Single(FieldRig.Live(rig.M.FBTra)).Position);
        Assert.Contains((9, 9), rig.M.MapBlock.Keys);
        Assert.Equal(0, rig.M.player_state);
        Assert.Equal((1, 1), (rig.Assets.ReleaseCount(Manage.FBPictureKey(3)), rig.Assets.ReleaseCount(Manage.FBEventKey(3))));
    }

    [Theory]
    [InlineData("picture")]
    [InlineData("template")]
    public void ADungeonThatCannotLoadLeavesThePlayerOutsideWithTheInputFree(string fault)
    {
        rig.Player.Position = new Vector3(7f, -3f, -1f);
        // Dungeon 1 is entered successfully first, so the player has a dungeon to leave before the
        // failing entry.
        rig.M.GoFB(1, 0);
        rig.Step(4);
        rig.Assets.Fail(fault == "picture" ? Manage.FBPictureKey(2) : Manage.FBEventKey(2));
        using var log = TestLogs.Attach();

        // Leaving and entering again happen without a frame between them, so the failed entry must
        // still end with an empty dungeon parent and the player at the entrance.
        rig.M.LeaveFB();
        rig.M.GoFB(2, 0);
        rig.Step(4);

        Assert.Contains("场景未找到", log.Infos);
        Assert.Equal((short)-1, rig.M.is_fb);
        Assert.Equal(0, rig.M.player_state);
        Assert.Empty(FieldRig.Live(rig.M.FBTra));
        Assert.Equal(new Vector3(12.5f, -4f, -1f), rig.At);
        Assert.Equal(1, rig.Assets.ReleaseCount(Manage.FBPictureKey(2)));
        // A failed picture ends the entry before the template is released, hence 0; a failed
        // template is still released once.
        Assert.Equal(fault == "picture" ? 0 : 1, rig.Assets.ReleaseCount(Manage.FBEventKey(2)));
    }

    [Fact]
    public void LeavingADungeonStandsTheFallenUpAndPutsThePlayerAtItsEntrance()
    {
        rig.M.LoadNewMap(0);
        rig.M.GoFB(3, 0);
        // Six frames cover both the map load and the dungeon load started above.
        rig.Step(6);
        var fallen = new SoloRole(new Role { Base = { 1, 1 } }, 0) { die = true };
        rig.M.SoloRoleList = [fallen];
        rig.M.FBHidLv = 2;
        rig.M.online = true;

        rig.M.LeaveFB();
        rig.Step();

        Assert.Equal((short)-1, rig.M.is_fb);
        Assert.False(fallen.die);
        Assert.Equal(0, rig.M.FBHidLv);
        Assert.Empty(FieldRig.Live(rig.M.FBTra));
        Assert.Equal(new Vector3(12.5f, -4f, -1f), rig.At);
        Assert.Equal(new Vector3(12.5f, -4f, -10f), rig.M.MainCamerTra!.Position);
        // The label counts blocks of 10.24 units: 12.5 / 10.24 is about 1.22 and gives 1, and -4 /
        // 10.24 is about -0.39 and gives 0.
        Assert.Equal("1，0", rig.M.ZBText!.Value);
        Assert.Equal("原野", rig.MapName.Value);
        Assert.DoesNotContain("　", rig.Time.Value);
        Assert.Equal(0, rig.M.player_state);
    }

    [Fact]
    public void ReturningToTheFieldShowsItsDisplayAndFreesTheInput()
    {
        var group = rig.M.FieldCanvasTra!.AddComponent<Dunhallow.Engine.UI.PanelGroup>();
        rig.M.YinCang(group);
        // Starting with the input taken means the 0 expected below can only come from
        // `ReturnField`.
        rig.M.player_state = 1;
        rig.M.ReturnField();
        Assert.Equal((1f, true, 0), (group.Alpha, group.Interactable, (int)rig.M.player_state));
    }
}
