using System.Numerics;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit.Widgets;

/// <summary>Vertical placement of text inside its box.</summary>
public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Text in a box: aligned both ways, optionally wrapped at word boundaries, optionally shortened with
/// "..." when it does not fit. Line breaks in the text start new lines.
///
/// Shortening keeps at most the text's length − 4 characters before the "...", and takes the longest
/// such prefix that fits; texts shorter than four characters and texts that fit are never changed.
/// Before a single-line text is shortened (or, with <see cref="ShrinkToFit"/>, instead) its font shrinks to
/// fit the box, to at most <see cref="MinShrinkScale"/> of its size and never below <see cref="MinShrunkFontSize"/>.
/// With wrapping on, lines below the box are dropped and the last kept line ends in "...".
/// The laid-out lines are cached until the text, font or box changes.
/// </summary>
public class Label : Node
{
    public const string Ellipsis = "...";

    private string _text;
    private readonly List<string> _lines = new();
    private readonly List<float> _lineWidths = new();
    private float _lineHeight;
    private object? _cachedMeasurer;
    private string? _cachedText;
    private float _cachedSize, _cachedWidth, _cachedHeight;
    private FontWeight _cachedWeight;
    private bool _cachedWrap, _cachedTruncate;
    private float _cachedSpacing;

    public Label(string text = "", string? name = null) : base(name)
    {
        _text = text ?? "";
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_fitHeight && !string.Equals(value, _text, StringComparison.Ordinal)) InvalidateLayout();
            _text = value;
        }
    }

    private bool _fitHeight;

    /// <summary>
    /// The label's height follows its (usually wrapped) text at its current width, so that paragraphs of
    /// any length stack in a layout. Measured in the layout pass with the root's text measurer.
    /// </summary>
    public bool FitHeight
    {
        get => _fitHeight;
        set
        {
            _fitHeight = value;
            InvalidateLayout();
        }
    }

    protected internal override void PerformLayout(System.Numerics.Vector2 size)
    {
        if (!_fitHeight || Root is null) return;
        EnsureTextLayout(Root.Measurer, size.X, float.PositiveInfinity, FontSize ?? Theme.FontBody);
        var h = _lineHeight * (_text.Length == 0 ? 0 : _lines.Count);
        if (h != size.Y) Height = h;
    }

    /// <summary>Font size in design units; null uses the theme's body size.</summary>
    public float? FontSize { get; set; }

    public FontWeight Weight { get; set; } = FontWeight.Regular;

    /// <summary>Text colour; null uses the theme's primary text colour.</summary>
    public Color? Color { get; set; }

    public TextAlign Align { get; set; } = TextAlign.Left;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>Breaks lines at spaces (and inside words longer than the box) to fit the box's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shortens text that is too wide (or, wrapped, too tall) with "...".</summary>
    public bool Truncate { get; set; }

    /// <summary>
    /// A single-line text too wide for its box, or a wrapped one too tall for it, is drawn smaller to fit
    /// (see the class summary); implied by <see cref="Truncate"/> for single lines.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The most a text shrinks to fit: this share of its font size.</summary>
    public const float MinShrinkScale = 0.7f;

    /// <summary>
    /// The smallest size a text shrinks to, in design units: 12 px in the narrowest window the game is made
    /// for (540 px wide, half a pixel per unit) at the default interface size.
    /// </summary>
    public const float MinShrunkFontSize = 24f;

    /// <summary>The font size the text was last laid out at: its own, or smaller when it shrank to fit.</summary>
    public float DrawnFontSize => _drawnSize;

    private float _drawnSize;
    private bool _cachedShrink;

    /// <summary>Line height as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The lines last laid out (what was drawn), for tests and diagnostics.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The text as drawn: the lines joined by line breaks.</summary>
    public string DisplayedText => string.Join('\n', _lines);

    /// <summary>Lays the text out for the current box with a renderer's measurements; returns the lines.</summary>
    public IReadOnlyList<string> LayoutText(IRenderer measurer)
    {
        var size = LocalRect.Size;
        EnsureTextLayout(measurer, size.X, size.Y, FontSize ?? Theme.FontBody);
        return _lines;
    }

    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        if (_text.Length == 0) return;
        var fontSize = FontSize ?? ctx.Theme.FontBody;
        var rect = ctx.Rect;
        EnsureTextLayout(renderer, rect.Width, rect.Height, fontSize);
        var color = ctx.Fade(Color ?? ctx.Theme.TextPrimary);
        var total = _lineHeight * _lines.Count;
        float y = VerticalAlign switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Bottom - total,
            _ => rect.Y + (rect.Height - total) / 2f,
        };
        for (int i = 0; i < _lines.Count; i++)
        {
            var w = _lineWidths[i];
            float x = Align switch
            {
                TextAlign.Center => rect.X + (rect.Width - w) / 2f,
                TextAlign.Right => rect.Right - w,
                _ => rect.X,
            };
            if (_lines[i].Length > 0) renderer.DrawText(_lines[i], new Vector2(x, y), _drawnSize, color, Weight);
            y += _lineHeight;
        }
    }

    private void EnsureTextLayout(IRenderer measurer, float width, float height, float fontSize)
    {
        if (ReferenceEquals(_cachedMeasurer, measurer) && string.Equals(_cachedText, _text, StringComparison.Ordinal) && _cachedSize == fontSize &&
            _cachedWidth == width && _cachedHeight == height && _cachedWeight == Weight && _cachedWrap == Wrap &&
            _cachedTruncate == Truncate && _cachedSpacing == LineSpacing && _cachedShrink == ShrinkToFit)
            return;
        _cachedMeasurer = measurer;
        _cachedText = _text;
        _cachedSize = fontSize;
        _cachedWidth = width;
        _cachedHeight = height;
        _cachedWeight = Weight;
        _cachedWrap = Wrap;
        _cachedTruncate = Truncate;
        _cachedSpacing = LineSpacing;
        _cachedShrink = ShrinkToFit;

        _lines.Clear();
        _lineWidths.Clear();
        if (!Wrap && (Truncate || ShrinkToFit)) fontSize = FittedSize(measurer, fontSize, width);
        else if (Wrap && ShrinkToFit) fontSize = WrappedFittedSize(measurer, fontSize, width, height);
        _drawnSize = fontSize;
        _lineHeight = measurer.MeasureText("Ag", fontSize, Weight).Y * LineSpacing;
        var layout = new TextLayouter(measurer, fontSize, Weight);

        if (Wrap) layout.Wrap(_text, width, _lines);
        else _lines.AddRange(_text.Split('\n'));

        if (Truncate)
        {
            if (Wrap)
            {
                int fit = _lineHeight > 0 && float.IsFinite(height) ? Math.Max(1, (int)MathF.Floor((height + 0.01f) / _lineHeight)) : _lines.Count;
                if (_lines.Count > fit)
                {
                    _lines.RemoveRange(fit, _lines.Count - fit);
                    _lines[fit - 1] = layout.ShortenToFit(_lines[fit - 1] + " " + Ellipsis, width, force: true);
                }
            }
            else
            {
                for (int i = 0; i < _lines.Count; i++) _lines[i] = layout.ShortenToFit(_lines[i], width, force: false);
            }
        }

        for (int i = 0; i < _lines.Count; i++) _lineWidths.Add(_lines[i].Length == 0 ? 0 : measurer.MeasureText(_lines[i], fontSize, Weight).X);
    }

    /// <summary>The font size at which the widest line fits the width, within the shrinking limits.</summary>
    private float FittedSize(IRenderer measurer, float fontSize, float width)
    {
        var floor = MathF.Max(MinShrunkFontSize, fontSize * MinShrinkScale);
        if (fontSize <= floor || !(width > 0f) || !float.IsFinite(width)) return fontSize;
        float widest = 0f;
        foreach (var line in _text.Split('\n'))
            if (line.Length > 0) widest = MathF.Max(widest, measurer.MeasureText(line, fontSize, Weight).X);
        if (widest <= width) return fontSize;
        // Text widths grow about linearly with the size; step down until it fits or reaches the floor.
        var size = MathF.Max(floor, fontSize * width / widest);
        for (var i = 0; i < 4 && size > floor; i++)
        {
            widest = 0f;
            foreach (var line in _text.Split('\n'))
                if (line.Length > 0) widest = MathF.Max(widest, measurer.MeasureText(line, size, Weight).X);
            if (widest <= width) break;
            size = MathF.Max(floor, size * width / widest * 0.99f);
        }
        return size;
    }

    /// <summary>
    /// The font size at which the wrapped text fits the box's height without breaking a word between
    /// letters, within the shrinking limits.
    /// </summary>
    private float WrappedFittedSize(IRenderer measurer, float fontSize, float width, float height)
    {
        var floor = MathF.Max(MinShrunkFontSize, fontSize * MinShrinkScale);
        if (fontSize <= floor || !(width > 0f) || !float.IsFinite(height) || _text.Length == 0) return fontSize;
        var size = fontSize;
        while (true)
        {
            _lines.Clear();
            new TextLayouter(measurer, size, Weight).Wrap(_text, width, _lines);
            var tall = _lines.Count * measurer.MeasureText("Ag", size, Weight).Y * LineSpacing;
            if ((tall <= height + 0.01f && !WordBroken(measurer, size, width)) || size <= floor) break;
            size = MathF.Max(floor, size * 0.94f);
        }
        _lines.Clear();
        return size;
    }

    /// <summary>Whether a word is wider than the box at this size (wrapping would break it between letters).</summary>
    private bool WordBroken(IRenderer measurer, float size, float width)
    {
        foreach (var word in _text.Split(' ', '\n'))
            if (word.Length > 1 && measurer.MeasureText(word, size, Weight).X > width) return true;
        return false;
    }

    private readonly struct TextLayouter(IRenderer measurer, float size, FontWeight weight)
    {
        private float Width(string s) => measurer.MeasureText(s, size, weight).X;

        /// <summary>Greedy word wrap; words wider than the box are broken between characters.</summary>
        public void Wrap(string text, float width, List<string> lines)
        {
            foreach (var paragraph in text.Split('\n'))
            {
                var words = paragraph.Split(' ');
                var line = "";
                foreach (var word in words)
                {
                    var candidate = line.Length == 0 ? word : line + " " + word;
                    if (Width(candidate) <= width || candidate.Length == 0)
                    {
                        line = candidate;
                        continue;
                    }
                    if (line.Length > 0) lines.Add(line);
                    line = word;
                    while (line.Length > 1 && Width(line) > width)
                    {
                        int k = LongestPrefix(line, width, "");
                        k = Math.Max(1, k);
                        lines.Add(line[..k]);
                        line = line[k..];
                    }
                }
                lines.Add(line);
            }
        }

        /// <summary>
        /// The text itself when it fits; otherwise the longest prefix of at most length − 4 characters that
        /// fits with "..." after it (or just "..."). With <paramref name="force"/> the text already ends in
        /// "..." and only its body is shortened.
        /// </summary>
        public string ShortenToFit(string text, float width, bool force)
        {
            if (Width(text) <= width) return text;
            if (force)
            {
                var body = text[..^Ellipsis.Length].TrimEnd();
                return body[..LongestPrefix(body, width, Ellipsis)].TrimEnd() + Ellipsis;
            }
            if (text.Length < 4) return text;
            var max = text.Length - 4;
            var k = LongestPrefix(text[..max], width, Ellipsis);
            return string.Concat(text.AsSpan(0, k), Ellipsis);
        }

        /// <summary>Longest k such that text[..k] + suffix fits in width (binary search; widths grow with k).</summary>
        private int LongestPrefix(string text, float width, string suffix)
        {
            int lo = 0, hi = text.Length;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Width(string.Concat(text.AsSpan(0, mid), suffix)) <= width) lo = mid;
                else hi = mid - 1;
            }
            return lo;
        }
    }
}
