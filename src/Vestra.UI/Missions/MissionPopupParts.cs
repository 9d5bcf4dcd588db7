using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Missions;

/// <summary>
/// One line of a mission popup's terms: a caption on the left and its value on the right. The caption's
/// key is translated by <see cref="UpdateLabels"/>; the value is set by the popup.
/// </summary>
public sealed class MissionInfoRow : Node
{
    private readonly UiContext Ctx;

    public const float RowHeight = 76f;

    private readonly string _captionKey;

    public MissionInfoRow(UiContext ctx, string captionKey, string name) : base(name)
    {

        Ctx = ctx;
        _captionKey = captionKey;
        Height = RowHeight;
        Caption = Add(new Label("", "Caption") { FontSize = 36, Color = Theme.Default.TextSecondary, Truncate = true });
        Caption.SetAnchors(new Vector2(0, 0), new Vector2(0.56f, 1), Vector2.Zero, Vector2.Zero);
        Value = Add(new TextMoney(Ctx, "", "Value") { FontSize = 38, Weight = FontWeight.Bold, Align = TextAlign.Right, Truncate = true });
        Value.SetAnchors(new Vector2(0.56f, 0), new Vector2(1, 1), new Vector2(8, 0), Vector2.Zero);
        var line = Add(new Panel(PanelStyle.Transparent, "Divider") { Color = Theme.Default.Divider, CornerRadius = 0, BlocksRaycasts = false });
        line.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -2), Vector2.Zero);
    }

    public Label Caption { get; }

    /// <summary>The value; money values roll to their new text.</summary>
    public TextMoney Value { get; }

    /// <summary>Sets the value text and colour (null: the primary text colour).</summary>
    public void SetValue(string text, Color? color = null)
    {
        Value.Color = color;
        Value.UpdateMoney(text);
    }

    /// <summary>Shows or hides the whole line (caption and value together).</summary>
    public void SetShown(bool shown) => Visible = shown;

    public void UpdateLabels() => Caption.Text = Ctx.Translate(_captionKey);
}

/// <summary>Building blocks shared by the mission popups.</summary>
public static class MissionPopupParts
{
    /// <summary>The picture of each mission kind.</summary>
    public const string InsideSprite = "missions/inside";
    public const string InvestingSprite = "missions/investing";
    public const string OrderSprite = "missions/order";
    public const string CoinForMoneySprite = "missions/coin for money";

    /// <summary>A round tile with the mission picture, at the top left of a popup's content.</summary>
    public static Image AddPictureTile(Node parent, string sprite, float size, Vector2 offset, Vector2? anchor = null)
    {
        var back = parent.Add(new Panel(PanelStyle.Raised, "PictureBack") { CornerRadius = size * 0.28f, BlocksRaycasts = false });
        back.Place(anchor ?? Anchor.TopLeft, new Vector2(size, size), offset);
        var image = back.Add(new Image(sprite, "Picture") { PreserveAspect = true });
        image.Stretch(size * 0.12f, size * 0.12f, size * 0.12f, size * 0.12f);
        return image;
    }

    /// <summary>A vertical stack of term lines.</summary>
    public static VerticalLayout AddRows(Node parent, float top, string name = "Rows")
    {
        var rows = parent.Add(new VerticalLayout(name) { FitHeight = true, Spacing = 0 });
        rows.StretchHorizontally(top, 0);
        return rows;
    }

    /// <summary>The bottom advert button: the advert sprite on the left of its text.</summary>
    public static Button AddAdsButton(Node parent, out Label label)
    {
        var button = AddBottomButton(parent, "AdsButton", ButtonStyle.Primary);
        var adIcon = button.Add(new Image("ui/ad", "AdIcon") { PreserveAspect = true, BlocksRaycasts = false });
        adIcon.Place(Anchor.CenterLeft, new Vector2(64, 64), new Vector2(36, 0));
        label = button.Label!;
        label.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(110, 0), new Vector2(-40, 0));
        return button;
    }

    /// <summary>A full-width action button at the bottom of the content, <paramref name="fromBottom"/> above its edge.</summary>
    public static Button AddBottomButton(Node parent, string name, ButtonStyle style, float fromBottom = 0, float height = 128)
    {
        var button = parent.Add(new Button("", style, name) { CornerRadius = 36 });
        button.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -fromBottom - height), new Vector2(0, -fromBottom));
        if (button.Label is { } label)
        {
            label.FontSize = 42;
            label.Weight = FontWeight.Bold;
            label.Truncate = true;
        }
        return button;
    }

    /// <summary>A small note (hints, warnings) centred across the content.</summary>
    public static Label AddNote(Node parent, string name, Color? color = null)
    {
        return parent.Add(new Label("", name) { FontSize = 32, Align = TextAlign.Center, Wrap = true, Color = color ?? Theme.Default.TextSecondary });
    }

    /// <summary>Days left of a mission as shown in its popup.</summary>
    public static string DaysLeftText(MissionData mission) => mission.GetDaysLeft().ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The shared gain colour (the default theme's).</summary>
    public static Color UpColor => Theme.Default.UpColor;

    /// <summary>The shared loss colour (the default theme's).</summary>
    public static Color DownColor => Theme.Default.DownColor;
}

/// <summary>
/// The bonus-grade explanation of the investing and order popups: a panel over the popup's content with a
/// heading, one or two columns of grade lines and a back button (<c>BackToInfoButton</c> of the popups).
/// </summary>
public sealed class BonusGradesPanel : Panel
{
    public BonusGradesPanel(int columns) : base(PanelStyle.Popup, "BonusFineInfo")
    {
        CornerRadius = 0;
        // A little wider than the content, so that nothing under it shows at the edges.
        Stretch(-28, -8, -28, 0);
        Heading = Add(new Label("", "Heading") { FontSize = 40, Weight = FontWeight.Bold, Align = TextAlign.Center, Truncate = true });
        Heading.StretchHorizontally(0, 70);
        var width = 1f / columns;
        for (int c = 0; c < columns; c++)
        {
            var column = Add(new VerticalLayout("Column" + c) { FitHeight = true, Spacing = 18, Padding = new Insets(12, 0, 12, 0) });
            column.SetAnchors(new Vector2(c * width, 0), new Vector2((c + 1) * width, 0), new Vector2(0, 100), new Vector2(0, 100));
            Columns.Add(column);
        }
        BackButton = MissionPopupParts.AddBottomButton(this, "BackToInfo", ButtonStyle.Secondary);
    }

    public Label Heading { get; }

    public List<VerticalLayout> Columns { get; } = new();

    public Button BackButton { get; }

    /// <summary>Shows the grades over the mission's terms, with the button back to them.</summary>
    public void Open()
    {
        Visible = true;
        BackButton.Visible = true;
    }

    /// <summary>Adds a column heading to a column.</summary>
    public Label AddColumnHeading(int column, Color color)
    {
        var label = Columns[column].Add(new Label("", "ColumnHeading") { FontSize = 38, Weight = FontWeight.Bold, Color = color, Align = TextAlign.Center, Truncate = true });
        label.Height = 60;
        return label;
    }

    /// <summary>Adds one grade line, a card with the text wrapped inside, to a column.</summary>
    public Label AddGrade(int column, string name, Color accent)
    {
        var card = Columns[column].Add(new Panel(PanelStyle.Panel, name + "Card") { CornerRadius = 24, BlocksRaycasts = false });
        card.Height = 170;
        var bar = card.Add(new Panel(PanelStyle.Transparent, "Bar") { Color = accent, CornerRadius = 4, BlocksRaycasts = false });
        bar.SetAnchors(new Vector2(0, 0), new Vector2(0, 1), new Vector2(14, 22), new Vector2(22, -22));
        var label = card.Add(new Label("", name) { FontSize = 32, Wrap = true, Truncate = true });
        label.Stretch(40, 10, 18, 10);
        return label;
    }
}

/// <summary>
/// The game events a mission popup follows while it is shown: each day turn refreshes it, and the removal
/// of its mission closes it.
/// </summary>
internal sealed class MissionPopupEvents
{
    private readonly UiContext Ctx;

    private readonly PopupController _popup;
    private readonly Func<MissionData?> _mission;
    private readonly Action _onTurn;
    private TradingGame? _subscribed;
    private IDisposable? _day;

    /// <param name="popup">The popup closed when its mission is removed.</param>
    /// <param name="mission">The popup's mission at the moment one is removed.</param>
    /// <param name="onTurn">The refresh on each day turn.</param>
    public MissionPopupEvents(UiContext ctx, PopupController popup, Func<MissionData?> mission, Action onTurn)
    {
        Ctx = ctx;
        _popup = popup;
        _mission = mission;
        _onTurn = onTurn;
    }

    /// <summary>Starts following the current game (when the popup is shown).</summary>
    public void Subscribe()
    {
        _subscribed = Ctx.Game;
        _subscribed.missionsManager.RemoveMissionEvent += OnMissionRemoved;
        var onTurn = _onTurn;
        _day = _subscribed.Day.Watch(_ => onTurn());
    }

    /// <summary>Stops following the game (when the popup is hidden or destroyed); safe to repeat.</summary>
    public void Release()
    {
        if (_subscribed is null) return;
        _subscribed.missionsManager.RemoveMissionEvent -= OnMissionRemoved;
        _day?.Dispose();
        _day = null;
        _subscribed = null;
    }

    private void OnMissionRemoved(MissionData removed)
    {
        if (removed == _mission()) _popup.Close();
    }
}
