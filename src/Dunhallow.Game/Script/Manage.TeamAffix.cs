using Google.Protobuf.Collections;

namespace Dunhallow.Game;

// Team affixes: bonuses that the lineup's followers give to every lineup member. The list holds
// {affix id, value} per team star-up and per term of a team passive skill, in lineup order; it is
// rebuilt at login and when the lineup changes, and read by the attribute engine.
public partial class Manage
{
    /// <summary>Replaces the lineup's ids with <paramref name="NewBRl"/> and rebuilds the team affixes.
    /// The server has already acknowledged the change.</summary>
    public void ChangeBattleRole(IEnumerable<int> NewBRl)
    {
        var vl = playerData.GD.BRl.Vl;
        var ids = NewBRl.ToList();
        vl.Clear();
        vl.AddRange(ids);
        OnlyChangeBattlrAffix();
    }

    /// <summary>Rebuilds <see cref="TeamRoleAffix"/> from the current lineup; sends nothing.</summary>
    public void OnlyChangeBattlrAffix()
    {
        TeamRoleAffix.Clear();
        var lineup = playerData?.GD?.BRl?.Vl;
        if (lineup == null)
            return;
        var roles = playerData!.RL?.Rl;
        foreach (int id in lineup)
        {
            if (id < 0)
                continue;
            if (id >= RoleList.Count)
            {
                GameLog.Missing("RoleList", id);
                continue;
            }
            var data = RoleList[id];
            var skills = new SoloSkill[3];
            for (int i = 0; i < 3; i++)
                skills[i] = new SoloSkill(i < data.skl.Count ? data.skl[i] : -1);
            if (roles == null || id >= roles.Count)
                continue;
            RepeatedField<int> b = roles[id].Base;
            int stars = b.Count > 1 ? b[1] : 0;
            if (stars < 1)
                continue;
            for (int j = 0; j < stars / 2; j++)
            {
                if (j >= data.starup.Count)
                {
                    GameLog.Missing("starup", j);
                    break;
                }
                var av = data.starup[j];
                if (av.a == 1)
                    TeamRoleAffix.Add(new TwoVaue(av.t, av.v));
                else if (av.a >= 2 && av.a - 2 < skills.Length)
                    Role_StarUp(av, skills[av.a - 2]);
                else if (av.a >= 2)
                    GameLog.Missing("skl", av.a - 2);
            }
            int level = b.Count > 0 ? b[0] : 0;
            foreach (var s in skills)
            {
                if (s.fl != 3)
                    continue;
                foreach (var term in s.dal)
                {
                    if ((uint)term.a >= (uint)AffixList.Count)
                    {
                        GameLog.Missing("AffixList", term.a);
                        continue;
                    }
                    var a = AffixList[term.a];
                    TeamRoleAffix.Add(new TwoVaue(term.a, GetValue(a.K, a.B, level, term.v)));
                }
            }
        }
    }
}
