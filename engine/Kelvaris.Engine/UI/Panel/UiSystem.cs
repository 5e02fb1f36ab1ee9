using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.UI;

/// <summary>
/// The UI of a runtime's window: one <see cref="UiPanel"/> on the runtime's unscaled clock. In the input stage it
/// turns the frame's pointer (touches, else the mouse as pointer 0), wheel, keys and typed text into panel events;
/// in the UI layout stage it updates the panel. Install it after the input system, so it reads this frame's input.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private static readonly ConditionalWeakTable<EngineRuntime, UiSystem> Installed = new();

    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Sprite?> _images = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingImages = new(StringComparer.Ordinal);
    private readonly PointerSlots _pointerSlots = new(UiPanel.PointerLimit);
    private bool _mouseDown;

    private UiSystem(EngineRuntime runtime, ITextMeasurer measurer, PanelSettings? settings)
    {
        _runtime = runtime;
        Panel = new UiPanel(measurer, () => runtime.Clock.UnscaledTime, settings)
        {
            ErrorSink = (ex, element) => runtime.Logger.Error($"UI: a handler of {element} failed: {ex}"),
        };
        Assets = new UiResources(runtime.Resources, runtime.Logger);
    }

    public UiPanel Panel { get; }

    /// <summary>Templates and style sheets from the runtime's resources.</summary>
    public UiResources Assets { get; }

    public static UiSystem? Of(EngineRuntime runtime) => Installed.TryGetValue(runtime, out var system) ? system : null;

    public static UiSystem? Current => EngineRuntime.Current is { } runtime ? Of(runtime) : null;

    /// <summary>Adds the UI to a runtime (input and layout stages); once per runtime.</summary>
    public static UiSystem Install(EngineRuntime runtime, ITextMeasurer measurer, PanelSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(measurer);
        if (Of(runtime) is not null)
            throw new InvalidOperationException("This runtime already has a UI system.");
        var system = new UiSystem(runtime, measurer, settings);
        Installed.Add(runtime, system);
        runtime.AddSystem(FrameStage.Input, system);
        runtime.AddSystem(FrameStage.UiLayout, system);
        return system;
    }

    public void RunStage(FrameStage stage)
    {
        if (stage == FrameStage.Input && InputSystem.Of(_runtime) is { } input)
            ReadInput(input.State);
        else if (stage == FrameStage.UiLayout)
            Panel.Update();
    }

    /// <summary>
    /// The picture for a background image: its sprite, or the sprite loaded by path through the resources (a loader
    /// for <see cref="Sprite"/> must be registered there); null, with one warning per path, when there is none.
    /// </summary>
    public Sprite? ResolveImage(StyleImage image)
    {
        if (image.Sprite is not null)
            return image.Sprite;
        if (image.Path is not { } path)
            return null;
        if (_images.TryGetValue(path, out var cached))
            return cached;
        var sprite = _runtime.Resources.CanLoad(typeof(Sprite)) ? _runtime.Resources.Load<Sprite>(path) : null;
        _images[path] = sprite;
        if (sprite is null && _missingImages.Add(path))
            _runtime.Logger.Warning($"UI: background image \"{path}\" not found.");
        return sprite;
    }

    /// <summary>A world point seen by a camera, in panel space; false without a camera.</summary>
    public bool TryProjectWorld(Camera? camera, Vector3 world, out Vector2 panelPoint)
    {
        panelPoint = default;
        if (camera is null || !camera.IsAlive)
            return false;
        var screen = camera.WorldToScreen(world);
        if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
            return false;
        panelPoint = Panel.ScreenBottomUpToPanel(new Vector2(screen.X, screen.Y));
        return true;
    }

    private void ReadInput(InputState state)
    {
        Panel.ScreenSize = new Vector2(state.Screen.Width, state.Screen.Height);
        if (state.TouchCount > 0)
            ReadTouches(state);
        else if (state.MousePresent)
            ReadMouse(state);
        var modifiers = (state.GetKey(Key.LeftShift) || state.GetKey(Key.RightShift) ? KeyModifiers.Shift : KeyModifiers.None)
            | (state.GetKey(Key.LeftControl) || state.GetKey(Key.RightControl) ? KeyModifiers.Control : KeyModifiers.None);
        foreach (var step in state.Typing)
        {
            if (step.Text is { } text)
                Panel.TextInput(text);
            else
                Panel.KeyDown(step.Key, modifiers);
        }
    }

    private void ReadTouches(InputState state)
    {
        foreach (var touch in state.Touches)
        {
            if (_pointerSlots.Find(touch.FingerId, touch.Phase == TouchPhase.Began) is not { } pointer)
                continue;
            var p = Panel.ScreenBottomUpToPanel(touch.Position);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Panel.PointerDown(pointer, p);
                    break;
                case TouchPhase.Moved:
                    Panel.PointerMove(pointer, p);
                    break;
                case TouchPhase.Ended:
                    Panel.PointerUp(pointer, p);
                    break;
                case TouchPhase.Cancelled:
                    Panel.PointerCancel(pointer);
                    break;
            }
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
                _pointerSlots.Free(touch.FingerId);
        }
    }

    private void ReadMouse(InputState state)
    {
        var p = Panel.ScreenBottomUpToPanel(state.MousePosition);
        var last = state.MousePosition - state.MouseDelta;
        foreach (var change in state.MouseButtonChanges)
        {
            if (change.Button != MouseButton.Left)
                continue;
            if (change.Position != last)
                Panel.PointerMove(0, Panel.ScreenBottomUpToPanel(change.Position));
            last = change.Position;
            if (change.Down)
            {
                _mouseDown = true;
                Panel.PointerDown(0, Panel.ScreenBottomUpToPanel(change.Position));
            }
            else if (_mouseDown)
            {
                _mouseDown = false;
                Panel.PointerUp(0, Panel.ScreenBottomUpToPanel(change.Position));
            }
        }
        if (state.MousePosition != last)
            Panel.PointerMove(0, p);

        if (state.MouseScroll.Y != 0)
            Panel.Wheel(p, new Vector2(0, state.MouseScroll.Y));
    }
}
