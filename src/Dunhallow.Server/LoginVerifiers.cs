using TestGoogleProtoBuff;

namespace Dunhallow.Server;

/// <summary>
/// Login checks. A verifier (<see cref="ServerOptions.Verifier"/>) takes the login token and returns the stable
/// account id that the player's record is filed under, or null to refuse the login. It runs on a connection's
/// receive thread, possibly on several at once.
/// </summary>
public static class LoginVerifiers
{
    /// <summary>Ends the account id in a token key id of the form "{account id}.{session part}".</summary>
    public const char SessionSeparator = '.';

    /// <summary>
    /// The check of a server with no account service to ask: the account id is the key id up to its last
    /// <see cref="SessionSeparator"/> (the whole key id when it has none), and the MAC key must not be empty.
    /// It proves nothing about the caller, so it only serves local play on loopback, where whoever can
    /// connect can read the machine's data folder anyway; a server reachable by others needs a real verifier.
    /// </summary>
    public static string? FromKeyId(LoginToken token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (token.MacKey.Length == 0)
        {
            return null;
        }
        int end = token.Kid.LastIndexOf(SessionSeparator);
        string account = end < 0 ? token.Kid : token.Kid[..end];
        return account.Length > 0 ? account : null;
    }
}
