/*
 * Feeds single server envelopes to Manage.HandleServerMessage through ManageRig.Receive and checks
 * what their Type and ID do to the manager: the reply code netjg, the stored envelopes, the player
 * record, the clock and the item counts. The handler runs on the calling thread, so tests assert
 * right after Receive without a network. Only work that the handler leaves to later frames, such
 * as loading the mailbox, needs rig.Step. Tests that look into the record call WithRecord first,
 * since a new manager has none.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Core;

[Collection(ManageCollection.Name)]
public sealed class DispatchTests : IDisposable
{
    private readonly ManageRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Theory rows name their body by a short key, which keeps the table to plain values. An
    /// unknown key throws, so a mistyped row fails instead of sending some other body.
    /// </summary>
    private static ByteString Content(string kind) => kind switch
    {
        "" => ByteString.Empty,
        "b0" => ManageRig.Byte(0),
        "b3" => ManageRig.Byte(3),
        "b200" => ManageRig.Byte(200),
        "zt0" => new OnlinChane { Zt = 0 }.ToByteString(),
        "zt3" => new OnlinChane { Zt = 3, Ocs = { new OnlinChangeSolo { R = 3, A = 1, T = 2 } } }.ToByteString(),
        "zt7" => new OnlinChane { Zt = 7 }.ToByteString(),
        "oc" => new OnlinChane { Ocs = { new OnlinChangeSolo { R = 4, A = 1, V = 9 } } }.ToByteString(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    // type, id, content, the reply code afterwards (4 = the wait goes on), whether the envelope is stored
    public static TheoryData<int, int, string, int, bool> ReplyCodes => new()
    {
        { 1, 0, "", 0, true },
        { 1, 4, "", 4, true },
        { 2, 7, "", 7, true },
        { 3, 0, "", 4, false },
        { 4, 0, "oc", 4, false },
        { 5, 0, "zt0", 0, false },
        { 5, 0, "zt3", 0, false },
        { 5, 0, "zt7", 1, false },
        { 6, 1, "b0", 0, false },
        { 6, 1, "b200", 200, false },
        { 6, 2, "", 0, true },
        { 6, 745, "b3", 3, false },
        { 6, 9, "", 4, false },
        { 7, 0, "", 0, false },
        { 7, 1, "", 0, false },
        { 7, 2, "", 1, false },
        { 7, -3, "", 1, false },
        { 8, 0, "", 4, false },
        { 9, 3, "", 4, false },
        { 9, 4, "", 0, true },
        { 9, 5, "", 0, true },
        { 10, 0, "b3", 4, false },
        { 11, 0, "", 0, true },
        { 11, 2, "", 0, true },
        { 11, 3, "", 4, false },
        { 12, 8, "", 4, false },
        { 13, 2, "", 4, false },
        { 14, 0, "", 4, false },
        { -1, 0, "", 4, false },
    };

    /// <summary>
    /// The code comes from different places by type: type 2 takes the ID (7 gives 7), type 6 with
    /// ID 1 takes the body's byte (200 gives 200), and type 5 maps the status, 0 and 3 to 0 but 7
    /// to 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReplyCodes))]
    public void EachTypeAndIdSetsTheReplyCodeAsTheTableSays(int type, int id, string content, int netjg, bool stored)
    {
        rig.WithRecord();
        // Starting at 4 lets a row that expects 4 show that the message left the wait alone. In
        // the row with type 1 and ID 4 the reply itself is 4, so there only the stored envelope
        // tells.
        rig.M.netjg = 4;
        rig.Receive(type, id, Content(content));
        Assert.Equal(netjg, rig.M.netjg);
        // A null ServerPut fails the pattern and counts as not stored.
        Assert.Equal(stored, rig.M.ServerPut is { } p && p.Type == type && p.ID == id);
    }

    [Fact]
    public void SettlementStoresItsOwnEnvelopeAndStatus()
    {
        rig.M.netjg = 4;
        // The ID becomes jszt and the envelope goes to ServerJSPut; netjg stays at 4, so
        // settlement does not end a wait.
        rig.Receive(3, 2, new OnlinChane().ToByteString());
        Assert.Equal(2, rig.M.jszt);
        Assert.Equal(3, rig.M.ServerJSPut!.Type);
        Assert.Equal(4, rig.M.netjg);
    }

    [Fact]
    public void LoginReplyTakesTheRecordTheClockAndMarksOnline()
    {
        var label = NameLabel();
        // The ID of a login reply carries the clock, and both gameTime and oldTime start from it.
        rig.Receive(0, 95, ManageRig.Record("阿尔", 7).ToByteString());
        Assert.True(rig.M.online);
        Assert.Equal("阿尔", rig.M.playerData.GD.Nme);
        Assert.Equal((95, 95, 3), (rig.M.gameTime, rig.M.oldTime, rig.M.GameTime));
        Assert.Equal("阿尔#7", label.Value);

        rig.M.online = false;
        // A negative PlayerID marks a guest: the label drops the record's name for a fixed word
        // and shows -1 for ID -2.
        rig.Receive(0, 31, ManageRig.Record("游客", -2).ToByteString());
        Assert.Equal("游客账号#-1", label.Value);
        Assert.Equal(31, rig.M.gameTime);
    }

    [Fact]
    public void LoginReplyWithoutRecordChangesNothing()
    {
        rig.Receive(0, 5);
        Assert.False(rig.M.online);
        Assert.Null(rig.M.playerData);
    }

    [Fact]
    public void ClockTickIsOneByteAndIgnoredBeforeTheGameHasBegun()
    {
        rig.WithRecord();
        rig.M.gameTime = 10;
        rig.M.RevCD = 2;
        rig.Receive(10, 0, ManageRig.Byte(0x2A));
        Assert.Equal((10, 0), (rig.M.gameTime, rig.M.oldTime));

        rig.M.begin = true;
        // 0x2A is 42. The second byte would make 1834 if the clock were read as two little-endian
        // bytes, so 42 proves that only the first counts. RevCD falls once, from 2 to 1, which
        // shows that the ignored tick did not touch it.
        rig.Receive(10, 0, ByteString.CopyFrom(0x2A, 0x07));
        Assert.Equal((42, 10, 1), (rig.M.gameTime, rig.M.oldTime, rig.M.GameTime));
        Assert.Equal(1, rig.M.RevCD);
    }

    [Fact]
    public void SeasonPushSetsTheFirstMatchingSlotOnly()
    {
        var gd = rig.WithRecord().GD;
        gd.SjJds.Add(new Int32Array { Vl = { 5, 0 } });
        gd.SjJds.Add(new Int32Array { Vl = { 6, 0 } });
        gd.SjJds.Add(new Int32Array { Vl = { 6, 0 } });
        // A is matched with a slot's first value and V is written to its second. Two slots hold 6
        // and only the earlier takes 40; 9 matches none, and the entry with R = 0 must not reach
        // the item counts.
        var oc = new OnlinChane
        {
            Ocs =
            {
                new OnlinChangeSolo { R = 4, A = 6, V = 40 },
                new OnlinChangeSolo { R = 4, A = 9, V = 1 },
                new OnlinChangeSolo { R = 0, A = 0, T = 5, V = 99 },
            },
        };
        rig.Receive(4, 0, oc.ToByteString());
        Assert.Equal([0, 40, 0], gd.SjJds.Select(s => s.Vl[1]));
        Assert.Equal(0, gd.OtherData[0].Vl[5]);
    }

    [Fact]
    public void TaskReplyPassesKindThreeEntriesOnlyWhenItsStatusIsZero()
    {
        var oc = new OnlinChane { Ocs = { new OnlinChangeSolo { R = 3, A = 12, T = 2, V = 8 }, new OnlinChangeSolo { R = 1 } } };
        using var log = TestLogs.Attach();
        rig.Receive(5, 0, oc.ToByteString());
        oc.Zt = 3;
        // A new A value makes the second message's log line distinguishable from the first's.
        oc.Ocs[0].A = 13;
        rig.Receive(5, 0, oc.ToByteString());
        Assert.Contains("12,2,8", log.Infos);
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("13,", StringComparison.Ordinal));
    }

    [Fact]
    public void GrantsAddToTheItemCountsWithATip()
    {
        var counts = rig.WithRecord().GD.OtherData[0].Vl;
        rig.Receive(13, 0, ManageRig.Ints(7, 3));
        Assert.Equal(3, counts[7]);
        Assert.Equal("获得【物品7】", rig.M.LastTip);

        using var log = TestLogs.Attach();
        // With ID 1 the body is a list of counts starting at item 23, so position 1 is item 24.
        // The 0 and the -1 grant nothing and show no tip.
        rig.Receive(13, 1, ManageRig.Ints(0, 5, -1));
        Assert.Equal(5, counts[24]);
        Assert.Equal(0, counts[23] + counts[25]);
        Assert.Single(log.Infos, l => l.StartsWith("提示：", StringComparison.Ordinal));
        Assert.Equal("获得【物品24】x5", rig.M.LastTip);
    }

    /// <summary>
    /// The item table ends at 39. In the last row position 17 means item 23 + 17 = 40, and the
    /// valid 2 for item 23 must be held back as well, so the whole body is checked before anything
    /// is added.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 40, 1 })]
    [InlineData(0, new[] { -1, 1 })]
    [InlineData(0, new[] { 7 })]
    [InlineData(1, new[] { 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 })]
    public void GrantNamingAnUnknownItemChangesNothing(int id, int[] body)
    {
        var counts = rig.WithRecord().GD.OtherData[0].Vl;
        rig.Receive(13, id, ManageRig.Ints(body));
        Assert.All(counts, c => Assert.Equal(0, c));
        Assert.Null(rig.M.LastTip);
    }

    [Fact]
    public void TablePushReplacesTheTableAndItsCacheFile()
    {
        var meals = new AllMealDatas { All = { new MealData { Nme = "烤肉" } } };
        rig.Receive(12, 4, meals.ToByteString());
        Assert.Equal("烤肉", Assert.Single(rig.M.MealList).Nme);
        // The cache file holds the pushed body byte for byte.
        Assert.Equal(meals.ToByteArray(), File.ReadAllBytes(rig.Dir + "/Meals"));
    }

    [Fact]
    public void MailboxReleasesTheWaitAtOnceAndAFailedLoadFreesTheLock()
    {
        rig.M.netjg = 4;
        rig.M.player_state = 1;
        using var log = TestLogs.Attach();
        rig.Receive(6, 0, new AllEmailData().ToByteString());
        Assert.Equal(0, rig.M.netjg);
        // The reply ends the wait, but player_state stays locked until the load finishes; here it
        // fails two frames later, and that must unlock it too.
        Assert.Equal(1, rig.M.player_state);
        rig.Step(2);
        Assert.Contains("场景未找到", log.Infos);
        Assert.Equal(0, rig.M.player_state);
    }

    [Fact]
    public void ABodyThatIsNotAnEnvelopeThrowsToTheDrain()
    {
        // The handler lets the parse error out; the queue's drain in the main loop is what catches
        // and logs it.
        Assert.ThrowsAny<InvalidProtocolBufferException>(() => rig.M.HandleServerMessage([0xFF, 0xFF, 0xFF]));
    }

    /// <summary>
    /// Builds the path FieldCanvas/HeadUI/PlayerName, which the login reply follows from
    /// FieldCanvasTra to write the label. It must exist before the reply arrives.
    /// </summary>
    private Text NameLabel()
    {
        var canvas = rig.Scene.CreateObject("FieldCanvas");
        var head = rig.Scene.CreateObject("HeadUI", canvas);
        var label = rig.Scene.CreateObject("PlayerName", head).AddComponent<Text>();
        rig.M.FieldCanvasTra = canvas;
        return label;
    }
}
