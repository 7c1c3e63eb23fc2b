/*
 * Checks what the manager does in each frame: draining its queue of actions, reporting the
 * player's position, and turning a tap into an event or a walk target. Each test sets the
 * manager's fields directly, steps the headless scene by whole frames and looks at the result.
 * Scene time moves 1/60 s per frame, so timing depends on frames stepped, not on real time.
 */
using Dunhallow.Engine;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Core;

[Collection(ManageCollection.Name)]
public sealed class MainLoopTests : IDisposable
{
    private readonly ManageRig rig = new();

    public void Dispose()
    {
        rig.M.socket?.Dispose();
        rig.Dispose();
    }

    /// <summary>
    /// Stands in for a field event and counts how often a tap sets it off.
    /// </summary>
    private sealed class Probe : FieldEvent
    {
        public int Runs;

        public override bool FindEvent()
        {
            Runs++;
            return true;
        }
    }

    [Fact]
    public void DrainRunsEveryActionAndLogsOneThatThrows()
    {
        var ran = new List<int>();
        rig.M.ToDoList.Enqueue(() => ran.Add(1));
        rig.M.ToDoList.Enqueue(() => throw new InvalidOperationException("坏消息"));
        rig.M.ToDoList.Enqueue(() =>
        {
            ran.Add(3);
            // Queued while the drain is running, yet expected after a single step: the drain goes
            // on until the queue is empty.
            rig.M.ToDoList.Enqueue(() => ran.Add(4));
        });
        using var log = TestLogs.Attach();
        rig.Step();
        Assert.Equal([1, 3, 4], ran);
        Assert.Single(log.Infos, Manage.MainLoopError);
    }

    [Fact]
    public void PositionGoesOutEveryTenSecondsOfPlayWithTheSavedPositionInADungeon()
    {
        using var peer = new RawPeer();
        var side = rig.Connect(peer);
        var gd = rig.WithRecord().GD;
        gd.MapID = 3;
        gd.PlayerX = 40f;
        gd.PlayerY = 41f;
        var marker = rig.Scene.CreateObject("Player");
        marker.Position = new Vector3(1.5f, 2.5f, -1f);
        rig.M.PlayerTra = marker;
        rig.M.is_fb = -1;
        rig.M.begin = true;

        // 599 frames come to 9.98 s; Await steps further until the report arrives.
        rig.Step(599);
        var first = rig.Await(() => RawPeer.Read(side), "first report");
        var pos = PlayerPos.Parser.ParseFrom(first.Content);
        Assert.Equal((4, 0, 3, 1.5f, 2.5f), (first.Type, first.ID, pos.MapID, pos.PlayerX, pos.PlayerY));

        // With is_fb at 2 the report takes PlayerX and PlayerY from the record, (40, 41), instead
        // of the marker's (1.5, 2.5).
        rig.M.is_fb = 2;
        var second = rig.Await(() => RawPeer.Read(side), "second report");
        pos = PlayerPos.Parser.ParseFrom(second.Content);
        Assert.Equal((40f, 41f), (pos.PlayerX, pos.PlayerY));
        // The second report is due at 20 s; the half second above it allows 30 frames for threads
        // to catch up.
        Assert.InRange(rig.Scene.Clock.Time, 20.0, 20.5);
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    public void ATapRunsTheEventUnderIt(byte state, bool overWidget, bool runs)
    {
        var obj = rig.Scene.CreateObject("Gate");
        obj.Layer = 9;
        obj.Position = new Vector3(100f, 100f, 0f);
        // The tap finds the object through this collider, which sits at the tapped point.
        obj.AddComponent<BoxCollider2D>();
        var probe = obj.AddComponent<Probe>();
        rig.M.player_state = state;
        if (overWidget)
            rig.Scene.Input.WidgetHitTest = new Everywhere();

        rig.Scene.Input.Tap(new Vector2(100f, 100f));
        rig.Step(3);
        // Three frames are stepped, so a count of 1 also shows that one tap is not handled twice.
        Assert.Equal(runs ? 1 : 0, probe.Runs);
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(2, false, false)]
    [InlineData(0, true, false)]
    public void ATapOnOpenGroundSetsTheWalkTarget(byte state, bool overWidget, bool walks)
    {
        rig.M.player_state = state;
        if (overWidget)
            rig.Scene.Input.WidgetHitTest = new Everywhere();
        rig.Scene.Input.Tap(new Vector2(30f, 20f));
        rig.Step(3);
        // The target keeps the tapped x and y with z at -1; a blocked tap leaves it at zero.
        Assert.Equal(walks ? new Vector3(30f, 20f, -1f) : Vector3.Zero, rig.M.TargetPoint);
    }

    /// <summary>
    /// Reports a widget under every point, so any tap counts as meant for the interface.
    /// </summary>
    private sealed class Everywhere : IWidgetHitTest
    {
        public bool IsOverWidget(Vector2 screenPoint) => true;
    }
}
