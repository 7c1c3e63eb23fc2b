using Dunhallow.Engine;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>The shop screen. It asks the server for the page; building the page comes with the screen.</summary>
public class ShopUI : Component
{
    public int id;

    public void BeginSet(int id)
    {
        this.id = id;
        Log.Info("打开商店");
        var put = new Put { Type = 11, ID = 0, Content = new Int32Array { Vl = { id } }.ToByteString() };
        Manage.Instance.ServerActionStar(put, () => Log.Info("商店页面未接入"));
    }
}
