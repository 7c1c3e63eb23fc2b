using Dunhallow.Engine;

namespace Dunhallow.Game.Platform;

/// <summary>
/// The advertising SDK of an offline or self-hosted install: a "video" is a full-screen overlay from the
/// template <see cref="VideoKey"/> with a countdown and a close button. Watched to the end it verifies the
/// reward; closed before that it does not. Initialisation always succeeds; permissions need nothing.
/// </summary>
public sealed class LocalAdSdk(Scene scene, Func<SceneObject?> parent) : IAdSdk, IAdNative
{
    private readonly Scene _scene = scene;
    private readonly Func<SceneObject?> _parent = parent;

    public const string VideoKey = "Assets/GameData/LoadCastwork/RevVideoUI.castwork";

    /// <summary>Seconds of game time a video runs before its reward is verified.</summary>
    public float VideoSeconds { get; init; } = 15f;

    public string Version => "local-1";

    public void Init(AdConfig config, Action<string> success, Action<int, string> failure) => success("本地广告");

    public IAdNative CreateAdNative() => this;

    public void RequestPermissionIfNecessary()
    {
    }

    public void LoadRewardVideoAd(RewardVideoRequest request, Action<IRewardVideoAd> loaded, Action<int, string> failed)
    {
        _scene.Assets.Load<LayoutTemplate>(VideoKey).OnCompleted(op =>
        {
            if (op.Succeeded && op.Result is { } template)
            {
                loaded(new LocalRewardVideo(this, template, op));
                return;
            }
            op.Release();
            failed(-1, op.Error ?? "no video");
        });
    }

    private sealed class LocalRewardVideo(LocalAdSdk sdk, LayoutTemplate template, AssetLoad load) : IRewardVideoAd
    {
        private SceneObject? _overlay;
        private bool _destroyed;

        public bool IsReady => !_destroyed;

        public event Action? Shown;

        public event Action<bool>? RewardVerified;

        public event Action? Closed;

        public bool Show()
        {
            if (_destroyed || _overlay is not null)
                return false;
            _overlay = sdk._scene.Instantiate(template, sdk._parent());
            var ui = _overlay.GetComponent<RevVideoUI>();
            if (ui is null)
            {
                sdk._scene.Destroy(_overlay);
                _overlay = null;
                return false;
            }
            ui.Begin(sdk.VideoSeconds, () => RewardVerified?.Invoke(true), () => Closed?.Invoke());
            Shown?.Invoke();
            return true;
        }

        public void Destroy()
        {
            if (_destroyed)
                return;
            _destroyed = true;
            sdk._scene.Destroy(_overlay);
            _overlay = null;
            load.Release();
        }
    }
}
