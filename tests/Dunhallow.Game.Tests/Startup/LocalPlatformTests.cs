using Dunhallow.Game.Platform;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Startup;

public sealed class LocalPlatformTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Shared by each SDK a test creates, so a token issued through one of them can be verified
    /// here directly.
    /// </summary>
    private readonly LocalSessionTokens tokens = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Init comes before any account call, and each call to this helper counts as a new program
    /// start.
    /// </summary>
    private LocalPlatformSdk NewSdk()
    {
        var sdk = new LocalPlatformSdk(folder.Path, tokens);
        sdk.Init(new PlatformSettings().ToOptions(), PlatformSettings.Compliance);
        return sdk;
    }

    [Fact]
    public async Task AccountAndItsSecretAreStableAcrossStartsAndTheKeyIdIsFreshAndNeverStored()
    {
        var first = NewSdk();
        Assert.Null(await first.GetCurrentAccount());
        var login = await first.Login(["public_profile"]);

        // No Login on this second SDK: the account has to come from what the first one left in the
        // folder.
        var later = await NewSdk().GetCurrentAccount();

        Assert.NotNull(later);
        Assert.Equal(login.UnionId, later.UnionId);
        Assert.Equal(login.Name, later.Name);
        Assert.NotEqual(login.AccessToken.Kid, later.AccessToken.Kid);
        // The MAC key is the account's secret, the same at every login, kept in the owner-only account file.
        Assert.Equal(login.AccessToken.MacKey, later.AccessToken.MacKey);
        Assert.Equal(44, login.AccessToken.MacKey.Length);
        // The key id carries the stable union id and a per-session part.
        Assert.StartsWith(login.UnionId + ".", login.AccessToken.Kid);
        Assert.StartsWith(login.UnionId + ".", later.AccessToken.Kid);
        // Joins the text of every file in the folder, so the stored and not-stored checks hold
        // wherever the SDK chose to write.
        var stored = string.Concat(Directory.GetFiles(folder.Path).Select(File.ReadAllText));
        Assert.Contains(login.UnionId, stored);
        // Unix file modes are not supported on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
        {
            foreach (var file in Directory.GetFiles(folder.Path))
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        // The slice skips the union id and the dot, leaving the session part: with id "u1" it
        // starts at index 3. The whole key id would be a weaker check, since its first half is
        // stored.
        Assert.DoesNotContain(login.AccessToken.Kid[(login.UnionId.Length + 1)..], stored);
        Assert.DoesNotContain(login.AccessToken.MacKey, login.ToString());
    }

    [Fact]
    public async Task LogoutEndsTheSessionButKeepsTheAccountId()
    {
        var sdk = NewSdk();
        var account = await sdk.Login(["public_profile"]);
        var id = account.UnionId;
        // Shows the token is valid first, so that the null after Logout is caused by the logout.
        Assert.Equal(id, tokens.Verify(Token(account.AccessToken.Kid, account.AccessToken.MacKey)));

        sdk.Logout();

        Assert.Null(tokens.Verify(Token(account.AccessToken.Kid, account.AccessToken.MacKey)));
        Assert.Null(await sdk.GetCurrentAccount());
        // A fresh SDK sees no account either, so being logged out survives a restart, while the
        // next Login still returns the same id.
        Assert.Null(await NewSdk().GetCurrentAccount());
        Assert.Equal(id, (await sdk.Login(["public_profile"])).UnionId);
    }

    private static LoginToken Token(string kid, string macKey) => new() { Kid = kid, MacKey = macKey, ServerId = 1 };

    [Fact]
    public void OnlyAnIssuedKeyIdWithItsOwnMacKeyIsAccepted()
    {
        var mine = tokens.Issue("u1");
        var other = tokens.Issue("u2");
        // Issued for the same user id by a separate store, so its rejection below shows that a
        // matching id is not enough: the key id must be known to this store.
        var foreign = new LocalSessionTokens().Issue("u1");

        Assert.Equal("u1", tokens.Verify(Token(mine.Kid, mine.MacKey)));
        Assert.Equal("u2", tokens.Verify(Token(other.Kid, other.MacKey)));
        // Both halves are genuine but belong to different sessions, so the pair must be checked
        // together.
        Assert.Null(tokens.Verify(Token(mine.Kid, other.MacKey)));
        Assert.Null(tokens.Verify(Token(mine.Kid, mine.MacKey + "x")));
        Assert.Null(tokens.Verify(Token(mine.Kid, "")));
        // Right account, made-up session part; and a token issued elsewhere.
        Assert.Null(tokens.Verify(Token("u1.0123456789abcdef0123456789abcdef", mine.MacKey)));
        Assert.Null(tokens.Verify(Token(foreign.Kid, foreign.MacKey)));
        Assert.DoesNotContain(mine.MacKey, tokens.ToString());
    }

    [Fact]
    public async Task ComplianceAlwaysPasses()
    {
        var sdk = NewSdk();
        var codes = new List<int>();
        // Registered before StartCompliance, and the codes are read straight after it without
        // waiting, so the callback has to run within that call.
        sdk.RegisterComplianceCallback((code, _) => codes.Add(code));

        sdk.StartCompliance((await sdk.Login(["public_profile"])).UnionId);

        Assert.Equal([ComplianceCode.Passed], codes);
    }
}
