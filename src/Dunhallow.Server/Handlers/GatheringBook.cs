using System.Globalization;
using System.Text.Json;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The gathering spots of the content pack: the gathering events placed in the map and dungeon templates
/// ("Assets/GameData/MapEvent/*.castwork", "Assets/GameData/FBEvent/*.castwork") and the gathering candidates of
/// their spawn points, reduced to the highest level of a spot of each item. One gathering gives at most its
/// spot's level, so that level bounds the gain of one report. Read on first use and kept.
/// </summary>
public sealed class GatheringBook
{
    private const int GatherKind = 3;
    private const int GatherCandidate = 1;
    private static readonly string[] Folders = ["MapEvent", "FBEvent"];

    private readonly string? _gameData;
    private readonly Action<string> _log;
    private readonly Lazy<IReadOnlyDictionary<int, int>> _levels;

    public GatheringBook(string? contentRoot, Action<string>? log = null)
    {
        _gameData = contentRoot is null ? null : Path.Combine(contentRoot, "Assets", "GameData");
        _log = log ?? (_ => { });
        _levels = new Lazy<IReadOnlyDictionary<int, int>>(Read);
    }

    /// <summary>The highest level of a spot of each gatherable item.</summary>
    public IReadOnlyDictionary<int, int> Levels => _levels.Value;

    /// <summary>The most one gathering of <paramref name="item"/> gives; 0 for an item no spot gives.</summary>
    public int MaxGain(int item) => Levels.GetValueOrDefault(item);

    private Dictionary<int, int> Read()
    {
        var levels = new Dictionary<int, int>();
        if (_gameData is null)
        {
            return levels;
        }
        foreach (string folder in Folders)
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
                    if (doc.RootElement.TryGetProperty("root", out JsonElement root))
                    {
                        Collect(root, levels);
                    }
                }
                catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or FormatException)
                {
                    _log("gathering spots of " + Path.GetFileName(file) + " not read: " + e.Message);
                }
            }
        }
        return levels;
    }

    private static void Collect(JsonElement node, Dictionary<int, int> levels)
    {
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
                    Add(fields, levels);
                }
                else if (name.EndsWith("RefershPoint", StringComparison.Ordinal) && fields.TryGetProperty("PointList", out JsonElement list))
                {
                    foreach (JsonElement candidate in list.EnumerateArray())
                    {
                        if (Kind(candidate, "点击事件资源点") == GatherCandidate)
                        {
                            Add(candidate, levels);
                        }
                    }
                }
            }
        }
        if (node.TryGetProperty("children", out JsonElement children))
        {
            foreach (JsonElement child in children.EnumerateArray())
            {
                Collect(child, levels);
            }
        }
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

    private static void Add(JsonElement fields, Dictionary<int, int> levels)
    {
        int id = fields.TryGetProperty("ID", out JsonElement i) ? i.GetInt32() : 0;
        int lv = fields.TryGetProperty("Lv", out JsonElement l) ? l.GetInt32() : 0;
        levels[id] = Math.Max(levels.GetValueOrDefault(id), lv);
    }
}
