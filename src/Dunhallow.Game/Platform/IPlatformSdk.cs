namespace Dunhallow.Game.Platform;

/// <summary>
/// The game-platform account SDK: initialisation, the current account, login with scopes,
/// logout, and the anti-addiction compliance module that reports its outcome through a callback.
/// Every member is called on the main thread; the compliance callback is delivered there too.
/// </summary>
public interface IPlatformSdk
{
    /// <summary>Initialises the SDK; throws <see cref="PlatformException"/> when it cannot.</summary>
    void Init(PlatformOptions options, ComplianceOptions compliance);

    /// <summary>Sets the receiver of the compliance outcome: a status code and a message.</summary>
    void RegisterComplianceCallback(Action<int, string> callback);

    /// <summary>The account already logged in on this device, or null.</summary>
    Task<PlatformAccount?> GetCurrentAccount();

    /// <summary>Logs in with the given scopes; faults with <see cref="PlatformException"/> on failure.</summary>
    Task<PlatformAccount> Login(IReadOnlyList<string> scopes);

    /// <summary>Starts the compliance check for a user id; its outcome arrives through the callback.</summary>
    void StartCompliance(string userId);

    void ExitCompliance();

    void Logout();
}

/// <summary>Compliance status codes of the platform.</summary>
public static class ComplianceCode
{
    public const int Passed = 500;
    public const int InvalidCredential = 1000;
    public const int SwitchAccount = 1001;
    public const int AgeLimit = 1100;
    public const int NetworkError = 1200;
    public const int RealNameClosed = 9002;
}

public enum PlatformRegion
{
    ChinaMainland = 0,
}

/// <summary>Core options of the SDK.</summary>
public sealed class PlatformOptions
{
    public string ClientId { get; init; } = "";
    public string ClientToken { get; init; } = "";
    public PlatformRegion Region { get; init; } = PlatformRegion.ChinaMainland;
    public int ScreenOrientation { get; init; }
    public bool EnableLog { get; init; }

    public override string ToString() => $"PlatformOptions(Region={Region}, ScreenOrientation={ScreenOrientation}, EnableLog={EnableLog})";
}

/// <summary>Options of the compliance module.</summary>
public sealed class ComplianceOptions
{
    public bool ShowSwitchAccount { get; init; } = true;
    public bool UseAgeRange { get; init; }
}

/// <summary>The access token of an account. Its parts are secrets: never logged or stored in clear.</summary>
public sealed class PlatformAccessToken(string kid, string macKey)
{
    public string Kid { get; } = kid;
    public string MacKey { get; } = macKey;

    public override string ToString() => "PlatformAccessToken(***)";
}

/// <summary>A platform account as the client reads it.</summary>
public sealed class PlatformAccount(string unionId, string name, PlatformAccessToken accessToken)
{
    public string UnionId { get; } = unionId;
    public string Name { get; } = name;
    public PlatformAccessToken AccessToken { get; } = accessToken;

    public override string ToString() => $"PlatformAccount({Name})";
}

public sealed class PlatformException(string message) : Exception(message);
