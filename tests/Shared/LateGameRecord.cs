using System.Text.Json;
using Dunhallow.Server.Storage;
using Dunhallow.Server.Tables;
using TestGoogleProtoBuff;

namespace Dunhallow.TestData;

/// <summary>
/// A player past main-line stage 19 with the first artisans trained: gold, the processing materials, blessing
/// crystals and runes in stock, and a bag with pieces for every workshop mode. Applied over a first-run record.
/// </summary>
public static class LateGameRecord
{
    public const int Stage = 20;
    public const int Gold = 50000;
    public const int Materials = 5;
    public const int Crystals = 2;
    public const int Runes = 3;
    public static readonly int[] ArtisanLevels = [5, 3];

    /// <summary>Bag positions of the sample pieces.</summary>
    public const int Socketed = 0, Plain = 1, Devouring = 2, Resonance = 3, Axe = 4;

    public static IEnumerable<Euip> Bag() =>
    [
        new() { Id = 0, Seed = 11, Lv = 30, Bl = 60, Fids = { 28, 138 }, Flvs = { 20, 0 } },
        new() { Id = 0, Seed = 12, Lv = 30, Bl = 70, Fids = { 28, 29 }, Flvs = { 30, 50 } },
        new() { Id = 0, Seed = 13, Lv = 30, Bl = 50, Type = 1, Fids = { 27 }, Flvs = { 40 } },
        new() { Id = 9, Seed = 14, Lv = 30, Bl = 80, Type = 3, Fids = { 138, 138 }, Flvs = { 0, 0 } },
        new() { Id = 1, Seed = 15, Lv = 30, Bl = 90, Fids = { 1, 2, 3 }, Flvs = { 60, 60, 60 } },
    ];

    public static void Apply(PlayerData r)
    {
        if (r.GD.Taskl.Count == 0)
            r.GD.Taskl.Add(0);
        r.GD.Taskl[0] = Stage;
        var items = r.GD.OtherData[0].Vl;
        items[0] = Gold;
        for (int i = 23; i <= 30; i++)
            items[i] = Materials;
        items[31] = Crystals;
        var runes = r.GD.OtherData[1].Vl;
        for (int i = 0; i < runes.Count; i++)
            runes[i] = Runes;
        var artisans = r.GD.OtherData[8].Vl;
        for (int i = 0; i < ArtisanLevels.Length && i < artisans.Count; i++)
            artisans[i] = ArtisanLevels[i];
        r.EL.EL.Clear();
        r.EL.EL.AddRange(Bag());
    }

    /// <summary>The local account of a data folder seeded by <see cref="SeedDataFolder"/>.</summary>
    public const string Account = "5a3c1e0f9b7d4c2a8e6f0b1d3c5a7e9f";

    /// <summary>
    /// Makes <paramref name="data"/> a game data folder whose local account already has this record on the embedded
    /// server (its "server" folder), built over a first-run record from the content pack at <paramref name="content"/>.
    /// </summary>
    public static void SeedDataFolder(string data, string content)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "platform-account"),
            JsonSerializer.Serialize(new { UnionId = Account, Name = "本地玩家5a3c", LoggedIn = false }));
        var tables = ServerTables.Load(Path.Combine(content, "Server"));
        var sizes = ContentSizes.Read(content);
        new PlayerStore(Path.Combine(data, "server")).Open(1, Account, id =>
        {
            var r = PlayerRecords.CreateFirstRun(id, tables, sizes);
            Apply(r);
            return r;
        });
    }
}
