using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

public class LayoutTests
{
    private static UiRect LayoutOf(string xml, string css, string name)
    {
        var ui = new UiRig();
        var root = ui.Load(xml, css);
        return root.Find(name)!.Layout;
    }

    public static TheoryData<string, string, string, UiRect> Cases => new()
    {
        // A column stacks children below each other inside the padding; margins separate them.
        {
            "<Element name='box'><Element name='a'/><Element name='b'/></Element>",
            "#box { width: 300px; height: 200px; padding: 10px; } #a, #b { height: 40px; margin: 5px; }",
            "b", UiRig.Rect(15, 65, 270, 40)
        },
        // A row places children side by side; grow shares the free space 1 : 2 after the fixed bases.
        {
            "<Element name='row'><Element name='a'/><Element name='b'/><Element name='c'/></Element>",
            "#row { flex-direction: row; width: 400px; height: 50px; } #a { width: 100px; } #b { flex-grow: 1; } #c { flex-grow: 2; }",
            "c", UiRig.Rect(200, 0, 200, 50)
        },
        // Wrap starts a new line when the next child does not fit; lines stack at the cross start.
        {
            "<Element name='row'><Element class='i'/><Element class='i'/><Element name='third' class='i'/></Element>",
            "#row { flex-direction: row; flex-wrap: wrap; width: 250px; } .i { width: 100px; height: 30px; }",
            "third", UiRig.Rect(0, 30, 100, 30)
        },
        // Percentages refer to the parent's content box.
        {
            "<Element name='box'><Element name='half'/></Element>",
            "#box { width: 400px; height: 200px; padding: 20px; } #half { width: 50%; height: 25%; }",
            "half", UiRig.Rect(20, 20, 180, 40)
        },
        // Absolute: offsets against the padding box, left and right together give the width, bottom places it from below.
        {
            "<Element name='box'><Element name='toast'/></Element>",
            "#box { width: 500px; height: 400px; border-width: 2px; } #toast { position: absolute; left: 20%; right: 20%; bottom: 190px; height: 50px; }",
            "toast", UiRig.Rect(2 + 99.2f, 2 + 396 - 190 - 50, 297.6f, 50)
        },
        // Negative offsets reach outside the parent.
        {
            "<Element name='box'><Element name='slop'/></Element>",
            "#box { width: 40px; height: 30px; } #slop { position: absolute; left: -32px; right: -32px; top: -37px; bottom: -37px; }",
            "slop", UiRig.Rect(-32, -37, 104, 104)
        },
        // A growing child stops at its max; a shrinking one at its min.
        {
            "<Element name='row'><Element name='a'/><Element name='b'/></Element>",
            "#row { flex-direction: row; width: 400px; height: 10px; } #a { flex-grow: 1; max-width: 100px; } #b { flex-grow: 1; }",
            "b", UiRig.Rect(100, 0, 300, 10)
        },
        {
            "<Element name='row'><Element name='a'/><Element name='b'/></Element>",
            "#row { flex-direction: row; width: 200px; height: 10px; } #a { width: 150px; min-width: 120px; } #b { width: 150px; }",
            "b", UiRig.Rect(120, 0, 80, 10)
        },
        // Min height raises an auto height; max width caps a percentage.
        {
            "<Element name='box'><Element name='a'/></Element>",
            "#box { width: 300px; height: 300px; } #a { min-height: 44px; width: 90%; max-width: 200px; }",
            "a", UiRig.Rect(0, 0, 200, 44)
        },
        // Centring on both axes.
        {
            "<Element name='box'><Element name='a'/></Element>",
            "#box { width: 300px; height: 100px; justify-content: center; align-items: center; } #a { width: 60px; height: 20px; }",
            "a", UiRig.Rect(120, 40, 60, 20)
        },
        // space-between and a row reversed.
        {
            "<Element name='row'><Element name='a' class='i'/><Element name='b' class='i'/></Element>",
            "#row { flex-direction: row-reverse; justify-content: space-between; width: 300px; height: 20px; } .i { width: 50px; }",
            "a", UiRig.Rect(250, 0, 50, 20)
        },
        // Relative offsets move an element without moving its siblings.
        {
            "<Element name='box'><Element name='a'/><Element name='b'/></Element>",
            "#box { width: 100px; } #a { height: 10px; top: 5px; left: -3px; } #b { height: 10px; }",
            "b", UiRig.Rect(0, 10, 100, 10)
        },
        // A label is as wide as its text (10 px a character at size 20) and one line (25 px) high, plus padding.
        {
            "<Element name='row'><Label name='l' text='Kelvaris!!'/></Element>",
            "#row { flex-direction: row; align-items: flex-start; } #l { padding: 4px; }",
            "l", UiRig.Rect(0, 0, 108, 33)
        },
        // A text in a narrower box wraps at spaces: "aaa bbb ccc" in 60 px gives three lines.
        {
            "<Element name='box'><Label name='l' text='aaa bbb ccc'/></Element>",
            "#box { width: 60px; }",
            "l", UiRig.Rect(0, 0, 60, 75)
        },
        // A centred text of a column is no wider than the column: it wraps inside instead of running out of both sides.
        {
            "<Element name='box'><Label name='l' text='aaa bbb ccc'/></Element>",
            "#box { width: 60px; align-items: center; }",
            "l", UiRig.Rect(0, 0, 60, 75)
        },
        // ... minus its margins; a text that fits keeps its own width, centred.
        {
            "<Element name='box'><Label name='l' text='aaa bbb'/></Element>",
            "#box { width: 60px; align-items: flex-end; } #l { margin: 0 5px; }",
            "l", UiRig.Rect(5, 0, 50, 50)
        },
        {
            "<Element name='box'><Label name='l' text='ab'/></Element>",
            "#box { width: 60px; align-items: center; }",
            "l", UiRig.Rect(20, 0, 20, 25)
        },
        // A container without a size takes its children's size.
        {
            "<Element name='top'><Element name='row'><Element class='i'/><Element class='i'/></Element></Element>",
            "#top { align-items: flex-start; } #row { flex-direction: row; padding: 5px; } .i { width: 30px; height: 20px; margin-right: 10px; }",
            "row", UiRig.Rect(0, 0, 90, 30)
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lays_out_rectangles(string xml, string css, string name, UiRect expected)
    {
        var rect = LayoutOf(xml, css, name);
        Assert.Equal(expected.X, rect.X, 3);
        Assert.Equal(expected.Y, rect.Y, 3);
        Assert.Equal(expected.Width, rect.Width, 3);
        Assert.Equal(expected.Height, rect.Height, 3);
    }

    [Fact]
    public void Rectangles_are_na_n_until_the_first_layout_and_then_raise_geometry_changed()
    {
        var ui = new UiRig();
        var box = new UiElement { Name = "box" };
        box.Style.Width = 120;
        box.Style.Height = 80;
        var changes = new List<(UiRect Old, UiRect New)>();
        box.AddHandler<GeometryChangedEvent>(e => changes.Add((e.OldRect, e.NewRect)));
        var root = new UiElement();
        root.Add(box);
        ui.Panel.AddDocumentRoot(root, 0);

        Assert.True(float.IsNaN(box.Layout.Width));
        Assert.False(box.WorldBound.IsSet);
        ui.Panel.Update();
        Assert.Equal(new UiRect(0, 0, 120, 80), box.Layout);
        Assert.Single(changes);
        Assert.False(changes[0].Old.IsSet);

        ui.Panel.Update();
        Assert.Single(changes);
        box.Style.Width = Length.Percent(50);
        ui.Panel.Update();
        Assert.Equal(2, changes.Count);
        Assert.Equal(400, changes[1].New.Width);
    }

    [Fact]
    public void Geometry_handlers_that_change_styles_are_laid_out_in_the_same_update()
    {
        var ui = new UiRig();
        var root = ui.Load("<Element name='a'/>", "#a { width: 40px; height: 30px; }");
        var a = root.Find("a")!;
        var slop = new UiElement { Name = "slop", PickMode = PickMode.Ignore };
        slop.Style.Position = Position.Absolute;
        a.HierarchyAdd(slop);
        a.AddHandler<GeometryChangedEvent>(_ =>
        {
            var grow = (104 - a.Layout.Width) / 2;
            slop.Style.Left = -grow;
            slop.Style.Right = -grow;
        });
        a.Style.Width = 50;
        ui.Panel.Update();
        Assert.Equal(104, slop.Layout.Width, 3);
        Assert.Equal(-27, slop.Layout.X, 3);
    }

    [Fact]
    public void Hidden_elements_take_no_space_and_scale_follows_the_reference_resolution()
    {
        var ui = new UiRig();
        var root = ui.Load("<Element name='a'/><Element name='b'/>", "#a, #b { height: 20px; }");
        root.Find("a")!.Style.Display = Display.None;
        ui.Panel.Update();
        Assert.Equal(0, root.Find("b")!.Layout.Y);

        ui.Panel.ScreenSize = new System.Numerics.Vector2(1600, 1200);
        ui.Panel.Update();
        Assert.Equal(2f, ui.Panel.Scale, 3);
        Assert.Equal(800, root.Layout.Width, 3);
        Assert.Equal(new System.Numerics.Vector2(100, 50), ui.Panel.ScreenToPanel(new System.Numerics.Vector2(200, 100)));
    }
}
