using System.Globalization;
using TestGoogleProtoBuff;

namespace Dunhallow.Server;

/// <summary>
/// The server's day. At local midnight a record's daily counters start again: every <c>Daily</c> counter (the
/// event fights and the shop's daily limits), the rewarded videos (<c>Rev</c>), the daily gold cap
/// (<c>MaxGlod</c>) and the loot upgrades (<c>Spoils</c>); on the first day of a week (Monday) the
/// <c>Weekly</c> counters too. The day of the last reset is kept in <c>GameData.MainTim</c> as yyyyMMdd (a
/// field the client only carries), so a player who comes back after days away is reset once, at login, and
/// the weekly counters when a Monday passed meanwhile.
/// </summary>
public static class ServerDay
{
    /// <summary>Brings <paramref name="gd"/> to the day of <paramref name="now"/> (local time); returns whether anything was reset.</summary>
    public static bool Roll(GameData gd, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(gd);
        var today = DateOnly.FromDateTime(now.DateTime);
        if (!TryDay(gd.MainTim, out var last))
        {
            // A record never reset (or a value not written here): its counters count from now on.
            Reset(gd, weekly: true);
            gd.MainTim = Stamp(today);
            return true;
        }
        if (today <= last)
        {
            // Same day, or a clock set back: nothing starts again and nothing is lost.
            return false;
        }
        Reset(gd, weekly: WeekStart(today) > last);
        gd.MainTim = Stamp(today);
        return true;
    }

    /// <summary>The Monday on or before <paramref name="day"/>.</summary>
    public static DateOnly WeekStart(DateOnly day) => day.AddDays(-(((int)day.DayOfWeek + 6) % 7));

    private static void Reset(GameData gd, bool weekly)
    {
        for (int i = 0; i < gd.Daily.Count; i++)
        {
            gd.Daily[i] = 0;
        }
        gd.Rev = 0;
        gd.MaxGlod = 0;
        gd.Spoils = 0;
        if (weekly)
        {
            for (int i = 0; i < gd.Weekly.Count; i++)
            {
                gd.Weekly[i] = 0;
            }
        }
    }

    /// <summary>The day of <paramref name="now"/> (local time) as yyyyMMdd.</summary>
    public static int Stamp(DateTimeOffset now) => Stamp(DateOnly.FromDateTime(now.DateTime));

    private static int Stamp(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    private static bool TryDay(int stamp, out DateOnly day) =>
        DateOnly.TryParseExact(stamp.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}
