using System.Security.Cryptography;
using System.Text;
using Dunhallow.Server.Storage;
using TestGoogleProtoBuff;

namespace Dunhallow.Server;

/// <summary>
/// The login check of the standalone server. The account comes from the token's key id (as
/// <see cref="LoginVerifiers.FromKeyId"/>) and the MAC key is the account's secret, which the local platform keeps in
/// the player's data folder. The first login of an account stores a salted SHA-256 of the secret beside its record
/// (owner-only); every later login must bring the same secret. The secrets are random 256-bit values, so a plain
/// salted hash suffices. A secret file that cannot be read refuses the login and is left as it is.
/// </summary>
public sealed class AccountSecrets(string folder)
{
    /// <summary>Suffix of the file beside a record that holds the hash of its account's secret.</summary>
    public const string Extension = ".secret";

    private const int SaltSize = 16;
    private const int HashSize = 32;

    private readonly Lock _gate = new();

    /// <summary>The account id the token opens, or null to refuse it.</summary>
    public string? Verify(LoginToken token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (LoginVerifiers.FromKeyId(token) is not string account)
        {
            return null;
        }
        string path = Path.Combine(folder, PlayerStore.AccountKeyOf(token.ServerId, account) + Extension);
        byte[] secret = Encoding.UTF8.GetBytes(token.MacKey);
        lock (_gate)
        {
            if (!File.Exists(path))
            {
                byte[] salt = RandomNumberGenerator.GetBytes(SaltSize);
                AtomicFile.WriteAllBytes(path, [.. salt, .. Hash(salt, secret)]);
                return account;
            }
            byte[] stored;
            try
            {
                stored = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            if (stored.Length != SaltSize + HashSize)
            {
                return null;
            }
            byte[] hash = Hash(stored.AsSpan(0, SaltSize), secret);
            return CryptographicOperations.FixedTimeEquals(hash, stored.AsSpan(SaltSize)) ? account : null;
        }
    }

    private static byte[] Hash(ReadOnlySpan<byte> salt, ReadOnlySpan<byte> secret)
    {
        byte[] input = [.. salt, .. secret];
        return SHA256.HashData(input);
    }
}
