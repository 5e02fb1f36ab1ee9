namespace Kelvaris.Engine.UI;

/// <summary>
/// An action that an element runs on the panel's unscaled clock: once after a delay, or repeatedly. It waits while
/// its element is outside a panel, starts counting when the element joins one, and is dropped when the element leaves it.
/// </summary>
public sealed class ScheduledAction
{
    internal ScheduledAction(UiElement owner, Action action, long delayMs, long intervalMs)
    {
        Owner = owner;
        Action = action;
        DelayMs = delayMs;
        IntervalMs = intervalMs;
    }

    public UiElement Owner { get; }
    internal Action Action { get; }
    public long DelayMs { get; }

    /// <summary>0 for an action that runs once.</summary>
    public long IntervalMs { get; }

    /// <summary>Panel time (seconds) of the next run; NaN until the element is in a panel.</summary>
    internal double DueAt { get; set; } = double.NaN;

    /// <summary>False once the action ran (for a single one), was cancelled, or its element left its panel.</summary>
    public bool IsActive { get; private set; } = true;

    public void Cancel()
    {
        if (!IsActive)
            return;
        IsActive = false;
        Owner.ForgetScheduled(this);
    }

    internal void End() => IsActive = false;
}
