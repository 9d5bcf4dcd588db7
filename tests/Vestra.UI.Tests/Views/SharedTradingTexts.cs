using System.Text.Json.Nodes;
using Vestra.Game.Localization;

namespace Vestra.UI.Tests.Views;

/// <summary>
/// The shipped tables, plus the few trading texts the mission popups share with the order result popup
/// ("bonus", "penalty", "orderBuy" ...) for as long as the trading tables do not ship them. A key the
/// shipped tables hold is never replaced.
/// </summary>
public sealed class SharedTradingTexts : ILocalizationTableSource
{
    private static readonly Dictionary<string, Dictionary<string, string>> Texts = new()
    {
        ["en"] = new()
        {
            ["orderBuy"] = "Buy", ["orderSell"] = "Sell", ["bonus"] = "Bonus", ["penalty"] = "Loss cut",
            ["orderClosePlusBonus"] = "Watch an ad: +{0}% profit", ["orderCloseMinusLoss"] = "Watch an ad: −{0}% loss",
        },
        ["ru"] = new()
        {
            ["orderBuy"] = "Покупка", ["orderSell"] = "Продажа", ["bonus"] = "Бонус", ["penalty"] = "Меньше убыток",
            ["orderClosePlusBonus"] = "Реклама: +{0}% к прибыли", ["orderCloseMinusLoss"] = "Реклама: −{0}% убытка",
        },
        ["es"] = new()
        {
            ["orderBuy"] = "Compra", ["orderSell"] = "Venta", ["bonus"] = "Bonificación", ["penalty"] = "Pérdida reducida",
            ["orderClosePlusBonus"] = "Mira un anuncio: +{0}% de beneficio", ["orderCloseMinusLoss"] = "Mira un anuncio: −{0}% de pérdida",
        },
    };

    private readonly EmbeddedLocalizationTables _shipped = new();

    public IReadOnlyList<string> Languages => _shipped.Languages;

    public string Read(string language)
    {
        var table = (JsonObject)JsonNode.Parse(_shipped.Read(language))!;
        if (Texts.TryGetValue(language, out var extra))
            foreach (var (key, value) in extra)
                if (!table.ContainsKey(key)) table[key] = value;
        return table.ToJsonString();
    }
}
