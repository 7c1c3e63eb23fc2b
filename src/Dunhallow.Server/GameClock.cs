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

    public GameClock(int start) => _start = Normalise(start);

    /// <summary>A clock that starts where the wall clock stands: minutes since local midnight, modulo a game day.</summary>
    public static GameClock FromWallClock(DateTime now) => new((int)now.TimeOfDay.TotalMinutes);

    /// <summary>The current value, 0 to 119.</summary>
    public int Value => ValueAt(Ticks);

    /// <summary>Ticks since the server started; never goes back.</summary>
    public long Ticks => Interlocked.Read(ref _ticks);

    /// <summary>The value the clock showed after tick <paramref name="tick"/> (0: at the start).</summary>
    public int ValueAt(long tick) => (int)((_start + tick) % DayLength);

    /// <summary>Moves the clock by one tick and returns the new value.</summary>
    public int Advance() => ValueAt(Interlocked.Increment(ref _ticks));

    private static int Normalise(int value) => ((value % DayLength) + DayLength) % DayLength;
}
