namespace Dunhallow.Window.Tests;

/// <summary>
/// The display check of the window tests: without a display a test is skipped with the reason, except when
/// DUNHALLOW_REQUIRE_DISPLAY=1 (CI), where a missing display fails it.
/// </summary>
public static class Display
{
    public const string RequireVariable = "DUNHALLOW_REQUIRE_DISPLAY";

    public static void Require()
    {
        if (WindowHost.DisplayProblem() is not { } problem)
        {
            return;
        }
        if (Environment.GetEnvironmentVariable(RequireVariable) == "1")
        {
            Assert.Fail($"{problem} ({RequireVariable}=1 makes a missing display a failure.)");
        }
        Assert.Skip(problem);
    }
}
