namespace Dunhallow.Game;

/// <summary>A damage or healing term of a skill instance; for a passive skill {affix id, affix level}.</summary>
public class InsValue
{
    /// <summary>Scaling attribute (index of the bonus values); for a passive skill the affix id.</summary>
    public int a;
    /// <summary>Base value; for a passive skill the affix level.</summary>
    public int v;
    /// <summary>Damage or healing type.</summary>
    public int t;
    public float ins = 1;
}

/// <summary>A status effect that a use of a skill applies.</summary>
public class InsBuff
{
    /// <summary>Status effect, row of BuffList.</summary>
    public int id;
    /// <summary>Scaling attribute; 0 a fixed value.</summary>
    public byte a;
    public int v;
    /// <summary>Duration in seconds.</summary>
    public float tim;
    /// <summary>Target: 0 the user, 1 ally or allies, 2 enemy or enemies, 3 the target hit.</summary>
    public byte type;
    /// <summary>Chance in percent.</summary>
    public byte hit;
    public float ins = 1;
    public float timm = 1;

    public InsBuff()
    {
    }

    public InsBuff(int id, byte a, int v, float tim, byte type, byte hit, float ins, float timm)
    {
        this.id = id;
        this.a = a;
        this.v = v;
        this.tim = tim;
        this.type = type;
        this.hit = hit;
        this.ins = ins;
        this.timm = timm;
    }
}

/// <summary>
/// A follower's skill as it fights: built from the skill record, then changed by the follower's
/// modifiers, star-ups and affixes. Rebuilt by every attribute computation; never saved.
/// </summary>
public partial class SoloSkill
{
    /// <summary>The skill record; records are never changed after loading, so the instance shares it.</summary>
    public SkillData sk;
    public short costs;
    /// <summary>0 active, 1 active and applied once at battle start, 2 passive on itself, 3 passive on the lineup.</summary>
    public byte fl;
    public byte n;
    /// <summary>Chain count of a single-target projectile.</summary>
    public byte pingp;
    public byte hit;
    public byte retime;
    public List<InsValue> dal = new();
    public List<InsValue> rel = new();
    /// <summary>Finished damage per damage type.</summary>
    public List<TwoVaue> attvalue = new();
    /// <summary>Finished healing per healing type.</summary>
    public List<TwoVaue> revalue = new();
    public List<InsBuff> buff = new();
    /// <summary>Special effects {kind, parameter, value} applied with each strike.</summary>
    public List<int[]> fist = new();
    /// <summary>After-use effects {kind, value}.</summary>
    public List<int[]> last = new();
    public byte all;
    /// <summary>[0] harvest damage can be critical, [1] overflowing heal becomes shield, [2] every strike is critical.</summary>
    public bool[] sgc = new bool[3];

    /// <summary>Builds the instance of skill <paramref name="sid"/>; an id outside the skill table gives an
    /// empty skill and one log line.</summary>
    public SoloSkill(int sid)
    {
        var list = Manage.Instance.SkillList;
        short i = (short)sid;
        if (i < 0 || i >= list.Count)
        {
            GameLog.Missing("SkillList", i);
            sk = new SkillData();
        }
        else
        {
            sk = list[i];
        }

        if (sk.sgc is >= 1 and <= 3)
            sgc[sk.sgc - 1] = true;
        costs = sk.costs;
        fl = sk.fl;
        n = sk.n;
        hit = sk.hit;
        retime = sk.retime;
        pingp = 1;
        foreach (var d in sk.dal)
            dal.Add(new InsValue { a = d.a, v = (short)d.v, t = d.t, ins = 1 });
        foreach (var d in sk.rel)
            rel.Add(new InsValue { a = d.a, v = (short)d.v, t = d.t, ins = 1 });
        foreach (var b in sk.buff)
            buff.Add(new InsBuff(b.id, b.a, b.v, b.tim, b.type, b.hit, 1, 1));
        all = sk.all;
    }

    /// <summary>True for the classes that take skill modifiers and deal damage (0 and 1).</summary>
    public bool IsActive => fl <= 1;
}

// Skill modifiers and the damage-type conversion; they use nothing of the follower.
public partial class SoloRole
{
    /// <summary>Applies one skill modifier: <paramref name="p2"/>[0] the kind, then its parameters;
    /// <paramref name="v"/> the value; <paramref name="conv"/> the skill's conversion pairs {code, percent}.</summary>
    public static void SkillUp(IReadOnlyList<int> p2, SoloSkill sk, int v, List<int[]> conv)
    {
        if (!sk.IsActive || p2.Count == 0)
            return;
        float x = (float)v / 100;
        switch (p2[0])
        {
            case 0:
                foreach (var d in sk.dal)
                    d.ins += x;
                break;
            case 1:
                foreach (var d in sk.rel)
                    d.ins += x;
                break;
            case 2:
                sk.n = (byte)(sk.n + v);
                break;
            case 3:
            case 4:
                var buffs = Manage.Instance.BuffList;
                foreach (var b in sk.buff)
                {
                    if (p2.Count != 1)
                    {
                        if (b.id < 0 || b.id >= buffs.Count)
                        {
                            GameLog.Missing("BuffList", b.id);
                            continue;
                        }
                        if (buffs[b.id].type != p2[1])
                            continue;
                    }
                    if (p2[0] == 3)
                        b.ins += x;
                    else
                        b.timm += x;
                }
                break;
            case 5:
                sk.fist.Add([At(p2, 1), At(p2, 2), v]);
                break;
            case 6:
                int code = At(p2, 1);
                foreach (var p in conv)
                {
                    if (p[0] == code)
                    {
                        p[1] += v;
                        return;
                    }
                }
                conv.Add([code, v]);
                break;
            case 7:
                sk.last.Add([At(p2, 1), v]);
                break;
            case 8:
                sk.costs = (short)(sk.costs - v);
                break;
            case 9:
                sk.pingp = (byte)(sk.pingp + v);
                break;
            case 11:
                sk.sgc[0] = true;
                break;
            case 12:
                sk.costs = (short)(sk.costs + v * sk.sk.costs / 100);
                break;
            case 13:
                sk.fl = 1;
                break;
        }
    }

    /// <summary>Adds the status effect of a skill affix (<c>P2</c> = [10, effect, scaling, seconds, target, chance]),
    /// replacing every effect of the skill with the same id.</summary>
    public static void SkillAddBuff(SoloSkill sk, AffixMS af, int v)
    {
        int id = af.P2At(1);
        for (int i = sk.buff.Count - 1; i >= 0; i--)
        {
            if (sk.buff[i].id == id)
                sk.buff.RemoveAt(i);
        }
        sk.buff.Add(new InsBuff(id, (byte)af.P2At(2), v, af.P2At(3), (byte)af.P2At(4), (byte)af.P2At(5), 1, 1));
    }

    /// <summary>
    /// Puts <paramref name="value"/> of damage type <paramref name="oldsx"/> into the skill's damage list,
    /// converting parts of it by the pairs of <paramref name="sxzh"/> (used up as they convert). Each converted
    /// part is multiplied by its target type's multiplier and may convert further, never back into a type it left.
    /// </summary>
    public static void ZhuanHuan(int oldsx, List<int[]> sxzh, int value, SoloSkill sk, int[] sxmore)
    {
        var m = Manage.Instance;
        if (value == 0)
        {
            m.AddTV(sk.attvalue, oldsx, 0);
            return;
        }
        int rest = value;
        foreach (var p in sxzh)
        {
            if (p[1] == 0 || p[0] / 10 != oldsx)
                continue;
            int pct = p[1];
            p[1] = 0;
            int nt = p[0] % 10;
            if (nt < 0 || nt >= sxmore.Length)
            {
                GameLog.Missing("TypeMul", nt);
                continue;
            }
            var sub = new List<int[]>(sxzh.Count);
            foreach (var q in sxzh)
            {
                if (q[1] != 0 && q[0] % 10 != oldsx)
                    sub.Add([q[0], q[1]]);
            }
            int d = (int)MathF.Ceiling((float)value * (float)pct / 100);
            if (d >= rest)
            {
                ZhuanHuan(nt, sub, (int)MathF.Ceiling((float)(sxmore[nt] * rest) / 100), sk, sxmore);
                return;
            }
            rest -= d;
            ZhuanHuan(nt, sub, (int)MathF.Ceiling((float)(sxmore[nt] * d) / 100), sk, sxmore);
        }
        if (rest >= 1)
            m.AddTV(sk.attvalue, oldsx, rest);
    }

    static int At(IReadOnlyList<int> l, int i) => i < l.Count ? l[i] : 0;
}

// Skill star-ups.
public partial class Manage
{
    /// <summary>Applies one skill star-up (<paramref name="av"/>.t the kind, .v the amount) to <paramref name="sk"/>.</summary>
    public void Role_StarUp(AddValue av, SoloSkill sk)
    {
        switch (av.t)
        {
            case 0:
                foreach (var d in sk.dal)
                    d.v += (short)(d.v * av.v / 100);
                break;
            case 1:
                sk.fl = (byte)av.v;
                break;
            case 2:
                if (sk.buff.Count > 0)
                {
                    var b = sk.buff[0];
                    b.tim += AffixMS.RoundEven(b.tim * av.v / 100);
                }
                break;
            case 3:
                if (sk.costs >= 1)
                    sk.costs = (short)Math.Max(0, sk.costs - av.v);
                break;
            case 4:
                sk.n = (byte)(sk.n + av.v);
                break;
            case 5:
                if (av.v >= 0 && av.v < sk.sgc.Length)
                    sk.sgc[av.v] = true;
                else
                    GameLog.Missing("sgc", av.v);
                break;
            case 6:
                sk.all = 1;
                break;
            case 7:
                sk.dal.Add(new InsValue { a = av.v, v = 100, t = 0, ins = 1 });
                break;
        }
    }
}
