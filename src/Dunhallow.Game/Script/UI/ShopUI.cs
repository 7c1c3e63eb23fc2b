using Dunhallow.Engine;
using Google.Protobuf;
using TestGoogleProtoBuff;
using Dunhallow.Proto;

namespace Dunhallow.Game;

/// <summary>The shop screen. It asks the server for the page; building the page comes with the screen.</summary>
public class ShopUI : Component
{
    public int id;

    public void BeginSet(int id)
    {
        this.id = id;
        Log.Info("打开商店");
        var put = Messages.ShopPage.Put(new Int32Array { Vl = { id } });
        Manage.Instance.ServerActionStar(put, () => Log.Info("商店页面未接入"));
    }
}
