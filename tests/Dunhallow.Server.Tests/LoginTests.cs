using Dunhallow.Proto;
using Dunhallow.Server.Storage;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

public class LoginTests
{
    [Fact]
    public async Task NewPlayerGetsAValidFirstRunRecord()
    {
        await using TestServer server = TestServer.Start();
        var (client, record, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            Assert.Empty(Records.FindProblems(record));
            GameData gd = record.GD;
            Assert.True(gd.PlayerID > 0);
            Assert.Equal(0, gd.Taskl[0]);
            Assert.Empty(gd.Actask);
            Assert.Equal(Enumerable.Repeat(-1, 6), gd.BRl.Vl);
            Assert.Empty(gd.PubRl.Vl);
            Assert.Equal(9, gd.OtherData.Count);
            Assert.Equal(TestServer.Sizes.Items, gd.OtherData[0].Vl.Count);
            Assert.Equal(TestServer.Sizes.Runes, gd.OtherData[1].Vl.Count);
            Assert.Equal(TestServer.Sizes.Achievements, gd.OtherData[2].Vl.Count);
            Assert.Equal(TestServer.Sizes.Cards, gd.OtherData[3].Vl.Count);
            Assert.Equal(10, gd.OtherData[4].Vl.Count);
            Assert.Equal(TestServer.Sizes.Artisans, gd.OtherData[8].Vl.Count);
            Assert.Equal(server.Tables.Meals.All.Count, gd.Recips.Count);
            // One season task in the table: slot 0 holds it, the others hold none.
            Assert.Equal([[0, 0], [-1, 0], [-1, 0]], gd.SjJds.Select(s => s.Vl.ToArray()));
            Assert.Equal(TestServer.Sizes.Followers, record.RL.Rl.Count);
            Assert.All(record.RL.Rl, role =>
            {
                Assert.Equal([0, 0], role.Base);
                Assert.Equal(10, role.Euips.Count);
                Assert.All(role.Euips, e => Assert.Equal(-1, e.Id));
            });
            Assert.Empty(record.EL.EL);
        }
    }

    [Fact]
    public async Task LoginReplyCarriesTheClockAndFollowsTheStaleTables()
    {
        await using TestServer server = TestServer.Start();
        using RawClient client = await RawClient.ConnectAsync(server.Server);
        await client.SendLoginAsync("kid", "mac", server.Digests(stale: 3));
        Put push = await client.ReceiveAsync();
        Put reply = await client.ReceiveAsync();
        Assert.Equal((12, 3), (push.Type, push.ID));
        Assert.Equal(server.Tables.All[3].Bytes, push.Content.ToByteArray());
        Assert.Equal((0, TestServer.ClockStart), (reply.Type, reply.ID));
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 5 })]
    [InlineData(new[] { 0, 7 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    public async Task OnlyStaleTablesArePushedInTableOrder(int[] stale)
    {
        await using TestServer server = TestServer.Start();
        var (client, _, pushes) = await RawClient.LoginAsync(server, digests: server.Digests(stale));
        using (client)
        {
            Assert.Equal(stale, pushes.Select(p => p.ID));
            Assert.All(pushes, p => Assert.Equal(12, p.Type));
            // Each push is the table as the client caches it: its MD5 is what the client sends next time.
            Assert.All(pushes, p => Assert.Equal(server.Tables.All[p.ID].Digest, System.Security.Cryptography.MD5.HashData(p.Content.Span)));
        }
    }

    [Fact]
    public async Task DigestsOfAnotherTableVersionOrAShortListArePushed()
    {
        await using TestServer server = TestServer.Start();
        var digests = server.Digests().ToList();
        digests[2] = ByteString.CopyFrom(new byte[16]);
        var (client, _, pushes) = await RawClient.LoginAsync(server, digests: digests.Take(6));
        using (client)
        {
            Assert.Equal([2, 6, 7], pushes.Select(p => p.ID));
        }
    }

    [Fact]
    public async Task SecondLoginGetsTheStoredRecordAlsoAfterARestart()
    {
        await using TestServer server = TestServer.Start();
        var (first, record, _) = await RawClient.LoginAsync(server);
        using (first)
        {
            await first.SendAsync(new Put { Type = 7, ID = 0, Content = Bodies.Text("领主") });
            Put renamed = await first.ReceiveAsync();
            Assert.Equal((7, 0), (renamed.Type, renamed.ID));
        }

        var (second, again, _) = await RawClient.LoginAsync(server);
        using (second)
        {
            Assert.Equal(record.GD.PlayerID, again.GD.PlayerID);
            Assert.Equal("领主", again.GD.Nme);
        }
        var (other, stranger, _) = await RawClient.LoginAsync(server, kid: "kid-2");
        using (other)
        {
            Assert.NotEqual(record.GD.PlayerID, stranger.GD.PlayerID);
        }

        await server.Server.StopAsync();
        await using TestServer restarted = server.Restart();
        var (third, afterRestart, _) = await RawClient.LoginAsync(restarted);
        using (third)
        {
            Assert.Equal(record.GD.PlayerID, afterRestart.GD.PlayerID);
            Assert.Equal("领主", afterRestart.GD.Nme);
        }
    }

    [Theory]
    [InlineData("kid-1", "another-mac")]
    [InlineData("", "mac-1")]
    [InlineData("kid-1", "")]
    public async Task ABadTokenIsRefusedAndDropped(string kid, string macKey)
    {
        await using TestServer server = TestServer.Start();
        var (owner, _, _) = await RawClient.LoginAsync(server, "kid-1", "mac-1");
        owner.Dispose();

        using RawClient client = await RawClient.ConnectAsync(server.Server);
        await client.SendLoginAsync(kid, macKey, server.Digests());
        Put reply = await client.ReceiveAsync();
        Assert.Equal(0, reply.Type);
        Assert.True(reply.ID < 0);
        Assert.Null(await client.TryReceiveAsync());
    }

    [Fact]
    public async Task ALoginElsewhereSendsTheOldConnectionTheDisconnectOrder()
    {
        await using TestServer server = TestServer.Start();
        var (first, _, _) = await RawClient.LoginAsync(server);
        var (second, _, _) = await RawClient.LoginAsync(server);
        using (first)
        using (second)
        {
            Assert.Equal(8, (await first.ReceiveAsync()).Type);
            Assert.Null(await first.TryReceiveAsync());
            Assert.Empty(await second.DrainWithProbeAsync());
        }
    }

    [Fact]
    public async Task AStoredRecordThatLostRowsIsRepairedAtLogin()
    {
        await using TestServer server = TestServer.Start();
        var (client, _, _) = await RawClient.LoginAsync(server);
        client.Dispose();
        string key = PlayerStore.AccountKeyOf(1, "kid-1");
        PlayerData stored = server.Server.Store.Read(key)!;
        stored.GD.OtherData.RemoveAt(8);
        stored.GD.OtherData[4].Vl.Clear();
        stored.GD.OtherData[4].Vl.Add(7);
        stored.GD.BRl = null;
        server.Server.Store.Save(key, stored);

        var (again, record, _) = await RawClient.LoginAsync(server);
        using (again)
        {
            Assert.Empty(Records.FindProblems(record));
            Assert.Equal(9, record.GD.OtherData.Count);
            Assert.Equal([7, 0, 0, 0, 0, 0, 0, 0, 0, 0], record.GD.OtherData[4].Vl);
        }
    }
}
