/*
 * Checks that a request which is not handled, is rejected or makes its handler throw does not
 * leave the client waiting or believing it succeeded. The first test sends requests without a
 * handler and compares the answer with a table; another asks ReplyPolicy for the failure of each
 * family directly. Both pass replies to AssertReadAsFailure, which works out the code the client
 * would read. The remaining tests cover the rollback of a throwing handler and the registration
 * rules of HandlerTable.
 */
using Dunhallow.Proto;
using Dunhallow.Server.Handlers;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

public class ReplyPolicyTests
{
    private static ByteString Ints(params int[] values) => new Int32Array { Vl = { values } }.ToByteString();

    /// <summary>Requests without a handler in the core: the reply (type, id) expected, or none.</summary>
    public static TheoryData<string, int, int, byte[], (int, int)?> Unhandled => new()
    {
        { "unknown type", 99, 0, [], null },
        { "unknown id of a known family", 7, 8, [], null },
        { "waiting follower request", 1, 0, Ints(0, 0, 4, 10).ToByteArray(), (1, 1) },
        { "waiting equipment request", 2, 1, Ints(0, 1, 5, 1).ToByteArray(), (2, 1) },
        { "battle report", 3, 0, new BattleToServers { Lv = 1 }.ToByteArray(), (3, 1) },
        { "task acceptance", 5, 1, Ints(0).ToByteArray(), (5, 0) },
        { "mail claim beyond the mailbox", 6, 1, [200], (6, 1) },
        { "map event report", 10, 0, new Int32ArrayList().ToByteArray(), (7, -1) },
        { "season claim", 12, 0, Ints(0).ToByteArray(), (7, -1) },
        { "crafted item", 13, 0, new ShopItemData().ToByteArray(), (7, -1) },
        { "currency report", 2, 5, Ints(0, 4, -3).ToByteArray(), null },
        { "workshop level-up of another form", 2, 5, Ints(4, 2, 1).ToByteArray(), null },
        { "task progress report", 5, 1, Ints(0, 0, 0, 1).ToByteArray(), null },
        { "task event", 5, 0, Ints(3, 0, 1).ToByteArray(), null },
        { "daily counter report", 9, 0, Ints(3).ToByteArray(), null },
        { "world-boss damage", 9, 3, Ints(100, 5).ToByteArray(), null },
        { "season challenge report", 2, 9, Ints(0).ToByteArray(), null },
    };

    [Theory]
    [MemberData(nameof(Unhandled))]
    public async Task UnhandledRequestsGetTheLeastHarmfulReply(string what, int type, int id, byte[] body, (int, int)? expected)
    {
        await using TestServer server = TestServer.Start();
        var (client, _, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            await client.SendAsync(new Put { Type = type, ID = id, Content = ByteString.CopyFrom(body) });
            // Silence cannot be observed directly, so a probe is sent after the request and
            // whatever arrived before its answer is collected.
            List<Put> replies = await client.DrainWithProbeAsync();
            Assert.True(replies.Count == (expected is null ? 0 : 1), what + ": " + string.Join(" ", replies.Select(r => $"{r.Type}/{r.ID}")));
            if (expected is (int t, int i))
            {
                Put reply = replies[0];
                Assert.Equal((t, i), (reply.Type, reply.ID));
                AssertReadAsFailure(reply);
            }
        }
    }

    /// <summary>The reply sets the client's reply code to a failure: neither 0 (success) nor 4 (still waiting).</summary>
    private static void AssertReadAsFailure(Put reply)
    {
        // Where the code sits depends on the type: in the reply ID for 1 to 3, in Zt for 5, in the
        // body's byte for 6. Several values can mean success, such as Zt 0 and 3, and these are
        // folded to 0. For example, (7, -1) becomes 1 and passes, while (7, 1) becomes 0 and
        // fails.
        int code = reply.Type switch
        {
            1 or 2 or 3 => reply.ID,
            5 => OnlinChane.Parser.ParseFrom(reply.Content).Zt is 0 or 3 ? 0 : 1,
            6 => Bodies.ReadByte(reply.Content),
            7 => reply.ID is 0 or 1 ? 0 : 1,
            _ => throw new Xunit.Sdk.XunitException($"{reply.Type}/{reply.ID} does not end a wait"),
        };
        Assert.NotEqual(0, code);
        Assert.NotEqual(4, code);
    }

    [Fact]
    public void EveryFamilyHasAFailureThatEndsTheWait()
    {
        // Starts at 1 because type 0 is the login, which has its own refusal.
        for (int type = 1; type < Family.Count; type++)
        {
            Put failure = ReplyPolicy.Failure(type);
            // Type 3 is held to the exact pair (3, 1), which is stricter than accepting any code
            // other than 0 and 4.
            if (type == 3)
            {
                Assert.Equal((3, 1), (failure.Type, failure.ID));
                continue;
            }
            AssertReadAsFailure(failure);
        }
    }

    [Fact]
    public async Task ARejectedOrThrowingRequestIsRolledBackAndFailed()
    {
        await using TestServer server = TestServer.Start();
        // The handler changes the record and marks it as changed before it throws, so a server
        // that skipped the rollback would be left with Dellv at 99.
        server.Server.Handlers.Replace(Messages.DismantleRule, ctx =>
        {
            ctx.Record.GD.Dellv = 99;
            ctx.MarkChanged();
            throw new InvalidOperationException("handler fault");
        });
        var (client, _, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            await client.SendAsync(7, 7, new Int32Array { Vl = { 5, 1, 1 } });
            // This second request fails differently, through a body of two 0xFF bytes. It also
            // shows that the connection still works after the first handler threw.
            await client.SendAsync(new Put { Type = 7, ID = 1, Content = ByteString.CopyFrom(0xFF, 0xFF) });
            List<Put> replies = await client.DrainWithProbeAsync();
            Assert.Equal([(7, -1), (7, -1)], replies.Select(r => (r.Type, r.ID)));
            // The value is back at 0 in the live session, so the rollback covers the record in
            // memory.
            Assert.Equal(0, server.Server.Sessions.Single().Record!.GD.Dellv);
            Assert.Contains(server.LogLines, l => l.Contains("handler fault", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void APairHasOneHandlerAndOnlyRequestsTheClientSendsCanBeRegistered()
    {
        var table = new HandlerTable();
        table.Register(Messages.FollowerLevelUp, _ => { });
        Assert.Throws<InvalidOperationException>(() => table.Register(Messages.FollowerLevelUp, _ => { }));
        // Two requests of one pair share its one handler.
        table.Register(Messages.Equip, _ => { });
        // Uniqueness is judged by the type and ID pair and not by the message object, so
        // registering Unequip collides with Equip.
        Assert.Throws<InvalidOperationException>(() => table.Register(Messages.Unequip, _ => { }));
        // The disconnect order goes from server to client, so a handler for it could not be
        // reached by a legitimate request and registration rejects it with a different exception.
        Assert.Throws<ArgumentException>(() => table.Register(Messages.DisconnectOrder, _ => { }));
    }
}
