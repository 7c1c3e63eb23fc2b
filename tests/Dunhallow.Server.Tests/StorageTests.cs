/*
 * Exercises PlayerStore on a temporary directory that each test gets for itself and Dispose
 * deletes. A second PlayerStore on the same directory plays the restarted process, so what it
 * returns must come from disk. The tests cover interrupted writes, damaged files, file naming and
 * player numbers; the last one checks PlayerRecords.Repair in memory.
 */
using Dunhallow.Server.Storage;
using Dunhallow.Server.Tables;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = TestServer.NewTempDir();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static PlayerData Named(int id, string name) => new() { GD = new GameData { PlayerID = id, Nme = name } };

    [Fact]
    public void ACrashBeforeTheRenameLeavesTheOldRecordValid()
    {
        bool crash = false;
        // The callback runs once the temp file is written and before it replaces the record. It
        // stays harmless until the flag is set, because Open also has to write the first record.
        var store = new PlayerStore(_dir, temp =>
        {
            if (crash)
            {
                throw new IOException("simulated crash after writing " + temp);
            }
        });
        OpenResult created = store.Open(1, "kid", id => Named(id, "旧"));

        crash = true;
        Assert.Throws<IOException>(() => store.Save(created.AccountKey, Named(created.Record!.GD.PlayerID, "新")));

        Assert.Equal("旧", new PlayerStore(_dir).Read(created.AccountKey)!.GD.Nme);
        // A save that fails must also clean up its own temp file.
        Assert.Empty(Directory.GetFiles(_dir, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void ATempFileLeftByAKilledProcessIsIgnored()
    {
        var store = new PlayerStore(_dir);
        OpenResult created = store.Open(1, "kid", id => Named(id, "旧"));
        string path = store.PathOf(created.AccountKey);
        File.WriteAllBytes(path + ".0123" + AtomicFile.TempSuffix, [1, 2, 3]);

        // The creating callback throws, so the test fails if the leftover makes Open treat the
        // account as new.
        OpenResult reopened = new PlayerStore(_dir).Open(1, "kid", _ => throw new InvalidOperationException("must not create"));
        Assert.Equal(OpenStatus.Loaded, reopened.Status);
        Assert.Equal("旧", reopened.Record!.GD.Nme);
    }

    [Fact]
    public void AnUnreadableRecordIsNeitherLoadedNorOverwritten()
    {
        var store = new PlayerStore(_dir);
        string key = store.Open(1, "kid", id => Named(id, "x")).AccountKey;
        string path = store.PathOf(key);
        File.WriteAllBytes(path, [0xFF, 0xFF, 0xFF]);

        Assert.Equal(OpenStatus.Unreadable, store.Open(1, "kid", id => Named(id, "y")).Status);
        // Save refuses even a valid record while the file on disk is unreadable. Otherwise the
        // next save would replace the damaged bytes with a fresh player.
        Assert.Throws<InvalidOperationException>(() => store.Save(key, Named(1, "z")));
        Assert.Equal([0xFF, 0xFF, 0xFF], File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("C:\\Windows\\x")]
    [InlineData("名字/with/slashes")]
    public void AccountFilesAreNamedByAHashNeverByTheClientsText(string accountId)
    {
        var store = new PlayerStore(_dir);
        string key = store.Open(1, accountId, id => Named(id, "")).AccountKey;
        string file = store.PathOf(key);
        // The file must sit directly in the store's directory, so separators and dots in the
        // account id have no effect on the path. PathOf takes only the derived key and throws on
        // the raw id.
        Assert.Equal(_dir, Path.GetDirectoryName(file));
        Assert.Matches("^[0-9a-f]{64}\\.player$", Path.GetFileName(file));
        Assert.Throws<ArgumentException>(() => store.PathOf(accountId));
    }

    [Fact]
    public void PlayerNumbersAreDistinctAndStayWithTheirAccount()
    {
        var store = new PlayerStore(_dir);
        int a = store.Open(1, "a", id => Named(id, "")).Record!.GD.PlayerID;
        int b = store.Open(1, "b", id => Named(id, "")).Record!.GD.PlayerID;
        // The number comes from the stored record, as the creating callback would throw. The same
        // id on server 2 is another account, hence three distinct numbers.
        int a2 = new PlayerStore(_dir).Open(1, "a", _ => throw new InvalidOperationException()).Record!.GD.PlayerID;
        int onAnotherServer = store.Open(2, "a", id => Named(id, "")).Record!.GD.PlayerID;
        Assert.Equal(3, new[] { a, b, onAnotherServer }.Distinct().Count());
        Assert.Equal(a, a2);
    }

    [Fact]
    public void RepairKeepsWhatARecordHolds()
    {
        var record = new PlayerData
        {
            GD = new GameData
            {
                BRl = new TestGoogleProtoBuff.Int32Array { Vl = { 3, -1 } },
                OtherData = { new TestGoogleProtoBuff.Int32Array { Vl = { 9, 8 } } },
                Daily = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 },
            },
        };
        // Repair only adds: BRl grows from two to six entries filled with -1, the 9 and 8 keep
        // their places, twelve Daily entries are not cut, and missing sub-messages are created.
        PlayerRecords.Repair(record, ServerTables.Empty(), TestServer.Sizes);
        Assert.Equal([3, -1, -1, -1, -1, -1], record.GD.BRl.Vl);
        Assert.Equal([9, 8], record.GD.OtherData[0].Vl.Take(2));
        Assert.Equal(12, record.GD.Daily.Count);
        Assert.NotNull(record.RL);
        Assert.NotNull(record.EL);
        Assert.NotNull(record.GD.PubRl);
    }
}
