namespace Dunhallow.Engine;

/// <summary>
/// An in-memory asset store for tests: <see cref="Add"/> assets by key, <see cref="AddLabel"/> labels,
/// <see cref="Delay"/> a key by extra frames, <see cref="Fail"/> a key. A key it does not know fails. Completion
/// follows the real store's rule (a later frame, in the queued-work phase). It counts loads and releases per key.
/// </summary>
public sealed class FakeAssetStore : AssetStoreBase
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _labels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _delays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _failures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _loads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _releases = new(StringComparer.Ordinal);

    public FakeAssetStore Add(string key, object asset)
    {
        _assets[key] = asset;
        return this;
    }

    public FakeAssetStore AddText(string key, string text) => Add(key, TextAsset.FromText(AssetKey.NameOf(key), text));

    public FakeAssetStore AddLabel(string label, params string[] keys)
    {
        _labels[label] = [.. keys];
        return this;
    }

    /// <summary>Loads of <paramref name="key"/> (or a label) complete <paramref name="frames"/> frames later than usual.</summary>
    public FakeAssetStore Delay(string key, int frames)
    {
        _delays[key] = frames;
        return this;
    }

    /// <summary>Loads of <paramref name="key"/> (or a label) fail.</summary>
    public FakeAssetStore Fail(string key, string error = "failure set by the test")
    {
        _failures[key] = error;
        return this;
    }

    public int LoadCount(string key) => _loads.GetValueOrDefault(key);

    public int ReleaseCount(string key) => _releases.GetValueOrDefault(key);

    public override AssetLoad<T> Load<T>(string key)
    {
        var load = NewLoad<T>(this, key);
        _loads[key] = LoadCount(key) + 1;
        Schedule(load, () =>
        {
            if (AssetKey.Problem(key) is { } problem)
            {
                return (null, $"the key is refused: {problem}");
            }
            if (!_assets.TryGetValue(key, out var asset))
            {
                return (null, $"no asset \"{key}\"");
            }
            return asset is T ? (asset, null) : (null, $"\"{key}\" is a {asset.GetType().Name}, not a {typeof(T).Name}");
        });
        return load;
    }

    public override AssetLoad<IReadOnlyList<T>> LoadLabel<T>(string label)
    {
        var load = NewLoad<IReadOnlyList<T>>(this, label);
        _loads[label] = LoadCount(label) + 1;
        Schedule(load, () =>
        {
            if (!_labels.TryGetValue(label, out var keys))
            {
                return (null, $"no label \"{label}\"");
            }
            var list = new List<T>();
            foreach (var key in keys)
            {
                if (_failures.TryGetValue(key, out var error))
                {
                    return (null, error);
                }
                if (!_assets.TryGetValue(key, out var asset) || asset is not T t)
                {
                    return (null, $"no {typeof(T).Name} \"{key}\"");
                }
                list.Add(t);
            }
            return (list, null);
        });
        return load;
    }

    private void Schedule(AssetLoad load, Func<(object?, string?)> result)
    {
        var due = CurrentFrame + _delays.GetValueOrDefault(load.Key);
        var failure = _failures.GetValueOrDefault(load.Key);
        Enqueue(load, () => CurrentFrame > due, failure != null ? () => (null, failure) : result);
    }

    protected override void OnReleased(AssetLoad load) => _releases[load.Key] = ReleaseCount(load.Key) + 1;
}
