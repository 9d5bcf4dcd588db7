using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.Game.Services;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Upgrades;

/// <summary>
/// The upgrade list: one row per upgrade kind in the order of <see cref="UpgradeType"/>, each with its values,
/// level and price, and a buy button. The rows are built when it is first shown and refreshed
/// on every <see cref="Update"/>. A purchase closes the popup; without the coins it says "notEnoughCoins" and stays.
/// </summary>
public class UpgradeListPopup : PopupController
{
    /// <summary>The scrolled row container.</summary>
    public readonly ScrollView Scroll;
    public readonly Node ListParent;
    /// <summary>The picture whose level pictures the rows show (the evolution screen's).</summary>
    public UpgradeImage? UpgradeImage;
    public readonly List<UpgradeItemListView> Items = new();
    /// <summary>True until the rows have been built.</summary>
    public bool init = true;
    private readonly Label _coinsLabel;

    /// <summary>The content scrolls by itself (its upgrades list): on a short canvas the window shrinks to fit.</summary>
    protected override float MinWindowHeight => 900f;

    public UpgradeListPopup(UiContext ctx) : base(ctx, "UpgradeListPopup", new Vector2(960, 1640))
    {
        var coinsBar = Content.Add(new Panel(PanelStyle.Transparent, "CoinsBar") { BlocksRaycasts = false });
        coinsBar.StretchHorizontally(0, 60);
        var coin = coinsBar.Add(new Image("ui/coin", "Coin") { PreserveAspect = true });
        coin.Place(Anchor.CenterLeft, new Vector2(44, 44), new Vector2(4, 0));
        _coinsLabel = coinsBar.Add(new Label("", "Coins") { FontSize = 32, Color = Theme.Default.TextSecondary, Truncate = true });
        _coinsLabel.Stretch(60, 0, 0, 0);

        Scroll = Content.Add(new ScrollView(name: "EvoList"));
        Scroll.Stretch(0, 76, 0, 0);
        ListParent = Scroll.Content;
        if (ListParent is VerticalLayout layout) layout.Spacing = 16f;
    }

    /// <summary>The open copy refreshes and stays open.</summary>
    public UpgradeListPopup Update()
    {
        SetData();
        Show();
        return this;
    }

    /// <summary>Builds the rows on first use, then refreshes every row.</summary>
    private void SetData()
    {
        if (init) BuildRows();
        foreach (var row in Items) row.UpdateData();
        UpdateCoins();
    }

    protected override void OnShown() => SetData();

    /// <summary>Scrolls so that the row of <paramref name="evoType"/> is in view.</summary>
    public void ScrollTo(UpgradeType upgradeType)
    {
        var row = Items.FirstOrDefault(r => r.UpgradeType == upgradeType);
        if (row is null) return;
        Root?.EnsureLayout();
        Scroll.ScrollTo(row, 0.3f);
    }

    private void BuildRows()
    {
        init = false;
        UpgradeImage ??= Ctx.Gui?.upgradesScreen.UpgradeImage;
        foreach (var upgradeType in Enum.GetValues<UpgradeType>())
        {
            var row = ListParent.Add(new UpgradeItemListView(Ctx));
            row.SetData(upgradeType, UpgradeImage);
            var kind = upgradeType;
            row.UpgradeButton.Clicked += () => BuyClick(row, kind);
            Items.Add(row);
        }
    }

    /// <summary>
    /// The buy action: the button goes unpressable; without the price in coins the notify panel says
    /// "notEnoughCoins" (the button comes back at the next refresh); otherwise the level is bought,
    /// reported as "MyEvo" and the popup closes.
    /// </summary>
    public void BuyClick(UpgradeItemListView row, UpgradeType upgradeType)
    {
        row.UpgradeButton.Interactable = false;
        var evolution = Ctx.Game.upgradeManager;
        if (!UpgradeManager.HasEffect(upgradeType)) return;
        if (Ctx.Game.walletManager.GetCoins() < evolution.GetUpgradeCost(upgradeType))
        {
            Ctx.Gui?.notifyPanel.AddMessage(Ctx.Translate("notEnoughCoins"));
            return;
        }
        if (!evolution.Upgrade(upgradeType)) return;
        Ctx.Game.analytics.LogEvent("MyEvo", new OrderedDictionary<string, object>
        {
            ["item"] = upgradeType.ToString(),
            ["level"] = evolution.GetLevel(upgradeType).ToString(CultureInfo.InvariantCulture),
        });
        Close();
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("evoListTitle");
        UpdateCoins();
    }

    private void UpdateCoins()
    {
        var coins = Ctx.Game?.walletManager.GetCoins() ?? 0;
        _coinsLabel.Text = Ctx.Translate("evoCoins", coins);
    }
}
