/*
 * Turns the command line into an immutable record of settings, or into an exit code when there is
 * nothing to run. Parse declares the options, adds one rule that spans two of them, and maps the
 * parsed values to the properties; ParseServer splits the server address.
 */
using System.CommandLine;
using System.Globalization;
using Dunhallow.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Dunhallow.App;

/// <summary>The command line of the executable (<c>--help</c> lists it).</summary>
internal sealed record AppOptions
{
    /// <summary>Frames to run before closing (0: until the window is closed).</summary>
    public int Frames { get; init; }

    /// <summary>
    /// Null unless given; Parse refuses it when --frames is missing.
    /// </summary>
    public string? Screenshot { get; init; }

    public string? InputFile { get; init; }

    public string? DataDir { get; init; }

    /// <summary>
    /// Null when --server is absent; Program.Run then starts the embedded server, unless Gallery is
    /// set.
    /// </summary>
    public string? ServerHost { get; init; }

    /// <summary>
    /// From 1 to 65535 when a server is named, else 0.
    /// </summary>
    public int ServerPort { get; init; }

    public bool Gallery { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>The options, or the exit code after <c>--help</c> or a bad command line (one line on <paramref name="error"/>).</summary>
    public static CommandLineResult<AppOptions> Parse(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null)
    {
        var frames = new Option<int>("--frames")
        {
            Description = "Runs this many frames, then exits with 0.",
            HelpName = "n",
            CustomParser = r => ProgramCommandLine.Positive(r, "--frames"),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames: saves what the window shows before exiting (PNG).", HelpName = "file" };
        var input = new Option<string?>("--input") { Description = "Feeds taps and key presses at given frames from a script file.", HelpName = "file" };
        var dataDir = new Option<string?>("--data-dir") { Description = "The persistent data folder (settings, caches, device id, log file).", HelpName = "dir" };
        // The tuple is nullable so that an absent option can be told from a given one: the value
        // is then null, which leaves ServerHost null and ServerPort 0.
        var server = new Option<(string Host, int Port)?>("--server")
        {
            Description = "Names the game server instead of the embedded local one.",
            HelpName = "host:port",
            CustomParser = r => ParseServer(r.Tokens[0].Value) ?? ProgramCommandLine.Fail<(string, int)?>(r,
                $"--server needs host:port with a port from 1 to 65535, not \"{r.Tokens[0].Value}\"."),
        };
        var gallery = new Option<bool>("--gallery") { Description = "Shows the widget gallery instead of the start scene (no server starts)." };
        var logLevel = ProgramCommandLine.LogLevelOption();
        var command = new RootCommand("Dunhallow, the game client.") { frames, screenshot, input, dataDir, server, gallery, logLevel };
        command.Validators.Add(r =>
        {
            // This looks at whether the options were given, not at their values, so it works
            // beside the value checks of the single options.
            if (r.GetResult(screenshot) is not null && r.GetResult(frames) is null)
            {
                r.AddError("--screenshot needs --frames N.");
            }
        });
        return ProgramCommandLine.Parse(command, args, r => new AppOptions
        {
            Frames = r.GetValue(frames),
            Screenshot = r.GetValue(screenshot),
            InputFile = r.GetValue(input),
            DataDir = r.GetValue(dataDir),
            ServerHost = r.GetValue(server)?.Host,
            ServerPort = r.GetValue(server)?.Port ?? 0,
            Gallery = r.GetValue(gallery),
            LogLevel = r.GetValue(logLevel),
        }, output, error);
    }

    private static (string Host, int Port)? ParseServer(string s)
    {
        // The last colon splits the text, so a bracketed IPv6 address keeps its own colons:
        // "[::1]:7000" splits at index 5 into "[::1]" and "7000".
        var colon = s.LastIndexOf(':');
        // A colon at index 0 means an empty host and -1 means no colon; both are refused.
        // NumberStyles.None takes digits alone, so "host:+80" and "host: 80" fail, as do ports 0
        // and 65536.
        if (colon <= 0 || !int.TryParse(s[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            return null;
        }
        // Brackets belong to the written form and not to the address, so "[::1]" becomes "::1".
        return (s[..colon].Trim('[', ']'), port);
    }
}
