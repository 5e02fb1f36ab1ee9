namespace Kelvaris.Engine.UI;

/// <summary>A control's value changed through input or its value setter (not through a set without notice).</summary>
public sealed class ChangeEvent<T> : UiEvent
{
    public T PreviousValue { get; internal init; } = default!;
    public T NewValue { get; internal init; } = default!;
}
