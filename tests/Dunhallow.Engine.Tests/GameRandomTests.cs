/*
 * Pins down the seeded random generator: equal seeds repeat a sequence, State can be saved and
 * restored, and Range leaves out its upper bound.
 */
namespace Dunhallow.Engine.Tests;

public class GameRandomTests
{
    [Fact]
    public void ASeedGivesTheSameSequenceAndTheStateCanBePutBack()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0, 100)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0, 100)));

        // Taken after 20 draws, so putting it back must resume mid-sequence and not at the seed.
        var saved = a.State;
        var next = Enumerable.Range(0, 10).Select(_ => a.Range(0, 1000)).ToList();
        a.State = saved;
        Assert.Equal(next, Enumerable.Range(0, 10).Select(_ => a.Range(0, 1000)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new GameRandom(43).Range(0, 100)));
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(-3, 2)]
    [InlineData(5, 6)]
    public void RangeIsHalfOpenAndCoversEveryValue(int min, int max)
    {
        var r = new GameRandom(1);
        // The fixed seed makes the outcome repeatable, and 20,000 draws are ample to meet all 100
        // values of the widest case; (5, 6) can yield only 5.
        var seen = Enumerable.Range(0, 20_000).Select(_ => r.Range(min, max)).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void AnEmptyRangeGivesItsMinimum() => Assert.Equal(7, new GameRandom(1).Range(7, 7));
}
