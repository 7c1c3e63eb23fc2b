using Google.Protobuf.Collections;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The central manager: one instance, reached through <see cref="Instance"/>. This file holds the
/// content tables, the server tables and the player record with the follower models built from it.
/// </summary>
public partial class Manage
{
    /// <summary>The manager of the running game; tests set their own.</summary>
    public static Manage Instance { get; set; } = null!;

    // Content tables, filled once per run by the content loaders; row k is the record of id k.
    public List<MapData> MapList = new();
    public List<BuffData> BuffList = new();
    public List<SkillData> SkillList = new();
    public List<CarData> CarList = new();
    public List<CJData> ChengJiuList = new();
    public List<CJTypeData> ChengJiuFlList = new();
    public List<RoleData> RoleList = new();
    public List<ItemData> ItemList = new();
    public List<ItemData> PropList = new();
    public List<AreaData> AreaList = new();
    public List<EnemyData> EnemyList = new();
    public List<ESkillData> EnemySkillList = new();
    public List<PortalData> PortalList = new();
    public List<FBData> FBList = new();
    public List<FWData> FWList = new();
    public List<FWResData> FWResList = new();
    public List<Master> MasterList = new();
    public List<ForgeBuff> ForgeBuffList = new();
    public List<WorkRec> WorkRecList = new();

    // Text tables: a key to an array of display texts; the name table nests one level more.
    public Dictionary<string, string[]> BaseStr = new();
    public Dictionary<string, string[]> DataStr = new();
    public Dictionary<string, string[]> MapStr = new();
    public Dictionary<string, Dictionary<string, string[]>> NameList = new();

    // Server tables, read from the cache at start-up and replaced whole by each push.
    public RepeatedField<EquipData> EquipList = new();
    public RepeatedField<EquipPatrData> EquipAffixList = new();
    public RepeatedField<SuitData> SuitList = new();
    public List<AffixMS> AffixList = new();
    public RepeatedField<MealData> MealList = new();
    public Int32ArrayList GameEventList = new();
    public RepeatedField<SaiJiItemData> SJTaskList = new();
    public RepeatedField<SaiJiItemData> SJTJStr = new();
    public RepeatedField<Enchant> EnchantList = new();

    /// <summary>The player record of the last login reply; null before the first one.</summary>
    public PlayerData playerData = null!;

    /// <summary>One follower model per saved role, index = follower id.</summary>
    public List<SoloRole> BaseRoleList = new();

    /// <summary>The recruited followers, highest power score first.</summary>
    public List<SoloRole> SoloRoleList = new();

    /// <summary>Team affixes of the lineup {affix id, value}.</summary>
    public List<TwoVaue> TeamRoleAffix = new();
}
