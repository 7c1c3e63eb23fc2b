using System.Net;
using Dunhallow.Server.Tables;
using Microsoft.Extensions.Logging;
using TestGoogleProtoBuff;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Server;

/// <summary>Settings of a <see cref="GameServer"/>.</summary>
public sealed class ServerOptions
{
    /// <summary>Address to listen on; loopback unless set otherwise.</summary>
    public IPAddress Address { get; set; } = IPAddress.Loopback;

    /// <summary>Port to listen on; 0 takes any free port (read it from <see cref="GameServer.Port"/> after start).</summary>
    public int Port { get; set; } = Limits.DefaultPort;

    /// <summary>Folder of the player records.</summary>
    public required string DataDir { get; set; }

    /// <summary>The content pack's root (holding Server/ and Assets/); null finds it (<see cref="ContentLocator"/>).</summary>
    public string? ContentDir { get; set; }

    /// <summary>Time between clock ticks; zero or negative sends no ticks by itself (tests call <see cref="GameServer.TickNow"/>).</summary>
    public TimeSpan TickInterval { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Clock value at start; null starts from the wall clock.</summary>
    public int? ClockStart { get; set; }

    /// <summary>The wall clock whose local midnight starts a new day of counters (<see cref="ServerDay"/>); null is the system's.</summary>
    public TimeProvider? Time { get; set; }

    /// <summary>
    /// Checks a login token: the stable account id whose record the login opens, or null to refuse it. Null
    /// uses <see cref="LoginVerifiers.FromKeyId"/>, which only suits local play on loopback.
    /// </summary>
    public Func<LoginToken, string?>? Verifier { get; set; }

    /// <summary>Where log lines go (each request's own lines at Debug); null writes none.</summary>
    public ILogger? Logger { get; set; }

    /// <summary>Whether a new player's record starts with a first bag (offline play); off, it starts empty.</summary>
    public bool StarterBag { get; set; }

    /// <summary>Tables to serve instead of the content pack's (tests).</summary>
    public ServerTables? Tables { get; set; }

    /// <summary>Data-set sizes to use instead of the content pack's (tests).</summary>
    public ContentSizes? Sizes { get; set; }

    /// <summary>Shop pages to sell instead of the content pack's (tests).</summary>
    public Handlers.ShopBook? Shops { get; set; }

    /// <summary>Seam for crash tests: runs before each record file is renamed into place.</summary>
    internal Action<string>? BeforeRecordRename { get; set; }
}
