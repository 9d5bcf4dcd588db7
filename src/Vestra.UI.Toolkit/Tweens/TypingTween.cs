using System.Globalization;

namespace Vestra.UI.Toolkit.Tweens;

/// <summary>
/// Types a text in letter by letter: the setter receives the visible prefix whenever it grows
/// (the empty text first, the whole text at the end). Letters are whole text elements, so a
/// surrogate pair or a combining mark never shows half-typed.
/// </summary>
public sealed class TypingTween : Tween
{
    private readonly Action<string> _setter;
    private readonly string _text;
    private readonly int[] _elementEnds;
    private int _shown = -1;

    internal TypingTween(TweenEngine engine, Action<string> setter, string text, float duration)
        : base(engine, duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(text);
        _setter = setter;
        _text = text;
        _elementEnds = TextElementEnds(text);
    }

    public Ease Ease { get; private set; } = Ease.Linear;

    public string Text => _text;

    public TypingTween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    private protected override void Render(double from, double to, bool fire)
    {
        var p = Progress(to, Ease);
        var count = p >= 1f ? _elementEnds.Length : (int)(_elementEnds.Length * p);
        if (count == _shown) return;
        _shown = count;
        _setter(count == 0 ? "" : _text[.._elementEnds[count - 1]]);
    }

    /// <summary>The end index of every text element of <paramref name="text"/>.</summary>
    internal static int[] TextElementEnds(string text)
    {
        var ends = new List<int>(text.Length);
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) ends.Add(e.ElementIndex + ((string)e.Current).Length);
        return ends.ToArray();
    }
}
