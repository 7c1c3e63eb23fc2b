using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Rules;

/// <summary>
/// The value formulas that client and server compute alike, in single precision and in the order given:
/// the level value of an affix, the growth formula, and the follower level-up cost built on it.
/// </summary>
public static class ValueRules
{
    /// <summary>The follower level cap.</summary>
    public const int MaxLevel = 30;

    /// <summary>The currency a level-up costs (row 0 of <c>GameData.OtherData</c>), named "灵".</summary>
    public const int LevelUpCurrency = Records.Ling;

    /// <summary>
    /// The level-value formula of an affix (k, b) on a carrier of level lv at affix level elv.
    /// Up for k ≥ 0, down for k &lt; 0, whatever the sign of the result.
    /// </summary>
    public static int GetValue(int k, int b, int lv, int elv)
    {
        if (k == 0)
        {
            if (b == 1)
            {
                return elv <= 130 ? 1 : 2;
            }

            float z = (float)b * (float)(elv + 101);
            z /= 200f;
            return (int)MathF.Ceiling(z);
        }

        float p = (float)unchecked(k * lv) / 10f;
        float q = p + (float)b;
        float r = q * (float)(elv + 101);
        float c = r / 200f;
        return k >= 1 ? (int)MathF.Ceiling(c) : (int)MathF.Floor(c);
    }

    /// <summary>
    /// The growth formula: ((k1 / 10) × ((k2 / 10) × lv + (k3 / 10)^lv)) × (elv + 101) / 200; up for
    /// k1 ≥ 0, down for k1 &lt; 0.
    /// </summary>
    public static int GetValue(float k1, int k2, int k3, int lv, int elv)
    {
        float p = MathF.Pow((float)k3 / 10f, (float)lv);
        float s = (float)k2 / 10f * (float)lv;
        float t = s + p;
        float u = k1 / 10f * t;
        float w = u * (float)(elv + 101);
        float a = w / 200f;
        return k1 >= 0 ? (int)MathF.Ceiling(a) : (int)MathF.Floor(a);
    }

    /// <summary>The level a follower shows and levels up from: a stored 0 counts as 1.</summary>
    public static int SheetLevel(Role role)
    {
        int stored = Records.Level(role);
        return stored == 0 ? 1 : stored;
    }

    /// <summary>What raising a follower from <paramref name="level"/> to the next level costs in "灵".</summary>
    public static int LevelUpCost(int level) => GetValue(30f, 10, 13, level, 99);
}
