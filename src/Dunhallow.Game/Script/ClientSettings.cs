using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dunhallow.Game;

/// <summary>
/// App-level link settings: where the game server is and the client code written into every
/// outgoing <c>Put.MiMa</c>. Read from an optional JSON file in the data folder; the command line
/// may override the server (<c>--server host:port</c>).
/// </summary>
public sealed record ClientSettings
{
    public const string FileName = "client.json";
    public const int DefaultPort = 53274;
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultClientCode = 20240615;

    public string ServerHost { get; init; } = DefaultHost;
    public int ServerPort { get; init; } = DefaultPort;
    public int ClientCode { get; init; } = DefaultClientCode;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Reads <see cref="FileName"/> from <paramref name="dataDir"/>; the defaults when it is missing.
    /// A file that cannot be parsed or holds out-of-range values is an error naming the file.
    /// </summary>
    public static ClientSettings Load(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
            return new ClientSettings();
        ClientSettings? read;
        try
        {
            read = JsonSerializer.Deserialize<ClientSettings>(File.ReadAllText(path), JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not a valid settings file: {e.Message}", e);
        }
        if (read is null)
            throw new InvalidDataException($"{path}: empty settings file");
        if (read.Problem() is { } problem)
            throw new InvalidDataException($"{path}: {problem}");
        return read;
    }

    /// <summary>These settings with the server taken from a "host:port" text.</summary>
    public ClientSettings WithServer(string hostPort)
    {
        int colon = hostPort.LastIndexOf(':');
        if (colon <= 0 || colon == hostPort.Length - 1)
            throw new ArgumentException($"--server expects host:port, got \"{hostPort}\"");
        string host = hostPort[..colon];
        if (!int.TryParse(hostPort[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port))
            throw new ArgumentException($"--server: \"{hostPort[(colon + 1)..]}\" is not a port number");
        var result = this with { ServerHost = host, ServerPort = port };
        if (result.Problem() is { } problem)
            throw new ArgumentException($"--server: {problem}");
        return result;
    }

    private string? Problem()
    {
        if (string.IsNullOrWhiteSpace(ServerHost))
            return "the server host is empty";
        if (ServerPort is < 1 or > 65535)
            return $"port {ServerPort.ToString(CultureInfo.InvariantCulture)} is outside 1 to 65535";
        return null;
    }
}
