/*
 * Checks how AccountSecrets ties an account to the secret of its first login. Each case runs over
 * its own temp folder, which Dispose deletes, and calls Verify with tokens whose key id reads
 * account.suffix. Verify answers the part before the dot when the secret opens the account, and
 * null otherwise.
 */
using Dunhallow.Server.Storage;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

public sealed class AccountSecretsTests : IDisposable
{
    private readonly string _dir = TestServer.NewTempDir();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static LoginToken Token(string kid, string mac) => new() { Kid = kid, MacKey = mac, ServerId = 1 };

    [Theory]
    // The first login's secret, then a later login's key id and secret, and whether it opens the account.
    [InlineData("secret-1", "acc.s2", "secret-1", true)]
    [InlineData("secret-1", "acc.s2", "secret-2", false)]
    [InlineData("secret-1", "acc.s2", "", false)]
    [InlineData("secret-1", "other.s2", "secret-2", true)]
    public void TheFirstLoginsSecretOpensTheAccountFromThenOn(string first, string kid, string mac, bool opens)
    {
        var secrets = new AccountSecrets(_dir);
        Assert.Equal("acc", secrets.Verify(Token("acc.s1", first)));
        // A second AccountSecrets over the same folder can know the first secret only from disk,
        // so each row also proves that it was stored. "other.s2" opens with a new secret because
        // "other" has had no login yet.
        Assert.Equal(opens ? kid[..kid.IndexOf('.')] : null, new AccountSecrets(_dir).Verify(Token(kid, mac)));
    }

    [Fact]
    public void TheStoredHashIsOwnerOnlyAndADamagedOneRefusesAndStays()
    {
        var secrets = new AccountSecrets(_dir);
        Assert.Equal("acc", secrets.Verify(Token("acc.s1", "secret-1")));
        string file = Path.Combine(_dir, PlayerStore.AccountKeyOf(1, "acc") + AccountSecrets.Extension);
        Assert.DoesNotContain("secret-1", File.ReadAllText(file), StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(AtomicFile.OwnerOnly, File.GetUnixFileMode(file));
        }

        // The instance that accepted this secret a moment ago must refuse it now, so it can't
        // answer from memory.
        File.WriteAllBytes(file, [1, 2, 3]);
        Assert.Null(secrets.Verify(Token("acc.s1", "secret-1")));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(file));
    }
}
