using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Common;
using Vestra.UI.Finance;

namespace Vestra.UI.MenuBar;

/// <summary>
/// The status bar over the tabs: available money (rolling), the day's costs, the level with its progress,
/// coins and ingots. Its texts mirror the model's observable values (money, coins, ingots,
/// experience), which the game publishes right after the interface is initialised; the level text also follows language changes. Tapping it opens the statistics popup.
/// </summary>
public class StatusBar : Node
{
    private readonly UiContext Ctx;

    private readonly Button _button;
    public readonly TextMoney Money;
    public readonly Label PayPerDay;
    public readonly Label Coins;
    public readonly Label Ingots;
    /// <summary>"Level N".</summary>
    public readonly Label Level;
    /// <summary>Progress through the current level (its fill amount).</summary>
    public readonly Panel LevelFill;
    /// <summary>"Saved": shown for a moment after each save.</summary>
    public readonly Label Saved;
    private UiTimers.Timer? _savedTimer;
    private TradingGame? _game;
    private readonly List<IDisposable> _watches = new();
    private UpgradeManager? _evolution;
    private IDisposable? _language;

    public StatusBar(UiContext ctx) : base("Status")
    {

        Ctx = ctx;
        _button = Add(new Button(null, ButtonStyle.Ghost, "StatisticsButton") { CornerRadius = 24 });
        _button.Stretch();
        _button.Clicked += () => _ = Ctx.Popups.Find<StatisticsPopup>()?.Update() ?? Ctx.Popups.Open(new StatisticsPopup(Ctx));

        _cash = _button.Add(new Image("ui/cash", "MoneyIcon") { PreserveAspect = true });
        Money = _button.Add(new TextMoney(Ctx, "", "Money") { FontSize = 44, Weight = FontWeight.Bold, Truncate = true });
        PayPerDay = _button.Add(new Label("", "PayPerDay") { FontSize = 30, Color = Theme.Default.DownColor, Truncate = true });
        _levelIcon = _button.Add(new Image("ui/level", "LevelIcon") { PreserveAspect = true, Tint = Theme.Default.MiddleColor });
        Level = _button.Add(new Label("", "Level") { FontSize = 28, Weight = FontWeight.Bold, Truncate = true });
        _levelTrack = _button.Add(new Panel(PanelStyle.Transparent, "LevelTrack") { Color = Theme.Default.Track, CornerRadius = 5, BlocksRaycasts = false });
        LevelFill = _levelTrack.Add(new Panel(PanelStyle.Middle, "LevelFill") { CornerRadius = 5, FillAmount = 0f, BlocksRaycasts = false });
        LevelFill.Stretch();
        _coinIcon = _button.Add(new Image("ui/coin", "CoinIcon") { PreserveAspect = true });
        Coins = _button.Add(new Label("", "Coins") { FontSize = 36, Weight = FontWeight.Bold, Truncate = true });
        _ingotIcon = _button.Add(new Image("ui/ingot", "IngotIcon") { PreserveAspect = true });
        Ingots = _button.Add(new Label("", "Ingots") { FontSize = 36, Weight = FontWeight.Bold, Truncate = true });
        // Over the bar's top right edge, small and muted: it never moves the other texts.
        Saved = Add(new Label("", "Saved") { FontSize = 28, Color = Theme.Default.TextMuted, Align = TextAlign.Right, Visible = false, BlocksRaycasts = false });
        Saved.Place(Anchor.TopRight, new Vector2(240, 34), new Vector2(-14, 0));
        ArrangeWide();
    }

    private readonly Node _cash, _levelIcon, _levelTrack, _coinIcon, _ingotIcon;
    private bool _narrow;

    /// <summary>The bar's width in the game's full-width column; narrower bars are laid out by <see cref="ArrangeNarrow"/>.</summary>
    public const float DesignWidth = 1032f;

    protected internal override void PerformLayout(Vector2 size)
    {
        var narrow = size.X < DesignWidth - 1f;
        if (narrow) ArrangeNarrow(size.X);
        else if (_narrow) ArrangeWide();
        _narrow = narrow;
    }

    /// <summary>The full-width row: money, day costs, level, coins, ingots side by side.</summary>
    private void ArrangeWide()
    {
        _cash.Place(Anchor.CenterLeft, new Vector2(60, 60), new Vector2(12, 0));
        Money.SetAnchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(84, 0), new Vector2(326, 0));
        Money.VerticalAlign = VerticalAlign.Middle;
        PayPerDay.SetAnchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(330, 4), new Vector2(444, 0));
        PayPerDay.VerticalAlign = VerticalAlign.Middle;
        _levelIcon.Place(Anchor.CenterLeft, new Vector2(44, 44), new Vector2(452, 0));
        Level.SetAnchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(504, 14), new Vector2(664, -38));
        _levelTrack.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(504, -30), new Vector2(664, -20));
        _coinIcon.Place(Anchor.CenterRight, new Vector2(52, 52), new Vector2(-300, 0));
        Coins.Place(Anchor.CenterRight, new Vector2(100, 60), new Vector2(-192, 0));
        _ingotIcon.Place(Anchor.CenterRight, new Vector2(52, 52), new Vector2(-140, 0));
        Ingots.Place(Anchor.CenterRight, new Vector2(124, 60), new Vector2(-12, 0));
    }

    /// <summary>
    /// A narrower bar (a large interface size in a narrow window): the day costs go under the money and
    /// the texts share what is left beside the icons, money and level getting the most.
    /// </summary>
    private void ArrangeNarrow(float width)
    {
        const float gap = 8f;
        const float icons = 60 + 44 + 52 + 52;
        var free = MathF.Max(0f, width - icons - 10 * gap);
        // Shares of what is left: money, level, coins, ingots.
        float money = free * 0.36f, level = free * 0.28f, coins = free * 0.16f, ingots = free * 0.20f;
        var x = gap;
        _cash.Place(Anchor.CenterLeft, new Vector2(60, 60), new Vector2(x, 0));
        x += 60 + gap;
        Money.SetAnchors(new Vector2(0, 0), new Vector2(0, 0.62f), new Vector2(x, 4), new Vector2(x + money, 0));
        Money.VerticalAlign = VerticalAlign.Bottom;
        PayPerDay.SetAnchors(new Vector2(0, 0.62f), new Vector2(0, 1), new Vector2(x, 0), new Vector2(x + money, -2));
        PayPerDay.VerticalAlign = VerticalAlign.Top;
        x += money + gap;
        _levelIcon.Place(Anchor.CenterLeft, new Vector2(44, 44), new Vector2(x, 0));
        x += 44 + gap;
        Level.SetAnchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(x, 14), new Vector2(x + level, -38));
        _levelTrack.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -30), new Vector2(x + level, -20));
        x += level + gap;
        _coinIcon.Place(Anchor.CenterLeft, new Vector2(52, 52), new Vector2(x, 0));
        x += 52 + gap;
        Coins.Place(Anchor.CenterLeft, new Vector2(coins, 60), new Vector2(x, 0));
        x += coins + gap;
        _ingotIcon.Place(Anchor.CenterLeft, new Vector2(52, 52), new Vector2(x, 0));
        x += 52 + gap;
        Ingots.Place(Anchor.CenterLeft, new Vector2(ingots, 60), new Vector2(x, 0));
    }

    public void Initialize()
    {
        _game = Ctx.Game;
        ReleaseGame();
        var wallet = _game.walletManager;
        _watches.Add(wallet.AvailableMoney.Watch(_ => ChangeMoney()));
        _watches.Add(wallet.Coins.Watch(ChangeCoins));
        _watches.Add(wallet.Ingots.Watch(ChangeIngots));
        _watches.Add(_game.upgradeManager.Exp.Watch(ChangeExp));
        // An upgrade bought with coins can lower the day costs while the money stays the same.
        _evolution = _game.upgradeManager;
        _evolution.UpgradeEvent += OnUpgrade;
        _language?.Dispose();
        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    public void ChangeMoney()
    {
        var wallet = Ctx.Game.walletManager;
        Money.UpdateMoney(Formats.FormatMoney(wallet.GetAvailableMoney()));
        var pay = wallet.GetPayPerTurn();
        PayPerDay.Text = Formats.FormatMoney(-pay);
        PayPerDay.Color = pay > 0 ? Theme.DownColor : Theme.TextSecondary;
    }

    public void ChangeCoins(int coins) => Coins.Text = coins.ToString(CultureInfo.InvariantCulture);

    public void ChangeIngots(int ingots) => Ingots.Text = ingots.ToString(CultureInfo.InvariantCulture);

    /// <summary>The total is not used: the level text and fill are read from the manager.</summary>
    public void ChangeExp(long exp)
    {
        UpdateLabels();
        LevelFill.FillAmount = (_game ?? Ctx.Game).upgradeManager.GetExpPercent();
    }

    public void UpdateLabels()
    {
        if (_game is null) return;
        Level.Text = Ctx.Translate("evoLevel", _game.upgradeManager.GetPlayerLevel());
    }

    /// <summary>How long the "Saved" mark stays.</summary>
    public const float SavedSeconds = 1.6f;

    /// <summary>
    /// Shows the "Saved" mark for a moment: it fades in and out, or, with reduce motion, simply shows
    /// and goes.
    /// </summary>
    public void ShowSaved()
    {
        Saved.Text = "✓ " + Ctx.Translate("savedMark");
        Saved.Visible = true;
        _savedTimer?.Cancel();
        Ctx.Tweens.KillTweens(Saved);
        if (Ctx.HostSettings.ReduceMotion)
        {
            Saved.Alpha = 1f;
        }
        else
        {
            Saved.Alpha = 0f;
            Ctx.Tweens.FadeTo(Saved, 1f, 0.2f);
        }
        _savedTimer = Root?.Timers.After(SavedSeconds, HideSaved);
    }

    private void HideSaved()
    {
        if (Ctx.HostSettings.ReduceMotion) Saved.Visible = false;
        else Ctx.Tweens.FadeTo(Saved, 0f, 0.4f).OnComplete += () => Saved.Visible = false;
    }

    public Button GetButton() => _button;

    private void OnUpgrade(UpgradeType _) => ChangeMoney();

    private void ReleaseGame()
    {
        foreach (var watch in _watches) watch.Dispose();
        _watches.Clear();
        if (_evolution is not null) _evolution.UpgradeEvent -= OnUpgrade;
        _evolution = null;
    }

    protected override void OnDestroyed()
    {
        _savedTimer?.Cancel();
        ReleaseGame();
        _language?.Dispose();
        base.OnDestroyed();
    }
}
