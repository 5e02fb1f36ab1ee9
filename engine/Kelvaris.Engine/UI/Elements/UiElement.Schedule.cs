/*
 * Keeps the list of actions an element has scheduled and ties their running to panel membership.
 * An action added outside a panel only waits in the list until OnAttached calls
 * StartPendingScheduled. Detaching ends every entry and empties the list, so joining a panel again
 * does not bring old actions back.
 */
namespace Kelvaris.Engine.UI;

public partial class UiElement
{
    /// <summary>
    /// Stays null until the first action is scheduled, which is why the methods below test for
    /// null.
    /// </summary>
    private List<ScheduledAction>? _scheduled;

    /// <summary>Runs the action once, <paramref name="delayMs"/> milliseconds of unscaled time from now (or from joining a panel).</summary>
    public ScheduledAction Schedule(Action action, long delayMs) => AddScheduled(action, delayMs, 0);

    /// <summary>Runs the action after <paramref name="delayMs"/>, then every <paramref name="intervalMs"/> (at most once a frame).</summary>
    public ScheduledAction ScheduleRepeating(Action action, long intervalMs, long delayMs = 0)
    {
        if (intervalMs <= 0)
            throw new ArgumentOutOfRangeException(nameof(intervalMs), intervalMs, "A repeating action needs a positive interval.");
        return AddScheduled(action, delayMs, intervalMs);
    }

    private ScheduledAction AddScheduled(Action action, long delayMs, long intervalMs)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (delayMs < 0)
            throw new ArgumentOutOfRangeException(nameof(delayMs), delayMs, "A delay cannot be negative.");
        var scheduled = new ScheduledAction(this, action, delayMs, intervalMs);
        (_scheduled ??= new List<ScheduledAction>()).Add(scheduled);
        // Without a panel this does nothing, and the entry waits in the list for
        // StartPendingScheduled.
        Panel?.StartScheduled(scheduled);
        return scheduled;
    }

    internal void ForgetScheduled(ScheduledAction scheduled) => _scheduled?.Remove(scheduled);

    private void StartPendingScheduled()
    {
        if (_scheduled is null)
            return;
        foreach (var s in _scheduled)
            Panel!.StartScheduled(s);
    }

    private void DropScheduled()
    {
        if (_scheduled is null)
            return;
        foreach (var s in _scheduled)
            s.End();
        _scheduled.Clear();
    }
}
