/*
 * Checks text and border styles at three levels: parsed declarations, values inherited through a
 * loaded tree, and their effect on layout. Parse covers the first without any panel, while the
 * others load markup into a UiRig and read ComputedStyle or Layout. The expected sizes rest on
 * text measuring 10 units a character at size 20.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

public class TextAndBorderStyleTests
{
    /// <summary>
    /// Wraps the block in a single rule and applies its declarations in written order to a fresh
    /// style, so a later one overrides an earlier one. Any warning fails the calling test, so only
    /// valid blocks can be passed.
    /// </summary>
    private static ComputedStyle Parse(string block)
    {
        var sheet = StyleSheet.Parse(".a { " + block + " }");
        Assert.Empty(sheet.Warnings);
        var style = new ComputedStyle();
        foreach (var d in sheet.Rules.Single().Declarations)
            style.Apply(d);
        return style;
    }

    [Fact]
    public void Border_colours_take_one_to_four_values_and_a_side_of_its_own_in_cascade_order()
    {
        // Four values go clockwise from the top: top, right, bottom, left.
        var s = Parse("border-color: #ff0000 #00ff00 rgba(0, 0, 255, 0.5) #ffffff;");
        Assert.Equal((new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1, 0.5f), Color.White),
            (s.BorderTopColor, s.BorderRightColor, s.BorderBottomColor, s.BorderLeftColor));
        Assert.False(s.HasUniformBorderColor);

        s = Parse("border-color: #ff0000; border-left-color: #00ff00;");
        Assert.Equal((new Color(1, 0, 0), new Color(0, 1, 0)), (s.BorderRightColor, s.BorderLeftColor));
        // In the reverse order the shorthand wins: it sets all four sides and wipes out the
        // earlier left colour.
        s = Parse("border-left-color: #00ff00; border: 2px #ff0000;");
        Assert.True(s.HasUniformBorderColor);
        Assert.Equal(new Color(1, 0, 0), s.BorderLeftColor);
    }

    [Theory]
    [InlineData("line-height: 1.5;", 30f)]
    [InlineData("line-height: 32px;", 32f)]
    [InlineData("line-height: normal;", 25f)]
    public void Line_height_is_a_factor_of_the_font_size_pixels_or_the_font_s_own(string block, float pixels)
    {
        // Resolve takes the font size and the font's own line height: the factor gives 1.5 * 20 =
        // 30, pixels ignore both, and normal returns the 25.
        Assert.Equal(pixels, Parse(block).LineHeight.Resolve(20, 25));
    }

    [Fact]
    public void Text_shadow_outline_and_overflow_parse_and_inherit()
    {
        // The outline is accepted with its colour before its width, and the shadow's third length
        // does not appear in the expected value.
        var s = Parse("text-shadow: 1px 2px 3px rgba(0, 0, 0, 0.5); text-outline: #101010 2px; text-overflow: ellipsis;");
        Assert.Equal(new TextShadow(new Vector2(1, 2), new Color(0, 0, 0, 0.5f)), s.TextShadow);
        Assert.Equal(new TextOutline(2, new Color(0x10 / 255f, 0x10 / 255f, 0x10 / 255f)), s.TextOutline);
        Assert.Equal(TextOverflow.Ellipsis, s.TextOverflow);
        Assert.True(Parse("text-shadow: none;").TextShadow.IsNone);

        var ui = new UiRig();
        var root = ui.Load("<Element name='p'><Label name='l' text='x'/></Element>",
            "#p { text-shadow: 1px 1px #000000; text-outline: 1px #000000; line-height: 2; text-overflow: ellipsis; }");
        var label = root.Find("l")!.ComputedStyle;
        Assert.False(label.TextShadow.IsNone);
        Assert.False(label.TextOutline.IsNone);
        Assert.Equal(LineHeight.Factor(2), label.LineHeight);
        // Unlike the other three properties, text-overflow is not inherited, so the label keeps
        // the default.
        Assert.Equal(TextOverflow.Clip, label.TextOverflow);

        foreach (var bad in new[] { "text-shadow: 1px red;", "text-outline: 2px;", "line-height: -1;", "text-overflow: fade;" })
            Assert.NotEmpty(StyleSheet.Parse(".a { " + bad + " }").Warnings);
    }

    [Fact]
    public void The_line_height_sizes_a_label_with_its_lines()
    {
        var ui = new UiRig();
        var root = ui.Load("<Label name='l' text='one two three' style='width: 80px; line-height: 30px;'/>");
        // 10 units a character: "one two" and "three" on two lines of 30.
        Assert.Equal(60, root.Find("l")!.Layout.Height);
    }

    /// <summary>
    /// A width of 100 holds nine characters and the ellipsis, but the ninth is a space and is
    /// dropped. In the third case a cut after three UTF-16 units would split the emoji's surrogate
    /// pair, so all of it goes. The last case keeps the ellipsis although even that is too wide.
    /// </summary>
    [Theory]
    [InlineData("Regolith extractor", 100, "Regolith…")]
    [InlineData("Short", 100, "Short")]
    [InlineData("ab\U0001F44Dcd", 40, "ab…")]
    [InlineData("Wide", 5, "…")]
    public void An_ellipsis_ends_a_line_too_wide_on_a_whole_text_element(string line, float width, string shown)
    {
        Assert.Equal(shown, TextWrapper.Ellipsize(line, width, new FixedAdvanceTextMeasurer(), 20, bold: false));
    }

    [Fact]
    public void Width_and_height_ease_to_new_values_and_the_layout_follows()
    {
        var ui = new UiRig();
        var root = ui.Load("<Element name='track' style='flex-direction: row; width: 400px; height: 20px;'><Element name='fill'/></Element>",
            "#fill { width: 10%; height: 10px; transition: width 1s linear, height 1s linear; } #fill.full { width: 60%; height: 20px; }");
        var fill = root.Find("fill")!;
        Assert.Equal(40, fill.Layout.Width);

        fill.AddClass("full");
        // A step of zero time lets the class change start the transition while the width is still
        // at its old value.
        ui.Advance(0);
        Assert.Equal(40, fill.Layout.Width, 1);
        ui.Advance(0.5);
        // Halfway from 10% to 60% is 35% of 400, and the height is halfway from 10 to 20.
        Assert.Equal(140, fill.Layout.Width, 1);
        Assert.Equal(15, fill.Layout.Height, 1);
        ui.Advance(0.6);
        Assert.Equal(240, fill.Layout.Width, 1);

        // Between two units, or to auto, the size jumps.
        fill.Style.Width = Length.Px(50);
        ui.Advance(0.1);
        // The transition on width still applies here, so easing would show another value after a
        // tenth of its second.
        Assert.Equal(50, fill.Layout.Width, 1);
    }
}
