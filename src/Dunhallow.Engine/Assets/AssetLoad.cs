namespace Dunhallow.Engine;

/// <summary>State of an asset load.</summary>
public enum AssetStatus
{
    InProgress,
    Succeeded,
    Failed,
}

/// <summary>
/// One asynchronous load from an <see cref="IAssetStore"/>. It completes on the main thread in the queued-work phase
/// of a later frame (never in the frame that started it); then <see cref="Status"/> is Succeeded or Failed and
/// <see cref="Completed"/> runs. A routine can <c>yield return</c> it to wait. <see cref="Release"/> gives the load
/// back; assets already taken from it stay usable.
/// </summary>
public abstract class AssetLoad : IRoutineWait
{
    private Action<AssetLoad>? _completed;

    protected AssetLoad(IAssetStore store, string key)
    {
        Store = store;
        Key = key;
    }

    public IAssetStore Store { get; }

    /// <summary>The key or label that was asked for.</summary>
    public string Key { get; }

    public AssetStatus Status { get; private set; } = AssetStatus.InProgress;

    public bool IsDone => Status != AssetStatus.InProgress;

    public bool Succeeded => Status == AssetStatus.Succeeded;

    /// <summary>Why the load failed; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; internal set; } = true;

    public abstract object? ResultObject { get; }

    /// <summary>Runs on completion; added after completion it runs at once.</summary>
    public event Action<AssetLoad> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    public void Release() => Store.Release(this);

    internal void Finish(object? result, string? error)
    {
        if (IsDone)
        {
            return;
        }
        SetResult(result);
        Error = error;
        Status = error == null ? AssetStatus.Succeeded : AssetStatus.Failed;
        var callbacks = _completed;
        _completed = null;
        if (callbacks != null)
        {
            foreach (var cb in callbacks.GetInvocationList().Cast<Action<AssetLoad>>())
            {
                try
                {
                    cb(this);
                }
                catch (Exception e)
                {
                    Log.Error($"A completion callback of the load \"{Key}\" failed: {e.Message}", e);
                }
            }
        }
    }

    protected abstract void SetResult(object? result);
}

/// <summary>A load whose result is a <typeparamref name="T"/> (null unless it succeeded).</summary>
public sealed class AssetLoad<T> : AssetLoad where T : class
{
    internal AssetLoad(IAssetStore store, string key) : base(store, key)
    {
    }

    public T? Result { get; private set; }

    public override object? ResultObject => Result;

    /// <summary>Runs <paramref name="callback"/> with this load when it completes.</summary>
    public AssetLoad<T> OnCompleted(Action<AssetLoad<T>> callback)
    {
        Completed += l => callback((AssetLoad<T>)l);
        return this;
    }

    protected override void SetResult(object? result) => Result = result as T;
}

/// <summary>
/// Loads assets by key. Keys are paths relative to the content root with "/" separators
/// ("Assets/GameData/DataSet/Enemys.json"); a key that would leave the root is refused (the load fails).
/// <para>Asset types: <see cref="TextAsset"/>, <see cref="Sprite"/>, <see cref="SpriteAtlas"/>,
/// <see cref="LayoutTemplate"/>, <see cref="AudioClip"/>. <see cref="LoadLabel{T}"/> loads every asset carrying a
/// label, as a list in key order.</para>
/// </summary>
public interface IAssetStore
{
    AssetLoad<T> Load<T>(string key) where T : class;

    AssetLoad<IReadOnlyList<T>> LoadLabel<T>(string label) where T : class;

    void Release(AssetLoad load);

    /// <summary>Called by the scene that uses the store: completions run in that scene's queued-work phase.</summary>
    void Attach(Scene scene);

    /// <summary>Called when <paramref name="scene"/> is unloaded.</summary>
    void Detach(Scene scene);
}
