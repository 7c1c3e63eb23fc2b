namespace Dunhallow.Game.Platform;

/// <summary>
/// The advertising SDK: initialisation, ad loaders for rewarded videos, and the device permissions it
/// asks for. Every member is called on the main thread and every result and event is delivered there.
/// </summary>
public interface IAdSdk
{
    /// <summary>Initialises the SDK; exactly one of the callbacks runs, with a message or a code and message.</summary>
    void Init(AdConfig config, Action<string> success, Action<int, string> failure);

    /// <summary>The SDK's version text.</summary>
    string Version { get; }

    /// <summary>A new ad loader.</summary>
    IAdNative CreateAdNative();

    /// <summary>Asks the player for the device permissions the SDK needs, when it has not got them.</summary>
    void RequestPermissionIfNecessary();
}

/// <summary>Loads rewarded videos.</summary>
public interface IAdNative
{
    /// <summary>Loads one video; <paramref name="loaded"/> gets it, or <paramref name="failed"/> a code and message.</summary>
    void LoadRewardVideoAd(RewardVideoRequest request, Action<IRewardVideoAd> loaded, Action<int, string> failed);
}

/// <summary>One loaded rewarded video.</summary>
public interface IRewardVideoAd
{
    /// <summary>The video can be shown (its material has finished loading).</summary>
    bool IsReady { get; }

    /// <summary>The video appeared on screen.</summary>
    event Action? Shown;

    /// <summary>The video ended; true when it was watched far enough for the reward.</summary>
    event Action<bool>? RewardVerified;

    /// <summary>The player closed the video.</summary>
    event Action? Closed;

    /// <summary>Puts the video on screen; false when the SDK refused the call.</summary>
    bool Show();

    /// <summary>Frees the video; it cannot be shown again.</summary>
    void Destroy();
}

/// <summary>What the SDK is initialised with. The media key is a secret: never logged or shown.</summary>
public sealed class AdConfig
{
    public string MediaId { get; init; } = "";
    public string MediaName { get; init; } = "";
    public string MediaKey { get; init; } = "";
    public bool DebugLog { get; init; }
    public bool ShakeEnabled { get; init; }

    public override string ToString() => $"AdConfig(DebugLog={DebugLog}, ShakeEnabled={ShakeEnabled})";
}

/// <summary>A rewarded-video request: the ad space, the user it is for, and the reward it names.</summary>
public sealed class RewardVideoRequest
{
    public string SpaceId { get; init; } = "";
    public string UserId { get; init; } = "";
    public string RewardName { get; init; } = "";
    public int RewardAmount { get; init; }
    public string Extra { get; init; } = "";

    public override string ToString() => $"RewardVideoRequest({RewardName} x{RewardAmount}, {Extra})";
}
