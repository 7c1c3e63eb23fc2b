namespace Dunhallow.Game;

// Records of the JSON data sets. Field names are the JSON keys; row k of a table is the record of id k.

/// <summary>A keyed value: damage type and amount, affix id and value, item id and count.</summary>
public class TwoVaue
{
    public int t;
    public int v;

    public TwoVaue()
    {
    }

    public TwoVaue(int t, int v)
    {
        this.t = t;
        this.v = v;
    }

    public override string ToString() => $"{{{t}, {v}}}";
}

/// <summary>A keyed value with a third key.</summary>
public class ThreeVaue
{
    public byte a;
    public int t;
    public int v;

    public ThreeVaue()
    {
    }

    public ThreeVaue(byte a, int t, int v)
    {
        this.a = a;
        this.t = t;
        this.v = v;
    }
}

public class TwoVaueF
{
    public int t;
    public float v;
}

/// <summary>A keyed value inside the data sets.</summary>
public class AddValue
{
    public short a;
    public int v;
    public short t;
}

/// <summary>A status effect that a skill applies.</summary>
public class SkillBuff
{
    /// <summary>Status effect, index into BuffList.</summary>
    public short id;
    /// <summary>Attribute that scales the value; 0 a fixed value.</summary>
    public byte a;
    public int v;
    /// <summary>Duration in seconds.</summary>
    public byte tim;
    /// <summary>Target: 0 self, 1 heal target, 2 attack target, 3 each enemy hit.</summary>
    public byte type;
    /// <summary>Chance in percent.</summary>
    public byte hit;
}

// Cars.json

public class AllCarDatas
{
    public List<CarData> allcars = new();
}

public class CarData
{
    public short id;
    public string nme = "";
    /// <summary>Which card bonus sum the card raises.</summary>
    public short af;
    /// <summary>A retired card that gives no bonus.</summary>
    public bool cc;
    /// <summary>Bonus = v[0] + v[1] × card level.</summary>
    public List<int> v = new();
}

// ChengJius.json

public class AllChengJius
{
    public List<CJData> allcjs = new();
    public List<CJTypeData> allfls = new();
}

public class CJData
{
    public short id;
    public string nme = "";
    public string jj = "";
    public byte type;
    public short parm;
    public byte add;
    public byte th;
    public List<short> ids = new();
    public List<string> strs = new();
    public int vals;
    public byte yc;
    public short jlt;
    public short jlid;
}

public class CJTypeData
{
    public string nme = "";
    public List<CJQuData> qus = new();
    public List<int> cjs = new();
}

public class CJQuData
{
    public string nme = "";
    public List<int> cjs = new();
}

// Items.json

public class AllMapItemDatas
{
    public List<ItemData> allitems = new();
    public List<ItemData> allprops = new();
}

public class ItemData
{
    public short id;
    public string nme = "";
    public string ms = "";
    /// <summary>Props: the screen the use button opens; empty: no button.</summary>
    public string jm = "";
}

// Maps.json

public class AllMapDatas
{
    public List<MapData> allmaps = new();
}

public class MapData
{
    public short id;
    public string name = "";
    public byte lv;
    public int seed;
    public List<short> tq_list = new();
    public List<int> cj_list = new();
    public List<string> child_area = new();
    public List<short> eid = new();
}

// Areas.json

public class AllAreaDatas
{
    public List<AreaData> allareas = new();
}

public class AreaData
{
    public short id;
    public string nme = "";
    public List<short> food = new();
    public List<short> make = new();
}

// Enemys.json

public class AllEnemyDatas
{
    public List<EnemyData> allenemys = new();
}

public class EnemyData
{
    public short id;
    public string name = "";
    public byte type;
    public byte att;
    public byte hp;
    public byte spd;
    /// <summary>Picture id; 0 means the enemy's own id.</summary>
    public short imgid;
    public List<short> sk = new();
    /// <summary>Seconds until berserk; 0 means 90.</summary>
    public byte kbt;
    public byte wy;
    public List<ThreeVaue> add = new();
    public List<MoreValue> more = new();
    /// <summary>Follow-up encounters: [chance, strength class, formation, enemy id, ...].</summary>
    public List<List<int>> bos = new();
}

/// <summary>An extra drop listed in the handbook.</summary>
public class MoreValue
{
    public byte type;
    public short id;
    public short v;
    /// <summary>Chance in tenths of a percent.</summary>
    public short t;
}

// EnemySkills.json

public class AllESkillDatas
{
    public List<ESkillData> alleskys = new();
}

public class ESkillData
{
    public short id;
    public string nme = "";
    public byte type;
    public byte scd;
    public byte chant;
    public short cd;
    public byte n;
    public byte hit;
    public List<AddValue> dal = new();
    public List<AddValue> rel = new();
    public List<SkillBuff> buff = new();
    public List<AddValue> add = new();
    public byte cate;
    public byte lck;
    public byte tra;
    public byte shape;
    public byte size;
    public short effect;
    public byte ft;
}

// TaskFloor/Task_{id}.json

public class AllTaskDatas
{
    public List<TaskData> alletasks = new();
}

public class TaskData
{
    public int id;
    public string nme = "";
    /// <summary>The task cannot be given up.</summary>
    public bool zx;
    public List<TaskProgressData> pgs = new();
    public List<TaskRewardData> trd = new();
    public List<TaskRewardData> cted = new();
}

public class TaskProgressData
{
    public string ms = "";
    public List<TaskItemData> items = new();
}

public class TaskItemData
{
    public string ms = "";
    public byte type;
    public short id;
    public int v;
    public int hit;
}

public class TaskRewardData
{
    public byte type;
    public short id;
    public int v;
}

// FBs.json

public class AllFBDatas
{
    public List<FBData> allfbs = new();
}

public class FBData
{
    public short id;
    public short mapid;
    public int x;
    public int y;
    public string nme = "";
    public short cjs;
    public List<short> lvs = new();
    public List<short> eid = new();
    public List<short> reid = new();
}

// FWs.json

public class AllFWDatas
{
    public List<FWData> allfws = new();
    public List<FWResData> allfwres = new();
}

/// <summary>A rune.</summary>
public class FWData
{
    public short id;
    public string nme = "";
    public short af;
    /// <summary>Affix value by item class.</summary>
    public List<int> v = new();
}

/// <summary>A rune word.</summary>
public class FWResData
{
    public short id;
    public string nme = "";
    public byte fl;
    public byte parm;
    public List<short> fws = new();
    public List<short> afs = new();
    public List<short> lvs = new();
}

// Portals.json

public class AllPortalData
{
    public List<PortalData> alls = new();
}

public class PortalData
{
    public int id;
    public string nme = "";
    public float x;
    public float y;
    public int map;
    public byte type;
    public short v;
}

// Masters.json, ForgeBuffs.json, MakeRecs.json (bare lists)

/// <summary>An artisan of the workshop.</summary>
public class Master
{
    public int Id;
    public string Nme = "";
    /// <summary>Enchantments offered: a artisan level needed, t item class, v enchantment row.</summary>
    public List<AddValue> Fids = new();
    public List<ForgeSkill> Skills = new();
}

public class ForgeSkill
{
    public int Id;
    public int Pos;
    public int Lv;
    public int Cons;
    public List<List<int>> Effect = new();
    public TwoVaue MCons = new();
    public string Nme = "";
    public string MS = "";
}

/// <summary>A forging effect.</summary>
public class ForgeBuff
{
    public int Id;
    public int ImgId;
    public int Max;
    public int Tim;
    public int EffType;
    public int V;
    public string Nme = "";
}

/// <summary>A crafting blueprint.</summary>
public class WorkRec
{
    public int Id;
    public int EId;
    public List<TwoVaue> Items = new();
}

// SpeakStr/MapE_{id}.json

public class AllMapEventDatas
{
    public List<EventData> allevents = new();
    public List<EventDataSub> moreevents = new();
    public List<string> StrList = new();
}

public partial class EventData
{
    public int ID;
    public List<EventDataSub> SubList = new();
}

public partial class EventDataSub
{
    public List<EventDataJud> JudList = new();
    public string NpcName = "";
    public string SpeakContent = "";
    public List<EventDataChose> ChoseList = new();
}

public class EventDataJud
{
    public byte type;
    public short ParmID;
    public int ParmPG;
    public int ParmItem;
}

public class EventDataChose
{
    public string Resp = "";
    public List<EventDataRes> ResList = new();
}

public class EventDataRes
{
    public byte type;
    public List<int> parms = new();
}

// Declared records that no loader reads.

public class AllCarrerDatas
{
    public List<CarrerData> allcars = new();
}

public class CarrerData
{
    public short id;
    public string nme = "";
    public byte ml;
    public byte mana;
    public byte type;
    public List<short> sk = new();
    public List<short> last = new();
    public List<short> Zy = new();
    public List<short> Dt = new();
    public List<short> Aoe = new();
}

public class AllXDDatas
{
    public List<XDData> allxds = new();
}

public class XDData
{
    public short id;
    public byte type;
    public short iid;
    public int v;
    public byte max;
}

public class VideoKey
{
    public List<float> position = new();
    public float size;
    public float tim;
}

/// <summary>The empty hook class that map events look methods up on by name.</summary>
public class NPC
{
}
