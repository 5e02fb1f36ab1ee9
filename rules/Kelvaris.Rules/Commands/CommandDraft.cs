namespace Kelvaris.Rules;

/// <summary>
/// A command's type and arguments in their wire form, before a sender stamps its time on it: what
/// <c>GameStore.Execute</c> and the bots' sessions turn into a <see cref="GameCommand"/>.
/// </summary>
public sealed record CommandDraft(string Type, IReadOnlyList<(string Key, string? Value)> Args)
{
    /// <summary>A fresh command of this type and these arguments, stamped with the sender's time text.</summary>
    public GameCommand ToCommand(string? clientUtc)
    {
        var command = new GameCommand { Type = Type, ClientUtc = clientUtc };
        foreach (var (key, value) in Args)
            command.Args[key] = value;
        return command;
    }
}
