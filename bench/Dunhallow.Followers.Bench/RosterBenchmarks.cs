using BenchmarkDotNet.Attributes;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Followers.Bench;

/// <summary>
/// The follower roster of a player with 200 recruited followers, on a headless scene with the sample content
/// pack loaded: opening it (the screen built from its template and its first frame, which lays out the window
/// of 24 cards and starts the sheet's load), and one frame of scrolling it by one row. Targets: open within
/// 30 ms, a scrolled frame within 1 ms of CPU.
/// </summary>
[InProcess]
[MemoryDiagnoser]
public class RosterBenchmarks
{
    private const int Followers = 200;

    private Scene scene = null!;
    private Manage m = null!;
    private SceneObject canvas = null!;
    private LayoutTemplate roster = null!;
    private RoleListUI open = null!;
    private float top;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        string root = ContentAssetStore.FindContentRoot() ?? ContentAssetStore.FindContentRoot(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("content");
        scene = new Scene(new FrameClock(1f / 60f), assets: new ContentAssetStore(root));
        m = scene.CreateObject("Manage").AddComponent<Manage>();
        Manage.Instance = m;
        var steps = m.StartRoutine(m.LoadContentSteps());
        while (steps.IsRunning)
        {
            scene.StepFrames(1);
            Thread.Sleep(1);
        }
        m.MaxLevel = 30;
        var gd = new GameData { BRl = new Int32Array { Vl = { 0, -1, -1, -1, -1, -1 } } };
        for (int r = 0; r < 9; r++)
            gd.OtherData.Add(new Int32Array { Vl = { new int[50] } });
        m.playerData = new PlayerData { GD = gd, RL = new RoleList(), EL = new EuipList() };
        for (int i = 0; i < Followers; i++)
        {
            var role = Dunhallow.Proto.Records.NewFollower();
            role.Base[0] = 1 + i % 30;
            role.Base[1] = 1 + i % 10;
            m.playerData.RL.Rl.Add(role);
        }
        m.BaseRoleList = m.playerData.RL.Rl.Select((r, i) => new SoloRole(r, i)).ToList();
        m.SoloRoleList = m.BaseRoleList.OrderByDescending(sr => sr.Cp).ToList();
        canvas = scene.CreateObject("LoadCanvas");
        canvas.AddComponent<Canvas>();
        m.LoadCanvasTra = canvas;
        var load = scene.Assets.Load<LayoutTemplate>(Manage.RoleListKey);
        while (!load.IsDone)
        {
            scene.StepFrames(1);
            Thread.Sleep(1);
        }
        roster = load.Result!;
    }

    [Benchmark]
    public int OpenRoster()
    {
        var screen = scene.Instantiate(roster, canvas);
        scene.StepFrames(1);
        int cards = screen.GetComponent<RoleListUI>()!.Cards.Count;
        scene.Destroy(screen);
        scene.StepFrames(1);
        return cards;
    }

    [GlobalSetup(Target = nameof(ScrollOneRow))]
    public void SetupScroll()
    {
        Setup();
        open = scene.Instantiate(roster, canvas).GetComponent<RoleListUI>()!;
        scene.StepFrames(1);
        top = open.RoleListTra!.SceneObject.LocalPosition.Y;
    }

    /// <summary>One row further down (back to the top after the last row), then the frame.</summary>
    [Benchmark]
    public int ScrollOneRow()
    {
        step = (step + 1) % (Followers / RoleListUI.Columns);
        open.RoleListTra!.SceneObject.LocalPosition = new Vector3(0f, top + step * RoleListUI.RowPitch, 0f);
        open.ResetRoleList();
        scene.StepFrames(1);
        return open.Cards.Count;
    }
}
