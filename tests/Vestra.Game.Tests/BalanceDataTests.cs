using Vestra.Game.Core;

namespace Vestra.Game.Tests;

/// <summary>Checks the shipped balance against the rules the game relies on.</summary>
public class BalanceDataTests
{
    private static readonly string[] ProductKeys =
    {
        "wheat", "corn", "soybeans", "rapeseed", "palm oil", "sugar", "coffee", "cocoa", "cotton", "orange juice",
        "milk", "beef", "oil", "natural gas", "coal", "gold", "silver", "platinum", "palladium", "copper",
        "aluminium", "nickel", "zinc", "lead",
    };

    private static readonly string[] CountryKeys =
    {
        "usa", "canada", "mexico", "brazil", "argentina", "colombia", "peru", "chile", "great britain", "ireland",
        "france", "spain", "portugal", "germany", "switzerland", "finland", "ukraine", "russia", "turkey", "iran",
        "saudi arabia", "qatar", "pakistan", "india", "china", "japan", "south korea", "vietnam", "thailand",
        "malaysia", "indonesia", "phillippines", "australia", "south africa", "nigeria", "ghana", "ivory coast",
        "cameroon", "zimbabwe", "uzbekistan",
    };

    private readonly Balance _balance = new();

    [Fact]
    public void Exchanges_list_every_product_once_four_each_in_access_order()
    {
        var stocks = _balance.GetDefStocks().Values.ToList();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, stocks.Select(s => s.accessOrder));
        Assert.All(stocks, s => Assert.Equal(4, s.products.Count));
        Assert.Equal(ProductKeys.Order(), stocks.SelectMany(s => s.products).Order());
        Assert.Equal(ProductKeys.Order(), _balance.GetDefProducts().Keys.Order());
        Assert.Equal(Enumerable.Range(0, 24), _balance.GetDefProducts().Values.Select(p => p.orderNumber).Order());
        Assert.All(stocks, s => Assert.InRange(s.orderComission, 0.01f, 0.05f));
    }

    [Fact]
    public void Production_tables_use_known_countries_and_other_countries()
    {
        foreach (var (key, product) in _balance.GetDefProducts())
        {
            Assert.True(product.production.ContainsKey("other countries"), key);
            Assert.True(product.production.Values.Sum() > 0, key);
            Assert.All(product.production.Keys.Where(c => c != "other countries"), c => Assert.Contains(c, CountryKeys));
        }
    }

    [Fact]
    public void News_tables_name_known_keys()
    {
        var chances = _balance.GetDefChances();
        Assert.Equal(CountryKeys, chances["earthquake"].country.Keys);
        Assert.True(chances["frost"].country.ContainsKey("china"));
        foreach (var (key, modifier) in _balance.GetDefModifiers())
        {
            Assert.True(chances.ContainsKey(key), key);
            Assert.All(modifier.products.Keys, p => Assert.Contains(p, ProductKeys));
        }
        foreach (var chance in chances.Values)
            Assert.All(chance.country.Keys.Where(c => c != "all"), c => Assert.Contains(c, CountryKeys));
    }

    [Fact]
    public void A_new_player_can_trade_and_wait_on_the_first_exchange()
    {
        var first = _balance.GetDefStocks()[_balance.GetFirstStock()!];
        foreach (var key in first.products)
        {
            var order = _balance.GetDefProduct(key).baseCost * 10;
            Assert.True(order * (1 + first.orderComission) < Wallet.STARTUP_MONEY, key);
        }
        double newPlayerIncome = 10 + Wallet.STARTUP_MONEY * 0.005;
        Assert.True(first.payPerDay < newPlayerIncome);
    }
}
