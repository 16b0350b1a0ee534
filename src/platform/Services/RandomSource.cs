namespace Throng.Platform;

/// <summary>A seedable random source: integers over [min, max), floats over [min, max].</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    /// <summary>Draws from <paramref name="source"/>; lets a test fix the raw draws.</summary>
    internal RandomSource(Random source) => _random = source;

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Uniform over [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform over [min, max], both bounds included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; drawing over 2^53 + 1 evenly spaced points reaches both ends.
        var t = _random.NextInt64(0, (1L << 53) + 1) / (double)(1L << 53);
        return (float)(min + (max - min) * t);
    }

    /// <summary>Uniform over [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
