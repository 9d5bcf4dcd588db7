using System.Numerics;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit.Widgets;

/// <summary>
/// A horizontal slider between <see cref="Min"/> and <see cref="Max"/>. Pressing the track jumps the
/// handle there; dragging follows the pointer. With <see cref="WholeNumbers"/> the value is rounded.
/// <see cref="ValueChanged"/> fires whenever the value actually changes (by the pointer or in code).
/// </summary>
public class Slider : Node
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;

    public Slider(float min = 0f, float max = 1f, float value = 0f, string? name = null) : base(name)
    {
        BlocksRaycasts = true;
        _min = min;
        _max = Math.Max(min, max);
        _value = Constrain(value);
    }

    public event Action<float>? ValueChanged;

    public float Min { get => _min; set { _min = value; if (_max < _min) _max = _min; Value = _value; } }

    public float Max { get => _max; set { _max = Math.Max(value, _min); Value = _value; } }

    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Value = _value; } }

    public float Value
    {
        get => _value;
        set
        {
            var v = Constrain(value);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Position of the value between the ends, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + Math.Clamp(value, 0f, 1f) * (_max - _min);
    }

    public void SetValueWithoutNotify(float value) => _value = Constrain(value);

    private float Constrain(float v)
    {
        v = Math.Clamp(v, _min, _max);
        if (_wholeNumbers) v = Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), MathF.Ceiling(_min), MathF.Floor(_max));
        return v;
    }

    /// <summary>How far one wheel notch or arrow key moves the value; null: a twentieth of the range (at least 1 with whole numbers).</summary>
    public float? KeyStep { get; set; }

    /// <summary>Moves the value by whole steps of <see cref="KeyStep"/> (negative: towards <see cref="Min"/>).</summary>
    public void StepBy(int steps)
    {
        var step = KeyStep ?? (_max - _min) / 20f;
        if (_wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        if (step <= 0f || !float.IsFinite(step)) return;
        Value = _value + steps * step;
    }

    protected internal override bool HandlesWheel => true;

    /// <summary>The wheel moves the value: up (away from the player) raises it.</summary>
    protected internal override void OnWheel(float delta, Vector2 position)
    {
        if (delta != 0f) StepBy(delta > 0 ? 1 : -1);
    }

    protected internal override bool OnFocusKey(KeyEvent key)
    {
        switch (key.Key)
        {
            case UiKey.Left or UiKey.Down:
                StepBy(-1);
                return true;
            case UiKey.Right or UiKey.Up:
                StepBy(1);
                return true;
            default:
                return false;
        }
    }

    protected internal override bool HandlesPointer => true;

    protected internal override bool HandlesDrag => true;

    /// <summary>The handle follows the pointer at once.</summary>
    protected internal override float? DragThreshold => 0f;

    protected internal override void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    protected internal override void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    private float HandleRadius(Vector2 size) => MathF.Min(size.Y / 2f, 36f);

    private void SetFromPointer(Vector2 canvasPoint)
    {
        if (!IsInteractableInHierarchy) return;
        var local = WorldToLocal(canvasPoint);
        var size = LocalRect.Size;
        var r = HandleRadius(size);
        var span = size.X - 2 * r;
        if (span <= 0 || float.IsNaN(local.X)) return;
        NormalizedValue = (local.X - r) / span;
    }

    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        var theme = ctx.Theme;
        var rect = ctx.Rect;
        var r = HandleRadius(rect.Size);
        var trackH = MathF.Max(4f, r * 0.45f);
        var track = new Rect(rect.X + r, rect.Y + (rect.Height - trackH) / 2, MathF.Max(0, rect.Width - 2 * r), trackH);
        bool enabled = IsInteractableInHierarchy;
        renderer.FillRect(track, ctx.Fade(theme.Track), trackH / 2);
        var hx = track.X + track.Width * NormalizedValue;
        var filled = new Rect(track.X, track.Y, hx - track.X, trackH);
        if (filled.Width > 0) renderer.FillRect(filled, ctx.Fade(enabled ? theme.Accent : theme.ButtonDisabled), trackH / 2);
        renderer.FillCircle(new Vector2(hx, rect.Y + rect.Height / 2), r * 0.8f, ctx.Fade(enabled ? theme.Handle : theme.TextDisabled));
    }
}

/// <summary>
/// A slider with a "−" button on its left and a "+" button on its right, each moving the value by
/// <see cref="Step"/>; the slider keeps the value inside its range, so the ends simply stay put.
/// Children are named "Minus", "Slider" and "Plus".
/// </summary>
public class StepperSlider : Node
{
    public StepperSlider(float min = 0f, float max = 1f, float value = 0f, float step = 1f, string? name = null) : base(name)
    {
        var side = Theme.ButtonHeight * 0.8f;
        Minus = Add(new Button(null, ButtonStyle.Secondary, "Minus") { Icon = LineIcon.Minus });
        Minus.Place(Anchor.CenterLeft, new Vector2(side, side));
        Plus = Add(new Button(null, ButtonStyle.Secondary, "Plus") { Icon = LineIcon.Plus });
        Plus.Place(Anchor.CenterRight, new Vector2(side, side));
        Slider = Add(new Slider(min, max, value, "Slider"));
        Slider.Stretch(side + 16, 0, side + 16, 0);
        Minus.Clicked += () => Slider.StepBy(-1);
        Plus.Clicked += () => Slider.StepBy(1);
        Step = step;
    }

    public Slider Slider { get; }
    public Button Minus { get; }
    public Button Plus { get; }

    /// <summary>How far one tap on "−" or "+" moves the value; the slider's arrow keys and wheel move by it too.</summary>
    public float Step { get => Slider.KeyStep ?? 0f; set => Slider.KeyStep = value; }

    public float Value { get => Slider.Value; set => Slider.Value = value; }

    public event Action<float>? ValueChanged
    {
        add => Slider.ValueChanged += value;
        remove => Slider.ValueChanged -= value;
    }
}
