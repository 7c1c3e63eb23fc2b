using Google.Protobuf;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;
using Dunhallow.Proto;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// Family 5: accepting and giving up tasks (the client waits: one type-5 reply with status 0, 3 for a task
/// already taken, or the failure status), and the progress reports 5/0 and 5/1 with four values (no reply).
/// <para>A report that completes a stage is answered by no reply but by a push: a type-5 change list with
/// status 0 and one kind-3 entry, which the client applies with ChangeTask. The client has no other way to
/// take a stage change outside a battle, and it reads every type-5 message as the answer of a pending wait
/// too; the push goes out at once so that it can meet only a request the client started after the report.</para>
/// <para>An item gained (5/0 [1, item, n]) counts only as far as the record gained that item since the stage began
/// (<see cref="ItemGoals"/>); a gain that completes a waiting report moves the stage in the request that brings it,
/// which may be one the client waits for (a map script's report): the push then goes out just before its reply.</para>
/// </summary>
public static class TaskHandlers
{
    /// <summary>Event kinds the client reports through 5/0: item gained, clock tick, period of the day, map entered.</summary>
    public static readonly IReadOnlySet<int> ReportedKinds = new HashSet<int> { 1, 3, 6, 7 };

    /// <summary>The script result that gives progress to one goal.</summary>
    private const int ScriptedProgress = 1;

    /// <summary>Periods of the day (clock value / 30).</summary>
    public const int Periods = GameClock.DayLength / 30;

    /// <param name="scripts">The map scripts, which alone give scripted progress (5/1) to a goal that counts items.</param>
    public static void Register(HandlerTable table, TaskEngine engine, MapScriptBook scripts)
    {
        table.Register(Messages.TaskEvent, ctx => Event(ctx, engine));
        table.Register(Messages.TaskAccept, ctx => AcceptOrProgress(ctx, engine, scripts));
        table.Register(Messages.TaskAbandon, ctx => Abandon(ctx, engine));
        // Every request's item gains reach the item goals, whichever handler made them.
        table.Around(inner => ctx =>
        {
            foreach (OnlinChangeSolo moved in engine.Watch(ctx, inner))
            {
                Committed(ctx, moved);
            }
        });
    }

    /// <summary>5/0 [kind, id, amount]: one task event that a goal of the client's tasks matched.</summary>
    private static void Event(RequestContext ctx, TaskEngine engine)
    {
        Int32Array body = ctx.Body(Int32Array.Parser);
        Check(body.Vl.Count == 3, "a task event is [kind, id, amount]");
        (int kind, int id, int amount) = (body.Vl[0], body.Vl[1], body.Vl[2]);
        Check(ReportedKinds.Contains(kind), "kind " + kind + " is not reported as an event");
        Check(amount >= 1, "amount below 1");
        switch (kind)
        {
            case 3:
                Check(id == 0 && amount == 1, "a clock tick counts once, with id 0");
                break;
            case 6:
                Check(id >= 0 && id < Periods && amount == 1, "a period of the day counts once");
                break;
            case 7:
                Check(id == ctx.Record.GD.MapID && amount == 1, "the map entered is not the player's map");
                break;
            default:
                Check(id >= 0 && id < ctx.Record.GD.OtherData[0].Vl.Count, "no such item");
                break;
        }
        int counted = engine.Counted(ctx.Record, kind, id, amount, out OnlinChangeSolo? change, ItemGoals.Of(ctx.Session));
        if (counted <= 0)
        {
            // An item gain reported before the request that brings it waits for that gain.
            ctx.Log((counted < 0 ? "任务事件无匹配目标 " : "任务事件等待物品到账 ") + kind + "," + id);
            return;
        }
        Committed(ctx, change);
    }

    /// <summary>5/1: [task id] accepts a task; [task id, stage index, item index, amount] reports progress of one goal.</summary>
    private static void AcceptOrProgress(RequestContext ctx, TaskEngine engine, MapScriptBook scripts)
    {
        Int32Array body = ctx.Body(Int32Array.Parser);
        if (body.Vl.Count == 1)
        {
            int status = engine.Accept(ctx.Record, body.Vl[0]);
            if (status == 0)
            {
                ctx.MarkChanged();
            }
            ctx.Reply(Status(status));
            return;
        }
        Check(body.Vl.Count == 4, "5/1 is [task id] or [task id, stage index, item index, amount]");
        Check(body.Vl[3] >= 1, "amount below 1");
        int[] row = MapScriptBook.ReportRow(ScriptedProgress, body.Vl)!;
        bool Scripted() => scripts.Choices(ctx.Record.GD.MapID).Any(choice => choice.Any(r => r.SequenceEqual(row)));
        Committed(ctx, engine.CreditGoal(ctx.Record, body.Vl[0], body.Vl[1], body.Vl[2], body.Vl[3], Scripted));
    }

    /// <summary>5/2 [task id]: gives up an accepted task; the client removes it on success.</summary>
    private static void Abandon(RequestContext ctx, TaskEngine engine)
    {
        Int32Array body = ctx.Body(Int32Array.Parser);
        Check(body.Vl.Count == 1, "5/2 is [task id]");
        engine.Abandon(ctx.Record, body.Vl[0]);
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>Keeps the credited progress and pushes the stage change it caused, if any.</summary>
    private static void Committed(RequestContext ctx, OnlinChangeSolo? change)
    {
        ctx.MarkChanged();
        if (change is null)
        {
            return;
        }
        ctx.Log("任务阶段 " + change.A + ": " + change.V + " -> " + change.T);
        var push = new OnlinChane { Zt = 0 };
        push.Ocs.Add(change);
        _ = ctx.Server.PushAsync(ctx.Session, Messages.TaskChange.At(0, push));
    }

    private static Put Status(int zt) => Messages.TaskChange.At(0, new OnlinChane { Zt = zt });
}
