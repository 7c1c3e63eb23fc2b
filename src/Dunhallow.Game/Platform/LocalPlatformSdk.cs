using System.Security.Cryptography;
using System.Text.Json;

namespace Dunhallow.Game.Platform;

/// <summary>
/// The platform SDK of an offline or self-hosted install. The account is local and stable: its id,
/// name and secret live in "/platform-account" in the data folder (readable by its owner only) together
/// with the logged-in flag. The token's key id is made fresh for each login session by
/// <see cref="LocalSessionTokens"/>; its MAC key is the account's secret, which a standalone server checks
/// against the hash it stored at the account's first login. A logout revokes the session's token. The
/// compliance check always passes (500).
/// </summary>
public sealed class LocalPlatformSdk : IPlatformSdk
{
    public const string AccountFileName = "/platform-account";

    private readonly string accountPath;
    private readonly LocalSessionTokens tokens;
    private Action<int, string>? compliance;
    private PlatformAccount? session;
    private bool initialised;

    /// <param name="tokens">Where session tokens are issued; the process's shared ones by default.</param>
    public LocalPlatformSdk(string dataFolder, LocalSessionTokens tokens)
    {
        accountPath = dataFolder + AccountFileName;
        this.tokens = tokens;
    }

    public void Init(PlatformOptions options, ComplianceOptions complianceOptions)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(complianceOptions);
        initialised = true;
    }

    public void RegisterComplianceCallback(Action<int, string> callback) => compliance = callback;

    public Task<PlatformAccount?> GetCurrentAccount()
    {
        if (session is null)
        {
            var stored = ReadStored();
            if (stored is { LoggedIn: true })
                session = NewSession(stored);
        }
        return Task.FromResult(session);
    }

    public Task<PlatformAccount> Login(IReadOnlyList<string> scopes)
    {
        if (!initialised)
            return Task.FromException<PlatformAccount>(new PlatformException("SDK not initialised"));
        var stored = ReadStored() ?? new StoredAccount
        {
            UnionId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
        };
        if (string.IsNullOrEmpty(stored.Name))
            stored.Name = "本地玩家" + stored.UnionId[..Math.Min(4, stored.UnionId.Length)];
        stored.LoggedIn = true;
        EnsureSecret(stored);
        WriteStored(stored);
        session = NewSession(stored);
        return Task.FromResult(session);
    }

    public void StartCompliance(string userId)
    {
        if (string.IsNullOrEmpty(userId))
            compliance?.Invoke(ComplianceCode.InvalidCredential, "no user");
        else
            compliance?.Invoke(ComplianceCode.Passed, "");
    }

    public void ExitCompliance()
    {
    }

    public void Logout()
    {
        if (session is not null)
            tokens.Revoke(session.AccessToken);
        session = null;
        var stored = ReadStored();
        if (stored is { LoggedIn: true })
        {
            stored.LoggedIn = false;
            WriteStored(stored);
        }
    }

    private PlatformAccount NewSession(StoredAccount stored)
    {
        if (EnsureSecret(stored))
            WriteStored(stored);
        return new(stored.UnionId, stored.Name, tokens.Issue(stored.UnionId, stored.Secret));
    }

    /// <summary>Gives an account stored before it had a secret its secret; true when one was made.</summary>
    private static bool EnsureSecret(StoredAccount stored)
    {
        if (stored.Secret.Length > 0)
            return false;
        stored.Secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        return true;
    }

    private StoredAccount? ReadStored()
    {
        if (!File.Exists(accountPath))
            return null;
        try
        {
            var stored = JsonSerializer.Deserialize<StoredAccount>(File.ReadAllText(accountPath));
            return stored is { UnionId.Length: > 0 } ? stored : null;
        }
        catch (JsonException)
        {
            // Keep the unreadable file for inspection rather than overwriting it at the next login.
            LocalFile.SetAside(accountPath);
            return null;
        }
    }

    private void WriteStored(StoredAccount stored) =>
        LocalFile.WriteAtomic(accountPath, JsonSerializer.Serialize(stored));

    private sealed class StoredAccount
    {
        public string UnionId { get; set; } = "";
        public string Name { get; set; } = "";
        public bool LoggedIn { get; set; }
        public string Secret { get; set; } = "";
    }
}
