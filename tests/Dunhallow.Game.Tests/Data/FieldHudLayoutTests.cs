using System.Text.Json;
using Dunhallow.Engine;

namespace Dunhallow.Game.Tests.Data;

/// <summary>The field's head-up display in the main scene's template: the "more" menu stands clear of the bottom strip.</summary>
public sealed class FieldHudLayoutTests
{
    private const float Gap = 8;

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetDirectoryName(file)!;

    private static JsonElement Child(JsonElement node, string name) =>
        node.GetProperty("children").EnumerateArray().First(c => c.GetProperty("name").GetString() == name);

    /// <summary>Bottom and top of a centre-anchored node's rectangle, offset by its parent's centre.</summary>
    private static (float Bottom, float Top) Span(JsonElement node, float parentY)
    {
        var rect = node.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "RectTransform")
            .GetProperty("fields");
        Assert.False(rect.TryGetProperty("AnchorMin", out _) || rect.TryGetProperty("Pivot", out _),
            node.GetProperty("name").GetString() + ": the check reads centre-anchored rectangles only");
        float y = parentY + (node.TryGetProperty("position", out var p) ? p[1].GetSingle() : 0);
        float h = rect.GetProperty("SizeDelta")[1].GetSingle();
        return (y - h / 2, y + h / 2);
    }

    [Fact]
    public void Every_button_of_the_more_menu_stands_clear_above_the_bottom_strip()
    {
        var content = ContentAssetStore.FindContentRoot(SourceFolder()) ?? throw new DirectoryNotFoundException("no content folder");
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Assets", "Scenes", "Main.castwork")));
        var canvas = Child(doc.RootElement.GetProperty("root"), "FieldCanvas");
        var strip = Span(Child(canvas, "BottomBar"), 0);
        var menu = Child(canvas, "MoreBTNObj");
        float menuY = menu.GetProperty("position")[1].GetSingle();

        var low = menu.GetProperty("children").EnumerateArray()
            .Select(b => (Name: b.GetProperty("name").GetString(), Span(b, menuY).Bottom))
            .Where(b => b.Bottom < strip.Top + Gap)
            .Select(b => $"{b.Name} reaches down to {b.Bottom}, the strip's top is {strip.Top}")
            .ToList();
        Assert.True(low.Count == 0, string.Join("\n", low));
    }
}
