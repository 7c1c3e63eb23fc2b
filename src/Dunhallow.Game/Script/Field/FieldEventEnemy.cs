using Dunhallow.Engine;

namespace Dunhallow.Game;

/// <summary>The kinds of rule of a judgement enemy.</summary>
public enum EnemyEventType
{
    生命强化 = 0,
    攻击强化 = 1,
    死亡激活 = 2,
    死亡调整 = 3,
}

/// <summary>One rule of a judgement enemy: on judgement object <see cref="pdid"/> of the current dungeon.</summary>
public class EnemyEventPD
{
    public EnemyEventType eet;

    /// <summary>The judgement object's number.</summary>
    public int pdid;

    /// <summary>The state the strength rules need.</summary>
    public int pdjb;

    /// <summary>The multiplier of a strength rule, the new state of a state-change rule.</summary>
    public short value;
}

/// <summary>
/// A dungeon enemy whose strength and victory depend on the dungeon's judgement objects: a strength rule
/// multiplies health or attack when its object stands at the state it needs; when every strength rule
/// holds, condition flag 3 of the battle is cleared; the last death rule decides what winning does.
/// </summary>
public class FieldEventEnemy : FieldEvent
{
    public List<EnemyEventPD> PDList = new();
    public int hp;
    public int att;
    public int TjLv;

    public override void TriggerEvent()
    {
        var m = Manage.Instance;
        m.LoadBattle(battle =>
        {
            Lv = Math.Max(m.BaseLevel(), Lv);
            var (h, a, victory, allHeld) = ApplyRules(m);
            if (allHeld)
                battle.Tjs[3] = 0;
            battle.BeginSet(ids, Lv, (byte)ID, victory, h, a, false, TjLv, 0, 1);
        });
    }

    /// <summary>The multipliers, the victory action and whether every strength rule held.</summary>
    public (int Hp, int Att, Action Victory, bool AllHeld) ApplyRules(Manage m)
    {
        int h = hp, a = att;
        bool allHeld = true;
        var self = SceneObject;
        Action victory = () => Scene.Destroy(self);
        foreach (var rule in PDList)
        {
            var judged = Judgement.Find(m, rule.pdid);
            switch (rule.eet)
            {
                case EnemyEventType.生命强化:
                case EnemyEventType.攻击强化:
                    if (judged is not null && StateOf(judged) == rule.pdjb)
                    {
                        if (rule.eet == EnemyEventType.生命强化)
                            h *= rule.value;
                        else
                            a *= rule.value;
                    }
                    else
                    {
                        allHeld = false;
                    }
                    break;
                case EnemyEventType.死亡激活:
                    victory = () =>
                    {
                        if (judged is { ChildCount: > 0 })
                            judged.GetChild(0).SetActive(true);
                        Scene.Destroy(self);
                    };
                    break;
                case EnemyEventType.死亡调整:
                {
                    int state = rule.value;
                    victory = () =>
                    {
                        if (judged is not null)
                            SetStateOf(judged, state);
                        Scene.Destroy(self);
                    };
                    break;
                }
            }
        }
        return (h, a, victory, allHeld);
    }
}
