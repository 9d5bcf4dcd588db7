using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI;

/// <summary>
/// The strip of short messages near the top of the screen: text lines, the money gained or lost,
/// coins and ingots received, experience awards. It pops up, stays a few seconds and shrinks away,
/// clearing itself; whatever arrives while it shows joins it. A tap closes it at once.
///
/// Children, top to bottom: further message lines (newest first), the first message line
/// (<c>_message</c>), the currency row (<c>_currencyGroup</c>), then the experience lines. The number
/// of children picks the animation: fewer than <see cref="LONG_ANIM_CHILDREN"/> the short one.
/// </summary>
public class NotifyPanel : VerticalLayout
{
    public const float GROW_SECONDS = 0.5f;
    public const float SHRINK_SECONDS = 0.5f;
    /// <summary>Time fully shown by the short animation.</summary>
    public const float SHORT_WAIT_SECONDS = 4.5f;
    /// <summary>Time fully shown by the long animation (a panel with many lines).</summary>
    public const float LONG_WAIT_SECONDS = 12.5f;
    /// <summary>From this many children on, the long animation runs.</summary>
    public const int LONG_ANIM_CHILDREN = 5;

    /// <summary>Localization key of an experience line's amount.</summary>
    public const string ExpValueKey = "exp_value";
    /// <summary>Prefix of an experience line's reason key; the award kind's name follows.</summary>
    public const string ExpKeyPrefix = "exp_";

    public const string CoinSprite = "ui/coin";
    public const string IngotSprite = "ui/ingot";

    public const float PanelWidth = 1000f;
    private const float TopOffset = 150f;
    private const float IconSize = 64f;

    private readonly Theme _theme;
    private readonly TweenEngine _tweens;
    private readonly ILocalization _localization;

    private readonly Label _message;
    private readonly HorizontalLayout _currencyGroup;
    private readonly Node _moneyGroup;
    private readonly FitLabel _moneyPlusSign;
    private readonly FitLabel _moneyValue;
    private readonly Node _ingotsGroup;
    private readonly FitLabel _ingotsValue;
    private readonly Node _coinsGroup;
    private readonly FitLabel _coinsValue;

    /// <summary>The money accumulated since the panel was last cleared.</summary>
    public double moneyValue;

    /// <summary>Grow, 4.5 s shown, shrink; kept for reuse.</summary>
    public readonly Sequence shortAnim;
    /// <summary>Grow, 12.5 s shown, shrink; kept for reuse.</summary>
    public readonly Sequence longAnim;
    /// <summary>The animation last started.</summary>
    public Sequence currentAnim;

    /// <param name="theme">Gives the gain and loss colours (the game shell's up and down colours) and the surfaces.</param>
    /// <param name="tweens">Drives the show-and-hide animations.</param>
    /// <param name="localization">Translates experience lines and keyed messages.</param>
    public NotifyPanel(Theme theme, TweenEngine tweens, ILocalization localization, string? name = null) : base(name ?? "NotifyPanel")
    {
        _theme = theme ?? throw new ArgumentNullException(nameof(theme));
        _tweens = tweens ?? throw new ArgumentNullException(nameof(tweens));
        _localization = localization ?? throw new ArgumentNullException(nameof(localization));

        FitHeight = true;
        ControlChildWidth = true;
        Padding = new Insets(36, 26, 36, 26);
        Spacing = 12f;
        BlocksRaycasts = true;
        Pivot = new Vector2(0.5f, 0f);
        Place(Anchor.TopCenter, new Vector2(PanelWidth, 0), new Vector2(0, TopOffset));

        _message = Add(NewMessageLine("Message"));

        _currencyGroup = Add(new HorizontalLayout("CurrencyGroup")
        {
            Alignment = LayoutAlign.Center,
            Spacing = 48f,
            ControlChildHeight = true,
        });
        _currencyGroup.Height = IconSize + 8f;

        _moneyGroup = _currencyGroup.Add(Group("Money", spacing: 2f));
        _moneyPlusSign = _moneyGroup.Add(new FitLabel("+", "MoneyPlusSign") { FontSize = theme.FontTitle, Weight = FontWeight.Bold });
        _moneyValue = _moneyGroup.Add(new FitLabel("", "MoneyValue") { FontSize = theme.FontTitle, Weight = FontWeight.Bold });

        _coinsGroup = _currencyGroup.Add(Group("Coins"));
        _coinsGroup.Add(Icon(CoinSprite));
        _coinsValue = _coinsGroup.Add(new FitLabel("", "CoinsValue") { FontSize = theme.FontTitle, Weight = FontWeight.Bold, Color = theme.TextPrimary });

        _ingotsGroup = _currencyGroup.Add(Group("Ingots"));
        _ingotsGroup.Add(Icon(IngotSprite));
        _ingotsValue = _ingotsGroup.Add(new FitLabel("", "IngotsValue") { FontSize = theme.FontTitle, Weight = FontWeight.Bold, Color = theme.TextPrimary });

        Scale = Vector2.Zero;
        shortAnim = BuildAnimation(SHORT_WAIT_SECONDS);
        longAnim = BuildAnimation(LONG_WAIT_SECONDS);
        currentAnim = shortAnim;
        Init();
    }

    // ---- state read by the GUI and tests ------------------------------------------------

    /// <summary>The texts of the message lines, top to bottom (empty first line excluded).</summary>
    public IReadOnlyList<string> Messages
    {
        get
        {
            var list = new List<string>();
            foreach (var c in Children)
                if (c is Label { Visible: true } l && l.Text.Length > 0) list.Add(l.Text);
            return list;
        }
    }

    /// <summary>The experience lines, top to bottom.</summary>
    public IReadOnlyList<NotifyExpGroup> ExpLines => Children.OfType<NotifyExpGroup>().ToList();

    /// <summary>The money amount text (see <see cref="MoneyShown"/> for whether it is on screen).</summary>
    public Label MoneyText => _moneyValue;

    public Label MoneySign => _moneyPlusSign;

    public Label CoinsText => _coinsValue;

    public Label IngotsText => _ingotsValue;

    /// <summary>Whether the money, coins or ingots amount is shown.</summary>
    public bool MoneyShown => _currencyGroup.Visible && _moneyGroup.Visible;
    public bool CoinsShown => _currencyGroup.Visible && _coinsGroup.Visible;
    public bool IngotsShown => _currencyGroup.Visible && _ingotsGroup.Visible;

    /// <summary>True while the panel is on screen (an animation runs).</summary>
    public bool IsShowing => currentAnim.IsPlaying && !currentAnim.IsComplete;

    // ---- operations ---------------------------------------------------------------------

    /// <summary>Adds a line of text (already translated); the newest line is on top.</summary>
    public NotifyPanel AddMessage(string message)
    {
        message ??= "";
        if (_message.Text.Length == 0)
        {
            _message.Text = message;
            _message.Visible = true;
        }
        else
        {
            var line = Insert(0, NewMessageLine("Message"));
            line.Text = message;
        }
        Show();
        return this;
    }

    /// <summary>Adds the translation of <paramref name="key"/>, its placeholders filled from <paramref name="args"/>.</summary>
    public NotifyPanel AddLocalizedMessage(string key, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(key);
        var text = args is null || args.Length == 0 ? _localization.Translate(key) : _localization.Translate(key, args);
        return AddMessage(text);
    }

    /// <summary>Adds a gain (positive) or loss (negative) to the money shown.</summary>
    public NotifyPanel AddMoney(double value)
    {
        moneyValue += value;
        if (moneyValue != 0)
        {
            _currencyGroup.Visible = true;
            _moneyGroup.Visible = true;
            Show();
        }
        var color = moneyValue >= 0 ? _theme.UpColor : _theme.DownColor;
        _moneyValue.SetText(Formats.FormatMoney(moneyValue));
        _moneyValue.Color = color;
        _moneyPlusSign.Color = color;
        // The formatted sum carries its own minus; the plus sign stands only before a gain.
        _moneyPlusSign.Visible = moneyValue > 0;
        return this;
    }

    /// <summary>Shows the number of ingots received (replacing the number shown); 0 or less shows nothing.</summary>
    public void AddIngots(int value) => ShowAmount(value, _ingotsGroup, _ingotsValue);

    /// <summary>Shows the number of coins received (replacing the number shown); 0 or less shows nothing.</summary>
    public void AddCoins(int value) => ShowAmount(value, _coinsGroup, _coinsValue);

    /// <summary>
    /// Adds a line for an experience award, except for the daily, empty and daily-bonus kinds. It does
    /// not start the panel at once: the line shows with the next message of the same event. When no
    /// message of its event comes (the day turn's several-orders or milestone award), the panel shows it
    /// on the next frame, so it is never told with a later, unrelated event.
    /// </summary>
    public void AddExp(ExpItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.expType is EXP.every_day or EXP.empty or EXP.dailyReward) return;
        var key = ExpKeyPrefix + item.expType;
        var reason = item.expType is EXP.order_close_profit or EXP.turns
            ? _localization.Translate(key, item.rawValue)
            : _localization.Translate(key);
        var line = Add(new NotifyExpGroup(_theme));
        line.SetTexts(reason, _localization.Translate(ExpValueKey, item.expValue));
        _expWaiting = !IsShowing;
    }

    /// <summary>An experience line was added while the panel was hidden; it shows on the next frame at the latest.</summary>
    private bool _expWaiting;

    protected override void OnUpdate(float deltaSeconds)
    {
        if (!_expWaiting) return;
        _expWaiting = false;
        if (!IsShowing && ExpLines.Count > 0) Show();
    }

    /// <summary>Starts the show-and-hide animation unless one is running (new content then just joins).</summary>
    public void Show()
    {
        if (IsShowing) return;
        currentAnim = Children.Count < LONG_ANIM_CHILDREN ? shortAnim : longAnim;
        currentAnim.Restart();
    }

    /// <summary>Hides the panel at once and clears it (a tap on the panel).</summary>
    public void Close()
    {
        currentAnim.Complete();
        Scale = Vector2.Zero;
    }

    /// <summary>Clears the contents: extra lines go, the first line and the currency row are hidden and emptied.</summary>
    public void Init()
    {
        for (int i = Children.Count - 1; i >= 0; i--)
        {
            var c = Children[i];
            if (c != _message && c != _currencyGroup) c.Destroy();
        }
        _message.Visible = false;
        _currencyGroup.Visible = false;
        _message.Text = "";
        moneyValue = 0;
        _moneyGroup.Visible = false;
        _ingotsGroup.Visible = false;
        _coinsGroup.Visible = false;
    }

    // ---- building -----------------------------------------------------------------------

    private Sequence BuildAnimation(float wait)
    {
        var sequence = _tweens.Sequence();
        sequence.Append(_tweens.To(GetScale, SetScale, 1f, GROW_SECONDS).From(0f).SetEase(Ease.OutBounce));
        sequence.AppendInterval(wait);
        sequence.Append(_tweens.To(GetScale, SetScale, 0f, SHRINK_SECONDS).SetEase(Ease.InExpo));
        sequence.SetAutoKill(false).SetTarget(this).AddOnComplete(Init);
        sequence.Pause();
        return sequence;
    }

    private float GetScale() => Scale.X;

    /// <summary>Reduce motion: the panel appears and goes without growing, bouncing or shrinking.</summary>
    public Func<bool>? ReduceMotion { get; init; }

    private void SetScale(float s)
    {
        if (ReduceMotion?.Invoke() == true) s = s > 0.001f ? 1f : 0f;
        Scale = new Vector2(s, s);
    }

    private void ShowAmount(int value, Node group, FitLabel text)
    {
        if (value <= 0) return;
        text.SetText(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _currencyGroup.Visible = true;
        group.Visible = true;
        Show();
    }

    private Label NewMessageLine(string name) => new("", name)
    {
        Wrap = true,
        FitHeight = true,
        Align = TextAlign.Center,
        FontSize = _theme.FontBody,
        Weight = FontWeight.Bold,
        Color = _theme.TextPrimary,
    };

    private static HorizontalLayout Group(string name, float spacing = 12f) => new(name)
    {
        FitWidth = true,
        Spacing = spacing,
        ControlChildHeight = true,
    };

    private static Image Icon(string sprite)
    {
        var icon = new Image(sprite, "Icon") { PreserveAspect = true };
        icon.Width = IconSize;
        return icon;
    }

    // ---- input and drawing --------------------------------------------------------------

    protected internal override bool HandlesPointer => true;

    protected internal override void OnClick(PointerEvent e) => Close();

    /// <summary>The panel is dismissed with a tap, never reached by Tab (it would only close a message).</summary>
    public override bool IsFocusable => false;

    /// <summary>
    /// Canvas points where a control lies under the panel: there the panel lets the pointer through, so a
    /// click always reaches the control under it. Null: the panel takes every tap on it.
    /// </summary>
    public Func<Vector2, bool>? ControlBelow { get; set; }

    protected override bool HitSelf(Vector2 localPoint, Vector2 size)
    {
        if (!base.HitSelf(localPoint, size)) return false;
        return ControlBelow is not { } below || !below(LocalToWorld(localPoint));
    }

    /// <summary>
    /// Puts the panel at the top of its parent (centred, or at <paramref name="left"/> when given), or with
    /// its top at <paramref name="top"/>: the game shell moves it where it covers nothing of the topmost popup.
    /// <paramref name="within"/> is the width of the area it sits in (the parent's by default).
    /// </summary>
    public void MoveTo(float top, float? left = null, float? within = null)
    {
        var offset = new Vector2(left ?? 0f, top);
        var anchor = left is null ? Anchor.TopCenter : Anchor.TopLeft;
        var width = WidthIn(within ?? Parent?.LocalRect.Width ?? PanelWidth);
        if (AnchorMin == anchor && Width == width && OffsetMin == (left is null ? offset - new Vector2(width / 2f, 0) : offset)) return;
        Place(anchor, new Vector2(width, Height), offset);
    }

    /// <summary>The panel's width in a parent that wide: <see cref="PanelWidth"/>, less in a narrow column (a margin each side).</summary>
    public static float WidthIn(float parentWidth) => Math.Clamp(parentWidth - 2 * SideMargin, 1f, PanelWidth);

    /// <summary>The narrowest margin the panel keeps at each side of a narrow column.</summary>
    public const float SideMargin = 24f;

    /// <summary>The panel's place when nothing is in its way.</summary>
    public const float RestingTop = TopOffset;

    /// <summary>A soft shadow and the rounded dark strip behind the contents.</summary>
    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        var r = ctx.Rect;
        var radius = Panel.ClampRadius(_theme.CornerRadiusLarge, r);
        renderer.FillRect(new Rect(r.X + 4, r.Y + 12, r.Width - 8, r.Height), ctx.Fade(new Color(0, 0, 0, 110)), radius);
        renderer.FillRect(r, ctx.Fade(_theme.PanelRaised.WithAlpha(0.97f)), radius);
        renderer.StrokeRect(r, ctx.Fade(_theme.Border), _theme.BorderThickness, radius);
    }

    protected override void OnDestroyed()
    {
        shortAnim.Kill();
        longAnim.Kill();
    }

    /// <summary>A label as wide as its text, so that a row of amounts can be centred.</summary>
    private sealed class FitLabel : Label
    {
        public FitLabel(string text, string name) : base(text, name) { }

        public void SetText(string text)
        {
            if (string.Equals(text, Text, StringComparison.Ordinal)) return;
            Text = text;
            InvalidateLayout();
        }

        protected internal override void PerformLayout(Vector2 size)
        {
            if (Root is null) return;
            var w = Root.Measurer.MeasureText(Text, FontSize ?? Theme.FontBody, Weight).X;
            if (w != size.X) Width = w;
        }
    }
}

/// <summary>One experience line of the notify panel: the reason on the left, the amount on the right.</summary>
public class NotifyExpGroup : Node
{
    private const float LineHeight = 56f;
    private const float Gap = 28f;

    private readonly Label _label;
    private readonly Label _value;

    public NotifyExpGroup(Theme theme) : base("NotifyExpGroup")
    {
        Height = LineHeight;
        _value = Add(new Label("", "Value")
        {
            Align = TextAlign.Right,
            FontSize = theme.FontBody,
            Weight = FontWeight.Bold,
            Color = theme.MiddleColor,
        });
        _value.Stretch();
        _label = Add(new Label("", "Label")
        {
            FontSize = theme.FontSmall * 1.05f,
            Color = theme.TextSecondary,
            Truncate = true,
        });
        _label.Stretch();
    }

    /// <summary>The reason takes the width the amount leaves free.</summary>
    protected internal override void PerformLayout(Vector2 size)
    {
        if (Root is null) return;
        var valueWidth = Root.Measurer.MeasureText(_value.Text, _value.FontSize ?? Theme.FontBody, _value.Weight).X;
        var right = valueWidth + Gap;
        if (_label.OffsetMax.X != -right) _label.Stretch(0, 0, right, 0);
    }

    /// <summary>The reason of the award.</summary>
    public string LabelText => _label.Text;

    /// <summary>The amount of experience.</summary>
    public string ValueText => _value.Text;

    internal void SetTexts(string label, string value)
    {
        _label.Text = label;
        _value.Text = value;
        InvalidateLayout();
    }
}
