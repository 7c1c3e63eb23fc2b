/*
 * Drives a sprite loader frame by frame against a fake asset store that counts loads and releases
 * and can delay or fail a chosen key. AddImage only queues a request; stepping the scene starts
 * loads, up to a fixed limit, and hands finished sprites to their images and to a cache. The tests
 * read the store's counters to tell a fresh load from a cached one, and to see that closing gives
 * back what was held. xUnit builds the class anew for each test, so counts start at zero.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.Videos;

public sealed class LoadSpriteTests
{
    private readonly FakeAssetStore _store = new();
    private readonly Scene _scene;
    private readonly LoadSprite _loader;

    public LoadSpriteTests()
    {
        _scene = new Scene(new FrameClock(1f / 60f), assets: _store);
        for (int id = 0; id < 40; id++)
            _store.Add(Key(id), Sprite.FromTexture("E" + id, SpriteTexture.Solid(1, 1, Color.White)));
        _loader = _scene.CreateObject("Screen").AddComponent<LoadSprite>();
    }

    private static string Key(int id) => $"Assets/Sprite/EquipImage/{id}.png";

    private Image NewImage() => _scene.CreateObject("Img").AddComponent<Image>();

    private int Loads(IEnumerable<int> ids) => ids.Sum(id => _store.LoadCount(Key(id)));

    [Fact]
    public void TwelveRequestsStartFiveLoadsAndEachFrameRefillsTheFreedSlots()
    {
        // Picture 0 takes three frames and so keeps its slot while 1 to 4 finish, which makes the
        // second frame free four slots and not five.
        _store.Delay(Key(0), 3);
        var images = Enumerable.Range(0, 12).Select(id => (id, img: NewImage())).ToList();
        foreach (var (id, img) in images)
            _loader.AddImage(0, id, img);

        var started = new List<int>();
        for (int frame = 0; frame < 3; frame++)
        {
            _scene.StepFrames(1);
            // The counter adds up loads begun so far, so the frames read 5, then 5 + 4 = 9, then
            // 12.
            started.Add(Loads(Enumerable.Range(0, 12)));
            Assert.InRange(_loader.loadHandles.Count, 0, LoadSprite.MaxLoads);
        }

        // Frame 1 starts 0-4; frame 2 refills the four freed by 1-4 (0 is slow); frame 3 the rest.
        Assert.Equal([5, 9, 12], started);
        _scene.StepFrames(4);
        Assert.All(images, p => Assert.Equal("E" + p.id, p.img.Sprite?.Name));
        Assert.Empty(_loader.loadHandles);
    }

    [Fact]
    public void ACachedPictureWaitsBehindTheLimitThenIsServedWithoutALoad()
    {
        var first = NewImage();
        _loader.AddImage(0, 7, first);
        _scene.StepFrames(3);
        Assert.Equal("E7", first.Sprite?.Name);

        // Five slow loads fill the slots ahead of the second request for 7. Three frames later it
        // is still waiting, although its picture is cached; eight frames after queuing the slow
        // ones have ended and it is served.
        foreach (int id in Enumerable.Range(20, 5))
        {
            _store.Delay(Key(id), 5);
            _loader.AddImage(0, id, NewImage());
        }
        var second = NewImage();
        _loader.AddImage(0, 7, second);
        _scene.StepFrames(3);
        Assert.Null(second.Sprite);

        _scene.StepFrames(5);
        Assert.Equal("E7", second.Sprite?.Name);
        Assert.Equal(1, _store.LoadCount(Key(7)));
    }

    [Fact]
    public void DestroyedImagesAreSkippedButALateLoadStillFillsTheCache()
    {
        // Destroyed before any frame runs, so picture 1 must never be loaded.
        var gone = NewImage();
        _loader.AddImage(0, 1, gone);
        _scene.Destroy(gone.SceneObject);
        var goneLater = NewImage();
        _loader.AddImage(0, 2, goneLater);
        var twinA = NewImage();
        var twinB = NewImage();
        _loader.AddImage(0, 3, twinA);
        _loader.AddImage(0, 3, twinB);
        _scene.StepFrames(1);
        // The load of picture 2 has begun by now. Its image is gone when it finishes, but the
        // sprite must still reach the cache, which the request at the end of the test proves with
        // a load count of 1.
        _scene.Destroy(goneLater.SceneObject);
        _scene.StepFrames(2);

        Assert.Equal(0, _store.LoadCount(Key(1)));
        // Both requests for 3 start in the same frame, before either result is cached, so two
        // loads are expected.
        Assert.Equal(2, _store.LoadCount(Key(3)));
        Assert.Equal(("E3", "E3"), (twinA.Sprite?.Name, twinB.Sprite?.Name));

        var again = NewImage();
        _loader.AddImage(0, 2, again);
        _scene.StepFrames(1);
        Assert.Equal("E2", again.Sprite?.Name);
        Assert.Equal(1, _store.LoadCount(Key(2)));
    }

    [Fact]
    public void ClosingReleasesEveryHeldLoadOnceAndTouchesNothingAfterwards()
    {
        _store.Fail(Key(9));
        var shown = Enumerable.Range(0, 3).Select(_ => NewImage()).ToList();
        for (int i = 0; i < 3; i++)
            _loader.AddImage(0, i, shown[i]);
        var missing = NewImage();
        // A known sprite is set first, so that a failed load can be seen to leave the image as it
        // was.
        missing.Sprite = Sprite.White;
        _loader.AddImage(0, 9, missing);
        _scene.StepFrames(3);
        Assert.Same(Sprite.White, missing.Sprite);
        Assert.Equal(1, _store.ReleaseCount(Key(9)));

        var pending = new List<Image>();
        foreach (int id in new[] { 10, 11 })
        {
            _store.Delay(Key(id), 10);
            pending.Add(NewImage());
            _loader.AddImage(0, id, pending[^1]);
        }
        _scene.StepFrames(1);
        // No frame runs between these requests and OverDelete. Pictures 10 and 11 hold two of the
        // five slots, so at most 12 to 14 could still start; 15 to 17 must not.
        foreach (int id in Enumerable.Range(12, 6))
            _loader.AddImage(0, id, NewImage());
        foreach (int id in new[] { 30, 31, 32 })
            _loader.AddImage(1, id, NewImage());

        _loader.OverDelete();
        // Fifteen frames outlast the ten-frame delay, so a late finish of 10 or 11 would show up
        // as a sprite or a second release.
        _scene.StepFrames(15);

        foreach (int id in new[] { 0, 1, 2, 9, 10, 11 })
            Assert.Equal(1, _store.ReleaseCount(Key(id)));
        Assert.All(_loader.SpriteList, cache => Assert.Empty(cache));
        Assert.Empty(_loader.LoadImages);
        Assert.All(pending, img => Assert.Null(img.Sprite));
        Assert.Equal(0, Loads(Enumerable.Range(15, 3)));
        Assert.True(_loader.SceneObject.IsDestroyed);
    }
}
