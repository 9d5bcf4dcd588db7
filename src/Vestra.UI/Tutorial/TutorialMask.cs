using System.Numerics;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Tutorial;

/// <summary>One corner of the mask's mesh: a position in the mask's centred frame, its colour and texture coordinate.</summary>
public readonly record struct MaskVertex(Vector2 Position, Color Color, Vector2 Uv);

/// <summary>
/// The full-screen overlay of the tutorial: it darkens everything except a rectangular hole over the
/// control the player should press, and a bouncing arrow points at the hole. Clicks inside the hole reach
/// the control; clicks anywhere else are swallowed.
///
/// The overlay draws its own mesh, a frame of four bands around the hole, in its centred frame (origin at
/// the middle of the overlay, y down as everywhere in the toolkit): 8 vertices, outer corner and hole
/// corner in turn, and two triangles per band. The mesh is rebuilt only when a hole corner moved by at
/// least 0.00001 units (<see cref="RefreshView"/>), which runs every frame while the overlay is open, so a
/// control that moves (an opening popup, a scrolled list) stays uncovered.
///
/// <see cref="_target"/> is the hole marker: a child rectangle laid over the highlighted control's world
/// rectangle each frame. When the control is gone or hidden the marker is hidden too, the hole collapses
/// to the point (0, 0) and the overlay covers the whole screen.
/// </summary>
public class TutorialMask : Node
{
    private readonly UiContext Ctx;

    /// <summary>Corners closer than this (squared distance) to the drawn ones do not rebuild the mesh.</summary>
    public const float MoveThresholdSquared = 1e-10f;
    public const float ArrowSize = 120f;
    public const float ArrowGap = 24f;
    public const float ArrowTravel = 100f;
    /// <summary>Up-and-down bounces of the arrow each time the mask opens; then it rests.</summary>
    public const int ArrowBounces = 3;

    /// <summary>The band triangles, two per band: below the hole, right of it, above it, left of it (vertex indices).</summary>
    public static ReadOnlySpan<int> Triangles => [0, 1, 2, 2, 3, 0, 3, 2, 4, 4, 5, 3, 6, 7, 5, 5, 4, 6, 7, 6, 1, 1, 0, 7];

    /// <summary>The hole marker, moved and sized onto the highlighted control.</summary>
    public readonly Node Target;

    /// <summary>
    /// The arrow that points at the hole (a child of the marker): above it, or below it pointing up when
    /// the hole is too near the top of the screen for an arrow above (a docked popup's close button).
    /// </summary>
    public readonly Image ArrowPointer;

    /// <summary>True while the arrow stands below the hole.</summary>
    public bool ArrowBelow { get; private set; }

    /// <summary>How far the bouncing arrow has moved away from the hole (0 at rest, up to <see cref="ArrowTravel"/>).</summary>
    private float _bounce;

    /// <summary>The hole's corners in the overlay's centred frame, as last drawn.</summary>
    public Vector2 TargetMin, TargetMax;

    /// <summary>The arrow's up-and-down bounces (<see cref="ArrowBounces"/>), built once by <see cref="Init"/> and restarted by every <see cref="Play(Node, bool)"/>.</summary>
    public Sequence? arrowAnim;

    private readonly MaskVertex[] _vertices = new MaskVertex[8];
    private Node? _control;
    private bool _meshDirty = true;
    private Vector2 _meshSize;
    private Color _meshColor;
    private bool _probing;

    public TutorialMask(UiContext ctx) : base("TutorialMask")
    {

        Ctx = ctx;
        Stretch();
        Visible = false;
        BlocksRaycasts = true;

        Target = Add(new Node("Target"));
        Target.Visible = false;
        ArrowPointer = Target.Add(new Image("ui/arrow_down", "Arrow") { PreserveAspect = true, Tint = Theme.Default.MiddleColor });
        ArrowPointer.Place(Anchor.TopCenter, new Vector2(ArrowSize, ArrowSize), new Vector2(0, -ArrowSize - ArrowGap));
        PlaceArrow();
    }

    /// <summary>The overlay's colour; null takes the theme's screen dim.</summary>
    public Color? OverlayColor { get; set; }

    /// <summary>The mesh as last built (8 vertices in the order the triangles refer to).</summary>
    public IReadOnlyList<MaskVertex> Vertices => _vertices;

    /// <summary>How many times the mesh was built: once per change of the hole, the size or the colour.</summary>
    public int MeshBuildCount { get; private set; }

    /// <summary>The control the hole sits on while open, or null.</summary>
    public Node? Control => _control;

    /// <summary>True while the overlay is shown.</summary>
    public bool IsOpen => Visible;

    /// <summary>The hole in canvas coordinates (empty while the marker is hidden).</summary>
    public Rect HoleRect => Target.Visible ? Target.WorldRect : default;

    /// <summary>Closes the mask and builds the arrow animation (paused).</summary>
    public void Init()
    {
        if (arrowAnim is null || !arrowAnim.IsActive)
        {
            var engine = Ctx.Tweens;
            var up = engine.By(() => _bounce, b => { _bounce = b; PlaceArrow(); }, ArrowTravel, 1f)
                .SetEase(Ease.OutSine);
            var down = engine.By(() => _bounce, b => { _bounce = b; PlaceArrow(); }, -ArrowTravel, 0.3f)
                .SetEase(Ease.InSine);
            arrowAnim = engine.Sequence().Append(up).Append(down).SetLoops(ArrowBounces).SetAutoKill(false).SetTarget(ArrowPointer);
            arrowAnim.Pause();
        }
        Close();
    }

    /// <summary>Shows the overlay with its hole over <paramref name="target"/>, swallowing clicks outside the hole.</summary>
    public void Play(Node target) => Play(target, true);

    /// <summary>
    /// Shows the overlay with its hole over <paramref name="target"/>. With <paramref name="blockInput"/> the
    /// overlay swallows clicks outside the hole; without it every click passes.
    /// </summary>
    public void Play(Node target, bool blockInput)
    {
        ArgumentNullException.ThrowIfNull(target);
        Visible = true;
        BlocksRaycasts = blockInput;
        _control = target;
        PlaceTarget();
        Root?.EnsureLayout();
        RefreshView();
        arrowAnim?.Restart();
    }

    /// <summary>Hides the overlay and pauses the arrow.</summary>
    public void Close()
    {
        Visible = false;
        _control = null;
        arrowAnim?.Pause();
    }

    /// <summary>
    /// Lays the marker over the control, recomputes the hole from it and asks for a new mesh when a corner
    /// moved. Runs every frame while open (after the other nodes' updates, and again before drawing, so the
    /// hole matches what the tweens of the frame did).
    /// </summary>
    public void RefreshView()
    {
        PlaceTarget();
        Vector2 min = Vector2.Zero, max = Vector2.Zero;
        if (Target.Visible)
        {
            var world = Target.WorldRect;
            var half = LocalRect.Size / 2f;
            var a = WorldToLocal(world.Position) - half;
            var b = WorldToLocal(new Vector2(world.Right, world.Bottom)) - half;
            min = Vector2.Min(a, b);
            max = Vector2.Max(a, b);
        }
        if (Vector2.DistanceSquared(min, TargetMin) < MoveThresholdSquared && Vector2.DistanceSquared(max, TargetMax) < MoveThresholdSquared) return;
        TargetMin = min;
        TargetMax = max;
        _meshDirty = true;
    }

    /// <summary>Puts the marker on the control's world rectangle; hides it when the control is gone or hidden.</summary>
    private void PlaceTarget()
    {
        if (_control is null) return;
        if (_control.IsDestroyed || !_control.IsVisibleInHierarchy)
        {
            Target.Visible = false;
            return;
        }
        var world = _control.WorldRect;
        var topLeft = WorldToLocal(world.Position);
        var bottomRight = WorldToLocal(new Vector2(world.Right, world.Bottom));
        Target.SetRect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
        Target.Visible = true;
        const float room = ArrowSize + ArrowGap;
        ArrowBelow = topLeft.Y < room && LocalRect.Height - bottomRight.Y >= room;
        PlaceArrow();
    }

    /// <summary>The arrow at its side of the hole, moved away from it by the bounce.</summary>
    private void PlaceArrow()
    {
        ArrowPointer.Sprite = ArrowBelow ? "ui/arrow_up" : "ui/arrow_down";
        var y = ArrowBelow ? Target.Size.Y + ArrowGap + _bounce : -ArrowSize - ArrowGap - _bounce;
        ArrowPointer.Position = new Vector2(-ArrowSize / 2f, y);
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        RefreshView();
        if (arrowAnim is { IsPlaying: true }) Root?.RequestAnimationFrame();
    }

    // ---- mesh -----------------------------------------------------------------------------

    /// <summary>Regenerates the eight vertices for an overlay of <paramref name="size"/> around the stored hole.</summary>
    private void BuildMesh(Vector2 size, Color color)
    {
        var w2 = size.X / 2f;
        var h2 = size.Y / 2f;
        var (x0, y0) = (TargetMin.X, TargetMin.Y);
        var (x1, y1) = (TargetMax.X, TargetMax.Y);
        _vertices[0] = new MaskVertex(new Vector2(-w2, -h2), color, Vector2.Zero);
        _vertices[1] = new MaskVertex(new Vector2(x0, y0), color, Vector2.Zero);
        _vertices[2] = new MaskVertex(new Vector2(x1, y0), color, Vector2.Zero);
        _vertices[3] = new MaskVertex(new Vector2(w2, -h2), color, Vector2.Zero);
        _vertices[4] = new MaskVertex(new Vector2(x1, y1), color, Vector2.Zero);
        _vertices[5] = new MaskVertex(new Vector2(w2, h2), color, Vector2.Zero);
        _vertices[6] = new MaskVertex(new Vector2(x0, y1), color, Vector2.Zero);
        _vertices[7] = new MaskVertex(new Vector2(-w2, h2), color, Vector2.Zero);
        _meshSize = size;
        _meshColor = color;
        _meshDirty = false;
        MeshBuildCount++;
    }

    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        RefreshView();
        var color = OverlayColor ?? ctx.Theme.ScreenDim;
        if (_meshDirty || _meshSize != ctx.Rect.Size || _meshColor != color) BuildMesh(ctx.Rect.Size, color);
        var fill = ctx.Fade(_meshColor);
        if (fill.A == 0) return;

        // Each band is a trapezoid from the outer edge to the hole's edge (its two triangles). The renderer
        // fills areas down to a horizontal line, so the bands along the top and bottom edges use that edge,
        // and the side bands the hole's middle line, which lies between their slanted sides.
        var o = ctx.Rect.Center;
        var yMid = o.Y + (TargetMin.Y + TargetMax.Y) / 2f;
        Span<Vector2> band = stackalloc Vector2[4];
        Band(renderer, band, o, 0, 1, 2, 3, o.Y + _vertices[0].Position.Y, fill);
        Band(renderer, band, o, 2, 3, 5, 4, yMid, fill);
        Band(renderer, band, o, 7, 6, 4, 5, o.Y + _vertices[7].Position.Y, fill);
        Band(renderer, band, o, 0, 1, 6, 7, yMid, fill);
    }

    private void Band(IRenderer renderer, Span<Vector2> points, Vector2 origin, int a, int b, int c, int d, float baseline, Color color)
    {
        points[0] = origin + _vertices[a].Position;
        points[1] = origin + _vertices[b].Position;
        points[2] = origin + _vertices[c].Position;
        points[3] = origin + _vertices[d].Position;
        renderer.FillArea(points, baseline, color);
    }

    // ---- input ----------------------------------------------------------------------------

    /// <summary>
    /// A point hits the overlay exactly when it lies outside the hole. Inside the hole the point goes on to
    /// the control; only where something else covers the control there (a popup's dim over the menu bar)
    /// does the overlay take the press itself and hand the click to the control.
    /// </summary>
    protected override bool HitSelf(Vector2 localPoint, Vector2 size)
    {
        if (_probing) return false;
        if (!Target.Visible) return true;
        var canvasPoint = LocalToWorld(localPoint);
        if (!Target.WorldRect.Contains(canvasPoint)) return true;
        return !IsControlUnder(canvasPoint);
    }

    /// <summary>Whether the pointer at <paramref name="canvasPoint"/> would reach the control if the overlay were not there.</summary>
    private bool IsControlUnder(Vector2 canvasPoint)
    {
        if (_control is null || Root is null) return false;
        _probing = true;
        try
        {
            var under = Root.HitTest(canvasPoint);
            return under is not null && under.IsSelfOrDescendantOf(_control);
        }
        finally
        {
            _probing = false;
        }
    }

    protected internal override bool HandlesPointer => true;

    /// <summary>The overlay is no stop of its own; the control in the hole is, even where a dim covers it.</summary>
    public override bool IsFocusable => false;

    protected internal override bool PassesPressTo(Node control) => control == _control && Target.Visible;

    protected internal override void OnClick(PointerEvent e)
    {
        if (_control is not Button button || !Target.Visible) return;
        var hole = Target.WorldRect;
        if (hole.Contains(e.Position) && hole.Contains(e.PressPosition)) button.PerformClick();
    }

    protected override void OnDestroyed()
    {
        arrowAnim?.Kill();
        arrowAnim = null;
        _control = null;
        base.OnDestroyed();
    }
}
