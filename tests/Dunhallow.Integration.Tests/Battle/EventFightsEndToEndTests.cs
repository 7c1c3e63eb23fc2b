/*
 * Opens the event screens through the more menu as a player would, fights from them and compares
 * the counts in the client's record with the server's store. Open presses a menu button and
 * returns the screen, Battle waits for the fight that the screen starts, and Lose ends it and
 * returns to the field. The single test runs its fights in order on one record, so later checks,
 * such as the tries left, build on earlier ones. Server values are polled, because they can arrive
 * after the client's.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Integration.Tests.Startup;
using Dunhallow.Proto;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Battle;

/// <summary>
/// The event screens of the started game against the local server: opened from the more menu, their fights
/// counted on both ends, the ranking showing the player.
/// </summary>
[Collection(ClientCollection.Name)]
public sealed class EventFightsEndToEndTests : IDisposable
{
    private readonly ServedGame _game = new("events");

    public EventFightsEndToEndTests()
    {
        // The main line far enough for the board and the daily challenges.
        M.playerData.GD.Taskl[0] = Manage.DailyStage;
    }

    public void Dispose() => _game.Dispose();

    private Manage M => _game.M;

    /// <summary>
    /// Reads the store anew at each use, which lets StepUntil poll it. Single throws unless exactly
    /// one session exists.
    /// </summary>
    private GameData Stored => _game.Server.Store.Read(_game.Server.Sessions.Single().AccountKey!)!.GD;

    private T Open<T>(string button) where T : Component
    {
        M.OpenMoreBTN();
        var more = M.MoreBTNObj!;
        Assert.True(more.Find(button)!.ActiveSelf, button + " is hidden");
        more.Find(button)!.GetComponent<Button>()!.Press();
        T? screen = null;
        // Children without a T give null, which OfType drops, so the wait ends only when the
        // screen itself is there.
        _game.Run.StepUntil(() => (screen = M.LoadCanvasTra!.Children.Select(c => c.GetComponent<T>()).OfType<T>().FirstOrDefault()) is not null, typeof(T).Name);
        _game.Run.Host.RunFrames(2);
        // Called a second time to put the menu back, so that the next Open finds it as this one
        // did.
        M.OpenMoreBTN();
        return screen!;
    }

    /// <summary>
    /// Tells a screen still in use from one on its way out, which can remain among the children for
    /// a while.
    /// </summary>
    private static bool EventsLive(Component c) => !c.SceneObject.IsDestroying && !c.SceneObject.IsDestroyed;

    private Game.Battle Battle()
    {
        Game.Battle? battle = null;
        // Skips battles that are over, since an earlier one may still be in the scene.
        _game.Run.StepUntil(() => (battle = _game.Run.Host.Scene.FindComponents<Game.Battle>().FirstOrDefault(b => !b.over)) is not null, "the battle");
        return battle!;
    }

    /// <summary>Ends the battle: its followers fall, and the dialog leads back to the field.</summary>
    private void Lose(Game.Battle battle)
    {
        _game.Run.Host.RunFrames(30);
        foreach (var re in battle.REALL)
            re.Damage(1e9f, 0);
        // Needs both the end of the fight and a dialog text, because ConfirmOk is what leads back
        // to the field.
        _game.Run.StepUntil(() => M.ConfirmText is { Length: > 0 } && battle.over, "the end of the fight", 60);
        _game.Run.Host.RunFrames(40);
        M.ConfirmOk?.Invoke();
        _game.Run.StepUntil(() => M.player_state == 0 && !M.isbattle, "the field", 30);
    }

    [Fact]
    public void A_daily_boss_a_world_boss_and_a_daily_challenge_are_fought_and_counted_on_both_ends()
    {
        var board = Open<GameEvetUI>("HuoDongBTN");
        // The first event that is not a world boss is the daily one; the world-boss steps below
        // use the opposite test.
        board.EventListTra!.Children.Select(c => c.GetComponent<BossEvent>()).OfType<BossEvent>()
            .First(b => !BossEvent.IsWorldBoss(b.IA)).BTN!.Press();
        board.BD!.BossBTNList[0].Press();
        Lose(Battle());
        Assert.Equal(1, M.playerData.GD.Daily[Records.DailyBossTries]);
        _game.Run.StepUntil(() => Stored.Daily[Records.DailyBossTries] == 1, "the stored daily-boss count");

        board = Open<GameEvetUI>("HuoDongBTN");
        board.EventListTra!.Children.Select(c => c.GetComponent<BossEvent>()).OfType<BossEvent>()
            .First(b => BossEvent.IsWorldBoss(b.IA)).BTN!.Press();
        WorldBossUI? ui = null;
        _game.Run.StepUntil(() => (ui = M.LoadCanvasTra!.Children.Select(c => c.GetComponent<WorldBossUI>()).OfType<WorldBossUI>().FirstOrDefault()) is not null, "the world-boss screen");
        ui!.ToBattle();
        var fight = Battle();
        Assert.True(fight.worldboss);
        _game.Run.Host.RunFrames(30);
        // Takes a known 4321 from the boss before the followers fall. They may have dealt damage
        // of their own in the 30 frames, so the result is checked as at least 4321.
        fight.EEALL[0].HpNow -= 4321;
        Lose(fight);
        Assert.Equal(1, M.playerData.GD.Daily[Records.WorldBossTries]);
        _game.Run.StepUntil(() => Stored.Daily[Records.WorldBossTries] == 1 && Stored.Wb == M.playerData.GD.Wb, "the stored world-boss fight");

        Assert.True(M.playerData.GD.Wb >= 4321);

        board = Open<GameEvetUI>("HuoDongBTN");
        board.EventListTra!.Children.Select(c => c.GetComponent<BossEvent>()).OfType<BossEvent>()
            .First(b => BossEvent.IsWorldBoss(b.IA)).BTN!.Press();
        // The earlier world-boss screen may still be present, so only a live one is accepted here.
        _game.Run.StepUntil(() => (ui = M.LoadCanvasTra!.Children.Select(c => c.GetComponent<WorldBossUI>()).OfType<WorldBossUI>().FirstOrDefault(w => EventsLive(w))) is not null, "the world-boss screen");
        // One of the three tries was used by the fight above, which leaves 2/3.
        Assert.Equal("战斗\n<size=22>剩余次数：2/3</size>", ui!.Battletc!.Value);
        ui.ChangeRank(true);
        _game.Run.StepUntil(() => M.netjg != 4, "the ranking");
        _game.Run.Host.RunFrames(2);
        var gd = M.playerData.GD;
        // Only the end of the row is compared, with id and damage, so the name before the # may be
        // anything.
        Assert.Contains(ui.PlayerListTra!.Children, l => l.GetComponent<PlayerUI>()!.PlayerName!.Value.EndsWith("#" + gd.PlayerID + "　伤害：" + gd.Wb, StringComparison.Ordinal));
        ui.Back();

        var challenges = Open<RiChangUI>("RiChangBTN");
        // Choice 2 is expected to give a battle of level 30, and to be remembered in the config as
        // the list [2] checked at the end.
        challenges.NDList[0].Value = 2;
        challenges.BtnList[0].Press();
        var won = Battle();
        Assert.Equal(30, won.BattleLv);
        _game.Run.Host.RunFrames(30);
        // Killing the enemies makes this a win, and the challenge count is expected to rise to 1
        // after it.
        foreach (var ee in won.EEALL)
            ee.Die();
        _game.Run.StepUntil(() => M.playerData.GD.Daily[Records.FirstDailyChallenge] == 1, "the counted win", 60);
        _game.Run.StepUntil(() => Stored.Daily[Records.FirstDailyChallenge] == 1, "the stored challenge count");
        Assert.Equal([2], M.Config.RiChang);
    }
}
