namespace Dunhallow.Game.Platform;

/// <summary>
/// An advertising SDK whose answers a test chooses: initialisation and load failures, whether loads
/// complete at once or wait for <see cref="CompleteLoads"/>, and the videos it hands out, which the test
/// then plays through (<see cref="ScriptedRewardVideo.Finish"/>, <see cref="ScriptedRewardVideo.Close"/>).
/// </summary>
public sealed class ScriptedAdSdk : IAdSdk, IAdNative
{
    private readonly List<(Action<IRewardVideoAd> Loaded, Action<int, string> Failed)> _pending = [];

    /// <summary>When set, initialisation fails with this code and message.</summary>
    public (int Code, string Message)? InitFailure { get; set; }

    /// <summary>When set, loads fail with this code and message.</summary>
    public (int Code, string Message)? LoadFailure { get; set; }

    /// <summary>Loads complete inside the load call; otherwise they wait for <see cref="CompleteLoads"/>.</summary>
    public bool LoadAtOnce { get; set; } = true;

    /// <summary>Whether the videos handed out are ready to show.</summary>
    public bool VideosReady { get; set; } = true;

    /// <summary>Whether the videos accept the show call.</summary>
    public bool ShowAccepted { get; set; } = true;

    public string Version => "scripted-1";

    public AdConfig? Config { get; private set; }

    public List<RewardVideoRequest> Requests { get; } = [];

    public List<ScriptedRewardVideo> Videos { get; } = [];

    public int PermissionRequests { get; private set; }

    /// <summary>The last video handed out.</summary>
    public ScriptedRewardVideo? Last => Videos.Count == 0 ? null : Videos[^1];

    public void Init(AdConfig config, Action<string> success, Action<int, string> failure)
    {
        Config = config;
        if (InitFailure is { } f)
            failure(f.Code, f.Message);
        else
            success("ok");
    }

    public IAdNative CreateAdNative() => this;

    public void RequestPermissionIfNecessary() => PermissionRequests++;

    public void LoadRewardVideoAd(RewardVideoRequest request, Action<IRewardVideoAd> loaded, Action<int, string> failed)
    {
        Requests.Add(request);
        _pending.Add((loaded, failed));
        if (LoadAtOnce)
            CompleteLoads();
    }

    /// <summary>Answers every load still waiting, with a new video or the load failure.</summary>
    public void CompleteLoads()
    {
        var pending = _pending.ToList();
        _pending.Clear();
        foreach (var (loaded, failed) in pending)
        {
            if (LoadFailure is { } f)
            {
                failed(f.Code, f.Message);
                continue;
            }
            var video = new ScriptedRewardVideo(this) { IsReady = VideosReady };
            Videos.Add(video);
            loaded(video);
        }
    }

    /// <summary>A video of <see cref="ScriptedAdSdk"/>; the test raises its events.</summary>
    public sealed class ScriptedRewardVideo(ScriptedAdSdk sdk) : IRewardVideoAd
    {
        public bool IsReady { get; set; }

        public int Shows { get; private set; }

        public bool Destroyed { get; private set; }

        public event Action? Shown;

        public event Action<bool>? RewardVerified;

        public event Action? Closed;

        public bool Show()
        {
            Shows++;
            if (!sdk.ShowAccepted || Destroyed)
                return false;
            Shown?.Invoke();
            return true;
        }

        /// <summary>The video ends, watched far enough or not.</summary>
        public void Finish(bool verified) => RewardVerified?.Invoke(verified);

        /// <summary>The player closes the video.</summary>
        public void Close() => Closed?.Invoke();

        public void Destroy() => Destroyed = true;
    }
}
