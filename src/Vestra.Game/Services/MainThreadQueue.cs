using System.Collections.Concurrent;

namespace Vestra.Game.Services;

/// <summary>
/// Actions handed over from other threads (an advert service's callbacks) to run on the main
/// thread. Any thread may <see cref="Enqueue"/>; the frame loop calls <see cref="Drain"/> once a
/// frame. An action that throws is logged and does not stop the others.
/// </summary>
public sealed class MainThreadQueue(Log log)
{
    private readonly ConcurrentQueue<Action> _actions = new();

    public int Count => _actions.Count;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Enqueue(action);
    }

    /// <summary>Runs the actions queued before this call; actions they queue wait for the next frame.</summary>
    public void Drain()
    {
        var count = _actions.Count;
        for (var i = 0; i < count && _actions.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                log.Exception(e);
            }
        }
    }
}
