/*
 * Defines the JSON bodies that endpoints read and answer with, as plain classes of public fields
 * without logic. Request fields other than baseVersion are nullable, because a client may leave
 * them out, so a handler has to test them before use. Reply strings and lists that are not
 * nullable start empty, so one left unset does not travel as null. ReportItem and
 * FinishBattleReply are stored as well as sent, so renaming their fields also affects saved data.
 */
using Kelvaris.Battle;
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
    /// <summary>
    /// Must equal the account's current version, or the batch is answered with 409 and a StateReply
    /// to start again from.
    /// </summary>
    public long baseVersion;
    /// <summary>
    /// A missing list is refused as a bad request, while an empty one is answered with the current
    /// state. A null entry fails alone as malformed and the rest of the batch still runs.
    /// </summary>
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
    /// <summary>
    /// One result per command in the order sent, failed ones included; stays empty for an empty
    /// batch.
    /// </summary>
    public List<CommandResult> Results = [];
    public GameStateDto? State;
}

/// <summary>Every refusal carries its code.</summary>
internal sealed class ErrorReply
{
    public string error = "";
}

/// <summary>The body of POST "/v1/profile/name".</summary>
internal sealed class NameRequest
{
    public string? name;
}

internal sealed class NameReply
{
    public string name = "";
    public string tag = "";
    public DateTime? nameChangedUtc;
    public string? error;
    public string? rule;
    public int retryAfterSeconds;
}

/// <summary>The body of POST "/v1/profile/avatar".</summary>
internal sealed class AvatarRequest
{
    public int? avatarId;
}

internal sealed class AvatarReply
{
    public int avatarId;
    public string? error;
    public int requiredLevel;
}

internal sealed class ProfileStatsReply
{
    public int attacksWon;
    public int attacksLost;
    public int defencesWon;
    public int defencesLost;
}

internal sealed class WorldNode
{
    public string id = "";
    public string name = "";
    public string tag = "";
    public int avatarId;
    public int level;
    public int power;
    public int warPoints;
    public DateTime? lastActiveUtc;
    public bool online;
    public bool stronger;
    /// <summary>
    /// Position in the neighbour list counted from 0; the player's own node carries -1.
    /// </summary>
    public int slot;
    public DateTime? shieldUntilUtc;
    public float mapX;
    public float mapY;
    public bool canAttack;
}

internal sealed class WorldReply
{
    public DateTime serverUtc;
    public int planetId;
    public WorldNode? me;
    public List<WorldNode> neighbors = [];
    /// <summary>
    /// Set only while the return lies in the future; a time already passed is sent as null.
    /// </summary>
    public DateTime? armyReturnUtc;
    public int warPoints;
    /// <summary>
    /// Counts all of the account's unseen reports, whereas ReportsReply.unseen counts only those in
    /// its own list.
    /// </summary>
    public int unseenReports;
}

internal sealed class BaseBuilding
{
    public string definitionId = "";
    public int level;
    public int x;
    public int y;
    public bool damaged;
}

internal sealed class BaseReply
{
    public DateTime serverUtc;
    public string id = "";
    public string name = "";
    public string tag = "";
    public int avatarId;
    public int level;
    public int power;
    public int defenders;
    public List<BaseBuilding> buildings = [];
    public int loot;
    public bool online;
    public DateTime? lastActiveUtc;
    public DateTime? shieldUntilUtc;
}

/// <summary>The body of POST "/v1/battle/start".</summary>
internal sealed class StartBattleRequest
{
    public string? targetId;
    public Dictionary<string, int>? strikeForce;
}

internal sealed class StartBattleReply
{
    public string battleId = "";
    public DateTime serverUtc;
    public DateTime expiresUtc;
    public BattleSetup? setup;
    public string defenderName = "";
    public string defenderTag = "";
    public int defenderAvatarId;
    public int defenderLevel;
    public bool isRevenge;
}

/// <summary>The body of POST "/v1/battle/{id}/commands" and "/v1/battle/{id}/finish".</summary>
internal sealed class BattleCommandsRequest
{
    public List<BattleCommand?>? commands;
}

internal sealed class BattleCommandsReply
{
    public string battleId = "";
    public int received;
}

/// <summary>
/// Also kept as BattleRecord.Verdict, where its presence is what marks the battle as settled.
/// </summary>
internal sealed class FinishBattleReply
{
    public string battleId = "";
    public int stars;
    public float destruction;
    public int lootOre;
    public Dictionary<string, int> unitsLost = [];
    public Dictionary<string, int> defendersLost = [];
    /// <summary>
    /// The change before warPoints is held at zero: a player with 5 points and a delta of -8 gets
    /// pointsDelta -8 and warPoints 0.
    /// </summary>
    public int pointsDelta;
    public int warPoints;
    public DateTime armyReturnUtc;
    public int commandsApplied;
    public int commandsRejected;
    public float durationSeconds;
}

/// <summary>
/// Each settled battle yields two of these, one per player, told apart by incoming. Points and
/// units lost are those of the report's owner, while stars and destruction are the same in both.
/// </summary>
internal sealed class ReportItem
{
    public string battleId = "";
    public DateTime atUtc;
    public bool incoming;
    public string otherId = "";
    public string otherName = "";
    public string otherTag = "";
    public int otherAvatarId;
    public int otherLevel;
    public int stars;
    public int destruction;
    public int lootOre;
    public int pointsDelta;
    public int unitsLost;
    /// <summary>
    /// Worked out anew for each reply from the live records, since it depends on the time and on
    /// later attacks; settlement leaves it false.
    /// </summary>
    public bool canRevenge;
    public bool seen;
}

/// <summary>
/// The two times are null once they have passed, so a client need not compare them with serverUtc.
/// </summary>
internal sealed class ReportsReply
{
    public DateTime serverUtc;
    public int unseen;
    public List<ReportItem> items = [];
    public DateTime? shieldUntilUtc;
    public DateTime? armyReturnUtc;
    public int warPoints;
}

internal sealed class LeaderboardRow
{
    public int rank;
    public string id = "";
    public string name = "";
    public string tag = "";
    public int avatarId;
    public int level;
    public int warPoints;
    public int power;
    public bool me;
}

internal sealed class LeaderboardReply
{
    public DateTime serverUtc;
    public int planetId;
    public int myRank;
    public int myWarPoints;
    public int promotionAt;
    public List<LeaderboardRow> rows = [];
}
