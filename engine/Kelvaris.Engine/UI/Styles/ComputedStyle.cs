/*
 * Holds one element's style values and the three steps that fill them. Reset copies the shared
 * Defaults instance over every field and then takes the inherited ones from the parent; Apply
 * afterwards overwrites one field per declaration, so the last declaration applied for a property
 * wins. Reset has to run before Apply, since it discards whatever was applied earlier. The fields
 * are plain and public, so nothing here notices a change or marks the panel dirty.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Engine.UI;

/// <summary>
/// The values of every style property of one element after the cascade. Visibility, colour, font size and weight,
/// text alignment, white space, line height, text shadow and outline inherit from the parent; everything else starts
/// at its default.
/// </summary>
public sealed class ComputedStyle
{
    /// <summary>
    /// These initializers are the one source of the default values: Defaults is built with a plain
    /// new(), and Reset copies from it. Changing a value here therefore changes what each element
    /// starts from. A new property needs a field here, a copy in CopyFrom and a case in Apply, plus
    /// a line in Reset if it inherits.
    /// </summary>
    public Display Display = Display.Flex;
    public Visibility Visibility = Visibility.Visible;
    public Position Position = Position.Relative;
    public Length Left = Length.Auto, Top = Length.Auto, Right = Length.Auto, Bottom = Length.Auto;
    public Length Width = Length.Auto, Height = Length.Auto;
    public Length MinWidth = Length.Auto, MinHeight = Length.Auto;
    /// <summary>
    /// The upper limits start at Length.None while the lower limits above start at Length.Auto, so
    /// code that reads the limits has to handle both markers.
    /// </summary>
    public Length MaxWidth = Length.None, MaxHeight = Length.None;
    /// <summary>
    /// Margins and padding have no initializer, so they start as the default value of Length and
    /// not as a named one such as Length.Auto.
    /// </summary>
    public Length MarginLeft, MarginTop, MarginRight, MarginBottom;
    public Length PaddingLeft, PaddingTop, PaddingRight, PaddingBottom;
    public float BorderLeftWidth, BorderTopWidth, BorderRightWidth, BorderBottomWidth;
    /// <summary>
    /// Width and colour are separate: widths start at 0 and colours at Color.Clear, so a
    /// declaration of the width alone leaves the colour at Color.Clear.
    /// </summary>
    public Color BorderTopColor = Color.Clear, BorderRightColor = Color.Clear, BorderBottomColor = Color.Clear, BorderLeftColor = Color.Clear;
    public float BorderTopLeftRadius, BorderTopRightRadius, BorderBottomRightRadius, BorderBottomLeftRadius;
    /// <summary>
    /// Children stack vertically unless declared otherwise; web CSS starts from a row instead.
    /// </summary>
    public FlexDirection FlexDirection = FlexDirection.Column;
    public FlexWrap FlexWrap = FlexWrap.NoWrap;
    public float FlexGrow;
    public float FlexShrink = 1f;
    public Length FlexBasis = Length.Auto;
    public Justify JustifyContent = Justify.FlexStart;
    public Align AlignItems = Align.Stretch;
    public Align AlignSelf = Align.Auto;
    public Overflow Overflow = Overflow.Visible;
    public Color BackgroundColor = Color.Clear;
    /// <summary>
    /// Null means that no declaration set an image. A declared "none" is stored as a StyleImage
    /// with IsNone set, so drawing code should read EffectiveBackgroundImage, which turns both into
    /// null.
    /// </summary>
    public StyleImage? BackgroundImage;
    public Color BackgroundTint = Color.White;
    public BackgroundSize BackgroundSize = BackgroundSize.Stretch;
    public Color Color = Color.White;
    /// <summary>
    /// Seen only where no parent supplies a size, because Reset replaces it with the parent's
    /// value.
    /// </summary>
    public float FontSize = 20f;
    public FontWeight FontWeight = FontWeight.Normal;
    public TextAlign TextAlign = TextAlign.Left;
    public VerticalAlign VerticalAlign = VerticalAlign.Top;
    public WhiteSpace WhiteSpace = WhiteSpace.Normal;
    public LineHeight LineHeight = LineHeight.Normal;
    public TextOverflow TextOverflow = TextOverflow.Clip;
    public TextShadow TextShadow = TextShadow.None;
    public TextOutline TextOutline = TextOutline.None;
    /// <summary>
    /// Not inherited: a child of an element with opacity 0.5 still has 1 in its own style.
    /// </summary>
    public float Opacity = 1f;
    public Translate Translate = Translate.None;
    public Vector2 Scale = Vector2.One;
    /// <summary>
    /// With no declaration the target list is empty, while duration, timing and delay hold one
    /// entry each, so their index 0 exists.
    /// </summary>
    public TransitionTarget[] TransitionProperty = [];
    public float[] TransitionDuration = [0f];
    public Easing[] TransitionTimingFunction = [Easing.Ease];
    public float[] TransitionDelay = [0f];

    /// <summary>The values an element starts from: defaults, with the inherited ones taken from the parent.</summary>
    public void Reset(ComputedStyle? parent)
    {
        // Has to come before the inherited values, which it would otherwise wipe. It also clears
        // what an earlier resolve left in a reused instance. For the same reason the parent must
        // be a different instance, or its values would be gone before they are read.
        CopyFrom(Defaults);
        if (parent is null)
            return;
        // The parent must already hold its final values, because they are copied now and later
        // changes to it do not reach this style. Example: with a parent FontSize of 32, the copy
        // of the defaults gives 20, this block makes it 32, and a declaration of 14 applied
        // afterwards gives 14.
        Visibility = parent.Visibility;
        Color = parent.Color;
        FontSize = parent.FontSize;
        FontWeight = parent.FontWeight;
        TextAlign = parent.TextAlign;
        // Vertical alignment inherits along with the horizontal one, whereas TextOverflow does not
        // and goes back to Clip on each element.
        VerticalAlign = parent.VerticalAlign;
        WhiteSpace = parent.WhiteSpace;
        LineHeight = parent.LineHeight;
        TextShadow = parent.TextShadow;
        TextOutline = parent.TextOutline;
    }

    /// <summary>All four border colours; reading gives the top one.</summary>
    public Color BorderColor
    {
        // Stands for all four sides only while HasUniformBorderColor is true. With a red top and a
        // blue left this gives red, and assigning that result back would turn the left side red
        // too.
        get => BorderTopColor;
        set => BorderTopColor = BorderRightColor = BorderBottomColor = BorderLeftColor = value;
    }

    /// <summary>Whether the four sides of the border share one colour.</summary>
    public bool HasUniformBorderColor => BorderTopColor == BorderRightColor && BorderTopColor == BorderBottomColor && BorderTopColor == BorderLeftColor;

    /// <summary>
    /// Shared by every Reset and only ever read as a copy source. Writing to it, or to the contents
    /// of its arrays, would change the starting values of all elements.
    /// </summary>
    private static readonly ComputedStyle Defaults = new();

    /// <summary>
    /// Copies field by field, so a field left out here would keep its old value through Reset. The
    /// transition arrays are copied by reference: styles share them with each other and with
    /// Defaults, so replace an array and don't edit its entries.
    /// </summary>
    public void CopyFrom(ComputedStyle o)
    {
        Display = o.Display; Visibility = o.Visibility; Position = o.Position;
        Left = o.Left; Top = o.Top; Right = o.Right; Bottom = o.Bottom;
        Width = o.Width; Height = o.Height; MinWidth = o.MinWidth; MinHeight = o.MinHeight; MaxWidth = o.MaxWidth; MaxHeight = o.MaxHeight;
        MarginLeft = o.MarginLeft; MarginTop = o.MarginTop; MarginRight = o.MarginRight; MarginBottom = o.MarginBottom;
        PaddingLeft = o.PaddingLeft; PaddingTop = o.PaddingTop; PaddingRight = o.PaddingRight; PaddingBottom = o.PaddingBottom;
        BorderLeftWidth = o.BorderLeftWidth; BorderTopWidth = o.BorderTopWidth; BorderRightWidth = o.BorderRightWidth;
        BorderBottomWidth = o.BorderBottomWidth;
        BorderTopColor = o.BorderTopColor; BorderRightColor = o.BorderRightColor; BorderBottomColor = o.BorderBottomColor; BorderLeftColor = o.BorderLeftColor;
        BorderTopLeftRadius = o.BorderTopLeftRadius; BorderTopRightRadius = o.BorderTopRightRadius;
        BorderBottomRightRadius = o.BorderBottomRightRadius; BorderBottomLeftRadius = o.BorderBottomLeftRadius;
        FlexDirection = o.FlexDirection; FlexWrap = o.FlexWrap; FlexGrow = o.FlexGrow; FlexShrink = o.FlexShrink; FlexBasis = o.FlexBasis;
        JustifyContent = o.JustifyContent; AlignItems = o.AlignItems; AlignSelf = o.AlignSelf; Overflow = o.Overflow;
        BackgroundColor = o.BackgroundColor; BackgroundImage = o.BackgroundImage; BackgroundTint = o.BackgroundTint;
        BackgroundSize = o.BackgroundSize; Color = o.Color; FontSize = o.FontSize; FontWeight = o.FontWeight; TextAlign = o.TextAlign;
        VerticalAlign = o.VerticalAlign; WhiteSpace = o.WhiteSpace;
        LineHeight = o.LineHeight; TextOverflow = o.TextOverflow; TextShadow = o.TextShadow; TextOutline = o.TextOutline; Opacity = o.Opacity; Translate = o.Translate; Scale = o.Scale;
        TransitionProperty = o.TransitionProperty; TransitionDuration = o.TransitionDuration;
        TransitionTimingFunction = o.TransitionTimingFunction; TransitionDelay = o.TransitionDelay;
    }

    /// <summary>
    /// Knows nothing of selectors or precedence, so the caller must pass declarations from weakest
    /// to strongest. Each case sets a single field; a margin for all sides, for example, has to
    /// arrive as four declarations.
    /// </summary>
    public void Apply(StyleDeclaration d)
    {
        // The value must already have the exact type of its property, because the casts below
        // unbox and do not convert. A boxed int 5 for FlexGrow throws InvalidCastException; it has
        // to be 5f.
        var v = d.Value;
        switch (d.Property)
        {
            case StyleProperty.Display: Display = (Display)v; break;
            case StyleProperty.Visibility: Visibility = (Visibility)v; break;
            case StyleProperty.Position: Position = (Position)v; break;
            case StyleProperty.Left: Left = (Length)v; break;
            case StyleProperty.Top: Top = (Length)v; break;
            case StyleProperty.Right: Right = (Length)v; break;
            case StyleProperty.Bottom: Bottom = (Length)v; break;
            case StyleProperty.Width: Width = (Length)v; break;
            case StyleProperty.Height: Height = (Length)v; break;
            case StyleProperty.MinWidth: MinWidth = (Length)v; break;
            case StyleProperty.MinHeight: MinHeight = (Length)v; break;
            case StyleProperty.MaxWidth: MaxWidth = (Length)v; break;
            case StyleProperty.MaxHeight: MaxHeight = (Length)v; break;
            case StyleProperty.MarginLeft: MarginLeft = (Length)v; break;
            case StyleProperty.MarginTop: MarginTop = (Length)v; break;
            case StyleProperty.MarginRight: MarginRight = (Length)v; break;
            case StyleProperty.MarginBottom: MarginBottom = (Length)v; break;
            case StyleProperty.PaddingLeft: PaddingLeft = (Length)v; break;
            case StyleProperty.PaddingTop: PaddingTop = (Length)v; break;
            case StyleProperty.PaddingRight: PaddingRight = (Length)v; break;
            case StyleProperty.PaddingBottom: PaddingBottom = (Length)v; break;
            case StyleProperty.BorderLeftWidth: BorderLeftWidth = (float)v; break;
            case StyleProperty.BorderTopWidth: BorderTopWidth = (float)v; break;
            case StyleProperty.BorderRightWidth: BorderRightWidth = (float)v; break;
            case StyleProperty.BorderBottomWidth: BorderBottomWidth = (float)v; break;
            case StyleProperty.BorderTopColor: BorderTopColor = (Color)v; break;
            case StyleProperty.BorderRightColor: BorderRightColor = (Color)v; break;
            case StyleProperty.BorderBottomColor: BorderBottomColor = (Color)v; break;
            case StyleProperty.BorderLeftColor: BorderLeftColor = (Color)v; break;
            case StyleProperty.BorderTopLeftRadius: BorderTopLeftRadius = (float)v; break;
            case StyleProperty.BorderTopRightRadius: BorderTopRightRadius = (float)v; break;
            case StyleProperty.BorderBottomRightRadius: BorderBottomRightRadius = (float)v; break;
            case StyleProperty.BorderBottomLeftRadius: BorderBottomLeftRadius = (float)v; break;
            case StyleProperty.FlexDirection: FlexDirection = (FlexDirection)v; break;
            case StyleProperty.FlexWrap: FlexWrap = (FlexWrap)v; break;
            case StyleProperty.FlexGrow: FlexGrow = (float)v; break;
            case StyleProperty.FlexShrink: FlexShrink = (float)v; break;
            case StyleProperty.FlexBasis: FlexBasis = (Length)v; break;
            case StyleProperty.JustifyContent: JustifyContent = (Justify)v; break;
            case StyleProperty.AlignItems: AlignItems = (Align)v; break;
            case StyleProperty.AlignSelf: AlignSelf = (Align)v; break;
            case StyleProperty.Overflow: Overflow = (Overflow)v; break;
            case StyleProperty.BackgroundColor: BackgroundColor = (Color)v; break;
            case StyleProperty.BackgroundImage: BackgroundImage = (StyleImage)v; break;
            case StyleProperty.BackgroundTint: BackgroundTint = (Color)v; break;
            case StyleProperty.BackgroundSize: BackgroundSize = (BackgroundSize)v; break;
            case StyleProperty.Color: Color = (Color)v; break;
            case StyleProperty.FontSize: FontSize = (float)v; break;
            case StyleProperty.FontWeight: FontWeight = (FontWeight)v; break;
            case StyleProperty.TextAlign: TextAlign = (TextAlign)v; break;
            case StyleProperty.VerticalAlign: VerticalAlign = (VerticalAlign)v; break;
            case StyleProperty.WhiteSpace: WhiteSpace = (WhiteSpace)v; break;
            case StyleProperty.LineHeight: LineHeight = (LineHeight)v; break;
            case StyleProperty.TextOverflow: TextOverflow = (TextOverflow)v; break;
            case StyleProperty.TextShadow: TextShadow = (TextShadow)v; break;
            case StyleProperty.TextOutline: TextOutline = (TextOutline)v; break;
            case StyleProperty.Opacity: Opacity = (float)v; break;
            case StyleProperty.Translate: Translate = (Translate)v; break;
            case StyleProperty.Scale: Scale = (Vector2)v; break;
            // Stores the declaration's own array without copying it, so every element the
            // declaration applies to shares that array.
            case StyleProperty.TransitionProperty: TransitionProperty = (TransitionTarget[])v; break;
            case StyleProperty.TransitionDuration: TransitionDuration = (float[])v; break;
            case StyleProperty.TransitionTimingFunction: TransitionTimingFunction = (Easing[])v; break;
            case StyleProperty.TransitionDelay: TransitionDelay = (float[])v; break;
            // A property without a case fails loudly here and is not skipped, so a new
            // StyleProperty member needs its case before any declaration uses it.
            default: throw new ArgumentOutOfRangeException(nameof(d), d.Property, "Unknown style property.");
        }
    }

    /// <summary>The image to draw, or null when none is set (or "none" overrides one).</summary>
    public StyleImage? EffectiveBackgroundImage => BackgroundImage is { IsNone: false } image ? image : null;

    /// <summary>
    /// True for exactly FontWeight.Bold; any other weight counts as not bold.
    /// </summary>
    public bool IsBold => FontWeight == FontWeight.Bold;
}
