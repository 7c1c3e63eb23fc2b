using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;
using Dunhallow.Proto;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// 10/0: the report of a map-script choice, one row per result that changed the record. The client waits for
/// it; the answer is a family-7 reply (a family-10 message would be read as a clock tick).
/// <para>The rows must be exactly those of one choice of the scripts of the player's map, and each must fit
/// the record: [0, 0, item, n] an item count (never below zero), [0, 4, building, 1, 1] and
/// [0, 8, artisan, 1, 1] a level, [2, follower, base index, n] a follower value, [4, meal] and [5, blueprint]
/// a recipe learnt, [3, task, stage index, item index, n] task progress. Task progress is also sent as its own
/// 5/1 report, which alone counts it: its row here is checked and not counted again.</para>
/// </summary>
public static class MapEventHandlers
{
    /// <summary>Rows a report holds at most.</summary>
    public const int MaxRows = 64;

    public static void Register(HandlerTable table, MapScriptBook book) => table.Register(Messages.MapEvent, ctx => Report(ctx, book));

    private static void Report(RequestContext ctx, MapScriptBook book)
    {
        Int32ArrayList body = ctx.Body(Int32ArrayList.Parser);
        Check(body.Vll.Count is >= 1 and <= MaxRows, "a report holds 1 to " + MaxRows + " rows");
        var rows = body.Vll.Select(r => r.Vl.ToArray()).ToList();
        Check(book.IsChoiceOf(ctx.Record.GD.MapID, rows), "the rows are no choice of the scripts of map " + ctx.Record.GD.MapID);
        foreach (int[] row in rows)
        {
            Apply(ctx.Record, row, book.Blueprints);
        }
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>Applies one row to <paramref name="record"/>, rejecting a row that does not fit it.</summary>
    public static void Apply(PlayerData record, int[] row, int blueprints)
    {
        GameData gd = record.GD;
        Check(row.Length >= 2, "a row is too short");
        switch (row[0], row.Length)
        {
            case (0, 4) when row[1] == 0:
                Add(gd.OtherData[0].Vl, row[2], row[3], "item");
                break;
            case (0, 5) when (row[1] is 4 or 8) && row[3] == 1 && row[4] == 1:
                Add(gd.OtherData[row[1]].Vl, row[2], 1, row[1] == 4 ? "building" : "artisan");
                break;
            case (2, 4):
                Check(row[1] >= 0 && row[1] < record.RL.Rl.Count, "no such follower " + row[1]);
                Add(record.RL.Rl[row[1]].Base, row[2], row[3], "follower value");
                break;
            case (3, 5):
                Check(row[1] >= 0 && row[1] < gd.Taskl.Count, "no such task " + row[1]);
                break;
            case (4, 2):
                Check(row[1] >= 0 && row[1] < gd.Recips.Count, "no such meal " + row[1]);
                gd.Recips[row[1]] = true;
                break;
            case (5, 2):
                Check(row[1] >= 0 && row[1] < blueprints, "no such blueprint " + row[1]);
                while (gd.MakeRecs.Count <= row[1])
                {
                    gd.MakeRecs.Add(false);
                }
                gd.MakeRecs[row[1]] = true;
                break;
            default:
                throw new RequestRejectedException("unknown report row " + string.Join(",", row));
        }
    }

    private static void Add(Google.Protobuf.Collections.RepeatedField<int> values, int index, int change, string what)
    {
        Check(index >= 0 && index < values.Count, "no such " + what + " " + index);
        long after = (long)values[index] + change;
        Check(after >= 0, what + " " + index + " would fall below zero");
        Check(after <= int.MaxValue, what + " " + index + " would overflow");
        values[index] = (int)after;
    }
}
