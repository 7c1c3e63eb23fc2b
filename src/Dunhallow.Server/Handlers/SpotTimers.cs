using System.Runtime.CompilerServices;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The gathering spots of the map a session stands on, as its client has them: every spot placed in the map and
/// every countdown point gives at the map's entry (the client places the map anew and rolls them), a countdown
/// point again its period after each use, and a timed point after a tick of its time that came after the entry
/// or its last use. The map is entered at the login and at each position report that names another map; a report
/// of the same map changes nothing, so only a real change of map renews the spots. Kept per session (a login
/// renews them, as the client does). Used under the session's lock only.
/// </summary>
public sealed class SpotTimers
{
    private static readonly ConditionalWeakTable<PlayerSession, SpotTimers> Sessions = new();

    private long?[] _used = [];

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
    public static SpotTimers Of(PlayerSession session, int map) => Sessions.GetValue(session, _ => new SpotTimers(map, null));

    /// <summary>The player entered <paramref name="map"/> at tick <paramref name="tick"/>: its spots are placed anew.</summary>
    public void Enter(int map, long tick)
    {
        Map = map;
        Entered = tick;
        _used = [];
    }

    /// <summary>
    /// A spot of <paramref name="spots"/> that can give <paramref name="gain"/> of <paramref name="item"/> now, or -1.
    /// Spots that give again soonest are taken first, so that a use is never charged to a spot the client still has.
    /// </summary>
    public int Find(IReadOnlyList<GatherSpot> spots, int item, int gain, long now, GameClock clock)
    {
        int best = -1;
        for (int i = 0; i < spots.Count; i++)
        {
            GatherSpot spot = spots[i];
            if (spot.Levels.GetValueOrDefault(item) < gain || !IsReady(spot, i, now, clock))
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

    /// <summary>Marks spot <paramref name="index"/> as used at <paramref name="tick"/>.</summary>
    public void Use(int index, long tick)
    {
        if (_used.Length <= index)
        {
            Array.Resize(ref _used, index + 1);
        }
        _used[index] = tick;
    }

    private static (int, int, int) Rank(GatherSpot spot) =>
        (spot.Timer == SpotTimer.Once ? 1 : 0, spot.Timer == SpotTimer.Countdown ? spot.Period : int.MaxValue, spot.Levels.Count);

    private bool IsReady(GatherSpot spot, int index, long now, GameClock clock)
    {
        long? used = index < _used.Length ? _used[index] : null;
        switch (spot.Timer)
        {
            case SpotTimer.Once:
                return used is null;
            case SpotTimer.Countdown:
                return used is not long u || now - u >= Math.Max(1, spot.Period);
            default:
                long? since = used ?? Entered;
                if (since is not long from)
                {
                    return true;
                }
                int cycle = spot.Timer == SpotTimer.AtClock ? GameClock.DayLength : GameClock.DayLength / 4;
                for (long t = from + 1; t <= now && t <= from + cycle; t++)
                {
                    int value = clock.ValueAt(t);
                    if ((spot.Timer == SpotTimer.AtClock ? value : value % cycle) == spot.Period)
                    {
                        return true;
                    }
                }
                return false;
        }
    }
}
