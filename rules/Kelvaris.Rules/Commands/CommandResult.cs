namespace Kelvaris.Rules;

/// <summary>The outcome of a command: success, or the rule error code of the first failed check.</summary>
public class CommandResult
{
    public bool Ok;

    /// <summary>A <see cref="RuleError"/> code; null on success.</summary>
    public string? Error;

    public static CommandResult Success() => new() { Ok = true };

    public static CommandResult Fail(string error) => new() { Ok = false, Error = error };
}
