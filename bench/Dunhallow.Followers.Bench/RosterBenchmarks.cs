using BenchmarkDotNet.Attributes;
using Dunhallow.Engine;
using Dunhallow.Game;
using Microsoft.Xna.Framework;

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
        var content = new ContentScene(0, -1, -1, -1, -1, -1);
        (scene, m, canvas) = (content.Scene, content.M, content.Canvas);
        m.MaxLevel = 30;
        for (int i = 0; i < Followers; i++)
        {
            var role = Dunhallow.Proto.Records.NewFollower();
            role.Base[0] = 1 + i % 30;
            role.Base[1] = 1 + i % 10;
            m.playerData.RL.Rl.Add(role);
        }
        m.BaseRoleList = m.playerData.RL.Rl.Select((r, i) => new SoloRole(r, i)).ToList();
        m.SoloRoleList = m.BaseRoleList.OrderByDescending(sr => sr.Cp).ToList();
        roster = content.Template(Manage.RoleListKey);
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
