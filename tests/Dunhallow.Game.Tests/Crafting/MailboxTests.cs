/*
 * Drives the mailbox screen through reading a mail, claiming its attachments and closing. Mailbox
 * opens the real template in a ScreenWorld and fills it; Claim opens one mail, presses its button
 * and feeds in the server's answer. The tests then compare the mail list, the panel and the
 * player's record.
 */
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Crafting;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// screens work through a shared manager.
/// </summary>
[Collection(Core.ManageCollection.Name)]
public sealed class MailboxTests : IDisposable
{
    private readonly ScreenWorld w = new();

    public void Dispose() => w.Dispose();

    private static EmailData Mail(string title, params EmailItem[] items) => new() { Nme = title, Cont = "正文", Items = { items } };

    private EmailUI Mailbox(params EmailData[] mails)
    {
        var ui = w.Open<EmailUI>("EmailUI.castwork", EmailUI.RowTemplate);
        ui.Begin(new AllEmailData { Emails = { mails } });
        return ui;
    }

    private static float Height(EmailUI ui) => ui.EmailListTra!.GetComponent<RectTransform>()!.SizeDelta.Y;

    private void Claim(EmailUI ui, byte n, int reply)
    {
        ui.OpenSoloEmail(n);
        ui.SeUI!.BTN!.Press();
        // A press that sends a request sets netjg to 4, so this proves the claim went out before
        // the reply is faked.
        Assert.Equal(4, w.M.netjg);
        w.Reply(6, 1, ByteString.CopyFrom((byte)reply));
    }

    /// <summary>
    /// Columns are reply byte, tip, mails left and whether the panel stays open. Byte 0 alone
    /// removes the mail; an unknown byte such as 7 changes nothing.
    /// </summary>
    public static TheoryData<int, string?, int, bool> Replies => new()
    {
        { 0, "邮件领取成功", 4, false },
        { 1, "邮件缺失", 5, false },
        { 2, "领取失败", 5, false },
        { 7, null, 5, true },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void EachReplyByteOfAClaimHasItsOutcome(int reply, string? tip, int mailsLeft, bool panelOpen)
    {
        var mails = Enumerable.Range(0, 5).Select(i => Mail("邮件" + i, new EmailItem { Type = 1, Id = 5, Lv = 3 })).ToArray();
        var ui = Mailbox(mails);
        Assert.Equal(5 * 120 + 40, Height(ui));
        // Cleared so that a null afterwards means this claim gave no tip.
        w.M.LastTip = null;

        Claim(ui, 2, reply);

        Assert.Equal(tip, w.M.LastTip);
        Assert.Equal(mailsLeft, ui.EDL.Emails.Count);
        Assert.Equal(mailsLeft * 120 + 40, Height(ui));
        // Removed rows can linger among the children while being destroyed, so they are left out
        // of the count.
        Assert.Equal(mailsLeft, ui.EmailListTra!.Children.Count(c => !c.IsDestroying));
        Assert.Equal(reply == 0 ? 3 : 0, w.GD.OtherData[0].Vl[5]);
        Assert.Equal(panelOpen, ui.SeUI!.SceneObject.ActiveSelf);
        if (reply == 0)
            Assert.DoesNotContain(ui.EDL.Emails, m => m.Nme == "邮件2");
    }

    [Fact]
    public void TenAttachmentsShowAndGrantEightByKindAndRow()
    {
        // Type 0 is a piece of equipment: Data holds the base quality, the affix levels and last
        // the piece's type. Type 1 adds Lv to entry Id of the counter row named by the first of
        // Ids, or row 0 if Ids is empty. Type 9 takes one of the eight places.
        var items = new List<EmailItem>
        {
            new() { Type = 0, Id = 0, Lv = 7, Ids = { 3, 4 }, Data = { 60, 10, 20, 2 } },
            new() { Type = 1, Id = 0, Lv = 500 },
            new() { Type = 1, Id = 2, Lv = 3, Ids = { 1 } },
            new() { Type = 1, Id = 60, Lv = 4 },
            new() { Type = 1, Id = 9, Lv = 6, Ids = { 3 } },
            new() { Type = 9, Id = 1, Lv = 1 },
            new() { Type = 1, Id = 1, Lv = 1 },
            new() { Type = 1, Id = 1, Lv = 1 },
            new() { Type = 1, Id = 1, Lv = 50 },
            new() { Type = 1, Id = 1, Lv = 50 },
        };
        var ui = Mailbox(Mail("十件", [.. items]));
        ui.OpenSoloEmail(0);
        var slots = ui.SeUI!.SpoilsItemListTra!;
        Assert.All(Enumerable.Range(0, 8), i => Assert.True(slots.GetChild(i).ActiveSelf));
        Assert.Equal(8, ui.SeUI.Grants.Count);
        Assert.Equal(w.M.Talent_Color(2), slots.GetChild(0).GetChild(0).GetComponent<Image>()!.Color);
        int gold = w.GD.OtherData[0].Vl[0];

        Claim(ui, 0, 0);

        var gd = w.GD;
        var piece = Assert.Single(w.M.playerData.EL.EL);
        Assert.Equal((0, 7, 60, 2), (piece.Id, piece.Lv, piece.Bl, piece.Type));
        Assert.Equal([10, 20], piece.Flvs);
        Assert.Equal(gold + 500, gd.OtherData[0].Vl[0]);
        Assert.Equal(3, gd.OtherData[1].Vl[2]);
        // A row too short is padded with zeros first.
        Assert.Equal(4, gd.OtherData[0].Vl[60]);
        Assert.Equal(6, gd.OtherData[3].Vl[9]);
        // Slots 6 and 7 are granted, the ninth and tenth attachments are not.
        Assert.Equal(2, gd.OtherData[0].Vl[1]);
        Assert.Empty(ui.EDL.Emails);
    }

    [Fact]
    public void ClosingTheMailboxFreesTheLockOnlyWhenNoScreenLiesUnderIt()
    {
        w.M.player_state = 1;
        var under = w.W.Scene.CreateObject("SetUI");
        // Any object under the load canvas counts as a screen beneath the mailbox, so closing must
        // leave the lock at 1.
        under.SetParent(w.M.LoadCanvasTra!);
        var ui = Mailbox();
        ui.Back();
        w.W.Step();
        Assert.Equal(1, w.M.player_state);

        ui = Mailbox();
        w.W.Scene.Destroy(under);
        // Lets the destruction take effect before Back looks for screens underneath.
        w.W.Step();
        ui.Back();
        Assert.Equal(0, w.M.player_state);
    }
}
