/*
 * Specifies how component routines, written as iterators, are started, resumed and stopped.
 * StartRoutine runs the iterator up to its first yield within the call, and each scene frame then
 * resumes it once its yielded wait is over. Most tests write to a list or record the clock's frame
 * count from inside the routine, then compare that with the frames they ran. Ownership is tested
 * as well: a routine depends on its object being active and undestroyed, but not on its component
 * being enabled.
 */
using System.Collections;

namespace Dunhallow.Engine.Tests;

public class RoutineTests
{
    // Frames are 0.1 s. The routine starts before frame 1 (frame count 0, time 0) and records the frame it resumes in.
    [Theory]
    [InlineData("next frame", 1)]
    [InlineData("seconds 0", 1)]
    [InlineData("seconds 0.25", 3)]
    [InlineData("seconds 0.3", 3)]
    [InlineData("seconds 1", 10)]
    [InlineData("until frame 4", 4)]
    [InlineData("until already true", 1)]
    [InlineData("completed task", 1)]
    [InlineData("task done at frame 5", 5)]
    [InlineData("asset load", 1)]
    [InlineData("asset load delayed 2", 3)]
    [InlineData("nested one frame", 1)]
    [InlineData("other routine of 2 frames", 2)]
    public void ResumesInTheExpectedFrame(string wait, long expectedFrame)
    {
        var assets = new FakeAssetStore().AddText("a.txt", "x").AddText("late.txt", "y").Delay("late.txt", 2);
        var scene = TestScene.Create(assets);
        var owner = scene.CreateObject("Owner").AddComponent<Host>();
        var done = new TaskCompletionSource();
        // Stays negative until the routine resumes, which both ends the loop early and makes a
        // wait that never finishes fail the final comparison.
        long resumed = -1;

        IEnumerator Nested()
        {
            yield return null;
        }

        IEnumerator TwoFrames()
        {
            yield return null;
            yield return null;
        }

        // Called from inside Run, so the wait is created while the routine is already executing.
        // The last case thus starts a second routine from within the first.
        object? WaitFor() => wait switch
        {
            "next frame" => null,
            "seconds 0" => new WaitSeconds(0),
            "seconds 0.25" => new WaitSeconds(0.25f),
            "seconds 0.3" => new WaitSeconds(0.3f),
            "seconds 1" => new WaitSeconds(1),
            "until frame 4" => new WaitUntil(() => scene.Clock.FrameCount >= 4),
            "until already true" => new WaitUntil(() => true),
            "completed task" => Task.CompletedTask,
            "task done at frame 5" => done.Task,
            "asset load" => scene.Assets.Load<TextAsset>("a.txt"),
            "asset load delayed 2" => scene.Assets.Load<TextAsset>("late.txt"),
            "nested one frame" => Nested(),
            "other routine of 2 frames" => owner.StartRoutine(TwoFrames()),
            _ => throw new ArgumentException(wait),
        };

        IEnumerator Run()
        {
            yield return WaitFor();
            resumed = scene.Clock.FrameCount;
        }

        owner.StartRoutine(Run());
        for (var frame = 1; frame <= 12 && resumed < 0; frame++)
        {
            if (frame == 5)
            {
                // Completed before the scene runs frame 5, so the waiting routine can see it in
                // that same frame.
                done.SetResult();
            }
            scene.Frames(1);
        }
        Assert.Equal(expectedFrame, resumed);
    }

    [Fact]
    public void StartRunsToTheFirstWaitAtOnce()
    {
        var scene = TestScene.Create();
        var owner = scene.CreateObject("Owner").AddComponent<Host>();
        var steps = new List<int>();

        IEnumerator Run()
        {
            steps.Add(1);
            yield return null;
            steps.Add(2);
        }

        var handle = owner.StartRoutine(Run());
        // No frame has run yet, so this step can only have come from the StartRoutine call.
        Assert.Equal([1], steps);
        Assert.True(handle.IsRunning);
        scene.Frames(1);
        Assert.Equal([1, 2], steps);
        // Running past the last statement ends the routine, and the handle shows it in the same
        // frame.
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// Logs once on starting and once per resumed frame. It never finishes, so only an outside
    /// action can silence it.
    /// </summary>
    private static IEnumerator Counter(List<string> log, string name)
    {
        while (true)
        {
            log.Add(name);
            yield return null;
        }
    }

    [Theory]
    [InlineData("stop by name", "b")]
    [InlineData("stop all", "")]
    [InlineData("deactivate owner", "")]
    [InlineData("destroy owner", "")]
    [InlineData("disable component", "ab")]
    public void StoppingAndOwnership(string action, string stillRunning)
    {
        var scene = TestScene.Create();
        var obj = scene.CreateObject("Owner");
        var owner = obj.AddComponent<Host>();
        var log = new List<string>();
        owner.StartRoutine("A", Counter(log, "a"));
        owner.StartRoutine("B", Counter(log, "b"));
        scene.Frames(1);
        switch (action)
        {
            case "stop by name": owner.StopRoutine("A"); break;
            case "stop all": owner.StopAllRoutines(); break;
            case "deactivate owner": obj.SetActive(false); break;
            // Destruction completes at the end of a frame, yet the routines must not run again in
            // the frame that follows this call.
            case "destroy owner": scene.Destroy(obj); break;
            // The exception among the cases: both routines carry on while their component is
            // disabled.
            case "disable component": owner.Enabled = false; break;
        }
        // Drops the entries made before the action, so whatever is logged from here on comes from
        // routines that survived it.
        log.Clear();
        scene.Frames(2);
        // Removing repeats and sorting reduces two frames of output to the set of live routines,
        // such as ab.
        Assert.Equal(stillRunning, string.Concat(log.Distinct().Order()));
    }

    [Fact]
    public void ReactivatingDoesNotRestartAStoppedRoutine()
    {
        var scene = TestScene.Create();
        var obj = scene.CreateObject("Owner");
        var owner = obj.AddComponent<Host>();
        var log = new List<string>();
        owner.StartRoutine(Counter(log, "a"));
        // Deactivation ends the routine for good; it is not a pause that the next call could lift.
        obj.SetActive(false);
        obj.SetActive(true);
        log.Clear();
        scene.Frames(2);
        Assert.Empty(log);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedAndLogged()
    {
        using var capture = TestLogs.Attach();
        var scene = TestScene.Create();
        var obj = scene.CreateObject("Sleeper");
        var owner = obj.AddComponent<Host>();
        obj.SetActive(false);
        var log = new List<string>();
        // Refusal still returns a handle, one that is not running, and the iterator does not
        // execute even its first step.
        var handle = owner.StartRoutine(Counter(log, "a"));
        Assert.False(handle.IsRunning);
        Assert.Empty(log);
        Assert.Contains(capture.Errors, e => e.Contains("Sleeper"));
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutineAndIsLoggedWithObjectAndComponent()
    {
        using var capture = TestLogs.Attach();
        var scene = TestScene.Create();
        var owner = scene.CreateObject("Thrower").AddComponent<Host>();
        var log = new List<string>();

        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        var failing = owner.StartRoutine("Bad", Failing());
        owner.StartRoutine(Counter(log, "good"));
        scene.Frames(3);
        Assert.False(failing.IsRunning);
        // One entry from the start plus one for each of three frames, so the other routine's
        // failure in frame 1 cost this one nothing.
        Assert.Equal(4, log.Count);
        // A single error over three frames shows that the failed routine is not resumed again.
        var error = Assert.Single(capture.Errors);
        Assert.Contains("boom", error);
        Assert.Contains("Thrower", error);
        Assert.Contains(nameof(Host), error);
    }

    [Fact]
    public void ARoutineStartedInsideAnotherResumesNextFrameNotTwiceInOne()
    {
        var scene = TestScene.Create();
        var owner = scene.CreateObject("Owner").AddComponent<Host>();
        var frames = new List<long>();

        IEnumerator Child()
        {
            frames.Add(scene.Clock.FrameCount);
            yield return null;
            frames.Add(scene.Clock.FrameCount);
        }

        IEnumerator Parent()
        {
            yield return null;
            // Reached in frame 1, where the child runs at once and logs 1. Its yield must hold
            // until frame 2; if the runner also visited newly added routines in the same pass, the
            // result would be 1, 1.
            owner.StartRoutine(Child());
        }

        owner.StartRoutine(Parent());
        scene.Frames(3);
        Assert.Equal([1, 2], frames);
    }
}
