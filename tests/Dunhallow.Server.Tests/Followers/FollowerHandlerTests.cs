/*
 * Checks that follower level-up, lock and tactics requests change a player's stored record when
 * they are valid and leave it alone when they are not. Prepare seeds one recruited and one
 * unrecruited follower, and a test may reshape that record with ChangeRecord before it sends
 * anything. RequestAsync sends a body and takes the answer, where type 1 with ID 0 means accepted
 * and ID 1 means refused. The tests then read the record back through Stored, so they judge what
 * was saved as well as what was answered.
 */
using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Followers;

/// <summary>1/0 level-up and 1/3 lock against a logged-in raw client; follower 4 is not recruited.</summary>
public sealed class FollowerHandlerTests : LoggedInServerTest
{
    /// <summary>
    /// Enough to pay the dearest accepted level-up: 10000 - 6134 leaves 3866.
    /// </summary>
    private const int Ling = 10000;

    protected override void Prepare(PlayerData r)
    {
        // Base[0] is the level the tests read back and Base[1] is 1 only for the recruited
        // follower. Follower 4 gets level 5 so that a wrongly accepted level-up would show.
        r.GD.OtherData[0].Vl[Records.Ling] = Ling;
        r.RL.Rl[1].Base[0] = 0;
        r.RL.Rl[1].Base[1] = 1;
        r.RL.Rl[4].Base[0] = 5;
        r.RL.Rl[4].Base[1] = 0;
    }

    private PlayerData Stored => _server.Server.Store.Read(_session.AccountKey!)!;

    /// <summary>
    /// Takes the next message received as the reply, so requests have to go one at a time.
    /// </summary>
    private async Task<Put> RequestAsync(CatalogueEntry request, ByteString body)
    {
        await _client.SendAsync(request.Put(body));
        return await _client.ReceiveAsync();
    }

    private static ByteString Ints(params int[] values) => new Int32Array { Vl = { values } }.ToByteString();

    [Theory]
    [InlineData(0, 7, 2)]       // a stored 0 levels up as level 1 and leaves level 2
    [InlineData(1, 7, 2)]
    [InlineData(2, 12, 3)]
    [InlineData(10, 72, 11)]
    [InlineData(29, 6134, 30)]
    public async Task ALevelUpTakesTheServersCostAndRaisesTheLevel(int stored, int cost, int after)
    {
        // Overwrites the level from Prepare, so the rows do not depend on each other. In the body,
        // 1 is the follower, 4 the currency and the last value the cost the client names.
        _server.Server.ChangeRecord(_session, r => r.RL.Rl[1].Base[0] = stored);

        Put reply = await RequestAsync(Messages.FollowerLevelUp, Ints(1, 0, 4, cost));

        Assert.Equal((1, 0), (reply.Type, reply.ID));
        PlayerData record = Stored;
        Assert.Equal(after, record.RL.Rl[1].Base[0]);
        Assert.Equal(Ling - cost, record.GD.OtherData[0].Vl[Records.Ling]);
    }

    /// <summary>
    /// A row holds the reason, follower 1's level, the balance and the body. Bodies are bytes
    /// because the last one must not parse as a list. The numbers sit next to accepted ones: a
    /// balance of 6 against a cost of 7, or a cost of 1 at level 1, where 7 is accepted.
    /// </summary>
    public static TheoryData<string, int, int, byte[]> RefusedLevelUps => new()
    {
        { "not recruited", 0, 10000, Ints(4, 0, 4, 7).ToByteArray() },
        { "no such follower", 0, 10000, Ints(99, 0, 4, 7).ToByteArray() },
        { "negative follower", 0, 10000, Ints(-1, 0, 4, 7).ToByteArray() },
        { "top level", 30, 10000, Ints(1, 0, 4, 7).ToByteArray() },
        { "cannot pay", 1, 6, Ints(1, 0, 4, 7).ToByteArray() },
        { "cost too low", 1, 10000, Ints(1, 0, 4, 1).ToByteArray() },
        { "another currency", 1, 10000, Ints(1, 0, 0, 7).ToByteArray() },
        { "short body", 1, 10000, Ints(1).ToByteArray() },
        { "not a list of integers", 1, 10000, [0xFF, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(RefusedLevelUps))]
    public async Task ARefusedLevelUpFailsTheWaitAndChangesNothing(string why, int level, int ling, byte[] body)
    {
        _server.Server.ChangeRecord(_session, r =>
        {
            r.RL.Rl[1].Base[0] = level;
            r.GD.OtherData[0].Vl[Records.Ling] = ling;
        });

        Put reply = await RequestAsync(Messages.FollowerLevelUp, ByteString.CopyFrom(body));

        Assert.True((1, 1) == (reply.Type, reply.ID), why);
        PlayerData record = Stored;
        Assert.Equal(level, record.RL.Rl[1].Base[0]);
        // Covers the row aimed at follower 4, which the check on follower 1 would miss.
        Assert.Equal(5, record.RL.Rl[4].Base[0]);
        Assert.Equal(ling, record.GD.OtherData[0].Vl[Records.Ling]);
    }

    [Fact]
    public async Task TheLockFlipsForARecruitedFollowerOnly()
    {
        var replies = new List<(int, int)>();
        // Three accepted flips go off, on, off, on, so follower 1 ends locked; an even number
        // would end where it began and prove nothing. The body with two integers is refused.
        foreach (var body in new[] { Ints(1), Ints(1), Ints(1), Ints(4), Ints(99), Ints(1, 2) })
        {
            Put reply = await RequestAsync(Messages.FollowerLock, body);
            replies.Add((reply.Type, reply.ID));
        }

        Assert.Equal([(1, 0), (1, 0), (1, 0), (1, 1), (1, 1), (1, 1)], replies);
        Assert.True(Stored.RL.Rl[1].Lock);
        Assert.False(Stored.RL.Rl[4].Lock);
    }

    /// <summary>
    /// A body is the follower, a two-digit mode and then rules of three values: skill index,
    /// condition kind, threshold. The tens digit is the attack mode and the ones digit the heal
    /// mode, so 52 is accepted while 61 and 23 are not. Five rules are 15 values; a sixth is
    /// refused.
    /// </summary>
    public static TheoryData<string, int[], bool> Tactics => new()
    {
        { "targets and two rules", [1, 52, 2, 3, 150, 0, 0, 0], true },
        { "no rules", [1, 0], true },
        { "five rules", [1, 11, 0, 0, 0, 1, 1, 2, 2, 2, 1, 0, 4, 100, 1, 5, 1], true },
        { "six rules", [1, 11, 0, 0, 0, 1, 1, 2, 2, 2, 1, 0, 4, 100, 1, 5, 1, 0, 0, 0], false },
        { "an incomplete rule", [1, 11, 0, 0], false },
        { "skill index 3", [1, 11, 3, 0, 0], false },
        { "condition kind 6", [1, 11, 0, 6, 0], false },
        { "negative threshold", [1, 11, 0, 1, -1], false },
        { "attack mode 6", [1, 61, 0, 0, 0], false },
        { "heal mode 3", [1, 23, 0, 0, 0], false },
        { "three digits", [1, 100, 0, 0, 0], false },
        { "not recruited", [4, 11, 0, 0, 0], false },
    };

    [Theory]
    [MemberData(nameof(Tactics))]
    public async Task TacticsAreStoredOnlyWhenEveryPartIsInRange(string why, int[] body, bool accepted)
    {
        // Gives the follower tactics to lose: a refusal must leave "1:0,0,0", and the accepted row
        // without rules must clear the old ones and give "0:".
        _server.Server.ChangeRecord(_session, r =>
        {
            r.RL.Rl[1].Art = 1;
            r.RL.Rl[1].Tacts.AddRange([0, 0, 0]);
        });

        Put reply = await RequestAsync(Messages.FollowerTactics, Ints(body));

        Assert.True((1, accepted ? 0 : 1) == (reply.Type, reply.ID), why);
        Role role = Stored.RL.Rl[1];
        string expected = accepted ? body[1] + ":" + string.Join(",", body.Skip(2)) : "1:0,0,0";
        Assert.Equal(expected, role.Art + ":" + string.Join(",", role.Tacts));
    }
}
