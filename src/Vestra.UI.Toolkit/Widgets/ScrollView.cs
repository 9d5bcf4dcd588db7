using System.Numerics;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit.Widgets;

/// <summary>
/// A vertically scrolling viewport. Its <see cref="Content"/> (by default a vertical layout that fits
/// its height to its rows) spans the viewport's width and moves up as <see cref="ScrollY"/> grows.
/// Scrolls with the wheel and by dragging; a drag starts only past the root's dead zone, so taps on
/// rows still click. After a drag the content glides on (<see cref="Inertia"/>) and always stays
/// within its ends. Children are clipped to the viewport.
/// </summary>
public class ScrollView : Node
{
    private float _scrollY;
    private float _velocity;
    private float _previousScrollY;
    private bool _dragging;

    public ScrollView(Node? content = null, string? name = null) : base(name)
    {
        ClipChildren = true;
        BlocksRaycasts = true;
        Content = content ?? new VerticalLayout("Content") { FitHeight = true, ControlChildWidth = true };
        Add(Content);
        Content.StretchHorizontally(0, Content.Height);
    }

    /// <summary>The scrolled node. A plain node gets the height of its lowest child; a layout sizes itself.</summary>
    public Node Content { get; }

    /// <summary>Design units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 160f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Raised when <see cref="ScrollY"/> changes.</summary>
    public event Action<float>? Scrolled;

    public float ViewportHeight => LocalRect.Height;

    public float ContentHeight => Content.LocalRect.Height;

    public float MaxScroll => MathF.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>How far the content is scrolled from its top, 0..<see cref="MaxScroll"/>.</summary>
    public float ScrollY
    {
        get => _scrollY;
        set
        {
            var v = Math.Clamp(value, 0f, MaxScroll);
            Content.Position = new Vector2(Content.Position.X, -v);
            if (v == _scrollY) return;
            _scrollY = v;
            Scrolled?.Invoke(v);
        }
    }

    /// <summary>1 at the top, 0 at the bottom (1 when everything fits).</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxScroll <= 0 ? 1f : 1f - _scrollY / MaxScroll;
        set => ScrollY = (1f - Math.Clamp(value, 0f, 1f)) * MaxScroll;
    }

    public bool IsMoving => _velocity != 0f || _dragging;

    public void ScrollToTop()
    {
        _velocity = 0f;
        Root?.EnsureLayout();
        ScrollY = 0f;
    }

    /// <summary>Scrolls so that a descendant sits at <paramref name="viewportFraction"/> of the viewport's height (0 top, 0.5 middle).</summary>
    public void ScrollTo(Node descendant, float viewportFraction = 0.5f)
    {
        if (!descendant.IsSelfOrDescendantOf(Content)) throw new ArgumentException($"{descendant} is not inside {this}.", nameof(descendant));
        Root?.EnsureLayout();
        _velocity = 0f;
        float y = 0f;
        for (var n = descendant; n != Content && n is not null; n = n.Parent) y += n.LocalRect.Y;
        var h = descendant.LocalRect.Height;
        ScrollY = y + h / 2f - ViewportHeight * viewportFraction;
    }

    /// <summary>Scrolls the least that brings a descendant wholly into view (nothing when it already is).</summary>
    public void ScrollIntoView(Node descendant)
    {
        if (!descendant.IsSelfOrDescendantOf(Content)) return;
        Root?.EnsureLayout();
        var view = WorldRect;
        var r = descendant.WorldRect;
        if (r.Y < view.Y) ScrollY -= view.Y - r.Y;
        else if (r.Bottom > view.Bottom) ScrollY += MathF.Min(r.Bottom - view.Bottom, r.Y - view.Y);
    }

    protected internal override bool HandlesDrag => true;

    protected internal override bool HandlesWheel => true;

    protected internal override void OnWheel(float delta, Vector2 position)
    {
        _velocity = 0f;
        ScrollY -= delta * WheelStep;
    }

    /// <summary>Only while there is more to see that way: at its end the wheel goes to the area around it.</summary>
    protected internal override bool TakesWheel(float delta) =>
        delta > 0f ? ScrollY > 0.5f : delta < 0f && ScrollY < MaxScroll - 0.5f;

    protected internal override void OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        _velocity = 0f;
        _previousScrollY = _scrollY;
    }

    protected internal override void OnDrag(PointerEvent e) => ScrollY -= e.Delta.Y;

    protected internal override void OnEndDrag(PointerEvent e)
    {
        _dragging = false;
        if (!Inertia) _velocity = 0f;
    }

    protected internal override void AfterChildrenLayout(Vector2 size)
    {
        if (Content is not LayoutGroup)
        {
            float bottom = 0f;
            var children = Content.Children;
            var contentSize = Content.LocalRect.Size;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.Visible) continue;
                // A scaled child ends where its drawing does (it is scaled about its pivot).
                var r = child.RectIn(contentSize);
                var pivot = r.Y + child.Pivot.Y * r.Height;
                bottom = MathF.Max(bottom, pivot + (r.Bottom - pivot) * child.Scale.Y);
            }
            if (bottom != Content.LocalRect.Height) Content.Height = bottom;
        }
        // Content may have shrunk: stay inside the ends.
        var clamped = Math.Clamp(_scrollY, 0f, MathF.Max(0f, Content.RectIn(size).Height - size.Y));
        if (clamped != _scrollY || Content.Position.Y != -clamped)
        {
            _scrollY = clamped;
            Content.Position = new Vector2(Content.Position.X, -clamped);
        }
    }

    protected override void OnUpdate(float dt)
    {
        if (dt <= 0f) return;
        if (_dragging)
        {
            var v = (_scrollY - _previousScrollY) / dt;
            _velocity += (v - _velocity) * MathF.Min(1f, dt * 10f);
            _previousScrollY = _scrollY;
            return;
        }
        if (_velocity == 0f) return;
        var before = _scrollY;
        ScrollY += _velocity * dt;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(_velocity) < 5f || _scrollY == before) _velocity = 0f;
        else Root?.RequestAnimationFrame();
    }
}
