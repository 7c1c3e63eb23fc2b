using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The task rules of the server: accepting, crediting reported progress to the goals of the current stage,
/// and moving a task to its next stage (or finishing it) once every goal of its stage is reached. The
/// client never moves a stage itself: each move goes back to it as a change entry of kind 3
/// {a = task, t = new stage, v = the stage it left}.
/// </summary>
public sealed class TaskEngine(TaskBook book)
{
    /// <summary>Stage value of a finished task.</summary>
    public const int Finished = 100;

    /// <summary>Reply status of an acceptance of a task already taken.</summary>
    public const int AlreadyTaken = 3;


    public TaskBook Book { get; } = book;

    /// <summary>The definition of an existing task, rejecting ids without one.</summary>
    public TaskDefinition Definition(PlayerData record, int id)
    {
        Check(id >= 0 && id < record.GD.Taskl.Count, "no such task " + id);
        return Book.Find(id) ?? throw new RequestRejectedException("no such task " + id);
    }

    /// <summary>Accepts task <paramref name="id"/> at stage 1: status 0, or <see cref="AlreadyTaken"/> for a task taken or finished.</summary>
    public int Accept(PlayerData record, int id)
    {
        TaskDefinition task = Definition(record, id);
        GameData gd = record.GD;
        if (gd.Taskl[id] > 0 || gd.Actask.Any(a => a.Id == id))
        {
            return AlreadyTaken;
        }
        var accepted = new Accept { Id = id, Istrack = gd.Actask.Count(a => a.Istrack) < Limits.TrackedTasks };
        accepted.Vs.AddRange(new int[task.Stages[0].Goals.Count]);
        gd.Taskl[id] = 1;
        gd.Actask.Add(accepted);
        return 0;
    }

    /// <summary>Gives up accepted task <paramref name="id"/> (not a fixed one): it can be accepted again.</summary>
    public void Abandon(PlayerData record, int id)
    {
        TaskDefinition task = Definition(record, id);
        GameData gd = record.GD;
        Accept? accepted = gd.Actask.FirstOrDefault(a => a.Id == id);
        Check(accepted is not null, "task " + id + " is not accepted");
        Check(!task.Fixed, "task " + id + " cannot be given up");
        gd.Actask.Remove(accepted!);
        gd.Taskl[id] = 0;
    }

    /// <summary>
    /// One reported event (kind, id, amount) counts for one goal: the first goal of that kind and id not yet
    /// reached, from the last accepted task to the first (the order the client reports in). False when no
    /// goal takes it; <paramref name="change"/> is the stage move it caused, if any.
    /// </summary>
    public bool Credit(PlayerData record, int kind, int id, int amount, out OnlinChangeSolo? change)
    {
        GameData gd = record.GD;
        for (int k = gd.Actask.Count - 1; k >= 0; k--)
        {
            Accept accepted = gd.Actask[k];
            if (CurrentStage(gd, accepted) is not (TaskDefinition task, int stage))
            {
                continue;
            }
            List<TaskGoal> goals = task.Stages[stage - 1].Goals;
            for (int j = 0; j < goals.Count; j++)
            {
                if (goals[j].Kind == kind && goals[j].Id == id && Counter(accepted, j) < goals[j].Target)
                {
                    Add(accepted, j, amount, goals[j].Target);
                    change = Advance(gd, accepted, task, stage);
                    return true;
                }
            }
        }
        change = null;
        return false;
    }

    /// <summary>Progress of goal <paramref name="item"/> of stage index <paramref name="pg"/> (from 0) of task <paramref name="id"/>.</summary>
    public OnlinChangeSolo? CreditGoal(PlayerData record, int id, int pg, int item, int amount)
    {
        GameData gd = record.GD;
        TaskDefinition task = Definition(record, id);
        Accept? accepted = gd.Actask.LastOrDefault(a => a.Id == id);
        Check(accepted is not null, "task " + id + " is not accepted");
        Check(gd.Taskl[id] == pg + 1 && pg >= 0 && pg < task.Stages.Count, "task " + id + " is not at stage index " + pg);
        List<TaskGoal> goals = task.Stages[pg].Goals;
        Check(item >= 0 && item < goals.Count, "stage " + pg + " of task " + id + " has no item " + item);
        Add(accepted!, item, amount, goals[item].Target);
        return Advance(gd, accepted!, task, pg + 1);
    }

    private (TaskDefinition, int)? CurrentStage(GameData gd, Accept accepted)
    {
        if (accepted.Id < 0 || accepted.Id >= gd.Taskl.Count || Book.Find(accepted.Id) is not { } task)
        {
            return null;
        }
        int stage = gd.Taskl[accepted.Id];
        return stage >= 1 && stage <= task.Stages.Count ? (task, stage) : null;
    }

    private static int Counter(Accept accepted, int item) => item < accepted.Vs.Count ? accepted.Vs[item] : 0;

    /// <summary>Adds to a counter, which never passes its target.</summary>
    private static void Add(Accept accepted, int item, int amount, int target)
    {
        while (accepted.Vs.Count <= item)
        {
            accepted.Vs.Add(0);
        }
        accepted.Vs[item] = (int)Math.Min((long)accepted.Vs[item] + amount, Math.Max(target, accepted.Vs[item]));
    }

    /// <summary>The next stage (or the end) once every goal of the stage is reached; null otherwise.</summary>
    private static OnlinChangeSolo? Advance(GameData gd, Accept accepted, TaskDefinition task, int stage)
    {
        List<TaskGoal> goals = task.Stages[stage - 1].Goals;
        for (int j = 0; j < goals.Count; j++)
        {
            if (Counter(accepted, j) < goals[j].Target)
            {
                return null;
            }
        }
        int next = stage + 1;
        if (next > task.Stages.Count)
        {
            next = Finished;
            gd.Actask.Remove(accepted);
        }
        else
        {
            accepted.Vs.Clear();
            accepted.Vs.AddRange(new int[task.Stages[next - 1].Goals.Count]);
        }
        gd.Taskl[accepted.Id] = next;
        return new OnlinChangeSolo { R = ChangeKind.TaskStage, A = accepted.Id, T = next, V = stage };
    }
}
