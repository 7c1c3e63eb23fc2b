using TestGoogleProtoBuff;

namespace Dunhallow.Proto;

/// <summary>What a tavern recruit did to the follower.</summary>
public enum RecruitOutcome
{
    /// <summary>The first star: the follower joins the roster.</summary>
    Joined,

    /// <summary>One more star for a follower already in the roster.</summary>
    StarRaised,

    /// <summary>The follower was at the star cap: one awakening essence instead.</summary>
    Essence,
}

/// <summary>
/// Followers' stars (<c>Role.Base</c> entry 1) and the roster: a follower is in the roster from its first
/// star on, so any grant that takes the stars from 0 to 1 or more brings it in at once.
/// </summary>
public static class Recruit
{
    /// <summary>The entry of <c>Role.Base</c> that holds the stars.</summary>
    public const int StarIndex = 1;

    /// <summary>Stars at most that a tavern recruit raises a follower to.</summary>
    public const int MaxStars = 10;

    /// <summary>Whether a change of stars from <paramref name="before"/> to <paramref name="after"/> brings the follower into the roster.</summary>
    public static bool Joins(int before, int after) => before <= 0 && after >= 1;

    /// <summary>
    /// Adds <paramref name="amount"/> to <c>Base</c> entry <paramref name="index"/> of <paramref name="role"/>
    /// (a grant's amount as it stands, uncapped). Returns whether the follower joins the roster by it.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The follower has no such entry; nothing changes.</exception>
    public static bool AddBase(Role role, int index, int amount)
    {
        ArgumentNullException.ThrowIfNull(role);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, role.Base.Count);
        return SetBase(role, index, role.Base[index] + amount);
    }

    /// <summary>Sets <c>Base</c> entry <paramref name="index"/> to <paramref name="value"/>; returns whether the follower joins the roster by it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The follower has no such entry; nothing changes.</exception>
    public static bool SetBase(Role role, int index, int value)
    {
        ArgumentNullException.ThrowIfNull(role);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, role.Base.Count);
        var before = Records.Stars(role);
        role.Base[index] = value;
        return index == StarIndex && Joins(before, value);
    }

    /// <summary>
    /// The tavern recruit of follower <paramref name="followerId"/>: below <see cref="MaxStars"/> one more
    /// star, at the cap one awakening essence (item 9 of row 0) instead.
    /// </summary>
    /// <exception cref="InvalidOperationException">The record lacks the follower, its stars or item 9; nothing changes.</exception>
    public static RecruitOutcome Tavern(PlayerData record, int followerId)
    {
        ArgumentNullException.ThrowIfNull(record);
        var roles = record.RL?.Rl;
        if (roles is null || followerId < 0 || followerId >= roles.Count || roles[followerId].Base.Count <= StarIndex)
        {
            throw new InvalidOperationException($"No stars of follower {followerId} in the record.");
        }

        var role = roles[followerId];
        if (role.Base[StarIndex] >= MaxStars)
        {
            var items = record.GD?.OtherData is { Count: > Records.ItemRow } rows ? rows[Records.ItemRow].Vl : null;
            if (items is null || items.Count <= Records.AwakeningEssence)
            {
                throw new InvalidOperationException("The record has no awakening essence count.");
            }

            items[Records.AwakeningEssence]++;
            return RecruitOutcome.Essence;
        }

        return AddBase(role, StarIndex, 1) ? RecruitOutcome.Joined : RecruitOutcome.StarRaised;
    }
}
