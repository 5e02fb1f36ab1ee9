/*
 * Holds the style values that code or style text sets directly on one element, keyed by
 * StyleProperty and stored boxed in a single dictionary. The typed properties are thin views over
 * it: getters unbox, and setters go through one of two Set overloads that skip unchanged values. A
 * mutation that takes effect ends in Changed, which marks the cached declaration list stale and
 * then calls the callback given to the constructor. Declarations rebuilds that list only when it
 * is next read. A side set records which boxes were made here, so that repeated typed writes can
 * reuse them without altering a box obtained from elsewhere.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Engine.UI;

/// <summary>
/// The inline style of one element: values set from code or a template's style attribute. An inline value wins over
/// every style sheet rule; setting a property to null removes it, so the sheets decide again.
/// </summary>
public sealed class InlineStyle
{
    /// <summary>
    /// An absent key means "not set inline"; null is never stored, because both Set overloads turn
    /// it into a removal.
    /// </summary>
    private readonly Dictionary<StyleProperty, object> _values = new();
    /// <summary>
    /// One list instance, refilled in place by Declarations, so a caller that keeps it will see its
    /// contents replaced after a later change.
    /// </summary>
    private readonly List<StyleDeclaration> _declarations = new();
    private readonly Action _onChanged;
    // The properties whose boxed value this style made itself, and so may overwrite in place.
    private HashSet<StyleProperty>? _ownBoxes;
    /// <summary>
    /// Starts false, so the first read of Declarations fills the list; after that only Changed
    /// resets it.
    /// </summary>
    private bool _declarationsValid;

    /// <summary>
    /// The callback runs synchronously inside the setter that caused the change, once per changed
    /// property except in SetText and Clear, which call it once for the whole batch.
    /// </summary>
    internal InlineStyle(Action changed) => _onChanged = changed;

    /// <summary>
    /// Counts stored properties, so one SetPadding call with four non-null sides adds up to four.
    /// </summary>
    public int Count => _values.Count;

    /// <summary>The values as declarations in property order; the same list until the next change.</summary>
    public IReadOnlyList<StyleDeclaration> Declarations
    {
        get
        {
            if (!_declarationsValid)
            {
                _declarations.Clear();
                foreach (var (property, value) in _values)
                    _declarations.Add(new StyleDeclaration(property, value));
                // Dictionary enumeration order is not guaranteed, so the sort on the enum's number
                // is what makes the order stable. Keys are unique, so ties cannot occur.
                _declarations.Sort(static (a, b) => ((int)a.Property).CompareTo((int)b.Property));
                _declarationsValid = true;
            }
            return _declarations;
        }
    }

    /// <summary>
    /// Every path that alters _values has to end here, or Declarations would go on returning the
    /// old list and the owner would not hear of the change.
    /// </summary>
    private void Changed()
    {
        // Invalidated before the callback, so a callback that reads Declarations already gets the
        // rebuilt list.
        _declarationsValid = false;
        _onChanged();
    }

    /// <summary>Sets declarations from style text ("width: 50%; display: none"); returns the faults, and keeps the good ones.</summary>
    public List<string> SetText(string text)
    {
        var parsed = new List<StyleDeclaration>();
        var errors = StyleDeclarationParser.ParseBlock(text, parsed);
        foreach (var d in parsed)
        {
            // Written in parse order: if the parser yields the same property twice, the later
            // value replaces the earlier one.
            _values[d.Property] = d.Value;
            // The box now stored came from the parser, so the ownership mark goes; otherwise the
            // next typed set would overwrite an object that this style did not create.
            _ownBoxes?.Remove(d.Property);
        }
        // One notification covers the whole text. Values are not compared with the old ones, so
        // setting identical text again still notifies; text that yields no declaration does not.
        if (parsed.Count > 0)
            Changed();
        return errors;
    }

    /// <summary>
    /// Clearing an empty style is silent. Marks in _ownBoxes may stay behind: an in-place write
    /// also needs a stored value, and each path that stores one sets or removes the mark again.
    /// </summary>
    public void Clear()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        Changed();
    }

    /// <summary>
    /// Tests for the key alone without casting the value, so it works the same for value-typed and
    /// class-typed properties.
    /// </summary>
    public bool Has(StyleProperty property) => _values.ContainsKey(property);

    /// <summary>
    /// The untyped entry, also chosen by the compiler for class-typed properties such as
    /// BackgroundImage. The value must have exactly the type that the property's typed getter casts
    /// to, since that getter throws InvalidCastException on another one.
    /// </summary>
    public void Set(StyleProperty property, object? value)
    {
        if (value is null)
        {
            if (_values.Remove(property))
                Changed();
            return;
        }
        // An equal value keeps the object already stored, along with its ownership mark, and
        // raises no change.
        if (_values.TryGetValue(property, out var old) && old.Equals(value))
            return;
        _values[property] = value;
        // The caller may still hold this boxed object, so it must not count as one that can be
        // overwritten in place.
        _ownBoxes?.Remove(property);
        Changed();
    }

    /// <summary>
    /// A value-typed property: an unchanged value costs nothing, and a changed one is written into the box that the
    /// old value of the same type lives in, so that values set every frame (positions, opacity) allocate nothing.
    /// </summary>
    private void Set<T>(StyleProperty property, T? value) where T : struct
    {
        // Removing a property that was not set does nothing, so assigning null every frame does
        // not notify.
        if (value is not { } v)
        {
            if (_values.Remove(property))
                Changed();
            return;
        }
        var found = _values.TryGetValue(property, out var old);
        // The type test comes first because the untyped Set may have stored something else; such a
        // value counts as different and is replaced by a new box below.
        if (found && old is T known && EqualityComparer<T>.Default.Equals(known, v))
            return;
        // For example, Opacity = 0.5 on an empty style makes a box and marks it; Opacity = 0.6
        // then finds the mark and overwrites that same box. Had the 0.5 come from SetText, there
        // would be no mark, so 0.6 would get a new box and only the write after that would reuse
        // it.
        if (found && old is T && _ownBoxes is not null && _ownBoxes.Contains(property))
        {
            // The declarations list that shares the box is rebuilt on the change.
            System.Runtime.CompilerServices.Unsafe.Unbox<T>(old!) = v;
        }
        else
        {
            // Assigning v to an object slot boxes it into a fresh object that nothing outside this
            // style holds yet, which is what makes the mark on the next line true.
            _values[property] = v;
            (_ownBoxes ??= new HashSet<StyleProperty>()).Add(property);
        }
        Changed();
    }

    /// <summary>
    /// Null means the property has no inline value; it does not tell what the sheets give. Unboxing
    /// needs the exact type, so a boxed int read as float throws.
    /// </summary>
    private T? GetValue<T>(StyleProperty property) where T : struct =>
        _values.TryGetValue(property, out var v) ? (T)v : null;

    private T? Get<T>(StyleProperty property) where T : class =>
        _values.TryGetValue(property, out var v) ? (T)v : null;

    /// <summary>Sets all four paddings (null clears them).</summary>
    public void SetPadding(Length? top, Length? right, Length? bottom, Length? left)
    {
        // Each side goes through its own setter, so the change callback can run up to four times,
        // once for each side that really differs.
        PaddingTop = top;
        PaddingRight = right;
        PaddingBottom = bottom;
        PaddingLeft = left;
    }

    /// <summary>
    /// Null clears a side rather than leaving it alone: SetMargin(null, x, null, x) removes any top
    /// and bottom margin set before.
    /// </summary>
    public void SetMargin(Length? top, Length? right, Length? bottom, Length? left)
    {
        MarginTop = top;
        MarginRight = right;
        MarginBottom = bottom;
        MarginLeft = left;
    }

    /// <summary>
    /// Null removes all four widths, handing each side back to the sheets.
    /// </summary>
    public void SetBorderWidth(float? width)
    {
        BorderTopWidth = width;
        BorderRightWidth = width;
        BorderBottomWidth = width;
        BorderLeftWidth = width;
    }

    /// <summary>
    /// Writes four separate corner values, so a single corner can still be changed afterwards
    /// through its own property.
    /// </summary>
    public void SetBorderRadius(float? radius)
    {
        BorderTopLeftRadius = radius;
        BorderTopRightRadius = radius;
        BorderBottomRightRadius = radius;
        BorderBottomLeftRadius = radius;
    }

    /// <summary>
    /// The pattern of the value-typed properties below: the nullable argument makes the compiler
    /// pick the generic Set, which compares and stores without boxing when nothing changed.
    /// </summary>
    public Display? Display
    {
        get => GetValue<Display>(StyleProperty.Display);
        set => Set(StyleProperty.Display, value);
    }

    public Visibility? Visibility
    {
        get => GetValue<Visibility>(StyleProperty.Visibility);
        set => Set(StyleProperty.Visibility, value);
    }

    public Position? Position
    {
        get => GetValue<Position>(StyleProperty.Position);
        set => Set(StyleProperty.Position, value);
    }

    public Length? Left
    {
        get => GetValue<Length>(StyleProperty.Left);
        set => Set(StyleProperty.Left, value);
    }

    public Length? Top
    {
        get => GetValue<Length>(StyleProperty.Top);
        set => Set(StyleProperty.Top, value);
    }

    public Length? Right
    {
        get => GetValue<Length>(StyleProperty.Right);
        set => Set(StyleProperty.Right, value);
    }

    public Length? Bottom
    {
        get => GetValue<Length>(StyleProperty.Bottom);
        set => Set(StyleProperty.Bottom, value);
    }

    /// <summary>
    /// A StyleProperty.Width declaration from SetText lands in the same slot, so this reads
    /// whichever was written last.
    /// </summary>
    public Length? Width
    {
        get => GetValue<Length>(StyleProperty.Width);
        set => Set(StyleProperty.Width, value);
    }

    public Length? Height
    {
        get => GetValue<Length>(StyleProperty.Height);
        set => Set(StyleProperty.Height, value);
    }

    public Length? MinWidth
    {
        get => GetValue<Length>(StyleProperty.MinWidth);
        set => Set(StyleProperty.MinWidth, value);
    }

    public Length? MinHeight
    {
        get => GetValue<Length>(StyleProperty.MinHeight);
        set => Set(StyleProperty.MinHeight, value);
    }

    public Length? MaxWidth
    {
        get => GetValue<Length>(StyleProperty.MaxWidth);
        set => Set(StyleProperty.MaxWidth, value);
    }

    public Length? MaxHeight
    {
        get => GetValue<Length>(StyleProperty.MaxHeight);
        set => Set(StyleProperty.MaxHeight, value);
    }

    public Length? MarginLeft
    {
        get => GetValue<Length>(StyleProperty.MarginLeft);
        set => Set(StyleProperty.MarginLeft, value);
    }

    public Length? MarginTop
    {
        get => GetValue<Length>(StyleProperty.MarginTop);
        set => Set(StyleProperty.MarginTop, value);
    }

    public Length? MarginRight
    {
        get => GetValue<Length>(StyleProperty.MarginRight);
        set => Set(StyleProperty.MarginRight, value);
    }

    public Length? MarginBottom
    {
        get => GetValue<Length>(StyleProperty.MarginBottom);
        set => Set(StyleProperty.MarginBottom, value);
    }

    public Length? PaddingLeft
    {
        get => GetValue<Length>(StyleProperty.PaddingLeft);
        set => Set(StyleProperty.PaddingLeft, value);
    }

    public Length? PaddingTop
    {
        get => GetValue<Length>(StyleProperty.PaddingTop);
        set => Set(StyleProperty.PaddingTop, value);
    }

    public Length? PaddingRight
    {
        get => GetValue<Length>(StyleProperty.PaddingRight);
        set => Set(StyleProperty.PaddingRight, value);
    }

    public Length? PaddingBottom
    {
        get => GetValue<Length>(StyleProperty.PaddingBottom);
        set => Set(StyleProperty.PaddingBottom, value);
    }

    public float? BorderLeftWidth
    {
        get => GetValue<float>(StyleProperty.BorderLeftWidth);
        set => Set(StyleProperty.BorderLeftWidth, value);
    }

    public float? BorderTopWidth
    {
        get => GetValue<float>(StyleProperty.BorderTopWidth);
        set => Set(StyleProperty.BorderTopWidth, value);
    }

    public float? BorderRightWidth
    {
        get => GetValue<float>(StyleProperty.BorderRightWidth);
        set => Set(StyleProperty.BorderRightWidth, value);
    }

    public float? BorderBottomWidth
    {
        get => GetValue<float>(StyleProperty.BorderBottomWidth);
        set => Set(StyleProperty.BorderBottomWidth, value);
    }

    /// <summary>All four border colours at once; reading gives the top one.</summary>
    public Color? BorderColor
    {
        // There is no slot for the combined colour, so null here says nothing about the other
        // three sides, which may still be set.
        get => GetValue<Color>(StyleProperty.BorderTopColor);
        set
        {
            BorderTopColor = value;
            BorderRightColor = value;
            BorderBottomColor = value;
            BorderLeftColor = value;
        }
    }

    public Color? BorderTopColor
    {
        get => GetValue<Color>(StyleProperty.BorderTopColor);
        set => Set(StyleProperty.BorderTopColor, value);
    }

    public Color? BorderRightColor
    {
        get => GetValue<Color>(StyleProperty.BorderRightColor);
        set => Set(StyleProperty.BorderRightColor, value);
    }

    public Color? BorderBottomColor
    {
        get => GetValue<Color>(StyleProperty.BorderBottomColor);
        set => Set(StyleProperty.BorderBottomColor, value);
    }

    public Color? BorderLeftColor
    {
        get => GetValue<Color>(StyleProperty.BorderLeftColor);
        set => Set(StyleProperty.BorderLeftColor, value);
    }

    public LineHeight? LineHeight
    {
        get => GetValue<LineHeight>(StyleProperty.LineHeight);
        set => Set(StyleProperty.LineHeight, value);
    }

    public TextOverflow? TextOverflow
    {
        get => GetValue<TextOverflow>(StyleProperty.TextOverflow);
        set => Set(StyleProperty.TextOverflow, value);
    }

    /// <summary>
    /// The getter returns a copy of the struct, so changing one part means assigning a whole new
    /// value back.
    /// </summary>
    public TextShadow? TextShadow
    {
        get => GetValue<TextShadow>(StyleProperty.TextShadow);
        set => Set(StyleProperty.TextShadow, value);
    }

    public TextOutline? TextOutline
    {
        get => GetValue<TextOutline>(StyleProperty.TextOutline);
        set => Set(StyleProperty.TextOutline, value);
    }

    public float? BorderTopLeftRadius
    {
        get => GetValue<float>(StyleProperty.BorderTopLeftRadius);
        set => Set(StyleProperty.BorderTopLeftRadius, value);
    }

    public float? BorderTopRightRadius
    {
        get => GetValue<float>(StyleProperty.BorderTopRightRadius);
        set => Set(StyleProperty.BorderTopRightRadius, value);
    }

    public float? BorderBottomRightRadius
    {
        get => GetValue<float>(StyleProperty.BorderBottomRightRadius);
        set => Set(StyleProperty.BorderBottomRightRadius, value);
    }

    public float? BorderBottomLeftRadius
    {
        get => GetValue<float>(StyleProperty.BorderBottomLeftRadius);
        set => Set(StyleProperty.BorderBottomLeftRadius, value);
    }

    public FlexDirection? FlexDirection
    {
        get => GetValue<FlexDirection>(StyleProperty.FlexDirection);
        set => Set(StyleProperty.FlexDirection, value);
    }

    public FlexWrap? FlexWrap
    {
        get => GetValue<FlexWrap>(StyleProperty.FlexWrap);
        set => Set(StyleProperty.FlexWrap, value);
    }

    public float? FlexGrow
    {
        get => GetValue<float>(StyleProperty.FlexGrow);
        set => Set(StyleProperty.FlexGrow, value);
    }

    public float? FlexShrink
    {
        get => GetValue<float>(StyleProperty.FlexShrink);
        set => Set(StyleProperty.FlexShrink, value);
    }

    public Length? FlexBasis
    {
        get => GetValue<Length>(StyleProperty.FlexBasis);
        set => Set(StyleProperty.FlexBasis, value);
    }

    public Justify? JustifyContent
    {
        get => GetValue<Justify>(StyleProperty.JustifyContent);
        set => Set(StyleProperty.JustifyContent, value);
    }

    public Align? AlignItems
    {
        get => GetValue<Align>(StyleProperty.AlignItems);
        set => Set(StyleProperty.AlignItems, value);
    }

    public Align? AlignSelf
    {
        get => GetValue<Align>(StyleProperty.AlignSelf);
        set => Set(StyleProperty.AlignSelf, value);
    }

    public Overflow? Overflow
    {
        get => GetValue<Overflow>(StyleProperty.Overflow);
        set => Set(StyleProperty.Overflow, value);
    }

    public Color? BackgroundColor
    {
        get => GetValue<Color>(StyleProperty.BackgroundColor);
        set => Set(StyleProperty.BackgroundColor, value);
    }

    /// <summary>
    /// StyleImage is a class, so this uses the reference getter and the untyped Set: its own Equals
    /// decides whether an assignment counts as a change, and the given instance is stored itself.
    /// </summary>
    public StyleImage? BackgroundImage
    {
        get => Get<StyleImage>(StyleProperty.BackgroundImage);
        set => Set(StyleProperty.BackgroundImage, value);
    }

    public Color? BackgroundTint
    {
        get => GetValue<Color>(StyleProperty.BackgroundTint);
        set => Set(StyleProperty.BackgroundTint, value);
    }

    public BackgroundSize? BackgroundSize
    {
        get => GetValue<BackgroundSize>(StyleProperty.BackgroundSize);
        set => Set(StyleProperty.BackgroundSize, value);
    }

    public Color? Color
    {
        get => GetValue<Color>(StyleProperty.Color);
        set => Set(StyleProperty.Color, value);
    }

    public float? FontSize
    {
        get => GetValue<float>(StyleProperty.FontSize);
        set => Set(StyleProperty.FontSize, value);
    }

    public FontWeight? FontWeight
    {
        get => GetValue<FontWeight>(StyleProperty.FontWeight);
        set => Set(StyleProperty.FontWeight, value);
    }

    public TextAlign? TextAlign
    {
        get => GetValue<TextAlign>(StyleProperty.TextAlign);
        set => Set(StyleProperty.TextAlign, value);
    }

    public VerticalAlign? VerticalAlign
    {
        get => GetValue<VerticalAlign>(StyleProperty.VerticalAlign);
        set => Set(StyleProperty.VerticalAlign, value);
    }

    public WhiteSpace? WhiteSpace
    {
        get => GetValue<WhiteSpace>(StyleProperty.WhiteSpace);
        set => Set(StyleProperty.WhiteSpace, value);
    }

    public float? Opacity
    {
        get => GetValue<float>(StyleProperty.Opacity);
        set => Set(StyleProperty.Opacity, value);
    }

    public Translate? Translate
    {
        get => GetValue<Translate>(StyleProperty.Translate);
        set => Set(StyleProperty.Translate, value);
    }

    /// <summary>
    /// Both components form one value: a change in X alone counts as a change and rewrites the
    /// whole vector.
    /// </summary>
    public Vector2? Scale
    {
        get => GetValue<Vector2>(StyleProperty.Scale);
        set => Set(StyleProperty.Scale, value);
    }
}
