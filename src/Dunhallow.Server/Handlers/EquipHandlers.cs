using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Dunhallow.Server.Storage;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The detail sheet's equipment requests, applied to the stored record by the same rules the client applies:
/// 2/4 [follower, slot, bag position] wears a bag piece and [follower, slot, −1] takes the slot's piece off
/// (<see cref="Items"/>); 2/3 [slot, 0, follower] or [bag position, 1] flips a piece's lock; 2/0 [positions]
/// dismantles bag pieces (<see cref="BagRules"/>).
/// </summary>
public static class EquipHandlers
{
    /// <summary>Slots the sheet shows: 0 to 8.</summary>
    public const int Slots = 9;

    public static void Register(HandlerTable table)
    {
        table.Register(Messages.Equip, WearOrTakeOff);
        table.Register(Messages.EquipLock, FlipLock);
        table.Register(Messages.BagDismantle, Dismantle);
    }

    private static void WearOrTakeOff(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser).Vl;
        Check(body.Count == 3, "not a wear body");
        int follower = body[0], slot = body[1], position = body[2];
        Check(PlayerRecords.IsRecruited(ctx.Record, follower), "follower " + follower + " is not recruited");
        Check(slot >= 0 && slot < Slots, "no slot " + slot);
        try
        {
            if (position == -1)
            {
                Check(Items.Unequip(ctx.Record, follower, slot), "slot " + slot + " is empty");
            }
            else
            {
                Items.Equip(ctx.Record, follower, slot, position, ctx.Tables.Equips.All);
            }
        }
        catch (InvalidOperationException e)
        {
            throw new RequestRejectedException(e.Message);
        }
        ctx.MarkChanged();
        ctx.Succeed();
    }

    private static void FlipLock(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser).Vl;
        Euip? piece = BagRules.LockTarget(ctx.Record, body);
        Check(piece is not null, "the lock names no piece");
        piece!.Lock = !piece.Lock;
        ctx.MarkChanged();
        ctx.Succeed();
    }

    private static void Dismantle(RequestContext ctx)
    {
        var positions = ctx.Body(Int32Array.Parser).Vl;
        string? problem = BagRules.DismantleProblem(ctx.Record.EL.EL, positions);
        Check(problem is null, problem ?? "");
        BagRules.Dismantle(ctx.Record.EL.EL, positions);
        ctx.MarkChanged();
        ctx.Succeed();
    }
}
