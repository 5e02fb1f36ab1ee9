/*
 * Makes the engine's notices to components visible to tests. Probes given the same list write into
 * one sequence, so tests can compare order across objects as well as within one.
 */
using Kelvaris.Engine.Runtime;

namespace Kelvaris.Engine.Tests.Runtime;

/// <summary>A component that writes every notice it gets, as "name:notice", to a shared journal.</summary>
internal class Probe(List<string> journal, string name) : Component
{
    public Action? OnUpdateDo { get; set; }

    public string Name => name;

    protected override void OnWake() => journal.Add($"{name}:wake");

    protected override void OnEnable() => journal.Add($"{name}:enable");

    protected override void OnStart() => journal.Add($"{name}:start");

    /// <summary>
    /// The entry is written before the action runs, so it is there even when the action throws, and
    /// whatever the action causes is listed after it.
    /// </summary>
    protected override void OnUpdate()
    {
        journal.Add($"{name}:update");
        OnUpdateDo?.Invoke();
    }

    protected override void OnLateUpdate() => journal.Add($"{name}:late");

    protected override void OnDisable() => journal.Add($"{name}:disable");

    protected override void OnDestroy() => journal.Add($"{name}:destroy");

    /// <summary>
    /// The flag is written as "True" or "False", which the expected strings must match.
    /// </summary>
    protected override void OnPause(bool paused) => journal.Add($"{name}:pause={paused}");

    protected override void OnQuit() => journal.Add($"{name}:quit");
}
