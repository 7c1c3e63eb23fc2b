/*
 * Drives the world-boss screen through its fight button, its ranking list and the view of a ranked
 * player's followers. Screen sets the used tries, opens the template and calls Begin with boss
 * 110, as most tests need. Ranking data arrives either as a reply through the connected rig or by
 * setting WBR and calling OpenRank. Lines then reads back what the list shows. The last test
 * reaches the screen from the event board instead, to check the handover between the two.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Dunhallow.Proto;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Events;

/// <summary>The world-boss screen from the content pack's template: fights, ranking and the ranked followers.</summary>
[Collection(ManageCollection.Name)]
public sealed class WorldBossTests : IDisposable
{
    private readonly EventsRig rig = new();

    public void Dispose() => rig.Dispose();

    private WorldBossUI Screen(int used = 0)
    {
        // The used count is written before the screen begins, because the caption checked right
        // after Begin already shows what is left: 1 used gives 2/3.
        rig.GD.Daily[Records.WorldBossTries] = used;
        var ui = rig.Open<WorldBossUI>(WorldBossUI.Key);
        ui.Begin([110]);
        return ui;
    }

    [Theory]
    [InlineData(1, "战斗\n<size=22>剩余次数：2/3</size>", true)]
    [InlineData(3, "战斗\n<size=22>剩余次数：<color=red>0/3</color></size>", false)]
    public void AFightIsCountedOnceWhenItsBattleHasLoaded(int used, string caption, bool fights)
    {
        var ui = Screen(used);
        Assert.Equal(caption, ui.Battletc!.Value);

        // A second tap while the battle loads starts nothing more.
        ui.ToBattle();
        ui.ToBattle();
        rig.Step(2);

        // With 1 used, one battle exists and the counter reads 2 despite two taps. With 3 used,
        // there is no battle and the counter stays at 3.
        Assert.Equal(fights ? 1 : 0, rig.Battles().Count);
        Assert.Equal(fights ? used + 1 : used, rig.GD.Daily[Records.WorldBossTries]);
        if (!fights)
        {
            Assert.Equal(WorldBossUI.NoneLeft, rig.M.LastTip);
            return;
        }
        var battle = rig.OnlyBattle();
        Assert.Equal((110, 30, true, 1), (battle.IDS.Single(), battle.BattleLv, battle.worldboss, battle.More));
        Assert.False(EventsRig.Live(ui.SceneObject));
    }

    /// <summary>
    /// Builds a ranking in the order of the names, with ids rising from 1001 and damage falling
    /// from 5000. The third name gets id 1003 and damage 4998.
    /// </summary>
    private static WorldBossRank Rank(params string[] names) => new()
    {
        Wbd = { names.Select((n, i) => new WorldBossDamage { Nme = n, PlayerID = 1001 + i, Damage = 5000 - i }) },
    };

    /// <summary>
    /// Lines being destroyed are skipped, so a reloaded list is judged only by what remains.
    /// </summary>
    private static List<string> Lines(WorldBossUI ui) =>
        ui.PlayerListTra!.Children.Where(EventsRig.Live).Select(c => c.GetComponent<PlayerUI>()!.PlayerName!.Value).ToList();

    [Fact]
    public void TheRankingComesFromTheReplyAndALaterLoadReplacesItsLines()
    {
        rig.Connect();
        var ui = Screen();
        ui.ChangeRank(true);
        Assert.Equal(4, rig.M.netjg);
        // No reply has arrived yet, so this second request is refused with a tip.
        ui.ChangeRank(false);
        Assert.Equal(WorldBossUI.TooFast, rig.M.LastTip);
        Assert.Contains(rig.SentSoFar(), p => (p.Type, p.Id) == (9, 4));

        // Five rows cover two special names: an empty one, which gets a substitute, and one with
        // markup, which must appear as typed because rich text is off for the name.
        rig.Reply(9, 4, Rank("", "<color=red>坏</color>", "c", "d", "e").ToByteString());
        rig.Step();
        Assert.Equal(5, Lines(ui).Count);
        Assert.Equal("第1名：Dunhallow主#1001　伤害：5000", Lines(ui)[0]);
        Assert.Equal("第2名：<color=red>坏</color>#1002　伤害：4999", Lines(ui)[1]);
        Assert.False(ui.PlayerObj!.PlayerName!.RichText);
        // Lines are 150 apart and the first is at 0, so the fifth is at -150 * 4 = -600.
        Assert.Equal(new Vector3(0f, -150f * 4, 0f), ui.PlayerListTra!.Children.Last().LocalPosition);
        Assert.Equal(1f, ui.RankCG!.Alpha);

        ui.ChangeRank(true);
        // Three rows follow five, so two leftover lines would show up if the old list were not
        // cleared.
        rig.Reply(9, 4, Rank("a", "b", "c").ToByteString());
        rig.Step();
        Assert.Equal(["第1名：a#1001　伤害：5000", "第2名：b#1002　伤害：4999", "第3名：c#1003　伤害：4998"], Lines(ui));
    }

    /// <summary>
    /// The rows are a body that cannot be parsed, a reply of another type, and an empty body, which
    /// protobuf reads as a valid message with no entries.
    /// </summary>
    public static TheoryData<int, int, byte[]> BadReplies => new()
    {
        { 9, 4, new byte[] { 0xFF, 0xFF } },
        { 7, -1, Array.Empty<byte>() },
        { 9, 4, Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void AFailedOrBrokenReplyShowsAnEmptyRankingWhoseLineDoesNothing(int type, int id, byte[] body)
    {
        var ui = Screen();
        // Two real lines are shown first, so the single vacant line below also proves that they
        // were removed.
        ui.WBR = Rank("a", "b");
        ui.OpenRank();
        ui.WBR = WorldBossUI.ReadRank(type == 9 ? 0 : 1, new Put { Type = type, ID = id, Content = ByteString.CopyFrom(body) });
        ui.OpenRank();
        rig.Step();

        Assert.Equal([PlayerUI.Vacant], Lines(ui));
        ui.PlayerObj!.Role_BTN();
        Assert.False(ui.RoleObj!.ActiveSelf);
    }

    [Fact]
    public void TheFollowerViewStepsThroughTheLineupAndMirrorsATwoHandedPiece()
    {
        rig.M.EquipList = [new EquipData { Id = 0, Nme = "巨剑", Fl = 1 }, new EquipData { Id = 1, Nme = "盾" }];
        var two = Records.NewFollower();
        // The first follower has a piece in slot 0 only and the second in slot 1 only, so the
        // button states tell which follower is shown.
        two.Euips[0] = new Euip { Id = 0, Lv = 5, Fids = { 1, 2 } };
        var one = Records.NewFollower();
        one.Euips[1] = new Euip { Id = 1, Lv = 5 };
        var ui = Screen();
        ui.WBR = new WorldBossRank
        {
            Wbd = { new WorldBossDamage { Nme = "a", Damage = 9, Rl = new RoleList { Rl = { two, one } }, BRl = new Int32Array { Vl = { 3, 4 } } } },
        };
        ui.OpenRank();
        ui.PlayerObj!.Role_BTN();

        Assert.True(ui.RoleObj!.ActiveSelf);
        Assert.False(ui.RoleEquipObj!.ActiveSelf);
        // Slot 1 takes the colour of the piece in slot 0 but its button stays off, since no piece
        // of its own is there. Slot 2 is empty and black.
        Assert.Equal([true, false, false], ui.EuipTra.Take(3).Select(c => c.Btn!.Interactable));
        Assert.Equal(rig.M.Talent_Color(2), ui.EuipTra[1].PzImg!.Color);
        Assert.Equal(Color.Black, ui.EuipTra[2].PzImg!.Color);

        // Stepping left from the first follower stays at 0. Stepping right twice with two
        // followers stops at 1.
        ui.LSR!.OnClick.Invoke();
        Assert.Equal(0, ui.n);
        ui.RSR!.OnClick.Invoke();
        ui.RSR.OnClick.Invoke();
        Assert.Equal(1, ui.n);
        Assert.Equal([false, true], ui.EuipTra.Take(2).Select(c => c.Btn!.Interactable));

        ui.EuipTra[1].Btn!.OnClick.Invoke();
        Assert.True(ui.RoleEquipObj.ActiveSelf);
        Assert.StartsWith("盾\n", ui.ENme!.Value);
        ui.BackRole();
        Assert.False(ui.RoleObj.ActiveSelf);
        Assert.Empty(ui.SCL);
    }

    [Fact]
    public void TheBoardsWorldBossCardOpensTheScreenAndKeepsTheLock()
    {
        var board = rig.Open<GameEvetUI>(Manage.HuoDongKey);
        board.EventListTra!.GetChild(0).GetComponent<BossEvent>()!.BTN!.OnClick.Invoke();
        rig.Step(2);

        var ui = Assert.Single(rig.M.LoadCanvasTra!.Children.Where(EventsRig.Live).Select(c => c.GetComponent<WorldBossUI>()).OfType<WorldBossUI>());
        // The board row is { 0, 110 }. Its leading 0 is not passed on, so the screen receives only
        // the boss id.
        Assert.Equal([110], ui.ids);
        Assert.False(EventsRig.Live(board.SceneObject));
        // Opening a screen through the rig sets the state to 1. It must stay 1 while one screen
        // replaces the other, and only Back returns it to 0.
        Assert.Equal(1, rig.M.player_state);
        ui.Back();
        Assert.Equal(0, rig.M.player_state);
    }
}
