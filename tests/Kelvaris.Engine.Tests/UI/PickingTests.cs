/*
 * Checks which element ui.Panel.Pick returns for a point, given pick modes, clipping, visibility,
 * document order and transforms. The tests load markup through UiRig, which leaves a finished
 * layout, and compare the picked name, where null means that nothing accepted the point. After a
 * style or screen size change they call Update before asking again.
 */
using System.Numerics;
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

public class PickingTests
{
    /// <summary>A button that accepts presses up to 30 units outside its rectangle.</summary>
    [UiControl("WideButton")]
    public sealed class WideButton : Button
    {
        /// <summary>
        /// The point is in the element's own space, with its corner at zero. Placed at (600, 300)
        /// with size 40 x 30, the button therefore accepts x 570 to 670 and y 270 to 360.
        /// </summary>
        public override bool ContainsPoint(Vector2 p) =>
            p.X >= -30 && p.Y >= -30 && p.X <= Layout.Width + 30 && p.Y <= Layout.Height + 30;
    }

    private const string Css = """
        #chip { position: absolute; left: 100px; top: 100px; width: 200px; height: 50px; }
        #plus { position: absolute; left: 160px; top: 10px; width: 30px; height: 30px; }
        #clip { position: absolute; left: 400px; top: 100px; width: 100px; height: 100px; overflow: hidden; }
        #inner { position: absolute; left: 50px; top: 50px; width: 100px; height: 100px; }
        #wide { position: absolute; left: 600px; top: 300px; width: 40px; height: 30px; }
        #ghost { position: absolute; left: 0; top: 400px; width: 100px; height: 100px; visibility: hidden; }
        #gone { position: absolute; left: 0; top: 500px; width: 100px; height: 100px; display: none; }
        """;

    /// <summary>
    /// The inline left and top of wide override the 600 and 300 from the sheet, so it lands at 590
    /// + 10 and 290 + 10. The plus button covers x 260 to 290 and y 110 to 140, and inner starts at
    /// (450, 150) but is cut off at x 500 and y 200.
    /// </summary>
    private const string Xml = """
        <Element name='chip' picking-mode='ignore'>
          <Label name='value' picking-mode='ignore' text='123'/>
          <Button name='plus' text='+'/>
        </Element>
        <Element name='clip'><Element name='inner'/></Element>
        <Element name='frame' style='position: absolute; left: 590px; top: 290px; width: 10px; height: 10px;'>
          <WideButton name='wide' style='left: 10px; top: 10px;'/>
        </Element>
        <Element name='ghost'><Element name='shown' style='visibility: visible; width: 10px; height: 10px;'/></Element>
        <Element name='gone'/>
        """;

    [Theory]
    [InlineData(110, 110, null)] // the passive chip lets the press fall through
    [InlineData(270, 125, "plus")] // but its pickable child is reached
    [InlineData(450, 150, "inner")]
    [InlineData(520, 190, null)] // outside the clipping parent, though inside the child
    [InlineData(575, 275, "wide")] // within the enlarged area, outside both the button and its parent
    [InlineData(560, 300, null)]
    [InlineData(50, 450, null)] // hidden element
    [InlineData(5, 405, "shown")] // a visible child of a hidden parent
    [InlineData(50, 550, null)] // not displayed
    public void Picks_the_top_most_pickable_element(float x, float y, string? expected)
    {
        var ui = new UiRig();
        var root = ui.Load(Xml, Css);
        // With the root ignored, a miss gives null instead of the root's name.
        root.PickMode = PickMode.Ignore;
        Assert.Equal(expected, ui.Panel.Pick(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void The_top_most_document_wins_and_a_full_screen_ignoring_root_lets_presses_through()
    {
        var ui = new UiRig();
        var hud = ui.Load("<Button name='hud-button' style='width: 100px; height: 100px;'/>", sortingOrder: 0);
        var loading = ui.Load("<Element name='loading' style='flex-grow: 1;'/>", sortingOrder: 1000);
        var p = new Vector2(50, 50);
        Assert.Equal("loading", ui.Panel.Pick(p)?.Name);
        loading.Find("loading")!.Style.Display = Display.None;
        ui.Panel.Update();
        Assert.Equal("hud-button", ui.Panel.Pick(p)?.Name);
        // With the loading element hidden, only the 100 x 100 button could be hit, and this point
        // is outside it.
        Assert.Null(ui.Panel.Pick(new Vector2(400, 400)));
        Assert.Equal(PickMode.Ignore, hud.PickMode);

        // Sorting order, not the order of adding, decides.
        var top = ui.Load("<Button name='late-low' style='width: 100px; height: 100px;'/>", sortingOrder: -5);
        Assert.Equal("hud-button", ui.Panel.Pick(p)?.Name);
        // The new order, 5 against 0, counts at once, without an Update in between.
        ui.Panel.SetSortingOrder(top, 5);
        Assert.Equal("late-low", ui.Panel.Pick(p)?.Name);
    }

    [Fact]
    public void Picking_follows_translate_scale_and_the_screen_conversion()
    {
        var ui = new UiRig();
        var root = ui.Load("<Element name='a' style='position: absolute; left: 100px; top: 100px; width: 100px; height: 100px; translate: 50px 0; scale: 0.5;'/>");
        // The translate moves the box to x 150 to 250, and the scale halves it around its centre
        // (200, 150), leaving x 175 to 225 and y 125 to 175. The next point, x 160, would hit only
        // the unscaled box.
        Assert.Equal("a", ui.Panel.Pick(new Vector2(200, 150))?.Name);
        Assert.Null(ui.Panel.Pick(new Vector2(160, 150)));
        Assert.Equal(new UiRect(175, 125, 50, 50), root.Find("a")!.WorldBound);

        ui.Panel.ScreenSize = new Vector2(1600, 1200);
        ui.Panel.Update();
        // The screen is twice the panel's size and y counts from the bottom: 400 / 2 = 200 and
        // (1200 - 900) / 2 = 150.
        Assert.Equal(new Vector2(200, 150), ui.Panel.ScreenBottomUpToPanel(new Vector2(400, 900)));
    }
}
