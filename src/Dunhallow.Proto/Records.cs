using Google.Protobuf.Collections;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto;

/// <summary>Sizes of the data sets that the login padding lengthens the record to.</summary>
public readonly record struct RecordSizes(int Items, int Runes, int Achievements, int Cards, int Meals, int Followers);

/// <summary>Rows, fixed ids, empty markers and invariants of the player record, and the record operations both ends share.</summary>
public static class Records
{
    // Rows of GameData.OtherData.
    public const int ItemRow = 0;
    public const int RuneRow = 1;
    public const int AchievementRow = 2;
    public const int CardRow = 3;
    public const int BuildingRow = 4;
    public const int PortalRow = 5;
    public const int ArtisanRow = 8;

    /// <summary>The record holds at least rows 0 to 8 of <c>OtherData</c>.</summary>
    public const int MinOtherDataRows = 9;

    /// <summary>Row 4 (buildings) holds at least this many entries after the login padding.</summary>
    public const int MinBuildingEntries = 10;

    /// <summary><c>Daily</c> must hold entries up to this index.</summary>
    public const int MinDailyEntries = 10;

    /// <summary>Zero entries the login padding appends to <c>Taskl</c>.</summary>
    public const int TaskPadding = 100;

    // Fixed item ids of row 0.
    public const int Gold = 0;
    public const int Ling = 4;
    public const int AwakeningEssence = 9;
    public const int FirstMaterial = 23;
    public const int LastMaterial = 30;
    public const int BlessingCrystal = 31;
    public const int ChallengeTicket = 32;
    public const int SeasonCurrency = 33;
    public const int BloodKey = 34;

    // Daily counters (GameData.Daily).
    public const int DailyBossTries = 3;
    public const int WorldBossTries = 4;
    public const int FirstDailyChallenge = 7;

    /// <summary>Slots of the battle lineup <c>GameData.BRl</c> and of a preset's <c>Team.oids</c>.</summary>
    public const int LineupSlots = 6;

    /// <summary>Saved lineup presets held at most.</summary>
    public const int MaxPresets = 11;

    /// <summary>Equipment slots of a follower.</summary>
    public const int EquipSlots = 10;

    /// <summary><c>Euip.id</c> of an empty equipment slot.</summary>
    public const int EmptyEquipId = -1;

    /// <summary>Season task slots held at most.</summary>
    public const int MaxSeasonSlots = 3;

    /// <summary>A lineup or preset slot is empty when it holds any negative value.</summary>
    public static bool IsEmptySlot(int followerId) => followerId < 0;

    /// <summary>An equipment slot is empty when its item's id is negative (written as -1).</summary>
    public static bool IsEmpty(Euip? item) => item is null || item.Id < 0;

    /// <summary>A new empty equipment slot.</summary>
    public static Euip EmptyEuip() => new() { Id = EmptyEquipId };

    /// <summary>A follower that the record lacked: level 0, 0 stars, ten empty slots.</summary>
    public static Role NewFollower()
    {
        var role = new Role();
        role.Base.Add([0, 0]);
        for (var i = 0; i < EquipSlots; i++)
        {
            role.Euips.Add(EmptyEuip());
        }

        return role;
    }

    public static int Level(Role role) => role.Base.Count > 0 ? role.Base[0] : 0;

    public static int Stars(Role role) => role.Base.Count > 1 ? role.Base[1] : 0;

    /// <summary>A follower is recruited from its first star on.</summary>
    public static bool IsRecruited(Role role) => Stars(role) > 0;

    /// <summary>Attack-target mode: the tens digit of <c>Role.Art</c>.</summary>
    public static int AttackTargetMode(int art) => art / 10 % 10;

    /// <summary>Heal-target mode: the units digit of <c>Role.Art</c>.</summary>
    public static int HealTargetMode(int art) => art % 10;

    /// <summary><c>Role.Art</c> from the two drop-down indexes of the tactics editor.</summary>
    public static int Art(int attackMode, int healMode) => attackMode * 10 + healMode;

    /// <summary>Entries per tactic rule in <c>Role.Tacts</c>: skill index, condition, parameter.</summary>
    public const int TacticRuleLength = 3;

    /// <summary>Tactic rules held at most.</summary>
    public const int MaxTacticRules = 5;

    public static bool CanAddTacticRule(Role role) => role.Tacts.Count / TacticRuleLength < MaxTacticRules;

    /// <summary>Sets <paramref name="index"/> of <paramref name="list"/>, appending zeros first until it exists.</summary>
    public static void SetGrowing(RepeatedField<int> list, int index, int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (list.Count <= index)
        {
            list.Add(0);
        }

        list[index] = value;
    }

    /// <summary>
    /// What the record lacks of what client code reads without testing: <c>GD</c>, <c>RL</c>,
    /// <c>EL</c>, <c>BRl</c>, <c>PubRl</c>, nine <c>OtherData</c> rows, <c>Daily</c> up to index 9.
    /// Empty for a sound record.
    /// </summary>
    public static List<string> FindProblems(PlayerData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var problems = new List<string>();
        if (record.RL is null)
        {
            problems.Add("RL is missing");
        }

        if (record.EL is null)
        {
            problems.Add("EL is missing");
        }

        var gd = record.GD;
        if (gd is null)
        {
            problems.Add("GD is missing");
            return problems;
        }

        if (gd.BRl is null)
        {
            problems.Add("GD.BRl is missing");
        }

        if (gd.PubRl is null)
        {
            problems.Add("GD.PubRl is missing");
        }

        if (gd.OtherData.Count < MinOtherDataRows)
        {
            problems.Add($"GD.OtherData has {gd.OtherData.Count} rows, fewer than {MinOtherDataRows}");
        }

        if (gd.Daily.Count < MinDailyEntries)
        {
            problems.Add($"GD.Daily has {gd.Daily.Count} entries, fewer than {MinDailyEntries}");
        }

        return problems;
    }

    /// <summary>
    /// The login padding, run once on each freshly received record: appends 100 zeros to
    /// <c>Taskl</c>; lengthens <c>OtherData</c> rows 0 to 3 to the item, rune, achievement and
    /// card data sets and row 4 to 10 entries (rows that do not exist are not added); lengthens
    /// <c>Recips</c> to the meal table; adds a <see cref="NewFollower"/> for every follower the
    /// record lacks. Missing <c>GD</c>, <c>RL</c> or <c>EL</c> are left missing.
    /// </summary>
    public static void Pad(PlayerData record, RecordSizes sizes)
    {
        ArgumentNullException.ThrowIfNull(record);
        var gd = record.GD;
        if (gd is not null)
        {
            gd.Taskl.Add(new int[TaskPadding]);
            ReadOnlySpan<int> lengths = [sizes.Items, sizes.Runes, sizes.Achievements, sizes.Cards, MinBuildingEntries];
            for (var row = 0; row < lengths.Length && row < gd.OtherData.Count; row++)
            {
                var vl = gd.OtherData[row].Vl;
                while (vl.Count < lengths[row])
                {
                    vl.Add(0);
                }
            }

            while (gd.Recips.Count < sizes.Meals)
            {
                gd.Recips.Add(false);
            }
        }

        if (record.RL is not null)
        {
            while (record.RL.Rl.Count < sizes.Followers)
            {
                record.RL.Rl.Add(NewFollower());
            }
        }
    }

    /// <summary>
    /// Stores the current lineup as a new preset with an empty name.
    /// Returns false (and stores nothing) when <see cref="MaxPresets"/> are already held.
    /// </summary>
    public static bool StorePreset(GameData gd)
    {
        ArgumentNullException.ThrowIfNull(gd);
        if (gd.TRl.Count >= MaxPresets)
        {
            return false;
        }

        var team = new Team { Nme = string.Empty };
        if (gd.BRl is not null)
        {
            team.Oids.Add(gd.BRl.Vl);
        }

        gd.TRl.Add(team);
        return true;
    }

    /// <summary>Task index of a season slot (<c>Vl</c> entry 0); negative means no task.</summary>
    public static int SeasonTaskIndex(Int32Array slot) => slot.Vl.Count > 0 ? slot.Vl[0] : -1;

    /// <summary>Progress of a season slot (<c>Vl</c> entry 1).</summary>
    public static int SeasonProgress(Int32Array slot) => slot.Vl.Count > 1 ? slot.Vl[1] : 0;

    /// <summary>The slot holds a task whose progress has reached its target <c>V</c>.</summary>
    public static bool IsSeasonSlotDone(Int32Array slot, IReadOnlyList<SaiJiItemData> tasks)
    {
        var index = SeasonTaskIndex(slot);
        return index >= 0 && index < tasks.Count && SeasonProgress(slot) >= tasks[index].V;
    }

    /// <summary>
    /// The task that follows a claim, worked out over all slots (the claimed one included):
    /// -1 when any slot holds -1; otherwise the largest task index + 1, or -1 when that is not
    /// below <paramref name="taskCount"/>.
    /// </summary>
    public static int NextSeasonTask(GameData gd, int taskCount)
    {
        var largest = -1;
        foreach (var slot in gd.SjJds)
        {
            var index = SeasonTaskIndex(slot);
            if (index == -1)
            {
                return -1;
            }

            largest = Math.Max(largest, index);
        }

        var next = largest + 1;
        return next < taskCount ? next : -1;
    }

    /// <summary>
    /// Claims the finished season task of slot <paramref name="slot"/>: item 33 grows by the
    /// task's <c>JL</c>, the slot is removed and a new slot [next task, 0] is appended.
    /// </summary>
    /// <exception cref="InvalidOperationException">The slot does not exist or its task is not finished; nothing changes.</exception>
    public static void ClaimSeasonSlot(GameData gd, int slot, IReadOnlyList<SaiJiItemData> tasks)
    {
        ArgumentNullException.ThrowIfNull(gd);
        ArgumentNullException.ThrowIfNull(tasks);
        if (slot < 0 || slot >= gd.SjJds.Count || !IsSeasonSlotDone(gd.SjJds[slot], tasks))
        {
            throw new InvalidOperationException($"Season slot {slot} holds no finished task.");
        }

        if (gd.OtherData.Count <= ItemRow)
        {
            throw new InvalidOperationException("The record has no item counts.");
        }

        var task = tasks[SeasonTaskIndex(gd.SjJds[slot])];
        var items = gd.OtherData[ItemRow].Vl;
        SetGrowing(items, SeasonCurrency, (items.Count > SeasonCurrency ? items[SeasonCurrency] : 0) + task.JL);
        var next = NextSeasonTask(gd, tasks.Count);
        gd.SjJds.RemoveAt(slot);
        gd.SjJds.Add(new Int32Array { Vl = { next, 0 } });
    }
}
