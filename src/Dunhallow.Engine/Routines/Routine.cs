using System.Collections;

namespace Dunhallow.Engine;

/// <summary>
/// What a routine may yield, and how long it then waits:
/// <list type="bullet">
/// <item><c>yield return null</c> (or any value not listed): the next frame.</item>
/// <item><see cref="WaitSeconds"/>: until at least that much game time (<see cref="FrameClock.Time"/>) has passed since
/// the yield; checked once per frame, so it resumes in the first frame at or after that time.</item>
/// <item><see cref="WaitUntil"/>: until the condition is true, checked once per frame from the next frame on.</item>
/// <item>An <see cref="IRoutineWait"/> (an <see cref="AssetLoad"/>, a <see cref="RoutineHandle"/>): until it is done,
/// checked once per frame from the next frame on.</item>
/// <item>A <see cref="Task"/>: until the task has completed (in any state), checked once per frame.</item>
/// <item>An <see cref="IEnumerator"/>: runs that routine inline, at once, and resumes when it has ended.</item>
/// </list>
/// </summary>
public static class Routine
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>Something a routine can wait for.</summary>
public interface IRoutineWait
{
    bool IsDone { get; }
}

/// <summary>Wait for game seconds.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public bool IsDone => condition();
}

/// <summary>A running routine: stop it, ask whether it runs, or yield it from another routine to wait for its end.</summary>
public sealed class RoutineHandle : IRoutineWait
{
    internal RoutineHandle(Component? owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Component? Owner { get; }

    public string? Name { get; }

    public bool IsRunning { get; internal set; } = true;

    bool IRoutineWait.IsDone => !IsRunning;

    public void Stop() => IsRunning = false;

    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Wait;
    internal double ResumeAt;
    internal long LastStepFrame;
}

/// <summary>Runs the routines of one scene, in the routine phase of each frame.</summary>
public sealed class RoutineScheduler
{
    private const double TimeEpsilon = 1e-6;
    private readonly Scene _scene;
    private readonly List<RoutineHandle> _running = [];

    internal RoutineScheduler(Scene scene) => _scene = scene;

    public int RunningCount => _running.Count(r => r.IsRunning);

    internal RoutineHandle Start(Component owner, string? name, IEnumerator routine)
    {
        var handle = new RoutineHandle(owner, name);
        if (owner.IsDestroyed || owner.IsDestroying || !owner.SceneObject.ActiveInHierarchy || owner.SceneObject.IsDestroying)
        {
            Log.Error($"Routine {name ?? routine.GetType().Name} cannot start: \"{owner.SceneObject.HierarchyPath}\" is inactive or destroyed ({owner.GetType().Name}).");
            handle.IsRunning = false;
            return handle;
        }
        handle.Stack.Push(routine);
        handle.LastStepFrame = _scene.Clock.FrameCount;
        _running.Add(handle);
        Advance(handle);
        return handle;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner && r.Name == name)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void RunFrame()
    {
        var frame = _scene.Clock.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.LastStepFrame >= frame)
            {
                continue;
            }
            if (r.Owner is { } owner && (owner.IsDestroying || owner.SceneObject.IsDestroying))
            {
                continue;
            }
            if (!IsReady(r))
            {
                continue;
            }
            r.LastStepFrame = frame;
            Advance(r);
        }
        // A routine waiting for another that ended in this frame resumes in this frame too.
        for (var resumed = true; resumed;)
        {
            resumed = false;
            for (var i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                if (r.IsRunning && r.LastStepFrame < frame && r.Wait is RoutineHandle { IsRunning: false }
                    && r.Owner is not { IsDestroying: true } && r.Owner?.SceneObject.IsDestroying != true)
                {
                    r.LastStepFrame = frame;
                    Advance(r);
                    resumed = true;
                }
            }
        }
        _running.RemoveAll(r => !r.IsRunning);
    }

    private bool IsReady(RoutineHandle r) => r.Wait switch
    {
        null => true,
        WaitSeconds => _scene.Clock.Time + TimeEpsilon >= r.ResumeAt,
        IRoutineWait w => w.IsDone,
        Task t => t.IsCompleted,
        _ => true,
    };

    /// <summary>Runs the routine up to its next wait.</summary>
    private void Advance(RoutineHandle r)
    {
        r.Wait = null;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                var owner = r.Owner;
                var where = owner == null ? "" : $" of {owner.GetType().Name} on \"{owner.SceneObject.HierarchyPath}\"";
                Log.Error($"Routine {r.Name ?? top.GetType().Name}{where} failed and was stopped: {e.Message}", e);
                r.IsRunning = false;
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitSeconds ws:
                    r.Wait = ws;
                    r.ResumeAt = _scene.Clock.Time + ws.Seconds;
                    return;
                case IRoutineWait or Task:
                    r.Wait = top.Current;
                    return;
                default:
                    return;
            }
        }
        r.IsRunning = false;
    }
}
