namespace Dunhallow.Game;

/// <summary>One stack of a status effect: its value and the seconds it has left.</summary>
public class BuffSj
{
    public int value;
    public float tim;
    public byte cd;

    public BuffSj(int value, float tim, int cd)
    {
        this.value = value;
        this.tim = tim;
        this.cd = (byte)cd;
    }
}

/// <summary>
/// One status effect on one fighter: a copy of its record and its stacks, oldest first. With
/// <c>st</c> 0 the stacks share the oldest one's time; otherwise each stack keeps its own.
/// </summary>
public class SoloBuff
{
    public BuffData bd;
    public List<BuffSj> bfl = new();
    public int allvalue;
    public byte type;

    /// <summary>Index in <see cref="Battle.REALL"/> of the follower that applied the latest stack; -1 for none.</summary>
    public int weizhi;

    public SoloBuff(int bdid, int v, float t, int wz, int c)
    {
        bd = Manage.Instance.BuffList[bdid];
        bfl.Add(new BuffSj(v, t, c));
        allvalue = v;
        weizhi = wz;
        type = bd.fj;
    }

    /// <summary>Adds a stack; at the cap the oldest stack goes first. A shared timer restarts for all.</summary>
    public void AddBuff(int v, float t, int wz, int c)
    {
        if (bfl.Count >= bd.max && bfl.Count > 0)
        {
            allvalue -= bfl[0].value;
            bfl.RemoveAt(0);
        }

        weizhi = wz;
        bfl.Add(new BuffSj(v, t, c));
        allvalue += v;
        if (bd.st == 0)
        {
            foreach (var s in bfl)
                s.tim = t;
        }
    }

    /// <summary>
    /// Ages the stacks by <paramref name="tim"/> seconds. A stack that runs out sets
    /// <paramref name="sx"/>; the effect's end also sets <paramref name="zj"/> and returns true.
    /// </summary>
    public bool TimeD(float tim, ref bool sx, ref bool zj)
    {
        if (bd.st != 0)
        {
            for (int i = bfl.Count - 1; i >= 0; i--)
            {
                var s = bfl[i];
                s.tim -= tim;
                if (s.tim <= 0)
                {
                    sx = true;
                    allvalue -= s.value;
                    bfl.RemoveAt(i);
                }
            }

            if (bfl.Count > 0)
                return false;
            zj = true;
            return true;
        }

        if (bfl.Count == 0)
        {
            sx = true;
            zj = true;
            return true;
        }

        var oldest = bfl[0];
        oldest.tim -= tim;
        if (oldest.tim <= 0)
        {
            sx = true;
            zj = true;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Damage of the effect in a step of <paramref name="tim"/> seconds; each stack counts only the time
    /// it has left, and every stack multiplies the effect's whole total.
    /// </summary>
    public float TimeDamage(float tim)
    {
        if (bfl.Count == 0)
            return 0f;
        if (bd.st == 0)
            return MathF.Min(bfl[0].tim, tim) * allvalue;
        float d = 0f;
        foreach (var s in bfl)
            d += MathF.Min(s.tim, tim) * allvalue;
        return d;
    }
}
