using System.Diagnostics;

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
        return false;
    }
}
