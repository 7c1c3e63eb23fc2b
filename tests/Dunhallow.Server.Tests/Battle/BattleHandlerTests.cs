/*
 * Drives the end-of-battle requests over a real connection and checks both the reply and the
 * record read back from the store. InitializeAsync starts a server whose three battle handlers are
 * replaced by ones built over Book, logs in a raw client and discards the login messages. The
 * tests then send reports through SettleAsync or raw Put messages. Settlements are answered, while
 * challenge counts and boss damage are not, so those tests drain the connection before they read
 * the record.
 */
using Dunhallow.Proto.Rules;
using Dunhallow.Server.Handlers;
using Dunhallow.Server.Tables;
using Google.Protobuf;
using TestGoogleProtoBuff;
using Dunhallow.Proto;

namespace Dunhallow.Server.Tests.Battle;

/// <summary>
/// The end-of-battle requests against a logged-in raw client, on a server whose battle content is a small
/// book: enemy 0 drops nothing, enemy 1 surely drops item 7, rune 2 and a sword; achievement 0 counts three
/// kills of enemy 1 on map 0; season challenge row 0 is the elite one, row 1 a trial of target 2.
/// </summary>
public sealed class BattleHandlerTests : IAsyncLifetime
{
    /// <summary>
    /// The position in the outer list is the enemy's id, so the book knows ids 0 and 1 and a report
    /// naming 2 is refused.
    /// </summary>
    private static readonly BattleBook Book = new(
        [[], [new BattleDrop(0, 7, 1000), new BattleDrop(3, 2, 1000), new BattleDrop(1, 0, 1000)]],
        [new BattleAchievement(2, 0, 0, [1], 3, false)],
        [[0]]);

    private GameServer _server = null!;
    private RawClient _client = null!;
    private PlayerSession _session = null!;
    private string _dir = null!;
    private readonly SteppedTime _time = new();

    public async ValueTask InitializeAsync()
    {
        _dir = TestServer.NewTempDir();
        var sample = TestServer.SampleTables();
        var season = new AllSJDatas
        {
            Strl = { new SaiJiItemData { Nme = "精英", Parm = { 7 }, V = 10 }, new SaiJiItemData { Nme = "试炼", Parm = { 3 }, V = 2 } },
        };
        // Only the table with Id 6 is swapped for the season rows; the others keep their sample
        // content and their order.
        var tables = ServerTables.From([.. sample.All.Select(t => t.Id == 6 ? season : t.Message)]);
        _server = new GameServer(new ServerOptions
        {
            Port = 0, DataDir = _dir, ContentDir = Path.Combine(_dir, "no-content"), TickInterval = TimeSpan.Zero,
            ClockStart = TestServer.ClockStart, Tables = tables, Sizes = TestServer.Sizes, Time = _time,
        });
        // A fixed seed makes the rolls the same in each run.
        var handlers = new BattleHandlers(new TaskEngine(new TaskBook(null)), Book, new SeededRandom(5));
        var table = new HandlerTable();
        BattleHandlers.Register(table, handlers);
        // The handlers are registered in a table of their own first, then copied over the server's
        // for these three requests. This happens before Start, so the first request already meets
        // them, and other requests such as login keep the server's handlers.
        foreach (var request in new[] { Messages.BattleReport, Messages.WorldBossDamage, Messages.SeasonChallengeCount })
        {
            table.TryGet(request.Put(), out var h);
            _server.Handlers.Replace(request, h);
        }

        _server.Start();
        _client = await RawClient.ConnectAsync(_server);
        await _client.SendLoginAsync("kid-b", "mac-b", Enumerable.Repeat(ByteString.Empty, ServerTables.Count));
        // Login brings several messages, and the one of type 0 ends the wait. Those left unread
        // would be taken by a test as the reply to its own request.
        while ((await _client.ReceiveAsync()).Type != 0)
        {
        }

        _session = _server.Sessions.Single();
        // The book's achievement counts kills on map 0 only, so the player is put there before any
        // report.
        _server.ChangeRecord(_session, r => r.GD.MapID = 0);
    }

    public async ValueTask DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Reads the store anew at each use, so a test that compares several fields of one state keeps
    /// the result in a local.
    /// </summary>
    private PlayerData Stored => _server.Store.Read(_session.AccountKey!)!;

    /// <summary>
    /// The defaults form a report that is accepted, so a test names only the value it is about.
    /// Null picks the default list, but an empty array is kept, which the "no enemy" row relies on.
    /// The last of the five flags is the biggest hit.
    /// </summary>
    private static BattleToServers Report(int lv = 10, int code = 0, int more = 1, int[]? ids = null, int[]? flags = null) => new()
    {
        Lv = lv, TjLv = code, MinAfx = 0, More = more, Ids = { ids ?? [1, 0] }, Tjs = { flags ?? [0, 0, 0, 1, 120] },
    };

    /// <summary>
    /// Takes the next message as the answer, so nothing unread may be waiting when it is called.
    /// </summary>
    private async Task<Put> SettleAsync(BattleToServers report)
    {
        await _client.SendAsync(3, 0, report);
        return await _client.ReceiveAsync();
    }

    private static ByteString Ints(params int[] values) => new Int32Array { Vl = { values } }.ToByteString();

    [Fact]
    public async Task A_won_battle_is_paid_in_gold_and_the_enemies_drops_and_the_record_keeps_them()
    {
        Put reply = await SettleAsync(Report());

        Assert.Equal((3, 0), (reply.Type, reply.ID));
        var oc = OnlinChane.Parser.ParseFrom(reply.Content);
        var record = Stored;
        Assert.Equal(0, oc.Zt);
        // With R 0, a change names row A and index T of OtherData. So (0, 1, 2, 1) is one rune 2,
        // found again below as OtherData[1].Vl[2]. R 1 carries a piece of equipment in Ep instead.
        Assert.Contains(oc.Ocs, c => (c.R, c.A, c.T, c.V) == (0, 0, 0, 200));
        Assert.Contains(oc.Ocs, c => (c.R, c.A, c.T, c.V) == (0, 0, 7, 1));
        Assert.Contains(oc.Ocs, c => (c.R, c.A, c.T, c.V) == (0, 1, 2, 1));
        var sword = Assert.Single(oc.Ocs, c => c.R == 1).Ep;
        // The sword takes its level from the report, 10 here, which the dismantling rows build on.
        Assert.Equal((0, 10), (sword.Id, sword.Lv));
        Assert.Equal(sword, record.EL.EL[^1]);
        Assert.Equal((200, 1, 1), (record.GD.OtherData[0].Vl[0], record.GD.OtherData[0].Vl[7], record.GD.OtherData[1].Vl[2]));
        Assert.Equal(200, record.GD.MaxGlod);
        // The report names enemies 1 and 0, and just the first of them counts, so progress is 1.
        Assert.Equal([1], record.GD.CjJds[0].Vl);
    }

    [Fact]
    public async Task Achievement_progress_is_counted_from_the_enemies_and_completes_on_its_target()
    {
        // Two kills leave the progress at 2 of 3, so the completion must come with the third kill
        // in the next report.
        await SettleAsync(Report(ids: [1, 1]));
        // The completion is dated by the server's clock, which stands months away from the wall clock.
        _time.Advance(TimeSpan.FromDays(100));
        Put reply = await SettleAsync(Report(ids: [1]));

        var oc = OnlinChane.Parser.ParseFrom(reply.Content);
        var done = Assert.Single(oc.Ocs, c => c.R == 0 && c.A == 2);
        Assert.Equal((0, ServerDay.Stamp(_time.GetLocalNow())), (done.T, done.V));
        // A completed achievement holds its date stamp in row 2, at the achievement's index, while
        // CjJds keeps the count of kills.
        Assert.Equal(done.V, Stored.GD.OtherData[2].Vl[0]);
        Assert.Equal([3], Stored.GD.CjJds[0].Vl);
    }

    [Fact]
    public async Task The_day_s_gold_stops_at_its_cap()
    {
        // With 59950 already earned and a cap of 60000, only 50 is left, so the reply must carry
        // 50 however much the battle is worth.
        _server.ChangeRecord(_session, r => r.GD.MaxGlod = 59950);

        Put reply = await SettleAsync(Report(lv: 30, more: 3));

        var oc = OnlinChane.Parser.ParseFrom(reply.Content);
        Assert.Contains(oc.Ocs, c => (c.R, c.A, c.T, c.V) == (0, 0, 0, 50));
        Assert.Equal(60000, Stored.GD.MaxGlod);
    }

    /// <summary>
    /// The looted sword has level 10 and type 0. A stored level of 11 takes it and 10 does not, so
    /// the level must be strictly greater. A keep list holding 0 protects it, and one holding 3
    /// does not.
    /// </summary>
    public static TheoryData<string, int, int, bool, int[], bool> Rules => new()
    {
        { "level and quality above the sword", 11, 5, false, [], true },
        { "level not above the sword", 10, 5, false, [], false },
        { "quality 0 takes nothing", 11, 0, false, [], false },
        { "the sword's type is kept", 11, 5, false, [0], false },
        { "another type is kept", 11, 5, true, [3], true },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public async Task The_stored_dismantling_rule_drops_new_loot_before_it_is_sent(string why, int level, int quality, bool special, int[] keep, bool dismantled)
    {
        _server.ChangeRecord(_session, r =>
        {
            (r.GD.Dellv, r.GD.Delpz, r.GD.Delxy) = (level, quality, special);
            r.GD.BcE.AddRange(keep);
        });

        Put reply = await SettleAsync(Report());

        var oc = OnlinChane.Parser.ParseFrom(reply.Content);
        // A dismantled sword must be missing from the reply as well as from the bag, or the client
        // would show a piece that the server does not hold. The text in why names the failing row.
        Assert.True(dismantled == !oc.Ocs.Any(c => c.R == 1), why);
        Assert.Equal(dismantled ? 0 : 1, Stored.EL.EL.Count);
        // The rule touches equipment only, so item 7 arrives in each row.
        Assert.Contains(oc.Ocs, c => (c.R, c.A, c.T, c.V) == (0, 0, 7, 1));
    }

    /// <summary>
    /// Each row breaks one bound and leaves the other values at their accepted defaults. In
    /// "unknown enemy" the valid enemy 1 stands beside the bad id 2, so one bad id must refuse the
    /// whole report, including the drops of enemy 1.
    /// </summary>
    public static TheoryData<string, BattleToServers> Refused => new()
    {
        { "level 0", Report(lv: 0) },
        { "level too high", Report(lv: 101) },
        { "challenge code 4", Report(code: 4) },
        { "more 0", Report(more: 0) },
        { "more too high", Report(more: 11) },
        { "no enemy", Report(ids: []) },
        { "unknown enemy", Report(ids: [1, 2]) },
        { "negative enemy", Report(ids: [-1]) },
        { "four flags", Report(flags: [0, 0, 0, 1]) },
        { "flag of 2", Report(flags: [2, 0, 0, 1, 0]) },
        { "negative biggest hit", Report(flags: [0, 0, 0, 1, -5]) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_report_out_of_bounds_fails_and_changes_nothing(string why, BattleToServers report)
    {
        Put reply = await SettleAsync(report);

        // The reply keeps type 3, and its ID tells the outcome: 0 for a paid battle, 1 for a
        // refused one.
        Assert.True((reply.Type, reply.ID) == (3, 1), why);
        Assert.Empty(Stored.EL.EL);
        Assert.Equal(0, Stored.GD.MaxGlod);
    }

    [Fact]
    public async Task An_elite_win_is_counted_by_the_settlement_and_its_own_report_adds_nothing()
    {
        // The client's own count for row 0 is sent both before and after the win, so the final 1
        // can come only from the settlement with code 3.
        await _client.SendAsync(new Put { Type = 2, ID = 9, Content = Ints(0) });
        await SettleAsync(Report(code: 3));
        await _client.SendAsync(new Put { Type = 2, ID = 9, Content = Ints(0) });

        Assert.Empty(await _client.DrainWithProbeAsync());
        Assert.Equal(1, Stored.GD.SjTz[0]);
    }

    [Fact]
    public async Task A_trial_count_grows_up_to_its_target_and_bad_rows_are_ignored_without_a_reply()
    {
        // Row 1 has a target of 2, so the third Ints(1) adds nothing. The rest name rows that do
        // not exist, 5 and -1, or carry no value or two values where one is expected.
        foreach (var body in new[] { Ints(1), Ints(1), Ints(1), Ints(5), Ints(-1), Ints(), Ints(1, 1) })
            await _client.SendAsync(new Put { Type = 2, ID = 9, Content = body });

        Assert.Empty(await _client.DrainWithProbeAsync());
        Assert.Equal(2, Stored.GD.SjTz[1]);
    }

    [Fact]
    public async Task World_boss_damage_keeps_the_best_within_the_boss_s_health_and_is_never_answered()
    {
        // 3000 is below the best so far, 40,000,000 is more than the boss's health and -1 is
        // negative. Both 9000 reports would beat 5000, so they must be turned down for their
        // second value, which is 7 or absent, and not for their damage.
        foreach (var body in new[] { Ints(5000, 1), Ints(3000, 1), Ints(40_000_000, 1), Ints(-1, 1), Ints(9000, 7), Ints(9000) })
            await _client.SendAsync(new Put { Type = 9, ID = 3, Content = body });

        // These requests give no reply to wait for, so the drain comes before the record is read.
        Assert.Empty(await _client.DrainWithProbeAsync());
        Assert.Equal(5000, Stored.GD.Wb);
    }
}
