/*
 * Checks that the built-in server picks a free port when given port 0, and that a data folder has
 * one lock holder at a time. xUnit makes a new instance for every test, so each works in its own
 * temporary folder.
 */
using System.Net;
using System.Net.Sockets;
using Dunhallow.App;

namespace Dunhallow.Window.Tests;

public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dunhallow-embedded-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task WithoutAPinnedPortTheServerTakesAFreeOneAndServesOnIt()
    {
        var starting = EmbeddedServer.Start(_folder, Program.ContentRoot(), 0, _ => null, out int port, out string? problem);
        Assert.NotNull(starting);
        Assert.Null(problem);
        try
        {
            Assert.NotEqual(0, port);
            using var client = new TcpClient();
            // The port is known before the start has finished, so the client can connect before
            // the server is awaited.
            await client.ConnectAsync(IPAddress.Loopback, port, TestContext.Current.CancellationToken);
            var server = await starting.WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);
            Assert.Equal(port, server.Port);
        }
        finally
        {
            // Runs even after a failed check, so the server is stopped before Dispose deletes its
            // folder.
            EmbeddedServer.Stop(starting);
        }
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderIsRefusedUntilTheFirstLetsGo()
    {
        using (DataFolderLock? first = DataFolderLock.TryTake(_folder, out _))
        {
            Assert.NotNull(first);
            // The first lock is still held here; leaving the using block releases it for the last
            // attempt.
            Assert.Null(DataFolderLock.TryTake(_folder, out string? problem));
            Assert.Contains(_folder, problem, StringComparison.Ordinal);
        }
        using DataFolderLock? again = DataFolderLock.TryTake(_folder, out _);
        Assert.NotNull(again);
    }
}
