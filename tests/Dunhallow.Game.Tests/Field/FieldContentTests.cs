/*
 * Loads the real content pack, not a fake store, to catch broken templates and missing pictures.
 * It finds the content folder, builds the keys from Maps.json plus fixed dungeon and common ones,
 * and steps a scene until the loads finish. Failures are gathered into one list, so a single run
 * reports them together. Each loaded template is then placed in the scene, and the components
 * found there are counted.
 */
using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Core;

namespace Dunhallow.Game.Tests.Field;

/// <summary>The field's templates and pictures in the content pack load and place.</summary>
[Collection(ManageCollection.Name)]
public sealed class FieldContentTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, and the search climbs from its folder.
    /// The source tree must therefore still exist where it was compiled.
    /// </summary>
    private static string ContentRoot([CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "Maps.json")))
                return c;
        }
        throw new DirectoryNotFoundException("content/Maps.json not found above " + source);
    }

    [Fact]
    public void EveryMapDungeonAndFieldTemplateLoadsAndPlacesAndNoBlockIsMissing()
    {
        var root = ContentRoot();
        var scene = new Scene(new FrameClock(1f / 60f), assets: new ContentAssetStore(root));
        var maps = DataJson.Parse<AllMapDatas>(File.ReadAllText(Path.Combine(root, "Maps.json")), "Maps.json").allmaps;
        var keys = maps.Select(m => Manage.MapEventKey(m.id, m.name))
            .Concat([Manage.FBEventKey(0), Manage.FBEventKey(1)])
            .Concat(["Assets/GameData/LoadCastwork/Common/MapBlock.castwork", "Assets/GameData/LoadCastwork/Common/路径.castwork"])
            .ToList();
        var loads = keys.Select(k => scene.Assets.Load<LayoutTemplate>(k)).ToList();
        var pictures = new[] { Manage.FBPictureKey(0), Manage.FBPictureKey(1), Manage.BlockKey(0, 0) }
            .Select(k => scene.Assets.Load<Sprite>(k)).ToList();
        // Loads finish over time, so frames are stepped with short sleeps, at most 100 rounds. A
        // load still unfinished then counts as not succeeded and is reported below.
        for (int i = 0; i < 100 && loads.Concat<AssetLoad>(pictures).Any(l => !l.IsDone); i++)
        {
            scene.StepFrames(1);
            Thread.Sleep(5);
        }

        var problems = loads.Concat<AssetLoad>(pictures).Where(l => !l.Succeeded).Select(l => l.Key + ": " + l.Error).ToList();
        foreach (var load in loads.Where(l => l.Succeeded))
        {
            try
            {
                scene.Instantiate(load.Result!);
            }
            catch (TemplateException e)
            {
                problems.Add(e.Message);
            }
        }
        Assert.Empty(problems);
        // Parsing alone would not show a template that lacks its event component. One per map and
        // one for each of the two dungeons must turn up.
        Assert.Equal(maps.Count, scene.FindComponents<MapEvent>().Count);
        Assert.Equal(2, scene.FindComponents<FBEvent>().Count);

        // Range(-4, 9) runs from -4 to 4, so 9 by 9 = 81 picture files are checked on disk without
        // loading them.
        var blocks = from x in Enumerable.Range(-4, 9) from y in Enumerable.Range(-4, 9)
                     where !File.Exists(Path.Combine(root, Manage.BlockKey(x, y)))
                     select (x, y);
        Assert.Empty(blocks);
    }
}
