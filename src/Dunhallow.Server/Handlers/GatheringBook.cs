using System.Globalization;
using System.Text.Json;

namespace Dunhallow.Server.Handlers;

/// <summary>When a gathering spot gives again after it was used.</summary>
public enum SpotTimer
{
    /// <summary>A spot placed in the map itself: once per entry of the map.</summary>
    Once,

    /// <summary>A countdown point: at the entry of the map, then <see cref="GatherSpot.Period"/> ticks after each use.</summary>
    Countdown,

    /// <summary>A point that rolls when the clock reaches <see cref="GatherSpot.Period"/> (not at the map's entry).</summary>
    AtClock,

    /// <summary>A point that rolls at every hour mark <see cref="GatherSpot.Period"/> (clock modulo 30; not at the map's entry).</summary>
    AtHourMark,
}

/// <summary>One gathering spot of a map: its timer and the items it can give, each with its level (the most one gathering gives).</summary>
public sealed record GatherSpot(SpotTimer Timer, int Period, IReadOnlyDictionary<int, int> Levels);

/// <summary>
/// The gathering spots of the content pack: the gathering events placed in the map and dungeon templates
/// ("Assets/GameData/MapEvent/{map}_{name}.castwork", "Assets/GameData/FBEvent/*.castwork") and the gathering
/// candidates of their spawn points. For each map, its spots with their timers; for all of them, the highest level
/// of a spot of each item, which bounds the gain of one report. A spawn point counts on a map unless it stands
/// under the map's inert points (the root's "InterTra"). Dungeon spots roll at every entry of a dungeon, which the
/// server does not see: their items have no timer here. Read on first use and kept.
/// </summary>
public sealed class GatheringBook
{
    private const int GatherKind = 3;
    private const int GatherCandidate = 1;
    private const string MapFolder = "MapEvent";
    private const string DungeonFolder = "FBEvent";

    private static readonly Dictionary<string, SpotTimer> TimerNames = new(StringComparer.Ordinal)
    {
        ["常规刷新"] = SpotTimer.Countdown,
        ["定时刷新"] = SpotTimer.AtClock,
        ["刻中刷新"] = SpotTimer.AtHourMark,
    };

    private readonly string? _gameData;
    private readonly Action<string> _log;
    private readonly Lazy<Contents> _contents;

    public GatheringBook(string? contentRoot, Action<string>? log = null)
    {
        _gameData = contentRoot is null ? null : Path.Combine(contentRoot, "Assets", "GameData");
        _log = log ?? (_ => { });
        _contents = new Lazy<Contents>(Read);
    }

    /// <summary>The highest level of a spot of each gatherable item.</summary>
    public IReadOnlyDictionary<int, int> Levels => _contents.Value.Levels;

    /// <summary>The most one gathering of <paramref name="item"/> gives; 0 for an item no spot gives.</summary>
    public int MaxGain(int item) => Levels.GetValueOrDefault(item);

    /// <summary>The gathering spots of map <paramref name="map"/>, in template order; empty for a map without any.</summary>
    public IReadOnlyList<GatherSpot> Spots(int map) => _contents.Value.Maps.GetValueOrDefault(map) ?? [];

    /// <summary>Whether a dungeon spot gives <paramref name="item"/>.</summary>
    public bool InDungeon(int item) => _contents.Value.DungeonItems.Contains(item);

    private sealed record Contents(Dictionary<int, int> Levels, Dictionary<int, List<GatherSpot>> Maps, HashSet<int> DungeonItems);

    private Contents Read()
    {
        var contents = new Contents([], [], []);
        if (_gameData is null)
        {
            return contents;
        }
        foreach (string folder in new[] { MapFolder, DungeonFolder })
        {
            string dir = Path.Combine(_gameData, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }
            foreach (string file in Directory.EnumerateFiles(dir, "*.castwork").Order(StringComparer.Ordinal))
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(file));
                    if (!doc.RootElement.TryGetProperty("root", out JsonElement root))
                    {
                        continue;
                    }
                    var spots = new List<GatherSpot>();
                    Collect(root, InertPoints(root), "", spots);
                    foreach (GatherSpot spot in spots)
                    {
                        foreach ((int item, int lv) in spot.Levels)
                        {
                            contents.Levels[item] = Math.Max(contents.Levels.GetValueOrDefault(item), lv);
                            if (folder == DungeonFolder)
                            {
                                contents.DungeonItems.Add(item);
                            }
                        }
                    }
                    if (folder == MapFolder && MapId(file) is int map)
                    {
                        contents.Maps[map] = spots;
                    }
                }
                catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or FormatException)
                {
                    _log("gathering spots of " + Path.GetFileName(file) + " not read: " + e.Message);
                }
            }
        }
        return contents;
    }

    /// <summary>The map id at the head of "{map}_{name}.castwork".</summary>
    private static int? MapId(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        int cut = name.IndexOf('_', StringComparison.Ordinal);
        return int.TryParse(cut < 0 ? name : name[..cut], NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : null;
    }

    /// <summary>The path below the root of the node whose points never spawn ("InterTra" of the map root), or null.</summary>
    private static string? InertPoints(JsonElement root)
    {
        if (!root.TryGetProperty("components", out JsonElement components))
        {
            return null;
        }
        foreach (JsonElement c in components.EnumerateArray())
        {
            if (c.TryGetProperty("fields", out JsonElement fields) && fields.ValueKind == JsonValueKind.Object
                && fields.TryGetProperty("InterTra", out JsonElement inter) && inter.ValueKind == JsonValueKind.Object
                && inter.TryGetProperty("ref", out JsonElement path) && path.GetString() is { Length: > 0 } p)
            {
                return p;
            }
        }
        return null;
    }

    private static void Collect(JsonElement node, string? inert, string path, List<GatherSpot> spots)
    {
        if (inert is not null && (path == inert || path.StartsWith(inert + "/", StringComparison.Ordinal)))
        {
            return;
        }
        if (node.TryGetProperty("components", out JsonElement components))
        {
            foreach (JsonElement c in components.EnumerateArray())
            {
                if (!c.TryGetProperty("type", out JsonElement type) || !c.TryGetProperty("fields", out JsonElement fields))
                {
                    continue;
                }
                string name = type.GetString() ?? "";
                if ((name.EndsWith("FieldEvent", StringComparison.Ordinal) || name.EndsWith("FieldEventUI", StringComparison.Ordinal))
                    && Kind(fields, "资源") == GatherKind)
                {
                    spots.Add(new GatherSpot(SpotTimer.Once, 0, Candidate(fields, [])));
                }
                else if (name.EndsWith("RefershPoint", StringComparison.Ordinal) && fields.TryGetProperty("PointList", out JsonElement list))
                {
                    var levels = new Dictionary<int, int>();
                    foreach (JsonElement candidate in list.EnumerateArray().Where(e => Kind(e, "点击事件资源点") == GatherCandidate))
                    {
                        Candidate(candidate, levels);
                    }
                    if (levels.Count > 0)
                    {
                        spots.Add(new GatherSpot(Timer(fields), Int(fields, "UpTim"), levels));
                    }
                }
            }
        }
        if (node.TryGetProperty("children", out JsonElement children))
        {
            foreach (JsonElement child in children.EnumerateArray())
            {
                string childName = child.TryGetProperty("name", out JsonElement n) ? n.GetString() ?? "" : "";
                Collect(child, inert, path.Length == 0 ? childName : path + "/" + childName, spots);
            }
        }
    }

    private static SpotTimer Timer(JsonElement fields)
    {
        if (!fields.TryGetProperty("RType", out JsonElement t))
        {
            return SpotTimer.Countdown;
        }
        return t.ValueKind switch
        {
            JsonValueKind.Number => t.GetInt32() switch { 1 => SpotTimer.AtClock, 2 => SpotTimer.AtHourMark, _ => SpotTimer.Countdown },
            JsonValueKind.String when TimerNames.TryGetValue(t.GetString() ?? "", out SpotTimer named) => named,
            _ => SpotTimer.Countdown,
        };
    }

    /// <summary>The kind in "type": a number, or the kind's name for <paramref name="named"/>; -1 otherwise.</summary>
    private static int Kind(JsonElement fields, string named)
    {
        if (!fields.TryGetProperty("type", out JsonElement t))
        {
            return 0;
        }
        return t.ValueKind switch
        {
            JsonValueKind.Number => t.GetInt32(),
            JsonValueKind.String when t.GetString() == named => named == "资源" ? GatherKind : GatherCandidate,
            JsonValueKind.String when int.TryParse(t.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) => n,
            _ => -1,
        };
    }

    private static int Int(JsonElement fields, string name) =>
        fields.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;

    private static Dictionary<int, int> Candidate(JsonElement fields, Dictionary<int, int> levels)
    {
        int id = Int(fields, "ID");
        levels[id] = Math.Max(levels.GetValueOrDefault(id), Int(fields, "Lv"));
        return levels;
    }
}
