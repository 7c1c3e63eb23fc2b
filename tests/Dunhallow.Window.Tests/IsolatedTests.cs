/*
 * Pins how a child run's printed summary is classified, using sample outputs instead of a real
 * child: colour codes are stripped first, and a total of zero is decided before any skip count is
 * read.
 */
namespace Dunhallow.Window.Tests;

public class IsolatedTests
{
    [Theory]
    [InlineData("=== TEST EXECUTION SUMMARY ===\n   Dunhallow.Window.Tests  Total: 1, Errors: 0, Failed: 0, Skipped: 0, Not Run: 0, Time: 1.2s", ChildOutcome.Ran)]
    [InlineData("\u001b[37m   Dunhallow.Window.Tests  Total: 1, Errors: 0, Failed: 0, Skipped: 1, Not Run: 0, Time: 0.1s", ChildOutcome.Skipped)]
    [InlineData("\u001b[37m=== TEST EXECUTION SUMMARY ===\n\u001b[0m\u001b[37m   Dunhallow.Window.Tests  Total: 0\n", ChildOutcome.NoTest)]
    [InlineData("Unhandled exception.", ChildOutcome.Unknown)]
    public void AChildThatSkipsOrRunsNoTestIsNotAPass(string output, ChildOutcome outcome) =>
        Assert.Equal(outcome, Isolated.Outcome(output));
}
