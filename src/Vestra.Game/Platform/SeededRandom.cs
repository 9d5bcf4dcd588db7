namespace Vestra.Game.Platform;

/// <summary>
/// A seedable <see cref="IRandomSource"/>: the numbers of <c>new System.Random(seed)</c>, draw for
/// draw, which stored games and the simulator's fingerprints were made with. The generator
/// (Knuth's subtractive method, as the runtime keeps it for seeded instances) is run here
/// directly: a day turn throws some 500 dice, and the runtime's seeded generator reaches them
/// through two calls each.
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    // 2^24 steps: every step is exactly representable as a float in [0, 1].
    private const int Steps = 1 << 24;
    private const int Mseed = 161803398;

    private readonly int[] _seedArray = new int[56];
    private int _inext;
    private int _inextp = 21;

    public SeededRandom(int seed)
    {
        var seedArray = _seedArray;
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = Mseed - subtraction;
        seedArray[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            seedArray[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = seedArray[ii];
        }
        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                seedArray[i] -= seedArray[1 + n];
                if (seedArray[i] < 0) seedArray[i] += int.MaxValue;
            }
        }
    }

    public float Value => Next(0, Steps + 1) / (float)Steps;

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * Value;

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Next(minInclusive, maxExclusive);

    /// <summary>
    /// Throws the dice of <paramref name="positions"/> in order, each <c>Range(0f, range) &lt; weights[position]</c>
    /// with the same draws as that call, and stops once <paramref name="hits"/> is full; the positions that hit
    /// are written to it. Returns how many hit. A day's news throw a few hundred of these: the generator's
    /// state stays in registers between them.
    /// </summary>
    internal int Throw(float range, float[] weights, int[] positions, Span<int> hits)
    {
        var seedArray = _seedArray;
        var next = _inext;
        var nextp = _inextp;
        var found = 0;
        foreach (var position in positions)
        {
            if (++next >= 56) next = 1;
            if (++nextp >= 56) nextp = 1;
            var value = seedArray[next] - seedArray[nextp];
            if (value == int.MaxValue) value--;
            value += (value >> 31) & int.MaxValue; // adds int.MaxValue to a negative value (half of them) without a branch
            seedArray[next] = value;
            // Value, then Range(0f, range): 0f + (range - 0f) * Value compares as range * Value.
            // Dividing by 2^24 is exact, and so is multiplying by its inverse.
            float drawn = (int)(value * (1.0 / int.MaxValue) * (Steps + 1L)) * (1f / Steps);
            if (!(range * drawn < weights[position])) continue;
            hits[found++] = position;
            if (found == hits.Length) break;
        }
        _inext = next;
        _inextp = nextp;
        return found;
    }

    /// <summary><see cref="System.Random.Next(int, int)"/> of a seeded instance.</summary>
    internal int Next(int minValue, int maxValue)
    {
        if (minValue > maxValue) throw new ArgumentOutOfRangeException(nameof(minValue), "minValue is greater than maxValue");
        var range = (long)maxValue - minValue;
        return range <= int.MaxValue
            ? (int)(Sample() * range) + minValue
            : (int)((long)(SampleForLargeRange() * range) + minValue);
    }

    private double Sample() => InternalSample() * (1.0 / int.MaxValue);

    private int InternalSample()
    {
        var next = _inext;
        if (++next >= 56) next = 1;
        var nextp = _inextp;
        if (++nextp >= 56) nextp = 1;
        var seedArray = _seedArray;
        var value = seedArray[next] - seedArray[nextp];
        if (value == int.MaxValue) value--;
        value += (value >> 31) & int.MaxValue; // adds int.MaxValue to a negative value (half of them) without a branch
        seedArray[next] = value;
        _inext = next;
        _inextp = nextp;
        return value;
    }

    private double SampleForLargeRange()
    {
        var result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2u * int.MaxValue - 1;
        return d;
    }
}
