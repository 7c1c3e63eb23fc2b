/*
 * Tests when the daily and weekly counters start again. ServerDayTests calls ServerDay.Roll
 * directly with a stored day stamp and a moment in time. ServerDayLinkTests runs a server on a
 * SteppedTime clock and moves it past midnight, both while a player is online and while the player
 * is away. Best world boss damage is no daily counter and must survive each of these steps.
 */
using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Events;

/// <summary>A wall clock that moves only when a test steps it; local time is UTC.</summary>
public sealed class SteppedTime(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>
    /// Fixed to UTC so that midnight falls at the same instant on any machine.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

public sealed class ServerDayTests
{
    /// <summary>
    /// Every field that a roll clears starts with something other than zero, so a missed reset
    /// shows. The stamp is the date written as one number, 20261223 for 23 December 2026.
    /// </summary>
    private static GameData Used(int stamp)
    {
        var gd = new GameData { MainTim = stamp, Rev = 4, MaxGlod = 500, Spoils = 2 };
        gd.Daily.Add([1, 2, 3, 3, 2, 0, 0, 3, 1, 2]);
        gd.Weekly.Add([5, 1]);
        return gd;
    }

    // 2026-12-23 is a Wednesday, 2026-12-28 a Monday.
    [Theory]
    [InlineData(20261223, "2026-12-23T23:59:59", false, false)]
    [InlineData(20261223, "2026-12-24T00:00:00", true, false)]
    [InlineData(20261227, "2026-12-28T00:00:01", true, true)]
    [InlineData(20261225, "2026-12-28T10:00:00", true, true)]
    [InlineData(20261221, "2026-12-24T10:00:00", true, false)]
    [InlineData(20261224, "2026-12-23T10:00:00", false, false)]
    [InlineData(0, "2026-12-23T10:00:00", true, true)]
    public void Counters_start_again_after_midnight_and_weekly_ones_after_a_monday(int last, string now, bool daily, bool weekly)
    {
        // Weekly counters roll when a Monday lies after the stamp, up to and including today.
        // Friday 25 to Monday 28 rolls both; Monday 21 to Thursday 24 rolls only the daily ones,
        // as that Monday was already counted. A stamp later than the clock changes nothing, and
        // stamp 0 rolls both.
        var gd = Used(last);
        var before = gd.Clone();

        bool rolled = ServerDay.Roll(gd, DateTimeOffset.Parse(now + "Z", System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(daily, rolled);
        Assert.Equal(daily ? new int[10] : before.Daily.ToArray(), gd.Daily.ToArray());
        Assert.Equal(daily ? (0, 0, 0) : (4, 500, 2), (gd.Rev, gd.MaxGlod, gd.Spoils));
        Assert.Equal(weekly ? new int[2] : before.Weekly.ToArray(), gd.Weekly.ToArray());
        // A roll moves the stamp to the current date: "2026-12-24" becomes 20261224. Without a
        // roll the old stamp stays, even if it lies ahead of the clock.
        Assert.Equal(daily ? int.Parse(now[..10].Replace("-", ""), System.Globalization.CultureInfo.InvariantCulture) : last, gd.MainTim);
    }
}

/// <summary>The day's fight counters on a running server whose wall clock is stepped across midnights.</summary>
public sealed class ServerDayLinkTests : IAsyncLifetime
{
    /// <summary>
    /// 22:00 on 23 December, so a step of two hours lands exactly on midnight.
    /// </summary>
    private readonly SteppedTime _time = new(new DateTimeOffset(2026, 12, 23, 22, 0, 0, TimeSpan.Zero));
    private string _dir = null!;
    private GameServer _server = null!;

    public ValueTask InitializeAsync()
    {
        _dir = TestServer.NewTempDir();
        // Two enemies, so that boss 1 can be fought.
        var dataSets = Path.Combine(_dir, "content", "Assets", "GameData", "DataSet");
        Directory.CreateDirectory(dataSets);
        File.WriteAllText(Path.Combine(dataSets, "Enemys.json"), "{\"allenemys\": [{}, {}]}");
        _server = Start();
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Can be called again after the first server is disposed: it uses the same data folder and
    /// clock, so the new server continues from the saved records.
    /// </summary>
    private GameServer Start()
    {
        var server = new GameServer(new ServerOptions
        {
            Port = 0, DataDir = _dir, ContentDir = Path.Combine(_dir, "content"), TickInterval = TimeSpan.Zero,
            ClockStart = TestServer.ClockStart, Tables = TestServer.SampleTables(), Sizes = TestServer.Sizes, Time = _time,
        });
        server.Start();
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    private static Put Ints(int type, int id, params int[] values) =>
        new() { Type = type, ID = id, Content = new Int32Array { Vl = { values } }.ToByteString() };

    /// <summary>
    /// Finds the account through the only session, so it works just while one client is logged in.
    /// </summary>
    private PlayerData Stored => _server.Store.Read(_server.Sessions.Single().AccountKey!)!;

    private async Task FightAllAsync(RawClient client)
    {
        // Four rounds against a limit of three, so the last of each kind must be dropped. The
        // reported damages are 1000 to 1003.
        for (int i = 0; i < 4; i++)
        {
            await client.SendAsync(Ints(9, 0, Records.DailyBossTries));
            await client.SendAsync(Ints(9, 0, 8));
            await client.SendAsync(Ints(9, 3, 1000 + i, 1));
        }
        // Reports are never answered (a clock tick may come in between).
        Assert.DoesNotContain(await client.DrainWithProbeAsync(), p => p.Type != 10);
    }

    [Fact]
    public async Task Fights_are_bounded_per_day_and_start_again_at_midnight_and_after_days_away()
    {
        var (client, first, _) = await RawClient.LoginAsync(_server);
        Assert.Equal(20261223, first.GD.MainTim);
        await FightAllAsync(client);
        Assert.Equal((3, 3, 3), (Stored.GD.Daily[3], Stored.GD.Daily[4], Stored.GD.Daily[8]));
        // The fourth fight's 1003 was over the limit and does not count, which leaves 1002 as the
        // best.
        Assert.Equal(1002, Stored.GD.Wb);

        // Midnight passes while the player stays on: the stored record starts the new day, the link says nothing.
        _time.Now = _time.Now.AddHours(2);
        // Nobody logs in at this midnight, so the tick has to roll the record of the connected
        // player.
        await _server.TickNowAsync();
        Assert.Equal((0, 0, 0), (Stored.GD.Daily[3], Stored.GD.Daily[4], Stored.GD.Daily[8]));
        Assert.Equal(1002, Stored.GD.Wb);
        // A full set counts again, which shows that the limit itself was renewed and not just the
        // displayed numbers.
        await FightAllAsync(client);
        Assert.Equal(3, Stored.GD.Daily[4]);
        client.Dispose();

        // Three days away: the login record carries the new day.
        _time.Now = _time.Now.AddDays(3);
        var (again, record, _) = await RawClient.LoginAsync(_server);
        // Two hours took the clock to the 24th at 00:00 and three days take it to the 27th.
        Assert.Equal(20261227, record.GD.MainTim);
        Assert.All(record.GD.Daily, c => Assert.Equal(0, c));
        again.Dispose();
    }

    [Fact]
    public async Task A_world_boss_fight_stays_counted_after_a_relogin_and_a_restart()
    {
        var (client, _, _) = await RawClient.LoginAsync(_server);
        await client.SendAsync(Ints(9, 3, 7000, 1));
        await client.SendAsync(Ints(9, 3, 2000, 1));
        Assert.Empty(await client.DrainWithProbeAsync());
        client.Dispose();
        // Disposing the server before starting another on the same folder makes the next login
        // depend on what was saved. The field then holds the new server, which DisposeAsync ends.
        await _server.DisposeAsync();
        _server = Start();

        var (again, record, _) = await RawClient.LoginAsync(_server);
        Assert.Equal(2, record.GD.Daily[Records.WorldBossTries]);
        // Wb keeps the best single fight: 7000, not the later 2000 and not the sum of 9000, while
        // both fights count as tries.
        Assert.Equal(7000, record.GD.Wb);
        again.Dispose();
    }
}
