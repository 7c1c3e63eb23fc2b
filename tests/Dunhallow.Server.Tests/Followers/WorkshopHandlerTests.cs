/*
 * Replays scripted workshop requests against a running server and keeps a second copy of the
 * player's record in step with it. Prepare replaces the enchant table and the artisans' offers and
 * fills the bag, so that a row in Requests can aim at one rule at a time. The test sends a row's
 * steps in order, and Apply makes the matching change on the copy after an accepted one. Whole
 * records are compared after each step, so a wrong charge, a misplaced piece or a side effect of a
 * refusal shows at once. Later steps of a row see what earlier ones spent.
 */
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Followers;

/// <summary>
/// Fusion, sockets, processing, enchanting and the free piece against a logged-in raw client. After each request
/// the stored record must equal the client's copy changed as the client changes it on acceptance (the reply's
/// piece stored, the costs charged), and a refusal must leave it as it was.
/// Bag: 0 sword [28 Lv20, empty socket]; 1 sword [28 Lv30, 29 Lv50]; 2 devouring sword [27 Lv40]; 3 locked sword
/// [1, 2, 3]; 4 leather armour [1, 2, 3]; 5 resonance two-hander [two empty sockets]; 6 two-hander [1]. Follower 1
/// wears a sword [28, 29, 1] in slot 0.
/// </summary>
public sealed class WorkshopHandlerTests : LoggedInServerTest
{
    /// <summary>
    /// These ids also serve as positions in the equipment table. The two-hander is appended as id 2
    /// and later reached as All[TwoHander], so the table must hold exactly two rows before Prepare
    /// runs.
    /// </summary>
    private const int Sword = 0, Armour = 1, TwoHander = 2;

    protected override void Prepare(PlayerData r)
    {
        var tables = _server.Server.Tables;
        tables.Equips.All.Add(new EquipData { Id = TwoHander, Nme = "巨斧", Fl = Items.TwoHanded });
        // Emptied first so that an enchant's id equals its position, which Apply relies on when it
        // looks up All[body[1]].
        tables.Enchant.All.Clear();
        tables.Enchant.All.Add(new Enchant { Id = 0, Fid = 193, Flv = 50, Items = { new IdAnValue { Id = 24, V = 1 }, new IdAnValue { Id = 0, V = 500 } } });
        tables.Enchant.All.Add(new Enchant { Id = 1, Fid = 194, Flv = 80, Items = { new IdAnValue { Id = 25, V = 1 } } });
        // Asks for five of item 26 while the bag holds one, which makes this the row for short
        // materials.
        tables.Enchant.All.Add(new Enchant { Id = 2, Fid = 195, Flv = 99, Items = { new IdAnValue { Id = 26, V = 5 } } });
        tables.Enchant.All.Add(new Enchant { Id = 3, Fid = 196, Flv = 60, Items = { new IdAnValue { Id = 27, V = 1 } } });
        tables.Enchant.All.Add(new Enchant { Id = 4, Fid = 197, Flv = 60, Items = { new IdAnValue { Id = 28, V = 1 } } });
        tables.Enchant.All.Add(new Enchant { Id = 5, Fid = 198, Flv = 60, Items = { new IdAnValue { Id = 29, V = 1 } } });
        var offers = _server.Server.Workshop.Offers;
        offers.Clear();
        // An offer reads artisan, level needed, equipment class, enchant. Enchant 1 needs artisan
        // 1 at level 5, who stands at 4; enchant 3 is offered for class 1, which a sword is not;
        // enchant 5 is left out, so nobody offers it.
        offers.AddRange([(0, 1, 0, 0), (0, 1, 0, 2), (0, 1, 1, 3), (1, 5, 0, 1), (0, 1, 0, 4)]);

        // The order of these additions fixes the bag indices that the request bodies use.
        r.EL.EL.Add(Piece(Sword, 0, [28, 138], [20, 0]));
        r.EL.EL.Add(Piece(Sword, 0, [28, 29], [30, 50]));
        r.EL.EL.Add(Piece(Sword, Items.KindDevour, [27], [40]));
        r.EL.EL.Add(Piece(Sword, 0, [1, 2, 3], [1, 1, 1], locked: true));
        r.EL.EL.Add(Piece(Armour, 0, [1, 2, 3], [1, 1, 1]));
        r.EL.EL.Add(Piece(TwoHander, Items.KindResonance, [138, 138], [0, 0]));
        r.EL.EL.Add(Piece(TwoHander, 0, [1], [10]));
        r.RL.Rl[1].Euips[0] = Piece(Sword, 0, [28, 29, 1], [20, 30, 50]);
        var items = r.GD.OtherData[Records.ItemRow].Vl;
        items[Records.Gold] = 20000;
        // One of each material, so a second use of the same one must be refused.
        for (int i = Records.FirstMaterial; i <= Records.LastMaterial; i++)
            items[i] = 1;
        // Set back to zero after the loop, for the row about a material that is not held.
        items[30] = 0;
        items[Records.BlessingCrystal] = 1;
        // Two of rune 0, just enough to fill both sockets of the resonance piece.
        r.GD.OtherData[Records.RuneRow].Vl[0] = 2;
        r.GD.OtherData[Records.ArtisanRow].Vl[0] = 1;
        r.GD.OtherData[Records.ArtisanRow].Vl[1] = 4;
    }

    /// <summary>
    /// Affix ids and levels are parallel lists, with 138 at level 0 as an empty socket. The seed
    /// follows the affixes: [28, 138] gives 7 + 166 = 173.
    /// </summary>
    private static Euip Piece(int id, int kind, int[] fids, int[] flvs, bool locked = false) =>
        new() { Id = id, Seed = 7 + fids.Sum(), Lv = 20, Bl = 50, Type = kind, Lock = locked, Fids = { fids }, Flvs = { flvs } };

    /// <summary>
    /// The end of a body tells where the piece lies: 1 for the bag, 0, 1 for the piece follower 1
    /// wears. Fusion costs 100 plus the target's affix levels, so bag piece 0 costs 100 + 20 + 0 =
    /// 120. The worn sword is offered the matching 100 + 20 + 30 + 50 = 200, which leaves its three
    /// affixes as the reason for refusal. Request 8 differs: its body is the equipment id, the kind
    /// and the chosen affixes.
    /// </summary>
    public static TheoryData<string, int, int[][]> Requests => new()
    {
        // why, gold to start with, steps: [accepted 1/0, request id, body...]
        { "fusion: 100 + the piece's levels", 20000, [[1, 1, 0, 1, 120, 1]] },
        { "fusion with a devouring piece: 10000, then too poor for another", 10000, [[1, 1, 1, 2, 10000, 1], [0, 1, 0, 1, 120, 1]] },
        { "fusion refuses locked, other kinds, itself and missing pieces", 20000, [[0, 1, 0, 3, 0, 1], [0, 1, 0, 4, 0, 1], [0, 1, 0, 0, 0, 1], [0, 1, 0, 9, 0, 1], [0, 1, 9, 1, 0, 1]] },
        { "a worn piece with 3 affixes takes only special material", 20000, [[0, 1, 0, 1, 200, 0, 1], [1, 1, 0, 2, 10000, 0, 1]] },
        { "a resonance piece is not fused", 20000, [[0, 1, 5, 6, 0, 1]] },
        { "a socket takes the rune; none left to fill", 20000, [[1, 2, 0, 200, 0, 1], [0, 2, 0, 200, 0, 1]] },
        { "two empty sockets fill in order, two runes", 20000, [[1, 2, 5, 200, 0, 1], [1, 2, 5, 200, 0, 1], [0, 2, 1, 200, 0, 1]] },
        { "a rune not held, an unknown rune", 20000, [[0, 2, 5, 200, 1, 1], [0, 2, 5, 200, 99, 1]] },
        { "a socket costs 200 gold", 199, [[0, 2, 0, 200, 0, 1]] },
        { "item 23 only on a piece without a socket", 20000, [[0, 7, 0, 200, 23, 1], [0, 7, 5, 200, 23, 1], [1, 7, 1, 200, 23, 1]] },
        { "processing a worn piece, then the item is used up", 20000, [[1, 7, 0, 200, 24, 0, 1], [0, 7, 0, 200, 24, 0, 1]] },
        { "not a material, not held, a resonance piece", 20000, [[0, 7, 1, 200, 22, 1], [0, 7, 1, 200, 30, 1], [0, 7, 5, 200, 24, 1]] },
        { "processing costs 200 gold", 199, [[0, 7, 1, 200, 24, 1]] },
        { "enchanting takes its materials, gold among them; a new one replaces it", 20000, [[1, 10, 1, 0, 1], [1, 10, 1, 4, 1]] },
        { "enchanting a worn piece", 20000, [[1, 10, 0, 0, 0, 1]] },
        { "materials short, artisan too low, class differs, offered by nobody", 20000, [[0, 10, 1, 2, 1], [0, 10, 1, 1, 1], [0, 10, 1, 3, 1], [0, 10, 1, 5, 1], [0, 10, 9, 0, 1], [0, 10, 1, 9, 1]] },
        { "enchanting materials short of gold", 400, [[0, 10, 1, 0, 1]] },
        { "a free piece, then no crystal left", 0, [[1, 8, Sword, 2, 1, 138, 138], [0, 8, Sword, 0]] },
        { "free pieces outside the candidates", 0, [[0, 8, Sword, 0, 1, 1], [0, 8, Sword, 0, 5], [0, 8, Sword, 5], [0, 8, 9, 0], [0, 8, Sword, 0, -1], [0, 8, Sword, 0, 1, 2, 138, 138, 138, 138]] },
        { "a row's fixed affixes come first", 0, [[0, 8, TwoHander, 0, 1]] },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task EachRequestChangesTheStoredRecordAsTheClientDoes(string why, int gold, int[][] steps)
    {
        _server.Server.ChangeRecord(_session, r => r.GD.OtherData[Records.ItemRow].Vl[Records.Gold] = gold);
        // Picked out by the start of the row's name, so renaming that row would drop this setup.
        // With affix 2 fixed for the two-hander, a request that starts with affix 1 is refused.
        if (why.StartsWith("a row's", StringComparison.Ordinal))
            _server.Server.Tables.Equips.All[TwoHander].Mustid.Add(2);
        // Taken after the gold is set, so both sides start equal. From here on only Apply changes
        // it.
        PlayerData client = StoredRecord.Clone();
        foreach (int[] step in steps)
        {
            int[] body = step[2..];
            Put reply = await RequestAsync(Family.Equipment, step[1], body);
            Assert.Equal(2, reply.Type);
            // Reply ID 0 means accepted, and it has to agree with the step's first value.
            Assert.True((reply.ID == 0) == (step[0] == 1), why + ": " + string.Join(",", body));
            if (reply.ID == 0)
                Apply(client, step[1], body, reply);
            // Runs after refused steps too, where the copy has not moved and the stored record
            // must not have either.
            Assert.Equal(client, StoredRecord);
        }
    }

    /// <summary>What the client does with an accepted reply.</summary>
    private void Apply(PlayerData r, int id, int[] body, Put reply)
    {
        var items = r.GD.OtherData[Records.ItemRow].Vl;
        // Handled apart because the piece is built here from the request instead of being parsed
        // from the reply. It costs one crystal.
        if (id == 8)
        {
            items[Records.BlessingCrystal]--;
            r.EL.EL.Add(Workshop.FreePiece(body[0], body[1], body[2..]));
            return;
        }
        var piece = Euip.Parser.ParseFrom(reply.Content);
        // An enchant body has two values before the piece's place, the others three: [1, 0, 1]
        // leaves [1], and [0, 2, 10000, 0, 1] leaves [0, 1].
        int[] tail = id == 10 ? body[2..] : body[3..];
        switch (id)
        {
            case 1:
                Workshop.Store(r, body[0], tail, piece);
                items[Records.Gold] -= body[2];
                // Has to follow Store: removing the consumed piece first would shift the later
                // ones down, and a target behind it would be written to the wrong index.
                r.EL.EL.RemoveAt(body[1]);
                break;
            case 2:
                items[Records.Gold] -= body[1];
                r.GD.OtherData[Records.RuneRow].Vl[body[2]]--;
                Workshop.Store(r, body[0], tail, piece);
                break;
            case 7:
                items[Records.Gold] -= body[1];
                items[body[2]]--;
                Workshop.Store(r, body[0], tail, piece);
                break;
            case 10:
                // Gold is among the materials, so it needs no charge of its own: enchant 0 takes
                // 500 of item 0 here.
                foreach (var m in _server.Server.Tables.Enchant.All[body[1]].Items)
                    items[m.Id] -= m.V;
                Workshop.Store(r, body[0], tail, piece);
                break;
        }
    }
}
