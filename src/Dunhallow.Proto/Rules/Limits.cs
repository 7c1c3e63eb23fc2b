namespace Dunhallow.Proto.Rules;

/// <summary>Limits that client and server both apply.</summary>
public static class Limits
{
    /// <summary>Bag size that the screens show as the capacity; a battle's loot no longer goes into a bag this full.</summary>
    public const int BagCapacity = 3000;

    /// <summary>Bag size from which the loot summary warns.</summary>
    public const int BagWarning = 2900;

    /// <summary>Gold that battles may give in one day.</summary>
    public const int DailyGoldCap = 60000;

    /// <summary>Video count from which a reward that asks for a video is granted without one.</summary>
    public const int FreeVideos = 10;

    /// <summary>A newly accepted task is tracked while fewer tasks than this are.</summary>
    public const int TrackedTasks = 3;

    /// <summary>Health of the world boss.</summary>
    public const int WorldBossHealth = 30000000;

    /// <summary>Main-line stage from which the loot upgrade is offered.</summary>
    public const int LootUpgradeStage = 19;

    /// <summary>Loot upgrades a day.</summary>
    public const int LootUpgradeUses = 3;

    /// <summary>The base roll and affix level of an upgraded item.</summary>
    public const int LootUpgradeLevel = 99;

    /// <summary>The game server's port.</summary>
    public const int DefaultPort = 53274;
}
