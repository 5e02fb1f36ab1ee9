/*
 * Checks delayed and repeating actions scheduled on elements. UiRig.Advance moves the panel clock
 * by seconds, while delays are given in milliseconds, so each test steps to just before a due time
 * and then onto it.
 */
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

public class ScheduleTests
{
    [Fact]
    public void Runs_once_after_its_delay_on_the_panel_clock()
    {
        var ui = new UiRig();
        var root = ui.Load("<Element name='overlay'/>");
        var overlay = root.Find("overlay")!;
        overlay.AddClass("modal-enter");
        var action = overlay.Schedule(() => overlay.RemoveClass("modal-enter"), 16);
        ui.Advance(0.015);
        Assert.True(overlay.HasClass("modal-enter"));
        ui.Advance(0.001);
        Assert.False(overlay.HasClass("modal-enter"));
        Assert.False(action.IsActive);
    }

    [Fact]
    public void Repeats_at_most_once_a_frame_and_stops_when_cancelled()
    {
        var ui = new UiRig();
        var root = ui.Load("<Element name='e'/>");
        var runs = 0;
        // The interval is 100 and the first delay 50, so the first run is due at 50 ms.
        var action = root.Find("e")!.ScheduleRepeating(() => runs++, 100, 50);
        ui.Advance(0.049);
        Assert.Equal(0, runs);
        ui.Advance(0.001);
        Assert.Equal(1, runs);
        ui.Advance(0.1);
        Assert.Equal(2, runs);
        // Five intervals pass in this one step, yet the action runs once.
        ui.Advance(0.5);
        Assert.Equal(3, runs);
        action.Cancel();
        ui.Advance(1);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void Is_dropped_when_its_element_leaves_the_panel_and_waits_while_outside_one()
    {
        var ui = new UiRig();
        var root = ui.Load("<Element name='e'/>");
        var e = root.Find("e")!;
        var runs = 0;
        var child = new UiElement();
        e.Add(child);
        var dropped = child.Schedule(() => runs++, 10);
        // Leaving the panel ends the action for good; adding the child back does not revive it.
        child.RemoveFromHierarchy();
        Assert.False(dropped.IsActive);
        e.Add(child);
        ui.Advance(1);
        Assert.Equal(0, runs);

        var loose = new UiElement();
        loose.Schedule(() => runs++, 100);
        // Time spent outside a panel does not count: the full 100 ms start when the element is
        // added.
        ui.Advance(5);
        e.Add(loose);
        ui.Advance(0.099);
        Assert.Equal(0, runs);
        ui.Advance(0.001);
        Assert.Equal(1, runs);
    }
}
