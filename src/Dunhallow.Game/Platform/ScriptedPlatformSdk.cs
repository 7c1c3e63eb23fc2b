namespace Dunhallow.Game.Platform;

/// <summary>
/// A platform SDK whose answers a test chooses: initialisation or login failures, a current
/// account or none, and the compliance code to report. It records the calls it received.
/// </summary>
public sealed class ScriptedPlatformSdk : IPlatformSdk
{
    private Action<int, string>? compliance;

    /// <summary>When set, <see cref="Init"/> throws a <see cref="PlatformException"/> with this message.</summary>
    public string? InitFailure { get; set; }

    /// <summary>The account reported as already logged in; null means none.</summary>
    public PlatformAccount? CurrentAccount { get; set; }

    /// <summary>When set, asking for the current account faults with this message.</summary>
    public string? CurrentAccountFailure { get; set; }

    /// <summary>The account a login gives.</summary>
    public PlatformAccount LoginAccount { get; set; } =
        new("union-1", "测试玩家", new PlatformAccessToken("kid-1", "mac-1"));

    /// <summary>When set, a login faults with this message.</summary>
    public string? LoginFailure { get; set; }

    /// <summary>The code reported when a compliance check starts; null reports nothing.</summary>
    public int? ComplianceAnswer { get; set; } = ComplianceCode.Passed;

    /// <summary>When set, login and account requests stay pending until this source completes.</summary>
    public TaskCompletionSource? Gate { get; set; }

    public PlatformOptions? InitOptions { get; private set; }
    public IReadOnlyList<string>? LoginScopes { get; private set; }
    public List<string> ComplianceStarts { get; } = [];
    public int ExitComplianceCalls { get; private set; }
    public int LogoutCalls { get; private set; }
    public int LoginCalls { get; private set; }

    public void Init(PlatformOptions options, ComplianceOptions complianceOptions)
    {
        if (InitFailure is not null)
            throw new PlatformException(InitFailure);
        InitOptions = options;
    }

    public void RegisterComplianceCallback(Action<int, string> callback) => compliance = callback;

    /// <summary>Delivers a compliance code as the platform would.</summary>
    public void RaiseCompliance(int code, string message = "") => compliance?.Invoke(code, message);

    public async Task<PlatformAccount?> GetCurrentAccount()
    {
        if (Gate is not null)
            await Gate.Task.ConfigureAwait(false);
        if (CurrentAccountFailure is not null)
            throw new PlatformException(CurrentAccountFailure);
        return CurrentAccount;
    }

    public async Task<PlatformAccount> Login(IReadOnlyList<string> scopes)
    {
        LoginCalls++;
        LoginScopes = scopes;
        if (Gate is not null)
            await Gate.Task.ConfigureAwait(false);
        if (LoginFailure is not null)
            throw new PlatformException(LoginFailure);
        CurrentAccount = LoginAccount;
        return LoginAccount;
    }

    public void StartCompliance(string userId)
    {
        ComplianceStarts.Add(userId);
        if (ComplianceAnswer is { } code)
            RaiseCompliance(code);
    }

    public void ExitCompliance() => ExitComplianceCalls++;

    public void Logout()
    {
        LogoutCalls++;
        CurrentAccount = null;
    }
}
