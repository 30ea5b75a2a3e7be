namespace Pellmora.Engine;

/// <summary>
/// The one global random generator. Integer ranges exclude their maximum (a range with equal ends
/// gives that value); float ranges include both ends. The game never seeds it; tests do.
/// </summary>
public static class GameRandom
{
    private static Random _random = new();
    private static readonly object Gate = new();

    public static void Seed(int seed)
    {
        lock (Gate) _random = new Random(seed);
    }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="maxExclusive"/> - 1; min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        lock (Gate) return _random.Next(min, maxExclusive);
    }

    /// <summary>A float from min to max, both included.</summary>
    public static float Range(float min, float max)
    {
        lock (Gate) return min + (float)_random.NextDouble() * (max - min);
    }

    /// <summary>A float from 0 to 1.</summary>
    public static float Value
    {
        get { lock (Gate) return (float)_random.NextDouble(); }
    }
}
