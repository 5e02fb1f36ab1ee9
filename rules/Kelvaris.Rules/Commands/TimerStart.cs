namespace Kelvaris.Rules;

/// <summary>
/// One running timer of a building: its <see cref="TimerKind"/>, for a job its job kind and for a training its unit
/// id (null for the other kinds), and its start text as stored.
/// </summary>
public readonly record struct TimerStart(string Kind, string? Detail, string Start)
{
    /// <summary>The timer key: the kind, then ":" and the detail where there is one.</summary>
    public string Key => Detail is null ? Kind : Kind + ":" + Detail;
}
