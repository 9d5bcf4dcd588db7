/*
 * Shows two purchasable trading limits as cards under a row with the spendable money, and handles
 * the purchases. The constructor builds the widgets with empty texts; UpdateLabels fills in the
 * translated words and SetData the figures, so the two can be refreshed separately. No price or
 * limit is kept in a field: SetData and the click handlers read them from the game's trade and
 * wallet managers each time. A click either adds a message and stops, or raises the limit through
 * the trade manager and runs SetData again.
 */
using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.UI.Finance;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Trading;

/// <summary>
/// Buys a larger order size (the most units one order may hold) or one more trading slot (orders and
/// options open at the same time), showing both values and the price of their next step. Without enough
/// available money a purchase is refused with "notEnoughtMoney".
/// </summary>
public class TradeUpgradePopup : PopupController
{
    public readonly TextMoney OrderSize;
    public readonly TextMoney OrderSizePrice;
    public readonly TextMoney OrdersNum;
    public readonly TextMoney OrdersNumPrice;
    public readonly TextMoney Available;
    public readonly Button UpgradeSizeButton;
    public readonly Button UpgradeNumButton;

    private readonly Label _availableCaption;
    /// <summary>
    /// Kept from AddUpgrade because the cards are built without words; UpdateLabels writes to these
    /// labels whenever the texts are set.
    /// </summary>
    private readonly (Label Title, Label Text) _sizeTexts;
    private readonly (Label Title, Label Text) _numTexts;

    public TradeUpgradePopup(UiContext ctx) : base(ctx, "TradeUpgradePopup", new Vector2(960, 1150))
    {
        var available = Content.Add(StatisticsPopup.Card("AvailableRow"));
        // The row takes the top 96 units. The first card starts at 124, leaving a gap of 28, and
        // ends at 124 + 372 = 496, which leaves 24 before the second card at 520. A change to one
        // height means moving what lies below it.
        available.StretchHorizontally(0, 96);
        var cash = available.Add(new Image("ui/cash", "Icon") { PreserveAspect = true });
        cash.Place(Anchor.CenterLeft, new Vector2(52, 52), new Vector2(28, 0));
        _availableCaption = new Label("", "Caption") { FontSize = 34, Color = Theme.Default.TextSecondary, Truncate = true };
        Available = new TextMoney(Ctx, "", "Available") { FontSize = 40, Weight = FontWeight.Bold, Align = TextAlign.Right, Truncate = true };
        available.Add(CaptionValueLine.Of("Line", _availableCaption, Available, 262, 10, left: 100, right: 28)).Stretch();

        (OrderSize, OrderSizePrice, UpgradeSizeButton, _sizeTexts) = AddUpgrade("OrderSize", "ui/boost", 124, UpgradeSizeClick);
        (OrdersNum, OrdersNumPrice, UpgradeNumButton, _numTexts) = AddUpgrade("OrdersNum", "ui/upgrade", 520, UpgradeNumClick);
    }

    /// <summary>The open copy refreshes and stays open.</summary>
    public TradeUpgradePopup Update()
    {
        // Set directly, so the refresh does not depend on Show reaching OnShown when the popup is
        // already open.
        SetData();
        Show();
        return this;
    }

    /// <summary>Shows both limits and the prices of their next steps.</summary>
    private void SetData()
    {
        // Without a game the figures stay as they were, which is empty text before the first
        // refresh.
        if (Ctx.Game is null) return;
        var game = Ctx.Game;
        var trade = game.tradeManager;
        // The same amount the click handlers compare with the price, so a button's look and its
        // response follow one rule: with 500 available, a price of 500 can be bought and 501
        // cannot.
        double available = game.walletManager.GetMoneyForPurchases();
        double sizeCost = trade.GetOrderSizeUpgradeCost();
        double numCost = trade.GetOrdersNumUpgradeCost();
        // The limits are plain counts, so they skip the money format although they are shown in a
        // TextMoney.
        OrderSize.UpdateMoney(trade.GetOrderMaxSize().ToString(CultureInfo.InvariantCulture));
        OrderSizePrice.UpdateMoney(Formats.FormatMoney(sizeCost));
        OrdersNum.UpdateMoney(trade.GetOrdersMaxNum().ToString(CultureInfo.InvariantCulture));
        OrdersNumPrice.UpdateMoney(Formats.FormatMoney(numCost));
        Available.UpdateMoney(Formats.FormatMoney(available));
        // A purchase the money does not cover stays pressable (it says why), but looks it.
        UpgradeSizeButton.Style = available >= sizeCost ? ButtonStyle.Up : ButtonStyle.Secondary;
        UpgradeNumButton.Style = available >= numCost ? ButtonStyle.Up : ButtonStyle.Secondary;
    }

    /// <summary>Buys one order-size step when the money for purchases (not an investor's sum) covers its price.</summary>
    public void UpgradeSizeClick()
    {
        if (Ctx.Game is null) return;
        var game = Ctx.Game;
        // Money and price are read again at the click, since either may have changed after the
        // figures were last drawn. Exactly enough money passes.
        if (game.walletManager.GetMoneyForPurchases() < game.tradeManager.GetOrderSizeUpgradeCost())
        {
            // With no Gui the message is dropped, but the purchase is still refused.
            Ctx.Gui?.AddMessage(Ctx.Translate("notEnoughtMoney"));
            return;
        }
        game.tradeManager.IncreaseOrderMaxSize();
        SetData();
    }

    /// <summary>Buys one trading slot when the money for purchases (not an investor's sum) covers its price.</summary>
    public void UpgradeNumClick()
    {
        if (Ctx.Game is null) return;
        var game = Ctx.Game;
        if (game.walletManager.GetMoneyForPurchases() < game.tradeManager.GetOrdersNumUpgradeCost())
        {
            Ctx.Gui?.AddMessage(Ctx.Translate("notEnoughtMoney"));
            return;
        }
        game.tradeManager.IncreaseOrdersNum();
        // Refreshes both cards, because both button styles depend on the same available amount.
        SetData();
    }

    protected override void OnShown() => SetData();

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("tradeUpgradeTitle");
        _availableCaption.Text = Ctx.Translate("tuAvailable");
        _sizeTexts.Title.Text = Ctx.Translate("tuOrderSize");
        _sizeTexts.Text.Text = Ctx.Translate("tuOrderSizeText");
        _numTexts.Title.Text = Ctx.Translate("tuOrdersNum");
        _numTexts.Text.Text = Ctx.Translate("tuOrdersNumText");
        // The button is created with null text and its words sit in a nested label, found here by
        // the name AddUpgrade gives it. Renaming that label would make this lookup return null and
        // the assignment throw.
        UpgradeSizeButton.Find<Label>("Caption")!.Text = Ctx.Translate("tuUpgrade");
        UpgradeNumButton.Find<Label>("Caption")!.Text = Ctx.Translate("tuUpgrade");
    }

    /// <summary>A card: icon, title, explanation, the current value, and the buy button with the price.</summary>
    private (TextMoney Value, TextMoney Price, Button Buy, (Label, Label) Texts) AddUpgrade(string name, string sprite, float top, Action onClick)
    {
        var card = Content.Add(new Panel(PanelStyle.Raised, name) { CornerRadius = 34 });
        card.StretchHorizontally(top, 372);

        var iconBack = card.Add(new Panel(PanelStyle.Transparent, "IconBack") { CornerRadius = 28, Color = Theme.Default.Accent.WithAlpha(0.18f), BlocksRaycasts = false });
        iconBack.Place(Anchor.TopLeft, new Vector2(104, 104), new Vector2(28, 28));
        var icon = iconBack.Add(new Image(sprite, "Icon") { PreserveAspect = true, Tint = Theme.Default.Accent });
        icon.Stretch(24, 24, 24, 24);

        var title = card.Add(new Label("", "Title") { FontSize = 40, Weight = FontWeight.Bold, Truncate = true });
        // The left edge 156 clears the icon (28 + 104 = 132) by 24. The right edge stops 200 short
        // of the card's side, where the value's 172-wide column begins.
        title.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(156, 30), new Vector2(-200, 84));
        var text = card.Add(new Label("", "Text") { FontSize = 30, Color = Theme.Default.TextSecondary, Wrap = true, Truncate = true, VerticalAlign = VerticalAlign.Top });
        text.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(156, 88), new Vector2(-200, 200));
        var value = card.Add(new TextMoney(Ctx, "", "Value") { FontSize = 72, Weight = FontWeight.Bold, Align = TextAlign.Right, ShrinkToFit = true });
        value.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-200, 26), new Vector2(-28, 120));

        var buy = card.Add(new Button(null, ButtonStyle.Up, "Buy") { CornerRadius = 30 });
        // Anchored to the card's bottom: in a height of 372 it spans 232 to 344, so it stays 32
        // below the explanation, which ends at 200.
        buy.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(28, -140), new Vector2(-28, -28));
        buy.Clicked += onClick;
        var plus = buy.Add(new Image("ui/plus", "PlusIcon") { PreserveAspect = true, Tint = Theme.Default.TextOnAccent });
        plus.Place(Anchor.CenterLeft, new Vector2(44, 44), new Vector2(32, 0));
        var caption = new Label("", "Caption") { FontSize = 38, Weight = FontWeight.Bold, Truncate = true, Color = Theme.Default.TextOnAccent };
        var price = new TextMoney(Ctx, "", "Price") { FontSize = 42, Weight = FontWeight.Bold, Align = TextAlign.Right, Color = Theme.Default.TextOnAccent };
        buy.Add(CaptionValueLine.Of("Line", caption, price, 268, 20, left: 96, right: 32)).Stretch();
        return (value, price, buy, (title, text));
    }
}
