using System.Reflection;
using System.Text.Json;

namespace Vestra.Game.Core;

/// <summary>A balance resource that is missing or cannot be read. The game cannot run without it.</summary>
public sealed class BalanceException : Exception
{
    public BalanceException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The fixed design data: products, exchanges, the two news tables and the countries, read once
/// from the embedded JSON resources. Every table keeps the order of its resource text.
/// </summary>
public sealed class Balance
{
    public const string NEWS_CHANCES = "Balance/def_news_chances";
    public const string NEWS_MODIFIERS = "Balance/def_news_modifiers";
    public const string PRODUCTS = "Balance/def_products";
    public const string STOCKS = "Balance/def_stocks";
    public const string COUNTRIES = "Balance/def_countries";

    private OrderedDictionary<string, DefNewsChance> newsChances = new();
    private OrderedDictionary<string, DefNewsModifier> newsModifiers = new();
    private OrderedDictionary<string, DefProduct> products = new();
    private OrderedDictionary<string, DefExchange> exchanges = new();
    private OrderedDictionary<string, DefCountry> countries = new();

    public Balance() => LoadBalanceFromJson();

    /// <summary>Builds a balance from given texts (resource name → JSON); for tests of the lookup rules.</summary>
    public Balance(Func<string, string> readResource) => Load(readResource);

    public void LoadBalanceFromJson() => Load(ReadEmbedded);

    private void Load(Func<string, string> read)
    {
        newsChances = Parse(read, NEWS_CHANCES, BalanceJsonContext.Default.OrderedDictionaryStringDefNewsChance);
        newsModifiers = Parse(read, NEWS_MODIFIERS, BalanceJsonContext.Default.OrderedDictionaryStringDefNewsModifier);
        products = Parse(read, PRODUCTS, BalanceJsonContext.Default.OrderedDictionaryStringDefProduct);
        exchanges = Parse(read, STOCKS, BalanceJsonContext.Default.OrderedDictionaryStringDefExchange);
        countries = Parse(read, COUNTRIES, BalanceJsonContext.Default.OrderedDictionaryStringDefCountry);
    }

    private static T Parse<T>(Func<string, string> read, string name, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(read(name), info)
                ?? throw new BalanceException($"Balance resource \"{name}\" is empty (null).");
        }
        catch (JsonException e)
        {
            throw new BalanceException($"Balance resource \"{name}\" is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>The text of an embedded resource ("Balance/def_products" → Vestra.Balance.def_products.json).</summary>
    public static string ReadEmbedded(string name)
    {
        // The logical name keeps the folder separator of the build machine ("Vestra.Balance/def_products.json");
        // the dotted form is accepted too.
        var assembly = Assembly.GetExecutingAssembly();
        var stream = new[] { name, name.Replace('/', '\\'), name.Replace('/', '.') }
            .Select(n => assembly.GetManifestResourceStream("Vestra." + n + ".json"))
            .FirstOrDefault(s => s is not null)
            ?? throw new BalanceException($"Balance resource \"{name}\" is missing from the game assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public OrderedDictionary<string, DefProduct> GetDefProducts() => products;
    public DefProduct GetDefProduct(string productKey) => products[productKey];
    public OrderedDictionary<string, float> GetProduction(string key) => products[key].production;
    public OrderedDictionary<string, DefExchange> GetDefExchanges() => exchanges;
    public OrderedDictionary<string, DefNewsChance> GetDefChances() => newsChances;
    public OrderedDictionary<string, DefNewsModifier> GetDefModifiers() => newsModifiers;

    /// <summary>The countries (country key → its flag), in the order the country lists show them.</summary>
    public OrderedDictionary<string, DefCountry> GetDefCountries() => countries;

    /// <summary>The first exchange, in table order, with access order 0; null when there is none.</summary>
    public string? GetFirstExchange()
    {
        foreach (var (key, exchange) in exchanges)
            if (exchange.accessOrder == 0) return key;
        return null;
    }
}
