using System.Globalization;

namespace Dunhallow.App;

/// <summary>The command line of the executable.</summary>
internal sealed record AppOptions
{
    public const string Usage =
        "usage: Dunhallow.App [--frames N [--screenshot file.png]] [--input file] [--data-dir DIR] [--server host:port] [--gallery]";

    /// <summary>Frames to run before closing (0: until the window is closed).</summary>
    public int Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? InputFile { get; init; }

    public string? DataDir { get; init; }

    public string? ServerHost { get; init; }

    public int ServerPort { get; init; }

    public bool Gallery { get; init; }

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{a} needs a value.");
            o = a switch
            {
                "--frames" => o with { Frames = ParseFrames(Value()) },
                "--screenshot" => o with { Screenshot = Value() },
                "--input" => o with { InputFile = Value() },
                "--data-dir" => o with { DataDir = Value() },
                "--server" => ParseServer(o, Value()),
                "--gallery" => o with { Gallery = true },
                _ => throw new FormatException($"Unknown argument \"{a}\"."),
            };
        }
        if (o.Screenshot != null && o.Frames <= 0)
        {
            throw new FormatException("--screenshot needs --frames N.");
        }
        return o;
    }

    private static int ParseFrames(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"--frames needs a positive whole number, not \"{s}\".");

    private static AppOptions ParseServer(AppOptions o, string s)
    {
        var colon = s.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(s[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            throw new FormatException($"--server needs host:port with a port from 1 to 65535, not \"{s}\".");
        }
        var host = s[..colon].Trim('[', ']');
        return o with { ServerHost = host, ServerPort = port };
    }
}
