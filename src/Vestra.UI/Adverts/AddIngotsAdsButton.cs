/*
 * Builds one stretched button with icon, caption, amount and ingot image, and ties its click to a
 * rewarded advert whose callback pays the wallet. The caption is set on construction and again on
 * each language change, through a subscription held until the node is destroyed.
 */
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Trade;
using Vestra.Game.Services;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Common;

namespace Vestra.UI.Adverts;

/// <summary>
/// A button that grants <see cref="WalletManager.ADVERT_INGOTS"/> ingots after a rewarded advert ("REWARD_ADD_INGOT").
/// It is unpressable for 2 s after each press; the reward is paid even if the button is gone by then.
/// </summary>
public class AddIngotsAdsButton : Node
{
    private readonly UiContext Ctx;

    public const string ADD_INGOT_TAG = "REWARD_ADD_INGOT";
    public const float DisableSeconds = 2f;

    /// <summary>The button disabled while an advert is requested.</summary>
    public readonly Button button;
    private readonly Label _text;
    private readonly IDisposable _language;

    public AddIngotsAdsButton(UiContext ctx, string? name = null) : base(name ?? "AddIngotsAds")
    {

        Ctx = ctx;
        button = Add(new Button(null, ButtonStyle.Primary, "Button") { CornerRadius = 32 });
        button.Stretch();
        button.Clicked += AddIngotsClick;
        var ad = button.Add(new Image("ui/ad", "AdIcon") { PreserveAspect = true });
        ad.Place(Anchor.CenterLeft, new Vector2(56, 56), new Vector2(30, 0));
        _text = button.Add(new Label("", "Text") { FontSize = 36, Weight = FontWeight.Bold, Align = TextAlign.Center, Truncate = true, Color = Theme.Default.TextOnAccent });
        _text.Stretch(100, 0, 150, 0);
        // Its column runs from 150 to 82 units off the right edge, 68 wide, so the caption's right
        // inset of 150 must change with it.
        var amount = button.Add(new Label("+" + WalletManager.ADVERT_INGOTS, "Amount") { FontSize = 38, Weight = FontWeight.Bold, Align = TextAlign.Right, Color = Theme.Default.TextOnAccent });
        amount.SetAnchors(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-150, 0), new Vector2(-82, 0));
        var ingot = button.Add(new Image("ui/ingot", "Ingot") { PreserveAspect = true });
        ingot.Place(Anchor.CenterRight, new Vector2(52, 52), new Vector2(-24, 0));
        UpdateLabels();
        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    public void AddIngotsClick()
    {
        // Runs before the request, so the pause applies even when Ads is null and no advert is
        // asked for.
        button.DisableFor(DisableSeconds);
        // The callback uses only Ctx, not the button, and looks up the wallet when the reward
        // arrives rather than at the press.
        Ctx.Ads?.ShowRewardedAd(ADD_INGOT_TAG, () => Ctx.Game.walletManager.PayAdvertIngots());
    }

    public void UpdateLabels() => _text.Text = Ctx.Translate("boostsAdIngots");

    protected override void OnDestroyed()
    {
        // Ends the language subscription, which would otherwise keep calling UpdateLabels on a
        // destroyed node.
        _language.Dispose();
        base.OnDestroyed();
    }
}
