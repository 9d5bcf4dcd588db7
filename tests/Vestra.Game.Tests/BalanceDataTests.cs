using Vestra.Game.Core;
using Vestra.Game.Market;

namespace Vestra.Game.Tests;

/// <summary>Checks the shipped balance against the rules the game relies on.</summary>
public class BalanceDataTests
{
    private readonly Balance _balance = new();

    [Fact]
    public void Every_product_is_on_exactly_one_exchange_and_the_exchanges_run_in_access_order()
    {
        var exchanges = _balance.GetDefExchanges().Values.ToList();
        var products = _balance.GetDefProducts();
        Assert.Equal(Enumerable.Range(0, exchanges.Count), exchanges.Select(s => s.accessOrder));
        // The credit limit is worked out from the last exchange of the access order.
        Assert.Contains(exchanges, s => s.accessOrder == ExchangesManager.LAST_ACCESS_ORDER);
        Assert.All(exchanges, s => Assert.NotEmpty(s.products));
        // Listed once in all: on one exchange, and only once there.
        Assert.Equal(products.Keys.Order(), exchanges.SelectMany(s => s.products).Order());
        Assert.Equal(Enumerable.Range(0, products.Count), products.Values.Select(p => p.orderNumber).Order());
        Assert.All(exchanges, s => Assert.InRange(s.orderComission, 0.001f, 0.05f));
    }

    [Fact]
    public void Production_tables_use_known_countries_and_other_countries()
    {
        foreach (var (key, product) in _balance.GetDefProducts())
        {
            Assert.True(product.production.ContainsKey("other countries"), key);
            Assert.True(product.production.Values.Sum() > 0, key);
            Assert.All(product.production.Keys.Where(c => c != "other countries"), c => Assert.Contains(c, _balance.GetDefCountries().Keys));
        }
    }

    [Fact]
    public void News_tables_name_known_keys()
    {
        var chances = _balance.GetDefChances();
        var countries = _balance.GetDefCountries().Keys;
        // "all" news reach the countries of the earthquake table: it lists every country, in the table's order.
        Assert.Equal(countries, chances["earthquake"].country.Keys);
        Assert.True(chances["frost"].country.ContainsKey("china"));
        foreach (var (key, modifier) in _balance.GetDefModifiers())
        {
            Assert.True(chances.ContainsKey(key), key);
            Assert.All(modifier.products.Keys, p => Assert.Contains(p, _balance.GetDefProducts().Keys));
        }
        foreach (var chance in chances.Values)
            Assert.All(chance.country.Keys.Where(c => c != "all"), c => Assert.Contains(c, countries));
    }

    [Fact]
    public void News_kinds_have_names_and_a_chance_to_happen()
    {
        var chances = _balance.GetDefChances();
        var modifiers = _balance.GetDefModifiers();
        Assert.Equal(modifiers.Keys, chances.Keys);
        Assert.NotEmpty(modifiers);
        Localization.LocalizationChecks.AssertKeysExistInEveryLanguage(modifiers.Keys);

        foreach (var (key, modifier) in modifiers)
        {
            var countries = chances[key].country;
            Assert.True(modifier.products.Count > 0, key);
            Assert.All(modifier.products, p => Assert.True(p.Value != 0 && Math.Abs(p.Value) <= 25, $"{key}: {p.Key} {p.Value}"));
            Assert.All(countries, c => Assert.True(c.Value > 0, $"{key}: {c.Key}"));
            // "all" stands alone: other countries next to it would be ignored.
            if (countries.ContainsKey("all")) Assert.Single(countries);
            // A one-product kind is only tried where its product is made: any other country is dead weight.
            if (modifier.products.Count == 1)
            {
                var production = _balance.GetProduction(modifier.products.GetAt(0).Key);
                Assert.All(countries.Keys, c => Assert.True(production.ContainsKey(c), $"{key}: {c}"));
            }
        }
        Assert.Contains(modifiers.Values, m => m.products.Count == 1);
        Assert.Contains(chances.Values, c => c.country.ContainsKey("all"));
        Assert.Contains(modifiers.Values, m => m.products.Values.Any(v => v < 0));
    }

    [Fact]
    public void Every_news_kind_that_moves_all_products_has_a_measurable_strength()
    {
        // The news screen measures a general news on wheat and aluminium only: a kind listing neither
        // would show no strength, raise no alert and never get its extra week.
        var unmeasured = _balance.GetDefModifiers()
            .Where(k => k.Value.products.Count > 1)
            .Where(k => !k.Value.products.ContainsKey("wheat") && !k.Value.products.ContainsKey("aluminium"))
            .Select(k => k.Key);
        // One of the two products is enough to pass, and kinds with a single product are outside
        // the rule.
        Assert.Empty(unmeasured);
    }

    [Fact]
    public void Every_product_has_news_that_raise_and_news_that_lower_its_price_with_comparable_weight()
    {
        // A kind's weight: its modifier times how often it is tried to happen (the sum of its chance
        // weights; "all" stands for every country of the earthquake table, at 20 times its weight).
        var chances = _balance.GetDefChances();
        var countries = chances["earthquake"].country.Count;
        // With the 40 countries of the earthquake table, an "all" weight of 1 counts as 1 * 20 *
        // 40 = 800, while a kind listing two countries at 3 and 5 counts as 8.
        float Chance(string kind) => chances[kind].country.TryGetValue("all", out var all)
            ? all * 20 * countries
            : chances[kind].country.Values.Sum();

        foreach (var product in _balance.GetDefProducts().Keys)
        {
            float rising = 0, falling = 0;
            foreach (var (kind, modifier) in _balance.GetDefModifiers())
            {
                if (!modifier.products.TryGetValue(product, out var percent)) continue;
                // Falling news has a negative percent, so subtracting it builds a positive weight:
                // -10 percent at a chance of 4 adds 40 to falling.
                if (percent > 0) rising += percent * Chance(kind);
                else falling -= percent * Chance(kind);
            }
            Assert.True(rising > 0, product + " never rises");
            Assert.True(falling > 0, product + " never falls");
            // Otherwise "buy on any news" is nearly always right for it.
            Assert.True(falling >= rising / 2, $"{product}: falling weight {falling} against rising {rising}");
        }
    }

    [Fact]
    public void A_new_player_can_trade_and_wait_on_the_first_exchange()
    {
        var first = _balance.GetDefExchanges()[_balance.GetFirstExchange()!];
        foreach (var key in first.products)
        {
            var order = _balance.GetDefProduct(key).baseCost * 10;
            Assert.True(order * (1 + first.orderComission) < Wallet.STARTUP_MONEY, key);
        }
        double newPlayerIncome = 10 + Wallet.STARTUP_MONEY * 0.005;
        Assert.True(first.payPerDay < newPlayerIncome);
    }
}
