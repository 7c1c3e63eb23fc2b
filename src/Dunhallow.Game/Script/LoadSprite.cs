using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

/// <summary>One picture request of a <see cref="LoadSprite"/>: kind, id and the image to fill.</summary>
public sealed class SpriteDetails(int type, int id, Image img)
{
    public int Type = type;
    public int ID = id;
    public Image Img = img;
}

/// <summary>
/// The lazy picture loader of a screen. The screen queues requests with <see cref="AddImage"/>; the pump
/// serves them in order, at most <see cref="MaxLoads"/> loads in flight, caching each loaded sprite per kind
/// and id for the life of the screen. The screen's back handler calls <see cref="OverDelete"/>, which gives
/// back every load the loader holds. Main thread only.
/// </summary>
public class LoadSprite : Component
{
    /// <summary>Loads in flight at most; every request waits behind this limit, cached or not.</summary>
    public const int MaxLoads = 5;

    public const string PumpName = "LoadEuipImageSprite";

    /// <summary>The caches, one per picture kind: equipment, enemies, followers, artisans.</summary>
    public List<Dictionary<int, Sprite>> SpriteList = null!;

    /// <summary>The request queue, first in first out.</summary>
    public List<SpriteDetails> LoadImages = null!;

    /// <summary>The loads in flight.</summary>
    public List<AssetLoad> loadHandles = null!;

    /// <summary>The key pattern of each kind.</summary>
    public string[] Path = null!;

    // Every load held: in flight, and completed ones whose sprite may be on screen.
    private List<AssetLoad> _held = null!;
    private bool _over;

    protected override void Awake()
    {
        SpriteList = [new(), new(), new(), new()];
        LoadImages = [];
        loadHandles = [];
        _held = [];
        Path =
        [
            "Assets/Sprite/EquipImage/{0}.png",
            "Assets/Sprite/Enemy/{0}.png",
            "Assets/Sprite/Role/{0}.png",
            "Assets/Sprite/Master/{0}.png",
        ];
        StartRoutine(PumpName, LoadEuipImageSprite());
    }

    /// <summary>Queues a picture of kind <paramref name="type"/> (0 to 3) for <paramref name="img"/>.</summary>
    public void AddImage(int type, int id, Image img)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(type);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(type, 3);
        if (_over)
            return;
        LoadImages.Add(new SpriteDetails(type, id, img));
    }

    /// <summary>
    /// Shuts the loader down: stops the pump, drops the queue, clears the caches, releases every load it
    /// holds (in flight or completed) and destroys its object.
    /// </summary>
    public void OverDelete()
    {
        if (_over)
            return;
        _over = true;
        StopRoutine(PumpName);
        LoadImages.Clear();
        foreach (var cache in SpriteList)
            cache.Clear();
        foreach (var load in _held)
            load.Release();
        _held.Clear();
        loadHandles.Clear();
        Scene.Destroy(SceneObject);
    }

    private IEnumerator LoadEuipImageSprite()
    {
        while (true)
        {
            while (LoadImages.Count > 0 && loadHandles.Count < MaxLoads)
            {
                var sd = LoadImages[0];
                LoadImages.RemoveAt(0);
                if (!Alive(sd.Img))
                    continue;
                if (SpriteList[sd.Type].TryGetValue(sd.ID, out var cached))
                    sd.Img.Sprite = cached;
                else
                    StartRoutine(LoadEuipImageing(sd.Type, sd.Img, sd.ID));
            }
            yield return null;
        }
    }

    /// <summary>
    /// The load of one picture. It counts as in flight from its start; its completion (in the frame's
    /// queued-work phase, before the pump runs) frees the slot, fills the cache and the image.
    /// </summary>
    private IEnumerator LoadEuipImageing(int type, Image Img, int id)
    {
        var key = string.Format(CultureInfo.InvariantCulture, Path[type], id);
        var load = Scene.Assets.Load<Sprite>(key);
        loadHandles.Add(load);
        _held.Add(load);
        load.OnCompleted(done =>
        {
            if (_over)
                return;
            loadHandles.Remove(done);
            if (done.Succeeded && done.Result is { } sprite)
            {
                SpriteList[type].TryAdd(id, sprite);
                if (Alive(Img))
                    Img.Sprite = sprite;
            }
            else
            {
                _held.Remove(done);
                done.Release();
            }
        });
        yield return load;
    }

    private static bool Alive(Image img) =>
        Component.Exists(img) && !img.IsDestroying && !img.SceneObject.IsDestroying;
}
