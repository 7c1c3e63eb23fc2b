using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Game;

/// <summary>The value formulas: level values, growth, typed sums and number labels.</summary>
public partial class Manage
{
    /// <summary>The level-value formula of an affix; see <see cref="ValueRules.GetValue(int, int, int, int)"/>.</summary>
    public int GetValue(int k, int b, int lv, int elv) => ValueRules.GetValue(k, b, lv, elv);

    /// <summary>The growth formula; see <see cref="ValueRules.GetValue(float, int, int, int, int)"/>.</summary>
    public int GetValue(float k1, int k2, int k3, int lv, int elv) => ValueRules.GetValue(k1, k2, k3, lv, elv);

    /// <summary>Adds v, rounded up, to the first entry of kind t, or appends {t, v rounded up}.</summary>
    public void AddTV(List<TwoVaue> list, int t, float v)
    {
        var add = (int)MathF.Ceiling(v);
        foreach (var tv in list)
        {
            if (tv.t == t)
            {
                tv.v += add;
                return;
            }
        }

        list.Add(new TwoVaue(t, add));
    }

    /// <summary>A count label: plain below 100000, whole thousands "K" below 100000000, else whole millions "M".</summary>
    public string GetValueStr(int i)
    {
        if (i < 100000)
        {
            return i.ToString(CultureInfo.InvariantCulture);
        }

        if (i < 100000000)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}K", i / 1000);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}M", i / 1000000);
    }

    /// <summary>A number label with the same thresholds, rounded to a whole number by the format.</summary>
    public string GetValueStr(float i)
    {
        if (i < 100000f)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:F0}", i);
        }

        if (i < 100000000f)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:F0}K", i / 1000f);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0:F0}M", i / 1000000f);
    }

    /// <summary>Reputation level of faction eid and the points into that level.</summary>
    public (int level, int points) GetSW(int eid)
    {
        var reps = playerData.GD.RepList;
        if ((uint)eid >= (uint)reps.Count)
        {
            GameLog.Missing("RepList", eid);
            return (0, 0);
        }

        var p = reps[eid];
        if (p < 3000)
        {
            return (0, p);
        }

        if (p < 9000)
        {
            return (1, p - 3000);
        }

        if (p < 21000)
        {
            return (2, p - 9000);
        }

        if (p < 42000)
        {
            return (3, p - 21000);
        }

        return (4, 0);
    }

    /// <summary>A weighted pick with the scene's shared generator.</summary>
    public int CountTal(int[] odds) => CountTal(odds, new EngineRandom(Scene.Random));

    /// <summary>A weighted pick: the index of the entry that a uniform draw in [0, total) falls into; 0 when none.</summary>
    public int CountTal(int[] odds, IUniformRandom rnd)
    {
        var total = 0;
        foreach (var o in odds)
        {
            total = unchecked(total + o);
        }

        var a = total > 0 ? rnd.Range(0, total) : 0;
        for (var i = 0; i < odds.Length; i++)
        {
            if (a < odds[i])
            {
                return i;
            }

            a -= odds[i];
        }

        return 0;
    }
}

/// <summary>The engine's generator as the rules' uniform source.</summary>
public sealed class EngineRandom(GameRandom random) : IUniformRandom
{
    public int Range(int min, int max) => max <= min ? min : random.Range(min, max);
}
