namespace Kovalamaca.Platform;

/// <summary>
/// The one seeded random source (xoshiro256**). Integer draws exclude the upper bound, float
/// draws include both bounds. The static members draw from the running engine's source.
/// </summary>
public sealed class Rng
{
    private ulong s0, s1, s2, s3;

    public Rng(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        ulong x = seed;
        s0 = SplitMix(ref x); s1 = SplitMix(ref x); s2 = SplitMix(ref x); s3 = SplitMix(ref x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextUInt64()
    {
        ulong result = ulong.RotateLeft(s1 * 5, 7) * 9;
        ulong t = s1 << 17;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = ulong.RotateLeft(s3, 45);
        return result;
    }

    /// <summary>Uniform integer in [min, max); returns min when the range is empty.</summary>
    public int NextInt(int min, int max)
    {
        if (max <= min) return min;
        ulong range = (ulong)((long)max - min);
        // Lemire's method without bias.
        ulong threshold = (0UL - range) % range;
        while (true)
        {
            ulong r = NextUInt64();
            UInt128 m = (UInt128)r * range;
            if ((ulong)m >= threshold) return (int)(min + (long)(ulong)(m >> 64));
        }
    }

    /// <summary>Uniform float in [min, max], both bounds reachable.</summary>
    public float NextFloat(float min, float max)
    {
        // 2^24 + 1 equally spaced values from 0 to 1 inclusive.
        uint k = (uint)(NextUInt64() >> 39) % ((1u << 24) + 1);
        float u = k / (float)(1 << 24);
        return min + (max - min) * u;
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public float NextValue() => NextFloat(0f, 1f);

    // ---- the running engine's source ----

    public static int Range(int min, int max) => Engine.Current.Random.NextInt(min, max);

    public static float Range(float min, float max) => Engine.Current.Random.NextFloat(min, max);

    public static float Value => Engine.Current.Random.NextValue();
}
