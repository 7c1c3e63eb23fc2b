using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using TestGoogleProtoBuff;

namespace Dunhallow.Followers.Bench;

/// <summary>
/// A headless scene with the sample content pack loaded into the manager, the load canvas the screens open
/// under, and a record with the lineup given and nine counter rows; screens' templates are loaded from here.
/// </summary>
internal sealed class ContentScene
{
    public ContentScene(params int[] lineup)
    {
        string root = ContentAssetStore.FindContentRoot() ?? ContentAssetStore.FindContentRoot(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("content");
        Scene = new Scene(new FrameClock(1f / 60f), assets: new ContentAssetStore(root));
        M = Scene.CreateObject("Manage").AddComponent<Manage>();
        Manage.Instance = M;
        var steps = M.StartRoutine(M.LoadContentSteps());
        Pump(() => !steps.IsRunning);
        var gd = new GameData { BRl = new Int32Array { Vl = { lineup } } };
        for (int r = 0; r < 9; r++)
            gd.OtherData.Add(new Int32Array { Vl = { new int[50] } });
        M.playerData = new PlayerData { GD = gd, RL = new RoleList(), EL = new EuipList() };
        Canvas = Scene.CreateObject("LoadCanvas");
        Canvas.AddComponent<Canvas>();
        M.LoadCanvasTra = Canvas;
    }

    public Scene Scene { get; }

    public Manage M { get; }

    public SceneObject Canvas { get; }

    /// <summary>Steps frames (letting the asset store's loads complete) until <paramref name="done"/> holds.</summary>
    public void Pump(Func<bool> done)
    {
        while (!done())
        {
            Scene.StepFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>The screen template <paramref name="key"/>, loaded.</summary>
    public LayoutTemplate Template(string key)
    {
        var load = Scene.Assets.Load<LayoutTemplate>(key);
        Pump(() => load.IsDone);
        return load.Result!;
    }
}
