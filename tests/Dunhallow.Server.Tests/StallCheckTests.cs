namespace Dunhallow.Server.Tests;

/// <summary>The stalled-peer check against a peer that has just read everything it was sent.</summary>
public class StallCheckTests
{
    /// <summary>
    /// The peer holds its whole login reply; the clock then jumps past the send patience and the check runs at
    /// once, before the server's writer may have noted that its last write completed. Several servers at a time,
    /// so that the writers get preempted right after their writes.
    /// </summary>
    [Fact]
    public async Task APeerThatHasReadItsLoginReplyIsNeverTakenForAStalledOne()
    {
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            await using TestServer server = TestServer.Start(configure: o => o.SocketSendBuffer = 4096);
            for (int i = 0; i < 60; i++)
            {
                var (client, _, _) = await RawClient.LoginAsync(server, kid: "peer-" + i, receiveBuffer: 4096);
                using (client)
                {
                    server.Time.Advance(TimeSpan.FromMinutes(1));
                    Assert.Equal(0, server.Server.DropIdleNow());
                }
            }
        })));
    }
}
