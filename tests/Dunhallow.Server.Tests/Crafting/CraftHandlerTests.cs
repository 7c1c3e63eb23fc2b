/*
 * Sends artisan level-ups (13/1), crafted pieces (13/0) and workshop upgrades (2/5) through a raw
 * client to a running server, then checks the reply and the stored record. Setup writes the
 * blueprint, starts the server on that folder, logs in and only then runs Prepare, since the
 * record is changed through the logged-in session. The refusal theories begin with a valid
 * request, spoil the body or the record, and expect the stored record to equal the one read just
 * before sending.
 */
using Dunhallow.Proto.Rules;
using Dunhallow.Server;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Crafting;

/// <summary>
/// The workshop against one blueprint (blueprint 0 makes equipment 0 for 5 of item 3 and 2 of item 21)
/// and the sample tables (equipment 0 draws its affixes from {1, 2}). The player owns artisan 0 at level 3.
/// </summary>
public sealed class CraftHandlerTests : IAsyncLifetime
{
    private readonly string _dir = TestServer.NewTempDir();
    private GameServer _server = null!;
    private RawClient _client = null!;
    private PlayerSession _session = null!;

    public async ValueTask InitializeAsync()
    {
        string ds = Path.Combine(_dir, "content", "Assets", "GameData", "DataSet");
        Directory.CreateDirectory(ds);
        // The file must be in place before the server starts on this folder. Its single row makes
        // equipment 0, which is why a piece with id 1 has no blueprint.
        File.WriteAllText(Path.Combine(ds, "MakeRecs.json"), """[{"Id":0,"EId":0,"Items":[{"t":3,"v":5},{"t":21,"v":2}]}]""");
        _server = TestServer.StartWithContent(_dir);
        (_client, _, _) = await RawClient.LoginAsync(_server, "kid", "mac");
        _session = _server.Sessions.Single();
        _server.ChangeRecord(_session, Prepare);
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, then the server, and the folder last, because the running server
        // works on that folder.
        _client.Dispose();
        await _server.StopAsync();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Stock and season are chosen so that the unmodified LevelUp(0, 3) and Piece() are accepted.
    /// Level 3 matches the piece's Lv and season 2 its Sj; changing either here would turn the
    /// accepted cases into refusals.
    /// </summary>
    private static void Prepare(PlayerData r)
    {
        var items = r.GD.OtherData[0].Vl;
        (items[2], items[3], items[4], items[21]) = (500, 500, 50000, 10);
        r.GD.OtherData[8].Vl[0] = 3;
        r.GD.Sj = 2;
    }

    /// <summary>
    /// Reads through the store, so assertions see what was saved and not a session's view.
    /// Generated messages compare by value, which lets one Assert.Equal cover the whole record.
    /// </summary>
    private PlayerData Stored => _server.Store.Read(_session.AccountKey!)!;

    private async Task<(int, int)> SendAsync(int type, int id, IMessage body)
    {
        await _client.SendAsync(type, id, body);
        Put reply = await _client.ReceiveAsync();
        return (reply.Type, reply.ID);
    }

    /// <summary>
    /// Takes the cost list from ArtisanCosts in the order it yields. That order is part of a valid
    /// body: the same costs reversed are refused.
    /// </summary>
    private static ShopItemData LevelUp(int artisan, int lv) => new()
    {
        Id = artisan,
        Cons = { ArtisanCosts.Costs(lv).Select(c => new IdAnValue { Id = c.Item, V = c.Amount }) },
    };

    /// <summary>
    /// A valid piece, built anew on every call because the refusal cases modify it. Fids and Flvs
    /// pair up by index: affix 2 has level 40 and affix 1 level 0, so level 0 is allowed.
    /// </summary>
    private static Euip Piece() => new() { Id = 0, Seed = 1, Lv = 3, Bl = 80, Sj = 2, Fids = { 2, 1 }, Flvs = { 40, 0 } };

    [Fact]
    public async Task AnArtisanRisesForTheSharedCostsAndTheWorkshopUpToTen()
    {
        Assert.Equal((7, 0), await SendAsync(13, 1, LevelUp(0, 3)));
        var gd = Stored.GD;
        Assert.Equal(4, gd.OtherData[8].Vl[0]);
        Assert.Equal((50000 - ArtisanCosts.Item4(3), 500 - ArtisanCosts.Item2And3(3), 500 - ArtisanCosts.Item2And3(3)),
            (gd.OtherData[0].Vl[4], gd.OtherData[0].Vl[2], gd.OtherData[0].Vl[3]));

        // The level rises in OtherData[4].Vl[1]. Starting from the stored value sends just enough
        // requests to reach 10; from level 1 that would be nine. The next request is refused with
        // id 1 in family 2, unlike the -1 in family 7 used for artisans.
        var body = new Int32Array { Vl = { 4, 1, 1 } };
        int from = gd.OtherData[4].Vl[1];
        for (int lv = from; lv < 10; lv++)
        {
            Assert.Equal((2, 0), await SendAsync(2, 5, body));
        }
        Assert.Equal((2, 1), await SendAsync(2, 5, body));
        Assert.Equal(10, Stored.GD.OtherData[4].Vl[1]);
    }

    /// <summary>
    /// The optional change runs after Prepare and overrides it. The "highest level" row, for
    /// instance, lifts the artisan to 30 and sends the costs of level 30, so the costs agree with
    /// the level and the cap is what refuses.
    /// </summary>
    public static TheoryData<string, ShopItemData, Action<PlayerData>?> RefusedLevelUps => new()
    {
        { "costs of another level", LevelUp(0, 2), null },
        { "costs in another order", new ShopItemData { Id = 0, Cons = { LevelUp(0, 3).Cons.Reverse() } }, null },
        { "artisan not owned", LevelUp(1, 0), null },
        { "no such artisan", LevelUp(7, 0), null },
        { "highest level", LevelUp(0, 30), r => r.GD.OtherData[8].Vl[0] = 30 },
        { "short of item 4", LevelUp(0, 3), r => r.GD.OtherData[0].Vl[4] = 10 },
    };

    [Theory]
    [MemberData(nameof(RefusedLevelUps))]
    public async Task ARefusedArtisanLevelUpIsAFailureOutsideFamilyThirteen(string what, ShopItemData body, Action<PlayerData>? change)
    {
        if (change is not null)
        {
            _server.ChangeRecord(_session, change);
        }
        // Read after the change above, so the row's own setup does not count as a difference.
        PlayerData before = Stored;
        Assert.True((7, -1) == await SendAsync(13, 1, body), what);
        Assert.Equal(before, Stored);
    }

    [Fact]
    public async Task ACraftedPieceJoinsTheBagForTheBlueprintsOwnMaterials()
    {
        // The body's cost list is not what the server charges.
        var body = new ShopItemData { Cont = Piece(), Cons = { new IdAnValue { Id = 3, V = 0 } } };
        Assert.Equal((7, 0), await SendAsync(13, 0, body));
        PlayerData record = Stored;
        Assert.Equal(Piece(), Assert.Single(record.EL.EL));
        // The blueprint takes 5 of item 3 and 2 of item 21, so 500 becomes 495 and 10 becomes 8,
        // although the body claimed a cost of 0.
        Assert.Equal((495, 8), (record.GD.OtherData[0].Vl[3], record.GD.OtherData[0].Vl[21]));
    }

    /// <summary>
    /// The first delegate edits the piece, the second the record; null leaves that side valid. The
    /// limits are probed one step outside: 151 against 150, level 4 against an artisan of level 3,
    /// and 1 of item 21 where 2 are needed. The six-affix row adds four entries to both lists,
    /// keeping their lengths equal.
    /// </summary>
    public static TheoryData<string, Action<Euip>?, Action<PlayerData>?> RefusedPieces => new()
    {
        { "blueprint not learned", null, r => r.GD.MakeRecs.Clear() },
        { "no blueprint makes it", e => e.Id = 1, null },
        { "no artisan of that level", e => e.Lv = 4, null },
        { "another season", e => e.Sj = 1, null },
        { "short of materials", null, r => r.GD.OtherData[0].Vl[21] = 1 },
        { "base beyond 150", e => e.Bl = 151, null },
        { "affix level beyond 150", e => e.Flvs[0] = 151, null },
        { "affix outside the pool", e => e.Fids[1] = 9, null },
        { "an affix drawn twice", e => e.Fids[1] = 2, null },
        { "six affixes", e => { e.Fids.Add([1, 2, 1, 2]); e.Flvs.Add([1, 1, 1, 1]); }, null },
        { "levels and ids differ", e => e.Flvs.Add(3), null },
        { "special kind", e => e.Type = 1, null },
        { "another seed", e => e.Seed = 5, null },
    };

    [Theory]
    [MemberData(nameof(RefusedPieces))]
    public async Task APieceThatBreaksARuleIsRefusedAndNothingIsPaid(string what, Action<Euip>? piece, Action<PlayerData>? change)
    {
        if (change is not null)
        {
            _server.ChangeRecord(_session, change);
        }
        var e = Piece();
        piece?.Invoke(e);
        PlayerData before = Stored;
        Assert.True((7, -1) == await SendAsync(13, 0, new ShopItemData { Cont = e }), what);
        Assert.Equal(before, Stored);
    }

    /// <summary>
    /// With Cont unset the message field is null, so the handler has to answer a failure without a
    /// piece to look at.
    /// </summary>
    [Fact]
    public async Task ABodyWithoutAPieceIsRefused() =>
        Assert.Equal((7, -1), await SendAsync(13, 0, new ShopItemData()));
}
