/*
 * Offers the player a wallet-determined sum in return for watching a rewarded advert. The
 * constructor lays out the controls with empty texts; showing the popup reads the offer into
 * bonusMoney, and UpdateLabels then writes the texts. A click requests the advert and closes the
 * window, leaving payment to the reward callback.
 */
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Services;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Trading;

namespace Vestra.UI.Finance;

/// <summary>
/// Shown when the money does not cover the next day (a new copy each time): offers money for a
/// rewarded advert ("MONEY_BLOCKER_BONUS"), the wallet's <see cref="WalletManager.GetMoneyBlockerOffer"/>.
/// </summary>
public class MoneyBlockerPopup : PopupController
{
    public const string AdTag = "MONEY_BLOCKER_BONUS";

    private readonly Label _text;
    private readonly Image _picture;
    public readonly Label bonusMoneyText;
    public readonly Button AdsButton;
    private readonly Label _adsLabel;
    /// <summary>
    /// Holds the amount for display only: the payout call takes no amount, so changing this field
    /// alters the label and not what the wallet pays.
    /// </summary>
    public double bonusMoney;

    public MoneyBlockerPopup(UiContext ctx) : base(ctx, "MoneyBlockerPopup", new Vector2(960, 780))
    {
        var theme = Theme.Default;
        _text = Content.Add(new Label("", "Text") { Wrap = true, Align = TextAlign.Center, FontSize = 38, Color = theme.TextSecondary });
        _text.StretchHorizontally(0, 160);
        var card = Content.Add(new Panel(PanelStyle.Raised, "Offer") { CornerRadius = 36, BlocksRaycasts = false });
        // The text above ends at 160, so a top offset of 190 leaves a gap of 30.
        card.Place(Anchor.TopCenter, new Vector2(640, 170), new Vector2(0, 190));
        _picture = card.Add(new Image("ui/cash", "Picture") { PreserveAspect = true, BlocksRaycasts = false });
        _picture.Place(Anchor.CenterLeft, new Vector2(110, 110), new Vector2(36, 0));
        bonusMoneyText = card.Add(new TextMoney(Ctx, "", "Value") { FontSize = 60, Weight = FontWeight.Bold, Color = theme.UpColor, Truncate = true });
        // The picture ends at 36 + 110 = 146, so the left inset of 170 keeps the amount 24 clear
        // of it.
        bonusMoneyText.Stretch(170, 0, 24, 0);
        AdsButton = Content.Add(TradePopupParts.AdsButton(out _adsLabel));
        // Both anchors sit on the bottom edge, making a full-width strip one ButtonHeight tall.
        AdsButton.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -theme.ButtonHeight), Vector2.Zero);
        AdsButton.Clicked += AdsClick;
    }

    protected override void OnShown()
    {
        SetData();
    }

    private void SetData()
    {
        // Must precede UpdateLabels, which formats the stored amount without asking the wallet
        // again.
        bonusMoney = Ctx.Game.walletManager.GetMoneyBlockerOffer();
        UpdateLabels();
    }

    /// <summary>Asks for the advert and closes at once; the reward pays the offer even though the popup is gone.</summary>
    public void AdsClick()
    {
        // With no ad service nothing is requested or paid, yet the popup still closes.
        Ctx.Ads?.ShowRewardedAd(AdTag, () => Ctx.Game.walletManager.PayMoneyBlockerOffer());
        Close();
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("moneyBlockerTitle");
        _text.Text = Ctx.Translate("moneyBlockerText");
        _adsLabel.Text = Ctx.Translate("moneyBlockerButton");
        bonusMoneyText.Text = Formats.FormatMoney(bonusMoney);
    }
}
