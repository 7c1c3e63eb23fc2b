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

    private int _value;

    public GameClock(int start) => _value = Normalise(start);

    /// <summary>A clock that starts where the wall clock stands: minutes since local midnight, modulo a game day.</summary>
    public static GameClock FromWallClock(DateTime now) => new((int)now.TimeOfDay.TotalMinutes);

    /// <summary>The current value, 0 to 119.</summary>
    public int Value => Volatile.Read(ref _value);

    /// <summary>Moves the clock by one tick and returns the new value.</summary>
    public int Advance()
    {
        while (true)
        {
            int old = Volatile.Read(ref _value);
            int next = (old + 1) % DayLength;
            if (Interlocked.CompareExchange(ref _value, next, old) == old)
            {
                return next;
            }
        }
    }

    private static int Normalise(int value) => ((value % DayLength) + DayLength) % DayLength;
}
