/*
 * Checks how a panel routes pointer, key and text input through an element tree. Each test loads
 * markup into its own UiRig, attaches handlers that write to local lists or flags, drives ui.Panel
 * with synthetic input and asserts on what was recorded. The tests share just the constant markup
 * and two points. Within a test the order of calls matters, because later input starts from the
 * capture, focus and enabled state that earlier input left behind.
 */
using System.Numerics;
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.UI;

public class EventTests
{
    /// <summary>
    /// The row sits at the top left, so a covers x 0 to 100 and b covers x 100 to 200, both from y
    /// 0 to 50. The screen grows over the rest, which gives points below the row a target too.
    /// </summary>
    private const string Xml = """
        <Element name='screen' style='flex-grow: 1;'>
          <Element name='row' style='flex-direction: row;'>
            <Button name='a' style='width: 100px; height: 50px;'/>
            <Button name='b' style='width: 100px; height: 50px;'/>
          </Element>
        </Element>
        """;

    /// <summary>
    /// Centre of a. Changing the button sizes in the markup means changing both points.
    /// </summary>
    private static readonly Vector2 OnA = new(50, 25);
    /// <summary>
    /// Centre of b: 100 for the width of a, plus half of b's own 100.
    /// </summary>
    private static readonly Vector2 OnB = new(150, 25);

    [Fact]
    public void Events_trickle_down_from_the_root_then_bubble_back_up()
    {
        var ui = new UiRig();
        var root = ui.Load(Xml);
        var log = new List<string>();
        foreach (var name in new[] { "screen", "row", "a" })
        {
            var e = root.Find(name)!;
            // Each element gets one handler for the way down and one for the default way up. On
            // the target both report AtTarget, still with the trickle handler first, so the log
            // shows order and phase together.
            e.AddHandler<PointerDownEvent>(evt => log.Add($"{name} down {evt.Phase}"), EventPhase.TrickleDown);
            e.AddHandler<PointerDownEvent>(evt => log.Add($"{name} up {evt.Phase}"));
        }
        Assert.True(ui.Panel.PointerDown(0, OnA));
        Assert.Equal(
            ["screen down TrickleDown", "row down TrickleDown", "a down AtTarget", "a up AtTarget", "row up Bubble", "screen up Bubble"],
            log);

        log.Clear();
        // Stopping at the row on the way down cuts off everything later in the route: a, which
        // lies deeper, and the screen's handler, which would run only on the way back up.
        root.Find("row")!.AddHandler<PointerUpEvent>(evt => evt.StopPropagation(), EventPhase.TrickleDown);
        var screenSawUp = false;
        root.Find("screen")!.AddHandler<PointerUpEvent>(_ => screenSawUp = true);
        var aSawUp = false;
        root.Find("a")!.AddHandler<PointerUpEvent>(_ => aSawUp = true);
        ui.Panel.PointerUp(0, OnA);
        Assert.False(aSawUp);
        Assert.False(screenSawUp);
    }

    [Fact]
    public void The_target_is_the_deepest_picked_element()
    {
        var ui = new UiRig();
        var root = ui.Load(Xml);
        UiElement? target = null;
        var screen = root.Find("screen")!;
        // The handler stays on the screen for both presses. For the press on b it runs while
        // bubbling, and e.Target still names the button, not the element that owns the handler.
        screen.AddHandler<PointerDownEvent>(e => target = e.Target);
        ui.Panel.PointerDown(0, new Vector2(400, 300));
        Assert.Same(screen, target);
        ui.Panel.PointerUp(0, new Vector2(400, 300));
        ui.Panel.PointerDown(0, OnB);
        Assert.Same(root.Find("b"), target);
    }

    [Fact]
    public void Click_needs_the_press_and_the_release_on_the_same_element()
    {
        var ui = new UiRig();
        var root = ui.Load(Xml);
        var clicks = new List<string>();
        root.Find<Button>("a")!.Clicked += () => clicks.Add("a");
        root.Find<Button>("b")!.Clicked += () => clicks.Add("b");

        // A press on a that ends on b clicks neither of them.
        ui.Panel.PointerDown(0, OnA);
        ui.Panel.PointerMove(0, OnB);
        ui.Panel.PointerUp(0, OnB);
        Assert.Empty(clicks);

        ui.Panel.PointerDown(0, OnA);
        // The release at (60, 30) is still inside a, so moving during a press does not by itself
        // spoil the click.
        ui.Panel.PointerMove(0, OnA + new Vector2(10, 5));
        ui.Panel.PointerUp(0, OnA + new Vector2(10, 5));
        Assert.Equal(["a"], clicks);

        // The list keeps its single entry from the previous press, which shows that a disabled
        // button adds no click.
        root.Find("a")!.SetEnabled(false);
        ui.Panel.PointerDown(0, OnA);
        ui.Panel.PointerUp(0, OnA);
        Assert.Equal(["a"], clicks);

        // A cancelled press never clicks.
        ui.Panel.PointerDown(0, OnB);
        // Here b is enabled and the pointer never leaves it, so only the cancel can explain the
        // missing click.
        ui.Panel.PointerCancel(0);
        ui.Panel.PointerUp(0, OnB);
        Assert.Equal(["a"], clicks);
    }

    [Fact]
    public void A_capturing_element_gets_the_pointers_events_until_it_releases_them()
    {
        var ui = new UiRig();
        var root = ui.Load(Xml);
        var a = root.Find("a")!;
        var b = root.Find("b")!;
        var seenByA = new List<string>();
        // Capture is taken per pointer, with the id from the event: pressing with pointer 3 leaves
        // pointer 0 free.
        a.AddHandler<PointerDownEvent>(e => a.CapturePointer(e.PointerId));
        // The position is relative to a, whose corner is the panel origin, so a move to OnB reads
        // 150 although a is only 100 wide.
        a.AddHandler<PointerMoveEvent>(e => seenByA.Add($"move {e.LocalPosition.X}"));
        a.AddHandler<PointerUpEvent>(_ => seenByA.Add("up"));
        a.AddHandler<PointerCaptureOutEvent>(_ => seenByA.Add("lost"));
        var bMoves = 0;
        b.AddHandler<PointerMoveEvent>(_ => bMoves++);

        ui.Panel.PointerDown(3, OnA);
        Assert.True(a.HasPointerCapture(3));
        Assert.False(a.HasPointerCapture(0));
        ui.Panel.PointerMove(3, OnB);
        // Pointer 0 is not captured and goes to the element under it, which accounts for b's
        // single move.
        ui.Panel.PointerMove(0, OnB);
        Assert.Equal(["move 150"], seenByA);
        Assert.Equal(1, bMoves);

        a.ReleasePointer(3);
        Assert.Equal("lost", seenByA[^1]);
        // With the capture gone, pointer 3 is routed by position again and b counts its second
        // move.
        ui.Panel.PointerMove(3, OnB + Vector2.One);
        Assert.Equal(2, bMoves);
        // This release lands on b, so a logs no "up" for it.
        ui.Panel.PointerUp(3, OnB);
        Assert.Null(ui.Panel.Capturing(3));

        // The release of the press releases a capture too.
        ui.Panel.PointerDown(0, OnA);
        // The press made a capture pointer 0, so a receives this release although it happens over
        // b, and loses the capture only after its "up" handler has run.
        ui.Panel.PointerUp(0, OnB);
        Assert.Equal(["move 150", "lost", "up", "lost"], seenByA);
        Assert.Null(ui.Panel.Capturing(0));
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_the_route_goes_on()
    {
        var ui = new UiRig();
        var errors = new List<string>();
        ui.Panel.ErrorSink = (ex, e) => errors.Add($"{e.Name}: {ex.Message}");
        var root = ui.Load(Xml);
        root.Find("a")!.AddHandler<PointerDownEvent>(_ => throw new InvalidOperationException("boom"));
        var reached = false;
        // The screen's handler runs after a's on the way up, so it is reached only if the
        // exception did not end the route.
        root.Find("screen")!.AddHandler<PointerDownEvent>(_ => reached = true);
        ui.Panel.PointerDown(0, OnA);
        Assert.Equal(["a: boom"], errors);
        Assert.True(reached);
    }

    [Fact]
    public void Keys_and_text_go_to_the_focused_element_and_a_press_elsewhere_blurs_it()
    {
        var ui = new UiRig();
        var root = ui.Load("<TextField name='f' style='width: 200px;'/><Button name='b' style='width: 50px; height: 50px;'/>");
        var field = root.Find<TextField>("f")!;
        var keys = new List<Kelvaris.Engine.Input.Key>();
        field.AddHandler<KeyDownEvent>(e => keys.Add(e.Key));
        // Nothing has focus yet, so the key is reported as unhandled and does not appear in keys
        // below.
        Assert.False(ui.Panel.KeyDown(Kelvaris.Engine.Input.Key.Enter));

        // The markup gives the field no height, so the point comes from its laid-out bounds.
        ui.Panel.PointerDown(0, field.WorldBound.Center);
        ui.Panel.PointerUp(0, field.WorldBound.Center);
        Assert.True(field.IsFocused);
        ui.Panel.TextInput("Ab");
        ui.Panel.KeyDown(Kelvaris.Engine.Input.Key.KeypadEnter);
        Assert.Equal("Ab", field.Value);
        Assert.Equal([Kelvaris.Engine.Input.Key.KeypadEnter], keys);

        // The button does not take the focus over, so the panel ends with no focused element at
        // all.
        ui.Panel.PointerDown(0, root.Find("b")!.WorldBound.Center);
        Assert.False(field.IsFocused);
        Assert.Null(ui.Panel.FocusedElement);
    }
}
