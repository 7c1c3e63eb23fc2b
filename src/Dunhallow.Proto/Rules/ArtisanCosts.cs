namespace Dunhallow.Proto.Rules;

/// <summary>
/// What raising an artisan from level <c>lv</c> costs: item 4 and the same amount of items 2 and 3, each
/// computed in single precision and rounded to the nearest integer with halves to the even neighbour.
/// </summary>
public static class ArtisanCosts
{
    /// <summary>An artisan's highest level.</summary>
    public const int MaxLevel = 30;

    /// <summary>The items paid, in the order of the request body.</summary>
    public static readonly IReadOnlyList<int> Items = [4, 2, 3];

    /// <summary>1.3^lv × 1000 + 5000.</summary>
    public static int Item4(int lv) => Round((MathF.Pow(1.3f, lv) * 1000f) + 5000f);

    /// <summary>lv × 2.5 + 100 + 1.25^lv × 10, for item 2 and for item 3.</summary>
    public static int Item2And3(int lv) => Round((lv * 2.5f) + 100f + (MathF.Pow(1.25f, lv) * 10f));

    /// <summary>The costs of <see cref="Items"/> in order.</summary>
    public static (int Item, int Amount)[] Costs(int lv) => [(4, Item4(lv)), (2, Item2And3(lv)), (3, Item2And3(lv))];

    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
