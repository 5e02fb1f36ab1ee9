/*
 * Checks how template markup becomes an element tree. Some tests go through UiRig.Load, which also
 * lays the tree out, and others call UiTemplate.Parse and then Instantiate directly. Malformed
 * templates throw while parsing, whereas missing files and unknown attributes are collected in
 * Warnings and the rest is still built.
 */
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

public class TemplateTests
{
    /// <summary>A control declared in documents by its type name, with an attribute of its own.</summary>
    [UiControl]
    public sealed class Gauge : UiElement
    {
        /// <summary>
        /// The markup name is mapped by this attribute and the text is converted to the property's
        /// type, so "88.5" arrives as a float.
        /// </summary>
        [UiAttribute("min-size")]
        public float MinSize { get; set; } = 104;

        [UiAttribute("mode")]
        public ScrollMode Mode { get; set; }
    }

    [Fact]
    public void Builds_typed_elements_with_names_classes_styles_text_and_attributes()
    {
        var ui = new UiRig();
        // The rig's Files stand for the files that src and template paths refer to, so they must
        // be filled before Load.
        ui.Files["ui/chip.ui.xml"] = "<Template><Label name='chip-value' text='0'/></Template>";
        ui.Files["ui/kit.css"] = ".title { font-size: 40px; }";
        var root = ui.Load("""
            <Template>
              <Style src="ui/kit.css"/>
              <Element name="top" class="bar  dark" picking-mode="Ignore" style="flex-direction: row; width: 50%">
                <Label name="title" class="title" text="#hud.title"/>
                <Button name="go" enabled="false">Go</Button>
                <TextField name="field" max-length="16"/>
                <Gauge name="gauge" min-size="88.5" mode="horizontal"/>
                <Instance template="ui/chip.ui.xml" name="chip" class="hud-item"/>
              </Element>
            </Template>
            """);
        var top = root.Find("top")!;
        // The double space in the class attribute yields no empty class.
        Assert.Equal(["bar", "dark"], top.ClassList);
        Assert.Equal(PickMode.Ignore, top.PickMode);
        // Half of the panel's width of 800.
        Assert.Equal(400, top.Layout.Width);
        Assert.Equal("#hud.title", root.Find<Label>("title")!.Text);
        Assert.Equal(40, root.Find("title")!.ComputedStyle.FontSize);
        var go = root.Find<Button>("go")!;
        Assert.Equal("Go", go.Text);
        Assert.False(go.EnabledSelf);
        Assert.Equal(16, root.Find<TextField>("field")!.MaxLength);
        var gauge = root.Find<Gauge>("gauge")!;
        // Enum values match regardless of case: "horizontal" here, and "Ignore" for the picking
        // mode above.
        Assert.Equal((88.5f, ScrollMode.Horizontal), (gauge.MinSize, gauge.Mode));
        var chip = root.Find("chip")!;
        Assert.True(chip.HasClass("hud-item"));
        // The name and class of the Instance go to an element that wraps the template's content,
        // so the label is its first child.
        Assert.Equal("chip-value", chip[0].Name);
        Assert.Equal(PickMode.Ignore, root.PickMode);
    }

    [Fact]
    public void Instantiates_under_a_parent_again_and_again()
    {
        var template = UiTemplate.Parse("<Template><Element name='card'/></Template>");
        var parent = new UiElement();
        var first = template.Instantiate(parent);
        var second = template.Instantiate(parent);
        // Every call appends a new root to the parent, in call order, with elements of its own.
        Assert.Equal([first, second], parent.Children);
        Assert.NotSame(first.Find("card"), second.Find("card"));
    }

    [Theory]
    [InlineData("<Template><Nope/></Template>", "unknown element type <Nope>")]
    [InlineData("<Root/>", "root element must be <Template>")]
    [InlineData("<Template><Element>", "t.ui.xml")]
    [InlineData("<Template><Style/></Template>", "needs a \"src\" attribute")]
    public void Refuses_malformed_templates(string xml, string message)
    {
        // The name passed to Parse must show up in the message; the unclosed element case checks
        // for just that.
        var e = Assert.Throws<FormatException>(() => UiTemplate.Parse(xml, "t.ui.xml"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Warns_about_missing_sheets_templates_and_unknown_attributes_but_builds_the_rest()
    {
        var ui = new UiRig();
        var template = UiTemplate.Parse("""
            <Template>
              <Style src="ui/missing.css"/>
              <Label name="l" colour="red" style="width: 10px; bogus: 1"/>
              <Instance template="ui/missing.ui.xml"/>
            </Template>
            """, "t.ui.xml", ui);
        var root = template.Instantiate();
        Assert.NotNull(root.Find("l"));
        // One warning each for the missing sheet, the unknown colour attribute, the bogus
        // declaration and the missing template. They are counted after Instantiate.
        Assert.Equal(4, template.Warnings.Count);
        Assert.Contains(template.Warnings, w => w.Contains("colour"));
        // The bad declaration does not take the valid one before it down with it.
        Assert.Equal(Length.Px(10), root.Find("l")!.Style.Width);
    }
}
