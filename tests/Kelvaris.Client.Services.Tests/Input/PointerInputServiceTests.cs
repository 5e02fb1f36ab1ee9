/*
 * Drives PointerInputService with scripted mouse and touch input and checks the Down, Drag and Up
 * events it raises, along with claiming and adopting a press. A PointerRig supplies the host, the
 * UI document and the recorded events. Tests queue input on rig.Ui.Input, where NextFrame
 * separates the steps of successive frames, and nothing reaches the service until the host runs
 * those frames. The number of frames run must therefore cover the script. Positions are screen
 * points with y counted from the bottom.
 */
using System.Numerics;
using Kelvaris.Engine.UI;
using Kelvaris.Input;

namespace Kelvaris.Client.Services.Tests.Input;

public sealed class PointerInputServiceTests
{
    private static readonly Vector2 Start = new(400, 300);

    /// <summary>
    /// The expected values fit 12 × dpi / 160 with 12 as the floor: 320 dpi gives 24, while 120
    /// would give 9 and stays at 12. Zero and negative densities also give 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 12f)]
    [InlineData(-1f, 12f)]
    [InlineData(120f, 12f)]
    [InlineData(160f, 12f)]
    [InlineData(320f, 24f)]
    public void The_tap_distance_grows_with_the_density_above_160_dpi(float dpi, float pixels)
    {
        using var rig = new PointerRig(dpi);

        Assert.Equal(pixels, rig.Pointer.TapDistancePx, 3);
    }

    /// <summary>
    /// The rows sit on either side of each limit: a distance equal to the tap distance still
    /// counts, 0.1 pixel more does not, and the time limit lies between 0.34 and 0.36 seconds. The
    /// cancelled row is short and still, so only the cancel can deny it the tap.
    /// </summary>
    [Theory]
    [InlineData("touch", 0f, 12f, 0.2f, false, true)]
    [InlineData("touch", 0f, 12.1f, 0.2f, false, false)]
    [InlineData("touch", 160f, 12f, 0.2f, false, true)]
    [InlineData("touch", 160f, 12.1f, 0.2f, false, false)]
    [InlineData("touch", 320f, 24f, 0.2f, false, true)]
    [InlineData("touch", 320f, 24.1f, 0.2f, false, false)]
    [InlineData("touch", 160f, 0f, 0.34f, false, true)]
    [InlineData("touch", 160f, 0f, 0.36f, false, false)]
    [InlineData("touch", 160f, 0f, 0.1f, true, false)]
    [InlineData("mouse", 0f, 12f, 0.2f, false, true)]
    [InlineData("mouse", 0f, 12.1f, 0.2f, false, false)]
    [InlineData("mouse", 320f, 24f, 0.2f, false, true)]
    [InlineData("mouse", 160f, 0f, 0.36f, false, false)]
    public void A_gesture_is_a_tap_only_when_short_close_and_not_cancelled(string source, float dpi, float distance, float seconds, bool cancel, bool tap)
    {
        using var rig = new PointerRig(dpi);
        var end = Start + new Vector2(distance, 0);
        bool touch = source == "touch";

        if (touch)
            rig.Ui.Input.TouchDown(0, Start);
        else
            rig.Ui.Input.MouseDown(Start);
        rig.Ui.Host.RunFrame();
        if (touch)
            rig.Ui.Input.TouchMove(0, end);
        else
            rig.Ui.Input.MouseMove(end);
        // The press was handled in the frame before, so this half and the one that carries the
        // release add up to the full duration: 0.36 runs as 0.18 + 0.18.
        rig.Ui.Host.RunFrame(seconds / 2);
        if (!touch)
            rig.Ui.Input.MouseUp();
        else if (cancel)
            rig.Ui.Input.TouchCancel(0);
        else
            rig.Ui.Input.TouchUp(0);
        rig.Ui.Host.RunFrame(seconds / 2);

        // A gesture that never moves raises no Drag.
        Assert.Equal(distance > 0 ? ["Down", "Drag", "Up"] : new[] { "Down", "Up" }, rig.Kinds);
        Assert.Equal(tap, rig.Last("Up").IsTap);
        Assert.Equal(end, rig.Last("Up").ScreenPosition);
        // The last movement was already reported by the Drag, so the Up adds no step of its own.
        Assert.Equal(Vector2.Zero, rig.Last("Up").Delta);
        Assert.False(rig.Pointer.IsActive);
    }

    [Fact]
    public void A_finger_lifted_far_from_where_it_went_down_is_no_tap_even_without_a_move()
    {
        using var rig = new PointerRig(160f);

        // The move and the lift fall into one frame, so no Drag is raised. The tap test must then
        // use the lift position itself: 40 pixels is beyond the 12 allowed at 160 dpi.
        rig.Ui.Input.TouchDown(0, Start).NextFrame().TouchMove(0, Start + new Vector2(40, 0)).TouchUp(0);
        rig.Ui.Host.RunFrames(2);

        Assert.Equal(["Down", "Up"], rig.Kinds);
        Assert.False(rig.Last("Up").IsTap);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_begins_and_ends_where_it_happened()
    {
        using var rig = new PointerRig();

        // Press, a 3 pixel move and release all happen within one frame, and the mouse is 90
        // pixels away a frame later. The events must carry the positions of the press and the
        // release, or the click would look like a long move.
        rig.Ui.Input.MouseDown(Start).MouseMove(Start + new Vector2(3, 0)).MouseUp().NextFrame().MouseMove(Start + new Vector2(90, 0));
        rig.Ui.Host.RunFrames(2);

        Assert.Equal(["Down", "Up"], rig.Kinds);
        Assert.Equal(Start, rig.Last("Down").ScreenPosition);
        Assert.Equal(Start + new Vector2(3, 0), rig.Last("Up").ScreenPosition);
        Assert.True(rig.Last("Up").IsTap);
    }

    [Fact]
    public void Drags_carry_the_step_since_the_previous_point_and_ignore_a_still_pointer()
    {
        using var rig = new PointerRig();

        // The third step moves only 0.005 pixel and raises nothing. The next Drag is measured from
        // the last reported point, x = 5, to x = -10, which gives exactly -15 and not -15.005.
        rig.Ui.Input.MouseDown(Start).NextFrame().MouseMove(Start + new Vector2(5, 3)).NextFrame()
            .MouseMove(Start + new Vector2(5.005f, 3)).NextFrame().MouseMove(Start + new Vector2(-10, 3)).NextFrame().MouseUp();
        rig.Ui.Host.RunFrames(5);

        var drags = rig.Events.Where(e => e.Kind == "Drag").Select(e => e.Event).ToList();
        Assert.Equal([new Vector2(5, 3), new Vector2(-15, 0)], drags.Select(d => d.Delta));
        Assert.All(drags, d => Assert.False(d.IsTap));
        Assert.Equal(Vector2.Zero, rig.Events[0].Event.Delta);
    }

    /// <summary>
    /// The button covers x 100 to 140 and y 40 to 70 in panel points; GrownButtonRig stretches that
    /// to x 60 to 180 and y 0 to 110. The safe area fills the panel and holds the chip, but both
    /// ignore picking.
    /// </summary>
    private const string Buttons = """
        <Template>
          <Element name="safe-area" picking-mode="ignore" style="position: absolute; left: 0; top: 0; right: 0; bottom: 0;">
            <Element name="chip" picking-mode="ignore" style="position: absolute; left: 700px; top: 40px; width: 200px; height: 60px;"/>
          </Element>
          <GrownButtonRig name="button" style="position: absolute; left: 100px; top: 40px; width: 40px; height: 30px;"/>
        </Template>
        """;

    /// <summary>
    /// Panel points (80, 20) and (75, 55) miss the drawn button and hit only its grown area, so
    /// they stay with the UI. (800, 70) lies on the chip and (640, 400) on the bare safe area, and
    /// both reach the map.
    /// </summary>
    [Theory]
    [InlineData("mouse", 120f, 55f, false)]
    [InlineData("mouse", 80f, 20f, false)]
    [InlineData("mouse", 800f, 70f, true)]
    [InlineData("mouse", 640f, 400f, true)]
    [InlineData("touch", 120f, 55f, false)]
    [InlineData("touch", 75f, 55f, false)]
    [InlineData("touch", 800f, 70f, true)]
    public void Presses_on_a_button_or_its_grown_area_stay_with_the_ui_while_passive_containers_let_them_through(
        string source, float panelX, float panelY, bool reachesMap)
    {
        using var rig = new PointerRig(document: Buttons);
        Vector2 point = HeadlessUiRig.Screen(panelX, panelY);

        // The move of 30 pixels and the release check that the whole gesture follows the press:
        // one that began on the button raises no Drag or Up either.
        if (source == "touch")
            rig.Ui.Input.TouchDown(0, point).NextFrame().TouchMove(0, point + new Vector2(30, 0)).NextFrame().TouchUp(0);
        else
            rig.Ui.Input.MouseDown(point).NextFrame().MouseMove(point + new Vector2(30, 0)).NextFrame().MouseUp();
        rig.Ui.Host.RunFrames(3);

        Assert.Equal(reachesMap ? ["Down", "Drag", "Up"] : Array.Empty<string>(), rig.Kinds);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("touch")]
    public void Screen_y_runs_from_the_bottom_of_the_window(string source)
    {
        // A bar across the top of the panel: screen points near the top of the window (high y) are over it.
        using var rig = new PointerRig(document: "<Template><Element name='bar' style='position: absolute; left: 0; top: 0; right: 0; height: 100px;'/></Template>");
        var low = new Vector2(300, 50);
        // Screen y 670 is panel y 50, inside the bar of 100 pixels; the low point is panel y 670,
        // far below it.
        var high = new Vector2(300, HeadlessUiRig.Height - 50);

        // Each pass queues two frames, and the closing NextFrame keeps the second press out of the
        // frame of the first release. Hence the four frames run below.
        foreach (Vector2 point in new[] { high, low })
        {
            if (source == "touch")
                rig.Ui.Input.TouchDown(0, point).NextFrame().TouchUp(0).NextFrame();
            else
                rig.Ui.Input.MouseDown(point).NextFrame().MouseUp().NextFrame();
        }
        rig.Ui.Host.RunFrames(4);

        // One Down and one Up remain from two presses, and the position shows that the low one got
        // through.
        Assert.Equal(["Down", "Up"], rig.Kinds);
        Assert.Equal(low, rig.Last("Down").ScreenPosition);
    }

    [Fact]
    public void A_second_finger_ends_the_gesture_with_an_up_that_is_no_tap()
    {
        using var rig = new PointerRig();

        // Finger 0 moves 2 pixels in the same frame in which finger 1 lands. That frame ends the
        // gesture, so the move gives no Drag, and what finger 0 does later, even after finger 1
        // has lifted, starts nothing new.
        rig.Ui.Input.TouchDown(0, Start).NextFrame().TouchMove(0, Start + new Vector2(2, 0)).TouchDown(1, Start + new Vector2(200, 0))
            .NextFrame().TouchMove(0, Start + new Vector2(-50, 0)).NextFrame().TouchUp(1).NextFrame().TouchMove(0, Start);
        rig.Ui.Host.RunFrames(5);

        Assert.Equal(["Down", "Up"], rig.Kinds);
        Assert.False(rig.Last("Up").IsTap);
        // The Up carries the last reported point, not the 2 pixel move that came with the second
        // finger.
        Assert.Equal(Start, rig.Last("Up").ScreenPosition);
        Assert.False(rig.Pointer.IsActive);
    }

    [Fact]
    public void The_claim_is_taken_once_and_every_new_press_or_end_clears_it()
    {
        using var rig = new PointerRig();
        object placement = new(), menu = new();

        rig.Ui.Input.MouseDown(Start);
        rig.Ui.Host.RunFrame();
        Assert.True(rig.Pointer.Claim(placement));
        // The first claimant keeps the gesture; a later one is refused and does not replace it.
        Assert.False(rig.Pointer.Claim(menu));
        Assert.Same(placement, rig.Pointer.ClaimedBy);
        Assert.True(rig.Pointer.IsClaimed);

        rig.Ui.Input.MouseUp();
        rig.Ui.Host.RunFrame();
        Assert.False(rig.Pointer.IsClaimed);

        // The claim is set here with no press under way, to show that the next press clears a
        // leftover one.
        rig.Pointer.ClaimedBy = menu;
        rig.Ui.Input.MouseDown(Start);
        rig.Ui.Host.RunFrame();
        Assert.Null(rig.Pointer.ClaimedBy);
    }

    [Fact]
    public void Adopting_a_press_that_began_on_the_ui_drags_from_where_it_is_without_a_jump_or_a_tap()
    {
        using var rig = new PointerRig(document: Buttons);
        Vector2 onButton = HeadlessUiRig.Screen(120, 55);
        var card = new object();

        // With nothing pressed there is nothing to adopt, and the call returns false.
        Assert.False(rig.Pointer.Adopt(card));
        rig.Ui.Input.TouchDown(0, onButton).NextFrame().TouchMove(0, onButton + new Vector2(0, -200));
        rig.Ui.Host.RunFrames(2);
        Assert.Empty(rig.Events);
        // The press began on the button, so it raised no events, yet its current position can
        // still be read; this is where adoption takes over.
        Assert.Equal(onButton + new Vector2(0, -200), rig.Pointer.PressedPosition);

        Assert.True(rig.Pointer.Adopt(card));
        Assert.Same(card, rig.Pointer.ClaimedBy);
        Assert.True(rig.Pointer.IsActive);
        // The finger moves 4 pixels from the point of adoption. The Drag must report (4, 0), not
        // the 200 pixels travelled before.
        rig.Ui.Input.TouchMove(0, onButton + new Vector2(4, -200)).NextFrame().TouchUp(0);
        rig.Ui.Host.RunFrames(2);

        // Adoption raises no Down, so a listener gets Drag and Up only.
        Assert.Equal(["Drag", "Up"], rig.Kinds);
        Assert.Equal(new Vector2(4, 0), rig.Last("Drag").Delta);
        // The release is within the tap distance of the adoption point, but an adopted press is no
        // tap all the same.
        Assert.False(rig.Last("Up").IsTap);
        Assert.Null(rig.Pointer.ClaimedBy);
    }

    [Fact]
    public void The_pressed_position_is_the_first_finger_else_the_held_mouse()
    {
        using var rig = new PointerRig();

        Assert.Null(rig.Pointer.PressedPosition);
        rig.Ui.Input.MouseMove(Start);
        rig.Ui.Host.RunFrame();
        // A mouse that only hovers has no pressed position.
        Assert.Null(rig.Pointer.PressedPosition);
        rig.Ui.Input.MouseDown(Start);
        rig.Ui.Host.RunFrame();
        Assert.Equal(Start, rig.Pointer.PressedPosition);
        // The mouse is still held, but the finger takes precedence, and its id need not be 0.
        rig.Ui.Input.TouchDown(3, new Vector2(10, 20));
        rig.Ui.Host.RunFrame();
        Assert.Equal(new Vector2(10, 20), rig.Pointer.PressedPosition);
    }
}
