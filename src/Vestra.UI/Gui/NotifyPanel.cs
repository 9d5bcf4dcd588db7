using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit.Tweens;

namespace Vestra.UI.Gui;

/// <summary>
/// The message strip at the top of the screen: each message slides in as a card, stays a moment and
/// fades away. Amounts of money, coins, ingots and experience are posted as signed texts; zero amounts
/// show nothing. Texts arrive translated.
/// </summary>
public class NotifyPanel : Node
{
    public const float ShowSeconds = 2.6f;
    public const int MaxCards = 4;

    private readonly VerticalLayout _list;

    public NotifyPanel() : base("NotifyPanel")
    {
        StretchHorizontally(170, 600, 60, 60);
        _list = Add(new VerticalLayout("Messages") { FitHeight = true, Spacing = 14 });
        _list.StretchHorizontally(0, 0);
        Visible = false;
    }

    /// <summary>Texts of the cards on screen, oldest first.</summary>
    public IEnumerable<string> Messages => _list.Children.Select(p => p.Find<Label>("Text")?.Text ?? "");

    public NotifyPanel AddMessage(string message) => Post(message, null);

    public NotifyPanel AddMoney(double value) => value == 0 ? this : Post(MyUtilits.FormatMoney(value, true), value > 0);

    public NotifyPanel AddCoins(int value) => value == 0 ? this : Post(Signed(value) + " " + LocalizationManager.Translate("notifyCoins"), value > 0);

    public NotifyPanel AddIngots(int value) => value == 0 ? this : Post(Signed(value) + " " + LocalizationManager.Translate("notifyIngots"), value > 0);

    public NotifyPanel AddExp(ExpItem item) => item.expValue == 0 ? this : Post(Signed(item.expValue) + " " + LocalizationManager.Translate("notifyExp"), item.expValue > 0);

    private static string Signed(int v) => (v > 0 ? "+" : "") + v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private NotifyPanel Post(string text, bool? rise)
    {
        var theme = Root?.Theme ?? Theme.Default;
        while (_list.Children.Count >= MaxCards) _list.Children[0].Destroy();
        var card = _list.Add(new VerticalLayout("Message") { FitHeight = true, Padding = new Insets(32, 24, 32, 24) });
        var back = card.Add(new Panel(PanelStyle.Raised, "Back") { CornerRadius = 32, BorderColor = theme.Border, BlocksRaycasts = false, IgnoreLayout = true });
        back.Stretch();
        card.Add(new Label(text, "Text")
        {
            Align = TextAlign.Center, FontSize = 38, Weight = FontWeight.Bold, Wrap = true, FitHeight = true,
            Color = rise is null ? theme.TextPrimary : rise.Value ? theme.UpColor : theme.DownColor,
        });
        card.Alpha = 0f;
        card.Scale = new Vector2(0.9f);
        card.FadeTo(1f, 0.2f);
        card.ScaleTo(1f, 0.25f, Ease.OutBack);
        // Longer messages stay longer, so that they can be read.
        NodeTweens.Engine.DelayedCall(MathF.Max(ShowSeconds, text.Length * 0.06f), () =>
        {
            if (card.IsDestroyed) return;
            card.FadeTo(0f, 0.35f).AddOnComplete(() => card.Destroy());
        });
        return this;
    }
}
