namespace Dunhallow.Server;

/// <summary>
/// The game clock: a counter 0 to 119 that moves by one per tick (one tick a minute by default), so a game
/// day of four periods of 30 hour marks lasts two hours. The login reply carries it in <c>Put.ID</c>, each
/// tick (type 10) as one byte.
/// </summary>
public sealed class GameClock
{
    /// <summary>Ticks in one game day.</summary>
    public const int DayLength = 120;

    private readonly int _start;
    private long _ticks;
    private long _lastTickAt = long.MinValue;

    public GameClock(int start) => _start = Normalise(start);

    /// <summary>A clock that starts where the wall clock stands: minutes since local midnight, modulo a game day.</summary>
    public static GameClock FromWallClock(DateTime now) => new((int)now.TimeOfDay.TotalMinutes);

    /// <summary>The current value, 0 to 119.</summary>
    public int Value => ValueAt(Ticks);

    /// <summary>Ticks since the server started; never goes back.</summary>
    public long Ticks => Interlocked.Read(ref _ticks);

    /// <summary>The value the clock showed after tick <paramref name="tick"/> (0: at the start).</summary>
    public int ValueAt(long tick) => (int)((_start + tick) % DayLength);

    /// <summary>Moves the clock by one tick (at <paramref name="at"/>, when known) and returns the new value.</summary>
    public int Advance(DateTimeOffset? at = null)
    {
        if (at is DateTimeOffset when)
        {
            Interlocked.Exchange(ref _lastTickAt, when.UtcTicks);
        }
        return ValueAt(Interlocked.Increment(ref _ticks));
    }

    /// <summary>
    /// The last tick that every player has surely seen by <paramref name="now"/>: a tick younger than
    /// <paramref name="inFlight"/> may still be on its way to a client, so the one before it counts.
    /// </summary>
    public long Seen(DateTimeOffset now, TimeSpan inFlight)
    {
        long ticks = Ticks;
        long at = Interlocked.Read(ref _lastTickAt);
        return ticks > 0 && at != long.MinValue && now.UtcTicks - at < inFlight.Ticks ? ticks - 1 : ticks;
    }

    private static int Normalise(int value) => ((value % DayLength) + DayLength) % DayLength;
}
