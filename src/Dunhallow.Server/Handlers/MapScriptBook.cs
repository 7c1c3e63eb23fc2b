using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The map scripts of the content pack ("Assets/GameData/DataSet/SpeakStr/MapE_{map}.json"), read on first use
/// and kept, reduced to what a report can hold: for each choice of a map, the rows its results report. Also the
/// number of crafting blueprints ("MakeRecs.json"), which bounds a learnt recipe.
/// </summary>
public sealed class MapScriptBook
{
    private readonly string? _dataSets;
    private readonly Action<string> _log;
    private readonly ConcurrentDictionary<int, IReadOnlyList<IReadOnlyList<int[]>>> _maps = new();
    private readonly Lazy<int> _blueprints;

    private static readonly JsonSerializerOptions Options = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public MapScriptBook(string? contentRoot, Action<string>? log = null)
    {
        _dataSets = contentRoot is null ? null : Path.Combine(contentRoot, "Assets", "GameData", "DataSet");
        _log = log ?? (_ => { });
        _blueprints = new Lazy<int>(CountBlueprints);
    }

    /// <summary>Crafting blueprints of the content pack; 0 when the data set is missing.</summary>
    public int Blueprints => _blueprints.Value;

    /// <summary>The report rows of every choice of map <paramref name="map"/> that reports anything; empty for an unknown map.</summary>
    public IReadOnlyList<IReadOnlyList<int[]>> Choices(int map) => map < 0 || _dataSets is null ? [] : _maps.GetOrAdd(map, Read);

    /// <summary>Whether <paramref name="rows"/> is exactly what one choice of map <paramref name="map"/> reports.</summary>
    public bool IsChoiceOf(int map, IReadOnlyList<int[]> rows) =>
        Choices(map).Any(c => c.Count == rows.Count && c.Zip(rows).All(p => p.First.AsSpan().SequenceEqual(p.Second)));

    /// <summary>The row a result reports, as the client builds it; null for a result that reports nothing.</summary>
    public static int[]? ReportRow(int type, IReadOnlyList<int> p)
    {
        int Arg(int i) => i < p.Count ? p[i] : 0;
        return type switch
        {
            0 => [0, 0, Arg(0), Arg(1)],
            1 => [3, Arg(0), Arg(1), Arg(2), Arg(3)],
            6 => [2, Arg(0), Arg(1), Arg(2)],
            7 => [4, Arg(0)],
            12 => [0, 4, Arg(0), 1, 1],
            14 => [0, 8, Arg(0), 1, 1],
            15 => [5, Arg(0)],
            _ => null,
        };
    }

    private IReadOnlyList<IReadOnlyList<int[]>> Read(int map)
    {
        string path = Path.Combine(_dataSets!, "SpeakStr", string.Format(CultureInfo.InvariantCulture, "MapE_{0}.json", map));
        if (!File.Exists(path))
        {
            _log("地图脚本不存在: " + Path.GetFileName(path));
            return [];
        }
        try
        {
            ScriptFile? file = JsonSerializer.Deserialize<ScriptFile>(File.ReadAllBytes(path), Options);
            if (file is null)
            {
                return [];
            }
            var nodes = file.Scripts.SelectMany(s => s.Nodes).Concat(file.Nodes);
            return nodes.SelectMany(n => n.Choices)
                .Select(c => (IReadOnlyList<int[]>)c.Results.Select(r => ReportRow(r.Type, r.Parms)).OfType<int[]>().ToList())
                .Where(rows => rows.Count > 0)
                .ToList();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            _log("地图脚本无法读取: " + Path.GetFileName(path) + ": " + ex.Message);
            return [];
        }
    }

    private int CountBlueprints()
    {
        string? path = _dataSets is null ? null : Path.Combine(_dataSets, "MakeRecs.json");
        if (path is null || !File.Exists(path))
        {
            return 0;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement.GetArrayLength() : 0;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            _log("配方数据无法读取: " + ex.Message);
            return 0;
        }
    }

    private sealed class ScriptFile
    {
        [JsonPropertyName("allevents")]
        public List<Script> Scripts { get; set; } = [];

        [JsonPropertyName("moreevents")]
        public List<Node> Nodes { get; set; } = [];
    }

    private sealed class Script
    {
        [JsonPropertyName("SubList")]
        public List<Node> Nodes { get; set; } = [];
    }

    private sealed class Node
    {
        [JsonPropertyName("ChoseList")]
        public List<Choice> Choices { get; set; } = [];
    }

    private sealed class Choice
    {
        [JsonPropertyName("ResList")]
        public List<Result> Results { get; set; } = [];
    }

    private sealed class Result
    {
        [JsonPropertyName("type")]
        public int Type { get; set; }

        [JsonPropertyName("parms")]
        public List<int> Parms { get; set; } = [];
    }
}
