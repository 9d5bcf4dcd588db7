namespace Vestra.Game.Platform;

/// <summary>A seedable <see cref="IRandomSource"/> over <see cref="System.Random"/>.</summary>
public sealed class SeededRandom : IRandomSource
{
    // 2^24 steps: every step is exactly representable as a float in [0, 1].
    private const int Steps = 1 << 24;
    private readonly Random _random;

    public SeededRandom(int seed) => _random = new Random(seed);

    public float Value => _random.Next(0, Steps + 1) / (float)Steps;

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * Value;

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
