namespace Dunhallow.Game;

/// <summary>Root of Skills.json.</summary>
public class AllSkillDatas
{
    public List<SkillData> allskills = new();
}

/// <summary>One skill record.</summary>
public class SkillData
{
    public short id;
    /// <summary>Id of the skill this one varies.</summary>
    public short bid;
    public string nme = "";
    /// <summary>Resource per use; negative is a gain.</summary>
    public short costs;
    /// <summary>0 projectile, 1 effect on the target, other: no damage on the attack step.</summary>
    public byte type;
    public short eff;
    public byte n;
    public byte hit;
    /// <summary>Recovery after a use, in tenths of a second.</summary>
    public byte retime;
    public List<AddValue> dal = new();
    public List<AddValue> rel = new();
    public List<SkillBuff> buff = new();
    /// <summary>Built-in modifiers, rows [kind, parameter 1, parameter 2, value].</summary>
    public List<List<int>> add = new();
    /// <summary>0 one enemy, 1 every enemy, 2 every enemy sharing the damage.</summary>
    public byte all;
    public List<byte> sklab = new();
    public byte sgc;
    public byte yy;
    /// <summary>0 and 1 active, 2 passive on self, 3 passive on the battle line.</summary>
    public byte fl;
}

/// <summary>Root of Buffs.json.</summary>
public class AllBuffDatas
{
    public List<BuffData> allbuffs = new();
}

/// <summary>One status effect.</summary>
public class BuffData
{
    public short id;
    /// <summary>Icon key; 0 means the key is <see cref="id"/>.</summary>
    public short img;
    public string nme = "";
    public byte type;
    public byte max;
    public byte st;
    public bool taunt;
    public byte fj;
    public byte gb;

    /// <summary>Key into the status-effect icon table.</summary>
    public int ImageKey => img == 0 ? id : img;
}
