/*
 * Exercises asset loading through a Scene: ContentAssetStore over a temporary content folder, and
 * FakeAssetStore with scripted delays and failures. A test writes its files under keys relative to
 * the root, starts a load, then steps frames until the load is done, because reads run in the
 * background and complete only when a frame advances. Status, Result and Error are therefore
 * checked only after StepUntilDone or Scene.Frames. Each test case gets its own root folder, which
 * Dispose deletes.
 */
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests;

public sealed class AssetStoreTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("dunhallow-content-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Creates the parent folders first, so a key may name any depth. The key is not checked here,
    /// which lets a test place a file outside the root with "../".
    /// </summary>
    private void Write(string key, byte[] bytes)
    {
        var path = Path.Combine(_root, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private void Write(string key, string text) => Write(key, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Sleeping gives the background read time to finish and the frame then delivers it. The limit
    /// of 500 frames turns a load that hangs into a failure naming its key; a load already done
    /// runs no frame.
    /// </summary>
    private static void StepUntilDone(Scene scene, AssetLoad load)
    {
        for (var i = 0; i < 500 && !load.IsDone; i++)
        {
            Thread.Sleep(1);
            scene.Frames(1);
        }
        Assert.True(load.IsDone, $"the load of {load.Key} never completed");
    }

    /// <summary>
    /// Returns the store beside the scene because some tests need its own members, such as Pump and
    /// HoldCount, as well as scene.Assets.
    /// </summary>
    private (Scene Scene, ContentAssetStore Store) NewScene()
    {
        var store = new ContentAssetStore(_root);
        return (new Scene(new FrameClock(0.1f), new GameRandom(1), store), store);
    }

    /// <summary>
    /// Covers parent steps, rooted paths, drive letters with and without a slash, backslashes and a
    /// network share. The "." and doubled slash rows stay inside the root but are refused too, as
    /// is the empty key.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Assets/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("C:secret.txt")]
    [InlineData("Assets\\..\\..\\secret.txt")]
    [InlineData("\\\\server\\share\\x.txt")]
    [InlineData("Assets/./x.txt")]
    [InlineData("Assets//x.txt")]
    [InlineData("")]
    public void KeysThatWouldLeaveTheRootAreRefused(string key)
    {
        // Both files exist, so a refusal cannot be mistaken for a missing file: the file system
        // would resolve "../secret.txt" to the first, and "Assets/./x.txt" and "Assets//x.txt" to
        // the second.
        Write("../secret.txt", "no");
        Write("Assets/x.txt", "yes");
        var (scene, _) = NewScene();
        using var capture = TestLogs.Attach();
        var load = scene.Assets.Load<TextAsset>(key);
        StepUntilDone(scene, load);
        Assert.Equal(AssetStatus.Failed, load.Status);
        Assert.Contains("refused", load.Error);
        Assert.NotNull(AssetKey.Problem(key));
    }

    [Fact]
    public void LoadsTextAndSpritesNoEarlierThanTheNextFrameAndSharesThem()
    {
        // The leading byte order mark is written to disk and must be gone from the loaded text
        // below.
        Write("Assets/GameData/DataSet/Enemys.json", "\uFEFF{\"allenemys\":[]}");
        // Columns 0 and 1 are opaque red; columns 2 and 3 are blue at alpha 128, which shows
        // whether colour is multiplied by alpha.
        Write("Assets/Sprite/Role/1.png", TestPng.Create(4, 2, (x, _) => x < 2 ? new Color(255, 0, 0, 255) : new Color(0, 0, 255, 128)));
        var (scene, store) = NewScene();
        var text = scene.Assets.Load<TextAsset>("Assets/GameData/DataSet/Enemys.json");
        var sprite = scene.Assets.Load<Sprite>("Assets/Sprite/Role/1.png");
        // The background work is done, yet a pump in the same frame completes nothing: only a next frame does.
        Assert.True(SpinWait.SpinUntil(() => store.ReadyInFlight == 2, TimeSpan.FromSeconds(10)), "the background reads did not finish");
        store.Pump();
        Assert.False(text.IsDone || sprite.IsDone);
        StepUntilDone(scene, text);
        StepUntilDone(scene, sprite);

        Assert.Equal("{\"allenemys\":[]}", text.Result!.Text);
        Assert.Equal("Enemys", text.Result.Name);
        var s = sprite.Result!;
        Assert.Equal(("1", 4, 2), (s.Name, s.Texture.Width, s.Texture.Height));
        // 4 by 2 pixels become 0.04 by 0.02 units, which is 100 pixels to the unit.
        Assert.Equal(new Vector2(0.04f, 0.02f), s.Size);
        Assert.Equal(new Color(255, 0, 0, 255), s.Texture.GetPixel(0, 0));
        // Blue becomes 255 * 128 / 255 = 128.
        Assert.Equal(new Color(0, 0, 128, 128), s.Texture.GetPixel(3, 1)); // premultiplied

        // A second load of the same key shares the Sprite object but is a handle of its own, so
        // the store counts two holds.
        var again = scene.Assets.Load<Sprite>("Assets/Sprite/Role/1.png");
        StepUntilDone(scene, again);
        Assert.Same(s, again.Result);
        Assert.Equal(2, store.HoldCount("Assets/Sprite/Role/1.png"));
        sprite.Release();
        again.Release();
        // A repeated release of one handle must not count again: the holds go 2, 1, 0 and stay at
        // 0.
        again.Release();
        Assert.Equal(0, store.HoldCount("Assets/Sprite/Role/1.png"));
        Assert.False(again.IsValid);
    }

    [Fact]
    public void AMissingKeyFailsAndLogs()
    {
        var (scene, _) = NewScene();
        using var capture = TestLogs.Attach();
        var completed = 0;
        // The callback must run for a failed load too, and once only, even though frames keep
        // being stepped until the load is done.
        var load = scene.Assets.Load<TextAsset>("Assets/none.json").OnCompleted(_ => completed++);
        StepUntilDone(scene, load);
        Assert.Equal(AssetStatus.Failed, load.Status);
        Assert.Null(load.Result);
        Assert.Equal(1, completed);
        Assert.Contains(capture.Errors, e => e.Contains("Assets/none.json"));
    }

    [Fact]
    public void AnAtlasCutsNamedSpritesFromItsSheets()
    {
        Write("Assets/Sprite/Meal/sheet.png", TestPng.Create(8, 4, (x, _) => x < 4 ? Color.Red : Color.Lime));
        // The image name is relative to the atlas's own folder. Only mask sets a pivot, so the
        // assertion on (0, 1) proves that the file's values are used.
        Write("Assets/Sprite/Meal/MealAtlas.spriteatlas", """
            {"sheets": [{"image": "sheet.png", "sprites": [
              {"name": "101(Clone)", "x": 0, "y": 0, "w": 4, "h": 4},
              {"name": "mask", "x": 4, "y": 0, "w": 4, "h": 4, "pivotX": 0, "pivotY": 1}]}]}
            """);
        var (scene, _) = NewScene();
        var load = scene.Assets.Load<SpriteAtlas>("Assets/Sprite/Meal/MealAtlas.spriteatlas");
        StepUntilDone(scene, load);
        var atlas = load.Result!;
        Assert.Equal(2, atlas.SpriteCount);
        Assert.Equal(["101(Clone)", "mask"], atlas.GetSprites().Select(s => s.Name));
        var mask = atlas.GetSprite("mask")!;
        Assert.Equal(new Rectangle(4, 0, 4, 4), mask.Rect);
        Assert.Equal(new Vector2(0, 1), mask.Pivot);
        // The sprite keeps the whole sheet as its texture, so its pixels are read at Rect offsets:
        // x = 4 is the first lime column.
        Assert.Equal(Color.Lime, mask.Texture.GetPixel(mask.Rect.X, 0));
    }

    [Fact]
    public void ALabelLoadsItsFoldersAndKeysInOrdinalKeyOrder()
    {
        // An entry ending in a slash takes in a folder with its subfolders; any other entry is a
        // single key. The "broken" label names a file that is not written.
        Write("labels.json", """{"common": ["Assets/Common/", "Assets/Other/Extra.castwork"], "broken": ["Assets/Missing.castwork"]}""");
        Write("Assets/Common/b.castwork", """{"root": {"name": "B"}}""");
        Write("Assets/Common/Sub/a.castwork", """{"root": {"name": "A"}}""");
        Write("Assets/Common/notes.txt", "not a template");
        Write("Assets/Other/Extra.castwork", """{"root": {"name": "Extra"}}""");
        var (scene, _) = NewScene();
        var load = scene.Assets.LoadLabel<LayoutTemplate>("common");
        StepUntilDone(scene, load);
        // Order follows the full key, not the name: "Assets/Common/Sub/a" precedes
        // "Assets/Common/b" because 'S' sorts before 'b' ordinally. Names come from the files, not
        // from the "A" and "B" in their roots, and notes.txt is left out.
        Assert.Equal(["a", "b", "Extra"], load.Result!.Select(t => t.Name));

        using var capture = TestLogs.Attach();
        // One missing key fails the whole label, and so does a label that labels.json does not
        // list.
        foreach (var bad in new[] { "broken", "unknown" })
        {
            var failed = scene.Assets.LoadLabel<LayoutTemplate>(bad);
            StepUntilDone(scene, failed);
            Assert.Equal(AssetStatus.Failed, failed.Status);
        }
    }

    [Fact]
    public void ATemplateLoadsTheAssetsItsFieldsName()
    {
        Write("Assets/Sprite/Role/2.png", TestPng.Create(2, 2, (_, _) => Color.Red));
        Write("Assets/GameData/LoadCastwork/Cell.castwork", """
            {"root": {"name": "Cell", "components": [{"type": "SpriteRenderer", "fields": {
              "Sprite": {"asset": "Assets/Sprite/Role/2.png"}, "Color": "#80FF80", "SortingOrder": 3}}]}}
            """);
        Write("Assets/GameData/LoadCastwork/Broken.castwork", """
            {"root": {"name": "B", "components": [{"type": "SpriteRenderer", "fields": {"Sprite": {"asset": "Assets/none.png"}}}]}}
            """);
        var (scene, _) = NewScene();
        var load = scene.Assets.Load<LayoutTemplate>("Assets/GameData/LoadCastwork/Cell.castwork");
        StepUntilDone(scene, load);
        // The template's load also covers the sprite it names, so the new renderer has it at once,
        // without further frames. In the colour, hex 80 is 128.
        var renderer = scene.Instantiate(load.Result!).GetComponent<SpriteRenderer>()!;
        Assert.Equal("2", renderer.Sprite!.Name);
        Assert.Equal((new Color(128, 255, 128), 3), (renderer.Color, renderer.SortingOrder));

        using var capture = TestLogs.Attach();
        var broken = scene.Assets.Load<LayoutTemplate>("Assets/GameData/LoadCastwork/Broken.castwork");
        StepUntilDone(scene, broken);
        // The template itself parses; it fails because of the asset it names, and its error must
        // carry that asset's key.
        Assert.Contains("Assets/none.png", broken.Error);
    }

    [Fact]
    public void TheFakeStoreDelaysAndFailsChosenKeys()
    {
        var store = new FakeAssetStore().AddText("a", "1").AddText("slow", "2").Delay("slow", 3).AddText("bad", "3").Fail("bad");
        var scene = TestScene.Create(store);
        var a = store.Load<TextAsset>("a");
        var slow = store.Load<TextAsset>("slow");
        var bad = store.Load<TextAsset>("bad");
        using var capture = TestLogs.Attach();
        var doneAt = new Dictionary<string, long>();
        // Handlers are attached after Load but before the first frame, so none of the completions
        // is missed.
        foreach (var l in new AssetLoad[] { a, slow, bad })
        {
            l.Completed += x => doneAt[x.Key] = scene.Clock.FrameCount;
        }
        scene.Frames(5);
        // An undelayed load completes on frame 1, whether it succeeds or fails; a delay of 3 moves
        // "slow" to frame 1 + 3 = 4, within the 5 frames run.
        Assert.Equal(1, doneAt["a"]);
        Assert.Equal(4, doneAt["slow"]);
        Assert.Equal(1, doneAt["bad"]);
        Assert.Equal(AssetStatus.Failed, bad.Status);
        slow.Release();
        Assert.Equal(1, store.ReleaseCount("slow"));
    }
}
