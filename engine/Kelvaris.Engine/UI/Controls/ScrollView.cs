using System.Numerics;

namespace Kelvaris.Engine.UI;

public enum ScrollMode
{
    Vertical,
    Horizontal,
}

/// <summary>
/// A clipped viewport ("kv-scroll-viewport") over a content container ("kv-scroll-content") that scrolls along one
/// axis: by dragging (once a press has moved <see cref="DragThreshold"/> the view captures the pointer, so the press
/// no longer clicks what it began on) and by the wheel. Children added to the scroll view go into the content.
/// </summary>
[UiControl("ScrollView")]
public class ScrollView : UiElement
{
    /// <summary>Panel units a press must move along the axis before it becomes a drag.</summary>
    public const float DragThreshold = 8f;

    /// <summary>Panel units scrolled per wheel step.</summary>
    public const float WheelStep = 60f;

    private readonly ScrollViewport _viewport;
    private readonly UiElement _content;
    private ScrollMode _mode;
    private Vector2 _offset;
    private int _pointer = -1;
    private bool _dragging;
    private Vector2 _pressAt;
    private Vector2 _offsetAtPress;

    public ScrollView()
    {
        _viewport = new ScrollViewport(this) { Name = "scroll-viewport", PickMode = PickMode.Ignore };
        _viewport.AddClass("kv-scroll-viewport");
        _content = new UiElement { Name = "scroll-content", PickMode = PickMode.Ignore };
        _content.AddClass("kv-scroll-content");
        _viewport.HierarchyAdd(_content);
        HierarchyAdd(_viewport);
        _viewport.AddHandler<GeometryChangedEvent>(_ => ClampOffset());
        _content.AddHandler<GeometryChangedEvent>(_ => ClampOffset());
        ApplyMode();
    }

    public ScrollView(ScrollMode mode) : this() => Mode = mode;

    public override UiElement ContentContainer => _content;

    public UiElement Viewport => _viewport;

    [UiAttribute("mode")]
    public ScrollMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            ApplyMode();
            ScrollOffset = _offset;
        }
    }

    /// <summary>How far the content is scrolled, in panel units, from zero to <see cref="MaxScrollOffset"/>.</summary>
    public Vector2 ScrollOffset
    {
        get => _offset;
        set
        {
            var max = MaxScrollOffset;
            var next = _mode == ScrollMode.Vertical
                ? new Vector2(0, Math.Clamp(value.Y, 0, max.Y))
                : new Vector2(Math.Clamp(value.X, 0, max.X), 0);
            if (next == _offset)
                return;
            _offset = next;
            Panel?.MarkTransformsDirty();
        }
    }

    /// <summary>The content's size beyond the viewport's (zero before the first layout or when it fits).</summary>
    public Vector2 MaxScrollOffset
    {
        get
        {
            if (!_viewport.Layout.IsSet || !_content.Layout.IsSet)
                return Vector2.Zero;
            var s = _viewport.ComputedStyle;
            var innerW = _viewport.Layout.Width - s.BorderLeftWidth - s.BorderRightWidth;
            var innerH = _viewport.Layout.Height - s.BorderTopWidth - s.BorderBottomWidth;
            return Vector2.Max(Vector2.Zero, new Vector2(_content.Layout.XMax - innerW, _content.Layout.YMax - innerH));
        }
    }

    public bool IsDragging => _dragging;

    protected internal override void HandleEvent(UiEvent evt)
    {
        switch (evt)
        {
            case PointerDownEvent down when _pointer < 0:
                _pointer = down.PointerId;
                _dragging = false;
                _pressAt = down.Position;
                _offsetAtPress = _offset;
                break;
            case PointerMoveEvent move when move.PointerId == _pointer && move.IsPressed:
                Drag(move);
                break;
            case PointerUpEvent up when up.PointerId == _pointer:
            case PointerCancelEvent cancel when cancel.PointerId == _pointer:
                EndPress();
                break;
            case PointerCaptureOutEvent lost when lost.PointerId == _pointer:
                EndPress();
                break;
            case WheelEvent wheel:
                var before = _offset;
                var step = wheel.Scroll.Y * WheelStep;
                ScrollOffset = _mode == ScrollMode.Vertical ? _offset with { Y = _offset.Y - step } : _offset with { X = _offset.X - step };
                if (_offset != before)
                    wheel.StopPropagation();
                break;
        }
    }

    private void Drag(PointerMoveEvent move)
    {
        var holder = Panel?.Capturing(move.PointerId);
        if (holder is not null && holder != this)
            return;
        var moved = move.Position - _pressAt;
        var along = _mode == ScrollMode.Vertical ? moved.Y : moved.X;
        if (!_dragging)
        {
            if (MathF.Abs(along) < DragThreshold)
                return;
            _dragging = true;
            CapturePointer(move.PointerId);
        }
        ScrollOffset = _offsetAtPress - (_mode == ScrollMode.Vertical ? new Vector2(0, moved.Y) : new Vector2(moved.X, 0));
    }

    private void EndPress()
    {
        _pointer = -1;
        _dragging = false;
    }

    private void ClampOffset() => ScrollOffset = _offset;

    private void ApplyMode()
    {
        _content.EnableClass("kv-scroll-content--vertical", _mode == ScrollMode.Vertical);
        _content.EnableClass("kv-scroll-content--horizontal", _mode == ScrollMode.Horizontal);
        EnableClass("kv-scroll-view--horizontal", _mode == ScrollMode.Horizontal);
    }

    /// <summary>The clipping part; it shifts the content by the scroll offset.</summary>
    private sealed class ScrollViewport : UiElement
    {
        private readonly ScrollView _owner;

        public ScrollViewport(ScrollView owner) => _owner = owner;

        protected internal override Vector2 ChildOffset => -_owner._offset;
    }
}
