using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Common;

/// <summary>A label for amounts and counters whose changes roll in: the digits scramble into the new text over 0.5 s.</summary>
public class TextMoney : Label
{
    private readonly UiContext Ctx;

    public const float TweenSeconds = 0.5f;

    private ScrambleTween? _tween;

    public TextMoney(UiContext ctx, string text = "", string? name = null) : base(text, name) {

        Ctx = ctx; }

    /// <summary>The text the label shows or is rolling towards.</summary>
    public string TargetText => _tween is { IsActive: true } t ? t.Text : Text;

    /// <summary>Rolls to <paramref name="newText"/> (shows it at once with reduce motion); starts no tween when that is already the text (or the one being rolled to).</summary>
    public void UpdateMoney(string newText)
    {
        newText ??= "";
        if (string.Equals(newText, TargetText, StringComparison.Ordinal)) return;
        _tween?.Kill();
        if (Ctx.HostSettings.ReduceMotion)
        {
            // No rolling digits: the new amount at once.
            _tween = null;
            Text = newText;
            return;
        }
        _tween = Ctx.Tweens.Scramble(s => Text = s, newText, TweenSeconds).SetTarget(this);
    }

    /// <summary>True while a roll is under way.</summary>
    public bool IsRolling => _tween is { IsActive: true };

    protected override void OnDestroyed()
    {
        _tween?.Kill();
        base.OnDestroyed();
    }
}
