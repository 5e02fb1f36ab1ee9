/*
 * Checks how raw input becomes the per-frame state that the game reads. A test first writes events
 * into the scripted source, where NextFrame separates one frame's events from the next, and then
 * each RunFrame plays one such group into the shared InputState. Presses, releases, deltas and
 * typed text hold for a single frame, so the tests read them right after the frame in question.
 * Frames beyond the script's end bring no new events.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;

namespace Kelvaris.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The size and density are not arbitrary here: the screen tests expect these same numbers
    /// back.
    /// </summary>
    private readonly ScriptedInputSource _script = new(1280, 720, dpi: 320);
    private readonly InputState _input;

    /// <summary>
    /// The state object is kept once and read after every frame, even after a test swaps the
    /// source.
    /// </summary>
    public InputTests() => _input = InputSystem.Install(_host.Runtime, _script).State;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_left_button_is_pressed_held_and_released_in_consecutive_frames()
    {
        _script.MouseDown(new Vector2(100, 50)).NextFrame().MouseMove(new Vector2(110, 60)).NextFrame().MouseUp();

        _host.RunFrame();
        Assert.True(_input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(_input.GetMouseButton(MouseButton.Left));
        Assert.Equal(new Vector2(100, 50), _input.MousePosition);

        _host.RunFrame();
        Assert.False(_input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(_input.GetMouseButton(MouseButton.Left));
        // The pointer went from (100, 50) to (110, 60); the delta is the move since the previous
        // frame.
        Assert.Equal(new Vector2(10, 10), _input.MouseDelta);

        _host.RunFrame();
        Assert.True(_input.GetMouseButtonUp(MouseButton.Left));
        Assert.False(_input.GetMouseButton(MouseButton.Left));

        // Nothing is scripted for this fourth frame, which shows that the release and the movement
        // do not linger.
        _host.RunFrame();
        Assert.False(_input.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(Vector2.Zero, _input.MouseDelta);
    }

    [Fact]
    public void The_wheel_reports_each_frame_s_steps_not_a_running_total()
    {
        // Three groups: two steps that add up to 2, an empty frame, and one step back.
        _script.Scroll(1).Scroll(1).NextFrame().NextFrame().Scroll(-1);

        _host.RunFrame();
        Assert.Equal(2f, _input.MouseScroll.Y);
        _host.RunFrame();
        Assert.Equal(0f, _input.MouseScroll.Y);
        _host.RunFrame();
        Assert.Equal(-1f, _input.MouseScroll.Y);
    }

    [Fact]
    public void A_touch_goes_through_its_phases_with_deltas()
    {
        // The bare NextFrame leaves the third frame empty, and a finger that is down without
        // moving then reads as Stationary.
        _script.TouchDown(7, new Vector2(10, 10)).NextFrame()
            .TouchMove(7, new Vector2(15, 12)).NextFrame()
            .NextFrame()
            .TouchUp(7);

        var seen = new List<Touch>();
        // One frame more than the script holds: the ended touch must add nothing to the list in
        // the fifth.
        for (int i = 0; i < 5; i++)
        {
            _host.RunFrame();
            seen.AddRange(_input.Touches);
        }

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, seen.Select(t => t.Phase));
        Assert.Equal(new Vector2(5, 2), seen[1].Delta);
        Assert.Equal(Vector2.Zero, seen[2].Delta);
        Assert.All(seen, t => Assert.Equal(7, t.FingerId));
        Assert.Equal(0, _input.TouchCount);
    }

    [Fact]
    public void Two_fingers_count_and_a_cancelled_one_is_reported_once()
    {
        _script.TouchDown(1, new Vector2(100, 100)).TouchDown(2, new Vector2(300, 100)).NextFrame().TouchCancel(2);

        _host.RunFrame();
        Assert.Equal(2, _input.TouchCount);
        _host.RunFrame();
        // Finger 1 has no event in this frame and is Stationary; the cancelled finger is still
        // listed now and gone in the next frame.
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Cancelled }, _input.Touches.Select(t => t.Phase));
        _host.RunFrame();
        Assert.Equal(1, _input.TouchCount);
    }

    [Fact]
    public void The_back_key_and_typed_text_last_one_frame()
    {
        // No NextFrame between them, so all three arrive in one frame.
        _script.PressBack().TypeText("Ağ").PressKey(Key.Enter);

        _host.RunFrame();
        Assert.True(_input.BackPressed);
        Assert.True(_input.GetKeyDown(Key.Enter));
        Assert.Equal("Ağ", _input.TextTyped);
        // The back key is also recorded as Escape, and the list keeps the order in which keys and
        // text came.
        Assert.Equal([TypingEvent.Press(Key.Escape), TypingEvent.Typed("Ağ"), TypingEvent.Press(Key.Enter)], _input.Typing);

        _host.RunFrame();
        Assert.False(_input.BackPressed);
        // PressKey covers the release as well, so the key is not held in the next frame.
        Assert.False(_input.GetKey(Key.Enter));
        Assert.Equal("", _input.TextTyped);
        Assert.Empty(_input.Typing);
    }

    [Fact]
    public void The_screen_reports_size_density_and_the_whole_screen_as_safe_area()
    {
        _host.RunFrame();
        Assert.Equal(new ScreenInfo(1280, 720, 320, new Rect(0, 0, 1280, 720), default), _input.Screen);

        // Only the safe area is replaced; the state picks up the new screen with the next frame.
        _script.Screen = _script.Screen with { SafeArea = new Rect(0, 40, 1280, 680) };
        _host.RunFrame();
        Assert.Equal(40, _input.Screen.SafeArea.Y);
    }

    [Fact]
    public void A_debug_screen_fakes_a_keyboard_and_a_notch_over_the_real_source()
    {
        var debug = new DebugScreenSource(_script);
        // The debug source wraps the script, so scripted keys still come through it while it
        // alters the screen.
        InputSystem.Of(_host.Runtime)!.Source = debug;
        _host.RunFrame();
        Assert.False(_input.Screen.KeyboardVisible);
        Assert.Equal(new Rect(0, 0, 1280, 720), _input.Screen.SafeArea);

        debug.FakeKeyboard = true;
        debug.FakeNotch = true;
        _script.PressKey(Key.Enter);
        _host.RunFrame();
        Assert.True(_input.Screen.KeyboardVisible);
        // The keyboard area is 324 high, 45 percent of 720. The notch takes 80 from the safe
        // area's height and leaves Y at 0, so it is cut from the high-Y end.
        Assert.Equal(new Rect(0, 0, 1280, 324), _input.Screen.KeyboardArea);
        Assert.Equal(new Rect(0, 0, 1280, 640), _input.Screen.SafeArea);
        Assert.True(_input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_read_as_down_and_up_in_that_frame()
    {
        // Two whole clicks in one frame: the down and up flags are both set, while the held state
        // follows the last event.
        _script.MouseDown(new Vector2(5, 5)).MouseUp().MouseDown(new Vector2(9, 9)).MouseUp();
        _host.RunFrame();
        Assert.True(_input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(_input.GetMouseButtonUp(MouseButton.Left));
        Assert.False(_input.GetMouseButton(MouseButton.Left));
        Assert.Equal([true, false, true, false], _input.MouseButtonChanges.Select(c => c.Down));
        // Index 2 is the second press; each change keeps its own position, so quick clicks are not
        // merged.
        Assert.Equal(new Vector2(9, 9), _input.MouseButtonChanges[2].Position);
    }

    [Fact]
    public void A_runtime_takes_one_input_system()
    {
        // The constructor has already installed one for this runtime, so a second Install must
        // throw.
        Assert.Same(InputSystem.Of(_host.Runtime), InputSystem.Current);
        Assert.Throws<InvalidOperationException>(() => InputSystem.Install(_host.Runtime, new ScriptedInputSource()));
    }
}
