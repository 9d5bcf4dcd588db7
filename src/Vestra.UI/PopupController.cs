using System.Numerics;
using Vestra.Game.Platform;
using Vestra.UI.Common;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI;

/// <summary>
/// The base of every popup: a full-screen dimmed <see cref="background"/> and a <see cref="window"/>
/// panel with a title and a close button, over which subclasses build their content
/// (<see cref="Content"/>).
///
/// A popup is made with its data (<c>new XPopup(ctx, data)</c>) and opened by the popup host
/// (<see cref="PopupHost.Open"/>); it is destroyed when it has closed. Its life has two hooks:
/// <see cref="OnShown"/> when it becomes visible (fill the views from the data, subscribe to what refreshes
/// them) and <see cref="OnHidden"/> when the closing fade ends (let go). <see cref="UpdateLabels"/> fills the
/// translated texts when it comes to life and again on every language change until it is destroyed. The
/// one way out is <see cref="Close"/> (the close button, Esc, a click outside, the popup's own actions, the
/// owner screen being hidden).
///
/// Opening: the window scales in from 0 in 0.5 s (out-expo) while the background fades in over the first
/// 0.3 s; <see cref="fullVisible"/> turns true when that fade ends. A second opening while the popup is
/// open or opening only stops stray tweens. <see cref="Close"/> first completes an opening, then scales the
/// window out in 0.1 s (in-quad) and fades the background out in 0.3 s, and hides the popup when the fade ends.
/// </summary>
public class PopupController : Node
{

    public const float OpenSeconds = 0.5f;
    public const float FadeSeconds = 0.3f;
    public const float CloseScaleSeconds = 0.1f;

    /// <summary>The panel that scales in and out.</summary>
    public readonly Panel window;

    /// <summary>The full-screen dim behind the panel; it fades in and out and swallows input under the popup.</summary>
    public readonly Panel background;

    /// <summary>True from the end of the opening fade until the end of the closing fade.</summary>
    public bool fullVisible;

    private Sequence? anim;
    private bool _created;
    private bool _closing;
    private ILocalization? _localization;

    /// <summary>What the popup and its views need (the game, texts, sprites, tweens, the popup host).</summary>
    protected readonly UiContext Ctx;

    /// <param name="ctx">The scene's context.</param>
    /// <param name="name">Node name (tests and Esc handling find popups by it).</param>
    /// <param name="windowSize">Size of the panel in design units; it sits centred on the canvas.</param>
    public PopupController(UiContext ctx, string? name = null, Vector2? windowSize = null) : base(name)
    {
        Ctx = ctx ?? throw new ArgumentNullException(nameof(ctx));
        Stretch();
        Visible = false;

        var dim = Add(new DimLayer("Background") { CornerRadius = 0, IsModal = ctx.Gui is not { Landscape: true } });
        dim.Stretch();
        dim.Clicked += OutsideClick;
        dim.Wheeled += ScrollWindow;
        background = dim;

        var size = windowSize ?? new Vector2(960, 1180);
        var panel = Add(new PopupWindow("Window") { CornerRadius = 48 });
        panel.Wheeled += ScrollWindow;
        window = panel;
        window.Place(Anchor.Center, size, new Vector2(0, -40));
        _windowSize = size;
        window.BorderColor = Theme.Default.Border;

        Title = window.Add(new Label("", "Title") { FontSize = 52, Weight = FontWeight.Bold, Truncate = true });
        Title.StretchHorizontally(28, 110, 56, 150);

        CloseButton = window.Add(new Button(null, ButtonStyle.Secondary, "Close") { Icon = LineIcon.Close, IconScale = 0.34f, CornerRadius = 40 }).WithTooltip(ctx, "tooltipClose");
        CloseButton.Place(Anchor.TopRight, new Vector2(96, 96), new Vector2(-32, 34));
        CloseButton.Clicked += Close;

        var divider = window.Add(new Panel(PanelStyle.Transparent, "Divider") { Color = Theme.Default.Divider, CornerRadius = 0 });
        divider.StretchHorizontally(154, 2, 0, 0);

        Content = window.Add(new Node("Content"));
        Content.Stretch(56, 184, 56, 56);
    }

    private Vector2 _windowSize;
    private float _scroll;
    private bool? _animReduced;

    /// <summary>
    /// Whether a click on the dim outside the window closes the popup. Never where Esc is held back (a
    /// revealed daily bonus must be collected); false too where the player must answer (a mission that
    /// blocks the day, the tutorial's steps); such popups close from their own buttons.
    /// </summary>
    public virtual bool ClosesOnOutsideClick => ClosesOnEscape && !Ctx.Game.tutorialRunning;

    private void OutsideClick()
    {
        if (IsOpen && ClosesOnOutsideClick) Close();
    }

    /// <summary>
    /// A window taller than the canvas (a short, wide window) keeps its size and scrolls with the wheel
    /// over it or its dim; the keyboard focus scrolls it too (<see cref="RevealInWindow"/>).
    /// </summary>
    private void ScrollWindow(float delta) => SetScroll(_scroll + delta * 160f);

    /// <summary>Scrolls a window taller than the canvas by wheel notches (positive: towards its top); false when it fits.</summary>
    public bool ScrollBy(float notches)
    {
        if (Overflow <= 0f) return false;
        ScrollWindow(notches);
        return true;
    }

    /// <summary>How far the window sticks out of the canvas above and below, in total.</summary>
    private float Overflow => MathF.Max(0f, WindowSize.Y + 48f - LocalRect.Height);

    /// <summary>
    /// The shortest the window may get on a short canvas: a popup whose content has a part that scrolls
    /// by itself (a list) gives a smaller height, and its window then shrinks to the canvas instead of
    /// sticking out of it, so its buttons stay in view. The default keeps the window's made height.
    /// </summary>
    protected virtual float MinWindowHeight => float.MaxValue;

    private void SetScroll(float value)
    {
        var limit = Overflow / 2f;
        _scroll = Math.Clamp(value, -limit, limit);
        // A window that fits sits a little above the middle, never closer than its margin to the top.
        var lift = limit > 0 ? 0f : MathF.Min(40f, MathF.Max(0f, (LocalRect.Height - WindowSize.Y) / 2f - 24f));
        window.Place(Anchor.Center, WindowSize, new Vector2(0, -lift + _scroll));
    }

    /// <summary>Gives the window a new size (a popup that fits its height to its content), keeping its scroll in range.</summary>
    protected void ResizeWindow(Vector2 size)
    {
        _windowSize = size;
        SetScroll(_scroll);
    }

    /// <summary>The narrowest side margin a window keeps in a narrow column.</summary>
    public const float SideMargin = 40f;

    /// <summary>
    /// The window's size now: as made, but never wider than the popup's area less <see cref="SideMargin"/>
    /// on each side (a narrow column), and no taller than the area where <see cref="MinWindowHeight"/>
    /// allows; the content reflows to the size.
    /// </summary>
    public Vector2 WindowSize
    {
        get
        {
            var room = LocalRect.Width - 2f * SideMargin;
            var width = room > 0f && room < _windowSize.X ? room : _windowSize.X;
            var tall = LocalRect.Height - 48f;
            var height = tall > 0f && tall < _windowSize.Y ? MathF.Max(tall, MathF.Min(MinWindowHeight, _windowSize.Y)) : _windowSize.Y;
            return new Vector2(width, height);
        }
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        // Docked beside the screen (landscape), the dim covers the pane only and the screen stays usable.
        background.IsModal = Ctx.Gui is not { Landscape: true };
        // Keep the window inside its scroll range when the canvas changes, and bring the focused control into view.
        SetScroll(_scroll);
        if (Root?.Focus is { RingVisible: true, Focused: { } focused } && focused.IsSelfOrDescendantOf(window)) RevealInWindow(focused);
        // The control a tutorial step asks for is scrolled into view too: the player cannot scroll past its mask.
        if (Ctx.Tutorial?.Mask is { IsOpen: true, Control: { IsDestroyed: false } asked } && asked.IsSelfOrDescendantOf(window)) RevealInWindow(asked);
    }

    /// <summary>
    /// A window cut by the canvas edge shows that more of it lies there: a fade over the cut edge and a
    /// chevron pointing at it, until it is scrolled into view.
    /// </summary>
    protected override void OnDrawOver(IRenderer renderer, in DrawContext ctx)
    {
        if (Overflow <= 0f || window.Scale != Vector2.One) return;
        var view = ctx.Rect;
        var w = window.LocalRect;
        var left = view.X + w.X;
        var theme = ctx.Theme;
        const float band = CutBand;
        if (view.Y + w.Bottom > view.Bottom + 1f) DrawCutEdge(renderer, ctx, theme, left, w.Width, view.Bottom - band, band, down: true);
        if (w.Y < -1f) DrawCutEdge(renderer, ctx, theme, left, w.Width, view.Y, band, down: false);
    }

    private static void DrawCutEdge(IRenderer renderer, in DrawContext ctx, Theme theme, float x, float width, float y, float height, bool down)
    {
        const int steps = 8;
        for (var i = 0; i < steps; i++)
        {
            // Strongest at the cut edge.
            var t = (i + 1f) / steps;
            var a = down ? t : 1f - t + 1f / steps;
            renderer.FillRect(new Rect(x, y + i * height / steps, width, height / steps + 1f), ctx.Fade(theme.PopupBackground.WithAlpha(0.9f * a)));
        }
        var cx = x + width / 2f;
        var tip = down ? y + height - 28f : y + 28f;
        var back = down ? tip - 22f : tip + 22f;
        var colour = ctx.Fade(theme.TextSecondary);
        renderer.DrawLine(new Vector2(cx - 30f, back), new Vector2(cx, tip), 6f, colour);
        renderer.DrawLine(new Vector2(cx, tip), new Vector2(cx + 30f, back), 6f, colour);
    }

    /// <summary>The height of the fade over a window's cut edge.</summary>
    private const float CutBand = 120f;

    /// <summary>Scrolls a window taller than the canvas so that <paramref name="node"/> is on screen.</summary>
    private void RevealInWindow(Node node)
    {
        if (Overflow <= 0f) return;
        var r = node.WorldRect;
        var view = WorldRect;
        // Clear of the fade and chevron over a cut edge (they go once that edge is scrolled into view).
        const float clear = CutBand + 12f;
        if (r.Y < view.Y + clear) SetScroll(_scroll + (view.Y + clear - r.Y));
        else if (r.Bottom > view.Bottom - clear) SetScroll(_scroll - (r.Bottom - view.Bottom + clear));
    }

    /// <summary>The title at the top of the window.</summary>
    public Label Title { get; }

    /// <summary>The round close button at the window's top-right corner (named "Close").</summary>
    public Button CloseButton { get; }

    /// <summary>The area under the title where subclasses put their content.</summary>
    public Node Content { get; }

    /// <summary>Set by the popup host: the popup destroys itself when the closing fade ends.</summary>
    internal bool DestroyOnHide { get; set; }

    /// <summary>True while the opening animation plays.</summary>
    public bool IsOpening => anim is { IsPlaying: true, IsComplete: false };

    /// <summary>True while the closing tweens run.</summary>
    public bool IsClosing => _closing;

    /// <summary>Whether Esc closes this popup now; a popup that waits for one choice holds it back.</summary>
    public virtual bool ClosesOnEscape => true;

    /// <summary>A popup's controls are one group of focus stops, walked before the screen's when both are reachable.</summary>
    public override bool IsFocusScope => true;

    /// <summary>Visible and not on its way out: what Esc closes.</summary>
    public bool IsOpen => Visible && !_closing && !IsDestroyed;

    /// <summary>
    /// Builds the opening animation (once, and again when the reduce-motion choice changed; it is replayed
    /// for every opening). With reduce motion the whole popup fades in over <see cref="ReducedSeconds"/> at full size.
    /// </summary>
    private void BuildAnimation()
    {
        var reduced = Ctx.HostSettings.ReduceMotion;
        if (anim is not null && _animReduced == reduced) return;
        if (anim is not null && anim.IsPlaying) return;
        anim?.Kill();
        _animReduced = reduced;
        var engine = Ctx.Tweens;
        anim = engine.Sequence().SetAutoKill(false);
        if (reduced)
        {
            var fade = engine.To(() => Alpha, v => Alpha = v, 1f, ReducedSeconds).From(0f)
                .AddOnComplete(() => fullVisible = true);
            anim.Append(engine.To(() => window.Scale, v => window.Scale = v, Vector2.One, 0f).From(Vector2.One));
            anim.Insert(0f, engine.To(() => background.Alpha, v => background.Alpha = v, 1f, 0f).From(1f));
            anim.Insert(0f, fade);
        }
        else
        {
            var scaleIn = engine.To(() => window.Scale, v => window.Scale = v, Vector2.One, OpenSeconds).From(Vector2.Zero).SetEase(Ease.OutExpo);
            var fadeIn = engine.To(() => background.Alpha, v => background.Alpha = v, 1f, FadeSeconds).From(0f).SetEase(Ease.OutQuad)
                .AddOnComplete(() => fullVisible = true);
            anim.Append(scaleIn);
            anim.Insert(0f, fadeIn);
        }
        anim.Pause();
    }

    /// <summary>The whole opening or closing with reduce motion: a fade, no scaling.</summary>
    public const float ReducedSeconds = 0.1f;

    /// <summary>
    /// Plays the opening (see the class summary); ignored while the popup is open or opening, and a popup on
    /// its way out opens again. The popup host calls it; a popup handed new data while open calls it too
    /// (<c>Update</c>), so that a copy that was closing stays.
    /// </summary>
    internal void Show()
    {
        BuildAnimation();
        Ctx.Tweens.KillTweens(window);
        Ctx.Tweens.KillTweens(background);
        Ctx.Tweens.KillTweens(this);
        if (_closing)
        {
            // Stopped half-way out (window already gone): play the opening again rather than stay a dim, empty layer.
            _closing = false;
            fullVisible = false;
        }
        else if (fullVisible || IsOpening)
        {
            return;
        }
        SetActive(true);
        // A window taller than the canvas opens with its title in view.
        SetScroll(float.MaxValue);
        anim!.Restart();
    }

    /// <summary>Closes the popup (see the class summary); bound to the close button.</summary>
    public void Close()
    {
        BuildAnimation();
        if (_closing) return;
        if (IsOpening) anim!.Complete();
        _closing = true;
        if (_animReduced == true)
        {
            Ctx.Tweens.KillTweens(this);
            Ctx.Tweens.FadeTo(this, 0f, ReducedSeconds).AddOnComplete(Hidden);
            return;
        }
        Ctx.Tweens.ScaleTo(window, 0f, CloseScaleSeconds, Ease.InQuad);
        Ctx.Tweens.FadeTo(background, 0f, FadeSeconds).AddOnComplete(Hidden);
    }

    private void Hidden()
    {
        _closing = false;
        SetActive(false);
        fullVisible = false;
        Alpha = 1f;
        if (DestroyOnHide) Destroy();
    }

    /// <summary>Fills translated texts; does nothing in the base. It must cope with views not filled yet.</summary>
    public virtual void UpdateLabels() { }

    /// <summary>The popup became visible: fill the views from the data and subscribe to what refreshes them.</summary>
    protected virtual void OnShown() { }

    /// <summary>The closing fade ended: let go of every subscription made in <see cref="OnShown"/>.</summary>
    protected virtual void OnHidden() { }

    /// <summary>
    /// The popup comes to life: subscribes <see cref="UpdateLabels"/> to language changes and runs it once.
    /// Runs once, when the popup is first shown.
    /// </summary>
    private void ComeToLife()
    {
        if (_created || IsDestroyed) return;
        _created = true;
        _localization = Ctx.Localization;
        if (_localization is not null) _localization.LanguageChanged += UpdateLabels;
        UpdateLabels();
    }

    /// <summary>Removes the language subscription, if the localization service still exists.</summary>
    private void ReleaseLanguage()
    {
        if (_localization is null) return;
        if (Ctx.Localization is not null) _localization.LanguageChanged -= UpdateLabels;
        _localization = null;
    }

    protected override void OnDestroyed()
    {
        ReleaseLanguage();
        anim?.Kill();
        Ctx.Tweens.KillTweens(window);
        Ctx.Tweens.KillTweens(background);
        Ctx.Tweens.KillTweens(this);
        base.OnDestroyed();
    }

    private void SetActive(bool active)
    {
        if (active)
        {
            ComeToLife();
            BringToFrontOfLayer();
        }
        if (Visible == active) return;
        Visible = active;
        if (active) OnShown();
        else OnHidden();
    }

    /// <summary>An opening popup goes on top of the other popups (and its container on top of theirs).</summary>
    private void BringToFrontOfLayer()
    {
        for (Node n = this; n.Parent is PopupContainer; n = n.Parent)
        {
            n.BringToFront();
        }
    }
}

/// <summary>A popup's panel: the wheel over it, where nothing inside takes it, scrolls a window taller than the canvas.</summary>
public sealed class PopupWindow : Panel
{
    public PopupWindow(string? name = null) : base(PanelStyle.Popup, name) { }

    public event Action<float>? Wheeled;

    protected internal override bool HandlesWheel => true;

    protected internal override void OnWheel(float delta, Vector2 position) => Wheeled?.Invoke(delta);

    protected override void OnDestroyed()
    {
        Wheeled = null;
        base.OnDestroyed();
    }
}

/// <summary>The dim behind a popup: it takes the clicks and the wheel that land outside the window.</summary>
public sealed class DimLayer : Panel
{
    public DimLayer(string? name = null) : base(PanelStyle.Dim, name) { }

    public event Action? Clicked;
    public event Action<float>? Wheeled;

    protected internal override bool HandlesPointer => true;
    protected internal override bool HandlesWheel => true;

    /// <summary>The dim is not a control the focus visits; Esc closes the popup from the keyboard.</summary>
    public override bool IsFocusable => false;

    protected internal override void OnClick(PointerEvent e) => Clicked?.Invoke();

    protected internal override void OnWheel(float delta, Vector2 position) => Wheeled?.Invoke(delta);

    protected override void OnDestroyed()
    {
        Clicked = null;
        Wheeled = null;
        base.OnDestroyed();
    }
}

/// <summary>A node that holds popups; popups opened inside it come to its front.</summary>
public sealed class PopupContainer : Node
{
    public PopupContainer(string? name = null) : base(name)
    {
        Stretch();
    }

    /// <summary>The topmost popup that is open and not closing, searching nested containers, or null.</summary>
    public PopupController? TopmostOpen()
    {
        var children = Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            switch (children[i])
            {
                case PopupController p when p.IsOpen:
                    return p;
                case PopupContainer c when c.Visible:
                    var inner = c.TopmostOpen();
                    if (inner is not null) return inner;
                    break;
            }
        }
        return null;
    }
}
