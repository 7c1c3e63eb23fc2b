/*
 * Drives a headless client against a local server through adding, opening and claiming gifts, then
 * compares the client's list, its three buttons and the stored record. StartAsync prepares the
 * client, the scripted video SDK and the summary template. From there a test taps a slot with
 * OpenGift, claims with Press and waits with Settle. The client moves only while its frames are
 * stepped, so a request has to be followed by such a wait before its result is checked.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Game.Platform;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Server;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Gifts;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// Manage.Instance is static.
/// </summary>
[Collection(ClientCollection.Name)]
public sealed class GiftClaimTests
{
    /// <summary>
    /// Each ref is a path below the root, so "Panel/MsStr" reaches a nested child while "List" is a
    /// direct one. BTN's first child has to carry the Text, because the free-claim check reads its
    /// caption through GetChild(0).
    /// </summary>
    private const string SummaryJson = """
        {
          "root": {
            "name": "RevSpoilsUI",
            "components": [ { "type": "SpoilsUI", "fields": {
              "BTN": { "ref": "BTN" }, "BTN2": { "ref": "BTN2" }, "SpoilsItemListTra": { "ref": "List" },
              "MS": { "ref": "MS" }, "MsStr": { "ref": "Panel/MsStr" } } } ],
            "children": [
              {
                "name": "BTN",
                "components": [ { "type": "Button", "fields": {} } ],
                "children": [ { "name": "T", "components": [ { "type": "Text", "fields": { "Value": "观看广告领取" } } ] } ]
              },
              { "name": "BTN2", "components": [ { "type": "Button", "fields": {} } ] },
              { "name": "List" },
              { "name": "MS", "components": [ { "type": "Text", "fields": {} } ] },
              { "name": "Panel", "children": [ { "name": "MsStr", "components": [ { "type": "Text", "fields": {} } ] } ] }
            ]
          }
        }
        """;

    /// <summary>
    /// Builds a new message on each read. StartAsync registers it as the answer to the request with
    /// type 5 and ID 1.
    /// </summary>
    private static Put TaskAccepted => new() { Type = 5, ID = 0, Content = new OnlinChane { Zt = 0 }.ToByteString() };

    /// <summary>A started client with three gift buttons, a scripted video SDK and the reward summary template.</summary>
    private static async Task<(HeadlessClient Client, ScriptedAdSdk Sdk, PlayerSession Session)> StartAsync(GameServer server)
    {
        var client = new HeadlessClient(server.Port);
        var sdk = new ScriptedAdSdk();
        var m = client.M;
        m.AdSdk = sdk;
        m.LoadCanvasTra = client.Scene.CreateObject("LoadCanvas");
        m.GiftList = [.. Enumerable.Range(0, 3).Select(i => client.Scene.CreateObject("Gift" + i))];
        // Registered before BeginStart, so the answer is already in place when start-up sends its
        // requests.
        server.ScriptReply(5, 1, TaskAccepted);
        // The wait is created before the login can happen but awaited only after StepUntil.
        // Awaiting it here would block, since nothing would be stepping the client.
        var login = server.WaitForLoginAsync(TestContext.Current.CancellationToken);
        m.BeginStart("tap-g", "kid-g", "mac-g", false);
        client.StepUntil(() => m.begin, "start-up");
        await login;
        Quiesce(client);
        // The loader callback throws with the key it was asked for, so a template that refers to
        // another asset fails at once.
        m.CommonPreList["RevSpoilsUI"] = LayoutTemplate.Parse("RevSpoilsUI", SummaryJson, (k, _) => throw new InvalidOperationException(k));
        return (client, sdk, server.Sessions.Single());
    }

    /// <summary>
    /// Lets every reply to the start-up's requests arrive: the server answers in order, so once the reply to
    /// a video-count probe is in, nothing older can still end a later wait.
    /// </summary>
    private static void Quiesce(HeadlessClient client)
    {
        // Kept so the wait can compare by reference. An earlier reply that also has type 6 and ID
        // 2 would otherwise end it too soon. The probe goes out with ID 6 and its answer comes
        // back with ID 2.
        var before = client.M.ServerPut;
        client.M.GetNet(new Put { Type = 6, ID = 6 });
        client.StepUntil(() => client.M.ServerPut is { Type: 6, ID: 2 } p && !ReferenceEquals(p, before), "start-up replies");
        client.Scene.StepFrames(2);
    }

    /// <summary>Steps until the reply has come and the waiting request has run its outcome.</summary>
    private static void Settle(HeadlessClient client)
    {
        // netjg is 4 while a request is waiting for its reply. Call this only after sending one,
        // since with nothing pending the condition holds immediately.
        client.StepUntil(() => client.M.netjg != 4, "reply");
        client.Scene.StepFrames(2);
    }

    /// <summary>
    /// Taps a slot and returns the summary it opens. It needs a slot whose open the server accepts,
    /// otherwise the wait times out.
    /// </summary>
    private static SpoilsUI OpenGift(HeadlessClient client, int slot)
    {
        // A summary from an earlier gift may still be on the canvas, so the wait is for a
        // different one, not just for any.
        var before = Summary(client);
        client.M.GiftBTN(slot);
        client.StepUntil(() => Summary(client) is { } s && s != before, "gift summary");
        return Summary(client)!;
    }

    /// <summary>
    /// Skips children that are being destroyed or have no SpoilsUI and takes the last one left, or
    /// null if there is none.
    /// </summary>
    private static SpoilsUI? Summary(HeadlessClient client) =>
        client.M.LoadCanvasTra!.Children.Where(c => !c.IsDestroying).Select(c => c.GetComponent<SpoilsUI>()).LastOrDefault(s => s is not null);

    private static SceneObject ButtonOf(SpoilsUI summary) => summary.BTN!.SceneObject;

    private static void Press(SpoilsUI summary) => summary.BTN!.Press();

    /// <summary>
    /// One flag for each button in slot order. ActiveSelf is the button's own switch and does not
    /// reflect its parents.
    /// </summary>
    private static bool[] Buttons(HeadlessClient client) => [.. client.M.GiftList!.Select(b => b.ActiveSelf)];

    /// <summary>
    /// Follows one player through four gifts: a video closed early, a watched claim of slot 0, the
    /// video count on both sides of ten, and a free claim of slot 2. Each stage builds on the list
    /// and the count left by the one before.
    /// </summary>
    [Fact]
    public async Task FourGiftsShowThreeButtonsAndAClaimNeedsAWatchedVideoUnlessTheServerNamesItSuc()
    {
        await using var server = HeadlessClient.StartServer();
        var (client, sdk, session) = await StartAsync(server);
        using var _ = client;
        using var awake = new ManualResetEventSlim();
        var m = client.M;
        // The keep-alive threads sleep until the test ends instead of ten real seconds.
        m.RevConfig!.Sleep = span => awake.Wait(span);
        Assert.Equal([false, false, false], Buttons(client));

        // AddGift(3) is accepted with this value in the record, while the other test leaves it
        // alone and is refused.
        server.ChangeRecord(session, r => r.GD.Taskl[0] = 32);
        // The kinds are out of numeric order, so the list checked below shows the order of adding.
        // The fourth entry has no button.
        foreach (int kind in new[] { 2, 0, 1, 3 })
        {
            m.AddGift(kind);
            Settle(client);
        }
        Assert.Equal([2, 0, 1, 3], m.playerData.GD.GiftList);
        Assert.Equal([true, true, true], Buttons(client));

        // A video closed early claims nothing.
        var summary = OpenGift(client, 0);
        Press(summary);
        Assert.True(m.RevConfig!.gg);
        sdk.Last!.Close();
        // No reply is due that Settle could wait for, so a few frames give a wrongly sent claim
        // the chance to show.
        client.Scene.StepFrames(5);
        Assert.Equal(4, m.playerData.GD.GiftList.Count);

        // Watched to the end: the claim goes through, the slots shift down, the server counts the video.
        Press(summary);
        // The claim starts when the video finishes, before it is closed. The button is hidden at
        // once and is back after the reply and Close.
        sdk.Last!.Finish(true);
        Assert.False(ButtonOf(summary).ActiveSelf);
        Settle(client);
        sdk.Last.Close();
        Assert.True(ButtonOf(summary).ActiveSelf);
        // Slot 0 held kind 2, which pays 2000 into value 0 and 50 into value 5. Removing it turns
        // [2, 0, 1, 3] into [0, 1, 3].
        Assert.Equal((2000, 50), (m.playerData.GD.OtherData[0].Vl[0], m.playerData.GD.OtherData[0].Vl[5]));
        Assert.Equal([0, 1, 3], m.playerData.GD.GiftList);
        Assert.Equal(1, m.playerData.GD.Rev);
        // Read from the server's store, so the claim is shown to be kept there and not only
        // applied on the client.
        var stored = server.Store.Read(session.AccountKey!)!.GD;
        Assert.Equal([0, 1, 3], stored.GiftList);
        Assert.Equal((1, 2000, 50), (stored.Rev, stored.OtherData[0].Vl[0], stored.OtherData[0].Vl[5]));

        // Below ten videos the count asks for a video first; from ten on it runs the action at once and a
        // gift comes without a video.
        int paid = 0;
        m.GetRevNumberAndNewRev(() => paid++);
        Settle(client);
        // With a count of 1 the reply alone does not run the action, so paid stays 0 until the
        // video has been finished and closed.
        Assert.Equal((0, 1), (paid, m.playerData.GD.Rev));
        sdk.Last!.Finish(true);
        sdk.Last.Close();
        Assert.Equal(1, paid);

        server.ChangeRecord(session, r => r.GD.Rev = 10);
        // The total is taken before the free stages, so the later comparison shows that neither of
        // them played a video.
        int videos = sdk.Videos.Sum(v => v.Shows);
        m.GetRevNumberAndNewRev(() => paid++);
        Settle(client);
        // paid goes from 1 to 2 with no video, and the client now holds the 10 that was set only
        // on the server.
        Assert.Equal((2, 10), (paid, m.playerData.GD.Rev));

        // Slot 2 of [0, 1, 3] holds kind 3. Claiming it leaves [0, 1], so the third button goes
        // dark.
        summary = OpenGift(client, 2);
        Assert.Equal(Manage.GiftFreeCaption, ButtonOf(summary).GetChild(0).GetComponent<Text>()!.Value);
        Press(summary);
        Settle(client);
        Assert.Equal(videos, sdk.Videos.Sum(v => v.Shows));
        Assert.Equal([0, 1], m.playerData.GD.GiftList);
        Assert.Equal([true, true, false], Buttons(client));
        Assert.Equal([0, 1], server.Store.Read(session.AccountKey!)!.GD.GiftList);
        Assert.False(m.RevConfig.gg);
        // Wakes the sleeping keep-alive thread. gg is already false, so the thread can end, and
        // Join limits the wait to ten seconds.
        awake.Set();
        Assert.True(m.RevConfig.GGThread!.Join(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// Makes client and server disagree on purpose, since a refusal has to leave the client's list
    /// as it was.
    /// </summary>
    [Fact]
    public async Task ARefusedOpenOrClaimLeavesTheSlotAndTheSummaryUsableAndABusyTapOnlyTells()
    {
        await using var server = HeadlessClient.StartServer();
        var (client, _, session) = await StartAsync(server);
        using var _ = client;
        var m = client.M;

        m.AddGift(3);
        Settle(client);
        Assert.Equal(Manage.ReplyFailTip, m.LastTip);
        Assert.Empty(m.playerData.GD.GiftList);

        // The client holds a slot the server no longer has: the open is refused.
        m.playerData.GD.GiftList.Add(1);
        // Set by hand to look like a pending request, so the tap only gives the busy tip. It must
        // go back to 0 before the real tap.
        m.netjg = 4;
        m.GiftBTN(0);
        Assert.Equal(Manage.GiftBusyTip, m.LastTip);
        m.netjg = 0;
        m.GiftBTN(0);
        Settle(client);
        Assert.Equal(Manage.ReplyFailTip, m.LastTip);
        Assert.Null(Summary(client));

        // Opened, then gone on the server before the claim: the claim is refused, the button comes back.
        server.ChangeRecord(session, r =>
        {
            // Gives the server the same gift the client holds, so the open succeeds. A count of 10
            // lets the claim go out without a video.
            r.GD.GiftList.Add(1);
            r.GD.Rev = 10;
        });
        var summary = OpenGift(client, 0);
        server.ChangeRecord(session, r => r.GD.GiftList.Clear());
        // The tip still holds ReplyFailTip from the refused open, so without this reset the check
        // below would pass on the old value.
        m.LastTip = null;
        Press(summary);
        Assert.False(ButtonOf(summary).ActiveSelf);
        Settle(client);
        Assert.Equal(Manage.ReplyFailTip, m.LastTip);
        Assert.True(ButtonOf(summary).ActiveSelf);
        // The server's list is empty by now, yet the refused claim has not removed the client's
        // entry.
        Assert.Equal([1], m.playerData.GD.GiftList);
    }
}
