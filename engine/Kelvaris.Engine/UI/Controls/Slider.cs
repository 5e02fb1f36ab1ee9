/*
 * Turns pointer presses and drags into a number within a range, shown by the fill's width and the
 * handle's left offset. HandleEvent passes the pointer's x to SetFromPosition; that path and the
 * Value setter meet in SetValue, which clamps, stores, refreshes the parts and then, if asked,
 * sends the change event. Moving a bound re-clamps the value without an event. _dragPointer holds
 * the id of the dragging pointer, or -1.
 */
using System.Globalization;

namespace Kelvaris.Engine.UI;

/// <summary>
/// A horizontal slider over [<see cref="LowValue"/>, <see cref="HighValue"/>]. A press sets the value under the
/// pointer and captures it, so the drag follows the pointer anywhere until the release. Its parts are the track
/// ("kv-slider-track") holding the fill ("kv-slider-fill"), and the handle ("kv-slider-handle").
/// </summary>
[UiControl("Slider")]
public class Slider : UiElement
{
    private float _low;
    private float _high = 1f;
    private float _value;
    private int _dragPointer = -1;

    public Slider()
    {
        // Picking ignores all three parts, so a press on them targets the slider itself.
        Track = new UiElement { Name = "slider-track", PickMode = PickMode.Ignore };
        Track.AddClass("kv-slider-track");
        Fill = new UiElement { Name = "slider-fill", PickMode = PickMode.Ignore };
        Fill.AddClass("kv-slider-fill");
        Handle = new UiElement { Name = "slider-handle", PickMode = PickMode.Ignore };
        Handle.AddClass("kv-slider-handle");
        Track.HierarchyAdd(Fill);
        HierarchyAdd(Track);
        HierarchyAdd(Handle);
        UpdateParts();
    }

    public Slider(float low, float high, float value) : this()
    {
        // Fields are set directly so the value is clamped once, against the final range, with no
        // event.
        _low = low;
        _high = high;
        _value = Clamp(value);
        UpdateParts();
    }

    public UiElement Track { get; }
    public UiElement Fill { get; }
    public UiElement Handle { get; }

    [UiAttribute("low-value")]
    public float LowValue
    {
        get => _low;
        set
        {
            _low = value;
            SetValue(_value, notify: false);
            UpdateParts();
        }
    }

    [UiAttribute("high-value")]
    public float HighValue
    {
        get => _high;
        set
        {
            _high = value;
            SetValue(_value, notify: false);
            // Needed even when the value survives the clamp: 0.5 in 0 to 1 stays 0.5 when the high
            // bound becomes 2, but its percentage drops from 50 to 25.
            UpdateParts();
        }
    }

    /// <summary>The value, kept inside the range; setting a different one raises a <see cref="ChangeEvent{T}"/> of float.</summary>
    [UiAttribute("value")]
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public bool IsDragging => _dragPointer >= 0;

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    /// <summary>Where the value lies in the range, 0 to 1.</summary>
    public float NormalizedValue => _high == _low ? 0f : Math.Clamp((_value - _low) / (_high - _low), 0f, 1f);

    protected internal override void HandleEvent(UiEvent evt)
    {
        switch (evt)
        {
            case PointerDownEvent down when EnabledInHierarchy && !IsDragging:
                _dragPointer = down.PointerId;
                CapturePointer(down.PointerId);
                SetFromPosition(down.LocalPosition.X);
                break;
            case PointerMoveEvent move when move.PointerId == _dragPointer && move.CurrentTarget == this:
                SetFromPosition(move.LocalPosition.X);
                break;
            case PointerUpEvent up when up.PointerId == _dragPointer:
                _dragPointer = -1;
                break;
            // Losing the capture ends the drag without a release; a stale id would block later
            // presses.
            case PointerCaptureOutEvent lost when lost.PointerId == _dragPointer:
                _dragPointer = -1;
                break;
        }
    }

    private void SetFromPosition(float localX)
    {
        var box = ContentRect;
        // The negated test also rejects the NaN width that the box has before the first layout.
        if (!(box.Width > 0))
            return;
        // With a content box at x 10, 200 wide, a press at 60 gives 0.25; a range of 0 to 40 then
        // yields 10.
        var t = Math.Clamp((localX - box.X) / box.Width, 0f, 1f);
        SetValue(_low + t * (_high - _low), notify: true);
    }

    private void SetValue(float value, bool notify)
    {
        value = Clamp(value);
        var previous = _value;
        if (previous == value)
            return;
        _value = value;
        // Runs before the event, so handlers see the parts already moved.
        UpdateParts();
        if (notify)
            SendEvent(new ChangeEvent<float> { PreviousValue = previous, NewValue = value });
    }

    /// <summary>
    /// Math.Clamp throws when its minimum exceeds its maximum, so reversed bounds are swapped.
    /// </summary>
    private float Clamp(float value) => _low <= _high ? Math.Clamp(value, _low, _high) : Math.Clamp(value, _high, _low);

    private void UpdateParts()
    {
        var percent = NormalizedValue * 100f;
        Fill.Style.Width = Length.Percent(percent);
        Handle.Style.Left = Length.Percent(percent);
    }

    public override string ToString() => base.ToString() + " " + _value.ToString(CultureInfo.InvariantCulture);
}
