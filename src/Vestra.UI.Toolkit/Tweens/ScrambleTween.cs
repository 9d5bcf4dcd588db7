using System.Text;

namespace Vestra.UI.Toolkit.Tweens;

/// <summary>
/// Rolls a number text into place: the target text is revealed from the left over the
/// duration, and every digit not yet revealed shows a random digit that changes each frame.
/// Other characters ("$", ".", "K", "-") stand still. It ends exactly on the target text.
/// </summary>
public sealed class ScrambleTween : Tween
{
    private readonly Action<string> _setter;
    private readonly string _text;
    private readonly TweenRandom _random;
    private readonly StringBuilder _buffer = new();

    internal ScrambleTween(TweenEngine engine, Action<string> setter, string text, float duration, int seed)
        : base(engine, duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(text);
        _setter = setter;
        _text = text;
        _random = new TweenRandom(seed);
    }

    public Ease Ease { get; private set; } = Ease.Linear;

    public string Text => _text;

    public ScrambleTween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    private protected override void Render(double from, double to, bool fire)
    {
        var p = Progress(to, Ease);
        if (p >= 1f)
        {
            _setter(_text);
            return;
        }
        var revealed = (int)(_text.Length * p);
        _buffer.Clear();
        _buffer.Append(_text, 0, revealed);
        for (var i = revealed; i < _text.Length; i++)
        {
            var c = _text[i];
            _buffer.Append(char.IsAsciiDigit(c) ? (char)('0' + _random.Next(10)) : c);
        }
        _setter(_buffer.ToString());
    }
}
