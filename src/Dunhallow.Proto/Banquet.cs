using TestGoogleProtoBuff;

namespace Dunhallow.Proto;

/// <summary>A banquet: three dishes, one per course, whose ingredients are paid from the item counts.</summary>
public static class Banquet
{
    /// <summary>Dishes (and courses) of one banquet.</summary>
    public const int Courses = 3;

    /// <summary>Guests a banquet brings at most (the tavern shows three cards).</summary>
    public const int MaxGuests = 3;

    /// <summary>
    /// The ingredients of <paramref name="mealIds"/> summed by item, items in order of first appearance (the
    /// first dish first). A meal id outside <paramref name="meals"/> adds nothing.
    /// </summary>
    public static List<IdAnValue> Ingredients(IReadOnlyList<MealData> meals, IEnumerable<int> mealIds)
    {
        ArgumentNullException.ThrowIfNull(meals);
        ArgumentNullException.ThrowIfNull(mealIds);
        var sum = new List<IdAnValue>();
        foreach (var id in mealIds)
        {
            if (id < 0 || id >= meals.Count)
            {
                continue;
            }

            foreach (var c in meals[id].Cons)
            {
                var entry = sum.Find(e => e.Id == c.Id);
                if (entry is null)
                {
                    sum.Add(new IdAnValue { Id = c.Id, V = c.V });
                }
                else
                {
                    entry.V += c.V;
                }
            }
        }

        return sum;
    }

    /// <summary>Whether the counts of row 0 hold every summed ingredient.</summary>
    public static bool CanPay(IReadOnlyList<int> counts, IEnumerable<IdAnValue> ingredients) =>
        ingredients.All(c => Shop.Held(counts, c.Id) >= c.V);

    /// <summary>Adds <paramref name="sign"/> times each ingredient to the counts (-1 pays, 1 gives back); items outside the row are skipped.</summary>
    public static void Change(IList<int> counts, IEnumerable<IdAnValue> ingredients, int sign)
    {
        ArgumentNullException.ThrowIfNull(counts);
        foreach (var c in ingredients)
        {
            if (c.Id >= 0 && c.Id < counts.Count)
            {
                counts[c.Id] += sign * c.V;
            }
        }
    }
}
