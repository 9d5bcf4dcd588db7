using Vestra.Game.Localization;
using Vestra.Game.Platform;

namespace Vestra.Game.Tests.Localization;

/// <summary>Assertions over the shipped tables that other tests reuse.</summary>
public static class LocalizationChecks
{
    /// <summary>The service over the embedded tables, in English, with throwaway preferences.</summary>
    public static LocalizationService Shipped() => new(new MemoryPreferences(), "en-US");

    /// <summary>Fails, naming every gap, unless each of <paramref name="keys"/> exists in every shipped language.</summary>
    public static void AssertKeysExistInEveryLanguage(IEnumerable<string> keys)
    {
        var missing = LocalizationLint.MissingKeys(Shipped(), keys);
        Assert.True(missing.Count == 0, "Missing localization keys:\n" + string.Join("\n", missing));
    }
}
