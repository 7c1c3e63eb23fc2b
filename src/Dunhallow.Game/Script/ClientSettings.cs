using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Game;

/// <summary>
/// App-level link settings: where the game server is and the client code written into every
/// outgoing <c>Put.MiMa</c>. Read from an optional JSON file in the data folder.
/// </summary>
public sealed record ClientSettings
{
    public const string FileName = "client.json";
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultClientCode = 20240615;

    public string ServerHost { get; init; } = DefaultHost;
    public int ServerPort { get; init; } = Limits.DefaultPort;
    public int ClientCode { get; init; } = DefaultClientCode;

    /// <summary>Whether the settings file names the port; otherwise the embedded server takes a free one.</summary>
    [JsonIgnore]
    public bool PortPinned { get; init; }

    /// <summary>
    /// Set in-process when the server is still starting (the embedded one, on a worker): it completes once the
    /// server serves, and the client connects only after that. Null when the server is already there.
    /// </summary>
    [JsonIgnore]
    public Task? ServerStarted { get; init; }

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
        return read with { PortPinned = NamesPort(File.ReadAllText(path)) };
    }

    private static bool NamesPort(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.EnumerateObject().Any(p => string.Equals(p.Name, nameof(ServerPort), StringComparison.OrdinalIgnoreCase));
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
