using Dunhallow.Engine;
using Dunhallow.Game.Platform;
using Dunhallow.Proto;
using TestGoogleProtoBuff;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Game;

// The game's side of the rewarded videos: the reward action of the video being shown and the video
// count kept by the server, which from 10 on grants ad-gated rewards without a video.
public partial class Manage
{

    /// <summary>The advertising SDK; a local one (an overlay under the load canvas) when the host gives none.</summary>
    public IAdSdk? AdSdk;

    /// <summary>The game's registration with the advertising service; read from the data folder when the host gives none.</summary>
    public AdSettings? AdSettings;

    /// <summary>The reward action of the video being shown; replaced by every request, never cleared.</summary>
    public Action? RevUA;

    /// <summary>The device's unique id, the user id of the video requests.</summary>
    internal string AdUserId() => DeviceUniqueId();

    /// <summary>Shows a video; <paramref name="ua"/> runs only when the video is verified as watched.</summary>
    public void NewRev(Action ua)
    {
        RevUA = ua;
        if (RevConfig is null)
            NewTips(RevManage.NoVideoTip);
        else
            RevConfig.ShowRewardAd();
    }

    /// <summary>Asks the server for the video count (6/6), then runs <paramref name="ua"/> at once or after a video.</summary>
    public void GetRevNumberAndNewRev(Action ua)
    {
        ServerActionStar(Messages.VideoCount.Put(), () =>
        {
            if (!Bodies.TryReadByte(ServerPut?.Content ?? Bodies.Empty, out var count))
            {
                NewTips(ReplyFailTip);
                return;
            }
            playerData.GD.Rev = count;
            if (playerData.GD.Rev >= Limits.FreeVideos)
                ua();
            else
                NewRev(ua);
        });
    }
}
