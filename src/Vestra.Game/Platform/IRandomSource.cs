namespace Vestra.Game.Platform;

/// <summary>
/// The uniform random source of the game. A float drawn from [a, b] includes both ends;
/// an integer drawn from [a, b) excludes b.
/// </summary>
public interface IRandomSource
{
    /// <summary>A uniform float in [minInclusive, maxInclusive].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A uniform integer in [minInclusive, maxExclusive); returns minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform float in [0, 1].</summary>
    float Value { get; }
}
