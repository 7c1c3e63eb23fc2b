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

    /// <summary>Progress kind of a goal that counts an item gained.</summary>
    public const int ItemKind = 1;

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
    /// goal takes it; <paramref name="change"/> is the stage move it caused, if any. An item gained (kind 1)
    /// counts only as far as <paramref name="gains"/> covers it; the rest waits for the gain.
    /// </summary>
    public bool Credit(PlayerData record, int kind, int id, int amount, out OnlinChangeSolo? change, ItemGoals? gains = null) =>
        Counted(record, kind, id, amount, out change, gains) >= 0;

    /// <summary>As <see cref="Credit"/>, returning the amount counted now (0 when it all waits), or -1 when no goal takes it.</summary>
    public int Counted(PlayerData record, int kind, int id, int amount, out OnlinChangeSolo? change, ItemGoals? gains = null)
    {
        change = null;
        if (FindGoal(record.GD, kind, id) is not (Accept accepted, TaskDefinition task, int stage, int j))
        {
            return -1;
        }
        int target = task.Stages[stage - 1].Goals[j].Target;
        if (kind == ItemKind && gains is not null)
        {
            amount = gains.Take(accepted.Id, stage, j, amount, target - Counter(accepted, j));
            if (amount == 0)
            {
                return 0;
            }
        }
        Add(accepted, j, amount, target);
        change = Advance(record.GD, accepted, task, stage);
        return amount;
    }

    /// <summary>
    /// Runs <paramref name="inner"/> and hands what it added to the record's item counts to the item goals of
    /// the session's tasks: the counts the goals may take, and the waiting reports they now cover. Returns the
    /// stage moves that caused.
    /// </summary>
    public List<OnlinChangeSolo> Watch(RequestContext ctx, RequestHandler inner)
    {
        GameData gd = ctx.Record.GD;
        ItemGoals gains = ItemGoals.Of(ctx.Session);
        List<OnlinChangeSolo> moves = [];
        foreach ((int item, int amount) in gains.TakeGranted())
        {
            if (Gained(gd, gains, item, amount, moves))
            {
                ctx.MarkChanged();
            }
        }
        int[]? before = gd.Actask.Any(a => Book.Find(a.Id)?.CountsItems == true) ? [.. gd.OtherData[0].Vl] : null;
        inner(ctx);
        if (before is null || !ctx.Changed)
        {
            return moves;
        }
        gd = ctx.Record.GD;
        var counts = gd.OtherData[0].Vl;
        for (int item = 0; item < counts.Count; item++)
        {
            long added = (long)counts[item] - (item < before.Length ? before[item] : 0);
            if (added > 0)
            {
                Gained(gd, gains, item, (int)Math.Min(added, int.MaxValue), moves);
            }
        }
        gains.Keep((task, stage) => task >= 0 && task < gd.Taskl.Count && gd.Taskl[task] == stage);
        return moves;
    }

    /// <summary>A gain of <paramref name="amount"/> of <paramref name="item"/> for every current goal that counts it; true when a waiting report counted.</summary>
    private bool Gained(GameData gd, ItemGoals gains, int item, int amount, List<OnlinChangeSolo> moves)
    {
        bool counted = false;
        foreach (Accept accepted in gd.Actask.ToList())
        {
            if (CurrentStage(gd, accepted) is not (TaskDefinition task, int stage))
            {
                continue;
            }
            List<TaskGoal> goals = task.Stages[stage - 1].Goals;
            for (int j = 0; j < goals.Count; j++)
            {
                if (goals[j].Kind != ItemKind || goals[j].Id != item)
                {
                    continue;
                }
                int covered = gains.Gain(accepted.Id, stage, j, amount, goals[j].Target - Counter(accepted, j));
                if (covered > 0)
                {
                    counted = true;
                    Add(accepted, j, covered, goals[j].Target);
                    if (Advance(gd, accepted, task, stage) is { } moved)
                    {
                        moves.Add(moved);
                        break;
                    }
                }
            }
        }
        return counted;
    }

    /// <summary>The first goal of <paramref name="kind"/> and <paramref name="id"/> not yet reached, from the last accepted task to the first.</summary>
    private (Accept, TaskDefinition, int Stage, int Goal)? FindGoal(GameData gd, int kind, int id)
    {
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
                    return (accepted, task, stage, j);
                }
            }
        }
        return null;
    }

    /// <summary>Progress of goal <paramref name="item"/> of stage index <paramref name="pg"/> (from 0) of task <paramref name="id"/>.</summary>
    /// <param name="scripted">Whether a script of the player's map gives this progress; an item goal takes only that.</param>
    public OnlinChangeSolo? CreditGoal(PlayerData record, int id, int pg, int item, int amount, Func<bool>? scripted = null)
    {
        GameData gd = record.GD;
        TaskDefinition task = Definition(record, id);
        Accept? accepted = gd.Actask.LastOrDefault(a => a.Id == id);
        Check(accepted is not null, "task " + id + " is not accepted");
        Check(gd.Taskl[id] == pg + 1 && pg >= 0 && pg < task.Stages.Count, "task " + id + " is not at stage index " + pg);
        List<TaskGoal> goals = task.Stages[pg].Goals;
        Check(item >= 0 && item < goals.Count, "stage " + pg + " of task " + id + " has no item " + item);
        Check(goals[item].Kind != ItemKind || scripted?.Invoke() != false,
            "item " + item + " of stage " + pg + " of task " + id + " counts items gained, and no script of the map gives it");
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
