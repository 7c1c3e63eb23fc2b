/*
 * Checks that the local server's JSON tables parse into their protobuf roots and that the ids they
 * hold point at existing rows. Read and Rows both locate their data through Folder. The two
 * reference tests collect mismatches as text and assert once at the end, so one run reports the
 * whole list. Manage.Instance is not used, so the class stays out of the shared rules collection.
 */
using System.Runtime.CompilerServices;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Rules;

/// <summary>The local server's source tables in content/Server: canonical protobuf JSON of each table's root.</summary>
public sealed class ServerTablesTests
{
    // Looked up above the test binaries, then above this source file (builds with their own output folder).
    static string Folder([CallerFilePath] string source = "")
    {
        // The first start with a match above it wins; the source path, filled in at compile time,
        // is tried only after the walk up from the binaries reaches the root.
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source) ?? "" })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                string p = Path.Combine(d.FullName, "content", "Server");
                if (Directory.Exists(p))
                    return p;
            }
        }
        throw new DirectoryNotFoundException("content/Server not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// JsonParser.Default rejects unknown fields, so a misspelt field name in a table fails the
    /// calling test instead of being dropped.
    /// </summary>
    static T Read<T>(string file) where T : IMessage<T>, new() =>
        JsonParser.Default.Parse<T>(File.ReadAllText(Path.Combine(Folder(), file)));

    public static TheoryData<string> Files => new()
    {
        "Equips.json", "EquipAffixs.json", "Suits.json", "Affixs.json", "Meals.json", "GameEvents.json", "SJTasks.json", "Enchant.json",
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void EachTableParsesIntoItsRoot(string file)
    {
        // Enchant.json is taken by the default arm, so a name added to Files without its own arm
        // would be parsed as AllEnchantDatas.
        IMessage table = file switch
        {
            "Equips.json" => Read<AllEquipDatas>(file),
            "EquipAffixs.json" => Read<AllEquipAffixDatas>(file),
            "Suits.json" => Read<AllSuitDatas>(file),
            "Affixs.json" => Read<AllAffixDatas>(file),
            "Meals.json" => Read<AllMealDatas>(file),
            "GameEvents.json" => Read<Int32ArrayList>(file),
            "SJTasks.json" => Read<AllSJDatas>(file),
            _ => Read<AllEnchantDatas>(file),
        };
        // A file containing just {} parses without error but has an encoded size of 0, so this
        // catches an empty table.
        Assert.NotEqual(0, table.CalculateSize());
    }

    [Fact]
    public void TablesAgreeWithTheAffixTable()
    {
        var affixes = Read<AllAffixDatas>("Affixs.json").All;
        var suits = Read<AllSuitDatas>("Suits.json").All;
        var problems = new List<string>();
        void Check(bool ok, string what)
        {
            if (!ok)
                problems.Add(what);
        }
        void Affix(int id, string where) => Check(id >= 0 && id < affixes.Count, $"{where}: affix {id}");

        for (int i = 0; i < affixes.Count; i++)
        {
            var a = affixes[i];
            // References below use an id as a position in this list, so row i must carry id i.
            Check(a.Id == i, $"Affixs.json row {i} has id {a.Id}");
            // Kind 9 rows list other affix ids in P2, while kind 10 rows keep a position in
            // Suits.json in Param.
            if (a.Type is 9)
                foreach (var id in a.P2)
                    Affix(id, $"Affixs.json group {i}");
            if (a.Type == 10)
                Check(a.Param < suits.Count, $"Affixs.json {i}: suit {a.Param}");
        }
        // Range(0, 17) yields 0 to 16, so each of those kinds needs a row and kind 17 does not.
        Check(Enumerable.Range(0, 17).All(k => affixes.Any(a => a.Type == k)), "Affixs.json misses a kind");
        foreach (int id in new[] { AffixMS.RuneSocketId, AffixMS.RuneWordId, AffixMS.EnchantId })
            Check(id < affixes.Count && affixes[id].Type == 11, $"Affixs.json: {id} is not special");

        foreach (var e in Read<AllEquipDatas>("Equips.json").All)
            foreach (var id in e.Baseid.Concat(e.AddAfx).Concat(e.Mustid))
                Affix(id, $"Equips.json {e.Id}");
        foreach (var p in Read<AllEquipAffixDatas>("EquipAffixs.json").All)
            foreach (var id in p.Afx.Concat(p.Types_.SelectMany(t => t.Afx)).Concat(p.Tsl.SelectMany(t => t.List)))
                Affix(id, $"EquipAffixs.json {p.Part}");
        foreach (var s in suits)
            foreach (var u in s.Afs)
                Affix(u.Fid, $"Suits.json {s.Nme}");
        foreach (var n in Read<AllEnchantDatas>("Enchant.json").All)
            Affix(n.Fid, $"Enchant.json {n.Id}");
        Assert.Empty(problems);
    }

    /// <summary>
    /// Counts a list in the content data set, a sibling of Server. Callers use the count as an
    /// exclusive id limit: 40 rows allow ids up to 39.
    /// </summary>
    static int Rows(string dataSet, string list)
    {
        string path = Path.Combine(Folder(), "..", "Assets", "GameData", "DataSet", dataSet);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty(list).GetArrayLength();
    }

    [Fact]
    public void TablesNameItemsEnemiesAndRunesOfTheContent()
    {
        int items = Rows("Items.json", "allitems"), enemies = Rows("Enemys.json", "allenemys");
        int runes = Rows("FWs.json", "allfws"), words = Rows("FWs.json", "allfwres");
        var problems = new List<string>();
        void Check(bool ok, string what)
        {
            if (!ok)
                problems.Add(what);
        }
        foreach (var meal in Read<AllMealDatas>("Meals.json").All)
            foreach (var c in meal.Cons)
                Check(c.Id < items, $"Meals.json {meal.Nme}: item {c.Id}");
        foreach (var n in Read<AllEnchantDatas>("Enchant.json").All)
            foreach (var c in n.Items)
                Check(c.Id < items, $"Enchant.json {n.Id}: item {c.Id}");
        // The first number decides whether the rest are enemy ids: [1, 12, 40] checks 12 and 40.
        // Testing the count first keeps an empty row from being indexed.
        foreach (var row in Read<Int32ArrayList>("GameEvents.json").Vll)
            if (row.Vl.Count > 0 && row.Vl[0] is 0 or 1)
                foreach (var boss in row.Vl.Skip(1))
                    Check(boss < enemies, $"GameEvents.json: enemy {boss}");
        var sj = Read<AllSJDatas>("SJTasks.json");
        foreach (var t in sj.All)
        {
            // A task with a single number gets id -1, which passes whatever the limit. Kinds other
            // than 0, 1, 4 and 5 get int.MaxValue, so their id is in effect unbounded.
            int kind = t.Parm[0], id = t.Parm.Count > 1 ? t.Parm[1] : -1;
            int limit = kind switch { 0 => enemies, 1 => items, 4 => runes, 5 => words, _ => int.MaxValue };
            Check(id < limit, $"SJTasks.json task kind {kind}: id {id}");
        }
        foreach (var c in sj.Strl.Where(c => c.Parm[0] == 0))
            Check(c.Parm[1] < enemies, $"SJTasks.json challenge: enemy {c.Parm[1]}");
        Assert.Empty(problems);
    }
}
