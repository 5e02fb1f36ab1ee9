using System.Numerics;
using Kelvaris.Core;
using Kelvaris.Engine.Audio;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.UI;
using Kelvaris.Persistence;

namespace Kelvaris.Client.Screens.Tests;

/// <summary>
/// The headless window the home screens are tested on: 1280 × 720 with a scripted pointer, recorded sounds, the
/// shipped content and a store holding a new game shaped by the test, whose clients call the server address given.
/// </summary>
internal static class HomeHostRig
{
    public const int Width = 1280;
    public const int Height = 720;

    public static (HeadlessHost Host, ScriptedInputSource Input) Start(Action<GameStateDto>? shape, RecordingAudioOutput audio, string serverUrl)
    {
        var host = new HeadlessHost(resourceRoot: Path.Combine(AppContext.BaseDirectory, "content"));
        var runtime = host.Runtime;
        ProcessState.On(runtime, server: serverUrl);
        var input = new ScriptedInputSource(Width, Height);
        InputSystem.Install(runtime, input);
        AudioSystem.Install(runtime, audio, new ManualAudioClock());
        UiSystem.Install(runtime, new FixedAdvanceTextMeasurer(), new PanelSettings { ReferenceResolution = new Vector2(Width, Height), Match = 0 });
        var store = GameServices.Instance.Store;
        var state = store.Engine.NewGame(store.Now, null);
        shape?.Invoke(state);
        store.Load(state);
        return (host, input);
    }

    /// <summary>Lays the tree out, then clicks the centre of the element: pressed in one frame, released in the next.</summary>
    public static void Click(HeadlessHost host, ScriptedInputSource input, UiElement element)
    {
        host.RunFrame();
        var centre = element.WorldBound.Center;
        var screen = new Vector2(centre.X, Height - centre.Y);
        input.MouseMove(screen).MouseDown(screen).NextFrame().MouseUp();
        host.RunFrames(2);
    }
}
