/*
 * Checks how a banquet's cost is summed over the chosen meals, and how that sum is then tested
 * against the item counters, taken from them and given back.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class BanquetTests
{
    private static readonly MealData[] Meals =
    [
        new() { Cons = { new IdAnValue { Id = 15, V = 2 } } },
        new() { Cons = { new IdAnValue { Id = 10, V = 2 }, new IdAnValue { Id = 15, V = 1 } } },
        new() { Cons = { new IdAnValue { Id = 12, V = 2 }, new IdAnValue { Id = 10, V = 1 } } },
    ];

    /// <summary>
    /// In the first case item 15 needs 2 + 1 = 3 and item 10 needs 2 + 1 = 3. A meal chosen twice
    /// counts twice, and index 9, which lies outside the table, adds nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, new[] { 15, 3, 10, 3, 12, 2 })]
    [InlineData(new[] { 2, 1, 0 }, new[] { 12, 2, 10, 3, 15, 3 })]
    [InlineData(new[] { 0, 0, 9 }, new[] { 15, 4 })]
    public void IngredientsAreSummedByItemInOrderOfFirstAppearance(int[] meals, int[] flat)
    {
        var sum = Banquet.Ingredients(Meals, meals);
        Assert.Equal(flat, sum.SelectMany(c => new[] { c.Id, c.V }));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void TheSumDecidesWhetherTheBanquetCanBePaidAndIsTakenAndGivenBack(int flour, bool payable)
    {
        var counts = new int[20];
        (counts[15], counts[10], counts[12]) = (flour, 3, 2);
        var sum = Banquet.Ingredients(Meals, [0, 1, 2]);
        Assert.Equal(payable, Banquet.CanPay(counts, sum));

        // Change does not check the balance: with 2 flour against a need of 3 the counter falls to
        // -1, so CanPay has to be asked first.
        Banquet.Change(counts, sum, -1);
        Assert.Equal((flour - 3, 0, 0), (counts[15], counts[10], counts[12]));
        Banquet.Change(counts, sum, 1);
        Assert.Equal((flour, 3, 2), (counts[15], counts[10], counts[12]));
    }
}
