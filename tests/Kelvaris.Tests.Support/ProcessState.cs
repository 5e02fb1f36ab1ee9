using Kelvaris.Battle;
using Kelvaris.Engine.Runtime;
using Kelvaris.Localization;
using Kelvaris.Net;

namespace Kelvaris.Tests.Support;

/// <summary>
/// The one place where tests set and reset the client's process-wide members. Most of what the game keeps for its whole
/// run belongs to the engine runtime and starts afresh with a new headless host: the services root
/// (<c>GameServices.Instance</c>), the language and table of <c>Loc</c>, the <c>AudioVolumes</c> settings (in the
/// runtime's preferences) and the server address; <see cref="On"/> sets them. What the process keeps whatever the
/// runtime: the battle hand-off (<c>BattleContext</c>), the clock samples of every server client
/// (<c>ServerClient.ClockSampled</c>, which every services root hears), the tap hook's last press time
/// (<c>UiTapHook</c>) and the listeners of <c>AudioVolumes.Changed</c>. Tests that touch those run in a serial
/// collection, take <see cref="Fresh"/> at their start and dispose it at their end.
/// </summary>
public sealed class ProcessState : IDisposable
{
    private readonly List<Action> _undo = [];

    private ProcessState() => Reset();

    /// <summary>A clean process state, left clean again on dispose.</summary>
    public static ProcessState Fresh() => new();

    /// <summary>Forgets the battle, its results and a pending revenge, as at the start of a run.</summary>
    public static void Reset()
    {
        BattleContext.Clear();
        BattleContext.PendingRevengeId = null;
    }

    /// <summary>Makes the runtime current and gives it the language and the server address that are given.</summary>
    public static void On(EngineRuntime runtime, Language? language = null, string? server = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.MakeCurrent();
        if (server is not null)
            ServerConfig.Use(runtime, server);
        if (language is { } chosen)
            Loc.Set(chosen);
    }

    /// <summary>Hears every server client's clock samples until dispose.</summary>
    public ProcessState HearClockSamples(Action<DateTime, DateTime, DateTime, DateTime> listener)
    {
        ServerClient.ClockSampled += listener;
        _undo.Add(() => ServerClient.ClockSampled -= listener);
        return this;
    }

    public void Dispose()
    {
        for (var i = _undo.Count - 1; i >= 0; i--)
            _undo[i]();
        _undo.Clear();
        Reset();
    }
}
