namespace Kettlemoor.Engine;

/// <summary>
/// Our own small generator (xoshiro128** seeded through splitmix64), so that a seed means the same game on every
/// .NET version. Values are drawn as 32-bit words; floats take the top 24 bits.
/// </summary>
public sealed class RandomStream
{
    private uint _s0, _s1, _s2, _s3;

    public RandomStream(ulong seed)
    {
        ulong sm = seed;
        ulong a = SplitMix(ref sm), b = SplitMix(ref sm);
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitRotate(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotate(_s3, 11);
        return result;
    }

    private static uint BitRotate(uint v, int k) => (v << k) | (v >> (32 - k));

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)(maxExclusive - min);
        // Lemire's multiply-shift with rejection: no modulo bias.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return min + (int)(m >> 32);
    }

    /// <summary>Uniform float between min and max.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A point uniformly inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Value * 2f - 1f, Value * 2f - 1f, Value * 2f - 1f);
                if (p.SqrMagnitude <= 1f) return p;
            }
        }
    }

    /// <summary>A new generator for one component, seeded from this one.</summary>
    public RandomStream CreateStream() => new(((ulong)NextUInt() << 32) | NextUInt());
}

/// <summary>The game's one seeded random source.</summary>
public static class Rng
{
    private static RandomStream S => Runtime.Current.Random;
    public static float Value => S.Value;
    public static int Range(int min, int maxExclusive) => S.Range(min, maxExclusive);
    public static float Range(float min, float max) => S.Range(min, max);
    public static Vector3 InsideUnitSphere => S.InsideUnitSphere;
    public static RandomStream CreateStream() => S.CreateStream();
}
