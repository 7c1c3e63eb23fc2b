namespace Dunhallow.Engine;

/// <summary>
/// Shared completion logic of the stores: a load finishes in the queued-work phase of a frame after the one that
/// started it, once its work is done, on the main thread.
/// </summary>
public abstract class AssetStoreBase : IAssetStore
{
    private readonly List<Pending> _pending = [];
    private readonly Lock _gate = new();
    private Scene? _scene;

    private sealed class Pending
    {
        public required AssetLoad Load;
        public required long Frame;
        public required Func<bool> Ready;
        public required Func<(object? Result, string? Error)> Result;
    }

    /// <summary>Loads not completed yet.</summary>
    public int InFlight
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>Loads whose background work is done, waiting for a frame to finish them.</summary>
    public int ReadyInFlight
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count(p => p.Ready());
            }
        }
    }

    public void Attach(Scene scene)
    {
        _scene = scene;
        scene.FrameHooks.Add(Pump);
    }

    public void Detach(Scene scene)
    {
        scene.FrameHooks.Remove(Pump);
        if (_scene == scene)
        {
            _scene = null;
        }
    }

    protected long CurrentFrame => _scene?.Clock.FrameCount ?? 0;

    public abstract AssetLoad<T> Load<T>(string key) where T : class;

    public abstract AssetLoad<IReadOnlyList<T>> LoadLabel<T>(string label) where T : class;

    public virtual void Release(AssetLoad load)
    {
        if (!load.IsValid)
        {
            return;
        }
        load.IsValid = false;
        OnReleased(load);
    }

    protected virtual void OnReleased(AssetLoad load)
    {
    }

    /// <summary>Queues <paramref name="load"/> to finish once <paramref name="ready"/> holds, no earlier than next frame.</summary>
    protected void Enqueue(AssetLoad load, Func<bool> ready, Func<(object? Result, string? Error)> result)
    {
        lock (_gate)
        {
            _pending.Add(new Pending { Load = load, Frame = CurrentFrame, Ready = ready, Result = result });
        }
    }

    protected void EnqueueFailure(AssetLoad load, string error) => Enqueue(load, static () => true, () => (null, error));

    /// <summary>Completes the loads that are due; the scene calls it every frame.</summary>
    public void Pump()
    {
        var frame = CurrentFrame;
        List<Pending> due;
        lock (_gate)
        {
            due = _pending.Where(p => p.Frame < frame && p.Ready()).ToList();
            foreach (var p in due)
            {
                _pending.Remove(p);
            }
        }
        foreach (var p in due)
        {
            var (result, error) = p.Result();
            if (error != null)
            {
                Log.Error($"Asset \"{p.Load.Key}\" failed to load: {error}");
            }
            p.Load.Finish(result, error);
        }
    }

    protected static AssetLoad<T> NewLoad<T>(IAssetStore store, string key) where T : class => new(store, key);
}
