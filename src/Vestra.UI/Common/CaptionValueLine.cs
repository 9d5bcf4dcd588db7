using System.Numerics;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Common;

/// <summary>
/// A line with a caption on the left and a value on the right. The value keeps its width, but in a narrow
/// line (a large interface size in a narrow window) never more than <see cref="MaxValueShare"/> of it, so
/// that the caption keeps room too.
/// </summary>
public class CaptionValueLine : Node
{
    public const float MaxValueShare = 0.42f;

    private Label? _caption;
    private Label? _value;
    private float _valueWidth;
    private float _gap;
    private float _left;
    private float _right;
    private bool _stacked;
    private TextAlign _sideAlign;

    public CaptionValueLine(string? name = null) : base(name) { }

    /// <summary>
    /// Lays <paramref name="caption"/> and <paramref name="value"/> (children of this line) out side by side,
    /// <paramref name="left"/> and <paramref name="right"/> in from the line's ends.
    /// </summary>
    protected void Split(Label caption, Label value, float valueWidth, float gap, float left = 0f, float right = 0f)
    {
        _caption = caption;
        _value = value;
        _valueWidth = valueWidth;
        _gap = gap;
        _left = left;
        _right = right;
        Place(float.PositiveInfinity);
    }

    /// <summary>The caption on the upper part of the line and the value left-aligned under it, instead of side by side.</summary>
    public bool Stacked
    {
        get => _stacked;
        set
        {
            if (_stacked == value) return;
            _stacked = value;
            if (_value is not null)
            {
                if (value) _sideAlign = _value.Align;
                _value.Align = value ? TextAlign.Left : _sideAlign;
            }
            Place(Size.X);
        }
    }

    /// <summary>The share of a stacked line's height its caption takes.</summary>
    private const float StackedCaptionShare = 0.44f;

    protected internal override void PerformLayout(Vector2 size) => Place(size.X);

    private void Place(float width)
    {
        if (_caption is null || _value is null) return;
        if (_stacked)
        {
            _caption.SetAnchors(Vector2.Zero, new Vector2(1, StackedCaptionShare), new Vector2(_left, 6), new Vector2(-_right, 0));
            _value.SetAnchors(new Vector2(0, StackedCaptionShare), Vector2.One, new Vector2(_left, 0), new Vector2(-_right, -6));
            return;
        }
        var value = MathF.Min(_valueWidth, width * MaxValueShare);
        _caption.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(_left, 0), new Vector2(-value - _gap - _right, 0));
        _value.SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(-value - _right, 0), new Vector2(-_right, 0));
    }

    /// <summary>A line of a caption and a value (see <see cref="Split"/>), for a builder that places it itself.</summary>
    public static CaptionValueLine Of(string name, Label caption, Label value, float valueWidth, float gap, float left = 0f, float right = 0f)
    {
        var line = new CaptionValueLine(name) { BlocksRaycasts = false };
        line.Add(caption);
        line.Add(value);
        line.Split(caption, value, valueWidth, gap, left, right);
        return line;
    }
}
