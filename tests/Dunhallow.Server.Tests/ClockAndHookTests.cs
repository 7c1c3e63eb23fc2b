/*
 * Covers the game clock and the hooks that GameServer offers to tests and tools: manual ticks,
 * scripted replies, waits, pushes, disconnects and grants. The clock is tested on its own first;
 * the other tests start a TestServer, log in raw clients and compare what arrives on the
 * connection with what the hook returned or the store holds. A wait or a scripted reply is set up
 * before the request it concerns, since it applies to what comes next.
 */
using Google.Protobuf;
using Dunhallow.Proto;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

public class ClockAndHookTests
{
    /// <summary>
    /// The result is start + 1 within 0 to 119, also for a start outside that range: 119 gives 0,
    /// 120 gives 1 and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(42, 43)]
    [InlineData(119, 0)]
    [InlineData(120, 1)]
    [InlineData(-1, 0)]
    public void TheClockCountsAGameDayOf120Ticks(int start, int afterOneTick) =>
        Assert.Equal(afterOneTick, new GameClock(start).Advance());

    [Fact]
    public void TheWallClockStartsTheCounterAtTheMinuteOfTheDay() =>
        Assert.Equal(61, GameClock.FromWallClock(new DateTime(2026, 1, 1, 3, 1, 30)).Value);

    [Fact]
    public async Task ATickSendsTheNewClockAsOneByteToEveryLoggedInPlayer()
    {
        await using TestServer server = TestServer.Start();
        var (a, _, _) = await RawClient.LoginAsync(server, kid: "a");
        var (b, _, _) = await RawClient.LoginAsync(server, kid: "b");
        using (a)
        using (b)
        {
            Assert.Equal(TestServer.ClockStart + 1, await server.Server.TickNowAsync());
            foreach (RawClient client in new[] { a, b })
            {
                Put tick = await client.ReceiveAsync();
                Assert.Equal(10, tick.Type);
                // The values of a game day stay below 120, so one byte holds them.
                Assert.Equal([(byte)(TestServer.ClockStart + 1)], tick.Content.ToByteArray());
            }
        }
    }

    [Fact]
    public async Task TheTickerTicksByItself()
    {
        await using TestServer server = TestServer.Start(tick: TimeSpan.FromMilliseconds(20));
        var (client, _, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            Put tick = await client.ReceiveAsync();
            Assert.Equal(10, tick.Type);
            // How many ticks pass before the client reads is a matter of timing, so only the range
            // can be checked.
            Assert.InRange(Bodies.ReadByte(tick.Content), 0, 119);
        }
    }

    [Fact]
    public async Task AScriptedReplyAnswersTheNextRequestOfItsPairOnly()
    {
        await using TestServer server = TestServer.Start();
        var shop = new Put { Type = 11, ID = 0, Content = new ShopData { Id = 3 }.ToByteString() };
        // The first 11/0 request uses up the script. The second, with the same body, reaches the
        // ordinary handler, which answers with the first sample shop.
        server.Server.ScriptReply(11, 0, shop);
        var (client, _, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            await client.SendAsync(11, 0, new Int32Array { Vl = { 3 } });
            Assert.Equal(shop, await client.ReceiveAsync());
            await client.SendAsync(11, 0, new Int32Array { Vl = { 3 } });
            Put page = Assert.Single(await client.DrainWithProbeAsync());
            Assert.Equal(TestServer.SampleShops().First(), ShopData.Parser.ParseFrom(page.Content));
        }
    }

    private static (int, int) Single(List<Put> puts) => (Assert.Single(puts).Type, puts[0].ID);

    [Fact]
    public async Task WaitsCompleteOnLoginAndOnAHandledRequest()
    {
        await using TestServer server = TestServer.Start();
        CancellationToken ct = TestContext.Current.CancellationToken;
        // The wait starts before the client connects, as a login that finished earlier could be
        // missed.
        Task<PlayerSession> login = server.Server.WaitForLoginAsync(ct);
        var (client, record, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            Assert.Equal(record.GD.PlayerID, (await login).PlayerId);
            Task<Put> renamed = server.Server.WaitForRequestAsync(7, 0, ct);
            await client.SendAsync(new Put { Type = 7, ID = 0, Content = Bodies.Text("丙") });
            Assert.Equal("丙", Bodies.ReadText((await renamed).Content));
            // Awaiting the finished task again gives the same session object, whose Record now
            // shows the new name.
            Assert.Equal("丙", (await login).Record!.GD.Nme);
        }
    }

    [Fact]
    public async Task PushAndDisconnectReachTheClient()
    {
        await using TestServer server = TestServer.Start();
        var (client, record, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            PlayerSession session = server.Server.FindPlayer(record.GD.PlayerID)!;
            var push = new Put { Type = 4, ID = 0, Content = new OnlinChane().ToByteString() };
            Assert.True(await server.Server.PushAsync(session, push));
            Assert.Equal(push, await client.ReceiveAsync());
            await server.Server.DisconnectAsync(session);
            // The client first gets a message of type 8, and only then does the connection end,
            // which TryReceiveAsync reports as null.
            Assert.Equal(8, (await client.ReceiveAsync()).Type);
            Assert.Null(await client.TryReceiveAsync());
        }
    }

    [Fact]
    public async Task GrantsCarryValidIndicesAndReachTheStoredRecord()
    {
        await using TestServer server = TestServer.Start();
        var (client, _, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            PlayerSession session = server.Server.Sessions.Single();
            // Valid indices end at Items - 1 and an amount must be at least 1. Materials start at
            // item 23, so Items - 23 of them fit and an array of Items - 22 is one too long.
            await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => server.Server.GrantItemAsync(session, TestServer.Sizes.Items, 1));
            await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => server.Server.GrantItemAsync(session, 5, 0));
            await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => server.Server.GrantMaterialsAsync(session, new int[TestServer.Sizes.Items - 22]));
            await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => server.Server.GrantMaterialsAsync(session, [1, -1]));

            await server.Server.GrantItemAsync(session, 31, 2);
            await server.Server.GrantMaterialsAsync(session, [0, 5]);
            // The first message to arrive is the grant of item 31, so the four refused calls sent
            // nothing.
            Put item = await client.ReceiveAsync();
            Put materials = await client.ReceiveAsync();
            Assert.Equal((13, 0), (item.Type, item.ID));
            Assert.Equal([31, 2], Int32Array.Parser.ParseFrom(item.Content).Vl);
            Assert.Equal((13, 1), (materials.Type, materials.ID));
            Assert.Equal([0, 5], Int32Array.Parser.ParseFrom(materials.Content).Vl);
            var items = server.Server.Store.Read(session.AccountKey!)!.GD.OtherData[0].Vl;
            // Materials [0, 5] land on items 23 and 24. Item 23 is still 0, so the refused [1, -1]
            // did not apply its valid first entry either.
            Assert.Equal((2, 0, 5), (items[31], items[23], items[24]));
        }
    }
}
