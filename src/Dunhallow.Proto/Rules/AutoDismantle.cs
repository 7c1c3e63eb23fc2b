using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Rules;

/// <summary>
/// The dismantling rule of the bag's batch panel, and the player's stored rule that the server applies to
/// new loot: a piece is taken when it is not locked, has fewer extra affixes than the quality bound, a level
/// below the level bound, and is a plain piece (special type 0) unless the special switch is on.
/// </summary>
public static class AutoDismantle
{
    /// <summary>Whether the rule (<paramref name="level"/>, <paramref name="quality"/>, <paramref name="special"/>) takes <paramref name="e"/>.</summary>
    public static bool Selects(Euip e, int level, int quality, bool special) =>
        !e.Lock && e.Fids.Count < quality && e.Lv < level && (special || e.Type == 0);

    /// <summary>Whether the player's stored rule dismantles new piece <paramref name="e"/>; types on the keep list stay.</summary>
    public static bool Dismantles(GameData gd, Euip e) =>
        !gd.BcE.Contains(e.Id) && Selects(e, gd.Dellv, gd.Delpz, gd.Delxy);
}
