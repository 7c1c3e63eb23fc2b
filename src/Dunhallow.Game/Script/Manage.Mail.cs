using Dunhallow.Proto;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

// The mailbox door: the mail list request, whose reply opens the mailbox (see the dispatcher).
public partial class Manage
{
    /// <summary>Asks for the mail list with the wait panel shown; the reply opens the mailbox above the current screen.</summary>
    public void OpenEmail()
    {
        XianShi(PlanCG);
        netjg = 4;
        GetNet(Messages.MailOpen.Put());
    }
}
