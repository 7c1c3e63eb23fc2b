using Dunhallow.Engine;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>The mailbox screen. The rows and the mail view come with the screen; it keeps the list.</summary>
public class EmailUI : Component
{
    public AllEmailData? edl;

    /// <summary>Shows the mails of <paramref name="edl"/>.</summary>
    public void Begin(AllEmailData edl)
    {
        this.edl = edl;
        Log.Info("邮件界面未接入，邮件数" + edl.Emails.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
