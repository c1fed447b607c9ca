using System.Numerics;

namespace StackTide.Engine;

/// <summary>Static random numbers of the current host, for game code.</summary>
public static class Rng
{
    private static RandomSource Src => GameHost.Current.Random;

    public static int Range(int min, int maxExclusive) => Src.Range(min, maxExclusive);
    public static float Range(float min, float max) => Src.Range(min, max);
}
