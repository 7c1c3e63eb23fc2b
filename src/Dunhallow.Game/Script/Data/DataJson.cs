using System.Text.Json;

namespace Dunhallow.Game;

/// <summary>A data file that does not parse: names the file, the place and the JSON path.</summary>
public sealed class DataFileException : Exception
{
    public DataFileException(string key, long line, long bytePosition, string? path, string reason, Exception? inner)
        : base(Format(key, line, bytePosition, path, reason), inner)
    {
        Key = key;
        Line = line;
        BytePosition = bytePosition;
        JsonPath = path;
    }

    /// <summary>The content key of the file.</summary>
    public string Key { get; }

    /// <summary>1-based line of the fault, 0 when unknown.</summary>
    public long Line { get; }

    /// <summary>0-based byte position within the line.</summary>
    public long BytePosition { get; }

    public string? JsonPath { get; }

    private static string Format(string key, long line, long pos, string? path, string reason)
    {
        var at = line > 0 ? $"({line},{pos})" : "";
        var where = string.IsNullOrEmpty(path) ? "" : $" {path}";
        return $"{key}{at}:{where} {reason}";
    }
}

/// <summary>
/// The reader of the data sets: public fields, exact key case, a missing key keeps the field's
/// default, unknown keys are skipped, and lists of small numbers are JSON number arrays.
/// </summary>
public static class DataJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        RespectNullableAnnotations = true,
        WriteIndented = true,
    };

    /// <summary>Parses <paramref name="text"/> into <typeparamref name="T"/>; a fault throws a <see cref="DataFileException"/>.</summary>
    public static T Parse<T>(string text, string key)
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? l + 1 : 0;
            var reason = e.InnerException?.Message ?? FirstSentence(e.Message);
            throw new DataFileException(key, line, e.BytePositionInLine ?? 0, e.Path, reason, e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new DataFileException(key, 0, 0, null, e.Message, e);
        }

        return value ?? throw new DataFileException(key, 1, 0, "$", "null root", null);
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    private static string FirstSentence(string message)
    {
        var i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }
}
