/*
 * Checks that player records survive damaged files, failed writes, crashes and overlapping
 * connections. The first tests use PlayerStore directly on a temporary directory and alter its
 * files between one store instance and the next, as a restart would see them. The later ones run a
 * TestServer in a subdirectory and use its beforeRename hook, which runs during a file write, to
 * count writes or make them fail. The last test keeps an outdated connection alive past a second
 * login of the same account.
 */
using Dunhallow.Proto;
using Dunhallow.Server.Storage;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

/// <summary>Damaged and lost files, writes that fail, and an old connection that outlives its account's re-login.</summary>
public sealed class RecordSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this directory is not
    /// shared between cases and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = TestServer.NewTempDir();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static PlayerData Named(int id, string name) => new() { GD = new GameData { PlayerID = id, Nme = name } };

    /// <summary>
    /// The offsets depend on the file layout: byte 10 lies within the checksum and the third byte
    /// from the end within the body. A change of the header format would require choosing them
    /// again.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "a flipped byte in the body", b => Flip(b, b.Length - 3) },
        { "a flipped byte in the checksum", b => Flip(b, 10) },
        { "a cut-off tail", b => b[..^5] },
    };

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Works on a copy so the caller's array stays intact. XOR with 1 changes the byte whatever
        // its value was.
        byte[] copy = [.. bytes];
        copy[at] ^= 0x01;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedRecordIsRefusedKeptAndItsLastGoodCopyRestoresIt(string what, Func<byte[], byte[]> damage)
    {
        var store = new PlayerStore(_dir);
        OpenResult created = store.Open(1, "kid", id => Named(id, "第一版"));
        store.Save(created.AccountKey, Named(created.Record!.GD.PlayerID, "第二版"));
        // Each save moves the previous version to the backup. After the third version is written
        // the backup holds the second, which is the one expected once it is restored below.
        store.Save(created.AccountKey, Named(created.Record!.GD.PlayerID, "第三版"));
        string path = store.PathOf(created.AccountKey);
        byte[] damaged = damage(File.ReadAllBytes(path));
        File.WriteAllBytes(path, damaged);

        var reopened = new PlayerStore(_dir);
        // The creation callback throws, so the test fails if the store treats an unreadable record
        // as a new account and replaces it.
        Assert.Equal(OpenStatus.Unreadable, reopened.Open(1, "kid", _ => throw new InvalidOperationException("must not create")).Status);
        // Having found the record unreadable, this store must also refuse to save over it.
        // Otherwise the damaged bytes, which might still be recoverable, would be lost.
        Assert.Throws<InvalidOperationException>(() => reopened.Save(created.AccountKey, Named(1, "覆盖")));
        Assert.True(damaged.AsSpan().SequenceEqual(File.ReadAllBytes(path)), what + " must leave the file as it was");

        File.Copy(path + PlayerStore.BackupSuffix, path, overwrite: true);
        // The backup is an ordinary record file: copying it over the damaged one is enough for a
        // new store to open it.
        Assert.Equal("第二版", new PlayerStore(_dir).Open(1, "kid", _ => throw new InvalidOperationException()).Record!.GD.Nme);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("0")]
    public void ALostPlayerCounterIsRebuiltFromTheRecords(string counter)
    {
        var store = new PlayerStore(_dir);
        // Opens three accounts in turn, and the store passes a player number to each callback. The
        // highest of them is what the rebuilt counter has to exceed.
        int[] ids = [.. new[] { "a", "b", "c" }.Select(k => store.Open(1, k, id => Named(id, k)).Record!.GD.PlayerID)];
        // The highest number belongs to a record that now fails its check: it may be restored later.
        string last = store.PathOf(PlayerStore.AccountKeyOf(1, "c"));
        File.WriteAllBytes(last, Flip(File.ReadAllBytes(last), 10));
        string file = Path.Combine(_dir, "next-player-id");
        // The counter file is absent, not a number, or a number too low to be right. In the last
        // case the store must not believe the file, since it would hand out numbers already in
        // use.
        if (counter == "missing")
        {
            File.Delete(file);
        }
        else
        {
            File.WriteAllText(file, counter);
        }

        int next = new PlayerStore(_dir).Open(1, "d", id => Named(id, "d")).Record!.GD.PlayerID;
        // If the three records have numbers 1, 2 and 3, the next must be 4. Skipping the damaged
        // record would give 3 again, and restoring it later would leave two players with one
        // number.
        Assert.Equal(ids.Max() + 1, next);
    }

    [Fact]
    public void TemporaryFilesOfACrashAreRemovedAtStartAndAccountFilesAreOwnerOnly()
    {
        var store = new PlayerStore(_dir);
        OpenResult created = store.Open(1, "kid", id => Named(id, "x"));
        // The save after the creation is needed to produce the backup file, whose permissions are
        // checked below.
        store.Save(created.AccountKey, Named(1, "y"));
        string path = store.PathOf(created.AccountKey);
        // Imitates a write that was interrupted before its rename: the record's path, a
        // random-looking part and the temporary suffix.
        File.WriteAllBytes(path + ".0123" + AtomicFile.TempSuffix, [1, 2, 3]);

        Assert.Equal(1, new PlayerStore(_dir).LeftoversRemoved);
        Assert.Empty(Directory.GetFiles(_dir, "*" + AtomicFile.TempSuffix));
        // File.GetUnixFileMode is not supported on Windows, so the permission check is limited to
        // other systems.
        if (!OperatingSystem.IsWindows())
        {
            foreach (string file in new[] { path, path + PlayerStore.BackupSuffix, Path.Combine(_dir, "next-player-id") })
            {
                Assert.Equal(AtomicFile.OwnerOnly, File.GetUnixFileMode(file));
            }
        }
    }

    [Fact]
    public async Task ALoginThatChangesNothingWritesNothing()
    {
        int writes = 0;
        // The hook is called before a finished temporary file is renamed into place, so it serves
        // as a counter of file writes. The increment is interlocked because the server may call it
        // from its own threads.
        await using TestServer server = TestServer.Start(_dir + "/data", beforeRename: _ => Interlocked.Increment(ref writes));
        var (first, _, _) = await RawClient.LoginAsync(server);
        first.Dispose();
        int afterFirst = writes;
        var (second, _, _) = await RawClient.LoginAsync(server);
        second.Dispose();
        // Shows that the hook does count, since otherwise the equality below would hold trivially
        // with zero on both sides.
        Assert.True(afterFirst > 0);
        Assert.Equal(afterFirst, writes);
    }

    [Fact]
    public async Task AFailedWriteIsOneLineAndTheRequestFailsWithTheRecordUnchanged()
    {
        bool full = false;
        await using TestServer server = TestServer.Start(_dir + "/data", beforeRename: _ =>
        {
            if (full)
            {
                throw new IOException("No space left on device");
            }
        });
        var (client, _, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            // The disk becomes full only after the login, whose own writes must succeed for there
            // to be a session to test.
            full = true;
            await client.SendAsync(Messages.PlayerRename.Put(Bodies.Text("满盘")));
            Put reply = await client.ReceiveAsync();
            Assert.Equal((7, -1), (reply.Type, reply.ID));
            string line = Assert.Single(server.LogLines, l => l.Contains("No space left on device", StringComparison.Ordinal));
            Assert.DoesNotContain("\n", line, StringComparison.Ordinal);
            // The record in memory must be rolled back as well. If it kept the new name, the
            // session would disagree with the file and a later save could store a change the
            // client was told had failed.
            Assert.NotEqual("满盘", server.Server.Sessions.Single().Record!.GD.Nme);
        }
    }

    [Fact]
    public async Task AnOldConnectionsLateRequestAfterAReLoginChangesNothing()
    {
        await using TestServer server = TestServer.Start(_dir + "/data", configure: o => o.SocketSendBuffer = 4096);
        // Small buffers on both sides let the pushes below, 1.5 MiB in total, fill the connection
        // quickly while the client does not read.
        var (old, _, _) = await RawClient.LoginAsync(server, receiveBuffer: 4096);
        PlayerSession oldSession = server.Server.Sessions.Single();
        // The old peer stops reading, so the disconnect order cannot reach it.
        for (int i = 0; i < 3; i++)
        {
            // The tasks are deliberately not awaited: they may not finish while the peer is not
            // reading, and awaiting them would hang the test.
            _ = server.Server.PushAsync(oldSession, Messages.EquipTable.Put(ByteString.CopyFrom(new byte[512 * 1024])));
        }
        var (fresh, _, _) = await RawClient.LoginAsync(server);
        using (old)
        using (fresh)
        {
            await fresh.SendAsync(Messages.PlayerRename.Put(Bodies.Text("新")));
            Assert.Equal((7, 0), Pair(await fresh.ReceiveAsync()));

            // The wait is set up before the request is sent, so a quickly handled request cannot
            // be missed. The old connection cannot be used to wait for a reply, as its incoming
            // data is blocked by the pushes.
            Task<Put> handled = server.Server.WaitForRequestAsync(Messages.PlayerRename.Type, Messages.PlayerRename.Id, TestContext.Current.CancellationToken);
            await old.SendAsync(Messages.PlayerRename.Put(Bodies.Text("旧")));
            await handled;

            string key = PlayerStore.AccountKeyOf(1, "kid-1");
            Assert.Equal("新", server.Server.Store.Read(key)!.GD.Nme);
            // The old session may still be listed, so the superseded one is filtered out before
            // Single is applied.
            Assert.Equal("新", server.Server.Sessions.Single(s => !s.IsSuperseded).Record!.GD.Nme);
        }
    }

    private static (int, int) Pair(Put put) => (put.Type, put.ID);
}
