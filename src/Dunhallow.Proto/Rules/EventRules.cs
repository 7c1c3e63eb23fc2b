using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Rules;

/// <summary>The fight parameters of one daily-challenge difficulty.</summary>
public readonly record struct ChallengeDifficulty(int Lv, int Hp, int Att, int TjLv, int More);

/// <summary>
/// Limits and fixed ids of the event fights (daily boss, trials, world boss, daily challenges), shared by the
/// client's screens and the server's counters.
/// </summary>
public static class EventRules
{
    /// <summary>Fights a day of each daily counter: the daily boss's free fights, the world boss, each challenge.</summary>
    public const int FightsPerDay = 3;

    /// <summary>The four key trials, by panel position.</summary>
    public static readonly IReadOnlyList<int> KeyTrials = [118, 119, 120, 121];

    /// <summary>The boss of the fifth trial.</summary>
    public const int FifthTrial = 122;

    /// <summary>The four materials of the fifth trial, spent one of each per fight in this order.</summary>
    public static readonly IReadOnlyList<int> FifthTrialMaterials = [35, 36, 37, 38];

    /// <summary>The bosses of the three daily challenges; slot i counts in <c>Daily</c>[<see cref="Records.FirstDailyChallenge"/> + i].</summary>
    public static readonly IReadOnlyList<int> ChallengeBosses = [123, 124, 125];

    /// <summary>Season challenge kind that a trial win counts (<c>Parm</c>[0]; the boss in <c>Parm</c>[1]).</summary>
    public const int TrialChallengeKind = 0;

    /// <summary>Whether <paramref name="index"/> is one of the daily fight counters that a 9/0 report raises.</summary>
    public static bool IsReportedDailyCounter(int index) =>
        index == Records.DailyBossTries || (index >= Records.FirstDailyChallenge && index < Records.FirstDailyChallenge + ChallengeBosses.Count);

    /// <summary>
    /// The parameters of difficulty <paramref name="d"/> (0 upwards; the screen shows d + 1): levels 10, 20, 30,
    /// then boosts of health and attack from 3, challenge levels from 5, one more loot roll per step.
    /// </summary>
    public static ChallengeDifficulty Difficulty(int d)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(d);
        return d switch
        {
            < 3 => new(10 * d + 10, 0, 0, 0, d + 1),
            3 => new(30, 20, 10, 0, 4),
            4 => new(30, 40, 20, 0, 5),
            _ => new(30, 40, 20, 3 * d - 12, d + 1),
        };
    }

    /// <summary>The first season challenge row that counts trial wins against <paramref name="enemy"/>, or -1.</summary>
    public static int TrialChallengeIndex(IReadOnlyList<SaiJiItemData> rows, int enemy)
    {
        ArgumentNullException.ThrowIfNull(rows);
        for (int i = 0; i < rows.Count; i++)
        {
            var parm = rows[i].Parm;
            if (parm.Count > 1 && parm[0] == TrialChallengeKind && parm[1] == enemy)
                return i;
        }
        return -1;
    }
}
