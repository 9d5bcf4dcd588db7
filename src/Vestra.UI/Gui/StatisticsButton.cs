/*
 * Shows the player's balances in one wide button and opens the statistics when it is tapped. The
 * constructor lays out labels with no text, then Initialize hooks three handlers to the wallet of
 * the current Logic, and each wallet event rewrites the labels it concerns. Logic.instance must be
 * set before Initialize runs. OnDestroyed takes the handlers off again.
 */
using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Widgets;

namespace Vestra.UI.Gui;

/// <summary>
/// The status bar over the tabs: available money (rolling), the day's costs, coins and ingots. Its texts
/// come only from the wallet's events, which the game raises right after the GUI is initialised.
/// Tapping it opens the statistics popup.
/// </summary>
public class StatisticsButton : Node
{
    private readonly Button _button;
    public readonly TextMoney _money;
    public readonly Label _payPerDay;
    public readonly Label _coins;
    public readonly Label _ingots;
    /// <summary>
    /// The game whose wallet holds the handlers, null until Initialize. It is kept because
    /// Logic.instance may be another game by the time this node is destroyed, and the handlers must
    /// come off the wallet they were added to.
    /// </summary>
    private Logic? _logic;

    public StatisticsButton() : base("Status")
    {
        _button = Add(new Button(null, ButtonStyle.Ghost, "StatisticsButton") { CornerRadius = 24 });
        _button.Stretch();
        _button.Clicked += () => GUIManager.instance?.ShowStatistics();

        var cash = _button.Add(new Image("ui/cash", "MoneyIcon") { PreserveAspect = true });
        cash.Place(Anchor.CenterLeft, new Vector2(60, 60), new Vector2(12, 0));
        _money = _button.Add(new TextMoney("", "Money") { FontSize = 46, Weight = FontWeight.Bold });
        _money.SetAnchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(86, 0), new Vector2(330, 0));
        _payPerDay = _button.Add(new Label("", "PayPerDay") { FontSize = 30, Color = Theme.Default.DownColor });
        _payPerDay.SetAnchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(336, 4), new Vector2(520, 0));

        // The right side is packed inwards from the right edge: ingot text, ingot icon, coin text,
        // coin icon. Each offset includes the widths before it, so widening one item means
        // shifting those to its left.
        var ingotIcon = _button.Add(new Image("ui/ingot", "IngotIcon") { PreserveAspect = true });
        ingotIcon.Place(Anchor.CenterRight, new Vector2(52, 52), new Vector2(-140, 0));
        _ingots = _button.Add(new Label("", "Ingots") { FontSize = 36, Weight = FontWeight.Bold });
        _ingots.Place(Anchor.CenterRight, new Vector2(124, 60), new Vector2(-12, 0));

        var coinIcon = _button.Add(new Image("ui/coin", "CoinIcon") { PreserveAspect = true });
        coinIcon.Place(Anchor.CenterRight, new Vector2(52, 52), new Vector2(-340, 0));
        _coins = _button.Add(new Label("", "Coins") { FontSize = 36, Weight = FontWeight.Bold });
        _coins.Place(Anchor.CenterRight, new Vector2(124, 60), new Vector2(-212, 0));
    }

    /// <summary>
    /// Call it once per node: a second call would add the handlers twice, while OnDestroyed removes
    /// one set.
    /// </summary>
    public void Initialize()
    {
        _logic = Logic.instance;
        _logic.walletManager.ChangeAvailableMoneyEvent += ChangeMoney;
        _logic.walletManager.ChangeCoinsEvent += ChangeCoins;
        _logic.walletManager.ChangeIngotsEvent += ChangeIngots;
    }

    public void ChangeMoney()
    {
        var wallet = Logic.instance.walletManager;
        _money.UpdateMoney(MyUtilits.FormatMoney(wallet.GetAvailableMoney()));
        // Negated so that costs read as a loss: 250 per turn is formatted as -250.
        _payPerDay.Text = MyUtilits.FormatMoney(-wallet.GetPayPerTurn());
    }

    public void ChangeCoins(int coins) => _coins.Text = coins.ToString(CultureInfo.InvariantCulture);

    public void ChangeIngots(int ingots) => _ingots.Text = ingots.ToString(CultureInfo.InvariantCulture);

    public Button GetButton() => _button;

    protected override void OnDestroyed()
    {
        if (_logic is not null)
        {
            _logic.walletManager.ChangeAvailableMoneyEvent -= ChangeMoney;
            _logic.walletManager.ChangeCoinsEvent -= ChangeCoins;
            _logic.walletManager.ChangeIngotsEvent -= ChangeIngots;
        }
        base.OnDestroyed();
    }
}
