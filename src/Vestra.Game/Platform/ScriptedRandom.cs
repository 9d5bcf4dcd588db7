namespace Vestra.Game.Platform;

/// <summary>
/// A random source that replays given draws, for tests where one draw decides the outcome.
/// Float draws take the next value of <see cref="Floats"/> (clamped into the range); integer
/// draws take the next value of <see cref="Ints"/> (clamped into [min, max)). When a queue is
/// empty the fallback source answers.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly IRandomSource _fallback;

    public ScriptedRandom(IRandomSource? fallback = null) => _fallback = fallback ?? new SeededRandom(1);

    public Queue<float> Floats { get; } = new();
    public Queue<int> Ints { get; } = new();

    public float Value => Floats.Count > 0 ? Math.Clamp(Floats.Dequeue(), 0f, 1f) : _fallback.Value;

    public float Range(float minInclusive, float maxInclusive)
    {
        if (Floats.Count == 0) return _fallback.Range(minInclusive, maxInclusive);
        var lo = MathF.Min(minInclusive, maxInclusive);
        var hi = MathF.Max(minInclusive, maxInclusive);
        return Math.Clamp(Floats.Dequeue(), lo, hi);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (Ints.Count == 0) return _fallback.Range(minInclusive, maxExclusive);
        var v = Ints.Dequeue();
        return maxExclusive <= minInclusive ? minInclusive : Math.Clamp(v, minInclusive, maxExclusive - 1);
    }
}
