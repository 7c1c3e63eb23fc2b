/*
 * Describes the scene's behaviour: component lifecycle, destruction, lookup, cloning, transforms,
 * posted work and error handling. Tests build a small object tree, advance it with scene.Frames,
 * and read the results from Recorder components, which log callbacks to a shared list, count
 * updates and can run a hook during Update. Several rules depend on timing: activation callbacks
 * run at once, Start waits for a frame, and destruction completes only at the end of one.
 */
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void LifecycleRunsInOrderAcrossFrames()
    {
        var scene = TestScene.Create();
        var events = new List<string>();
        var obj = scene.CreateObject("A");
        obj.AddComponent<Recorder>().Events = events;
        Assert.Empty(events); // the list is attached after Awake and OnEnable ran
        events.Clear();
        scene.Frames(2);
        obj.SetActive(false);
        obj.SetActive(true);
        scene.Destroy(obj);
        // The object is already marked for destruction, so this frame brings OnDisable and
        // OnDestroy but no third Update. Start does not repeat after the reactivation either.
        scene.Frames(1);
        Assert.Equal(
            ["A.Start", "A.Update", "A.Update", "A.OnDisable", "A.OnEnable", "A.OnDisable", "A.OnDestroy"],
            events);
    }

    [Fact]
    public void AnInactiveChildWakesOnlyWhenActivated()
    {
        var scene = TestScene.Create();
        var events = new List<string>();
        var parent = scene.CreateObject("P");
        var child = scene.CreateObject("C", parent);
        child.SetActive(false);
        // Setting the list before attaching lets the log catch Awake, which AddComponent would
        // have run before returning.
        var recorder = new Recorder { Events = events };
        child.AttachComponent(recorder);
        scene.Frames(1);
        Assert.Empty(events);
        child.SetActive(true);
        scene.Frames(1);
        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.Update"], events);
    }

    [Fact]
    public void DestroyingInsideAnotherCallbackSkipsNothingAndTicksNothingTwice()
    {
        var scene = TestScene.Create();
        var a = scene.CreateObject("A").AddComponent<Recorder>();
        var b = scene.CreateObject("B").AddComponent<Recorder>();
        var c = scene.CreateObject("C").AddComponent<Recorder>();
        var d = scene.CreateObject("D").AddComponent<Recorder>();
        Recorder? spawned = null;
        scene.Frames(1);

        // In frame 2: A destroys itself (D behind it must still tick), B destroys C (C must not tick),
        // and D creates a new object (it must not tick before frame 3).
        a.OnUpdate = r => scene.Destroy(r.SceneObject);
        b.OnUpdate = _ => scene.Destroy(c.SceneObject);
        // Assigning only once keeps D from creating another object in frame 3.
        d.OnUpdate = _ => spawned ??= scene.CreateObject("New").AddComponent<Recorder>();
        scene.Frames(1);
        Assert.Equal([2, 2, 1, 2], new[] { a, b, c, d }.Select(r => r.Updates));
        Assert.True(a.SceneObject.IsDestroyed);
        Assert.True(c.SceneObject.IsDestroyed);
        Assert.Equal(0, spawned!.Updates);
        Assert.DoesNotContain(a.SceneObject, scene.Roots);

        scene.Frames(1);
        // A and C keep their old counts, B and D advance, and the new object gets its first
        // update.
        Assert.Equal([2, 3, 1, 3, 1], new[] { a, b, c, d, spawned }.Select(r => r.Updates));
    }

    [Fact]
    public void ADestroyedObjectStaysFindableUntilTheEndOfTheFrame()
    {
        var scene = TestScene.Create();
        var parent = scene.CreateObject("Tips");
        var tip = scene.CreateObject("Tip", parent);
        scene.Destroy(tip);
        // Destroy only marks the object: until the frame ends it remains a child and still counts
        // as existing.
        Assert.Equal(1, parent.ChildCount);
        Assert.True(tip.IsDestroying);
        Assert.True(SceneObject.Exists(tip));
        scene.Frames(1);
        Assert.Equal(0, parent.ChildCount);
        Assert.False(SceneObject.Exists(tip));
    }

    [Fact]
    public void FindByPathIncludesInactiveChildren()
    {
        var scene = TestScene.Create();
        var canvas = scene.CreateObject("FieldCanvas");
        var head = scene.CreateObject("HeadUI", canvas);
        head.SetActive(false);
        var time = scene.CreateObject("Time", head);
        // The path is relative to the object searched, whereas scene.Find starts with the name of
        // a root.
        Assert.Same(time, canvas.Find("HeadUI/Time"));
        Assert.Same(time, scene.Find("FieldCanvas/HeadUI/Time"));
        Assert.Same(canvas, scene.Find("FieldCanvas"));
        Assert.Same(time, scene.FindByName("Time"));
        Assert.Null(canvas.Find("HeadUI/Missing"));
        // An empty path means the object itself, while a missing step gives null.
        Assert.Same(canvas, canvas.Find(""));
    }

    /// <summary>
    /// Holds one reference of each kind that cloning must handle: to an object inside the tree, to
    /// one outside it, to a component, and through a list. The private counter and the event cover
    /// state that is treated differently.
    /// </summary>
    private sealed class Linked : Component
    {
        public SceneObject? Inner;
        public SceneObject? Outer;
        public Linked? Peer;
        public List<SceneObject> Items = [];
        private int _working;

        public PersistentEvent OnClick { get; } = new();

        public int Working => _working;

        public void Touch() => _working++;
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndPointsInnerReferencesAtTheCopies()
    {
        var scene = TestScene.Create();
        var outside = scene.CreateObject("Outside");
        var original = scene.CreateObject("Cell");
        original.LocalPosition = new Vector3(1, 2, 3);
        var label = scene.CreateObject("Label", original);
        var linked = original.AddComponent<Linked>();
        linked.Inner = label;
        linked.Outer = outside;
        linked.Peer = linked;
        linked.Items.Add(label);
        linked.Touch();
        // The stored call targets the label with the argument false, so invoking it deactivates
        // whichever label it points to.
        linked.OnClick.PersistentCalls.Add(new PersistentCall(label, null, "SetActive", false, hasArgument: true));
        linked.OnClick.AddListener(() => { });
        var parent = scene.CreateObject("List");

        var copy = scene.Instantiate(original, parent);

        Assert.Equal("Cell(Clone)", copy.Name);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.LocalPosition);
        var copied = copy.GetComponent<Linked>()!;
        Assert.NotSame(linked, copied);
        Assert.Same(copy.Find("Label"), copied.Inner);
        Assert.Same(outside, copied.Outer);
        Assert.Same(copied, copied.Peer);
        // A shared list would let changes to the copy's items alter the original's.
        Assert.NotSame(linked.Items, copied.Items);
        Assert.Same(copy.Find("Label"), Assert.Single(copied.Items));
        Assert.Equal(0, copied.Working); // private working state starts fresh
        Assert.Equal(0, copied.OnClick.ListenerCount); // code listeners stay with the original
        // The stored call was copied and redirected: it switches off the copy's label and leaves
        // the original's active.
        copied.OnClick.Invoke();
        Assert.False(copy.Find("Label")!.ActiveSelf);
        Assert.True(label.ActiveSelf);
    }

    [Fact]
    public void WorldTransformFollowsTheParents()
    {
        var scene = TestScene.Create();
        var parent = scene.CreateObject("P");
        parent.LocalPosition = new Vector3(10, 0, -1);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = scene.CreateObject("C", parent);
        child.LocalPosition = new Vector3(1, 0, -2);
        // Scaling (1, 0) by 2 gives (2, 0), turning it 90 degrees gives (0, 2), and adding the
        // parent's (10, 0) gives (10, 2). Depth adds up as -1 - 2 = -3.
        AssertNear(new Vector3(10, 2, -3), child.Position);
        child.Position = new Vector3(10, 4, -3);
        // Setting the world position runs the same steps backwards: the offset (0, 4) turns back
        // to (4, 0) and halves to (2, 0).
        AssertNear(new Vector3(2, 0, -2), child.LocalPosition);
        child.SetParent(null, keepWorldPosition: true);
        AssertNear(new Vector3(10, 4, -3), child.Position);
        // With no parent left, the 90 degrees inherited before must now be the child's own
        // rotation.
        Assert.Equal(90, child.Rotation, 3);
    }

    /// <summary>
    /// Compares with a tolerance, because rotating by 90 degrees in floating point leaves tiny
    /// remainders that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public async Task PostedWorkRunsOnTheNextFrameFromAnyThread()
    {
        var scene = TestScene.Create();
        var ran = 0L;
        // Awaiting covers only the posting from a pool thread. Had the action run right there, it
        // would have stored frame 0, and the final check for 1 would fail.
        await Task.Run(() => scene.Post(() => ran = scene.Clock.FrameCount), TestContext.Current.CancellationToken);
        Assert.Equal(0, ran);
        scene.Frames(1);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void AnExceptionInUpdateIsLoggedAndOthersStillTick()
    {
        using var capture = TestLogs.Attach();
        var scene = TestScene.Create();
        var bad = scene.CreateObject("Bad").AddComponent<Recorder>();
        var good = scene.CreateObject("Good").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("broken");
        scene.Frames(2);
        Assert.Equal(2, good.Updates);
        // Two errors for two frames show that a component that throws is still updated afterwards,
        // and that each message names the object.
        Assert.Equal(2, capture.Errors.Count(e => e.Contains("Bad") && e.Contains("broken")));
    }
}
