namespace Dunhallow.Engine.Tests;

/// <summary>A scene with a fixed 0.1 s frame and a fake asset store, for stepping frames by hand.</summary>
internal static class TestScene
{
    public static Scene Create(FakeAssetStore? assets = null) =>
        new(new FrameClock(0.1f), new GameRandom(7), assets ?? new FakeAssetStore());

    public static void Frames(this Scene scene, int count) => scene.StepFrames(count);
}

/// <summary>Records its lifecycle calls into a shared list.</summary>
internal sealed class Recorder : Component
{
    public List<string>? Events;
    public Action<Recorder>? OnUpdate;
    public int Updates;

    private void Add(string what) => Events?.Add($"{SceneObject.Name}.{what}");

    protected internal override void Awake() => Add("Awake");

    protected internal override void OnEnable() => Add("OnEnable");

    protected internal override void Start() => Add("Start");

    protected internal override void Update()
    {
        Updates++;
        Add("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDisable() => Add("OnDisable");

    protected internal override void OnDestroy() => Add("OnDestroy");
}

/// <summary>A component with nothing of its own, to own routines.</summary>
internal sealed class Host : Component
{
}
