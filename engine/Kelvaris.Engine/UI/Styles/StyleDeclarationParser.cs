/*
 * Converts style text into property and value pairs that name longhands only. ParseBlock cuts a
 * block into declarations with SplitDeclarations and passes each name and value to Parse, which
 * looks the name up in the Parsers table and runs the parser found there. A parser either appends
 * one or more declarations and returns true, or returns false to refuse the text; StyleValues
 * reads the numbers, lengths, colours and lists for it. The tables are static and filled once, and
 * results go to the list the caller supplies.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Engine.UI;

/// <summary>Turns "name: value" pairs of the style sheet subset into longhand declarations, expanding shorthands.</summary>
public static class StyleDeclarationParser
{
    /// <summary>
    /// The text arrives trimmed and non-empty but with its case kept, so keyword comparisons must
    /// ignore case themselves. Values are boxed, so a shorthand must store the same runtime type as
    /// the longhand it expands to: "border-width" and "border-left-width" both store a float,
    /// "margin" and "margin-left" both a Length.
    /// </summary>
    private delegate bool ValueParser(string value, List<StyleDeclaration> output);

    /// <summary>
    /// Initialised before Easings and TransitionTargets, because static fields are set in the order
    /// they are written. BuildParsers may refer to methods that use those tables later, but must
    /// not read the tables itself: they are still null at that point.
    /// </summary>
    private static readonly Dictionary<string, ValueParser> Parsers = BuildParsers();

    /// <summary>Parses a declaration block ("width: 10px; color: red"), adding to <paramref name="output"/>; returns the faults found.</summary>
    public static List<string> ParseBlock(string block, List<StyleDeclaration> output)
    {
        // A bad declaration adds one fault and the loop goes on, so "foo: 1; opacity: 0.5" reports
        // foo and still yields the opacity.
        var errors = new List<string>();
        foreach (var raw in SplitDeclarations(block))
        {
            // Only the first colon separates name from value, so later colons, as in a url, stay
            // in the value. Position 0 means an empty name and is refused together with a missing
            // colon.
            var colon = raw.IndexOf(':');
            if (colon <= 0)
            {
                errors.Add($"Expected \"name: value\" in \"{raw}\".");
                continue;
            }
            var error = Parse(raw[..colon], raw[(colon + 1)..], output);
            if (error is not null)
                errors.Add(error);
        }
        return errors;
    }

    /// <summary>Parses one declaration; returns null on success, else a fault text (and adds nothing).</summary>
    public static string? Parse(string name, string value, List<StyleDeclaration> output)
    {
        // Only the name is lowercased, to fit the ordinal keys of the table; doing the same to the
        // value would alter the paths in urls.
        name = name.Trim().ToLowerInvariant();
        value = value.Trim();
        if (!Parsers.TryGetValue(name, out var parser))
            return $"Unknown style property \"{name}\".";
        // Parsers write to a scratch list, so a refused value leaves the caller's list untouched
        // even if the parser had already added something.
        var parsed = new List<StyleDeclaration>();
        if (value.Length == 0 || !parser(value, parsed))
            return $"Bad value \"{value}\" for \"{name}\".";
        output.AddRange(parsed);
        return null;
    }

    /// <summary>
    /// Cuts at semicolons outside quotes and parentheses: "background-image: url('a;b'); color:
    /// red" gives two pieces, not three. Pieces are trimmed and blank ones dropped, so a trailing
    /// or doubled semicolon is no fault.
    /// </summary>
    private static IEnumerable<string> SplitDeclarations(string block)
    {
        var depth = 0;
        var start = 0;
        var quote = '\0';
        for (var i = 0; i <= block.Length; i++)
        {
            // One step past the end reads as a semicolon, which closes a last declaration that has
            // none of its own.
            var c = i < block.Length ? block[i] : ';';
            // Inside a quote only the same quote character counts; the other kind, parentheses and
            // semicolons are plain text.
            if (quote != '\0')
            {
                if (c == quote)
                    quote = '\0';
                continue;
            }
            if (c is '"' or '\'')
            {
                quote = c;
            }
            else if (c == '(')
            {
                depth++;
            }
            else if (c == ')')
            {
                depth--;
            }
            else if (c == ';' && depth == 0)
            {
                var part = block[start..Math.Min(i, block.Length)].Trim();
                if (part.Length > 0)
                    yield return part;
                start = i + 1;
            }
        }
    }

    /// <summary>
    /// Entries are either parser methods or closures made by factories such as Keyword, LengthValue
    /// and Box, which bind the target property. Keys must be lowercase, since Parse lowercases the
    /// name and the comparison is ordinal. In calls to Box the order of the property arguments
    /// decides which side gets which value.
    /// </summary>
    private static Dictionary<string, ValueParser> BuildParsers()
    {
        var p = new Dictionary<string, ValueParser>(StringComparer.Ordinal)
        {
            ["display"] = Keyword(StyleProperty.Display, ("flex", Display.Flex), ("none", Display.None)),
            ["visibility"] = Keyword(StyleProperty.Visibility, ("visible", Visibility.Visible), ("hidden", Visibility.Hidden)),
            ["position"] = Keyword(StyleProperty.Position, ("relative", Position.Relative), ("absolute", Position.Absolute)),
            ["overflow"] = Keyword(StyleProperty.Overflow, ("visible", Overflow.Visible), ("hidden", Overflow.Hidden)),
            ["flex-direction"] = Keyword(StyleProperty.FlexDirection, ("column", FlexDirection.Column),
                ("column-reverse", FlexDirection.ColumnReverse), ("row", FlexDirection.Row), ("row-reverse", FlexDirection.RowReverse)),
            ["flex-wrap"] = Keyword(StyleProperty.FlexWrap, ("nowrap", FlexWrap.NoWrap), ("wrap", FlexWrap.Wrap)),
            ["justify-content"] = Keyword(StyleProperty.JustifyContent, ("flex-start", Justify.FlexStart), ("flex-end", Justify.FlexEnd),
                ("center", Justify.Center), ("space-between", Justify.SpaceBetween), ("space-around", Justify.SpaceAround),
                ("space-evenly", Justify.SpaceEvenly)),
            ["align-items"] = AlignKeyword(StyleProperty.AlignItems),
            ["align-self"] = AlignKeyword(StyleProperty.AlignSelf),
            ["font-weight"] = FontWeightValue,
            ["text-align"] = Keyword(StyleProperty.TextAlign, ("left", TextAlign.Left), ("center", TextAlign.Center), ("right", TextAlign.Right)),
            ["vertical-align"] = Keyword(StyleProperty.VerticalAlign, ("top", VerticalAlign.Top), ("middle", VerticalAlign.Middle),
                ("bottom", VerticalAlign.Bottom)),
            ["white-space"] = Keyword(StyleProperty.WhiteSpace, ("normal", WhiteSpace.Normal), ("nowrap", WhiteSpace.NoWrap)),
            ["background-size"] = BackgroundSizeValue,
            ["flex-grow"] = Number(StyleProperty.FlexGrow, nonNegative: true),
            ["flex-shrink"] = Number(StyleProperty.FlexShrink, nonNegative: true),
            ["opacity"] = OpacityValue,
            ["font-size"] = PixelValue(StyleProperty.FontSize),
            ["flex-basis"] = LengthValue(StyleProperty.FlexBasis),
            ["left"] = LengthValue(StyleProperty.Left),
            ["top"] = LengthValue(StyleProperty.Top),
            ["right"] = LengthValue(StyleProperty.Right),
            ["bottom"] = LengthValue(StyleProperty.Bottom),
            ["width"] = LengthValue(StyleProperty.Width),
            ["height"] = LengthValue(StyleProperty.Height),
            ["min-width"] = LengthValue(StyleProperty.MinWidth),
            ["min-height"] = LengthValue(StyleProperty.MinHeight),
            ["max-width"] = LengthValue(StyleProperty.MaxWidth),
            ["max-height"] = LengthValue(StyleProperty.MaxHeight),
            ["margin-left"] = LengthValue(StyleProperty.MarginLeft),
            ["margin-top"] = LengthValue(StyleProperty.MarginTop),
            ["margin-right"] = LengthValue(StyleProperty.MarginRight),
            ["margin-bottom"] = LengthValue(StyleProperty.MarginBottom),
            ["padding-left"] = LengthValue(StyleProperty.PaddingLeft),
            ["padding-top"] = LengthValue(StyleProperty.PaddingTop),
            ["padding-right"] = LengthValue(StyleProperty.PaddingRight),
            ["padding-bottom"] = LengthValue(StyleProperty.PaddingBottom),
            ["border-left-width"] = PixelValue(StyleProperty.BorderLeftWidth),
            ["border-top-width"] = PixelValue(StyleProperty.BorderTopWidth),
            ["border-right-width"] = PixelValue(StyleProperty.BorderRightWidth),
            ["border-bottom-width"] = PixelValue(StyleProperty.BorderBottomWidth),
            ["border-top-left-radius"] = PixelValue(StyleProperty.BorderTopLeftRadius),
            ["border-top-right-radius"] = PixelValue(StyleProperty.BorderTopRightRadius),
            ["border-bottom-right-radius"] = PixelValue(StyleProperty.BorderBottomRightRadius),
            ["border-bottom-left-radius"] = PixelValue(StyleProperty.BorderBottomLeftRadius),
            ["border-color"] = Box(StyleProperty.BorderTopColor, StyleProperty.BorderRightColor, StyleProperty.BorderBottomColor,
                StyleProperty.BorderLeftColor, ColorOnly),
            ["border-top-color"] = ColorValue(StyleProperty.BorderTopColor),
            ["border-right-color"] = ColorValue(StyleProperty.BorderRightColor),
            ["border-bottom-color"] = ColorValue(StyleProperty.BorderBottomColor),
            ["border-left-color"] = ColorValue(StyleProperty.BorderLeftColor),
            ["line-height"] = LineHeightValue,
            ["text-overflow"] = Keyword(StyleProperty.TextOverflow, ("clip", TextOverflow.Clip), ("ellipsis", TextOverflow.Ellipsis)),
            ["text-shadow"] = TextShadowValue,
            ["text-outline"] = TextOutlineValue,
            ["background-color"] = ColorValue(StyleProperty.BackgroundColor),
            ["background-tint"] = ColorValue(StyleProperty.BackgroundTint),
            ["color"] = ColorValue(StyleProperty.Color),
            ["background-image"] = BackgroundImageValue,
            ["translate"] = TranslateValue,
            ["scale"] = ScaleValue,
            ["margin"] = Box(StyleProperty.MarginTop, StyleProperty.MarginRight, StyleProperty.MarginBottom, StyleProperty.MarginLeft, LengthOnly),
            ["padding"] = Box(StyleProperty.PaddingTop, StyleProperty.PaddingRight, StyleProperty.PaddingBottom, StyleProperty.PaddingLeft, LengthOnly),
            ["border-width"] = Box(StyleProperty.BorderTopWidth, StyleProperty.BorderRightWidth, StyleProperty.BorderBottomWidth,
                StyleProperty.BorderLeftWidth, PixelOnly),
            ["border-radius"] = Box(StyleProperty.BorderTopLeftRadius, StyleProperty.BorderTopRightRadius,
                StyleProperty.BorderBottomRightRadius, StyleProperty.BorderBottomLeftRadius, PixelOnly),
            ["border"] = BorderValue,
            ["flex"] = FlexValue,
            ["transition-property"] = TransitionPropertyValue,
            ["transition-duration"] = TimeList(StyleProperty.TransitionDuration),
            ["transition-delay"] = TimeList(StyleProperty.TransitionDelay),
            ["transition-timing-function"] = EasingList,
            ["transition"] = TransitionValue,
        };
        return p;
    }

    /// <summary>
    /// Ignores case because values reach the parsers as written. Both the transition shorthand and
    /// transition-timing-function look names up here, so a name added here works in both.
    /// </summary>
    private static readonly Dictionary<string, Easing> Easings = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ease"] = Easing.Ease,
        ["linear"] = Easing.Linear,
        ["ease-in"] = Easing.EaseIn,
        ["ease-out"] = Easing.EaseOut,
        ["ease-in-out"] = Easing.EaseInOut,
    };

    /// <summary>
    /// "none" has no entry: TransitionPropertyValue handles it before the lookup, so there it is
    /// valid alone but not inside a list. "border-color" is a single target here, although the
    /// property of that name expands to four sides.
    /// </summary>
    private static readonly Dictionary<string, TransitionTarget> TransitionTargets = new(StringComparer.OrdinalIgnoreCase)
    {
        ["all"] = TransitionTarget.All,
        ["opacity"] = TransitionTarget.Opacity,
        ["translate"] = TransitionTarget.Translate,
        ["scale"] = TransitionTarget.Scale,
        ["color"] = TransitionTarget.Color,
        ["background-color"] = TransitionTarget.BackgroundColor,
        ["border-color"] = TransitionTarget.BorderColor,
        ["background-tint"] = TransitionTarget.BackgroundTint,
        ["width"] = TransitionTarget.Width,
        ["height"] = TransitionTarget.Height,
    };

    /// <summary>
    /// Makes a parser that compares the whole value with the listed names and stores the paired
    /// enum value. It is boxed as T, so a reader must unbox it to that very enum type.
    /// </summary>
    private static ValueParser Keyword<T>(StyleProperty property, params (string Name, T Value)[] values) where T : struct, Enum =>
        (text, output) =>
        {
            foreach (var (name, value) in values)
            {
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                {
                    output.Add(new(property, value));
                    return true;
                }
            }
            return false;
        };

    private static ValueParser AlignKeyword(StyleProperty property) => Keyword(property, ("auto", Align.Auto),
        ("flex-start", Align.FlexStart), ("flex-end", Align.FlexEnd), ("center", Align.Center), ("stretch", Align.Stretch));

    /// <summary>
    /// Numbers from 1 to 1000 are reduced to Normal or Bold with the cut at 600: 500 gives Normal,
    /// 600 gives Bold. Numbers outside that range and other words give null and are refused.
    /// </summary>
    private static bool FontWeightValue(string text, List<StyleDeclaration> output)
    {
        FontWeight? weight = text.ToLowerInvariant() switch
        {
            "normal" => FontWeight.Normal,
            "bold" => FontWeight.Bold,
            _ => StyleValues.TryFloat(text, out var n) && n is >= 1 and <= 1000 ? (n >= 600 ? FontWeight.Bold : FontWeight.Normal) : null,
        };
        if (weight is null)
            return false;
        output.Add(new(StyleProperty.FontWeight, weight.Value));
        return true;
    }

    /// <summary>
    /// The pair "100% 100%" is matched as literal text with one space, so other sizes in lengths or
    /// percentages are refused.
    /// </summary>
    private static bool BackgroundSizeValue(string text, List<StyleDeclaration> output)
    {
        BackgroundSize? size = text.ToLowerInvariant() switch
        {
            "stretch" or "100% 100%" => BackgroundSize.Stretch,
            "contain" => BackgroundSize.Contain,
            "cover" => BackgroundSize.Cover,
            _ => null,
        };
        if (size is null)
            return false;
        output.Add(new(StyleProperty.BackgroundSize, size.Value));
        return true;
    }

    /// <summary>
    /// With nonNegative set, a value below zero is refused rather than clamped; zero passes.
    /// </summary>
    private static ValueParser Number(StyleProperty property, bool nonNegative) => (text, output) =>
    {
        if (!StyleValues.TryFloat(text, out var v) || (nonNegative && v < 0))
            return false;
        output.Add(new(property, v));
        return true;
    };

    /// <summary>
    /// Out-of-range numbers are clamped, not refused: 1.5 is stored as 1 and -0.2 as 0.
    /// </summary>
    private static bool OpacityValue(string text, List<StyleDeclaration> output)
    {
        if (!StyleValues.TryFloat(text, out var v))
            return false;
        output.Add(new(StyleProperty.Opacity, Math.Clamp(v, 0f, 1f)));
        return true;
    }

    /// <summary>
    /// Stores the Length with its unit instead of a pixel count, because a percentage can be
    /// resolved only once the reference size is known.
    /// </summary>
    private static ValueParser LengthValue(StyleProperty property) => (text, output) =>
    {
        if (!StyleValues.TryLength(text, out var length))
            return false;
        output.Add(new(property, length));
        return true;
    };

    /// <summary>Pixel-only values (font size, border widths and radii); negatives are refused.</summary>
    private static ValueParser PixelValue(StyleProperty property) => (text, output) =>
    {
        // The unit is dropped after this check, so the property holds a float in pixels, just as
        // PixelOnly gives for the shorthands. Zero is accepted.
        if (!StyleValues.TryLength(text, out var length) || length.Unit != LengthUnit.Pixel || length.Value < 0)
            return false;
        output.Add(new(property, length.Value));
        return true;
    };

    private static ValueParser ColorValue(StyleProperty property) => (text, output) =>
    {
        if (!StyleValues.TryColor(text, out var color))
            return false;
        output.Add(new(property, color));
        return true;
    };

    private static bool BackgroundImageValue(string text, List<StyleDeclaration> output)
    {
        if (string.Equals(text, "none", StringComparison.OrdinalIgnoreCase))
        {
            output.Add(new(StyleProperty.BackgroundImage, StyleImage.None));
            return true;
        }
        if (!StyleValues.TryUrl(text, out var path))
            return false;
        output.Add(new(StyleProperty.BackgroundImage, StyleImage.FromPath(path)));
        return true;
    }

    private static bool TranslateValue(string text, List<StyleDeclaration> output)
    {
        if (string.Equals(text, "none", StringComparison.OrdinalIgnoreCase))
        {
            output.Add(new(StyleProperty.Translate, Translate.None));
            return true;
        }
        if (!StyleValues.TryTranslate(text, out var t))
            return false;
        output.Add(new(StyleProperty.Translate, t));
        return true;
    }

    /// <summary>
    /// "none" becomes a factor of 1 on both axes, the neutral scale, rather than zero.
    /// </summary>
    private static bool ScaleValue(string text, List<StyleDeclaration> output)
    {
        if (string.Equals(text, "none", StringComparison.OrdinalIgnoreCase))
        {
            output.Add(new(StyleProperty.Scale, Vector2.One));
            return true;
        }
        if (!StyleValues.TryScale(text, out var s))
            return false;
        output.Add(new(StyleProperty.Scale, s));
        return true;
    }

    /// <summary>
    /// Item parser for Box, where null makes Box refuse the whole value.
    /// </summary>
    private static object? ColorOnly(string text) => StyleValues.TryColor(text, out var c) ? c : null;

    /// <summary>"normal", a number (times the font size) or pixels.</summary>
    private static bool LineHeightValue(string text, List<StyleDeclaration> output)
    {
        // The tests run in order, so a plain number is taken as a factor before it is tried as a
        // length: "1.5" means 1.5 times the font size, "20px" means 20 pixels. Both forms need a
        // value above zero, so "0" is refused.
        LineHeight? value = string.Equals(text, "normal", StringComparison.OrdinalIgnoreCase) ? LineHeight.Normal
            : StyleValues.TryFloat(text, out var factor) && factor > 0 ? LineHeight.Factor(factor)
            : StyleValues.TryLength(text, out var px) && px.Unit == LengthUnit.Pixel && px.Value > 0 ? LineHeight.Px(px.Value)
            : null;
        if (value is null)
            return false;
        output.Add(new(StyleProperty.LineHeight, value.Value));
        return true;
    }

    /// <summary>"none", or "x y [blur] colour" with the colour first or last (the blur is read and not drawn).</summary>
    private static bool TextShadowValue(string text, List<StyleDeclaration> output)
    {
        if (string.Equals(text, "none", StringComparison.OrdinalIgnoreCase))
        {
            output.Add(new(StyleProperty.TextShadow, TextShadow.None));
            return true;
        }
        // A third length is allowed only as the blur: "1px 2px 4px" with a colour gives the offset
        // (1, 2), and the 4 is dropped.
        if (!SplitColor(text, out var lengths, out var color) || lengths.Count is < 2 or > 3)
            return false;
        output.Add(new(StyleProperty.TextShadow, new TextShadow(new Vector2(lengths[0], lengths[1]), color)));
        return true;
    }

    /// <summary>"none", or "width colour" (either order).</summary>
    private static bool TextOutlineValue(string text, List<StyleDeclaration> output)
    {
        if (string.Equals(text, "none", StringComparison.OrdinalIgnoreCase))
        {
            output.Add(new(StyleProperty.TextOutline, TextOutline.None));
            return true;
        }
        // Exactly one length is required; zero passes, a negative width does not.
        if (!SplitColor(text, out var lengths, out var color) || lengths.Count != 1 || lengths[0] < 0)
            return false;
        output.Add(new(StyleProperty.TextOutline, new TextOutline(lengths[0], color)));
        return true;
    }

    /// <summary>Pixel lengths and one colour, in any order.</summary>
    private static bool SplitColor(string text, out List<float> lengths, out Color color)
    {
        // The lengths keep their order in the text, while the colour may stand anywhere among
        // them. A second colour, a percentage or an unknown token fails the whole text, and so
        // does a missing colour. The number of lengths is not checked here, so callers must do
        // that before they index the list. After false the out values may be partly filled and
        // must not be used.
        lengths = [];
        color = Color.Clear;
        var found = false;
        foreach (var part in StyleValues.SplitTokens(text))
        {
            if (StyleValues.TryLength(part, out var l) && l.Unit == LengthUnit.Pixel)
            {
                lengths.Add(l.Value);
            }
            else if (!found && StyleValues.TryColor(part, out color))
            {
                found = true;
            }
            else
            {
                return false;
            }
        }
        return found;
    }

    /// <summary>
    /// Accepts only pixels and percentages, so auto and none are refused in the margin and padding
    /// shorthands.
    /// </summary>
    private static object? LengthOnly(string text) => StyleValues.TryLength(text, out var l) && l.IsFixed ? l : null;

    /// <summary>
    /// Gives the pixel count as a boxed float, or null for another unit or a negative value.
    /// BorderValue also uses it to tell a width from the other tokens.
    /// </summary>
    private static object? PixelOnly(string text) =>
        StyleValues.TryLength(text, out var l) && l.Unit == LengthUnit.Pixel && l.Value >= 0 ? l.Value : null;

    /// <summary>One to four values in the order top, right, bottom, left (or the four corners clockwise from top left).</summary>
    private static ValueParser Box(StyleProperty a, StyleProperty b, StyleProperty c, StyleProperty d, Func<string, object?> item) =>
        (text, output) =>
        {
            var parts = StyleValues.SplitTokens(text);
            if (parts.Count is < 1 or > 4)
                return false;
            // The items are all parsed before anything is added, so one bad item refuses the whole
            // value.
            var values = new object[parts.Count];
            for (var i = 0; i < parts.Count; i++)
            {
                if (item(parts[i]) is not { } v)
                    return false;
                values[i] = v;
            }
            // A missing value is copied from the opposite side, or from the first value when there
            // is only one: "1px 2px 3px" gives top 1, right 2, bottom 3 and left 2. For corners,
            // "4px 8px" gives 4 to top left and bottom right and 8 to the other two.
            var (top, right, bottom, left) = values.Length switch
            {
                1 => (values[0], values[0], values[0], values[0]),
                2 => (values[0], values[1], values[0], values[1]),
                3 => (values[0], values[1], values[2], values[1]),
                _ => (values[0], values[1], values[2], values[3]),
            };
            output.Add(new(a, top));
            output.Add(new(b, right));
            output.Add(new(c, bottom));
            output.Add(new(d, left));
            return true;
        };

    private static void AddBorderColor(List<StyleDeclaration> output, Color color)
    {
        output.Add(new(StyleProperty.BorderTopColor, color));
        output.Add(new(StyleProperty.BorderRightColor, color));
        output.Add(new(StyleProperty.BorderBottomColor, color));
        output.Add(new(StyleProperty.BorderLeftColor, color));
    }

    /// <summary>border: a width and/or a colour for all four sides.</summary>
    private static bool BorderValue(string text, List<StyleDeclaration> output)
    {
        // Tokens may come in any order. Each is tried as the width, then as the colour, and a part
        // already filled is not tried again, so a second width or colour falls through to the last
        // test and is refused. "solid" is accepted without effect.
        float? width = null;
        Color? color = null;
        foreach (var token in StyleValues.SplitTokens(text))
        {
            if (width is null && PixelOnly(token) is float w)
                width = w;
            else if (color is null && StyleValues.TryColor(token, out var c))
                color = c;
            else if (!string.Equals(token, "solid", StringComparison.OrdinalIgnoreCase))
                return false;
        }
        // "solid" alone sets nothing and is refused. Below, only the parts present are written:
        // "2px" yields four widths and leaves the colours undeclared.
        if (width is null && color is null)
            return false;
        if (width is { } bw)
        {
            output.Add(new(StyleProperty.BorderTopWidth, bw));
            output.Add(new(StyleProperty.BorderRightWidth, bw));
            output.Add(new(StyleProperty.BorderBottomWidth, bw));
            output.Add(new(StyleProperty.BorderLeftWidth, bw));
        }
        if (color is { } bc)
            AddBorderColor(output, bc);
        return true;
    }

    /// <summary>flex: none | auto | grow [shrink] [basis] | basis.</summary>
    private static bool FlexValue(string text, List<StyleDeclaration> output)
    {
        // All three properties are written whatever the form, so "flex: 2" also declares shrink
        // and basis. The keywords count only as the whole value: "none" means 0 0 auto, "auto"
        // means 1 1 auto.
        float grow, shrink;
        Length basis;
        switch (text.ToLowerInvariant())
        {
            case "none":
                (grow, shrink, basis) = (0, 0, Length.Auto);
                break;
            case "auto":
                (grow, shrink, basis) = (1, 1, Length.Auto);
                break;
            default:
                if (!TryFlexParts(StyleValues.SplitSpaces(text), out grow, out shrink, out basis))
                    return false;
                break;
        }
        output.Add(new(StyleProperty.FlexGrow, grow));
        output.Add(new(StyleProperty.FlexShrink, shrink));
        output.Add(new(StyleProperty.FlexBasis, basis));
        return true;
    }

    /// <summary>
    /// Reads up to two numbers and then an optional basis. What is left out falls back to 1 1 0%:
    /// "2" gives 2 1 0%, "2 0" gives 2 0 0% and "100px" gives 1 1 100px. Nothing may follow the
    /// basis, so "100px 2" is refused.
    /// </summary>
    private static bool TryFlexParts(string[] parts, out float grow, out float shrink, out Length basis)
    {
        (grow, shrink, basis) = (1, 1, Length.Percent(0));
        var numbers = new List<float>();
        var basisSeen = false;
        foreach (var part in parts)
        {
            // Numbers are tried before lengths, so the first two plain numbers are grow and
            // shrink; a third can only be the basis and has to pass TryLength.
            if (!basisSeen && numbers.Count < 2 && StyleValues.TryFloat(part, out var n) && n >= 0)
            {
                numbers.Add(n);
            }
            else if (!basisSeen && StyleValues.TryLength(part, out var l) && l.Unit != LengthUnit.None)
            {
                basis = l;
                basisSeen = true;
            }
            else
            {
                return false;
            }
        }
        if (numbers.Count == 0 && !basisSeen)
            return false;
        if (numbers.Count == 0)
            grow = 1;
        if (numbers.Count >= 1)
            grow = numbers[0];
        if (numbers.Count == 2)
            shrink = numbers[1];
        return true;
    }

    /// <summary>
    /// "none" is stored as an empty array, which differs from no declaration at all. Otherwise one
    /// unknown name refuses the whole list, and "width, height" gives [Width, Height] in text
    /// order.
    /// </summary>
    private static bool TransitionPropertyValue(string text, List<StyleDeclaration> output)
    {
        if (string.Equals(text, "none", StringComparison.OrdinalIgnoreCase))
        {
            output.Add(new(StyleProperty.TransitionProperty, Array.Empty<TransitionTarget>()));
            return true;
        }
        var targets = new List<TransitionTarget>();
        foreach (var name in StyleValues.SplitCommas(text))
        {
            if (!TransitionTargets.TryGetValue(name, out var target))
                return false;
            targets.Add(target);
        }
        output.Add(new(StyleProperty.TransitionProperty, targets.ToArray()));
        return true;
    }

    /// <summary>
    /// Serves duration and delay alike, so a negative delay is refused too. The transition
    /// longhands are parsed apart and their list lengths are not compared here: two properties with
    /// one duration pass, so a reader must not assume equal lengths.
    /// </summary>
    private static ValueParser TimeList(StyleProperty property) => (text, output) =>
    {
        var times = new List<float>();
        foreach (var part in StyleValues.SplitCommas(text))
        {
            if (!StyleValues.TryTime(part, out var t) || t < 0)
                return false;
            times.Add(t);
        }
        output.Add(new(property, times.ToArray()));
        return true;
    };

    /// <summary>
    /// One name missing from Easings refuses the whole list before anything is stored.
    /// </summary>
    private static bool EasingList(string text, List<StyleDeclaration> output)
    {
        var easings = new List<Easing>();
        foreach (var part in StyleValues.SplitCommas(text))
        {
            if (!Easings.TryGetValue(part, out var e))
                return false;
            easings.Add(e);
        }
        output.Add(new(StyleProperty.TransitionTimingFunction, easings.ToArray()));
        return true;
    }

    /// <summary>transition: one or more "property duration [easing] [delay]" items, comma separated.</summary>
    private static bool TransitionValue(string text, List<StyleDeclaration> output)
    {
        // Four parallel lists: entry n of each describes item n. An item adds one entry to each,
        // with defaults for what it leaves out, so the stored arrays have equal length. "opacity
        // 0.2s ease-in 0.1s, width 1s" gives targets [Opacity, Width], durations [0.2, 1], easings
        // [EaseIn, Ease] and delays [0.1, 0].
        var targets = new List<TransitionTarget>();
        var durations = new List<float>();
        var delays = new List<float>();
        var easings = new List<Easing>();
        foreach (var item in StyleValues.SplitCommas(text))
        {
            // Set anew for each item, so nothing carries over from the one before. Tokens are
            // recognised by kind, in any order; a repeated property or easing replaces the earlier
            // one.
            TransitionTarget target = TransitionTarget.All;
            float? duration = null, delay = null;
            var easing = Easing.Ease;
            foreach (var token in StyleValues.SplitSpaces(item))
            {
                if (TransitionTargets.TryGetValue(token, out var t))
                {
                    target = t;
                }
                else if (Easings.TryGetValue(token, out var e))
                {
                    easing = e;
                }
                else if (StyleValues.TryTime(token, out var seconds) && seconds >= 0 && char.IsLetter(token[^1]))
                {
                    // Times are told apart only by position: the first is the duration, the second
                    // the delay, and a third refuses the value. The letter test above keeps out
                    // bare numbers, so a zero must carry a unit, as in "0s".
                    if (duration is null)
                        duration = seconds;
                    else if (delay is null)
                        delay = seconds;
                    else
                        return false;
                }
                else
                {
                    return false;
                }
            }
            targets.Add(target);
            durations.Add(duration ?? 0);
            delays.Add(delay ?? 0);
            easings.Add(easing);
        }
        // All four properties are declared even when an item names only a property; "opacity"
        // alone gives duration 0, delay 0 and Ease.
        output.Add(new(StyleProperty.TransitionProperty, targets.ToArray()));
        output.Add(new(StyleProperty.TransitionDuration, durations.ToArray()));
        output.Add(new(StyleProperty.TransitionTimingFunction, easings.ToArray()));
        output.Add(new(StyleProperty.TransitionDelay, delays.ToArray()));
        return true;
    }
}
