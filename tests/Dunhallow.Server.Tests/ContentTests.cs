/*
 * Checks what the server reads from a content pack: its tables with their digests, the sizes of
 * the data sets, the place of the content folder and the list of sensitive words. Each test writes
 * a small pack into its own temp folder, loads it and compares the result; Dispose removes the
 * folder. A missing file is tolerated, while a broken table file is an error.
 */
using Google.Protobuf;
using System.Security.Cryptography;
using Dunhallow.Server.Tables;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

public sealed class ContentTests : IDisposable
{
    private readonly string _dir = TestServer.NewTempDir();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TablesAreReadFromCanonicalJsonAndMissingFilesGiveEmptyTables()
    {
        File.WriteAllText(Path.Combine(_dir, "Equips.json"), """{"All":[{"Id":0,"Nme":"铁剑","Baseid":[1,2]},{"Id":1,"Type":2}]}""");
        File.WriteAllText(Path.Combine(_dir, "GameEvents.json"), """{"Vll":[{"Vl":[0,123]},{"Vl":[2]}]}""");
        var log = new List<string>();
        ServerTables tables = ServerTables.Load(_dir, log.Add);

        // The order is fixed and does not depend on which files exist; the BattleHandler and login
        // code address tables by place, as All[2] does here for Suits.
        Assert.Equal(["Equips", "EquipAffixs", "Suits", "Affixs", "Meals", "GameEvents", "SJTasks", "Enchant"], tables.All.Select(t => t.Name));
        Assert.Equal([1, 2], tables.Equips.All[0].Baseid);
        Assert.Equal("铁剑", tables.Equips.All[0].Nme);
        Assert.Equal([0, 123], tables.GameEvents.Vll[0].Vl);
        Assert.Empty(tables.Suits.All);
        Assert.Empty(tables.All[2].Bytes);
        // Two of the eight tables have a file, and each of the other six gives one log line.
        Assert.Equal(6, log.Count);
        Assert.All(tables.All, t => Assert.Equal(MD5.HashData(t.Bytes), t.Digest));
        Assert.Equal(tables.Equips.ToByteArray(), tables.All[0].Bytes);
    }

    [Fact]
    public void AnEmptyTableStillHasADigestWhichIsNotTheMissingFilesEmptyEntry()
    {
        ServerTable empty = ServerTables.Empty().All[0];
        Assert.Equal(16, empty.Digest.Length);
        // A table without rows has zero bytes, whose MD5 is still 16 bytes long. A client that
        // sends an empty entry therefore does not count as having the table.
        Assert.False(empty.Matches([]));
        Assert.True(empty.Matches(MD5.HashData(Array.Empty<byte>())));
    }

    /// <summary>
    /// The rows are malformed JSON, a field the message does not have, and a text where a number
    /// belongs.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"All":[{"Nope":1}]}""")]
    [InlineData("""{"All":[{"Id":"x"}]}""")]
    public void ABrokenTableFileIsAnErrorNamingIt(string json)
    {
        File.WriteAllText(Path.Combine(_dir, "Suits.json"), json);
        var error = Assert.Throws<InvalidDataException>(() => ServerTables.Load(_dir));
        Assert.Contains("Suits.json", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DataSetSizesComeFromTheContentPack()
    {
        string sets = Path.Combine(_dir, "Assets", "GameData", "DataSet");
        Directory.CreateDirectory(sets);
        File.WriteAllText(Path.Combine(sets, "Items.json"), """{"allitems":[{},{},{}],"allprops":[{}]}""");
        File.WriteAllText(Path.Combine(sets, "Roles.json"), """{"allroles":[{},{}]}""");
        File.WriteAllText(Path.Combine(sets, "Masters.json"), """[{},{},{},{}]""");
        File.WriteAllText(Path.Combine(sets, "Cars.json"), """{broken""");
        File.WriteAllText(Path.Combine(_dir, "Maps.json"), """{"allmaps":[{"id":0},{"id":1}]}""");
        // Items, roles and masters give 3, 2 and 4. The broken Cars.json and the files that are
        // absent count as 0 without an exception, unlike a broken table. Maps.json is read from
        // the pack's root, not from DataSet.
        Assert.Equal(new ContentSizes(3, 0, 0, 0, 2, 4, Maps: 2), ContentSizes.Read(_dir));
    }

    [Fact]
    public void TheContentFolderIsFoundNextToTheExecutableOrUpTheTree()
    {
        string repo = Path.Combine(_dir, "repo");
        Directory.CreateDirectory(Path.Combine(repo, "content", "Server"));
        string deep = Path.Combine(repo, "src", "x");
        Directory.CreateDirectory(deep);
        string exe = Path.Combine(_dir, "bin");
        Directory.CreateDirectory(exe);

        // There is no content folder beside the executable yet, so the search climbs from
        // repo/src/x to repo. Once bin/content exists, it wins over the one up the tree.
        Assert.Equal(Path.Combine(repo, "content"), ContentLocator.Find(exe, deep));
        Directory.CreateDirectory(Path.Combine(exe, "content"));
        Assert.Equal(Path.Combine(exe, "content"), ContentLocator.Find(exe, deep));
    }

    [Fact]
    public void TheSensitiveWordListComesFromTheContentPack()
    {
        string folder = Path.Combine(_dir, "Assets", "GameData");
        Directory.CreateDirectory(folder);
        // The file mixes both line endings and has a line of blanks. That line must not become a
        // word, since an empty word occurs in every name and 好人 would be refused. A word is also
        // found inside a longer name, as in 大坏词.
        File.WriteAllText(Path.Combine(folder, "敏感词.txt"), "坏词\r\n  \n禁\n");
        var rules = Handlers.NameRules.Load(_dir);
        Assert.NotNull(rules.Problem("大坏词"));
        Assert.NotNull(rules.Problem("禁"));
        Assert.Null(rules.Problem("好人"));
    }
}
