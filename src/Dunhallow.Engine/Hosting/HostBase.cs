using Dunhallow.Engine.Typesetting;

namespace Dunhallow.Engine.Hosting;

/// <summary>
/// What both hosts share: one clock, random generator, asset store, input, audio and fonts for the whole run, the current
/// scene, and the frame step. <see cref="LoadScene(Scene)"/> switches scenes at the end of the current frame: the old
/// scene's objects are destroyed (OnDisable, OnDestroy) and the new scene runs from the next frame.
/// <para>Scenes by index: <see cref="SceneBuilders"/> maps an index to the code that fills a new scene; a component
/// calls <see cref="Scene.LoadScene(int)"/>, which builds the scene at the end of the frame and switches to it.</para>
/// </summary>
public abstract class HostBase : ISceneLoader
{
    private Scene? _nextScene;
    private SceneLoad? _pendingLoad;

    protected HostBase(FrameClock clock, GameRandom random, IAssetStore assets, AudioSystem audio, FontSource? fonts = null)
    {
        Fonts = fonts;
        Clock = clock;
        Random = random;
        Assets = assets;
        Audio = audio;
        Scene = NewScene("");
    }

    public FrameClock Clock { get; }

    public GameRandom Random { get; }

    public IAssetStore Assets { get; }

    public Input Input { get; } = new();

    public AudioSystem Audio { get; }

    /// <summary>The fonts of every scene of this host (null: texts are measured as empty and not drawn).</summary>
    public FontSource? Fonts { get; }

    public Scene Scene { get; private set; }

    /// <summary>Scripted input fed before each frame, if any.</summary>
    public InputScript? Script { get; set; }

    /// <summary>Runs after every frame (tests and the command line hook in here).</summary>
    public event Action<HostBase>? FrameEnded;

    /// <summary>A new empty scene sharing this host's services; make it current with <see cref="LoadScene"/>.</summary>
    public Scene NewScene(string name) => new(Clock, Random, Assets, Input, Audio, Fonts) { Name = name, Loader = this };

    public void LoadScene(Scene scene) => _nextScene = scene;

    /// <summary>The builders of the scenes that can be loaded by index.</summary>
    public Dictionary<int, Action<Scene>> SceneBuilders { get; } = [];

    /// <summary>Builds scene <paramref name="index"/> at the end of the current frame and makes it current.</summary>
    public SceneLoad LoadScene(int index)
    {
        if (!SceneBuilders.ContainsKey(index))
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene has the index {index}.");
        }
        _pendingLoad = new SceneLoad(index);
        return _pendingLoad;
    }

    /// <summary>One frame of <paramref name="realDelta"/> seconds (the clock's fixed delta wins when set).</summary>
    public void Frame(float realDelta)
    {
        Script?.Step(Input);
        Scene.Step(realDelta);
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            var scene = NewScene(load.Index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SceneBuilders[load.Index](scene);
            _nextScene = scene;
            load.Scene = scene;
        }
        if (_nextScene != null)
        {
            var old = Scene;
            Scene = _nextScene;
            _nextScene = null;
            old.Unload();
        }
        FrameEnded?.Invoke(this);
    }
}
