namespace Vestra.Game.Localization;

/// <summary>
/// The CLDR cardinal plural rules for whole numbers, for the languages the game ships or may
/// ship. A language without a rule here uses "other" for every count.
/// </summary>
public static class PluralRules
{
    /// <summary>The category that <paramref name="language"/> uses for the whole number <paramref name="count"/>.</summary>
    public static PluralCategory Cardinal(string language, long count)
    {
        // Rules depend on the magnitude only; long.MinValue has no positive counterpart.
        var i = count == long.MinValue ? long.MaxValue : Math.Abs(count);
        switch (language)
        {
            case "en":
            case "de":
                return i == 1 ? PluralCategory.One : PluralCategory.Other;
            case "es":
                if (i == 1) return PluralCategory.One;
                return i != 0 && i % 1000000 == 0 ? PluralCategory.Many : PluralCategory.Other;
            case "fr":
                if (i is 0 or 1) return PluralCategory.One;
                return i % 1000000 == 0 ? PluralCategory.Many : PluralCategory.Other;
            case "ru":
            case "uk":
                var mod10 = i % 10;
                var mod100 = i % 100;
                if (mod10 == 1 && mod100 != 11) return PluralCategory.One;
                if (mod10 is >= 2 and <= 4 && mod100 is < 12 or > 14) return PluralCategory.Few;
                return PluralCategory.Many;
            default:
                return PluralCategory.Other;
        }
    }

    /// <summary>The categories a table entry must give for <paramref name="language"/> so that every count finds its own form.</summary>
    public static IReadOnlyList<PluralCategory> RequiredCategories(string language) => language switch
    {
        "ru" or "uk" => [PluralCategory.One, PluralCategory.Few, PluralCategory.Many, PluralCategory.Other],
        "en" or "de" or "es" or "fr" => [PluralCategory.One, PluralCategory.Other],
        _ => [PluralCategory.Other],
    };
}
