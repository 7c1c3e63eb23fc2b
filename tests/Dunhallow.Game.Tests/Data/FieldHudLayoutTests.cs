/*
 * Reads the main scene's template as plain JSON, without starting the engine, and compares heights
 * in the field display. Child and Rect find nodes and their rectangle fields, and Span turns a
 * rectangle into its bottom and top after Anchor has refused stretched ones. The test places each
 * button of the menu relative to the menu's centre and lists those that come too close to the
 * bottom strip.
 */
using System.Text.Json;
using Dunhallow.Engine;

namespace Dunhallow.Game.Tests.Data;

/// <summary>The field's head-up display in the main scene's template: the "more" menu stands clear of the bottom strip.</summary>
public sealed class FieldHudLayoutTests
{
    /// <summary>
    /// Smallest distance allowed between the strip's top and a button's bottom, in the template's
    /// layout units.
    /// </summary>
    private const float Gap = 8;

    /// <summary>
    /// The compiler fills in this source file's path, so the search for the content folder starts
    /// in the source tree and not in the test's output folder.
    /// </summary>
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetDirectoryName(file)!;

    private static JsonElement Child(JsonElement node, string name) =>
        node.GetProperty("children").EnumerateArray().First(c => c.GetProperty("name").GetString() == name);

    private static JsonElement Rect(JsonElement node) =>
        node.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "RectTransform")
            .GetProperty("fields");

    /// <summary>The node's anchor point ("centre" when unset); a stretched anchor is refused.</summary>
    private static string Anchor(JsonElement node)
    {
        // Anchors are compared as the text written in the JSON, so two anchors count as equal only
        // when they are written alike.
        var rect = Rect(node);
        var min = rect.TryGetProperty("AnchorMin", out var a) ? a.GetRawText() : "centre";
        var max = rect.TryGetProperty("AnchorMax", out var b) ? b.GetRawText() : "centre";
        Assert.True(min == max, node.GetProperty("name").GetString() + ": the check reads point-anchored rectangles only");
        return min;
    }

    /// <summary>Bottom and top of a point-anchored node's rectangle (pivot at its centre), offset by its parent's centre.</summary>
    private static (float Bottom, float Top) Span(JsonElement node, float parentY)
    {
        var rect = Rect(node);
        // Called for its check alone: with a stretched anchor SizeDelta would not be the height,
        // and the sums below would be wrong.
        Anchor(node);
        Assert.False(rect.TryGetProperty("Pivot", out _), node.GetProperty("name").GetString() + ": the check reads centre pivots only");
        // A node without a position sits at its parent's centre. With y 100 and height 40 the
        // result is 80 to 120.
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
        Assert.True(Anchor(menu) == Anchor(Child(canvas, "BottomBar")), "the menu and the strip keep their distance on any window only when they share one anchor");
        float menuY = menu.GetProperty("position")[1].GetSingle();

        // With a strip top of 60, a button's bottom must be at 68 or higher. All offenders are
        // collected so that one run reports every one.
        var low = menu.GetProperty("children").EnumerateArray()
            .Select(b => (Name: b.GetProperty("name").GetString(), Span(b, menuY).Bottom))
            .Where(b => b.Bottom < strip.Top + Gap)
            .Select(b => $"{b.Name} reaches down to {b.Bottom}, the strip's top is {strip.Top}")
            .ToList();
        Assert.True(low.Count == 0, string.Join("\n", low));
    }
}
