using Kelvaris.Rules;

namespace Kelvaris.Bots;

/// <summary>A command a bot applied, the instant it was applied at and what the engine answered.</summary>
public class BotAction
{
    public DateTime AtUtc;
    public GameCommand? Command;
    public CommandResult? Result;
}
