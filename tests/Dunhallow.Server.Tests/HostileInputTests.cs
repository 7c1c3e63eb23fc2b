/*
 * Sends malformed or oddly split bytes to a running test server over raw connections and checks
 * what happens to the connection and to the stored record. Each test starts its own server, logs
 * in through RawClient and then uses SendRawAsync to put chosen bytes on the wire. The
 * broken-stream cases pair the offending connection with a logged-in bystander, so a fault that
 * spreads beyond one connection shows up. The last test cuts well-formed frames at awkward places
 * and expects ordinary replies.
 */
using System.Buffers.Binary;
using Dunhallow.Proto;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

public class HostileInputTests
{
    /// <summary>
    /// The first two cases are wrong in the length prefix alone and send no body. The other two
    /// announce exactly the number of bytes that follow, so the frame is complete and the protobuf
    /// parser has to reject it: 0x08 opens field 1 as a varint, and 0x80 promises another byte that
    /// does not come.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenStreams => new()
    {
        { "negative length", Length(-1) },
        { "oversized length", Length(Frame.MaxBodyLength + 1) },
        { "garbage protobuf", [.. Length(3), 0xFF, 0xFF, 0xFF] },
        { "truncated varint", [.. Length(2), 0x08, 0x80] },
    };

    private static byte[] Length(int length)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, length);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(BrokenStreams))]
    public async Task ABrokenStreamDropsOnlyThatConnection(string what, byte[] bytes)
    {
        await using TestServer server = TestServer.Start();
        var (bystander, _, _) = await RawClient.LoginAsync(server);
        using (bystander)
        using (RawClient hostile = await RawClient.ConnectAsync(server.Server))
        {
            await hostile.SendRawAsync(bytes);
            Assert.True(await hostile.TryReceiveAsync() is null, what + " must drop the connection");

            // The bystander must still answer the probe and have received nothing else, and a
            // fresh login must still succeed, so the listener has survived too.
            Assert.Empty(await bystander.DrainWithProbeAsync());
            var (late, _, _) = await RawClient.LoginAsync(server, kid: "late");
            late.Dispose();
            Assert.Contains(server.LogLines, l => l.Contains("断开连接", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task HostileInputAfterLoginDropsTheConnectionAndKeepsTheRecord()
    {
        await using TestServer server = TestServer.Start();
        var (client, record, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            await client.SendAsync(new Put { Type = 7, ID = 0, Content = Bodies.Text("甲") });
            Assert.Equal(7, (await client.ReceiveAsync()).Type);
            // The rename is acknowledged before the bad length goes out, so the later login can
            // tell whether dropping the connection lost an accepted change.
            await client.SendRawAsync(Length(-5));
            Assert.Null(await client.TryReceiveAsync());
        }
        var (again, stored, _) = await RawClient.LoginAsync(server);
        using (again)
        {
            Assert.Equal(record.GD.PlayerID, stored.GD.PlayerID);
            Assert.Equal("甲", stored.GD.Nme);
        }
    }

    [Fact]
    public async Task FramesSplitAcrossWritesAndSeveralPerWriteAreAllHandled()
    {
        await using TestServer server = TestServer.Start();
        var (client, _, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            byte[] one = Frame.Encode(new Put { Type = 6, ID = 0 });
            byte[] two = Frame.Encode(new Put { Type = 7, ID = 0, Content = Bodies.Text("乙") });
            // The empty frame in the middle must produce no reply. The cuts fall two bytes into
            // the first length prefix and just before the last byte, so the second write holds the
            // rest of one frame, a whole empty one and most of the third.
            byte[] both = [.. one, .. Length(0), .. two];
            await client.SendRawAsync(both[..2]);
            await client.SendRawAsync(both[2..^1]);
            await client.SendRawAsync(both[^1..]);
            Put first = await client.ReceiveAsync();
            Put second = await client.ReceiveAsync();
            Assert.Equal((6, 0), (first.Type, first.ID));
            Assert.Equal((7, 0), (second.Type, second.ID));
        }
    }
}
