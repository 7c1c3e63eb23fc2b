/*
 * Opens three screens and checks what they list, where the cells stand and what a tap does. A test
 * first fills the record and the manager's lists, then goes through Open, directly or by way of
 * TeleportList or Album, and taps by invoking a cell's button. ChuanSongUI serves both the
 * teleport list and the album, depending on the layout it is opened from. More frames are stepped
 * where a test looks at cells or pictures that arrive after the opening. The portal rules and the
 * signs of bonuses are tested on static methods, with no screen open.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;
using static Dunhallow.Game.Tests.Event.EventRig;

namespace Dunhallow.Game.Tests.Event;

/// <summary>The NPC room, the teleport list and the card album, built from the content pack's layouts.</summary>
[Collection(ManageCollection.Name)]
public sealed class ScreenTests : IDisposable
{
    private readonly EventRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The stepped frame lets the new screen start up before its component is handed out, so the
    /// lists it reads while starting must be filled before this call.
    /// </summary>
    private T Open<T>(string key, SceneObject? parent = null) where T : Component
    {
        var screen = rig.Scene.Instantiate(ContentTemplate("Assets/GameData/LoadCastwork/" + key), parent ?? rig.M.LoadCanvasTra);
        rig.Step();
        return screen.GetComponent<T>()!;
    }

    /// <summary>
    /// Writes the three places that have to agree on an id: the stage in Taskl, the accepted entry
    /// in Actask and the description in AcceptTaskList. Stage 1 goes with the single progress page.
    /// </summary>
    private void TalkTask(int id, params (byte Type, short Id)[] items)
    {
        rig.GD.Taskl[id] = 1;
        rig.GD.Actask.Add(new TestGoogleProtoBuff.Accept { Id = id });
        rig.M.AcceptTaskList[id] = new TaskData
        {
            pgs = [new TaskProgressData { items = items.Select(i => new TaskItemData { type = i.Type, id = i.Id, v = 1 }).ToList() }],
        };
    }

    // ---- NPC room

    [Fact]
    public void TheNpcRoomListsNpcZeroAndEachNpcThatATaskNamesOnce()
    {
        // Both tasks name NPC 4 through an item of type 0. The items of types 1 and 2 carry ids 3
        // and 2, which must not be taken for NPCs, so the list is 0 and 4, with 4 once.
        TalkTask(1, (0, 4), (1, 3));
        TalkTask(2, (0, 4), (2, 2));
        var room = Open<Charmber>("CharmberUI.castwork");
        rig.Step(5);
        Assert.Equal(1, rig.M.player_state);
        Assert.Equal([0, 4], room.Shown);
        var cells = room.NPCListTra!.Children;
        Assert.Equal(["老管家", "队长"], cells.Select(c => c.GetChild(1).GetComponent<Text>()!.Value));
        Assert.Equal(new Vector3(0f, -200f, 0f), cells[1].LocalPosition);

        // The room holds the input lock while it is open and gives it back on leaving.
        room.Back_BTN();
        Assert.Equal(0, rig.M.player_state);
    }

    [Fact]
    public void ATapOnAnNpcPlaysItsScriptAndAnIdBeyondTheScriptsDoesNothing()
    {
        TalkTask(1, (0, 4));
        // The single script has index 0. Cell 1 stands for NPC 4, past the end of allevents, and
        // is tapped first, while no box can be open yet.
        rig.M.MapEventList.allevents = [new EventData { SubList = [Node("老管家", "你好", [], Choice("好"))] }];
        var room = Open<Charmber>("CharmberUI.castwork");
        rig.Step(5);
        var cells = room.NPCListTra!.Children;
        cells[1].GetComponent<Button>()!.OnClick.Invoke();
        Assert.Empty(rig.Boxes());
        cells[0].GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("老管家", rig.Box().NMETxt!.Value);
    }

    // ---- teleport list

    public static TheoryData<byte, short, bool> Rules => new()
    {
        { 0, 0, true },
        { 1, 1, true }, // achievement 1 completed
        { 1, 0, false },
        { 2, 2, true }, // portal flag 2 set
        { 2, 1, false },
        { 2, 99, false }, // beyond the flags
        { 3, 5, true }, // task 5 finished
        { 3, 6, false }, // task 6 still running
    };

    /// <summary>
    /// Type 0 has no condition; types 1 to 3 use v as an index into achievements, portal flags and
    /// task stages. A non-zero achievement counts as completed and stage 100 as finished, so 50 is
    /// refused. Index 99 with three flags gives false instead of an exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void PortalsAreListedByTheirRule(byte type, short v, bool listed)
    {
        rig.GD.OtherData[2].Vl.AddRange([0, 20261227]);
        rig.GD.OtherData[5].Vl.AddRange([0, 0, 1]);
        rig.GD.Taskl[5] = 100;
        rig.GD.Taskl[6] = 50;
        Assert.Equal(listed, ChuanSongUI.Listed(rig.M, new PortalData { type = type, v = v }));
    }

    private ChuanSongUI TeleportList(SceneObject? parent = null)
    {
        // 哨站 depends on task 5, whose stage is 0 here, so seven of the eight portals are listed.
        // 营地 points to map 1, which is therefore added to MapList below.
        rig.M.PortalList =
        [
            new PortalData { nme = "营地", x = 3.5f, y = -2f, map = 1 },
            new PortalData { nme = "哨站", type = 3, v = 5 },
            .. Enumerable.Range(0, 6).Select(i => new PortalData { nme = "地" + i, map = 0, x = i, y = 1 }),
        ];
        rig.M.MapList.Add(new MapData { id = 1, name = "星光平原" });
        return Open<ChuanSongUI>("ChuanSongUI.castwork", parent);
    }

    private static List<string> Names(ChuanSongUI list) =>
        list.ListTra!.Children.Select(c => c.GetComponent<FuWenUI>()!.Value!.Value).ToList();

    [Fact]
    public void SevenListedPortalsFillTheRowAfterHomeAndStartASecond()
    {
        var list = TeleportList();
        Assert.Equal(["Dunhallow", "营地", "地0", "地1", "地2", "地3", "地4", "地5"], Names(list));
        // Five cells make a row: cell i stands at x = 170 * (i % 5) - 340 and y = -170 * (i / 5).
        // Home is cell 0, so cell 4 ends the first row at 340 and cell 5 starts the next at (-340,
        // -170).
        Assert.Equal(
            [(-170f, 0f), (0f, 0f), (170f, 0f), (340f, 0f), (-340f, -170f), (-170f, -170f), (0f, -170f)],
            list.ListTra!.Children.Skip(1).Select(c => (c.LocalPosition.X, c.LocalPosition.Y)));
    }

    private void Click(ChuanSongUI list, int cell) => list.ListTra!.GetChild(cell).GetComponent<FuWenUI>()!.Btn!.OnClick.Invoke();

    [Fact]
    public void TeleportingHomeFromMapZeroMovesThePlayerAndClosesTheListInItsHolder()
    {
        // The list gets a holder of its own, because closing it must also switch off the object it
        // hangs under.
        var holder = rig.Scene.CreateObject("LoadObj", rig.M.LoadCanvasTra);
        var list = TeleportList(holder);
        Click(list, 0);
        Assert.Equal("你确定要传送到Dunhallow吗？", rig.M.ConfirmText);
        // Set by hand, so that the flag still being true after the confirmation tells a plain move
        // from a map load.
        rig.M.loadmapok = true;
        rig.M.ConfirmOk!();
        Assert.True(rig.M.loadmapok); // no map was loaded
        Assert.Equal(new Vector3(-1f, 0f, -1f), rig.Player.Position);
        Assert.Equal("传送完成", rig.M.LastTip);
        Assert.True(list.SceneObject.IsDestroying);
        Assert.False(holder.ActiveSelf);
    }

    [Fact]
    public void APortalOnAnotherMapLoadsItAndADungeonRefusesTheTrip()
    {
        var list = TeleportList();
        // Any is_fb but -1 stands for a dungeon here. The refusal comes before the question, so
        // ConfirmOk is still null.
        rig.M.is_fb = 2;
        Click(list, 1);
        Assert.Equal("副本中不能传送", rig.M.LastTip);
        Assert.Null(rig.M.ConfirmOk);

        rig.M.is_fb = -1;
        Click(list, 1);
        rig.M.ConfirmOk!();
        Assert.Equal(1, rig.GD.MapID);
        Assert.False(rig.M.loadmapok);
        Assert.Equal(new Vector3(3.5f, -2f, -1f), rig.Player.Position);
    }

    // ---- card album

    private ChuanSongUI Album(params int[] levels)
    {
        rig.M.CarList = levels.Select((_, i) => new CarData { id = (short)i, nme = "卡" + i, af = 2, v = [2, 3] }).ToList();
        // The rig has already put three zeros here; without the clear, the new levels would follow
        // them and cards 0 to 2 would read as level 0.
        rig.GD.OtherData[3].Vl.Clear();
        rig.GD.OtherData[3].Vl.AddRange(levels);
        rig.M.BaseStr["卡牌属性"] = ["力量{0}", "智力{0}", "移动速度{0}%"];
        return Open<ChuanSongUI>("KaPaiUI.castwork");
    }

    private static CardUI Cell(ChuanSongUI album, int i) => album.ListTra!.GetChild(i).GetComponent<CardUI>()!;

    [Fact]
    public void ACardShowsItsLevelInStarsAndAnUnknownCardIsGrey()
    {
        var album = Album(8, 0);
        rig.Step(3);
        var owned = Cell(album, 0);
        Assert.Equal("卡0", owned.Nme!.Value);
        // Six stars show level 8 as 6 + 2: one full round in colour 1, then the first two stars
        // again in colour 2.
        Assert.Equal(
            [.. Enumerable.Repeat(rig.M.GetStarColor(2), 2), .. Enumerable.Repeat(rig.M.GetStarColor(1), 4)],
            owned.Levels.Select(s => s.Color));
        var unknown = Cell(album, 1);
        Assert.Equal("未知卡牌", unknown.Nme!.Value);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), unknown.Img!.Color);
        Assert.All(unknown.Levels, s => Assert.Equal(rig.M.GetStarColor(0), s.Color));

        unknown.BTN!.OnClick.Invoke();
        Assert.Equal("还没有获得该卡牌", rig.M.LastTip);
        Assert.False(album.XQObj!.ActiveSelf);
    }

    /// <summary>
    /// The bonus is v[0] + v[1] * level, here 2 + 3 * 4 = 14, set into the text that af 2 selects.
    /// An inherited card still shows the number, but greyed and under a heading that says it no
    /// longer works.
    /// </summary>
    [Theory]
    [InlineData(false, "卡牌效果：\n　移动速度+14%")]
    [InlineData(true, "<color=#808080>卡牌效果（传承卡牌已失效）：\n　移动速度+14%</color>")]
    public void TheDetailShowsTheBonusAtTheCardsLevel(bool inherited, string effect)
    {
        var album = Album(4);
        rig.M.CarList[0].cc = inherited;
        rig.Step(2);
        Cell(album, 0).BTN!.OnClick.Invoke();
        Assert.True(album.XQObj!.ActiveSelf);
        Assert.Equal("卡0　Lv:4", album.Nme!.Value);
        Assert.Equal(effect, album.JJ!.Value);
    }

    /// <summary>
    /// A second value of 0 takes the level out of the sum, so the input is the bonus itself. Zero
    /// gets a plus, and a negative number brings its own minus.
    /// </summary>
    [Theory]
    [InlineData(14, "+14")]
    [InlineData(-3, "-3")]
    [InlineData(0, "+0")]
    public void BonusesAreSigned(int value, string shown)
    {
        rig.M.BaseStr["卡牌属性"] = ["力量{0}"];
        Assert.Equal("卡牌效果：\n　力量" + shown, ChuanSongUI.CardEffect(rig.M, new CarData { af = 0, v = [value, 0] }, 1));
    }

    [Fact]
    public void TheAlbumStartsNoCellWhileSixPicturesLoad()
    {
        // The delay keeps several pictures in flight at once; if they loaded instantly, the limit
        // would never be reached.
        for (int i = 0; i < 14; i++)
            rig.Assets.Add(ChuanSongUI.CardKey(i), Sprite.FromTexture("c", SpriteTexture.Solid(2, 2, Color.Red))).Delay(ChuanSongUI.CardKey(i), 20);
        var album = Album(Enumerable.Repeat(1, 14).ToArray());
        int most = 0;
        for (int f = 0; f < 200; f++)
        {
            rig.Step();
            // Sampled after each step, because the count is back at 0 by the end.
            most = Math.Max(most, album.loadingCount);
        }
        // A cell starts only while at most five pictures load, so six are the most in flight.
        Assert.Equal(6, most);
        Assert.Equal(14, album.ListTra!.ChildCount);
        Assert.Equal(0, album.loadingCount);
        Assert.All(Enumerable.Range(0, 14), i => Assert.Equal(1, rig.Assets.ReleaseCount(ChuanSongUI.CardKey(i))));
        // The division is between integers: 14 / 5 is 2, so three rows of cells give a height of 2
        // * 360 + 380 = 1100.
        Assert.Equal(new Vector2(960f, 14 / 5 * 360f + 380f), album.ListTra.GetComponent<RectTransform>()!.SizeDelta);
    }
}
