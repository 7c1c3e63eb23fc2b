/*
 * Runs the repository's real map scripts through the server's reader, without a network or a
 * running server. One test pins a known choice to map 0; the other applies every choice of maps 0
 * and 1 to a freshly created record. Both find the content folder by walking up from this source
 * file.
 */
using System.Runtime.CompilerServices;
using Dunhallow.Server.Handlers;
using Dunhallow.Server.Storage;
using Dunhallow.Server.Tables;

namespace Dunhallow.Server.Tests.Events;

/// <summary>The map scripts of the content pack as the server reads them.</summary>
public sealed class SampleScriptTests
{
    /// <summary>
    /// The compiler fills in the path of this source file when the argument is omitted, so the
    /// search does not depend on the working directory. A folder counts only if it holds Maps.json.
    /// </summary>
    private static string Content([CallerFilePath] string source = "")
    {
        for (var dir = new FileInfo(source).Directory; dir is not null; dir = dir.Parent)
        {
            string c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "Maps.json")))
            {
                return c;
            }
        }
        throw new DirectoryNotFoundException("content not found above " + source);
    }

    [Fact]
    public void TheFirstStoryChoiceIsAReportOfMapZero()
    {
        var book = new MapScriptBook(Content());
        Assert.True(book.IsChoiceOf(0, [[3, 0, 0, 0, 1]]));
        // The same row is no choice of map 1, so choices are kept apart by map.
        Assert.False(book.IsChoiceOf(1, [[3, 0, 0, 0, 1]]));
        Assert.True(book.Blueprints > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void EveryReportOfTheSampleScriptsFitsANewRecord(int map)
    {
        string root = Content();
        var book = new MapScriptBook(root);
        var sizes = ContentSizes.Read(root);
        var record = PlayerRecords.CreateFirstRun(1, ServerTables.Load(Path.Combine(root, "Server")), sizes);
        var counts = record.GD.OtherData[0].Vl;
        for (int i = 0; i < counts.Count; i++)
        {
            // A new record could be too poor for rows that take items, so every count is raised
            // first.
            counts[i] = 1000;
        }
        // Without this an empty choice list would skip the loops and pass.
        Assert.NotEmpty(book.Choices(map));
        foreach (var rows in book.Choices(map))
        {
            foreach (int[] row in rows)
            {
                MapEventHandlers.Apply(record, row, book.Blueprints);
            }
        }
    }
}
