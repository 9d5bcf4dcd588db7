using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Upgrades;

/// <summary>
/// The composite picture of the player's upgrades: a trophy wall with three shelves, every upgrade kind one
/// plaque drawn at its current level (<see cref="UpgradeItem"/>). The shelves group the kinds by what they
/// touch: orders; news and missions; exchanges, credit and experience. A caption counts the levels bought.
/// </summary>
public class UpgradeImage : Panel
{
    private readonly UiContext Ctx;

    public const float SlotWidth = 144f;
    public const float SlotHeight = 176f;
    private const float SlotGap = 16f;
    private const float GroupGap = 48f;
    private const float CaptionHeight = 48f;
    private const float ShelfGap = 44f;
    private const float HeaderHeight = 76f;

    /// <summary>The shelves, top to bottom: groups of kinds with their caption keys.</summary>
    private static readonly (string Caption, UpgradeType[] Kinds)[][] Shelves =
    {
        new[]
        {
            ("evoShelfOrders", new[]
            {
                UpgradeType.ORDER_PROFIT_SUCCESS_PLUS, UpgradeType.ORDER_PROFIT_FAIL_MINUS, UpgradeType.ORDER_OPEN_COMMISSION_MINUS,
                UpgradeType.ORDER_PER_DAY_COMMISSION_MINUS, UpgradeType.ORDER_SIZE_COST_MINUS, UpgradeType.ORDER_NUMBER_COST_MINUS,
            }),
        },
        new[]
        {
            ("evoShelfNews", new[] { UpgradeType.NEWS_STRENGTH_PLUS, UpgradeType.NEWS_AMOUNT_PLUS, UpgradeType.NEWS_DURATION_MINUS }),
            ("evoShelfMissions", new[] { UpgradeType.MISSION_BONUS_PLUS, UpgradeType.MISSION_INVESTING_DURATION_PLUS, UpgradeType.MISSION_PENALTY_MINUS }),
        },
        new[]
        {
            ("evoShelfExchanges", new[] { UpgradeType.STOCK_PAY_PER_DAY_MINUS, UpgradeType.CREDIT_MAX_PLUS, UpgradeType.STOCK_UNLOCK_COST_MINUS, UpgradeType.CREDIT_COMMISSION_MINUS }),
            ("evoShelfExperience", new[] { UpgradeType.EXP_PLUS }),
        },
    };

    /// <summary>The width the wall needs: its widest shelf and a margin on each side (worked out once).</summary>
    public static readonly float PreferredWidth = Shelves.Max(shelf =>
    {
        int slots = shelf.Sum(g => g.Kinds.Length);
        return slots * SlotWidth + (slots - shelf.Length) * SlotGap + (shelf.Length - 1) * GroupGap;
    }) + 2 * 20f;

    /// <summary>The height the wall needs.</summary>
    public static float PreferredHeight => HeaderHeight + Shelves.Length * (CaptionHeight + SlotHeight + 14f) + (Shelves.Length - 1) * ShelfGap + 28f;

    /// <summary>One item per upgrade kind, as placed on the wall.</summary>
    public readonly List<UpgradeItem> list = new();

    /// <summary>The items by kind, filled by <see cref="Initialize"/>.</summary>
    public readonly Dictionary<UpgradeType, UpgradeItem> Items = new();

    private readonly Label _title;
    private readonly Label _count;
    private readonly List<(Label Label, string Key)> _captions = new();
    private readonly IDisposable _language;
    private UpgradeManager? _manager;

    public UpgradeImage(UiContext ctx) : base(PanelStyle.Panel, "EvoImage")
    {

        Ctx = ctx;
        CornerRadius = 36;
        BorderColor = Theme.Default.Border;

        _title = Add(new Label("", "Title") { FontSize = 40, Weight = FontWeight.Bold, Truncate = true });
        _title.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(32, 18), new Vector2(-260, HeaderHeight - 8));
        _count = Add(new Label("", "Count") { FontSize = 30, Align = TextAlign.Right, Color = Theme.Default.TextSecondary, Truncate = true });
        _count.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-300, 18), new Vector2(-32, HeaderHeight - 8));

        float y = HeaderHeight;
        foreach (var shelf in Shelves)
        {
            int slots = shelf.Sum(g => g.Kinds.Length);
            float rowWidth = slots * SlotWidth + (slots - shelf.Length) * SlotGap + (shelf.Length - 1) * GroupGap;
            float x = -rowWidth / 2f;
            foreach (var (caption, kinds) in shelf)
            {
                float groupWidth = kinds.Length * SlotWidth + (kinds.Length - 1) * SlotGap;
                var label = Add(new Label("", "Shelf_" + caption) { FontSize = 26, Weight = FontWeight.Bold, Color = Theme.Default.TextMuted, Truncate = true });
                label.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x + 4, y), new Vector2(x + Math.Max(groupWidth, 2 * SlotWidth), y + CaptionHeight));
                _captions.Add((label, caption));

                var plank = Add(new Panel(PanelStyle.Raised, "Plank") { CornerRadius = 6, BorderColor = Theme.Default.Border, BorderThickness = 1.5f, BlocksRaycasts = false });
                plank.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x - 10, y + CaptionHeight + SlotHeight - 6), new Vector2(x + groupWidth + 10, y + CaptionHeight + SlotHeight + 8));

                foreach (var kind in kinds)
                {
                    var item = Add(new UpgradeItem(Ctx, kind));
                    item.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, y + CaptionHeight), new Vector2(x + SlotWidth, y + CaptionHeight + SlotHeight - 12));
                    item.Clicked += k => ItemClicked?.Invoke(k);
                    list.Add(item);
                    x += SlotWidth + SlotGap;
                }
                x += GroupGap - SlotGap;
            }
            y += CaptionHeight + SlotHeight + 14f + ShelfGap;
        }

        UpdateLabels();
        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    /// <summary>Raised with the kind whose plaque was tapped.</summary>
    public event Action<UpgradeType>? ItemClicked;

    /// <summary>Fills the map, draws every kind at its level and follows purchases from now on.</summary>
    public void Initialize()
    {
        Items.Clear();
        foreach (var item in list) Items[item.upgradeType] = item;
        if (_manager is not null) _manager.UpgradeEvent -= Upgrade;
        _manager = Ctx.Game.upgradeManager;
        foreach (var item in list)
        {
            item.Reset();
            item.Set(_manager.GetLevel(item.upgradeType));
        }
        _manager.UpgradeEvent -= Upgrade;
        _manager.UpgradeEvent += Upgrade;
        UpdateCount();
    }

    /// <summary>Redraws one kind at its new level.</summary>
    public void Upgrade(UpgradeType upgradeType)
    {
        if (_manager is null || !Items.TryGetValue(upgradeType, out var item)) return;
        item.Set(_manager.GetLevel(upgradeType));
        UpdateCount();
    }

    /// <summary>The picture of a kind at a level (for the list rows).</summary>
    public UpgradePicture GetImage(UpgradeType upgradeType, int level) =>
        Items.TryGetValue(upgradeType, out var item) ? item.GetImage(level) : new UpgradePicture(upgradeType, Math.Clamp(level, 1, UpgradeTiers.MaxLevel));

    public void UpdateLabels()
    {
        _title.Text = Ctx.Translate("evoWallTitle");
        foreach (var (label, key) in _captions) label.Text = Ctx.Translate(key);
        UpdateCount();
    }

    private void UpdateCount()
    {
        // Only the kinds that can be bought count, on both sides.
        var buyable = list.Where(i => UpgradeManager.HasEffect(i.upgradeType)).ToList();
        int bought = _manager is null ? 0 : buyable.Sum(i => _manager.GetLevel(i.upgradeType));
        _count.Text = Ctx.Translate("evoWallCount", bought, buyable.Count * UpgradeTiers.MaxLevel);
    }

    protected override void OnDestroyed()
    {
        _language.Dispose();
        if (_manager is not null) _manager.UpgradeEvent -= Upgrade;
        ItemClicked = null;
        base.OnDestroyed();
    }
}
