namespace Dunhallow.Engine;

/// <summary>
/// The frame clock every scene reads its time from. The host calls <see cref="Advance"/> once per frame with the
/// real elapsed time; with <see cref="FixedDelta"/> set (tests, the headless host) every frame lasts exactly that long.
/// <para><see cref="DeltaTime"/>: seconds of the current frame (game time). <see cref="Time"/>: game seconds since
/// start. <see cref="FrameCount"/>: frames begun so far (the first frame is 1).
/// <see cref="TargetFrameRate"/> and <see cref="RunInBackground"/> are read by the window host.</para>
/// </summary>
public sealed class FrameClock
{
    /// <summary>A real frame longer than this (a stall, a dragged window) counts as this long.</summary>
    public const float MaxDelta = 1f / 3f;

    public FrameClock(float? fixedDelta = null) => FixedDelta = fixedDelta;

    /// <summary>When set, every frame lasts exactly this many seconds whatever the real time.</summary>
    public float? FixedDelta { get; set; }

    public float DeltaTime { get; private set; }

    public double Time { get; private set; }

    public long FrameCount { get; private set; }

    public int TargetFrameRate { get; set; } = 60;

    public bool RunInBackground { get; set; }

    /// <summary>Begins a new frame.</summary>
    public void Advance(float realDelta)
    {
        var delta = FixedDelta ?? Math.Clamp(realDelta, 0f, MaxDelta);
        DeltaTime = delta;
        Time += delta;
        FrameCount++;
    }
}
