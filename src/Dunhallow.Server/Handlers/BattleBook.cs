using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dunhallow.Server.Handlers;

/// <summary>One drop of an enemy: kind (0 item, 1 equipment, 3 rune), id, chance in tenths of a percent.</summary>
public sealed record BattleDrop(int Type, int Id, int Chance);

/// <summary>One achievement as the settlement counts it: kind, sub-kind, lowest challenge code, condition ids, target, store (not add).</summary>
public sealed record BattleAchievement(int Type, int Add, int Parm, IReadOnlyList<int> Ids, int Target, bool Store);

/// <summary>
/// What the settlement needs of the content pack: each enemy's drops ("Enemys.json"), the achievements
/// ("ChengJius.json") and each map's achievement scope ("Maps.json"). Read once; a missing or broken file
/// counts as empty (and is logged), so a settlement then drops nothing beyond gold.
/// </summary>
public sealed class BattleBook
{
    private static readonly JsonSerializerOptions Options = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        PropertyNameCaseInsensitive = false,
    };

    public BattleBook(IReadOnlyList<IReadOnlyList<BattleDrop>> enemies, IReadOnlyList<BattleAchievement> achievements, IReadOnlyList<IReadOnlyList<int>> mapScopes)
    {
        Enemies = enemies;
        Achievements = achievements;
        MapScopes = mapScopes;
    }

    /// <summary>Drops by enemy id; the count is the number of enemies.</summary>
    public IReadOnlyList<IReadOnlyList<BattleDrop>> Enemies { get; }

    /// <summary>Achievements by id.</summary>
    public IReadOnlyList<BattleAchievement> Achievements { get; }

    /// <summary>Achievement ids counted on each map, by map id.</summary>
    public IReadOnlyList<IReadOnlyList<int>> MapScopes { get; }

    public static BattleBook Load(string? contentRoot, Action<string>? log = null)
    {
        log ??= _ => { };
        if (contentRoot is null)
            return new BattleBook([], [], []);
        var dataSets = Path.Combine(contentRoot, "Assets", "GameData", "DataSet");
        var enemies = Read<EnemyFile>(Path.Combine(dataSets, "Enemys.json"), log)?.Allenemys
            .Select(e => (IReadOnlyList<BattleDrop>)e.More.Select(m => new BattleDrop(m.Type, m.Id, m.T)).ToList()).ToList();
        var cjs = Read<AchievementFile>(Path.Combine(dataSets, "ChengJius.json"), log)?.Allcjs
            .Select(c => new BattleAchievement(c.Type, c.Add, c.Parm, c.Ids, c.Vals, c.Th != 0)).ToList();
        var maps = Read<MapFile>(Path.Combine(contentRoot, "Maps.json"), log)?.Allmaps
            .Select(m => (IReadOnlyList<int>)m.CjList).ToList();
        return new BattleBook(enemies ?? [], cjs ?? [], maps ?? []);
    }

    private static T? Read<T>(string path, Action<string> log)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log("battle content " + Path.GetFileName(path) + ": " + e.Message);
            return null;
        }
    }

    private sealed class EnemyFile
    {
        [JsonPropertyName("allenemys")] public List<EnemyRow> Allenemys { get; set; } = [];
    }

    private sealed class EnemyRow
    {
        [JsonPropertyName("more")] public List<DropRow> More { get; set; } = [];
    }

    private sealed class DropRow
    {
        [JsonPropertyName("type")] public int Type { get; set; }
        [JsonPropertyName("id")] public int Id { get; set; }
        [JsonPropertyName("t")] public int T { get; set; }
    }

    private sealed class AchievementFile
    {
        [JsonPropertyName("allcjs")] public List<AchievementRow> Allcjs { get; set; } = [];
    }

    private sealed class AchievementRow
    {
        [JsonPropertyName("type")] public int Type { get; set; }
        [JsonPropertyName("parm")] public int Parm { get; set; }
        [JsonPropertyName("add")] public int Add { get; set; }
        [JsonPropertyName("th")] public int Th { get; set; }
        [JsonPropertyName("ids")] public List<int> Ids { get; set; } = [];
        [JsonPropertyName("vals")] public int Vals { get; set; }
    }

    private sealed class MapFile
    {
        [JsonPropertyName("allmaps")] public List<MapRow> Allmaps { get; set; } = [];
    }

    private sealed class MapRow
    {
        [JsonPropertyName("cj_list")] public List<int> CjList { get; set; } = [];
    }
}
