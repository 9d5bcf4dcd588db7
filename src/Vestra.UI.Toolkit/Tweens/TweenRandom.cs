namespace Vestra.UI.Toolkit.Tweens;

/// <summary>A small seeded generator (xorshift32), so shakes and scrambles replay the same way.</summary>
internal sealed class TweenRandom
{
    private uint _state;

    public TweenRandom(int seed) => _state = (uint)seed * 2654435761u + 0x9E3779B9u | 1u;

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>An integer in [0, max).</summary>
    public int Next(int max) => Math.Min(max - 1, (int)(NextFloat() * max));
}
