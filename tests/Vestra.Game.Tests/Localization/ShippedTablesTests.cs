/*
 * Checks the tables that ship with the game, not test data: which languages exist, that their keys
 * agree, and that names the game looks up are translated. Services come from
 * LocalizationChecks.Shipped, and LocalizationLint finds the gaps, with one test proving that the
 * lint reports them.
 */
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Localization;

namespace Vestra.Game.Tests.Localization;

public class ShippedTablesTests
{
    /// <summary>
    /// Keys are matched exactly as spelled here, so a spelling changed in this list must change in
    /// every table too.
    /// </summary>
    public static readonly string[] MessageKeys =
        ["notEnoughtMoney", "notEnoughCoins", "reachedOrdersLimit", "orderSameProductRestriction", "videoNotReady"];

    [Fact]
    public void English_Russian_and_Spanish_ship_and_agree_on_their_keys()
    {
        var service = LocalizationChecks.Shipped();
        // The order is part of the check, and the names on the next line follow it.
        Assert.Equal(["en", "es", "ru"], service.AvailableLanguages);
        Assert.Equal(["English", "Español", "Русский"], service.AvailableLanguages.Select(service.LanguageName));
        Assert.Equal("xx", service.LanguageName("xx"));
        var problems = LocalizationLint.TableProblems(service);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_keys_the_game_names_exist_everywhere()
    {
        // Names are taken from Balance itself, so a product, country or exchange added there fails
        // this test until every language has it.
        var balance = new Balance();
        var names = balance.GetDefProducts().Keys
            .Concat(balance.GetDefCountries().Keys).Append(ProductController.OTHER_COUNTRIES)
            .Concat(balance.GetDefExchanges().Keys);
        LocalizationChecks.AssertKeysExistInEveryLanguage(names.Concat(MessageKeys).Append("languageName"));
    }

    [Fact]
    public void The_key_check_names_what_is_missing()
    {
        var missing = LocalizationLint.MissingKeys(LocalizationChecks.Shipped(), ["wheat", "noSuchKey"]);
        // One entry per language, and none for "wheat", which exists in all of them.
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
        foreach (var c in "0123456789+-.,%$€KMB ПшеницаёЁñáéíóúü¿¡") Assert.Contains((int)c, points);
        var service = LocalizationChecks.Shipped();
        foreach (var language in service.AvailableLanguages)
            foreach (var text in service.GetTable(language)!.AllTexts())
                foreach (var rune in text.EnumerateRunes())
                    Assert.Contains(rune.Value, points);
    }
}
