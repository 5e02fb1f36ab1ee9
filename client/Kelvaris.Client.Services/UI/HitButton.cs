using System.Numerics;
using Kelvaris.Engine.UI;

namespace Kelvaris.UI;

/// <summary>
/// The client's button: its touch area grows to at least <see cref="MinSize"/> on each axis, centred on the button,
/// so a small button is still easy to hit with a finger. A part named "hit-slop" outlines the grown area.
/// Declared in templates as &lt;HitButton min-size="…"/&gt;.
/// </summary>
[UiControl("HitButton")]
public class HitButton : Button
{
    public const float DefaultMinSize = 104.0f;
    public const string SlopName = "hit-slop";

    private readonly UiElement _slop;
    private float _minSize = DefaultMinSize;

    public HitButton()
        : this(null)
    {
    }

    public HitButton(Action? clicked)
        : base(clicked)
    {
        _slop = new UiElement { Name = SlopName, PickMode = PickMode.Ignore };
        _slop.Style.Position = Position.Absolute;
        HierarchyAdd(_slop);
        AddHandler<GeometryChangedEvent>(_ => UpdateSlop());
        UpdateSlop();
    }

    /// <summary>The smallest touch width and height, in panel pixels; a negative value is stored as 0.</summary>
    [UiAttribute("min-size")]
    public float MinSize
    {
        get => _minSize;
        set
        {
            _minSize = Math.Max(0f, value);
            UpdateSlop();
        }
    }

    /// <summary>How far the touch area reaches past each side: (horizontal, vertical).</summary>
    public Vector2 Extra => new(Growth(Layout.Width), Growth(Layout.Height));

    public override bool ContainsPoint(Vector2 localPoint)
    {
        var extra = Extra;
        var width = Known(Layout.Width);
        var height = Known(Layout.Height);
        return localPoint.X >= -extra.X && localPoint.X <= width + extra.X
            && localPoint.Y >= -extra.Y && localPoint.Y <= height + extra.Y;
    }

    private float Growth(float size) => Math.Max(0f, (_minSize - Known(size)) / 2f);

    // Before the first layout the size is not a number and counts as nothing.
    private static float Known(float size) => float.IsNaN(size) ? 0f : size;

    private void UpdateSlop()
    {
        var extra = Extra;
        var style = _slop.Style;
        style.Left = -extra.X;
        style.Right = -extra.X;
        style.Top = -extra.Y;
        style.Bottom = -extra.Y;
    }
}
