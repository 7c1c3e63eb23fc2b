using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Dunhallow.Window.Tests;

/// <summary>
/// Runs an in-process window test in a child process of its own. MonoGame cannot make a second game in one
/// process (SDL hangs, then the process crashes), so each test that opens a <c>WindowHost</c> itself runs
/// alone in a fresh copy of this test assembly.
/// </summary>
internal static class Isolated
{
    private const string Variable = "DUNHALLOW_ISOLATED_TEST";

    /// <summary>
    /// True in the child, where the caller runs its body. In the parent it runs the test in a child, fails with
    /// the child's output when the child fails, and returns false.
    /// </summary>
    public static bool Here(Type testClass, string method)
    {
        string name = testClass.FullName + "." + method;
        if (Environment.GetEnvironmentVariable(Variable) == name)
        {
            return true;
        }
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(testClass.Assembly.Location);
        start.ArgumentList.Add("-method");
        start.ArgumentList.Add(name);
        start.Environment[Variable] = name;
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail($"{name} did not finish in its own process:\n{output.Result}{errors.Result}");
        }
        Assert.True(child.ExitCode == 0, $"{name} failed in its own process (exit {child.ExitCode}):\n{output.Result}{errors.Result}");
        switch (Outcome(output.Result))
        {
            case ChildOutcome.NoTest:
                Assert.Skip($"{name} matched no test in its own process.");
                break;
            case ChildOutcome.Skipped:
                Assert.Skip($"{name} was skipped in its own process:\n{output.Result}");
                break;
            case ChildOutcome.Unknown:
                Assert.Fail($"{name}: its own process printed no test summary:\n{output.Result}{errors.Result}");
                break;
        }
        return false;
    }

    /// <summary>What a child run's summary line ("Total: 1, Errors: 0, Failed: 0, Skipped: 0, ...") says it did.</summary>
    internal static ChildOutcome Outcome(string output)
    {
        string plain = Regex.Replace(output, @"\x1b\[[0-9;]*m", "");
        var total = Regex.Match(plain, @"Total: (\d+)");
        if (!total.Success)
        {
            return ChildOutcome.Unknown;
        }
        if (total.Groups[1].Value == "0")
        {
            return ChildOutcome.NoTest;
        }
        var skipped = Regex.Match(plain, @"Skipped: (\d+)");
        var notRun = Regex.Match(plain, @"Not Run: (\d+)");
        bool none(Match m) => !m.Success || m.Groups[1].Value == "0";
        return none(skipped) && none(notRun) ? ChildOutcome.Ran : ChildOutcome.Skipped;
    }
}

public enum ChildOutcome
{
    Ran,
    Skipped,
    NoTest,
    Unknown,
}
