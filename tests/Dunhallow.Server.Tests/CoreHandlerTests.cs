/*
 * Sends position reports and the requests of family 7 (rename, lineup, presets, rune dismantling,
 * dismantling rule and keep list) and checks the stored record after each. Prepare shapes the
 * record the tests start from, and RequestAsync sends a request and returns its reply. Most cases
 * pair an accepted body with refused ones, and a refusal must leave the record as Prepare set it.
 */
using Dunhallow.Proto;
using Dunhallow.Server.Storage;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

/// <summary>Position, mailbox and family 7 against a logged-in raw client; followers 1 and 3 are recruited.</summary>
public sealed class CoreHandlerTests : LoggedInServerTest
{
    protected override void Prepare(PlayerData r)
    {
        // Base[1] above 0 marks a follower as recruited. Follower 0 is cleared and also taken out
        // of the lineup, so the lineup starts as six times -1 and id 0 can serve as a refused one.
        r.RL.Rl[0].Base[1] = 0; // the starting follower is not recruited here
        r.GD.BRl.Vl[0] = -1;
        r.RL.Rl[1].Base[1] = 1;
        r.RL.Rl[3].Base[1] = 2;
        // Five pieces of rune 2 are the stock that the dismantling rows count down from.
        r.GD.OtherData[1].Vl[2] = 5;
    }

    private GameData Stored => _server.Server.Store.Read(_session.AccountKey!)!.GD;

    private static ByteString Team(string name, params int[] oids) => new Team { Nme = name, Oids = { oids } }.ToByteString();

    private static ByteString Ints(params int[] values) => new Int32Array { Vl = { values } }.ToByteString();

    private static void AssertStatus(bool success, Put reply)
    {
        Assert.Equal(7, reply.Type);
        // Family 7 has two IDs for success, 0 and 1; any other ID is a refusal.
        Assert.Equal(success, reply.ID is 0 or 1);
    }

    [Fact]
    public async Task APositionReportIsStoredWithoutAReply()
    {
        // A position report gets no reply, so the test waits on the server's side, and registers
        // the wait before sending so that the request can't slip past.
        Task<Put> received = _server.Server.WaitForRequestAsync(4, 0, TestContext.Current.CancellationToken);
        await _client.SendAsync(4, 0, new PlayerPos { MapID = 2, PlayerX = 15.36f, PlayerY = -5.5f });
        await received;
        Assert.Equal((2, 15.36f, -5.5f), (Stored.MapID, Stored.PlayerX, Stored.PlayerY));

        // NaN, a negative map and the map count itself, one past the last valid index, must each
        // leave the stored map at 2.
        await _client.SendAsync(4, 0, new PlayerPos { MapID = 3, PlayerX = float.NaN });
        await _client.SendAsync(4, 0, new PlayerPos { MapID = -1 });
        await _client.SendAsync(4, 0, new PlayerPos { MapID = TestServer.Sizes.Maps });
        Assert.Empty(await _client.DrainWithProbeAsync());
        Assert.Equal(2, Stored.MapID);
    }

    /// <summary>
    /// Eight characters pass and nine do not, counted as characters and not as bytes. Blanks, tabs
    /// and punctuation are refused.
    /// </summary>
    [Theory]
    [InlineData("领主大人", true)]
    [InlineData("abcdefgh", true)]
    [InlineData("", false)]
    [InlineData("九个字的名字太长了", false)]
    [InlineData("a b", false)]
    [InlineData("名字!", false)]
    [InlineData("tab\there", false)]
    public async Task RenameChecksTheName(string name, bool accepted)
    {
        AssertStatus(accepted, await RequestAsync(7, 0, Bodies.Text(name)));
        Assert.Equal(accepted ? name : "", Stored.Nme);
    }

    [Fact]
    public async Task RenameRefusesBrokenUtf8()
    {
        // 0xC3 opens a two-byte sequence, but 0x28 can't continue one.
        AssertStatus(false, await RequestAsync(7, 0, ByteString.CopyFrom(0xC3, 0x28)));
    }

    /// <summary>
    /// A lineup has exactly six places. Followers 1 and 3 may stand in it once each, and a negative
    /// id means an empty place.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3, -1, -1, -1, -1 }, true)]
    [InlineData(new[] { -5, -1, -1, -1, -1, 3 }, true)]
    [InlineData(new[] { 0, -1, -1, -1, -1, -1 }, false)]
    [InlineData(new[] { 1, 1, -1, -1, -1, -1 }, false)]
    [InlineData(new[] { 9, -1, -1, -1, -1, -1 }, false)]
    [InlineData(new[] { 1, 3 }, false)]
    public async Task TheLineupTakesOnlyRecruitedFollowersOnce(int[] oids, bool accepted)
    {
        AssertStatus(accepted, await RequestAsync(7, 2, Team("", oids)));
        // Any negative id is stored as -1, so the -5 of the second row comes back as -1.
        int[] expected = accepted ? oids.Select(id => id < 0 ? -1 : id).ToArray() : [-1, -1, -1, -1, -1, -1];
        Assert.Equal(expected, Stored.BRl.Vl);
    }

    [Fact]
    public async Task PresetsAreStoredRenamedOverwrittenAndDeletedByCheckedPosition()
    {
        AssertStatus(true, await RequestAsync(7, 4, Team("", 1, -1, -1, -1, -1, -1)));
        AssertStatus(true, await RequestAsync(7, 4, Team("", 3, -1, -1, -1, -1, -1)));
        // Follower 0 is not recruited, so this preset is not stored and positions 0 and 1 remain
        // the only ones.
        AssertStatus(false, await RequestAsync(7, 4, Team("", 0, -1, -1, -1, -1, -1)));
        AssertStatus(true, await RequestAsync(7, 1, Team("主力", 1)));
        AssertStatus(false, await RequestAsync(7, 1, Team("主力", 2)));
        AssertStatus(false, await RequestAsync(7, 1, Team("", 0)));
        AssertStatus(false, await RequestAsync(7, 3, Team("", -1)));
        AssertStatus(false, await RequestAsync(7, 5, Team("", 0, 1)));

        // Request 5 overwrites a preset with the current lineup, so the lineup is set first.
        // Position 0 then takes [-1, 3, 1, -1, -1, -1], and deleting position 1 removes the one
        // renamed 主力, leaving a single preset without a name.
        AssertStatus(true, await RequestAsync(7, 2, Team("", -1, 3, 1, -1, -1, -1)));
        AssertStatus(true, await RequestAsync(7, 5, Team("", 0)));
        AssertStatus(true, await RequestAsync(7, 3, Team("主力", 1)));

        Team only = Assert.Single(Stored.TRl);
        Assert.Equal([-1, 3, 1, -1, -1, -1], only.Oids);
        Assert.Equal("", only.Nme);
    }

    [Fact]
    public async Task AtMostElevenPresetsAreStored()
    {
        for (int i = 0; i < Records.MaxPresets; i++)
        {
            AssertStatus(true, await RequestAsync(7, 4, Team("", 1, -1, -1, -1, -1, -1)));
        }
        AssertStatus(false, await RequestAsync(7, 4, Team("", 1, -1, -1, -1, -1, -1)));
        Assert.Equal(Records.MaxPresets, Stored.TRl.Count);
    }

    /// <summary>
    /// The body is a rune and a count. Dismantling 3 of the 5 leaves 2 and adds 3 to item 20; 0 and
    /// the full 5 are allowed, 6 and -1 are not.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(2, 5, true)]
    [InlineData(2, 0, true)]
    [InlineData(2, 6, false)]
    [InlineData(2, -1, false)]
    [InlineData(4, 1, false)]
    [InlineData(-1, 1, false)]
    public async Task RuneDismantlingNeverTakesMoreThanHeld(int rune, int count, bool accepted)
    {
        AssertStatus(accepted, await RequestAsync(7, 6, Ints(rune, count)));
        GameData gd = Stored;
        Assert.Equal(accepted ? 5 - count : 5, gd.OtherData[1].Vl[2]);
        Assert.Equal(accepted ? count : 0, gd.OtherData[0].Vl[20]);
    }

    /// <summary>
    /// The three values are level, quality and a flag that must be 0 or 1. A refused body leaves
    /// the stored rule at 0, 0 and false, even when only one value is bad.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 2, 1 }, true)]
    [InlineData(new[] { 0, 0, 0 }, true)]
    [InlineData(new[] { -1, 2, 1 }, false)]
    [InlineData(new[] { 30, 6, 1 }, false)]
    [InlineData(new[] { 30, 2, 2 }, false)]
    [InlineData(new[] { 30, 2 }, false)]
    public async Task TheDismantlingRuleIsChecked(int[] body, bool accepted)
    {
        AssertStatus(accepted, await RequestAsync(7, 7, Ints(body)));
        GameData gd = Stored;
        Assert.Equal(accepted ? (body[0], body[1], body[2] == 1) : (0, 0, false), (gd.Dellv, gd.Delpz, gd.Delxy));
    }

    /// <summary>
    /// An empty list is valid and keeps no type. Type 2 is refused, and so is a list of thirteen
    /// entries, though type 0 itself is known.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, true)]
    [InlineData(new int[0], true)]
    [InlineData(new[] { 2 }, false)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, false)]
    public async Task TheKeepListNamesKnownEquipmentTypes(int[] ids, bool accepted)
    {
        AssertStatus(accepted, await RequestAsync(7, 9, Ints(ids)));
        Assert.Equal(accepted ? ids : [], Stored.BcE);
    }
}
