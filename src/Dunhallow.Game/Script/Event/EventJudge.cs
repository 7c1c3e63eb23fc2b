using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The conditions of a script node (<see cref="EventDataJud"/>): 1 a task item still open, 2 a task at
/// least at a stage, 3 the period of the day, 4 an item count, 5 the hour mark; any other kind holds.
/// </summary>
public static class EventJudge
{
    /// <summary>Whether condition <paramref name="jud"/> holds for the record and clock of <paramref name="m"/>.</summary>
    public static bool Holds(this EventDataJud jud, Manage m)
    {
        var gd = m.playerData.GD;
        switch (jud.type)
        {
            case 1:
                return TaskItemOpen(m, jud.ParmID, jud.ParmPG, jud.ParmItem);
            case 2:
                return Stage(gd, jud.ParmID) >= jud.ParmPG;
            case 3:
                return m.GameTime == jud.ParmPG;
            case 4:
                var counts = gd.OtherData[0].Vl;
                return jud.ParmID >= 0 && jud.ParmID < counts.Count && counts[jud.ParmID] >= jud.ParmPG;
            case 5:
                return m.gameTime % Manage.PeriodLength == jud.ParmPG;
            default:
                return true;
        }
    }

    /// <summary>Whether every condition of <paramref name="juds"/> holds, testing them in order.</summary>
    public static bool AllHold(IEnumerable<EventDataJud> juds, Manage m)
    {
        foreach (var jud in juds)
        {
            if (!jud.Holds(m))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Task <paramref name="task"/> stands at stage <paramref name="stage"/> and its item
    /// <paramref name="item"/> is not reached yet. A stage of fewer than two items, or a task whose
    /// definition is not loaded, counts as open whenever the task is at that stage.
    /// </summary>
    public static bool TaskItemOpen(Manage m, int task, int stage, int item)
    {
        var gd = m.playerData.GD;
        if (Stage(gd, task) != stage)
            return false;
        if (m.AcceptTaskList is null || !m.AcceptTaskList.TryGetValue(task, out var data))
            return true;
        var items = stage >= 1 && stage <= data.pgs.Count ? data.pgs[stage - 1].items : null;
        if (items is null || items.Count < 2)
            return true;
        return CounterBelowTarget(gd, task, items, item);
    }

    /// <summary>
    /// Whether a task-gated object is shown: an accepted task <paramref name="task"/> at stage index
    /// <paramref name="pg"/> (from 0) whose item <paramref name="item"/> is below its target. A task whose
    /// definition did not load shows nothing.
    /// </summary>
    public static bool TaskStepOpen(Manage m, int task, int pg, int item)
    {
        var gd = m.playerData.GD;
        if (Stage(gd, task) != pg + 1)
            return false;
        if (m.AcceptTaskList is null || !m.AcceptTaskList.TryGetValue(task, out var data) || pg < 0 || pg >= data.pgs.Count)
            return false;
        return CounterBelowTarget(gd, task, data.pgs[pg].items, item);
    }

    private static bool CounterBelowTarget(GameData gd, int task, List<TaskItemData> items, int item)
    {
        if (item < 0 || item >= items.Count)
            return false;
        foreach (var at in gd.Actask)
        {
            if (at.Id != task)
                continue;
            int count = item < at.Vs.Count ? at.Vs[item] : 0;
            return count < items[item].v;
        }
        return false;
    }

    /// <summary>The stage of task <paramref name="task"/>; 0 for an id outside the record.</summary>
    public static int Stage(GameData gd, int task) => task >= 0 && task < gd.Taskl.Count ? gd.Taskl[task] : 0;
}
