namespace Dunhallow.Proto.Rules;

/// <summary>Uniform integers in a half-open range.</summary>
public interface IUniformRandom
{
    /// <summary>A uniform integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    int Range(int min, int max);
}

/// <summary>
/// A small reproducible generator (SplitMix64) seeded with an int32. The same seed gives the same
/// sequence on every machine; ranges are drawn without modulo bias.
/// </summary>
public sealed class SeededRandom : IUniformRandom
{
    private ulong _state;

    public SeededRandom(int seed)
    {
        _state = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ 0xD1B54A32D192ED03UL;
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        unchecked
        {
            _state += 0x9E3779B97F4A7C15UL;
            var z = _state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (uint)((z ^ (z >> 31)) >> 32);
        }
    }

    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var n = (uint)((long)max - min);
        // Lemire's multiply-and-reject: uniform in [0, n).
        var m = (ulong)NextUInt() * n;
        var low = (uint)m;
        if (low < n)
        {
            var threshold = (uint)(-n) % n;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * n;
                low = (uint)m;
            }
        }

        return (int)(min + (long)(m >> 32));
    }
}
