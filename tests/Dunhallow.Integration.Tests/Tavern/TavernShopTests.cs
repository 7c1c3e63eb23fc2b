/*
 * Drives a headless client against a server started inside the test and checks that banquets,
 * recruiting and shop purchases leave the client's record and the stored server record in
 * agreement. Each test begins with StartAsync, which logs in and loads what the screens need, and
 * then uses Both and Unrecruit to put the two records into a known state. It presses the screens'
 * own buttons, runs frames until the reply has been handled, and compares m.playerData with
 * Stored. Changing the server's record alone makes it refuse a request that the client believes it
 * can pay.
 */
using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Proto;
using Dunhallow.Server;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Tavern;

/// <summary>The tavern and the shop of the content pack against the local server over loopback.</summary>
[Collection(ClientCollection.Name)]
public sealed class TavernShopTests
{
    /// <summary>
    /// CallerFilePath is filled in at compile time with the path of this source file, so the three
    /// steps up lead from the Tavern folder to the directory that holds both tests and content,
    /// whatever the working directory is.
    /// </summary>
    private static string ContentRoot([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "..", "content");

    /// <summary>
    /// Builds a new message on each access, so no two uses share an instance.
    /// </summary>
    private static Put TaskAccepted => new() { Type = 5, ID = 0, Content = new OnlinChane { Zt = 0 }.ToByteString() };

    /// <summary>A logged-in client over the content pack, with the cells the two screens use and a load canvas.</summary>
    private static async Task<(HeadlessClient Client, PlayerSession Session)> StartAsync(GameServer server)
    {
        // The port comes from the running server, so the server has to be started before this
        // method is called.
        var client = new HeadlessClient(server.Port, new ContentAssetStore(ContentRoot()));
        var m = client.M;
        m.LoadCanvasTra = client.Scene.CreateObject("LoadCanvas");
        server.ScriptReply(5, 1, TaskAccepted);
        // The wait is created before the client starts and awaited only after the frames have run;
        // awaiting it here would block the stepping that lets the client log in.
        var login = server.WaitForLoginAsync(TestContext.Current.CancellationToken);
        m.BeginStart("tap-t", "kid-t", "mac-t", false);
        client.StepUntil(() => m.begin, "start-up");
        await login;
        // Remembers the message held before the request. The wait below needs a different
        // instance, so an earlier 6/2 message cannot be mistaken for the answer to this one.
        var before = m.ServerPut;
        m.GetNet(new Put { Type = 6, ID = 6 });
        client.StepUntil(() => m.ServerPut is { Type: 6, ID: 2 } p && !ReferenceEquals(p, before), "start-up replies");
        // The screens look these layouts up by name in CommonPreList, so they are put there before
        // either screen is opened.
        foreach (var name in new[] { "选菜", "商品", "Line_BTN" })
        {
            var load = client.Scene.Assets.Load<LayoutTemplate>(Manage.LoadCastworkPrefix + "Common/" + name + ".castwork");
            client.StepUntil(() => load.IsDone, name);
            m.CommonPreList[name] = load.Result!;
        }
        return (client, server.Sessions.Single());
    }

    /// <summary>Changes the record alike on the server and in the client's copy.</summary>
    private static void Both(GameServer server, PlayerSession session, HeadlessClient client, Action<PlayerData> change)
    {
        // The delegate runs twice, once per record, so it should set fixed values and not depend
        // on state that it changes outside the record.
        server.ChangeRecord(session, change);
        change(client.M.playerData);
    }

    /// <summary>Takes followers out of the roster on both sides, as if they had never been recruited.</summary>
    private static void Unrecruit(GameServer server, PlayerSession session, HeadlessClient client, params int[] ids)
    {
        // Base[1] holds the stars, and zero means not recruited. SoloRoleList is a separate
        // client-side list that does not follow from the record, so it is trimmed by hand below.
        Both(server, session, client, r =>
        {
            foreach (int id in ids)
                r.RL.Rl[id].Base[1] = 0;
        });
        client.M.SoloRoleList.RemoveAll(f => ids.Contains(f.ID));
    }

    private static void Settle(HeadlessClient client)
    {
        // Frames run until netjg has left 4, and two more follow before the caller asserts.
        client.StepUntil(() => client.M.netjg != 4, "reply");
        client.Scene.StepFrames(2);
    }

    /// <summary>
    /// Objects being destroyed can still be listed among the children, so they are filtered out
    /// first. Single throws when no such screen is open or when two are, which is why callers wait
    /// for a child before asking.
    /// </summary>
    private static T Screen<T>(HeadlessClient client) where T : class =>
        client.M.LoadCanvasTra!.Children.Where(c => !c.IsDestroying).Select(c => c.GetComponent<T>()).OfType<T>().Single();

    /// <summary>
    /// Reads the record back from the store by account key, so assertions see what the server has
    /// saved and not the client's copy.
    /// </summary>
    private static PlayerData Stored(GameServer server, PlayerSession session) => server.Store.Read(session.AccountKey!)!;

    [Fact]
    public async Task ABanquetBringsItsGuestsAndRecruitsGiveEssenceAtTenStarsOrAFirstStarIntoTheRoster()
    {
        await using var server = HeadlessClient.StartServer();
        var (client, session) = await StartAsync(server);
        using var _ = client;
        var m = client.M;
        // Meals 0, 1 and 5 (the last invites follower 1, here at ten stars).
        void Ingredients(PlayerData r)
        {
            // These are exactly the amounts that meals 0, 1 and 5 use up together, which is why
            // Banquet can expect each of the five counters to be zero afterwards.
            var items = r.GD.OtherData[0].Vl;
            (items[15], items[10], items[14], items[7], items[11]) = (2, 2, 1, 3, 1);
        }
        // Leaves followers 2 and 3 without stars, so that a later guest can be a newcomer.
        Unrecruit(server, session, client, 2, 3);
        Both(server, session, client, r =>
        {
            Ingredients(r);
            r.RL.Rl[1].Base[1] = Recruit.MaxStars;
        });

        m.OpenJM(Manage.LoadCastworkPrefix + "PubUI.castwork");
        client.StepUntil(() => client.M.LoadCanvasTra!.ChildCount > 0 && Screen<Pub>(client).data.Count > 0, "tavern");
        var pub = Screen<Pub>(client);
        pub.lsmeal = [0, 1, 5];
        // Two calls in a row must still leave one child in the ingredient list, so a repeated call
        // may not pile up cells.
        pub.ChoseMealArea();
        pub.ChoseMealArea();
        Assert.Equal(1, pub.SceneObject.Find("食材选择/Chose/区域/ItemChose/ItemMask/ItemList")!.ChildCount);

        int[] Banquet()
        {
            // Cleared first, so that the wait below ends on the new question and not on a delegate
            // left from an earlier one.
            m.ConfirmOk = null;
            pub.BanQuet_BTN();
            client.StepUntil(() => m.ConfirmOk is not null, "banquet question");
            // Copied to an array because recruiting empties PubRl, while the caller still needs
            // the guests afterwards.
            var guests = m.playerData.GD.PubRl.Vl.ToArray();
            Assert.Equal(guests, Stored(server, session).GD.PubRl.Vl);
            Assert.Equal(3, guests.Length);
            // Follower 1 comes first because meal 5 is among the chosen meals.
            Assert.Equal(1, guests[0]);
            Assert.All(new[] { 15, 10, 14, 7, 11 }, i =>
                Assert.Equal((0, 0), (m.playerData.GD.OtherData[0].Vl[i], Stored(server, session).GD.OtherData[0].Vl[i])));
            m.ConfirmOk!();
            return guests;
        }

        void RecruitCard(int card)
        {
            pub.ZhaoMu_BTN(card);
            // Called with no frame in between, so it relies on ZhaoMu_BTN having set the question
            // before it returns.
            m.ConfirmOk!();
            Settle(client);
        }

        Banquet();
        // Card 0 is follower 1, who already has the maximum: the stars stay as they are, one
        // essence is added instead, and the remaining guests leave too.
        RecruitCard(0);
        var stored = Stored(server, session);
        foreach (var r in new[] { m.playerData, stored })
        {
            Assert.Equal(Recruit.MaxStars, r.RL.Rl[1].Base[1]);
            Assert.Equal(1, r.GD.OtherData[0].Vl[Records.AwakeningEssence]);
            Assert.Empty(r.GD.PubRl.Vl);
        }
        Assert.Equal("这里的人早已经走了", Tip(() => pub.ZhaoMu_BTN(0)));

        // A banquet the server refuses gives the ingredients back and keeps the tavern empty.
        Both(server, session, client, Ingredients);
        // Only the server loses item 15. The client still counts 2, takes the ingredients and
        // sends the request, and the server turns it down.
        server.ChangeRecord(session, r => r.GD.OtherData[0].Vl[15] = 0);
        m.ConfirmOk = null;
        pub.BanQuet_BTN();
        client.StepUntil(() => m.ConfirmOk is not null, "refused banquet's question");
        Assert.Equal(Manage.ReplyFailTip, m.LastTip);
        // Both counters are back at 2 in the client's copy, so the refusal has undone what the
        // client took in advance.
        Assert.Equal((2, 2), (m.playerData.GD.OtherData[0].Vl[15], m.playerData.GD.OtherData[0].Vl[10]));
        Assert.Empty(m.playerData.GD.PubRl.Vl);
        m.ConfirmCancel!();
        // Brings the server level with the client again; without this the next banquet would be
        // refused as well.
        server.ChangeRecord(session, r => r.GD.OtherData[0].Vl[15] = 2);

        var guests = Banquet();
        // Finds a guest without stars. FindIndex gives -1 if there is none, and the next line
        // would then throw, so the test depends on such a guest being present.
        int card = Array.FindIndex(guests, f => Records.Stars(m.playerData.RL.Rl[f]) == 0);
        int newcomer = guests[card];
        Assert.DoesNotContain(m.BaseRoleList[newcomer], m.SoloRoleList);
        RecruitCard(card);
        Assert.Equal((1, 1), (m.playerData.RL.Rl[newcomer].Base[1], Stored(server, session).RL.Rl[newcomer].Base[1]));
        // The roster gains the very object from BaseRoleList, appended at the end, and not a copy
        // of it.
        Assert.Same(m.BaseRoleList[newcomer], m.SoloRoleList[^1]);

        string Tip(Action act)
        {
            act();
            return m.LastTip!;
        }
    }

    [Fact]
    public async Task APurchaseIsTakenOnBothSidesTheTabReachesTheServerAndARefusalLeavesTheShopUsable()
    {
        await using var server = HeadlessClient.StartServer();
        var (client, session) = await StartAsync(server);
        using var _ = client;
        var m = client.M;
        // 3000 gold covers the 2000 of the follower and leaves the 1000 asserted further down.
        Both(server, session, client, r => r.GD.OtherData[0].Vl[0] = 3000);

        m.OpenShopUI(Manage.MainShop);
        client.StepUntil(() => m.LoadCanvasTra!.ChildCount > 0 && Screen<ShopUI>(client).begin, "shop page");
        var shop = Screen<ShopUI>(client);
        // The page opens on tab 0, with one live cell for each of its offers.
        Assert.Equal(shop.ItemList[0].Count, shop.ItemListTra!.Children.Count(c => !c.IsDestroying));

        void Buy(int tab, int index)
        {
            // The order matters: the tab is switched first, then the offer is selected, and only
            // then does the button buy what is selected.
            shop.BTN(tab);
            shop.EnterItem(shop.ItemList[tab][index], index);
            shop.Buy_BTN!.Press();
            Settle(client);
        }

        // A follower (normal tab, offer 3) for 2000 gold joins the roster on both sides.
        var follower = shop.ItemList[0][3];
        Assert.Equal(Proto.Shop.GoodsFollower, follower.Type);
        // Without this the follower might already have stars, and the purchase could not be seen
        // to raise them from 0 to 1.
        Unrecruit(server, session, client, follower.Id);
        Buy(0, 3);
        Assert.Equal("购买成功", m.LastTip);
        Assert.Equal((1000, 1000), (m.playerData.GD.OtherData[0].Vl[0], Stored(server, session).GD.OtherData[0].Vl[0]));
        Assert.Equal(1, Stored(server, session).RL.Rl[follower.Id].Base[1]);
        Assert.Same(m.BaseRoleList[follower.Id], m.SoloRoleList[^1]);

        // Offer 1 of the daily tab is not offer 1 of the normal tab: the server sells what the client bought.
        var daily = shop.ItemList[1][1];
        Buy(1, 1);
        var stored = Stored(server, session).GD;
        // Equality with the offer's amount also relies on the record holding none of this item
        // before the purchase.
        Assert.Equal(daily.V, stored.OtherData[0].Vl[daily.Id]);
        Assert.Equal((1, 1), (m.playerData.GD.Daily[daily.XdId], stored.Daily[daily.XdId]));

        // The server refuses what the client thinks it can pay: the wait ends, nothing changes, the shop closes.
        server.ChangeRecord(session, r => r.GD.OtherData[0].Vl[0] = 0);
        // Read from the client's copy, which still shows the old amount because only the server's
        // gold was set to zero.
        int gold = m.playerData.GD.OtherData[0].Vl[0];
        Buy(0, 0);
        Assert.Equal(Manage.ReplyFailTip, m.LastTip);
        Assert.Equal(gold, m.playerData.GD.OtherData[0].Vl[0]);
        shop.Back();
        client.Scene.StepFrames(1);
        Assert.Equal(0, m.player_state);

        // A page the server does not have opens empty and closes.
        m.OpenShopUI(99);
        // The live child is checked first because Screen would throw while the canvas holds none.
        client.StepUntil(() => m.LoadCanvasTra!.Children.Any(c => !c.IsDestroying) && Screen<ShopUI>(client).begin, "empty page");
        Assert.Empty(Screen<ShopUI>(client).ItemList.SelectMany(t => t));
        Screen<ShopUI>(client).Back();
        client.Scene.StepFrames(1);
        Assert.Equal(0, m.player_state);
    }
}
