using TestGoogleProtoBuff;

namespace Dunhallow.Proto;

/// <summary>Equipment items: affix ids with a special level meaning, special kinds, slots and moves between bag and slots.</summary>
public static class Items
{
    /// <summary>Rune socket: the level is 0 for an empty socket, else the socketed rune's id + 1.</summary>
    public const int RuneSocketAffix = 138;

    /// <summary>Rune word: the level is the rune word's id.</summary>
    public const int RuneWordAffix = 148;

    /// <summary>Enchantment: the level is the enchantment's position in its table.</summary>
    public const int EnchantmentAffix = 192;

    // Special kinds (Euip.type).
    public const int KindNone = 0;
    public const int KindDevour = 1;
    public const int KindPromotion = 2;
    public const int KindResonance = 3;
    public const int KindHarmonic = 4;

    // Item classes (EquipData.Fl).
    public const int OneHanded = 0;
    public const int TwoHanded = 1;

    /// <summary>Equipment kind (<c>EquipData.Type</c>) of weapons.</summary>
    public const int WeaponKind = 0;

    /// <summary>The rune held by a socket of level <paramref name="level"/>, or -1 for an empty socket.</summary>
    public static int RuneInSocket(int level) => level - 1;

    /// <summary>Index (into <c>fids</c>) of the first empty rune socket, or -1 when there is none.</summary>
    public static int FirstEmptySocket(Euip item)
    {
        for (var i = 0; i < item.Fids.Count && i < item.Flvs.Count; i++)
        {
            if (item.Fids[i] == RuneSocketAffix && item.Flvs[i] == 0)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>An item with more than two affixes whose affix 1 is a rune word.</summary>
    public static bool IsRuneWordBound(Euip item) => item.Fids.Count > 2 && item.Fids[1] == RuneWordAffix;

    /// <summary>Kinds 1 and 2 and rune-word bound items cannot be reworked.</summary>
    public static bool CanRework(Euip item) =>
        item.Type is not (KindDevour or KindPromotion) && !IsRuneWordBound(item);

    /// <summary>Level of the base affixes of an item: ceil(<c>BaseLv</c> × <c>bl</c> / 100).</summary>
    public static int BaseAffixLevel(EquipData type, int bl)
    {
        var product = type.BaseLv * bl;
        return product > 0 ? (product + 99) / 100 : product / 100;
    }

    /// <summary>
    /// Whether slot <paramref name="slot"/> takes items of <paramref name="type"/> by kind alone:
    /// 0 weapons; 1 kind 1 or a one-handed weapon; 2 to 7 their own kind; 8 kind 7; 9 nothing.
    /// </summary>
    public static bool SlotTakes(int slot, EquipData type) => slot switch
    {
        0 => type.Type == WeaponKind,
        1 => type.Type == 1 || (type.Type == WeaponKind && type.Fl == OneHanded),
        >= 2 and <= 7 => type.Type == slot,
        8 => type.Type == 7,
        _ => false,
    };

    /// <summary>
    /// Whether <paramref name="role"/> can wear bag item <paramref name="item"/> in
    /// <paramref name="slot"/>: the slot takes its kind, and slot 1 is refused while slot 0
    /// holds a two-handed weapon.
    /// </summary>
    public static bool CanEquip(Role role, int slot, Euip item, IReadOnlyList<EquipData> table)
    {
        if (IsUnknown(item, table) || slot < 0 || slot >= role.Euips.Count || !SlotTakes(slot, table[item.Id]))
        {
            return false;
        }

        return slot != 1 || !HoldsTwoHanded(role, table);
    }

    /// <summary>Slot 0 of <paramref name="role"/> holds a two-handed weapon.</summary>
    public static bool HoldsTwoHanded(Role role, IReadOnlyList<EquipData> table) =>
        role.Euips.Count > 0 && !IsUnknown(role.Euips[0], table) && table[role.Euips[0].Id].Fl == TwoHanded;

    /// <summary>
    /// Puts bag item <paramref name="bagPosition"/> on follower <paramref name="followerId"/> in
    /// <paramref name="slot"/>. The slot's old item takes the bag item's position (an empty slot
    /// leaves no item: the position is removed). A two-handed weapon put in slot 0 also moves
    /// slot 1's item to the end of the bag and empties slot 1.
    /// </summary>
    /// <exception cref="InvalidOperationException">The follower, slot or bag position does not exist, or the slot refuses the item; nothing changes.</exception>
    public static void Equip(PlayerData record, int followerId, int slot, int bagPosition, IReadOnlyList<EquipData> table)
    {
        var role = FollowerOf(record, followerId);
        var bag = record.EL.EL;
        if (bagPosition < 0 || bagPosition >= bag.Count || !CanEquip(role, slot, bag[bagPosition], table))
        {
            throw new InvalidOperationException($"Bag item {bagPosition} cannot go into slot {slot} of follower {followerId}.");
        }

        var item = bag[bagPosition];
        var old = role.Euips[slot];
        role.Euips[slot] = item;
        if (IsEmpty(old))
        {
            bag.RemoveAt(bagPosition);
        }
        else
        {
            bag[bagPosition] = old;
        }

        if (slot == 0 && table[item.Id].Fl == TwoHanded && role.Euips.Count > 1 && !IsEmpty(role.Euips[1]))
        {
            bag.Add(role.Euips[1]);
            role.Euips[1] = Records.EmptyEuip();
        }
    }

    /// <summary>Takes the item of <paramref name="slot"/> off into the end of the bag; an empty slot changes nothing.</summary>
    /// <returns>False when the slot was empty.</returns>
    /// <exception cref="InvalidOperationException">The follower or slot does not exist.</exception>
    public static bool Unequip(PlayerData record, int followerId, int slot)
    {
        var role = FollowerOf(record, followerId);
        if (slot < 0 || slot >= role.Euips.Count)
        {
            throw new InvalidOperationException($"Follower {followerId} has no slot {slot}.");
        }

        if (IsEmpty(role.Euips[slot]))
        {
            return false;
        }

        record.EL.EL.Add(role.Euips[slot]);
        role.Euips[slot] = Records.EmptyEuip();
        return true;
    }

    private static bool IsEmpty(Euip item) => Records.IsEmpty(item);

    private static bool IsUnknown(Euip item, IReadOnlyList<EquipData> table) => item.Id < 0 || item.Id >= table.Count;

    private static Role FollowerOf(PlayerData record, int followerId)
    {
        var roles = record.RL?.Rl;
        if (roles is null || record.EL is null || followerId < 0 || followerId >= roles.Count)
        {
            throw new InvalidOperationException($"No follower {followerId} in the record.");
        }

        return roles[followerId];
    }
}
