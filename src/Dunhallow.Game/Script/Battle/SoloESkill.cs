namespace Dunhallow.Game;

/// <summary>One skill of an enemy, its damage, heal and effect parts scaled by the enemy's attack and health.</summary>
public class SoloESkill
{
    public ESkillData sk;
    public short chat;
    public byte n;
    public byte hit;
    public float size;

    /// <summary>Seconds until the skill is ready.</summary>
    public float cd;

    public List<TwoVaue> attvalue = new();
    public List<TwoVaue> revalue = new();
    public List<InsBuff> buff = new();
    public List<int[]> fist = new();
    public List<int[]> last = new();
    public byte shape;
    public byte yy;

    /// <summary>Builds skill <paramref name="sid"/> for an enemy of attack <paramref name="Att"/> and health <paramref name="Hp"/>.</summary>
    public SoloESkill(int sid, int Att, int Hp)
    {
        var m = Manage.Instance;
        if ((uint)sid < (uint)m.EnemySkillList.Count)
        {
            sk = m.EnemySkillList[sid];
        }
        else
        {
            GameLog.Missing("EnemySkillList", sid);
            sk = new ESkillData();
        }

        chat = sk.chant;
        size = sk.size / 10f;
        n = sk.n;
        hit = sk.hit;
        int[] b = [100, Att, Hp];
        foreach (var d in sk.dal)
            m.AddTV(attvalue, d.t, Scaled(d.v, b, d.a));
        foreach (var d in sk.rel)
            m.AddTV(revalue, d.t, Scaled(d.v, b, d.a));
        foreach (var s in sk.buff)
            buff.Add(new InsBuff(s.id, s.a, (int)MathF.Ceiling(Scaled(s.v, b, s.a)), s.tim, s.type, s.hit, 1, 1));
        shape = sk.shape;
        cd = sk.scd;
    }

    /// <summary>v percent of scale base a (0 the number 100, 1 attack, 2 health), in single precision.</summary>
    private static float Scaled(int v, int[] b, int a) => (uint)a < (uint)b.Length ? (float)((double)v * b[a] / 100) : 0f;
}
