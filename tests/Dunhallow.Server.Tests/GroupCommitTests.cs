/*
 * Tests that saves running at the same time can share one folder flush without being reported done
 * too early, and that a save keeps the previous good record as a backup. The first two tests drive
 * FolderFlush with a HeldFlush, which stops inside each flush until the test releases it, so the
 * order of events is fixed without sleeping. The other two run a PlayerStore on a real folder,
 * once under many threads and once with a simulated crash, and read the results through fresh
 * stores.
 */
using Dunhallow.Server.Storage;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

/// <summary>The folder flush that saves share, and the copies a save keeps.</summary>
public sealed class GroupCommitTests : IDisposable
{
    /// <summary>
    /// Bounds the waits, so a lost flush or writer fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly string _dir = TestServer.NewTempDir();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A folder flush that blocks until released and can be told to fail.</summary>
    private sealed class HeldFlush
    {
        /// <summary>
        /// One pair per expected flush, indexed by call order: the flush signals Started, the test
        /// signals Release. A flush beyond the prepared count fails on the index.
        /// </summary>
        private readonly List<(SemaphoreSlim Started, SemaphoreSlim Release)> _flushes = [];

        public HeldFlush(int count)
        {
            for (int i = 0; i < count; i++)
            {
                _flushes.Add((new SemaphoreSlim(0), new SemaphoreSlim(0)));
            }
        }

        public int Calls;
        /// <summary>
        /// No call has index -1, so by default none fails.
        /// </summary>
        public int FailAt = -1;

        public void Flush(string folder)
        {
            // Flushes may run on different threads, so the increment is atomic; less one, it gives
            // the zero-based index.
            int n = Interlocked.Increment(ref Calls) - 1;
            _flushes[n].Started.Release();
            Assert.True(_flushes[n].Release.Wait(Patience), "flush " + n + " was never released");
            // Fails only after the release, so the test can line up writers before the error
            // reaches them.
            if (n == FailAt)
            {
                throw new IOException("simulated flush failure");
            }
        }

        public void AwaitStart(int n) => Assert.True(_flushes[n].Started.Wait(Patience), "flush " + n + " never started");

        /// <summary>
        /// May come before the flush starts, since the semaphore keeps the permit.
        /// </summary>
        public void Release(int n) => _flushes[n].Release.Release();
    }

    /// <summary>
    /// Run on the pool, so the test can go on while the writer is held in a flush.
    /// </summary>
    private static Task Writer(FolderFlush flush) => Task.Run(flush.AfterRename, TestContext.Current.CancellationToken);

    private static void AwaitWriters(FolderFlush flush, int count)
    {
        DateTime end = DateTime.UtcNow + Patience;
        // A test must not release the running flush before its writers have joined the next one,
        // so this polls until they are counted.
        while (flush.WaitingForNext < count)
        {
            Assert.True(DateTime.UtcNow < end, "the writers never joined the next flush");
            Thread.Yield();
        }
    }

    [Fact]
    public async Task ARenameAfterAFlushStartedWaitsForTheNextFlush()
    {
        var held = new HeldFlush(2);
        var flush = new FolderFlush(_dir, held.Flush);
        Task first = Writer(flush);
        held.AwaitStart(0);

        Task second = Writer(flush);
        AwaitWriters(flush, 1);
        held.Release(0);
        await first.WaitAsync(Patience, TestContext.Current.CancellationToken);

        held.AwaitStart(1);
        // Flush 0 began before the second writer came, so it cannot vouch for that rename; its end
        // must release the first writer only.
        Assert.False(second.IsCompleted);
        held.Release(1);
        await second.WaitAsync(Patience, TestContext.Current.CancellationToken);
        Assert.Equal(2, held.Calls);
    }

    [Fact]
    public async Task TheWritersWaitingTogetherShareOneFlushAndShareItsFailure()
    {
        var held = new HeldFlush(3) { FailAt = 1 };
        var flush = new FolderFlush(_dir, held.Flush);
        Task first = Writer(flush);
        held.AwaitStart(0);
        // These four arrive while flush 0 is held, so they must share flush 1: five writers, two
        // calls.
        Task[] waiting = [.. Enumerable.Range(0, 4).Select(_ => Writer(flush))];
        AwaitWriters(flush, waiting.Length);

        held.Release(0);
        held.AwaitStart(1);
        held.Release(1);
        await first.WaitAsync(Patience, TestContext.Current.CancellationToken);
        foreach (Task writer in waiting)
        {
            await Assert.ThrowsAsync<IOException>(() => writer.WaitAsync(Patience, TestContext.Current.CancellationToken));
        }
        Assert.Equal(2, held.Calls);

        // Released ahead of its start, so the new writer is not held up. Its success shows that
        // the earlier failure does not stick.
        held.Release(2);
        await Writer(flush).WaitAsync(Patience, TestContext.Current.CancellationToken);
        Assert.Equal(3, held.Calls);
    }

    [Fact]
    public void SavesFromManyThreadsAreAllStoredWithTheirLastGoodCopies()
    {
        int flushes = 0;
        var store = new PlayerStore(_dir, flushFolder: folder =>
        {
            Interlocked.Increment(ref flushes);
            AtomicFile.FlushFolder(folder);
        });
        string[] keys = [.. Enumerable.Range(0, 16).Select(i => store.Open(1, "k" + i, id => Named(id, "0")).AccountKey)];
        // Opening the accounts flushes too, so those calls are subtracted below.
        int opened = flushes;

        Parallel.ForEach(keys, new ParallelOptions { MaxDegreeOfParallelism = keys.Length }, key =>
        {
            // Saves to one key run in order, while different keys overlap. That makes 5 the final
            // record and 4 its backup for each key.
            for (int n = 1; n <= 5; n++)
            {
                store.Save(key, Named(1, n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
        });

        // A new store over the same folder has to read what reached the disk.
        var reopened = new PlayerStore(_dir);
        foreach (string key in keys)
        {
            Assert.Equal("5", reopened.Read(key)!.GD.Nme);
            Assert.Equal("4", ReadBackup(store.PathOf(key)).GD.Nme);
        }
        // How much is shared depends on timing, so the test only sets limits: at least one flush
        // and at most one per save, 16 * 5 = 80.
        Assert.InRange(flushes - opened, 1, keys.Length * 5);
        Assert.Empty(Directory.GetFiles(_dir, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void ASaveAfterACrashBeforeTheRenameKeepsTheOldRecordAsItsCopy()
    {
        bool crash = false;
        // The callback sees later changes to the captured flag, so a single save can be made to
        // fail.
        var store = new PlayerStore(_dir, _ =>
        {
            if (crash)
            {
                throw new IOException("simulated crash");
            }
        });
        OpenResult created = store.Open(1, "kid", id => Named(id, "旧"));
        store.Save(created.AccountKey, Named(1, "中"));
        crash = true;
        Assert.Throws<IOException>(() => store.Save(created.AccountKey, Named(1, "丢")));
        crash = false;

        // The failed save must not disturb the chain: the backup has to be "中", the last record
        // that was stored, and neither "旧" nor the lost "丢".
        store.Save(created.AccountKey, Named(1, "新"));

        string path = store.PathOf(created.AccountKey);
        Assert.Equal("新", new PlayerStore(_dir).Read(created.AccountKey)!.GD.Nme);
        Assert.Equal("中", ReadBackup(path).GD.Nme);
        // The next good save must also leave no temporary file behind from the failed one.
        Assert.Empty(Directory.GetFiles(_dir, "*" + AtomicFile.TempSuffix));
    }

    private static PlayerData Named(int id, string name) => new() { GD = new GameData { PlayerID = id, Nme = name } };

    /// <summary>The last good copy, read the way a restore would: put back under the record's name in a folder of its own.</summary>
    private static PlayerData ReadBackup(string recordPath)
    {
        // Read finds a record by its key, so the backup needs the record's own file name. A
        // separate folder keeps it from overwriting the live record.
        string restore = TestServer.NewTempDir();
        try
        {
            string name = Path.GetFileName(recordPath);
            File.Copy(recordPath + PlayerStore.BackupSuffix, Path.Combine(restore, name));
            return new PlayerStore(restore).Read(Path.GetFileNameWithoutExtension(name))!;
        }
        finally
        {
            Directory.Delete(restore, recursive: true);
        }
    }
}
