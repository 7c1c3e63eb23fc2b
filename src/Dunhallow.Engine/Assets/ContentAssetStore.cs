/*
 * Turns asset keys into decoded objects read from a folder on disk. Load and LoadLabel start their
 * work with Task.Run and queue the load in the base class, whose Pump finishes it in a later frame
 * once the task has completed. The work goes through LoadCached, where one LoadFile run per key
 * serves concurrent callers. Loads take holds on their keys, and OnReleased gives them back,
 * dropping a cached asset with its last hold. Callers and pool threads share these maps, hence the
 * concurrent dictionaries and the lock.
 */
using System.Collections.Concurrent;
using System.Text.Json;

namespace Dunhallow.Engine;

/// <summary>
/// The asset store over a content folder: key "A/B/c.json" is the file content/A/B/c.json. Files are read and
/// decoded on the thread pool; sprites carry pixels and get their GPU texture when first drawn, so the store works
/// without a graphics device. Labels are declared in "labels.json" at the content root (see content/README.md).
/// <para>Loaded assets are shared: loading a key again while an earlier load of it is held gives the same object.
/// When every load of a key is released the store forgets it; assets already handed out stay valid.</para>
/// </summary>
public sealed class ContentAssetStore : AssetStoreBase
{
    /// <summary>
    /// The Lazy goes into the map before any file is read, so two threads asking for one key share
    /// a single read and decode. The type is not part of the key: the request that runs the Lazy
    /// decides how the file is decoded.
    /// </summary>
    private readonly ConcurrentDictionary<string, Lazy<object>> _cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts loads per key, not assets. An entry is removed when its count reaches zero, so an
    /// absent key means no holds.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _holds = new(StringComparer.Ordinal);
    /// <summary>
    /// Read on the first label lookup and then kept, so later edits of the file are not seen. Lazy
    /// keeps an exception as well: a file that fails to parse fails each later lookup in the same
    /// way.
    /// </summary>
    private readonly Lazy<Dictionary<string, List<string>>> _labels;

    public ContentAssetStore(string root)
    {
        // Made absolute once, so a later change of the working directory does not move the root.
        Root = Path.GetFullPath(root);
        _labels = new Lazy<Dictionary<string, List<string>>>(ReadLabels);
    }

    public string Root { get; }

    /// <summary>The folder "content" next to the program or in a parent of it (the checkout when run from source).</summary>
    public static string? FindContentRoot(string? start = null)
    {
        // Walks from the start folder up to the drive root, so the nearest "content" folder wins;
        // the result is null when no level has one.
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public override AssetLoad<T> Load<T>(string key)
    {
        var load = NewLoad<T>(this, key);
        var path = AssetKey.Resolve(Root, key, out var problem);
        // A refused key still returns a load, which fails through the queue like any other. It
        // takes no hold and starts no task.
        if (path == null)
        {
            EnqueueFailure(load, $"the key is refused: {problem}");
            return load;
        }
        // The hold and its record are made before the task starts, so a release right after this
        // call finds the key to give back.
        Hold(key);
        lock (_loadHolds)
        {
            _loadHolds[load] = [key];
        }
        var task = Task.Run(() => LoadCached(key, typeof(T)));
        // Pump asks for the outcome only after the ready test has passed, so reading the task's
        // result there does not block the main thread.
        Enqueue(load, () => task.IsCompleted, () => Outcome(task));
        return load;
    }

    public override AssetLoad<IReadOnlyList<T>> LoadLabel<T>(string label)
    {
        var load = NewLoad<IReadOnlyList<T>>(this, label);
        // Finding the keys may read labels.json and walk folders, so it runs in the task too. All
        // keys are held before the first one is loaded; a single asset that fails then fails the
        // whole list, and the holds stay until the load is released.
        var task = Task.Run(() =>
        {
            var keys = KeysOfLabel(label, typeof(T));
            foreach (var key in keys)
            {
                Hold(key);
            }
            lock (_loadHolds)
            {
                _loadHolds[load] = keys;
            }
            return (object)keys.Select(k => (T)LoadCached(k, typeof(T))).ToList();
        });
        Enqueue(load, () => task.IsCompleted, () => Outcome(task));
        return load;
    }

    /// <summary>
    /// The keys each load has to give back, by load object. It is a plain dictionary written from
    /// pool threads as well, so each access takes the lock on it.
    /// </summary>
    private readonly Dictionary<AssetLoad, List<string>> _loadHolds = [];

    /// <summary>
    /// A faulted task wraps its error in an AggregateException, so the message comes from the inner
    /// one. A cancelled task has no exception, which leaves the fixed word.
    /// </summary>
    private static (object?, string?) Outcome(Task<object> task) =>
        task.IsCompletedSuccessfully ? (task.Result, null)
        : (null, task.Exception?.InnerException?.Message ?? "cancelled");

    protected override void OnReleased(AssetLoad load)
    {
        List<string>? keys = null;
        lock (_loadHolds)
        {
            // Removing the entry hands its keys out once. A load with no entry, such as one whose
            // key was refused, releases nothing.
            if (_loadHolds.Remove(load, out var k))
            {
                keys = k;
            }
        }
        foreach (var key in keys ?? [])
        {
            Unhold(key);
        }
    }

    private void Hold(string key) => _holds.AddOrUpdate(key, 1, (_, n) => n + 1);

    private void Unhold(string key)
    {
        // With two loads of a key the count is 2: the first release leaves 1 and the asset stays
        // cached, the second reaches 0 and removes both entries. The next load then reads the file
        // again.
        if (_holds.AddOrUpdate(key, 0, (_, n) => n - 1) <= 0)
        {
            _holds.TryRemove(key, out _);
            _cache.TryRemove(key, out _);
        }
    }

    /// <summary>Number of loads holding <paramref name="key"/> (released loads excluded).</summary>
    public int HoldCount(string key) => _holds.GetValueOrDefault(key);

    private object LoadCached(string key, Type type)
    {
        var lazy = _cache.GetOrAdd(key, k => new Lazy<object>(() => LoadFile(k, type), LazyThreadSafetyMode.ExecutionAndPublication));
        object value;
        try
        {
            value = lazy.Value;
        }
        catch
        {
            // The Lazy keeps its exception, so a failed entry must go or the key could not be
            // tried again. Removing the key together with this Lazy leaves alone an entry that
            // another thread has put there since.
            _cache.TryRemove(new KeyValuePair<string, Lazy<object>>(key, lazy));
            throw;
        }
        // The cached object may have been decoded for another type. A key cached as a TextAsset
        // fails here when asked for as a Sprite, while a request for object accepts whatever is
        // there.
        if (!type.IsInstanceOfType(value))
        {
            throw new InvalidDataException($"\"{key}\" is a {value.GetType().Name}, not a {type.Name}");
        }
        return value;
    }

    private object LoadFile(string key, Type type)
    {
        // Checked here again because label keys and the keys a layout asks for do not pass through
        // the check in Load.
        var path = AssetKey.Resolve(Root, key, out var problem) ?? throw new InvalidDataException($"the key is refused: {problem}");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"no asset \"{key}\"");
        }
        var bytes = File.ReadAllBytes(path);
        var name = AssetKey.NameOf(key);
        var ext = Path.GetExtension(key).ToLowerInvariant();
        // The requested type decides first and the extension counts only for object: asking for
        // "a.png" as TextAsset gives its raw bytes, as object a Sprite. For object, an extension
        // matched by none of the branches ends as a TextAsset.
        if (type == typeof(TextAsset))
        {
            return new TextAsset(name, bytes);
        }
        if (type == typeof(Sprite) || (type == typeof(object) && ext is ".png" or ".jpg" or ".jpeg"))
        {
            return Sprite.FromTexture(name, SpriteTexture.Decode(bytes));
        }
        if (type == typeof(SpriteAtlas) || (type == typeof(object) && ext == ".spriteatlas"))
        {
            return ReadAtlas(key, name, bytes);
        }
        if (type == typeof(LayoutTemplate) || (type == typeof(object) && ext == ".castwork"))
        {
            // The callback leads back into LoadCached, so assets fetched through it share the
            // cache and the key check.
            return LayoutTemplate.Parse(key, new TextAsset(name, bytes).Text, (k, t) => LoadCached(k, t));
        }
        if (type == typeof(AudioClip) || (type == typeof(object) && ext is ".wav" or ".ogg"))
        {
            return AudioClip.Decode(name, bytes);
        }
        if (type == typeof(object))
        {
            return new TextAsset(name, bytes);
        }
        throw new InvalidDataException($"cannot load an asset of type {type.Name}");
    }

    /// <summary>
    /// Values missing from the JSON take the constructor defaults below: 100 pixels per unit and a
    /// centred pivot. Missing lists arrive as null, which ReadAtlas treats as empty.
    /// </summary>
    private sealed record AtlasFile(List<AtlasSheet> Sheets, float PixelsPerUnit = 100f);

    private sealed record AtlasSheet(string Image, List<AtlasSprite> Sprites);

    private sealed record AtlasSprite(string Name, int X, int Y, int W, int H, float PivotX = 0.5f, float PivotY = 0.5f);

    private static readonly JsonSerializerOptions AtlasJson = new() { PropertyNameCaseInsensitive = true };

    private SpriteAtlas ReadAtlas(string key, string name, byte[] bytes)
    {
        var atlas = JsonSerializer.Deserialize<AtlasFile>(new TextAsset(name, bytes).Text, AtlasJson)
            ?? throw new InvalidDataException($"\"{key}\" is empty");
        // Sheet names are relative to the atlas: for "UI/icons.spriteatlas" the folder is "UI/"
        // and the image "a.png" becomes "UI/a.png". A key without a slash gives an empty folder.
        var folder = key.Contains('/') ? key[..key.LastIndexOf('/')] + "/" : "";
        var sprites = new List<Sprite>();
        foreach (var sheet in atlas.Sheets ?? [])
        {
            var sheetKey = folder + sheet.Image;
            var sheetPath = AssetKey.Resolve(Root, sheetKey, out var problem)
                ?? throw new InvalidDataException($"sheet \"{sheet.Image}\" is refused: {problem}");
            // Decoded once per sheet and shared by its sprites, so they also share one GPU
            // texture. The sheet does not enter the cache under its own key.
            var texture = SpriteTexture.Decode(File.ReadAllBytes(sheetPath));
            foreach (var s in sheet.Sprites ?? [])
            {
                // Touching the edge is allowed: on a sheet 64 pixels wide, X 48 with W 16 passes
                // and W 17 is refused. One bad sprite fails the whole atlas.
                if (s.X < 0 || s.Y < 0 || s.W <= 0 || s.H <= 0 || s.X + s.W > texture.Width || s.Y + s.H > texture.Height)
                {
                    throw new InvalidDataException($"sprite \"{s.Name}\" lies outside its sheet \"{sheet.Image}\"");
                }
                sprites.Add(new Sprite(s.Name, texture, new Microsoft.Xna.Framework.Rectangle(s.X, s.Y, s.W, s.H),
                    atlas.PixelsPerUnit, new Microsoft.Xna.Framework.Vector2(s.PivotX, s.PivotY)));
            }
        }
        return new SpriteAtlas(name, sprites);
    }

    private Dictionary<string, List<string>> ReadLabels()
    {
        var path = Path.Combine(Root, "labels.json");
        if (!File.Exists(path))
        {
            // Without the file the store still works for single keys; each label lookup then fails
            // as unknown.
            return [];
        }
        return JsonSerializer.Deserialize<Dictionary<string, List<string>>>(File.ReadAllText(path)) ?? [];
    }

    /// <summary>The keys of a label that fit <paramref name="type"/>, in ordinal key order.</summary>
    public List<string> KeysOfLabel(string label, Type type)
    {
        if (!_labels.Value.TryGetValue(label, out var entries))
        {
            throw new KeyNotFoundException($"no label \"{label}\" in labels.json");
        }
        // The set drops duplicates, so a file named by itself and also found through its folder is
        // loaded once.
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            // A trailing slash marks a folder, searched with its subfolders and filtered by
            // extension. Other entries are single keys, added without the type filter, so one of
            // the wrong kind is not skipped here.
            if (entry.EndsWith('/'))
            {
                var folderKey = entry.TrimEnd('/');
                var folder = AssetKey.Resolve(Root, folderKey, out var problem)
                    ?? throw new InvalidDataException($"label \"{label}\": folder \"{entry}\" is refused: {problem}");
                if (!Directory.Exists(folder))
                {
                    throw new DirectoryNotFoundException($"label \"{label}\": no folder \"{entry}\"");
                }
                foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                {
                    // Rebuilt as a key relative to the root with "/" separators, so that it
                    // matches the cache entry of a direct load on any platform.
                    var k = Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/');
                    if (Fits(k, type))
                    {
                        keys.Add(k);
                    }
                }
            }
            else
            {
                if (AssetKey.Problem(entry) is { } problem)
                {
                    throw new InvalidDataException($"label \"{label}\": key \"{entry}\" is refused: {problem}");
                }
                keys.Add(entry);
            }
        }
        return [.. keys];
    }

    /// <summary>Whether a file found in a label's folder is an asset of <paramref name="type"/> (by extension).</summary>
    private static bool Fits(string key, Type type)
    {
        var ext = Path.GetExtension(key).ToLowerInvariant();
        return type switch
        {
            _ when type == typeof(LayoutTemplate) => ext == ".castwork",
            _ when type == typeof(AudioClip) => ext is ".wav" or ".ogg",
            _ when type == typeof(Sprite) => ext is ".png" or ".jpg" or ".jpeg",
            _ when type == typeof(SpriteAtlas) => ext == ".spriteatlas",
            _ when type == typeof(TextAsset) => ext is ".json" or ".txt",
            _ => true,
        };
    }
}
