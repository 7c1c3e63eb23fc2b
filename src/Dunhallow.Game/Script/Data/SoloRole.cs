using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>The runtime model of one follower, wrapping its saved record.</summary>
public partial class SoloRole
{
    /// <summary>The saved record, shared with the player record, never copied.</summary>
    public Role R;

    /// <summary>Follower id: row of RoleList and index of the saved role list.</summary>
    public int ID;

    /// <summary>Fallen inside the current dungeon.</summary>
    public bool die;

    /// <summary>Suit id to the number of worn pieces, filled by the attribute engine.</summary>
    public Dictionary<int, int> tzl;

    /// <summary>1 when a worn piece carries the suit wildcard.</summary>
    public int adt;

    /// <summary>Power score, used only to order follower lists.</summary>
    public int Cp;

    public SoloRole(Role r, int id)
    {
        R = r;
        ID = id;
        die = false;
        tzl = new Dictionary<int, int>();
        adt = 0;
        ReCP();
    }

    /// <summary>Recomputes <see cref="Cp"/>: the level, 10000 more when locked, plus a score per worn item.</summary>
    public void ReCP()
    {
        Cp = R.Base.Count > 0 ? R.Base[0] : 0;
        if (R.Lock)
        {
            Cp += 10000;
        }

        var equips = Manage.Instance.EquipList;
        foreach (var e in R.Euips)
        {
            if (e.Id < 0)
            {
                continue;
            }

            if (e.Id >= equips.Count)
            {
                GameLog.Missing("EquipList", e.Id);
                continue;
            }

            var x = ItemScore(e);
            Cp += equips[e.Id].Fl == 1 ? 2 * x : x;
        }
    }

    /// <summary>An item's share of the power score: ceil(((s × 0.25) / 297 + 0.75) × lv), s = bl + the affix levels.</summary>
    public static int ItemScore(Euip e)
    {
        var s = e.Bl;
        foreach (var f in e.Flvs)
        {
            s += f;
        }

        float q = (float)s * 0.25f;
        q /= 297f;
        q += 0.75f;
        q *= (float)e.Lv;
        return (int)MathF.Ceiling(q);
    }

    /// <summary>The follower's display name.</summary>
    public string GetZYN()
    {
        var roles = Manage.Instance.RoleList;
        if ((uint)ID >= (uint)roles.Count)
        {
            GameLog.Missing("RoleList", ID);
            return "";
        }

        return roles[ID].Nme;
    }
}
