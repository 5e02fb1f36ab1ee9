using System.Numerics;

namespace Kelvaris.Engine.UI;

public partial class UiElement
{
    private Matrix3x2 _worldTransform = Matrix3x2.Identity;
    private Matrix3x2 _inverseWorld = Matrix3x2.Identity;
    private bool _invertible = true;

    /// <summary>
    /// The rectangle from the last layout, relative to the parent's top-left corner, before translate and scale.
    /// Every field is NaN until the element's first layout.
    /// </summary>
    public UiRect Layout { get; private set; } = UiRect.Unset;

    private ElementTransitions? _transitions;

    internal ElementTransitions Transitions => _transitions ??= new ElementTransitions();

    /// <summary>What the element's percentage paddings referred to in the last layout (its parent's content width).</summary>
    internal float PaddingReference { get; set; }

    /// <summary>The sizes of this element's text at its last layouts, with what each was measured from.</summary>
    internal MeasuredText[]? MeasuredTexts { get; set; }

    /// <summary>The values of the cascade, before transitions.</summary>
    public ComputedStyle ComputedStyle { get; } = new();

    /// <summary>The values drawn now: the computed style with running transitions at their current point.</summary>
    public ComputedStyle ResolvedStyle { get; } = new();

    /// <summary>From this element's own space (origin at its top-left corner) to panel space, with translate and scale.</summary>
    public Matrix3x2 WorldTransform
    {
        get
        {
            Panel?.EnsureTransforms();
            return _worldTransform;
        }
    }

    /// <summary>The panel-space box around the element's transformed rectangle; unset before the first layout.</summary>
    public UiRect WorldBound
    {
        get
        {
            if (!Layout.IsSet)
                return UiRect.Unset;
            var m = WorldTransform;
            var a = Vector2.Transform(Vector2.Zero, m);
            var b = Vector2.Transform(new Vector2(Layout.Width, 0), m);
            var c = Vector2.Transform(new Vector2(0, Layout.Height), m);
            var d = Vector2.Transform(Layout.Size, m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>
    /// Whether a point in the element's own space hits it. By default the laid-out rectangle, edges included;
    /// controls override it to grow or shape their touch area. Picking and clicks both use it.
    /// </summary>
    public virtual bool ContainsPoint(Vector2 localPoint) =>
        Layout.IsSet && localPoint.X >= 0 && localPoint.Y >= 0 && localPoint.X <= Layout.Width && localPoint.Y <= Layout.Height;

    public Vector2 WorldToLocal(Vector2 panelPoint)
    {
        Panel?.EnsureTransforms();
        return _invertible ? Vector2.Transform(panelPoint, _inverseWorld) : new Vector2(float.NaN, float.NaN);
    }

    public Vector2 LocalToWorld(Vector2 localPoint) => Vector2.Transform(localPoint, WorldTransform);

    /// <summary>An offset that this element adds to the positions of its children (a scroll view's content moves with it).</summary>
    protected internal virtual Vector2 ChildOffset => Vector2.Zero;

    /// <summary>The text this element shows and sizes itself to; null for elements without text of their own.</summary>
    public virtual string? ContentText => null;

    /// <summary>The content box from the last layout (inside border and padding), in the element's own space.</summary>
    public UiRect ContentRect
    {
        get
        {
            if (!Layout.IsSet)
                return UiRect.Unset;
            var s = ComputedStyle;
            var left = s.BorderLeftWidth + s.PaddingLeft.ResolveOr(PaddingReference, 0);
            var top = s.BorderTopWidth + s.PaddingTop.ResolveOr(PaddingReference, 0);
            var right = s.BorderRightWidth + s.PaddingRight.ResolveOr(PaddingReference, 0);
            var bottom = s.BorderBottomWidth + s.PaddingBottom.ResolveOr(PaddingReference, 0);
            return new UiRect(left, top, MathF.Max(0, Layout.Width - left - right), MathF.Max(0, Layout.Height - top - bottom));
        }
    }

    /// <summary>True for elements that keep one line of height even with an empty text (a text field).</summary>
    protected internal virtual bool ReservesTextLine => false;

    /// <summary>Stores a new layout rectangle; true when it changed.</summary>
    internal bool SetLayout(UiRect rect, out UiRect old)
    {
        old = Layout;
        if (old.SameAs(rect))
            return false;
        Layout = rect;
        return true;
    }

    /// <summary>Recomputes this element's world transform from its parent's and its own layout, translate and scale.</summary>
    internal void UpdateWorldTransform()
    {
        var parentWorld = Parent?._worldTransform ?? Matrix3x2.Identity;
        var offset = Parent?.ChildOffset ?? Vector2.Zero;
        var rect = Layout.IsSet ? Layout : new UiRect(0, 0, 0, 0);
        var style = ResolvedStyle;
        var size = rect.Size;
        var translate = new Vector2(style.Translate.X.ResolveOr(size.X, 0), style.Translate.Y.ResolveOr(size.Y, 0));
        var center = size / 2f;
        var local = Matrix3x2.CreateScale(style.Scale, center)
            * Matrix3x2.CreateTranslation(translate + rect.Position + offset);
        _worldTransform = local * parentWorld;
        _invertible = Matrix3x2.Invert(_worldTransform, out _inverseWorld);
    }
}
