using Kelvaris.Engine.Logging;

namespace Kelvaris.Core;

/// <summary>Raising an event so that every handler hears it even when an earlier one throws.</summary>
internal static class EventHandlers
{
    /// <summary>
    /// Calls each handler on its own; one that throws is logged as "{owner}.{eventName} handler … failed" and the
    /// rest still run, so a failing listener never stops its owner half way through an operation.
    /// </summary>
    public static void RaiseEach(Logger logger, string owner, string eventName, Delegate? handlers, Action<Delegate> invoke)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                invoke(handler);
            }
            catch (Exception ex)
            {
                logger.Error($"{owner}.{eventName} handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name} failed: {ex}");
            }
        }
    }
}
