/*
 * Covers three requests of the events board: 9/0 adds to the daily counters without a reply, 9/4
 * returns the world boss ranking, and 12/0 claims a season slot with its answer in family 7.
 * Prepare plants the name, damage and lineup that the ranking test looks for. Results are read
 * from the reply where there is one and from the store otherwise.
 */
using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Events;

/// <summary>The events board's requests: daily counts, the ranking and the season claim (one season task of target 3 in the sample tables).</summary>
public sealed class EventHandlerTests : LoggedInServerTest
{
    protected override void Prepare(PlayerData r)
    {
        r.GD.Nme = "<color=red>坏</color>";
        // Lies between the sample damages 1,280,000 and 860,000, which puts the player second, at
        // index 1 of the ranking.
        r.GD.Wb = 900_000;
        r.GD.BRl.Vl[1] = 99;
    }

    private static Put Ints(int type, int id, params int[] values) =>
        new() { Type = type, ID = id, Content = new Int32Array { Vl = { values } }.ToByteString() };

    private PlayerData Stored => _server.Server.Store.Read(_session.AccountKey!)!;

    [Fact]
    public async Task Daily_counts_take_only_the_fight_counters_and_are_never_answered()
    {
        // Counters 3 and 7 go up once and 9 twice. 4 and 5 exist but are not taken from this
        // request, 10 and -1 lie outside the ten counters, and the empty body sent afterwards
        // names none.
        foreach (int counter in new[] { 3, 7, 9, 9, 4, 5, 10, -1 })
            await _client.SendAsync(Ints(9, 0, counter));
        await _client.SendAsync(Ints(9, 0));

        Assert.Empty(await _client.DrainWithProbeAsync());
        Assert.Equal(new[] { 0, 0, 0, 1, 0, 0, 0, 1, 0, 2 }, Stored.GD.Daily.ToArray());
    }

    [Fact]
    public async Task The_ranking_puts_the_player_among_the_samples_best_first_with_the_name_as_stored()
    {
        await _client.SendAsync(9, 4);
        var reply = await _client.ReceiveAsync();

        Assert.Equal((9, 4), (reply.Type, reply.ID));
        var rank = WorldBossRank.Parser.ParseFrom(reply.Content);
        Assert.Equal(new[] { 1_280_000, 900_000, 860_000, 420_000 }, rank.Wbd.Select(l => l.Damage));
        var me = rank.Wbd[1];
        Assert.Equal("<color=red>坏</color>", me.Nme);
        // The lineup's slot 1 names no follower: only follower 0 is listed.
        Assert.Equal(new[] { 0 }, me.BRl.Vl);
        Assert.Single(me.Rl.Rl);
        // Lineup and follower lists are parallel, so an id dropped from one must be dropped from
        // the other.
        Assert.All(rank.Wbd, l => Assert.Equal(l.BRl.Vl.Count, l.Rl.Rl.Count));
        // Alld is the sum over all four rows, the player included: 3,460,000.
        Assert.Equal(rank.Wbd.Sum(l => (long)l.Damage), rank.Alld);
    }

    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(2, 0, false)]
    [InlineData(3, 5, false)]
    [InlineData(3, -1, false)]
    public async Task A_season_claim_is_answered_in_family_7_and_changes_the_record_only_when_the_task_is_done(int progress, int slot, bool ok)
    {
        // The target is 3, so progress 3 can be claimed and 2 is one short. Slots 5 and -1 fail
        // even with full progress.
        _server.Server.ChangeRecord(_session, r => r.GD.SjJds[0].Vl[1] = progress);
        var before = Stored.GD.Clone();

        await _client.SendAsync(Ints(12, 0, slot));
        var reply = await _client.ReceiveAsync();

        Assert.Equal((7, ok ? 0 : -1), (reply.Type, reply.ID));
        var gd = Stored.GD;
        if (!ok)
        {
            Assert.Equal(before.SjJds, gd.SjJds);
            return;
        }
        // The expected result comes from running the shared claim rule on a copy of the earlier
        // record with the server's own tables, so no reward amount is written down here.
        var expected = before.Clone();
        Records.ClaimSeasonSlot(expected, slot, _server.Tables.SJTasks.All);
        Assert.Equal(expected.SjJds, gd.SjJds);
        Assert.Equal(expected.OtherData[0].Vl[Records.SeasonCurrency], gd.OtherData[0].Vl[Records.SeasonCurrency]);
    }
}
