/*
 * Checks what a login returns and leaves on disk: a new, migrated or repaired record, the tables
 * the client lacks, the clock, or a refusal. Apart from a direct check of the default verifier,
 * the tests start a TestServer and log in through RawClient.LoginAsync, which yields the
 * connection, the record and the pushed tables; where the raw reply matters they send the login
 * themselves. The verifier turns a key ID and MAC key into an account name, and that name selects
 * the stored record. Persistence tests therefore compare PlayerID between logins to see whether
 * two of them reached the same account.
 */
using Dunhallow.Proto;
using Dunhallow.Server.Storage;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

public class LoginTests
{
    [Fact]
    public async Task NewPlayerGetsAValidFirstRunRecord()
    {
        await using TestServer server = TestServer.Start();
        var (client, record, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            Assert.Empty(Records.FindProblems(record));
            GameData gd = record.GD;
            Assert.True(gd.PlayerID > 0);
            Assert.Equal(0, gd.Taskl[0]);
            Assert.Empty(gd.Actask);
            // Six values are expected, with the player's own role, index 0, in the first and -1 in
            // the rest.
            Assert.Equal([0, -1, -1, -1, -1, -1], gd.BRl.Vl);
            Assert.Equal([1, 1], record.RL.Rl[0].Base);
            // Maps follower ID to stars, so the next check can tell starters from followers not
            // yet owned.
            var starters = PlayerRecords.StarterFollowers.ToDictionary(f => f.Id, f => f.Stars);
            // Role 0 is checked separately above, so it is skipped here and the index is shifted
            // back by one: the first role after the skip has i = 0 and is follower 1. A starter
            // with 3 stars would need Base [1, 3]; a follower outside the starter list needs [0,
            // 0].
            Assert.All(record.RL.Rl.Skip(1).Select((r, i) => (Role: r, Id: i + 1)), f =>
                Assert.Equal(starters.TryGetValue(f.Id, out int stars) ? [1, stars] : [0, 0], f.Role.Base));
            Assert.Equal(PlayerRecords.StarterLing, gd.OtherData[0].Vl[Records.Ling]);
            Assert.Empty(gd.PubRl.Vl);
            Assert.Equal(9, gd.OtherData.Count);
            Assert.Equal(TestServer.Sizes.Items, gd.OtherData[0].Vl.Count);
            Assert.Equal(TestServer.Sizes.Runes, gd.OtherData[1].Vl.Count);
            Assert.Equal(TestServer.Sizes.Achievements, gd.OtherData[2].Vl.Count);
            Assert.Equal(TestServer.Sizes.Cards, gd.OtherData[3].Vl.Count);
            Assert.Equal(10, gd.OtherData[4].Vl.Count);
            Assert.Equal(TestServer.Sizes.Artisans, gd.OtherData[8].Vl.Count);
            Assert.Equal(server.Tables.Meals.All.Count, gd.Recips.Count);
            // One season task in the table: slot 0 holds it, the others hold none.
            Assert.Equal([[0, 0], [-1, 0], [-1, 0]], gd.SjJds.Select(s => s.Vl.ToArray()));
            Assert.Equal(TestServer.Sizes.Followers, record.RL.Rl.Count);
            Assert.All(record.RL.Rl, role => Assert.Equal(10, role.Euips.Count));
            // The starter wears the pieces of its kit that the equipment table has, made at the kit's level; the
            // bag stays empty and nobody else wears anything.
            var kit = PlayerRecords.StarterKit.Where(k => k.Equip < server.Tables.Equips.All.Count).ToList();
            // Without this, a test table too small to hold any kit piece would leave kit empty and
            // the comparisons below would pass without checking a thing.
            Assert.NotEmpty(kit);
            var worn = record.RL.Rl[0].Euips;
            // Looks up each kit piece by its slot in the worn list, so both the piece and its
            // position are verified along with the level.
            Assert.Equal(kit.Select(k => (k.Equip, PlayerRecords.StarterKitLevel)), kit.Select(k => (worn[k.Slot].Id, worn[k.Slot].Lv)));
            // An ID of -1 marks an empty equipment slot, here for the slots the kit does not fill
            // and below for the other roles.
            Assert.All(worn.Where((_, slot) => kit.All(k => k.Slot != slot)), e => Assert.Equal(-1, e.Id));
            Assert.All(record.RL.Rl.Skip(1).SelectMany(r => r.Euips), e => Assert.Equal(-1, e.Id));
            Assert.Empty(record.EL.EL);
        }
    }

    [Fact]
    public async Task LoginReplyCarriesTheClockAndFollowsTheStaleTables()
    {
        await using TestServer server = TestServer.Start();
        using RawClient client = await RawClient.ConnectAsync(server.Server);
        // Digests are made to match except for table 3, so exactly one push is due. The login is
        // sent by hand because the order of push and reply is under test.
        await client.SendLoginAsync("kid", "mac", server.Digests(stale: 3));
        Put push = await client.ReceiveAsync();
        Put reply = await client.ReceiveAsync();
        Assert.Equal((12, 3), (push.Type, push.ID));
        Assert.Equal(server.Tables.All[3].Bytes, push.Content.ToByteArray());
        // An accepted login is answered with type 0 and the server clock as the ID, whereas a
        // refusal uses type 0 with a negative ID. The client can thus tell them apart by sign.
        Assert.Equal((0, TestServer.ClockStart), (reply.Type, reply.ID));
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 5 })]
    [InlineData(new[] { 0, 7 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    public async Task OnlyStaleTablesArePushedInTableOrder(int[] stale)
    {
        await using TestServer server = TestServer.Start();
        var (client, _, pushes) = await RawClient.LoginAsync(server, digests: server.Digests(stale));
        using (client)
        {
            // Comparing the sequences checks order as well as content: stale tables 0 and 7 must
            // arrive as 0 then 7, and an empty list means no push at all.
            Assert.Equal(stale, pushes.Select(p => p.ID));
            Assert.All(pushes, p => Assert.Equal(12, p.Type));
            // Each push is the table as the client caches it: its MD5 is what the client sends next time.
            Assert.All(pushes, p => Assert.Equal(server.Tables.All[p.ID].Digest, System.Security.Cryptography.MD5.HashData(p.Content.Span)));
        }
    }

    [Fact]
    public async Task DigestsOfAnotherTableVersionOrAShortListArePushed()
    {
        await using TestServer server = TestServer.Start();
        var digests = server.Digests().ToList();
        digests[2] = ByteString.CopyFrom(new byte[16]);
        // Table 2 gets a digest that does not match, and Take(6) keeps the digests of tables 0 to
        // 5. Tables 6 and 7 then have no digest, which must count as stale, giving pushes 2, 6 and
        // 7.
        var (client, _, pushes) = await RawClient.LoginAsync(server, digests: digests.Take(6));
        using (client)
        {
            Assert.Equal([2, 6, 7], pushes.Select(p => p.ID));
        }
    }

    [Fact]
    public async Task LaterSessionsOfAnAccountGetItsStoredRecordAlsoAfterARestart()
    {
        await using TestServer server = TestServer.Start();
        // The account is the part of the key ID before its last dot, so union-1.s1, union-1.s2 and
        // union-1.s3 are three sessions of account union-1, each with its own MAC key.
        var (first, record, _) = await RawClient.LoginAsync(server, kid: "union-1.s1", macKey: "mac-s1");
        using (first)
        {
            // The rename gives the record something to recognise later, and waiting for its reply
            // ensures the server has handled it before the connection closes.
            await first.SendAsync(new Put { Type = 7, ID = 0, Content = Bodies.Text("领主") });
            Put renamed = await first.ReceiveAsync();
            Assert.Equal((7, 0), (renamed.Type, renamed.ID));
        }

        var (second, again, _) = await RawClient.LoginAsync(server, kid: "union-1.s2", macKey: "mac-s2");
        using (second)
        {
            Assert.Equal(record.GD.PlayerID, again.GD.PlayerID);
            Assert.Equal("领主", again.GD.Nme);
        }
        // Reuses the MAC key of the first session under another account, which shows that the MAC
        // key plays no part in choosing the record.
        var (other, stranger, _) = await RawClient.LoginAsync(server, kid: "union-2.s1", macKey: "mac-s1");
        using (other)
        {
            Assert.NotEqual(record.GD.PlayerID, stranger.GD.PlayerID);
        }

        // The first server is stopped before the second starts, so the record has to come from
        // disk and not from the memory of a live session.
        await server.Server.StopAsync();
        await using TestServer restarted = server.Restart();
        var (third, afterRestart, _) = await RawClient.LoginAsync(restarted, kid: "union-1.s3", macKey: "mac-s3");
        using (third)
        {
            Assert.Equal(record.GD.PlayerID, afterRestart.GD.PlayerID);
            Assert.Equal("领主", afterRestart.GD.Nme);
        }
    }

    /// <summary>
    /// The key ID is cut at its last dot: "a.b.c" gives "a.b", while "kid-1" has no dot and is used
    /// whole. A trailing dot just leaves an empty session part, but ".s1" leaves an empty account
    /// and gives null. An empty MAC key also gives null, however good the key ID is.
    /// </summary>
    [Theory]
    [InlineData("union-1.s1", "mac", "union-1")]
    [InlineData("a.b.c", "mac", "a.b")]
    [InlineData("kid-1", "mac", "kid-1")]
    [InlineData("union-1.", "mac", "union-1")]
    [InlineData("union-1.s1", "", null)]
    [InlineData(".s1", "mac", null)]
    [InlineData("", "mac", null)]
    public void TheDefaultCheckTakesTheAccountFromTheKeyIdAndNeedsAMacKey(string kid, string macKey, string? account) =>
        Assert.Equal(account, LoginVerifiers.FromKeyId(new LoginToken { Kid = kid, MacKey = macKey, ServerId = 1 }));

    [Theory]
    [InlineData("", "mac-1")]
    [InlineData("kid-1", "")]
    [InlineData(".s1", "mac-1")]
    public async Task ABadTokenIsRefusedAndDropped(string kid, string macKey)
    {
        await using TestServer server = TestServer.Start();
        // Creates account kid-1 first, so the case with an empty MAC key is refused although a
        // record for that account exists.
        var (owner, _, _) = await RawClient.LoginAsync(server, "kid-1", "mac-1");
        owner.Dispose();

        await AssertRefusedAsync(server, kid, macKey);
    }

    /// <summary>The login gets the refusal (0 with a negative ID) and then the connection is closed.</summary>
    private static async Task AssertRefusedAsync(TestServer server, string kid, string macKey)
    {
        using RawClient client = await RawClient.ConnectAsync(server.Server);
        await client.SendLoginAsync(kid, macKey, server.Digests());
        Put reply = await client.ReceiveAsync();
        Assert.Equal(0, reply.Type);
        Assert.True(reply.ID < 0);
        // A null here means the server closed the connection after the refusal, so a client cannot
        // retry on the same one.
        Assert.Null(await client.TryReceiveAsync());
    }

    [Fact]
    public async Task TheVerifierNamesTheAccountAndARefusalOrAFaultDropsTheLogin()
    {
        // Any key id with the right MAC key is account "p7"; "boom" makes the check itself fail.
        await using TestServer server = TestServer.Start(verifier: token =>
            token.MacKey == "boom" ? throw new InvalidOperationException("secret " + token.MacKey)
            : token.MacKey == "right" ? "p7" : null);
        // The two key IDs have nothing in common, and under the default rule they would be two
        // accounts. Equal player IDs therefore show that the verifier's answer, "p7", is what
        // selects the record.
        var (first, record, _) = await RawClient.LoginAsync(server, kid: "k1", macKey: "right");
        first.Dispose();
        var (second, again, _) = await RawClient.LoginAsync(server, kid: "k2", macKey: "right");
        second.Dispose();
        Assert.Equal(record.GD.PlayerID, again.GD.PlayerID);

        await AssertRefusedAsync(server, "k1", "wrong");
        // An exception from the verifier must look to the client just like a null result. Its
        // message contains the word "secret", so the log check that follows shows that the text of
        // such an exception is not written out.
        await AssertRefusedAsync(server, "k1", "boom");
        Assert.DoesNotContain(server.LogLines, l => l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public async Task NeitherTheMacKeyNorTheSessionPartOfTheKeyIdIsStoredOrLogged()
    {
        await using TestServer server = TestServer.Start();
        var (client, _, _) = await RawClient.LoginAsync(server, kid: "union-9.f00dsession", macKey: "c0ffeemac");
        using (client)
        {
            // A rename after the login makes the server save the record again, so the scan below
            // also covers files written by an ordinary request.
            await client.SendAsync(new Put { Type = 7, ID = 0, Content = Bodies.Text("领主") });
            await client.ReceiveAsync();
        }
        foreach (string file in Directory.GetFiles(server.DataDir, "*", SearchOption.AllDirectories))
        {
            // Decoding binary files as UTF-8 replaces invalid bytes but does not throw, and the
            // ASCII strings searched for would still come through intact.
            string text = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(file));
            Assert.DoesNotContain("f00dsession", text);
            Assert.DoesNotContain("c0ffeemac", text);
        }
        // Only the session part and the MAC key are searched for; the account part of the key ID
        // is not covered by this check.
        Assert.DoesNotContain(server.LogLines, l => l.Contains("f00dsession", StringComparison.Ordinal) || l.Contains("c0ffeemac", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ARecordOfTheEarlierFormatStillLoadsAndIsRewrittenInTheCurrentOne()
    {
        // The earlier files: "DHP1", a 16-byte salt and a 32-byte MAC-key hash, then the record.
        string dir = TestServer.NewTempDir();
        // The file name must be the key the store derives from server ID 1 and account kid-1,
        // since the default login below resolves to that account and looks for its file there.
        string path = Path.Combine(dir, PlayerStore.AccountKeyOf(1, "kid-1") + ".player");
        byte[] body = new PlayerData { GD = new GameData { PlayerID = 77, Nme = "旧档" } }.ToByteArray();
        File.WriteAllBytes(path, [.. "DHP1"u8, .. new byte[48], .. body]);
        // A second old file under a name that no login here touches. It makes the start-up count 2
        // and must still be in the old format at the end.
        File.WriteAllBytes(Path.Combine(dir, new string('0', 64) + ".player"), [.. "DHP1"u8, .. new byte[48], .. body]);

        await using TestServer server = TestServer.Start(dir);
        Assert.Contains(server.LogLines, l => l.Contains("有 2 个旧格式存档", StringComparison.Ordinal));
        var (client, record, _) = await RawClient.LoginAsync(server, macKey: "a-new-session-key");
        using (client)
        {
            Assert.Equal((77, "旧档"), (record.GD.PlayerID, record.GD.Nme));
            // The old body holds just an ID and a name, so a record without problems shows that
            // loading also filled in the missing lists.
            Assert.Empty(Records.FindProblems(record));
        }
        // The login alone rewrites this file with the DHP3 header. Files are converted one at a
        // time as their accounts log in, so the count drops from 2 to 1 and not to 0.
        Assert.Equal("DHP3"u8.ToArray(), File.ReadAllBytes(path)[..4]);
        Assert.Equal(1, server.Server.Store.CountOldFormat());
    }

    [Fact]
    public async Task ALoginElsewhereSendsTheOldConnectionTheDisconnectOrder()
    {
        await using TestServer server = TestServer.Start();
        var (first, _, _) = await RawClient.LoginAsync(server);
        var (second, _, _) = await RawClient.LoginAsync(server);
        using (first)
        using (second)
        {
            // Type 8 is the disconnect order. It has to arrive before the close, while the newer
            // connection receives nothing because of the takeover.
            Assert.Equal(8, (await first.ReceiveAsync()).Type);
            Assert.Null(await first.TryReceiveAsync());
            Assert.Empty(await second.DrainWithProbeAsync());
        }
    }

    [Fact]
    public async Task AStoredRecordThatLostRowsIsRepairedAtLogin()
    {
        await using TestServer server = TestServer.Start();
        var (client, _, _) = await RawClient.LoginAsync(server);
        client.Dispose();
        string key = PlayerStore.AccountKeyOf(1, "kid-1");
        // The record is damaged through the store itself after the client has gone, so it is saved
        // in a valid file and only its contents are incomplete.
        PlayerData stored = server.Server.Store.Read(key)!;
        // Three kinds of loss follow: the last of the nine lists is removed, list 4 shrinks from
        // ten values to one, and BRl disappears entirely.
        stored.GD.OtherData.RemoveAt(8);
        stored.GD.OtherData[4].Vl.Clear();
        stored.GD.OtherData[4].Vl.Add(7);
        stored.GD.BRl = null;
        server.Server.Store.Save(key, stored);

        var (again, record, _) = await RawClient.LoginAsync(server);
        using (again)
        {
            Assert.Empty(Records.FindProblems(record));
            Assert.Equal(9, record.GD.OtherData.Count);
            // Repair extends the short list with zeros up to ten entries and keeps the surviving 7
            // in first place, so it must not replace the list by a fresh one.
            Assert.Equal([7, 0, 0, 0, 0, 0, 0, 0, 0, 0], record.GD.OtherData[4].Vl);
        }
    }
}
