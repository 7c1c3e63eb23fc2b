using Dunhallow.Proto;

namespace Dunhallow.Game;

// The roster of recruited followers: a follower joins it when any grant gives it its first star.
public partial class Manage
{
    /// <summary>
    /// Appends the model of follower <paramref name="id"/> to the end of <see cref="SoloRoleList"/> unless it
    /// is there already. Returns false (logged) when there is no such model.
    /// </summary>
    public bool JoinRoster(int id)
    {
        if (id < 0 || id >= BaseRoleList.Count)
        {
            GameLog.Missing("BaseRoleList", id);
            return false;
        }
        var model = BaseRoleList[id];
        if (!SoloRoleList.Contains(model))
            SoloRoleList.Add(model);
        return true;
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to <c>Role.Base</c> entry <paramref name="index"/> of follower
    /// <paramref name="id"/> (a grant: shop, mail, gift); a first star brings it into the roster. Returns
    /// whether it joined; a follower or entry the record lacks is logged and changes nothing.
    /// </summary>
    public bool GrantFollowerBase(int id, int index, int amount)
    {
        var roles = playerData.RL.Rl;
        if (id < 0 || id >= roles.Count || index < 0 || index >= roles[id].Base.Count)
        {
            GameLog.Missing("RL.Base", id);
            return false;
        }
        return Recruit.AddBase(roles[id], index, amount) && JoinRoster(id);
    }
}
