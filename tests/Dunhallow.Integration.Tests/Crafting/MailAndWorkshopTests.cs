/*
 * Drives the mailbox and workshop screens of a running game and checks that the client's record
 * and the server's stored record change alike. The constructor starts a server and a GameRun for
 * each test, and the helpers press the same buttons a player would. Tests prepare data through
 * ChangeRecord, act on a screen, step until the reply shows in the client's state, and then
 * compare with Stored. Entries of OtherData are addressed by bare index, so the expected numbers
 * depend on those positions.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Integration.Tests.Startup;
using Dunhallow.Proto.Rules;
using Dunhallow.Server;
using Dunhallow.Server.Handlers;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Crafting;

/// <summary>The running game over the content pack against the local server: the mailbox and the workshop.</summary>
[Collection(ClientCollection.Name)]
public sealed class MailAndWorkshopTests : IDisposable
{
    private readonly string _data = HeadlessClient.TempDir("mail-client");
    private readonly GameServer _server;
    private readonly GameRun _run;
    private readonly Manage _m;

    public MailAndWorkshopTests()
    {
        _server = new GameServer(new ServerOptions
        {
            Port = 0,
            DataDir = HeadlessClient.TempDir("mail-server"),
            ContentDir = GameRun.ContentRoot(),
            TickInterval = TimeSpan.Zero,
        });
        // Port 0 lets the system choose, so the server has to be started before its Port is passed
        // to the game.
        _server.Start();
        _run = new GameRun(_data, _server.Port);
        _m = _run.StartGame();
    }

    public void Dispose()
    {
        // The game goes first, so that its data folder is no longer in use when StopAndClean stops
        // the server and deletes the folders.
        _run.Dispose();
        HeadlessClient.StopAndClean(_server, _data);
    }

    /// <summary>
    /// Single throws unless exactly one session exists, so this works only while the game is logged
    /// in.
    /// </summary>
    private PlayerSession Session => _server.Sessions.Single();

    /// <summary>
    /// Reads the store anew on each access, so a comparison sees what the server holds at that
    /// moment.
    /// </summary>
    private PlayerData Stored => _server.Store.Read(Session.AccountKey!)!;

    /// <summary>
    /// Takes the last match, the screen opened most recently, and skips those already closing. It
    /// returns null when there is none, so it can be polled in StepUntil.
    /// </summary>
    private T? Screen<T>() where T : Component =>
        _m.LoadCanvasTra!.Children.Where(c => !c.IsDestroying).Select(c => c.GetComponent<T>()).LastOrDefault(s => s is not null);

    /// <summary>
    /// The mailbox is reached through the settings screen, which stays open underneath; closing
    /// everything therefore takes two steps back.
    /// </summary>
    private EmailUI OpenMailbox()
    {
        _m.OpenMoreBTN();
        _m.MoreBTNObj!.Find("SetBTN")!.GetComponent<Button>()!.Press();
        _run.StepUntil(() => Screen<SetUI>() is not null, "the settings");
        Screen<SetUI>()!.OpenEmail_BTN();
        _run.StepUntil(() => Screen<EmailUI>() is not null, "the mailbox");
        return Screen<EmailUI>()!;
    }

    /// <summary>Opens mail <paramref name="n"/> by its row and presses its claim; returns the tip shown for the reply.</summary>
    private string Claim(EmailUI mailbox, int n)
    {
        mailbox.EmailListTra!.Children.Where(c => !c.IsDestroying).ElementAt(n).GetComponent<Button>()!.Press();
        Assert.True(mailbox.SeUI!.SceneObject.ActiveSelf);
        // Cleared first, so that any tip seen afterwards belongs to this claim, even if its text
        // equals the previous one.
        _m.LastTip = null;
        mailbox.SeUI.BTN!.Press();
        _run.StepUntil(() => _m.LastTip is not null, "the claim's reply");
        return _m.LastTip!;
    }

    /// <summary>
    /// The list grows by 120 for each mail on top of a fixed 40, so three mails give 400 and two
    /// give 280.
    /// </summary>
    private static float ListHeight(EmailUI mailbox) => mailbox.EmailListTra!.GetComponent<RectTransform>()!.SizeDelta.Y;

    [Fact]
    public void TheWelcomeMailIsClaimedIntoTheBagOnBothSidesAndRefusalsGrantNothing()
    {
        // Two more mails: one whose follower does not exist (the server fails it), one with a rune.
        _server.ChangeRecord(Session, r =>
        {
            r.PEd.Add(new PlayerEmailData { Email = new EmailData { Nme = "坏", Items = { new EmailItem { Type = 2, Id = 99, Lv = 1, Ids = { 1 } } } } });
            r.PEd.Add(new PlayerEmailData { Email = new EmailData { Nme = "符文", Items = { new EmailItem { Type = 1, Id = 2, Lv = 3, Ids = { 1 } } } } });
        });
        var mailbox = OpenMailbox();
        Assert.Equal(1, _m.player_state);
        Assert.Equal(3 * 120 + 40, ListHeight(mailbox));
        Assert.Equal(MailHandlers.WelcomeTitle, mailbox.EDL.Emails[0].Nme);

        // Read before the claim, because the check below is on the gain of 2000 and not on a
        // total.
        int gold = _m.playerData.GD.OtherData[0].Vl[0];
        Assert.DoesNotContain(_m.SoloRoleList, r => r.ID == 4);
        Assert.Equal("邮件领取成功", Claim(mailbox, 0));
        Assert.Equal(2 * 120 + 40, ListHeight(mailbox));
        var gd = _m.playerData.GD;
        Assert.Equal(gold + 2000, gd.OtherData[0].Vl[0]);
        Assert.Equal((20, 6, 8), (gd.OtherData[0].Vl[3], gd.OtherData[0].Vl[21], gd.OtherData[0].Vl[6]));
        // The follower's first star brings it into the roster.
        Assert.Equal(1, _m.playerData.RL.Rl[4].Base[1]);
        Assert.Contains(_m.SoloRoleList, r => r.ID == 4);
        // Protobuf messages compare by value, so these checks cover each field of the two records.
        Assert.Equal(Stored.EL, _m.playerData.EL);
        Assert.Equal(Stored.GD.OtherData, gd.OtherData);
        Assert.Equal(Stored.RL, _m.playerData.RL);

        // The welcome mail is gone, so row 0 is now the mail with the unknown follower. The
        // refusal leaves it in the list, and the rune mail stays at row 1.
        Assert.Equal("领取失败", Claim(mailbox, 0));
        Assert.Equal(2, mailbox.EDL.Emails.Count);
        Assert.False(mailbox.SeUI!.SceneObject.ActiveSelf);

        Assert.Equal("邮件领取成功", Claim(mailbox, 1));
        // The rune mail's Id 2 is the index that grows and its Lv 3 the amount, on the client and
        // in the store.
        Assert.Equal((3, 3), (gd.OtherData[1].Vl[2], Stored.GD.OtherData[1].Vl[2]));

        // The server's mailbox no longer holds what the screen shows.
        _server.ChangeRecord(Session, r => r.PEd.Clear());
        Assert.Equal("邮件缺失", Claim(mailbox, 0));
        Assert.Single(mailbox.EDL.Emails);

        // The mailbox opened over the settings screen, which keeps the lock until it closes too.
        mailbox.Back();
        _run.Host.RunFrames(1);
        Assert.Equal(1, _m.player_state);
        Screen<SetUI>()!.Back_BTN();
        _run.Host.RunFrames(1);
        Assert.Equal(0, _m.player_state);
    }

    [Fact]
    public void ABlueprintIsForgedThroughTheMinigameIntoTheBagOnBothSides()
    {
        // The welcome mail supplies the blueprint and the materials: 20 at index 3 and 6 at index
        // 21.
        Claim(OpenMailbox(), 0);
        Screen<EmailUI>()!.Back();
        _run.Host.RunFrames(1);

        // Inactive objects are searched too, and the door is known by its parent's name.
        var door = _m.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<FieldEvent>(true)).First(e => e.SceneObject.Parent?.Name == "Work");
        door.FindEvent();
        _run.StepUntil(() => Screen<WorkUI>() is not null, "the workshop");
        var work = Screen<WorkUI>()!;
        _run.Host.RunFrames(1);

        // With nothing chosen yet, the call only shows the tip asking for a piece.
        work.ForgingBegin();
        Assert.Equal(WorkUI.ChooseEquipText, _m.LastTip);
        PressCell(work, work.ChoseWork, 0);
        Assert.Equal("消耗：铁锭x5　木炭x2　", work.XHStr!.Value);
        PressCell(work, work.ChoseMaster, 0);
        Assert.Equal((0, 0), (work.IA.Vl[0], work.IA.Vl[1]));

        int bag = _m.playerData.EL.EL.Count;
        // Forging takes 5 and 2 of these, matching the cost text above, so 20 and 6 become 15 and
        // 4.
        var (three, twentyOne) = (_m.playerData.GD.OtherData[0].Vl[3], _m.playerData.GD.OtherData[0].Vl[21]);
        work.ForgingBegin();
        var game = work.Game!;
        var skill = _m.MasterList[0].Skills[0];
        // The condition acts as well as tests: it presses the skill on each poll until the
        // minigame ends.
        _run.StepUntil(() =>
        {
            work.MasterSkillBTN(skill);
            return game.over;
        }, "the end of the minigame", 60);
        _run.StepUntil(() => _m.netjg != 4 && _m.playerData.EL.EL.Count == bag + 1, "the crafted piece");

        var piece = _m.playerData.EL.EL[^1];
        Assert.Equal((0, 1, 1), (piece.Id, piece.Seed, piece.Lv));
        Assert.True(piece.Bl > 0);
        Assert.Equal(Stored.EL, _m.playerData.EL);
        Assert.Equal((three - 5, twentyOne - 2), (_m.playerData.GD.OtherData[0].Vl[3], _m.playerData.GD.OtherData[0].Vl[21]));
        Assert.Equal(Stored.GD.OtherData[0], _m.playerData.GD.OtherData[0]);

        // A new game makes a new piece: the one in the bag stays as it is.
        _m.ConfirmObj!.GetChild(1).GetComponent<Button>()!.Press();
        // piece is the object in the bag itself, so only a copy can reveal a later change to it.
        var kept = piece.Clone();
        work.ForgingBegin();
        _run.Host.RunFrames(300);
        Assert.NotSame(piece, work.Game!.DZE);
        Assert.Equal(kept, piece);
    }

    [Fact]
    public void AnArtisanAndTheWorkshopRiseOnBothSidesForTheSameCosts()
    {
        void Give(PlayerData r)
        {
            (r.GD.OtherData[0].Vl[4], r.GD.OtherData[0].Vl[2], r.GD.OtherData[0].Vl[3]) = (7000, 130, 130);
        }
        // The same amounts go into both records; otherwise the comparisons with Stored would fail
        // whatever the level-up did.
        _server.ChangeRecord(Session, Give);
        Give(_m.playerData);
        // Set by hand because the screen is opened directly here and not through the door.
        _m.player_state = 1;
        _m.OpenJM(Manage.LoadCastworkPrefix + "WorkUI.castwork");
        _run.StepUntil(() => Screen<WorkUI>() is not null, "the workshop");
        var work = Screen<WorkUI>()!;
        _run.Host.RunFrames(1);

        work.OpenLevelUp();
        Assert.False(work.ChoseMasterBTN!.SceneObject.ActiveSelf);
        work.MasterListTra!.GetChild(0).GetChild(0).GetComponent<Button>()!.Press();
        Assert.Equal(["6300", "115", "115"], work.XiaoHaoTxt.Select(t => t.Value));
        work.ChoseMasterBTN.Press();
        _run.StepUntil(() => _m.playerData.GD.OtherData[8].Vl[0] == 2, "the artisan level-up");
        // The shown costs come off exactly: 7000 - 6300 = 700 and 130 - 115 = 15.
        Assert.Equal((700, 15, 15), (_m.playerData.GD.OtherData[0].Vl[4], _m.playerData.GD.OtherData[0].Vl[2], _m.playerData.GD.OtherData[0].Vl[3]));
        Assert.Equal(Stored.GD.OtherData[0], _m.playerData.GD.OtherData[0]);
        Assert.Equal(Stored.GD.OtherData[8], _m.playerData.GD.OtherData[8]);
        Assert.Equal($"<color=red>{ArtisanCosts.Item4(2)}</color>", work.XiaoHaoTxt[0].Value);

        _m.LastTip = null;
        // With 700 left the next level is too dear, so the press gives only the tip.
        work.ChoseMasterBTN.Press();
        Assert.Equal(WorkUI.ShortTip, _m.LastTip);

        work.LevelUp(0);
        _run.StepUntil(() => _m.netjg != 4 && _m.playerData.GD.OtherData[4].Vl[1] == 2, "the workshop level-up");
        Assert.Equal(2, Stored.GD.OtherData[4].Vl[1]);
    }

    /// <summary>
    /// Opens the chooser, lets fill build its cells, presses the button in live cell n, counted
    /// from zero, and closes the chooser again. The last frame lets removed cells go before the
    /// next call.
    /// </summary>
    private void PressCell(WorkUI work, Action fill, int n)
    {
        work.OpenMuJU();
        fill();
        var cell = work.MakeTra!.Children.Where(c => !c.IsDestroying).ElementAt(n);
        cell.GetChild(0).GetComponent<Button>()!.Press();
        work.ChildBack_BTN(work.CGs[0]);
        _run.Host.RunFrames(1);
    }
}
