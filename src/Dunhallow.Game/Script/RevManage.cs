using Dunhallow.Engine;
using Dunhallow.Game.Platform;
using Google.Protobuf;
using TestGoogleProtoBuff;
using Dunhallow.Proto;

namespace Dunhallow.Game;

/// <summary>
/// The rewarded-video manager over the advertising SDK: initialises it, keeps one video loaded, shows it on
/// request and runs the manager's reward action (<see cref="Manage.RevUA"/>) when the SDK verifies a watched
/// video. While a video covers the game a keep-alive thread of its own sends the player's position every
/// 10 seconds. Threads: everything here runs on the main thread (the SDK delivers its events there)
/// except <see cref="GGStar"/>, which reads only the atomic flags <see cref="gg"/> and
/// <see cref="Manage.online"/> and sends through <see cref="Manage.GetNet"/>, which serialises sends.
/// </summary>
public class RevManage
{
    public const string RewardName = "金币";
    public const int RewardAmount = 100;
    public const string RewardExtra = "level-5";
    public const string NoVideoTip = "等等吧，现在还没有广告";
    public const string LoadingTip = "等等吧，广告正在加载中";

    /// <summary>Time between two keep-alive sends.</summary>
    public static readonly TimeSpan KeepAliveInterval = TimeSpan.FromMilliseconds(10_000);

    private readonly Manage _m;
    private readonly IAdSdk _sdk;
    private readonly AdSettings _settings;
    private bool _loading;

    /// <summary>The SDK's ad loader.</summary>
    public IAdNative? adNative;

    /// <summary>The loaded video, or none.</summary>
    public IRewardVideoAd? rewardAd;

    /// <summary>Position and map the keep-alive thread sends, captured when a video is shown.</summary>
    public float x;
    public float y;
    public int mapid;

    /// <summary>A video is on screen; the keep-alive thread runs while it is set.</summary>
    public volatile bool gg;

    /// <summary>For the manager of the running game, with its SDK and settings.</summary>
    public RevManage()
        : this(Manage.Instance)
    {
    }

    public RevManage(Manage m)
        : this(m, m.AdSdk ??= new LocalAdSdk(m.Scene, () => m.LoadCanvasTra), m.AdSettings ??= AdSettings.Load(m.datapath))
    {
    }

    public RevManage(Manage m, IAdSdk sdk, AdSettings settings)
    {
        _m = m;
        _sdk = sdk;
        _settings = settings;
        Sleep = span => _stopped.Wait(span);
    }

    /// <summary>Ends the keep-alive thread and waits for it (the manager's end).</summary>
    public void Stop()
    {
        gg = false;
        _stopped.Set();
        var thread = GGThread;
        if (thread is not null && thread != Thread.CurrentThread && !thread.Join(Manage.ThreadStopWait))
            Log.Error("保活线程未能按时结束");
    }

    private readonly ManualResetEventSlim _stopped = new();

    /// <summary>How the keep-alive thread waits between sends (cut short by <see cref="Stop"/>); tests step it.</summary>
    public Action<TimeSpan> Sleep { get; set; }

    /// <summary>The keep-alive thread started last; null before the first video.</summary>
    public Thread? GGThread { get; private set; }

    /// <summary>Initialises the SDK and, once it is up, requests the first video.</summary>
    public void Begin()
    {
        adNative = _sdk.CreateAdNative();
        _sdk.Init(_settings.ToConfig(), message =>
        {
            Log.Info("Sorvantix 初始化成功: " + message);
            NewRev();
            Log.Info("Sorvantix SDK Version: " + _sdk.Version);
            adNative = _sdk.CreateAdNative();
        }, (code, message) => Log.Error("Sorvantix 初始化失败: " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + message));
    }

    /// <summary>Asks the SDK for the device permissions it needs.</summary>
    public void RequestPermissions() => _sdk.RequestPermissionIfNecessary();

    /// <summary>Requests one rewarded video; a request already loading is not doubled.</summary>
    public void NewRev()
    {
        if (_loading)
            return;
        adNative ??= _sdk.CreateAdNative();
        var request = new RewardVideoRequest
        {
            SpaceId = _settings.RewardSpaceId,
            UserId = _m.AdUserId(),
            RewardName = RewardName,
            RewardAmount = RewardAmount,
            Extra = RewardExtra,
        };
        _loading = true;
        adNative.LoadRewardVideoAd(request, Loaded, (code, message) =>
        {
            _loading = false;
            gg = false;
            Log.Error("激励视频加载失败 " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + message);
        });
    }

    private void Loaded(IRewardVideoAd video)
    {
        _loading = false;
        rewardAd = video;
        video.Shown += () => Log.Info("激励视频展示");
        video.RewardVerified += RewardVerified;
        video.Closed += () => Closed(video);
    }

    /// <summary>Shows the loaded video, or tells the player that none is ready.</summary>
    public void ShowRewardAd()
    {
        var video = rewardAd;
        if (video is null)
        {
            _m.NewTips(NoVideoTip);
            NewRev();
            return;
        }
        if (!video.IsReady)
        {
            _m.NewTips(LoadingTip);
            return;
        }
        var gd = _m.playerData.GD;
        mapid = gd.MapID;
        if (_m.is_fb < 0)
        {
            var at = _m.PlayerTra?.Position ?? default;
            x = at.X;
            y = at.Y;
        }
        else
        {
            x = gd.PlayerX;
            y = gd.PlayerY;
        }
        if (!gg)
        {
            gg = true;
            _stopped.Reset();
            GGThread = new Thread(GGStar) { IsBackground = true, Name = "GGStar" };
            GGThread.Start();
        }
        Log.Info(video.Show() ? "激励广告展示已调用" : "激励广告展示失败");
    }

    /// <summary>The keep-alive thread: the captured position at once, then every 10 seconds while a video is on screen and the link is up.</summary>
    public void GGStar()
    {
        var put = Messages.Position.Put(new PlayerPos { MapID = mapid, PlayerX = x, PlayerY = y });
        while (gg && _m.online)
        {
            _m.GetNet(put.Clone());
            Sleep(KeepAliveInterval);
        }
    }

    private void RewardVerified(bool verified)
    {
        if (verified)
        {
            Log.Info("展示成功");
            _m.RevUA?.Invoke();
        }
        gg = false;
        NewRev();
    }

    private void Closed(IRewardVideoAd video)
    {
        gg = false;
        video.Destroy();
        if (ReferenceEquals(rewardAd, video))
            rewardAd = null;
        NewRev();
    }
}
