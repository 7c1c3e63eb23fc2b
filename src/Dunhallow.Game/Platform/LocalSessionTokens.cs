using System.Security.Cryptography;
using System.Text;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Platform;

/// <summary>
/// The access tokens the local platform issued in this process, kept in memory only (as hashes), and the login
/// check of the server embedded in the same process. A token's key id is "{union id}.{random}", so the server
/// files the record under the stable union id while the key id stays a secret of one session.
/// Issue, revoke and verify may run on different threads.
/// </summary>
public sealed class LocalSessionTokens
{
    /// <summary>Ends the union id in a key id (the server splits key ids at the same character).</summary>
    public const char SessionSeparator = '.';

    private readonly Lock gate = new();
    private readonly List<Issued> issued = [];

    /// <summary>A fresh token of the account <paramref name="unionId"/>, valid until revoked.</summary>
    /// <param name="macKey">The MAC key (the account's secret); null makes a random one for this session.</param>
    public PlatformAccessToken Issue(string unionId, string? macKey = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(unionId);
        var token = new PlatformAccessToken(
            unionId + SessionSeparator + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            string.IsNullOrEmpty(macKey) ? Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)) : macKey);
        lock (gate)
            issued.Add(new Issued(Digest(token.Kid), Digest(token.MacKey), unionId));
        return token;
    }

    /// <summary>Makes a token invalid (a logout).</summary>
    public void Revoke(PlatformAccessToken token)
    {
        ArgumentNullException.ThrowIfNull(token);
        var kid = Digest(token.Kid);
        lock (gate)
            issued.RemoveAll(i => CryptographicOperations.FixedTimeEquals(i.Kid, kid));
    }

    /// <summary>
    /// The union id of the account whose issued token has this key id and MAC key; null for any other token.
    /// Every issued token is compared in full, in constant time, so the time taken tells nothing of how close
    /// a guess came.
    /// </summary>
    public string? Verify(LoginToken token)
    {
        ArgumentNullException.ThrowIfNull(token);
        var kid = Digest(token.Kid);
        var mac = Digest(token.MacKey);
        string? account = null;
        lock (gate)
        {
            foreach (var entry in issued)
            {
                // Both comparisons always run.
                if (CryptographicOperations.FixedTimeEquals(entry.Kid, kid) & CryptographicOperations.FixedTimeEquals(entry.Mac, mac))
                    account = entry.UnionId;
            }
        }
        return account;
    }

    private static byte[] Digest(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    private sealed record Issued(byte[] Kid, byte[] Mac, string UnionId);

    public override string ToString() => "LocalSessionTokens(***)";
}
