/*
 * Walks the JSON templates under MapEvent and FBEvent and checks their marker sprites against the
 * names in the field atlas. AtlasNames reads the atlas once, then Walk goes through each
 * template's node tree and adds what it finds to _problems. The test asserts only at the end, so
 * one run lists every problem with its file and node path.
 */
using System.Text.Json;
using Dunhallow.Engine;

namespace Dunhallow.Game.Tests.Data;

/// <summary>
/// Every field event of the maps and dungeons shows a marker of the field atlas, and every spawn point's candidate
/// names a sprite the atlas has (enemies by strength class, gathering spots by trade).
/// </summary>
public sealed class FieldMarkerLintTests
{
    /// <summary>
    /// Serves both as the path below the content root and as the exact text that a sprite
    /// reference's asset must equal, so moving the atlas means changing it here and in the
    /// templates.
    /// </summary>
    private const string Atlas = "Assets/Sprite/野外图标/RefershSprtie/FieldSprite.spriteatlas";
    private static readonly string[] EventTypes = ["Dunhallow.Game.FieldEvent", "Dunhallow.Game.FieldEventUI", "Dunhallow.Game.FieldEventEnemy"];

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetDirectoryName(file)!;

    private readonly string _root = ContentAssetStore.FindContentRoot(SourceFolder()) ?? throw new DirectoryNotFoundException("no content folder");
    /// <summary>
    /// xUnit makes a new instance for each test, so this list starts empty.
    /// </summary>
    private readonly List<string> _problems = [];

    private HashSet<string> AtlasNames()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_root, Atlas)));
        // Sprite names from all sheets go into one set. They are copied out as strings because the
        // JSON elements cannot be read once the document is disposed.
        return [.. doc.RootElement.GetProperty("sheets").EnumerateArray()
            .SelectMany(s => s.GetProperty("sprites").EnumerateArray()).Select(s => s.GetProperty("name").GetString()!)];
    }

    private static IEnumerable<JsonElement> Components(JsonElement node) =>
        node.TryGetProperty("components", out var c) ? c.EnumerateArray() : [];

    /// <summary>
    /// Checks one node and then its children, depth first. The path grows by one name at each
    /// level, as in root/child/grandchild, so that a report can be traced in the template.
    /// </summary>
    private void Walk(string file, JsonElement node, string path, HashSet<string> atlas)
    {
        path = path.Length == 0 ? node.GetProperty("name").GetString()! : path + "/" + node.GetProperty("name").GetString();
        var comps = Components(node).ToList();
        if (comps.Any(c => EventTypes.Contains(c.GetProperty("type").GetString())))
        {
            // Takes the first SpriteRenderer whose Sprite is an object. A missing renderer, a
            // missing field and a null sprite all end as a non-object value, so the next check
            // reports them alike.
            var sprite = comps.Where(c => c.GetProperty("type").GetString() == "SpriteRenderer")
                .Select(c => c.GetProperty("fields").TryGetProperty("Sprite", out var s) ? s : default)
                .FirstOrDefault(s => s.ValueKind == JsonValueKind.Object);
            if (sprite.ValueKind != JsonValueKind.Object || sprite.GetProperty("asset").GetString() != Atlas)
                _problems.Add($"{file}, {path}: the event shows no marker of the field atlas");
            else if (!atlas.Contains(sprite.GetProperty("sprite").GetString()!))
                _problems.Add($"{file}, {path}: the field atlas has no sprite {sprite.GetProperty("sprite")}");
        }
        foreach (var point in comps.Where(c => c.GetProperty("type").GetString() == "Dunhallow.Game.RefershPoint"))
        {
            foreach (var cand in point.GetProperty("fields").GetProperty("PointList").EnumerateArray())
            {
                int type = cand.GetProperty("type").GetInt32(), cate = cand.GetProperty("cate").GetInt32();
                // Integer division groups the categories of type 0 by tens: category 35 needs
                // sprite 103. Type 1 uses the category itself as the name, and other types are not
                // checked.
                string? name = type switch { 0 => (cate / 10 + 100).ToString(System.Globalization.CultureInfo.InvariantCulture), 1 => cate.ToString(System.Globalization.CultureInfo.InvariantCulture), _ => null };
                if (name != null && !atlas.Contains(name))
                    _problems.Add($"{file}, {path}: a candidate of category {cate} needs field sprite {name}, which the atlas lacks");
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
                Walk(file, child, path, atlas);
        }
    }

    [Fact]
    public void Every_field_event_shows_a_marker_and_every_spawn_candidate_has_its_sprite()
    {
        var atlas = AtlasNames();
        // Only files directly in the two folders are read, not those in subfolders. The ordinal
        // sort keeps the report in the same order on every machine.
        var files = new[] { "MapEvent", "FBEvent" }
            .SelectMany(f => Directory.EnumerateFiles(Path.Combine(_root, "Assets", "GameData", f), "*.castwork"))
            .Order(StringComparer.Ordinal)
            .ToList();
        // Without this check, empty folders would let the test pass with nothing examined.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Walk(Path.GetRelativePath(_root, file), doc.RootElement.GetProperty("root"), "", atlas);
        }
        Assert.True(_problems.Count == 0, $"{_problems.Count} marker problems:\n" + string.Join("\n", _problems));
    }
}
