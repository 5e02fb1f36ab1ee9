using System.Runtime.CompilerServices;
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Input;

/// <summary>
/// Reads the frame's input at the input stage, first thing in every frame: the state is cleared of last
/// frame's one-frame events and filled from the source. One per runtime.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    private static readonly ConditionalWeakTable<EngineRuntime, InputSystem> Installed = new();

    private InputSystem(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }
    public InputState State { get; } = new();

    /// <summary>The input system of a runtime, or null when none was installed.</summary>
    public static InputSystem? Of(EngineRuntime runtime) => Installed.TryGetValue(runtime, out InputSystem? system) ? system : null;

    /// <summary>The input system of the current runtime, or null.</summary>
    public static InputSystem? Current => EngineRuntime.Current is { } runtime ? Of(runtime) : null;

    /// <summary>Adds the input stage to a runtime, reading from a source; once per runtime.</summary>
    public static InputSystem Install(EngineRuntime runtime, IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(source);
        if (Of(runtime) is not null)
            throw new InvalidOperationException("This runtime already has an input system.");
        var system = new InputSystem(source);
        Installed.Add(runtime, system);
        runtime.AddSystem(FrameStage.Input, system);
        return system;
    }

    public void RunStage(FrameStage stage)
    {
        State.BeginFrame();
        Source.Poll(State);
    }
}
