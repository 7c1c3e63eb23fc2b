namespace Dunhallow.Server.Handlers;

/// <summary>
/// The gathering spots of the map a session stands on, as its client has them: every spot placed in the map and
/// every countdown point gives at the map's entry (the client places the map anew and rolls them), a countdown
/// point again its period after each use, and a timed point after each tick of its time that came after the
/// entry or after the tick that made its last spawn. The map is entered at the login and at each position report
/// that names another map; a report of the same map changes nothing, so only a real change of map renews the
/// spots. Kept per session (a login renews them, as the client does). Used under the session's lock only.
/// <para>Ticks here are counts of server ticks. A use or an entry is dated by the last tick the client has surely
/// seen (<see cref="GameClock.Seen"/>), so a tick still on its way to it never makes a true gathering early.</para>
/// </summary>
public sealed class SpotTimers
{
    private long?[] _marks = [];

    private SpotTimers(int map, long? entered)
    {
        Map = map;
        Entered = entered;
    }

    /// <summary>The map whose spots these are.</summary>
    public int Map { get; private set; }

    /// <summary>The tick of the map's entry; null at the login, whose tick is not known here (timed points may then have rolled).</summary>
    public long? Entered { get; private set; }

    /// <summary>The spots of <paramref name="session"/>, on <paramref name="map"/> as entered at its login when they are new.</summary>
    public static SpotTimers Of(PlayerSession session, int map) => session.SpotTimers ??= new SpotTimers(map, null);

    /// <summary>The player entered <paramref name="map"/> at tick <paramref name="tick"/>: its spots are placed anew.</summary>
    public void Enter(int map, long tick)
    {
        Map = map;
        Entered = tick;
        _marks = [];
    }

    /// <summary>
    /// A spot of <paramref name="spots"/> that can give <paramref name="gain"/> of <paramref name="item"/>, with
    /// <paramref name="now"/> ticks gone and the client sure to have seen <paramref name="seen"/> of them; -1 for
    /// none. Spots that give again soonest are taken first, so that a use is never charged to a spot the client
    /// still has.
    /// </summary>
    public int Find(IReadOnlyList<GatherSpot> spots, int item, int gain, long now, GameClock clock)
    {
        int best = -1;
        for (int i = 0; i < spots.Count; i++)
        {
            GatherSpot spot = spots[i];
            if (spot.Levels.GetValueOrDefault(item) < gain || Ready(spot, i, now, clock) is null)
            {
                continue;
            }
            if (best < 0 || Rank(spot).CompareTo(Rank(spots[best])) < 0)
            {
                best = i;
            }
        }
        return best;
    }

    /// <summary>Spot <paramref name="index"/> (found by <see cref="Find"/>) gives now; <paramref name="seen"/> dates the use.</summary>
    public void Use(GatherSpot spot, int index, long now, long seen, GameClock clock)
    {
        if (_marks.Length <= index)
        {
            Array.Resize(ref _marks, index + 1);
        }
        // A countdown runs from the use; a timed point waits for its time after the tick that made this spawn.
        _marks[index] = spot.Timer is SpotTimer.AtClock or SpotTimer.AtHourMark ? Ready(spot, index, now, clock) : seen;
    }

    private static (int, int, int) Rank(GatherSpot spot) =>
        (spot.Timer == SpotTimer.Once ? 1 : 0, spot.Timer == SpotTimer.Countdown ? spot.Period : int.MaxValue, spot.Levels.Count);

    /// <summary>The tick that made the spot's spawn now held (0 and up; any value for an untimed spot), or null when it holds none.</summary>
    private long? Ready(GatherSpot spot, int index, long now, GameClock clock)
    {
        long? mark = index < _marks.Length ? _marks[index] : null;
        switch (spot.Timer)
        {
            case SpotTimer.Once:
                return mark is null ? now : null;
            case SpotTimer.Countdown:
                return mark is not long used || now - used >= Math.Max(1, spot.Period) ? now : null;
            default:
                int cycle = spot.Timer == SpotTimer.AtClock ? GameClock.DayLength : GameClock.DayLength / 4;
                long from = mark ?? Entered ?? now - cycle;
                for (long t = Math.Max(from + 1, now - cycle + 1); t <= now; t++)
                {
                    int value = clock.ValueAt(t);
                    if ((spot.Timer == SpotTimer.AtClock ? value : value % cycle) == spot.Period)
                    {
                        return t;
                    }
                }
                return null;
        }
    }
}
