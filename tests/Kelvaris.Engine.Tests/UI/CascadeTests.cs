/*
 * Checks how style sheets are parsed and how their rules become an element's values: by
 * specificity, order, inline style, pseudo-class, inheritance and transition. Most tests load a
 * small tree with a sheet through UiRig, change classes, input or inline values, and call
 * Panel.Update before reading again. ComputedStyle holds what the cascade decided, ResolvedStyle
 * what is shown while a transition runs, and Layout the measured result. The parser test applies
 * declarations straight to a ComputedStyle, with no tree involved.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

public class CascadeTests
{
    private const string Tree =
        "<Element name='panel' class='panel'><Button name='ok' class='btn primary' text='OK'/><Label name='title' class='title'/></Element>";

    /// <summary>
    /// Reads the width right after Load, so it relies on Load leaving the styles computed. The
    /// widths in a sheet differ, so the number tells which rule won.
    /// </summary>
    private static float WidthOf(string css, string name = "ok")
    {
        var ui = new UiRig();
        var root = ui.Load(Tree, css);
        return root.Find(name)!.ComputedStyle.Width.Value;
    }

    /// <summary>
    /// Specificity is counted per part: .panel .btn and .btn.primary both hold two classes, so the
    /// later one wins with 5, while .panel .btn.primary holds three and wins although it comes
    /// first. In .title &gt; Button the title is the button's sibling, not its parent, so that rule
    /// does not match and 8 remains.
    /// </summary>
    [Theory]
    // Name beats classes, classes beat types, whatever the order.
    [InlineData("#ok { width: 1px; } .btn.primary { width: 2px; } Button { width: 3px; }", 1)]
    [InlineData("Button { width: 3px; } .btn { width: 2px; }", 2)]
    // Equal specificity: the later rule wins.
    [InlineData(".btn { width: 1px; } .primary { width: 2px; }", 2)]
    [InlineData(".primary { width: 2px; } .btn { width: 1px; }", 1)]
    // Descendant and child selectors add the specificity of their parts.
    [InlineData(".panel .btn.primary { width: 4px; } .btn.primary { width: 5px; }", 4)]
    [InlineData(".panel .btn { width: 4px; } .btn.primary { width: 5px; }", 5)]
    [InlineData("#panel > Button { width: 6px; } .btn.primary { width: 5px; }", 6)]
    [InlineData(".title > Button { width: 7px; } Button { width: 8px; }", 8)]
    // A type selector also matches derived controls' base names; * matches everything.
    [InlineData("TextElement { width: 9px; } * { width: 10px; }", 9)]
    public void SpecificityThenOrder(string css, float expected) => Assert.Equal(expected, WidthOf(css));

    [Fact]
    public void Inline_style_wins_over_every_sheet_and_clearing_it_hands_back()
    {
        var ui = new UiRig();
        var root = ui.Load(Tree, "#ok { width: 50px; }");
        var ok = root.Find("ok")!;
        ok.Style.Width = 40;
        ui.Panel.Update();
        Assert.Equal(40, ok.Layout.Width);
        // Null removes the inline value, so the sheet's 50 applies again; it does not mean a width
        // of zero.
        ok.Style.Width = null;
        ui.Panel.Update();
        Assert.Equal(50, ok.Layout.Width);
    }

    [Fact]
    public void Sheets_attached_earlier_lose_at_equal_specificity_and_apply_only_below_their_element()
    {
        var ui = new UiRig();
        var root = ui.Load(Tree);
        var panel = root.Find("panel")!;
        var kit = StyleSheet.Parse(".btn { width: 1px; height: 11px; } .title { width: 3px; }");
        var own = StyleSheet.Parse(".btn { width: 2px; }");
        panel.StyleSheets.Add(own);
        // Inserted after own was added but placed before it: the position in the list decides, not
        // the time of the call.
        panel.StyleSheets.Insert(0, kit);
        ui.Panel.Update();
        var ok = root.Find("ok")!;
        Assert.Equal(2, ok.ComputedStyle.Width.Value);
        // The cascade works per property: own overrides only the width, and the kit's height
        // stays.
        Assert.Equal(11, ok.ComputedStyle.Height.Value);
        Assert.True(panel.StyleSheets.Contains(kit));

        var outside = new Label { Name = "outside" };
        outside.AddClass("title");
        // A sibling of the panel, hence outside the reach of the kit's .title rule; its width
        // stays auto.
        root.Add(outside);
        ui.Panel.Update();
        Assert.True(outside.ComputedStyle.Width.IsAuto);
    }

    [Fact]
    public void Pseudo_classes_follow_hover_press_focus_and_disabled()
    {
        var ui = new UiRig();
        var css = ".btn { width: 100px; height: 40px; opacity: 1; } .btn:hover { opacity: 0.8; } .btn:active { opacity: 0.6; }"
            + " .btn:disabled { opacity: 0.3; } TextField:focus { border-color: red; } .panel:hover Label { font-size: 30px; }";
        var root = ui.Load(Tree + "<TextField name='field'/>", css);
        var ok = root.Find("ok")!;
        var center = ok.WorldBound.Center;

        ui.Panel.PointerMove(0, center);
        ui.Panel.Update();
        Assert.Equal(0.8f, ok.ComputedStyle.Opacity);
        // Hovering the button hovers its ancestor too, so .panel:hover reaches the title.
        Assert.Equal(30, root.Find("title")!.ComputedStyle.FontSize);

        ui.Panel.PointerDown(0, center);
        ui.Panel.Update();
        // The button is hovered and pressed at once; both rules are equally specific, and :active
        // wins by standing later.
        Assert.Equal(0.6f, ok.ComputedStyle.Opacity);
        ui.Panel.PointerUp(0, center);
        // The pointer has to leave first: that ends the panel's hover, and the title returns to
        // the 20 it has without a rule.
        ui.Panel.PointerMove(0, new Vector2(790, 590));
        ok.SetEnabled(false);
        ui.Panel.Update();
        Assert.Equal(0.3f, ok.ComputedStyle.Opacity);
        Assert.Equal(20, root.Find("title")!.ComputedStyle.FontSize);

        var field = root.Find<TextField>("field")!;
        field.Focus();
        ui.Panel.Update();
        Assert.Equal(new Color(1, 0, 0), field.ComputedStyle.BorderColor);
    }

    [Fact]
    public void Inherited_values_come_from_the_parent()
    {
        var ui = new UiRig();
        var root = ui.Load(Tree, ".panel { color: #ff0000; font-size: 32px; font-weight: bold; width: 300px; opacity: 0.5; }");
        var title = root.Find("title")!;
        Assert.Equal(new Color(1, 0, 0), title.ComputedStyle.Color);
        Assert.Equal(32, title.ComputedStyle.FontSize);
        Assert.True(title.ComputedStyle.IsBold);
        // Only the text properties come down from the panel; its width and opacity do not, so the
        // title keeps auto and 1.
        Assert.True(title.ComputedStyle.Width.IsAuto);
        Assert.Equal(1f, title.ComputedStyle.Opacity);
    }

    [Fact]
    public void Parses_the_value_subset_and_reports_faulty_declarations()
    {
        var sheet = StyleSheet.Parse("""
            /* comment */
            .a {
                margin: 1px 2px 3px;
                padding: 10%;
                border-radius: 4px 8px;
                border: 2px #00ff0080;
                flex: 1;
                background-color: rgba(255, 0, 0, 0.5);
                translate: 10px -50%;
                scale: 1.5;
                transition: opacity 0.2s ease-out, translate 150ms linear 50ms;
                background-image: url("ui/icons/star");
                bogus: 3px;
                width: wide;
            }
            .b > { width: 1px; }
            """, "kit.css");
        var style = new ComputedStyle();
        // Single also shows that the rule with the dangling child selector was dropped whole,
        // while the faulty lines in .a cost only themselves.
        foreach (var d in sheet.Rules.Single().Declarations)
            style.Apply(d);
        // Three values mean top, both sides, bottom.
        Assert.Equal((Length.Px(1), Length.Px(2), Length.Px(3), Length.Px(2)), (style.MarginTop, style.MarginRight, style.MarginBottom, style.MarginLeft));
        Assert.Equal(Length.Percent(10), style.PaddingLeft);
        // Two values go to opposite corners: 4 to top left and bottom right, 8 to the other two.
        Assert.Equal((4f, 8f, 4f, 8f), (style.BorderTopLeftRadius, style.BorderTopRightRadius, style.BorderBottomRightRadius, style.BorderBottomLeftRadius));
        Assert.Equal(2f, style.BorderBottomWidth);
        // The fourth pair of digits is alpha: hex 80 is 128 of 255.
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), style.BorderColor);
        Assert.Equal((1f, 1f, Length.Percent(0)), (style.FlexGrow, style.FlexShrink, style.FlexBasis));
        Assert.Equal(new Color(1, 0, 0, 0.5f), style.BackgroundColor);
        Assert.Equal(new Translate(Length.Px(10), Length.Percent(-50)), style.Translate);
        Assert.Equal(new Vector2(1.5f), style.Scale);
        Assert.Equal([TransitionTarget.Opacity, TransitionTarget.Translate], style.TransitionProperty);
        // Both units end up in seconds, so 150ms is 0.15. A transition without a delay gets 0,
        // which keeps the three lists the same length.
        Assert.Equal([0.2f, 0.15f], style.TransitionDuration);
        Assert.Equal([0f, 0.05f], style.TransitionDelay);
        Assert.Equal("ui/icons/star", style.BackgroundImage!.Path);
        // One each for the unknown property, the unreadable width and the broken selector.
        Assert.Equal(3, sheet.Warnings.Count);
        Assert.Contains(sheet.Warnings, w => w.Contains("bogus") && w.StartsWith("kit.css"));
        Assert.Contains(sheet.Warnings, w => w.Contains("wide"));
    }

    [Fact]
    public void Transitions_animate_from_the_shown_value_on_the_unscaled_clock()
    {
        var ui = new UiRig();
        var root = ui.Load("<Element name='p' class='panel'/>", ".panel { opacity: 1; transition: opacity 0.2s linear; } .panel.modal-enter { opacity: 0; }");
        var p = root.Find("p")!;
        p.AddClass("modal-enter");
        ui.Panel.Update();
        // The class has already set the computed opacity to 0, but no time has passed, so the
        // shown value is still 1.
        Assert.Equal(1f, p.ResolvedStyle.Opacity, 3);
        ui.Advance(0.05);
        // A quarter of the 0.2 seconds has gone.
        Assert.Equal(0.75f, p.ResolvedStyle.Opacity, 3);
        Assert.Equal(0f, p.ComputedStyle.Opacity);
        p.RemoveClass("modal-enter");
        ui.Panel.Update();
        ui.Advance(0.1);
        // Turning back starts from the shown 0.75 and takes the full 0.2 seconds again; half of
        // that covers half of the remaining 0.25, giving 0.875.
        Assert.Equal(0.75f + 0.25f * 0.5f, p.ResolvedStyle.Opacity, 3);
        ui.Advance(1);
        Assert.Equal(1f, p.ResolvedStyle.Opacity, 3);

        // An element that becomes displayed shows its values at once.
        p.Style.Display = Display.None;
        // This update must see the element hidden. Without it the change to None and back would go
        // unnoticed and the new opacity would be animated.
        ui.Panel.Update();
        p.Style.Display = Display.Flex;
        p.AddClass("modal-enter");
        ui.Panel.Update();
        Assert.Equal(0f, p.ResolvedStyle.Opacity, 3);
    }
}
