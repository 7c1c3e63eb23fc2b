namespace Dunhallow.Game;

/// <summary>Root of Roles.json.</summary>
public class AllRoleDatas
{
    public List<RoleData> allroles = new();
}

/// <summary>One follower of the follower data set; row k is follower k.</summary>
public class RoleData
{
    public short id;
    public string Nme = "";
    public string CodeNme = "";
    public byte gen;
    /// <summary>The three skills, indexes into SkillList, in slot order.</summary>
    public List<short> skl = new();
    /// <summary>Kind of class resource, 0 to 5.</summary>
    public byte mana;
    /// <summary>Growth factor per primary attribute.</summary>
    public List<byte> grow = new();
    /// <summary>Star-up bonuses; bonus k is active while k &lt; stars / 2.</summary>
    public List<AddValue> starup = new();

    /// <summary>Whether star-up bonus k is active for a follower with the given stars.</summary>
    public static bool StarUpActive(int k, int stars) => k < stars / 2;

    /// <summary>Stars that star-up bonus k needs.</summary>
    public static int StarUpNeed(int k) => 2 * (k + 1);
}
