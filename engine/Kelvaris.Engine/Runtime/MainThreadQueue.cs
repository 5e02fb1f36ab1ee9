using System.Collections.Concurrent;
using Kelvaris.Engine.Logging;

namespace Kelvaris.Engine.Runtime;

/// <summary>
/// Work posted from any thread to run on the main thread. The frame loop drains it at the start of the task stage;
/// an action posted while draining runs in the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Logger _logger;

    internal MainThreadQueue(Logger logger)
    {
        _logger = logger;
    }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    internal void Drain()
    {
        for (var count = _queue.Count; count > 0 && _queue.TryDequeue(out var action); count--)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                _logger.Error($"Main-thread callback failed: {ex}");
            }
        }
    }
}
