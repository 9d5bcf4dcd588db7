namespace Vestra.Game.Platform;

/// <summary>
/// The game's random draws, taken from the random source of the running game's platform
/// services (<see cref="GameServices.Current"/>).
/// </summary>
public static class Rand
{
    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        GameServices.Current.Random.Range(minInclusive, maxInclusive);

    /// <summary>A uniform integer in [min, max), max excluded.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        GameServices.Current.Random.Range(minInclusive, maxExclusive);
}

/// <summary>
/// The platform services of the running game. Set by <c>Logic.Create</c>; static helpers
/// (<see cref="Rand"/>, <c>PrefsManager</c>, <c>Reminder</c>) read it.
/// </summary>
public static class GameServices
{
    private static PlatformServices? _current;

    public static PlatformServices Current
    {
        get => _current ??= PlatformServices.ForTests();
        set => _current = value;
    }
}
