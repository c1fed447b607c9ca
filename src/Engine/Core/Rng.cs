/*
 * Produces repeatable random numbers and smooth 2D noise. RandomSource expands one seed into four
 * state words that each draw advances, so a result depends on the seed and the number of draws
 * before it. Rng forwards to the current host's source and so shares that state. Noise shuffles
 * its table once with its own fixed-seed source, so reseeding Rng leaves the noise unchanged.
 */
using System.Numerics;

namespace StackTide.Engine;

/// <summary>Seedable random numbers (xoshiro128**), the same sequence on every machine for one seed.</summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // Going through uint stops a negative seed from being sign-extended, and each int still
        // starts from a different value.
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = Next64(ref x); _s1 = Next64(ref x); _s2 = Next64(ref x); _s3 = Next64(ref x);
        // With all four words zero, the shifts and xors would yield zero forever.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;

        static uint Next64(ref ulong z)
        {
            z += 0x9E3779B97F4A7C15UL;
            ulong r = z;
            r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
            r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
            return (uint)((r ^ (r >> 31)) >> 16);
        }
    }

    public uint NextUInt()
    {
        // The result and t both need _s1 as it was before the xors below change it.
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="maxExclusive"/> − 1; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        // Widening to long keeps int.MinValue to int.MaxValue from overflowing. The product's
        // upper bits then scale the draw: for Range(-2, 3) the span is 5, and a draw of 0x80000000
        // gives 2, so the result is 0.
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in 0..1, both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);
}

/// <summary>Static random numbers of the current host, for game code.</summary>
public static class Rng
{
    private static RandomSource Src => GameHost.Current.Random;

    public static int Range(int min, int maxExclusive) => Src.Range(min, maxExclusive);
    public static float Range(float min, float max) => Src.Range(min, max);
    public static float Value => Src.Value;
    public static void Seed(int seed) => Src.Reseed(seed);
}

/// <summary>2D gradient noise in 0..1, smooth and repeatable.</summary>
public static class Noise
{
    private static readonly byte[] _perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var order = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        var rng = new RandomSource(0x51ACE);
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        // The doubled table lets lookups run past 255 without wrapping: _perm[xi] + yi + 1 reaches
        // at most 511.
        for (int i = 0; i < 512; i++) p[i] = order[i & 255];
        return p;
    }

    public static float Perlin(float x, float y)
    {
        // Floor, unlike a plain cast, rounds down below zero: x = -0.25 gives cell -1 and fraction
        // 0.75, and the mask turns -1 into 255.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        xi &= 255; yi &= 255;
        float u = Fade(xf), v = Fade(yf);
        int aa = _perm[_perm[xi] + yi], ab = _perm[_perm[xi] + yi + 1];
        int ba = _perm[_perm[xi + 1] + yi], bb = _perm[_perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v); // about -1..1
        return Math.Clamp(0.5f + 0.5f * n, 0f, 1f);
    }

    /// <summary>
    /// The slope is zero at 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
