namespace Vestra.Game.Core;

/// <summary>
/// A number of the game that views mirror (the day, the available money, coins, ingots, experience). The
/// value is read from the game's state when asked; the manager that changes it publishes the change, and
/// <see cref="Changed"/> hands the new value to every listener, synchronously, inside the changing call.
/// </summary>
public sealed class Observable<T>
{
    private readonly Func<T> _read;

    public Observable(Func<T> read)
    {
        _read = read ?? throw new ArgumentNullException(nameof(read));
    }

    /// <summary>The value now.</summary>
    public T Value => _read();

    /// <summary>Raised with the value after each change (and once more when the game asks every view to fill itself).</summary>
    public event Action<T>? Changed;

    /// <summary>Runs <paramref name="handler"/> on every change until the result is disposed.</summary>
    public IDisposable Watch(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Changed += handler;
        return new Subscription(this, handler);
    }

    /// <summary>Tells the listeners the value now.</summary>
    internal void Publish()
    {
        // Read only when someone listens: the available money, for one, sums the running missions.
        if (Changed is { } handlers) handlers(Value);
    }

    public override string ToString() => Value?.ToString() ?? "";

    private sealed class Subscription(Observable<T> source, Action<T> handler) : IDisposable
    {
        private Observable<T>? _source = source;

        public void Dispose()
        {
            if (_source is null) return;
            _source.Changed -= handler;
            _source = null;
        }
    }
}
