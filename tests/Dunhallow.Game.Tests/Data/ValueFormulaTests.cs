/*
 * Pins the number rules of Manage with fixed inputs and outputs: two GetValue overloads, the
 * merging done by AddTV, and the GetValueStr labels. Argument count and types pick the overload,
 * so changing a test's parameter types changes what it tests. xUnit builds a new instance for each
 * case, so every case has its own Manage.
 */
using Dunhallow.Game.Tests.Rules;

namespace Dunhallow.Game.Tests.Data;

[Collection(RulesCollection.Name)]
public class ValueFormulaTests
{
    private readonly Manage _m = new();

    /// <summary>
    /// The rows with exact values noted fit (k/10 × lv + b) × 0.505 at elv 0, and the factor is 1
    /// at elv 99. For k 1, b -30, lv 10 that is -29 × 0.505 = -14.645. The sign of k, not of the
    /// result, picks the rounding direction.
    /// </summary>
    [Theory]
    [InlineData(20, 5, 10, 99, 25)]
    [InlineData(20, 5, 10, 0, 13)]
    [InlineData(-20, 5, 10, 0, -8)]      // rounded down for a negative coefficient
    [InlineData(-20, 5, 10, 99, -15)]
    [InlineData(-1, 50, 1, 0, 25)]        // positive result of a negative coefficient: still down (25.1995)
    [InlineData(1, -30, 10, 0, -14)]      // negative result of a positive coefficient: still up (-14.645)
    [InlineData(0, 1, 30, 130, 1)]
    [InlineData(0, 1, 1, 131, 2)]
    [InlineData(0, 1, 1, -500, 1)]
    [InlineData(0, 7, 30, 0, 4)]
    [InlineData(0, -7, 30, 0, -3)]        // k = 0 rounds up
    [InlineData(20, 5, 30, 99, 65)]       // 2 × lv + b at affix level 99
    public void Level_value_formula(int k, int b, int lv, int elv, int expected)
    {
        Assert.Equal(expected, _m.GetValue(k, b, lv, elv));
    }

    /// <summary>
    /// The rows agree with k1/10 × (k2/10 × lv + (k3/10)^lv) times a factor of elv. For 60, 25, 12
    /// at lv 30 that is 6 × (75 + 237.38) = 1874.3, then × 1.005 at elv 100 = 1883.6, rounded up to
    /// 1884.
    /// </summary>
    [Theory]
    [InlineData(60, 25, 12, 1, 100, 23)]
    [InlineData(60, 25, 12, 30, 100, 1884)]
    [InlineData(30, 10, 13, 1, 99, 7)]
    [InlineData(30, 10, 13, 2, 99, 12)]
    [InlineData(30, 10, 13, 10, 99, 72)]
    [InlineData(30, 10, 13, 29, 99, 6134)]
    [InlineData(-10, 10, 10, 1, 99, -2)]
    [InlineData(60, 25, 13, 27, 100, 7598)]   // single precision: 7597.993; in double it would be 7598.0008 → 7599
    [InlineData(60, 25, 13, 36, 50, 57695)]   // single precision: 57694.996; in double 57695.07 → 57696
    public void Growth_formula_in_single_precision(float k1, int k2, int k3, int lv, int elv, int expected)
    {
        Assert.Equal(expected, _m.GetValue(k1, k2, k3, lv, elv));
    }

    /// <summary>
    /// Rounding up goes toward zero for negatives: -2.5 becomes -2, so 10 drops to 8.
    /// </summary>
    [Theory]
    [InlineData(3, 2.1f, "{3, 13}")]
    [InlineData(5, 2.1f, "{3, 10},{5, 3}")]
    [InlineData(3, 2.0f, "{3, 12}")]
    [InlineData(3, -2.5f, "{3, 8}")]
    [InlineData(3, 0f, "{3, 10}")]
    public void AddTV_rounds_up_and_merges_into_the_first_entry_of_its_kind(int t, float v, string expected)
    {
        var list = new List<TwoVaue> { new(3, 10) };

        _m.AddTV(list, t, v);

        Assert.Equal(expected, string.Join(",", list));
    }

    [Fact]
    public void AddTV_keeps_first_insertion_order_and_adds_to_the_first_match_only()
    {
        var list = new List<TwoVaue>();
        _m.AddTV(list, 2, 1f);
        _m.AddTV(list, 1, 1f);
        // Added directly, because AddTV would merge it into the first entry of kind 2.
        list.Add(new TwoVaue(2, 100));

        _m.AddTV(list, 2, 0.5f);

        Assert.Equal("{2, 2},{1, 1},{2, 100}", string.Join(",", list));
    }

    /// <summary>
    /// Digits are cut, not rounded, and a negative count stays plain whatever its size.
    /// </summary>
    [Theory]
    [InlineData(99999, "99999")]
    [InlineData(100000, "100K")]
    [InlineData(100999, "100K")]
    [InlineData(99999999, "99999K")]
    [InlineData(100000000, "100M")]
    [InlineData(2147483647, "2147M")]
    [InlineData(-5000000, "-5000000")]
    public void Count_labels_never_round_up(int i, string expected)
    {
        Assert.Equal(expected, _m.GetValueStr(i));
    }

    [Theory]
    [InlineData(12.4f, "12")]
    [InlineData(99999.5f, "100000")]          // below the threshold: plain, rounded by the format
    [InlineData(100000f, "100K")]
    [InlineData(123456f, "123K")]
    [InlineData(1500000f, "1500K")]
    [InlineData(250000000f, "250M")]
    [InlineData(-250000000f, "-250000000")]
    public void Number_labels_are_rounded_by_the_format(float i, string expected)
    {
        Assert.Equal(expected, _m.GetValueStr(i));
    }
}
