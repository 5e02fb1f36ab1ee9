using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Server.Api;

// The records of the game server's HTTP API as they travel. Member names are the wire names: the sign-in
// speaks camelCase, the state and command replies PascalCase.

/// <summary>The body of POST "/v1/auth/device".</summary>
internal sealed class AuthRequest
{
    public string? deviceId;
    public string? platform;
}

internal sealed class AuthReply
{
    public string token = "";
    public string playerId = "";
    public bool created;
    public DateTime serverUtc;
    public string name = "";
    public string tag = "";
    public int avatarId;
    public DateTime? nameChangedUtc;
}

/// <summary>The body of POST "/v1/commands".</summary>
internal sealed class CommandsRequest
{
    public long baseVersion;
    public List<GameCommand?>? commands;
}

internal sealed class StateReply
{
    public DateTime ServerUtc;
    public long Version;
    public GameStateDto? State;
}

internal sealed class CommandsReply
{
    public DateTime ServerUtc;
    public long Version;
    public List<CommandResult> Results = [];
    public GameStateDto? State;
}

/// <summary>Every refusal carries its code.</summary>
internal sealed class ErrorReply
{
    public string error = "";
}
