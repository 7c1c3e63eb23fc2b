/*
 * Drives the equipment requests of family 2 and compares the stored slots and bag with expected id
 * lists. Prepare gives follower 1 a sword and fills the bag in a fixed order, which matters
 * because requests name pieces by bag position. For wearing and taking off, the test also replays
 * accepted steps on a local copy with the shared Items rules, so server and client have to end in
 * the same state.
 */
using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Followers;

/// <summary>
/// 2/4 wear and take off, 2/3 lock and 2/0 dismantle against a logged-in raw client. Follower 1 wears the sword
/// (0) in slot 0; the bag holds dagger (5), axe (2, two-handed), shield (3), ring (4), helm (1).
/// </summary>
public sealed class EquipHandlerTests : LoggedInServerTest
{
    private const int Sword = 0, Helm = 1, Axe = 2, Shield = 3, Ring = 4, Dagger = 5;

    protected override void Prepare(PlayerData r)
    {
        // Adds to the running server's own table, so the handler knows these kinds as well. Sword
        // and helm are not added here and rely on the sample rows.
        var table = _server.Server.Tables.Equips.All;
        table.Add(new EquipData { Id = Axe, Nme = "巨斧", Type = 0, Fl = Items.TwoHanded });
        table.Add(new EquipData { Id = Shield, Nme = "木盾", Type = 1, Fl = 2 });
        table.Add(new EquipData { Id = Ring, Nme = "戒指", Type = 7, Fl = 4 });
        table.Add(new EquipData { Id = Dagger, Nme = "短匕", Type = 0, Fl = Items.OneHanded });
        r.RL.Rl[1].Euips[0] = new Euip { Id = Sword, Lv = 1 };
        // Positions 0 to 4 become dagger, axe, shield, ring, helm, written "5,2,3,4,1" in the
        // expectations below.
        foreach (int id in new[] { Dagger, Axe, Shield, Ring, Helm })
            r.EL.EL.Add(new Euip { Id = id, Lv = 2, Seed = id });
    }

    private PlayerData Stored => _server.Server.Store.Read(_session.AccountKey!)!;

    private async Task<bool> SendAsync(CatalogueEntry request, params int[] body)
    {
        await _client.SendAsync(request.Put(new Int32Array { Vl = { body } }));
        Put reply = await _client.ReceiveAsync();
        Assert.Equal(2, reply.Type);
        return reply.ID == 0;
    }

    /// <summary>
    /// Lists the ids in slots 0, 1, 2, 7 and 8 of follower 1; -1 marks an empty slot.
    /// </summary>
    private static string Slots(PlayerData r) =>
        string.Join(",", new[] { 0, 1, 2, 7, 8 }.Select(s => r.RL.Rl[1].Euips[s].Id));

    private static string Bag(PlayerData r) => string.Join(",", r.EL.EL.Select(e => e.Id));

    /// <summary>
    /// A 2/4 body is follower, slot, bag position, with position -1 for taking off. In the off-hand
    /// case the shield leaves position 2, giving 5,2,4,1. The axe at position 1 then trades places
    /// with the sword, giving 5,0,4,1, and the displaced shield is added at the end: 5,0,4,1,3.
    /// </summary>
    public static TheoryData<string, int[][], string, string> Wearing => new()
    {
        // why, steps (1 accepted or 0 refused, then the 2/4 body), slots 0,1,2,7,8 after, bag after
        { "into a worn slot: the two pieces change places", [[1, 1, 0, 0]], "5,-1,-1,-1,-1", "0,2,3,4,1" },
        { "into an empty slot: the bag entry goes", [[1, 1, 2, 4]], "0,-1,1,-1,-1", "5,2,3,4" },
        { "slot 8 takes kind 7", [[1, 1, 8, 3]], "0,-1,-1,-1,4", "5,2,3,1" },
        { "the off-hand takes a one-handed weapon", [[1, 1, 1, 0]], "0,5,-1,-1,-1", "2,3,4,1" },
        { "a two-handed weapon pushes the off-hand to the end", [[1, 1, 1, 2], [1, 1, 0, 1]], "2,-1,-1,-1,-1", "5,0,4,1,3" },
        { "no off-hand beside a two-handed weapon", [[1, 1, 0, 1], [0, 1, 1, 2]], "2,-1,-1,-1,-1", "5,0,3,4,1" },
        { "take off: to the end of the bag", [[1, 1, 0, -1]], "-1,-1,-1,-1,-1", "5,2,3,4,1,0" },
        { "take off an empty slot", [[0, 1, 2, -1]], "0,-1,-1,-1,-1", "5,2,3,4,1" },
        { "a piece the slot cannot take", [[0, 1, 3, 4], [0, 1, 0, 4]], "0,-1,-1,-1,-1", "5,2,3,4,1" },
        { "positions out of the bag", [[0, 1, 0, 5], [0, 1, 0, -2]], "0,-1,-1,-1,-1", "5,2,3,4,1" },
        { "no such slot or follower", [[0, 1, 9, 0], [0, 1, -1, 0], [0, 4, 0, 0], [0, 1, 0], [0, 99, 0, 0]], "0,-1,-1,-1,-1", "5,2,3,4,1" },
    };

    [Theory]
    [MemberData(nameof(Wearing))]
    public async Task WearingAndTakingOffChangeTheStoredRecordAsTheClientDoes(string why, int[][] steps, string slots, string bag)
    {
        var client = Stored.Clone();
        foreach (var step in steps)
        {
            int[] body = step[1..];
            bool accepted = await SendAsync(Messages.Equip, body);
            Assert.True(accepted == (step[0] == 1), why + ": " + string.Join(",", body));
            // A refused step must not touch the local copy either. Skipping it also keeps body[2]
            // from being read in the case whose body has only two values.
            if (!accepted)
                continue;
            if (body[2] == -1)
                Items.Unequip(client, body[0], body[1]);
            else
                Items.Equip(client, body[0], body[1], body[2], _server.Server.Tables.Equips.All);
        }

        PlayerData stored = Stored;
        // The literal lists come first, since a mistake in the shared rules could affect both
        // server and copy and would pass the second comparison.
        Assert.Equal((slots, bag), (Slots(stored), Bag(stored)));
        Assert.Equal((Slots(client), Bag(client)), (Slots(stored), Bag(stored)));
    }

    /// <summary>
    /// Positions refer to the bag before anything is removed and must rise strictly. For [1, 3] the
    /// ring at 3 goes first, so the axe is still at 1, leaving 5,3,1. Position 5 is just past the
    /// five entries.
    /// </summary>
    public static TheoryData<string, int[], bool, string> Dismantles => new()
    {
        { "two positions, removed last first", [1, 3], true, "5,3,1" },
        { "an empty list", [], true, "5,2,3,4,1" },
        { "not ascending", [3, 1], false, "5,2,3,4,1" },
        { "twice the same", [2, 2], false, "5,2,3,4,1" },
        { "outside the bag", [0, 5], false, "5,2,3,4,1" },
        { "a locked piece", [0, 4], false, "5,2,3,4,1" },
    };

    [Theory]
    [MemberData(nameof(Dismantles))]
    public async Task ADismantleRemovesExactlyTheNamedPiecesOrNothing(string why, int[] positions, bool accepted, string bag)
    {
        // The helm at position 4 is locked in every row. Only the last row names it, and the
        // unlocked dagger named beside it has to stay too.
        _server.Server.ChangeRecord(_session, r => r.EL.EL[4].Lock = true);

        Assert.True(accepted == await SendAsync(Messages.BagDismantle, positions), why);

        Assert.Equal(bag, Bag(Stored));
    }

    [Fact]
    public async Task TheLockFlipsAWornOrABagPieceAndNothingElse()
    {
        // A worn piece is named by slot, 0 and follower, a bag piece by position and 1.
        Assert.True(await SendAsync(Messages.EquipLock, 0, 0, 1));       // the worn sword
        // Position 2 is sent twice, so its lock goes on and off again and the whole bag must end
        // unlocked.
        Assert.True(await SendAsync(Messages.EquipLock, 2, 1));          // the axe in the bag
        Assert.True(await SendAsync(Messages.EquipLock, 2, 1));
        Assert.False(await SendAsync(Messages.EquipLock, 1, 0, 1));      // an empty slot
        Assert.False(await SendAsync(Messages.EquipLock, 5, 1));         // outside the bag
        Assert.False(await SendAsync(Messages.EquipLock, -1, 1));
        Assert.False(await SendAsync(Messages.EquipLock, 0, 0, 4));      // a follower not recruited
        // One value alone does not say whether a worn or a bag piece is meant, so it is refused.
        Assert.False(await SendAsync(Messages.EquipLock, 0));

        PlayerData stored = Stored;
        Assert.True(stored.RL.Rl[1].Euips[0].Lock);
        Assert.All(stored.EL.EL, e => Assert.False(e.Lock));
    }
}
