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

    /// <summary>A socket already listening to serve on instead of binding <see cref="Address"/>:<see cref="Port"/>
    /// (the embedded server binds first, so its port is known while its content still loads).</summary>
    public System.Net.Sockets.TcpListener? Listener { get; set; }

    /// <summary>Folder of the player records.</summary>
    public required string DataDir { get; set; }

    /// <summary>The content pack's root (holding Server/ and Assets/); null finds it (<see cref="ContentLocator"/>).</summary>
    public string? ContentDir { get; set; }

    /// <summary>Time between clock ticks; zero or negative sends no ticks by itself (tests call <see cref="GameServer.TickNow"/>).</summary>
    public TimeSpan TickInterval { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Clock value at start; null starts from the wall clock.</summary>
    public int? ClockStart { get; set; }

    /// <summary>The wall clock whose local midnight starts a new day of counters (<see cref="ServerDay"/>) and that times
    /// the connections' patience; null is the system's.</summary>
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

    /// <summary>Most connections open at once; further ones are closed as they arrive.</summary>
    public int MaxConnections { get; set; } = 256;

    /// <summary>Most bytes of unfinished frames held across all connections; a connection that would pass it is dropped.</summary>
    public long MaxBufferedBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>Most bytes waiting in one connection's outgoing queue; a push beyond it drops the connection.</summary>
    public long SendQueueLimit { get; set; } = 8L * 1024 * 1024;

    /// <summary>How long a connection may stay without a login.</summary>
    public TimeSpan LoginPatience { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long queued messages may wait with nothing written before the connection is dropped.</summary>
    public TimeSpan SendPatience { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Socket send buffer of each connection in bytes; 0 keeps the system's (tests make it small).</summary>
    internal int SocketSendBuffer { get; set; }

    /// <summary>Seam for crash tests: runs before each record file is renamed into place.</summary>
    internal Action<string>? BeforeRecordRename { get; set; }
}
