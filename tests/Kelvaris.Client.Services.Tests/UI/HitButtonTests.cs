/*
 * Checks the button whose touch area reaches past its drawn box when that box is smaller than a
 * minimum size. Place puts a button into a headless panel and runs a frame, because the touch area
 * depends on the size that layout gives. The tests then ask for hits by point, press through the
 * panel, and inspect the hidden child that outlines the area. Two tests need no window: the state
 * before layout and the template attributes.
 */
using System.Numerics;
using Kelvaris.Client.Services.Tests.Localization;
using Kelvaris.Engine.UI;
using Kelvaris.UI;

namespace Kelvaris.Client.Services.Tests.UI;

public sealed class HitButtonTests
{
    /// <summary>
    /// Points are in the button's own space and the edges count as hits. With the default minimum
    /// of 104, a 40 by 30 button gains (104 - 40) / 2 = 32 on each side and (104 - 30) / 2 = 37
    /// above and below, so x runs from -32 to 72 and y from -37 to 67. A side already at 104 or
    /// more gains nothing.
    /// </summary>
    [Theory]
    [InlineData(40, 30, -32, 15, true)]
    [InlineData(40, 30, -32.5f, 15, false)]
    [InlineData(40, 30, 72, 15, true)]
    [InlineData(40, 30, 72.5f, 15, false)]
    [InlineData(40, 30, 20, -37, true)]
    [InlineData(40, 30, 20, -37.5f, false)]
    [InlineData(40, 30, 20, 67, true)]
    [InlineData(40, 30, 20, 67.5f, false)]
    [InlineData(40, 30, -32, -37, true)]
    [InlineData(120, 120, 0, 0, true)]
    [InlineData(120, 120, 120, 120, true)]
    [InlineData(120, 120, -0.5f, 60, false)]
    [InlineData(120, 120, 60, 120.5f, false)]
    [InlineData(104, 20, -0.5f, 10, false)]
    [InlineData(104, 20, 50, -42, true)]
    public void The_touch_area_grows_to_the_minimum_size_around_the_button(float width, float height, float x, float y, bool hit)
    {
        using var rig = new LocRig(ui: true);
        var button = Place(rig, width, height);

        Assert.Equal(hit, button.ContainsPoint(new Vector2(x, y)));
    }

    [Fact]
    public void A_press_beside_a_small_button_picks_and_clicks_it()
    {
        using var rig = new LocRig(ui: true);
        var clicks = 0;
        var button = Place(rig, 40, 30, new HitButton(() => clicks++));
        var panel = rig.Ui!.Panel;
        var beside = button.LocalToWorld(new Vector2(-20, 15));

        // The root ignores picks, so a hit here can only come from the button. 20 units to the
        // left lies within the extra 32, while the 40 used below lies outside and finds nothing.
        Assert.Same(button, panel.Pick(beside));
        panel.PointerDown(0, beside);
        panel.PointerUp(0, beside);

        Assert.Equal(1, clicks);
        Assert.Null(panel.Pick(button.LocalToWorld(new Vector2(-40, 15))));
    }

    [Fact]
    public void The_slop_part_outlines_exactly_the_touch_area()
    {
        using var rig = new LocRig(ui: true);
        var button = Place(rig, 40, 30);

        // The outline is found among the hierarchy children but not among the public ones, and it
        // ignores picks, so the press lands on the button itself.
        var slop = Assert.Single(button.HierarchyChildren, c => c.Name == HitButton.SlopName);
        Assert.Empty(button.Children);
        Assert.Equal(PickMode.Ignore, slop.PickMode);
        Assert.Equal(new UiRect(-32, -37, 104, 104), slop.Layout);
        Assert.Equal(new Vector2(32, 37), button.Extra);
    }

    [Fact]
    public void Min_size_is_never_negative_and_moves_the_slop()
    {
        using var rig = new LocRig(ui: true);
        var button = Place(rig, 40, 30);

        // A negative minimum is stored as 0. The frame is needed before the outline's layout
        // shrinks to the button's own box.
        button.MinSize = -5;
        rig.Host.RunFrame();

        Assert.Equal(0f, button.MinSize);
        Assert.Equal(Vector2.Zero, button.Extra);
        Assert.False(button.ContainsPoint(new Vector2(-1, 15)));
        Assert.Equal(new UiRect(0, 0, 40, 30), button.HierarchyChildren.Single(c => c.Name == HitButton.SlopName).Layout);
    }

    [Fact]
    public void Before_its_first_layout_the_button_counts_as_empty()
    {
        // With no layout the size is zero, so half of 104 extends each way from the origin.
        var button = new HitButton();

        Assert.Equal(HitButton.DefaultMinSize, button.MinSize);
        Assert.Equal(new Vector2(52, 52), button.Extra);
        Assert.True(button.ContainsPoint(new Vector2(-52, 52)));
        Assert.False(button.ContainsPoint(new Vector2(-52.5f, 0)));
    }

    [Fact]
    public void A_template_declares_it_with_its_minimum_size()
    {
        var template = UiTemplate.Parse("""
            <Template>
              <HitButton name="close" class="btn btn-close" min-size="60" text="#common.close"/>
              <HitButton name="plain"/>
            </Template>
            """);

        var root = template.Instantiate();

        Assert.Empty(template.Warnings);
        Assert.Equal(60f, root.Find<HitButton>("close")!.MinSize);
        Assert.Equal("#common.close", root.Find<HitButton>("close")!.Text);
        Assert.Equal(HitButton.DefaultMinSize, root.Find<HitButton>("plain")!.MinSize);
    }

    /// <summary>
    /// Zero padding leaves only the given width and height to set the box, and the offset of 300 by
    /// 200 leaves room for the extra area on the left and top.
    /// </summary>
    private static HitButton Place(LocRig rig, float width, float height, HitButton? button = null)
    {
        button ??= new HitButton();
        button.Style.Position = Position.Absolute;
        button.Style.Left = 300;
        button.Style.Top = 200;
        button.Style.Width = width;
        button.Style.Height = height;
        button.Style.SetPadding(0, 0, 0, 0);
        var root = new UiElement { PickMode = PickMode.Ignore };
        root.Style.FlexGrow = 1;
        root.Add(button);
        rig.Ui!.Panel.AddDocumentRoot(root, 0);
        rig.Host.RunFrame();
        return button;
    }
}
