/*
 * Checks that InputEventQueue keeps what happens between two frames and replays it into an
 * InputState in order. Each test begins a frame on the state, adds raw events to the queue, drains
 * it and reads the state as a frame would see it.
 */
using Kelvaris.Engine.Input;
using Vector2 = System.Numerics.Vector2;

namespace Kelvaris.Platform.Desktop.Tests.Input;

public sealed class InputEventQueueTests
{
    [Fact]
    public void Presses_and_releases_between_two_frames_all_reach_the_frame_in_order()
    {
        var queue = new InputEventQueue();
        var state = new InputState();
        state.BeginFrame();
        for (int i = 0; i < 5; i++)
        {
            // Window positions count from the top and the state's from the bottom: the last click
            // at (14, 20) in a window 100 high becomes (14, 80).
            queue.AddButton(MouseButton.Left, down: true, new Vector2(10 + i, 20));
            queue.AddButton(MouseButton.Left, down: false, new Vector2(10 + i, 20));
        }
        queue.AddKey(Key.Enter, down: true);
        queue.AddKey(Key.Enter, down: false);
        queue.AddKey(Key.Enter, down: true);
        queue.AddKey(Key.Enter, down: false);

        queue.Drain(state, windowHeight: 100);

        Assert.Equal(10, state.MouseButtonChanges.Count);
        Assert.Equal(new Vector2(14, 80), state.MouseButtonChanges[^1].Position);
        // The button went down and up within the frame, so both edges are reported although it is
        // not held at the end.
        Assert.True(state.GetMouseButtonDown(MouseButton.Left));
        Assert.True(state.GetMouseButtonUp(MouseButton.Left));
        Assert.False(state.GetMouseButton(MouseButton.Left));
        Assert.Equal([Key.Enter, Key.Enter], state.KeyPresses);
        Assert.False(state.GetKey(Key.Enter));

        // Drain emptied the queue and BeginFrame cleared the edges, so nothing is reported twice.
        state.BeginFrame();
        queue.Drain(state, windowHeight: 100);
        Assert.Empty(state.MouseButtonChanges);
        Assert.False(state.GetMouseButtonDown(MouseButton.Left));
    }

    [Fact]
    public void Typed_characters_keep_their_place_among_the_keys()
    {
        var queue = new InputEventQueue();
        var state = new InputState();
        state.BeginFrame();
        foreach (char c in "Striker")
            queue.AddText(c);
        queue.AddKey(Key.Enter, down: true);
        // Typed between Enter's press and its release. Neighbouring characters join into one
        // typing event until a key press splits them; a release adds no event.
        queue.AddText('9');
        queue.AddKey(Key.Enter, down: false);
        queue.AddKey(Key.Enter, down: true);

        queue.Drain(state, windowHeight: 100);

        Assert.Equal(
            [TypingEvent.Typed("Striker"), TypingEvent.Press(Key.Enter), TypingEvent.Typed("9"), TypingEvent.Press(Key.Enter)],
            state.Typing);
        Assert.Equal("Striker9", state.TextTyped);
    }
}
