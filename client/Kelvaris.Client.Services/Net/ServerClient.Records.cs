/*
 * Gives the decoded form of the server's replies. An endpoint call names one of these classes as
 * its reply type; Send fetches the text, ReplyOf deserializes it with JsonSettings, and the result
 * reaches the caller's callback as Reply.Body. The classes hold public fields, which
 * System.Text.Json skips by default, so text decoded without those shared options would leave them
 * unset. Matching is by exact name and unknown members are ignored, so renaming a field raises no
 * error: it just stops being filled. Row classes such as WorldNode arrive nested in the lists of a
 * reply.
 */
using Kelvaris.Battle;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Net;

// The server's reply records. Member names are the wire names: the state and command replies speak
// PascalCase, every other record camelCase. A member missing from a reply keeps its default.
public sealed partial class ServerClient
{
    public sealed class AuthResponse
    {
        /// <summary>
        /// Decoding does not sign the client in: bearer calls carry this only once the owner has
        /// assigned it to ServerClient.Token.
        /// </summary>
        public string? token;
        public string? playerId;
        public bool created;
        public DateTime serverUtc;
        public string? name;
        public string? tag;
        public int avatarId;
        public DateTime? nameChangedUtc;
    }

    public sealed class NameResponse
    {
        public string? name;
        public string? tag;
        public DateTime? nameChangedUtc;
        /// <summary>
        /// Failure texts are decoded too, so this can be set while Ok is false: a 409 with
        /// {"error":"x"} gives Error "HTTP 409" and Body.error "x".
        /// </summary>
        public string? error;
        public string? rule;
        public int retryAfterSeconds;
    }

    public sealed class AvatarResponse
    {
        public int avatarId;
        public string? error;
        /// <summary>
        /// Stays 0 when the reply leaves it out, so 0 alone does not tell a level from a missing
        /// one.
        /// </summary>
        public int requiredLevel;
    }

    public sealed class StateResponse
    {
        public DateTime ServerUtc;
        /// <summary>
        /// The state version that a following PostCommands passes as its baseVersion.
        /// </summary>
        public long Version;
        /// <summary>
        /// Check for null even when Ok is true: the text "{}" decodes without error and leaves this
        /// unset.
        /// </summary>
        public GameStateDto? State;
    }

    public sealed class CommandsResponse
    {
        public DateTime ServerUtc;
        public long Version;

        /// <summary>One per posted command, in the order of the batch.</summary>
        public List<CommandResult>? Results;

        public GameStateDto? State;
    }

    public sealed class WorldNode
    {
        public string? id;
        public string? name;
        public string? tag;
        public int avatarId;
        public int level;
        public int power;
        public int warPoints;
        public DateTime? lastActiveUtc;
        public bool online;
        public bool stronger;
        public int slot;
        public DateTime? shieldUntilUtc;
        public float mapX;
        public float mapY;
        public bool canAttack;
    }

    public sealed class WorldResponse
    {
        public DateTime serverUtc;
        public int planetId;
        public WorldNode? me;
        /// <summary>
        /// Null when the reply has no such member, which differs from an empty list.
        /// </summary>
        public List<WorldNode>? neighbors;
        public DateTime? armyReturnUtc;
        public int warPoints;
        public int unseenReports;
    }

    public sealed class BaseBuilding
    {
        public string? definitionId;
        public int level;
        public int x;
        public int y;
        public bool damaged;
    }

    public sealed class BaseResponse
    {
        public DateTime serverUtc;
        public string? id;
        public string? name;
        public string? tag;
        public int avatarId;
        public int level;
        public int power;
        public int defenders;
        public List<BaseBuilding>? buildings;
        public int loot;
        public bool online;
        public DateTime? lastActiveUtc;
        public DateTime? shieldUntilUtc;
    }

    /// <summary>The body of a 426 reply to the sign-in.</summary>
    public sealed class UpdateRequired
    {
        /// <summary>
        /// ErrorOf reads this same member from the raw text, whatever type the call decoded.
        /// </summary>
        public string? error;
        public string? minVersion;
        public string? updateUrl;
    }

    public sealed class StartBattleResponse
    {
        /// <summary>
        /// Goes back into the paths of SendBattleCommands and FinishBattle through Segment, which
        /// escapes it ("a/b" becomes "a%2Fb"); an empty one is refused unsent.
        /// </summary>
        public string? battleId;
        public DateTime serverUtc;
        public DateTime expiresUtc;

        /// <summary>What the battle on the device starts from, in the battle records' JSON form.</summary>
        public BattleSetup? setup;

        public string? defenderName;
        public string? defenderTag;
        public int defenderAvatarId;
        public int defenderLevel;
        public bool isRevenge;
    }

    public sealed class FinishBattleResponse
    {
        public string? battleId;
        public int stars;
        /// <summary>
        /// Accepts a fraction, unlike the int of the same name in ReportItem.
        /// </summary>
        public float destruction;
        public int lootOre;
        public Dictionary<string, int>? unitsLost;
        public Dictionary<string, int>? defendersLost;
        public int pointsDelta;
        public int warPoints;
        public DateTime armyReturnUtc;
        public int commandsApplied;
        public int commandsRejected;
        public float durationSeconds;
    }

    public sealed class ReportItem
    {
        public string? battleId;
        public DateTime atUtc;
        public bool incoming;
        public string? otherId;
        public string? otherName;
        public string? otherTag;
        public int otherAvatarId;
        public int otherLevel;
        public int stars;
        /// <summary>
        /// A fractional number here, such as 62.5, throws a JsonException, and ReplyOf then turns
        /// the whole 200 reply into a "bad json" failure.
        /// </summary>
        public int destruction;
        public int lootOre;
        public int pointsDelta;
        public int unitsLost;
        public bool canRevenge;
        public bool seen;
    }

    public sealed class ReportsResponse
    {
        public DateTime serverUtc;
        public int unseen;
        public List<ReportItem>? items;
        public DateTime? shieldUntilUtc;
        public DateTime? armyReturnUtc;
        public int warPoints;
    }

    public sealed class LeaderboardRow
    {
        public int rank;
        public string? id;
        public string? name;
        public string? tag;
        public int avatarId;
        public int level;
        public int warPoints;
        public int power;
        public bool me;
    }

    public sealed class LeaderboardResponse
    {
        public DateTime serverUtc;
        public int planetId;
        public int myRank;
        public int myWarPoints;
        public int promotionAt;
        /// <summary>
        /// Null when missing, so check it before iterating.
        /// </summary>
        public List<LeaderboardRow>? rows;
    }

    public sealed class ProfileStatsResponse
    {
        public int attacksWon;
        public int attacksLost;
        public int defencesWon;
        public int defencesLost;
    }
}
