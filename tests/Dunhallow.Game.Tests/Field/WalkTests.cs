/*
 * Checks the player's walk: how a target is shortened by walls, how the route line shrinks, when
 * the walk stops, and which events and markers it sets off on the way. `FieldRig` places boxes on
 * the masks the walk looks at, `Walk` starts a walk towards a point and returns its handle, and
 * `Step` advances frames. `Gate` stands in for a field event whose answer decides whether the
 * player may go on. Expected positions are ranges, because movement comes in whole steps and may
 * pass the target.
 */
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.Field;

[Collection(ManageCollection.Name)]
public sealed class WalkTests : IDisposable
{
    /// <summary>
    /// The distance walked in one frame at one unit per second, used below as the tolerance for
    /// overshooting.
    /// </summary>
    private const float StepLength = 1f / 60f;
    private readonly FieldRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Refuses the player unless `Lets` is set, and counts its calls so that a test can tell how
    /// often the walk asked.
    /// </summary>
    private sealed class Gate : FieldEvent
    {
        public bool Lets;
        public int Runs;

        public override bool FindEvent()
        {
            Runs++;
            return Lets;
        }
    }

    /// <summary>
    /// A block is 10.24 units wide. 5.12 is 0.5 blocks and rounds to 0, 15.36 is 1.5 and rounds to
    /// 2, -15.36 is -1.5 and rounds to -2. Inside a dungeon the label is empty.
    /// </summary>
    [Theory]
    [InlineData(5.12f, 0f, -1, "0，0")]
    [InlineData(15.36f, -5.12f, -1, "2，0")]
    [InlineData(-10.24f, 30.72f, -1, "-1，3")]
    [InlineData(-15.36f, 10.3f, -1, "-2，1")]
    [InlineData(-15.36f, 10.3f, 2, "")]
    public void TheCameraFollowsAndTheLabelShowsTheBlockRoundedHalfToEven(float x, float y, short fb, string label)
    {
        rig.M.is_fb = fb;
        rig.Player.Position = new Vector3(x, y, -1f);
        rig.M.OnlyCamerToPlayer();
        Assert.Equal(new Vector3(x, y, -10f), rig.M.MainCamerTra!.Position);
        Assert.Equal(label, rig.M.ZBText!.Value);
    }

    [Fact]
    public void AWallCutsTheWalkHalfAUnitShortAndTheRouteLineGoesWithTheWalk()
    {
        rig.Box("Wall", 5f, 0f, Manage.WallMask);
        rig.Walk(10f, 0f);
        // The half unit kept free puts the hit on the wall at 4.7, in front of the box centre at
        // 5.
        Assert.Equal(new Vector3(4.2f, 0f, 0f), rig.M.TargetPoint, new Vector3Near());
        var line = Assert.Single(FieldRig.Live(rig.M.RouteListTra));
        Assert.StartsWith("DynamicRoute_", line.Name);
        Assert.Equal(4.2f, line.LocalScale.X, 3);

        rig.Step(120);
        // 120 frames cover 2 units, which leaves 4.2 - 2 = 2.2 of the line.
        Assert.InRange(line.LocalScale.X, 2.1f, 2.3f);
        // The line is centred halfway between the player and the target, so it moves as it
        // shrinks.
        Assert.Equal(new Vector3(rig.At.X + line.LocalScale.X / 2f, 0f, -1f), line.Position, new Vector3Near());

        rig.Step(200);
        Assert.InRange(rig.At.X, 4.2f - 0.001f, 4.2f + StepLength);
        Assert.Equal(0f, rig.At.Y);
        Assert.Equal(-1f, rig.At.Z);
        Assert.Empty(FieldRig.Live(rig.M.RouteListTra));
    }

    [Fact]
    public void TheWalkEndsAtTheFirstStepAfterWhichTheDistanceGrew()
    {
        var walk = rig.Walk(1f, 1f);
        rig.Step(200);
        var target = new Vector3(1f, 1f, -1f);
        // `Manage.Distance` yields the square, hence the root. The walk stops after the first step
        // that increased the distance, so it began that step at most half a step past the target
        // and more than half a step from turning back; it therefore ends between 0.5 and 1.5 steps
        // beyond.
        var left = MathF.Sqrt(Manage.Distance(rig.At, target));
        Assert.InRange(left, StepLength / 2f, 1.5f * StepLength);
        Assert.True(rig.At.X > 1f && rig.At.Y > 1f);
        Assert.False(walk.IsRunning);
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("on the player")]
    [InlineData("input taken")]
    [InlineData("event refuses")]
    public void AWalkThatCannotStepEndsAtOnceAndTakesItsLineAway(string why)
    {
        Gate? gate = null;
        switch (why)
        {
            case "wall":
                // The near face is at 0.15, closer than the half unit a wall keeps free, so no way
                // is left to walk.
                rig.Box("Wall", 0.25f, 0f, Manage.WallMask, w: 0.2f);
                break;
            case "input taken":
                rig.M.player_state = 1;
                break;
            case "event refuses":
                // The near face is at 0.05, within reach of the very first step, and `Lets` stays
                // false.
                gate = rig.Box("Gate", 0.15f, 0f, Manage.WalkEventMask, w: 0.2f, tag: "Tigger").AddComponent<Gate>();
                break;
        }
        var walk = why == "on the player" ? rig.Walk(0f, 0f) : rig.Walk(5f, 0f);
        rig.Step();
        Assert.Equal(new Vector3(0f, 0f, -1f), rig.At);
        Assert.Empty(FieldRig.Live(rig.M.RouteListTra));
        Assert.False(walk.IsRunning);
        if (gate is not null)
            Assert.Equal(1, gate.Runs);
    }

    [Fact]
    public void AWalkInEventThatLetsThePlayerOnRunsAtEveryStepInReachAndMarkersShow()
    {
        var gate = rig.Box("Gate", 2f, 0f, Manage.WalkEventMask, w: 0.2f, tag: "Tigger").AddComponent<Gate>();
        gate.Lets = true;
        var click = rig.Box("Chest", 3f, 0f, Manage.WalkEventMask, w: 0.2f, tag: "Click");
        var clickMark = rig.Scene.CreateObject("Mark", click);
        clickMark.SetActive(false);
        var passed = rig.Box("Stone", 1f, 0f, Manage.PassMarkMask, w: 0.01f);
        var passedMark = rig.Scene.CreateObject("Mark", passed);
        passedMark.SetActive(false);

        rig.Walk(4f, 0f);
        // Four units need 240 frames, so 300 leave room for the walk to end.
        rig.Step(300);

        Assert.Equal(4f, rig.At.X, 1);
        Assert.InRange(gate.Runs, 23, 26); // from 0.2 before its near face (1.7) until the player is past it (2.1)
        Assert.True(clickMark.ActiveSelf);
        Assert.True(passedMark.ActiveSelf);
    }

    private sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Nearly equal vectors must not differ in hash, and a constant is the simple way to
        /// guarantee that for a tolerance.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
