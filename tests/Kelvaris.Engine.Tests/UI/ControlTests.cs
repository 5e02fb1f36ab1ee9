/*
 * Checks the text field, slider and scroll view under input, and the operations on the element
 * tree beneath them. Slider and scroll view are loaded into a UiRig panel and driven by pointer
 * positions, so layout and picking take part; the text field gets its events directly through Send
 * and needs no panel. Change handlers and click counters record what a user of the control would
 * be told. The last two tests cover child order, queries, enabling and the difference between an
 * element's content and its own parts.
 */
using System.Numerics;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Text_field_edits_at_the_caret_within_its_maximum_length()
    {
        var field = new TextField { MaxLength = 5 };
        var changes = new List<string>();
        field.AddHandler<ChangeEvent<string>>(e => changes.Add($"{e.PreviousValue}>{e.NewValue}"));
        field.SetValueWithoutNotify("abc");
        Assert.Empty(changes);
        Assert.Equal(3, field.CaretIndex);

        // Three characters are present and five allowed, so only X and Y fit.
        Send(field, new TextInputEvent { Text = "XYZ\n" });
        Assert.Equal("abcXY", field.Value);
        Send(field, new KeyDownEvent { Key = Key.Left });
        Send(field, new KeyDownEvent { Key = Key.Left });
        // Two steps left put the caret at 3, behind the c, which is what Backspace removes.
        Send(field, new KeyDownEvent { Key = Key.Backspace });
        Assert.Equal("abXY", field.Value);
        Assert.Equal(2, field.CaretIndex);
        Send(field, new KeyDownEvent { Key = Key.Home });
        Send(field, new KeyDownEvent { Key = Key.Delete });
        Send(field, new KeyDownEvent { Key = Key.End });
        Send(field, new TextInputEvent { Text = "!" });
        Assert.Equal("bXY!", field.Value);
        // One event per edit; moving the caret raises none.
        Assert.Equal(["abc>abcXY", "abcXY>abXY", "abXY>bXY", "bXY>bXY!"], changes);

        // The limit holds for assignment as well as for typing.
        field.Value = "toolongvalue";
        Assert.Equal("toolo", field.Value);
    }

    [Fact]
    public void Slider_keeps_its_range_and_follows_a_drag_with_capture()
    {
        var ui = new UiRig();
        var root = ui.Load("<Slider name='s' low-value='0' high-value='10' value='3' style='width: 200px;'/>");
        var slider = root.Find<Slider>("s")!;
        Assert.Equal(3, slider.Value);
        var values = new List<float>();
        slider.AddHandler<ChangeEvent<float>>(e => values.Add(e.NewValue));
        // Clamped to the high value, and silent as the name says.
        slider.SetValueWithoutNotify(20);
        Assert.Equal(10, slider.Value);
        Assert.Empty(values);

        var y = slider.WorldBound.Center.Y;
        ui.Panel.PointerDown(0, new Vector2(50, y));
        Assert.True(slider.IsDragging);
        Assert.True(slider.HasPointerCapture(0));
        // Far below the slider, yet still followed, because the pointer is captured.
        ui.Panel.PointerMove(0, new Vector2(150, y + 300));
        ui.Panel.PointerMove(0, new Vector2(-40, y));
        ui.Panel.PointerUp(0, new Vector2(-40, y));
        Assert.False(slider.IsDragging);
        // The slider is 200 wide for a range of 10: x = 50 gives 2.5 and 150 gives 7.5. -40 clamps
        // to 0, and the release at the same spot adds no further event.
        Assert.Equal([2.5f, 7.5f, 0f], values);
        ui.Panel.Update();
        Assert.Equal(Length.Percent(0), slider.Handle.ComputedStyle.Left);
    }

    [Fact]
    public void Scroll_view_drags_past_its_threshold_clamps_and_keeps_the_drag_from_clicking()
    {
        var ui = new UiRig();
        var root = ui.Load("""
            <ScrollView name='bar' mode='horizontal' style='width: 300px; height: 120px;'>
              <Button name='card0' class='card'/><Button name='card1' class='card'/><Button name='card2' class='card'/>
              <Button name='card3' class='card'/><Button name='card4' class='card'/>
            </ScrollView>
            """, ".card { width: 100px; height: 100px; }");
        var bar = root.Find<ScrollView>("bar")!;
        // Five cards of 100 in a viewport of 300 leave 200 to scroll.
        Assert.Equal(new Vector2(200, 0), bar.MaxScrollOffset);
        var clicks = 0;
        root.Find<Button>("card1")!.Clicked += () => clicks++;

        ui.Panel.PointerDown(0, new Vector2(150, 50));
        ui.Panel.PointerMove(0, new Vector2(145, 50));
        Assert.False(bar.IsDragging);
        ui.Panel.PointerMove(0, new Vector2(90, 50));
        Assert.True(bar.IsDragging);
        // Measured from the press at 150, not from where the threshold was crossed: 150 - 90 = 60.
        Assert.Equal(60, bar.ScrollOffset.X);
        ui.Panel.PointerMove(0, new Vector2(-500, 50));
        Assert.Equal(200, bar.ScrollOffset.X);
        // Back at the press point the offset is 0 again, although the drag had run far past the
        // end. The release is over card1, but the drag has used up the click.
        ui.Panel.PointerMove(0, new Vector2(150, 50));
        ui.Panel.PointerUp(0, new Vector2(150, 50));
        Assert.Equal(0, clicks);
        Assert.Equal(0, bar.ScrollOffset.X);

        // Content moves with the offset: after scrolling 100 the second card is at the left edge.
        bar.ScrollOffset = new Vector2(100, 0);
        Assert.Equal("card1", ui.Panel.Pick(new Vector2(10, 50))?.Name);
        ui.Panel.PointerDown(0, new Vector2(10, 50));
        ui.Panel.PointerUp(0, new Vector2(10, 50));
        Assert.Equal(1, clicks);

        ui.Panel.Wheel(new Vector2(10, 50), new Vector2(0, -1));
        // A vertical wheel movement scrolls this horizontal bar, and -1 moves it forward.
        Assert.Equal(100 + ScrollView.WheelStep, bar.ScrollOffset.X);

        // The viewport clips: a card scrolled out of view is not picked beyond the bar.
        Assert.Null(ui.Panel.Pick(new Vector2(350, 50)));
    }

    [Fact]
    public void Hierarchy_operations_and_queries()
    {
        var root = new UiElement { Name = "root" };
        var a = new Label("a") { Name = "a" };
        var b = new Button { Name = "b" };
        var c = new Label("c") { Name = "c" };
        root.Add(a);
        root.Add(c);
        root.Insert(1, b);
        Assert.Equal([a, b, c], root.Children);
        Assert.Equal(1, root.IndexOf(b));
        a.BringToFront();
        Assert.Equal([b, c, a], root.Children);
        b.AddClass("card");
        b.UserData = 42;
        Assert.Same(b, root.FindClass("card"));
        // Matches come in tree order, and a was moved to the end above.
        Assert.Equal([c, a], root.FindAll<Label>());
        Assert.Same(c, root.Find<Label>("c"));
        Assert.Null(root.Find<Button>("c"));
        root.Sort((x, y) => string.CompareOrdinal(x.Name, y.Name));
        Assert.Equal([a, b, c], root.Children);
        c.RemoveFromHierarchy();
        Assert.Null(c.Parent);
        root.Clear();
        Assert.Equal(0, root.ChildCount);
        // The cleared root has no parent, so the argument is a itself: an element cannot be its
        // own child.
        Assert.Throws<InvalidOperationException>(() => a.Add(root.Parent ?? a));

        var scroll = new ScrollView();
        // Add passes the child on to the content container, and Children lists that container's
        // content, so a's parent is not the scroll view.
        scroll.Add(a);
        Assert.Same(scroll.ContentContainer, a.Parent);
        Assert.Equal([a], scroll.Children);
        Assert.NotSame(scroll, a.Parent);

        b.ToggleClass("card");
        Assert.False(b.HasClass("card"));
        b.EnableClass("selected", true);
        Assert.True(b.HasClass("selected"));
        root.SetEnabled(false);
        // b keeps its own flag; only the state worked out through its parents turns false.
        root.Add(b);
        Assert.True(b.EnabledSelf);
        Assert.False(b.EnabledInHierarchy);
    }

    [Fact]
    public void Own_parts_stay_out_of_the_content_but_are_picked_and_drawn_above_it()
    {
        var ui = new UiRig();
        var root = ui.Load("<Button name='b' style='width: 40px; height: 30px;'><Label name='label' text='x' picking-mode='ignore'/></Button>");
        var button = root.Find<Button>("b")!;
        var slop = new UiElement { Name = "hit-slop", PickMode = PickMode.Ignore };
        slop.Style.Position = Position.Absolute;
        // Added as a part, the element appears in HierarchyChildren and can be found by name, but
        // does not count among Children.
        button.HierarchyAdd(slop);
        var icon = new UiElement { Name = "icon" };
        button.Insert(0, icon);
        Assert.Equal(["icon", "label"], button.Children.Select(c => c.Name));
        Assert.Equal(["icon", "label", "hit-slop"], button.HierarchyChildren.Select(c => c.Name));
        Assert.Same(slop, button.Find("hit-slop"));
        // The comparison is reversed to force a move; only the content is sorted, and the part
        // stays last.
        button.Sort((x, y) => string.CompareOrdinal(y.Name, x.Name));
        Assert.Equal(["label", "icon", "hit-slop"], button.HierarchyChildren.Select(c => c.Name));
        // Adding a child that is already there does not list it twice.
        button.Add(icon);
        Assert.Equal(["label", "icon"], button.Children.Select(c => c.Name));
        button.Clear();
        Assert.Equal(0, button.ChildCount);
        // Clear removes content only, so the part is still attached.
        Assert.Same(button, slop.Parent);
    }

    /// <summary>
    /// Goes straight to the target, so neither focus nor picking plays a role.
    /// </summary>
    private static void Send(UiElement target, UiEvent evt) => EventRouter.Send(evt, target);
}
