using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Dunhallow.Server.Handlers;
using Dunhallow.Server.Tables;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Storage;

/// <summary>
/// The first-run record and the shape every record sent at login keeps: the client reads these fields and
/// rows without testing for absence or length.
/// </summary>
public static class PlayerRecords
{
    /// <summary>Weekly counters kept from the start.</summary>
    public const int WeeklyCounters = 10;

    /// <summary>Task stages kept from the start (task ids 0 to 99).</summary>
    public const int TaskStages = 100;

    /// <summary>The value stored for an empty lineup slot and a season slot without a task.</summary>
    public const int EmptySlot = -1;

    /// <summary>A new player's record: main line not started (first run); with <paramref name="starterBag"/> a first bag.</summary>
    public static PlayerData CreateFirstRun(int playerId, ServerTables tables, ContentSizes sizes, bool starterBag = false)
    {
        var record = new PlayerData
        {
            GD = new GameData { PlayerID = playerId },
            RL = new RoleList(),
            EL = new EuipList(),
        };
        int seasonTasks = tables.SJTasks.All.Count;
        for (int i = 0; i < Records.MaxSeasonSlots; i++)
        {
            record.GD.SjJds.Add(new Int32Array { Vl = { i < seasonTasks ? i : EmptySlot, 0 } });
        }
        Repair(record, tables, sizes);
        // The first follower of the data set starts recruited (level 1, one star) and in the lineup, so that a
        // new player can fight from the start.
        if (record.RL.Rl.Count > 0 && record.RL.Rl[0].Base.Count >= 2)
        {
            record.RL.Rl[0].Base[0] = 1;
            record.RL.Rl[0].Base[1] = 1;
            record.GD.BRl.Vl[0] = 0;
            WearStarterKit(record, tables);
        }
        GiveStarterFollowers(record);
        if (starterBag)
            GiveStarterBag(record, tables);
        CraftHandlers.FirstRun(record);
        MailHandlers.Deliver(record, MailHandlers.Welcome());
        return record;
    }

    /// <summary>Pieces of equipment a new player starts with, of every kind and a spread of levels and qualities.</summary>
    public const int StarterPieces = 16;

    /// <summary>Items (from id 5) and runes a new player starts with, two of each.</summary>
    public static readonly IReadOnlyList<int> StarterItems = [5, 6, 7, 23], StarterRunes = [0, 1, 2];

    // A first bag, so that the bag's pages show something before the first fights.
    private static void GiveStarterBag(PlayerData record, ServerTables tables)
    {
        var equips = tables.Equips.All;
        for (int k = 0; k < StarterPieces && equips.Count > 0; k++)
        {
            var e = EquipRules.GetNewEquip(equips, tables.EquipAffixs.All, k % equips.Count, 1000 + k,
                1 + k % 10, 0, record.GD.Sj, k % 4);
            if (e is not null)
                record.EL.EL.Add(e);
        }
        var items = record.GD.OtherData[Records.ItemRow].Vl;
        foreach (int id in StarterItems.Where(id => id < items.Count))
            items[id] += 2;
        var runes = record.GD.OtherData[Records.RuneRow].Vl;
        foreach (int id in StarterRunes.Where(id => id < runes.Count))
            runes[id] += 2;
    }

    /// <summary>The item level of the starter kit.</summary>
    public const int StarterKitLevel = 3;

    /// <summary>The starter's kit: equipment record id, slot and generator seed.</summary>
    public static readonly (int Equip, int Slot, int Seed)[] StarterKit = [(0, 0, 1), (5, 3, 2)];

    /// <summary>
    /// Generates the starter kit and puts each piece on the first follower through the bag, as wearing it from
    /// the bag would: a follower's attack comes from its weapon, so without one the first fights cannot be won.
    /// A piece the equipment table lacks is left out.
    /// </summary>
    private static void WearStarterKit(PlayerData record, ServerTables tables)
    {
        var equips = tables.Equips.All;
        foreach (var (equip, slot, seed) in StarterKit)
        {
            var item = EquipRules.GetNewEquip(equips, tables.EquipAffixs.All, equip, seed, StarterKitLevel, 0, record.GD.Sj, 0);
            if (item is null || !Items.SlotTakes(slot, equips[equip]))
            {
                continue;
            }
            record.EL.EL.Add(item);
            Items.Equip(record, 0, slot, record.EL.EL.Count - 1, equips);
        }
    }

    /// <summary>Followers a new player holds besides the one in the lineup: (follower id, stars).</summary>
    public static readonly IReadOnlyList<(int Id, int Stars)> StarterFollowers = [(1, 1), (2, 2), (3, 3)];

    /// <summary>The "灵" a new player starts with: enough for the first few level-ups.</summary>
    public const int StarterLing = 60;

    // Until the tavern recruits, a new player starts with a few followers off the lineup, all at level 1.
    private static void GiveStarterFollowers(PlayerData record)
    {
        foreach (var (id, stars) in StarterFollowers)
        {
            if (id < record.RL.Rl.Count && record.RL.Rl[id].Base.Count >= 2)
            {
                record.RL.Rl[id].Base[0] = 1;
                record.RL.Rl[id].Base[1] = stars;
            }
        }
        record.GD.OtherData[Records.ItemRow].Vl[Records.Ling] += StarterLing;
    }

    /// <summary>
    /// Brings a record to the shape the client relies on, adding what is missing and never dropping data:
    /// the record messages, six lineup slots, nine counter rows sized to the data sets, the daily and weekly
    /// counters, task stages, recipe flags and one follower per follower of the data set.
    /// </summary>
    /// <returns>Whether anything was added.</returns>
    public static bool Repair(PlayerData record, ServerTables tables, ContentSizes sizes)
    {
        bool changed = record.GD is null || record.RL is null || record.EL is null;
        record.GD ??= new GameData();
        record.RL ??= new RoleList();
        record.EL ??= new EuipList();
        GameData gd = record.GD;
        changed |= gd.BRl is null || gd.PubRl is null;
        gd.BRl ??= new Int32Array();
        gd.PubRl ??= new Int32Array();
        while (gd.BRl.Vl.Count < Records.LineupSlots)
        {
            gd.BRl.Vl.Add(EmptySlot);
            changed = true;
        }
        while (gd.OtherData.Count < Records.MinOtherDataRows)
        {
            gd.OtherData.Add(new Int32Array());
            changed = true;
        }
        changed |= Pad(gd.OtherData[0].Vl, Math.Max(sizes.Items, ContentSizes.MinItems));
        changed |= Pad(gd.OtherData[1].Vl, sizes.Runes);
        changed |= Pad(gd.OtherData[2].Vl, sizes.Achievements);
        changed |= Pad(gd.OtherData[3].Vl, sizes.Cards);
        changed |= Pad(gd.OtherData[4].Vl, Records.MinBuildingEntries);
        changed |= Pad(gd.OtherData[8].Vl, sizes.Artisans);
        changed |= Pad(gd.Daily, Records.MinDailyEntries);
        changed |= Pad(gd.Weekly, WeeklyCounters);
        changed |= Pad(gd.Taskl, TaskStages);
        while (gd.Recips.Count < tables.Meals.All.Count)
        {
            gd.Recips.Add(false);
            changed = true;
        }
        while (record.RL.Rl.Count < sizes.Followers)
        {
            record.RL.Rl.Add(Records.NewFollower());
            changed = true;
        }
        return changed;
    }

    /// <summary>Whether follower <paramref name="id"/> exists in the record and is recruited (1 star or more).</summary>
    public static bool IsRecruited(PlayerData record, int id) =>
        id >= 0 && id < record.RL.Rl.Count && Records.IsRecruited(record.RL.Rl[id]);

    private static bool Pad(Google.Protobuf.Collections.RepeatedField<int> row, int length)
    {
        bool padded = row.Count < length;
        while (row.Count < length)
        {
            row.Add(0);
        }
        return padded;
    }
}
