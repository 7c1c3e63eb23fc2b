using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Dunhallow.Server.Hosting;

/// <summary>What the command line asks of a program: run with options, or stop with an exit code.</summary>
public sealed record CommandLineResult<T>(T Options, int? ExitCode)
{
    public bool Run => ExitCode is null;
}

/// <summary>
/// Parsing of a program's command line with System.CommandLine: <c>--help</c> prints every option with its
/// meaning and exits with 0; an unknown option or a bad value prints one line to standard error and exits with 2.
/// </summary>
public static class ProgramCommandLine
{
    public const int BadCommandLine = 2;

    /// <summary>The option <c>--log-level</c> that both programs take.</summary>
    public static Option<LogLevel> LogLevelOption() => new("--log-level")
    {
        Description = "The lowest level of log line written: " + string.Join(", ", ProgramLogging.LevelNames) + ".",
        HelpName = "level",
        DefaultValueFactory = _ => LogLevel.Information,
        CustomParser = r => ProgramLogging.ParseLevel(r.Tokens[0].Value) ?? Fail<LogLevel>(r,
            $"--log-level needs one of {string.Join(", ", ProgramLogging.LevelNames)}, not \"{r.Tokens[0].Value}\"."),
    };

    /// <summary>A positive whole number.</summary>
    public static int Positive(ArgumentResult r, string option) =>
        int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : Fail<int>(r, $"{option} needs a positive whole number, not \"{r.Tokens[0].Value}\".");

    /// <summary>Reports a bad value of an option; the parser then refuses the command line.</summary>
    public static TValue Fail<TValue>(ArgumentResult r, string message)
    {
        r.AddError(message);
        return default!;
    }

    public static CommandLineResult<T> Parse<T>(RootCommand command, IReadOnlyList<string> args, Func<ParseResult, T> read,
        TextWriter? output = null, TextWriter? error = null)
    {
        ParseResult result = command.Parse(args);
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output ?? Console.Out, Error = error ?? Console.Error });
            return new CommandLineResult<T>(default!, 0);
        }
        if (result.Errors.Count > 0)
        {
            (error ?? Console.Error).WriteLine(result.Errors[0].Message);
            return new CommandLineResult<T>(default!, BadCommandLine);
        }
        return new CommandLineResult<T>(read(result), null);
    }
}
