/*
 * Checks the localization tables that ship with the game, not test tables. The key lists name
 * products, countries and messages that must have a text in every language; LocalizationChecks and
 * LocalizationLint do the comparing and name each gap. Further tests sample a few texts and make
 * sure the code points reported by the service cover all that the tables can show.
 */
using Vestra.Game.Localization;

namespace Vestra.Game.Tests.Localization;

public class ShippedTablesTests
{
    public static readonly string[] ProductKeys =
    [
        "wheat", "corn", "soybeans", "rapeseed", "palm oil", "sugar", "coffee", "cocoa", "cotton", "orange juice", "milk", "beef",
        "oil", "natural gas", "coal", "gold", "silver", "platinum", "palladium", "copper", "aluminium", "nickel", "zinc", "lead",
    ];

    /// <summary>
    /// Keys are matched by exact spelling, spaces included. "phillippines" is how the tables spell
    /// it, so correcting it here alone makes the key check fail; the same goes for
    /// "notEnoughtMoney" below.
    /// </summary>
    public static readonly string[] CountryKeys =
    [
        "usa", "canada", "mexico", "brazil", "argentina", "colombia", "peru", "chile", "great britain", "ireland", "france", "spain",
        "portugal", "germany", "switzerland", "finland", "ukraine", "russia", "turkey", "iran", "saudi arabia", "qatar", "pakistan",
        "india", "china", "japan", "south korea", "vietnam", "thailand", "malaysia", "indonesia", "phillippines", "australia",
        "south africa", "nigeria", "ghana", "ivory coast", "cameroon", "zimbabwe", "uzbekistan", "other countries",
    ];

    public static readonly string[] MessageKeys =
        ["notEnoughtMoney", "notEnoughCoins", "reachedOrdersLimit", "orderSameProductRestriction", "videoNotReady"];

    [Fact]
    public void English_Russian_and_Spanish_ship_and_agree_on_their_keys()
    {
        var service = LocalizationChecks.Shipped();
        Assert.Equal(["en", "es", "ru"], service.AvailableLanguages);
        Assert.Equal(["English", "Español", "Русский"], service.AvailableLanguages.Select(service.LanguageName));
        // A language without a table is shown by its code.
        Assert.Equal("xx", service.LanguageName("xx"));
        var problems = LocalizationLint.TableProblems(service);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_keys_the_game_names_exist_everywhere()
    {
        // The counts guard against an entry dropped by accident, so adding or removing a key means
        // changing the number too.
        Assert.Equal(24, ProductKeys.Length);
        Assert.Equal(41, CountryKeys.Length);
        LocalizationChecks.AssertKeysExistInEveryLanguage(ProductKeys.Concat(CountryKeys).Concat(MessageKeys).Append("languageName"));
    }

    [Fact]
    public void The_key_check_names_what_is_missing()
    {
        var missing = LocalizationLint.MissingKeys(LocalizationChecks.Shipped(), ["wheat", "noSuchKey"]);
        // One missing key gives one line per language, in the order of the language codes; "wheat"
        // exists in all three and adds none.
        Assert.Equal(["'en' lacks \"noSuchKey\"", "'es' lacks \"noSuchKey\"", "'ru' lacks \"noSuchKey\""], missing);
    }

    [Theory]
    [InlineData("en", "wheat", "Wheat")]
    [InlineData("ru", "wheat", "Пшеница")]
    [InlineData("es", "phillippines", "Filipinas")]
    [InlineData("ru", "notEnoughtMoney", "Недостаточно денег")]
    public void Shipped_texts(string language, string key, string expected)
    {
        var service = LocalizationChecks.Shipped();
        Assert.True(service.SetLanguage(language));
        Assert.Equal(expected, service.Translate(key));
    }

    [Fact]
    public void Used_codepoints_cover_every_table_and_number_formatting()
    {
        var points = LocalizationChecks.Shipped().UsedCodepoints();
        // Digits, signs and suffixes come from number formatting and may occur in no table, so
        // they are checked on their own. The loops below compare whole runes, because a character
        // outside the basic plane is two chars but one code point.
        foreach (var c in "0123456789+-.,%$€KMB ПшеницаёЁñáéíóúü¿¡") Assert.Contains((int)c, points);
        var service = LocalizationChecks.Shipped();
        foreach (var language in service.AvailableLanguages)
            foreach (var text in service.GetTable(language)!.AllTexts())
                foreach (var rune in text.EnumerateRunes())
                    Assert.Contains(rune.Value, points);
    }
}
