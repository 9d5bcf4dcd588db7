namespace Vestra.UI.Toolkit.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places a tween after everything
/// so far, <see cref="Join"/> beside the last one placed, <see cref="Insert"/> at a given
/// time; a placed tween's own delay shifts it further. Callbacks run when the timeline
/// passes their time. A sequence loops, pauses, restarts and completes as a whole; its
/// tweens are not driven by the engine on their own any more. Build it before it first plays.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private Item[]? _ordered;
    private float _lastStart;

    internal Sequence(TweenEngine engine) : base(engine, 0f) { }

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Places <paramref name="tween"/> at the start time of the last tween placed.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atTime"/> seconds.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckTime(atTime);
        EnsureEditable();
        if (ReferenceEquals(tween, this) || IsAncestor(tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        tween.AttachTo(this);
        var start = atTime + tween.Delay;
        _items.Add(new Item(start, tween, null));
        _ordered = null;
        _lastStart = atTime;
        Duration = MathF.Max(Duration, (float)(start + tween.FullDuration));
        return this;
    }

    /// <summary>Extends the sequence by a pause of <paramref name="seconds"/>.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds);
        EnsureEditable();
        Duration += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> at the current end of the sequence.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Runs <paramref name="callback"/> when the timeline passes <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atTime);
        EnsureEditable();
        _items.Add(new Item(atTime, null, callback));
        _ordered = null;
        Duration = MathF.Max(Duration, atTime);
        return this;
    }

    private protected override void BeginLoop(bool backwards, bool restart)
    {
        foreach (var item in _items) item.Fired = false;
        if (!restart) return;
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var tween = _items[i].Tween;
            if (tween is { HasRendered: true }) tween.GotoTime(0, false);
        }
    }

    private protected override void Render(double from, double to, bool fire)
    {
        if (to >= from)
        {
            // Later items win where two touch the same value: play in start order.
            foreach (var item in Ordered())
            {
                if (item.Start > to + Epsilon) continue;
                if (item.Tween is { } tween) tween.GotoTime(to - item.Start, fire);
                else if (!item.Fired)
                {
                    item.Fired = true;
                    if (fire) item.Callback!();
                }
            }
        }
        else
        {
            var ordered = Ordered();
            for (var i = ordered.Length - 1; i >= 0; i--)
            {
                var item = ordered[i];
                if (item.Tween is { } tween)
                {
                    if (tween.HasRendered) tween.GotoTime(Math.Max(0, to - item.Start), fire);
                }
                else if (item.Start >= to - Epsilon && !item.Fired)
                {
                    item.Fired = true;
                    if (fire) item.Callback!();
                }
            }
        }
    }

    private Item[] Ordered() => _ordered ??= _items.OrderBy(i => i.Start).ToArray();

    private bool IsAncestor(Tween tween)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, tween)) return true;
        return false;
    }

    private static void CheckTime(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Times in a sequence must be 0 or more seconds.");
    }

    private sealed class Item(float start, Tween? tween, Action? callback)
    {
        public float Start { get; } = start;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
        public bool Fired { get; set; }
    }
}
