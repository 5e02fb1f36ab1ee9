using System.Collections;
using System.Text.Json.Nodes;
using Kelvaris.Battle;
using Kelvaris.Rules;

namespace Kelvaris.Net;

// One call per endpoint. Each returns the task that the caller starts; nothing is sent before it runs.
public sealed partial class ServerClient
{
    private const string Get = "GET";
    private const string Post = "POST";

    /// <summary>Signs the device in; the only call that never carries the token.</summary>
    public IEnumerator AuthDevice(string deviceId, string platform, Action<Reply<AuthResponse>>? done) =>
        Send(Post, "/v1/auth/device", new AuthBody { deviceId = deviceId, platform = platform }, false, done);

    public IEnumerator SetName(string name, Action<Reply<NameResponse>>? done) =>
        Send(Post, "/v1/profile/name", new NameBody { name = name }, true, done);

    public IEnumerator SetAvatar(int avatarId, Action<Reply<AvatarResponse>>? done) =>
        Send(Post, "/v1/profile/avatar", new AvatarBody { avatarId = avatarId }, true, done);

    public IEnumerator GetProfileStats(Action<Reply<ProfileStatsResponse>>? done) =>
        Send(Get, "/v1/profile/stats", null, true, done);

    public IEnumerator GetState(Action<Reply<StateResponse>>? done) =>
        Send(Get, "/v1/state", null, true, done);

    /// <summary>Posts a batch of game commands resting on the given state version.</summary>
    public IEnumerator PostCommands(long baseVersion, IReadOnlyList<GameCommand> commands, Action<Reply<CommandsResponse>>? done) =>
        PostCommands(baseVersion, commands, null, done);

    /// <summary>
    /// Posts a batch under an idempotency key, sent as "Idempotency-Key": the server answers a post again of the same key
    /// with the answer it gave the first time instead of applying the batch twice.
    /// </summary>
    public IEnumerator PostCommands(long baseVersion, IReadOnlyList<GameCommand> commands, string? idempotencyKey, Action<Reply<CommandsResponse>>? done) =>
        Send(Post, "/v1/commands", new CommandsBody { baseVersion = baseVersion, commands = commands }, true, done, KeyHeader(idempotencyKey));

    public IEnumerator GetWorld(Action<Reply<WorldResponse>>? done) =>
        Send(Get, "/v1/world", null, true, done);

    public IEnumerator GetBase(string playerId, Action<Reply<BaseResponse>>? done) =>
        SendWithId(Get, "/v1/world/", playerId, "/base", null, done);

    public IEnumerator StartBattle(string targetId, IReadOnlyDictionary<string, int> strikeForce, Action<Reply<StartBattleResponse>>? done) =>
        StartBattle(targetId, strikeForce, null, done);

    /// <summary>A start under an idempotency key: one sent again with the same key, after its answer was lost, gets the same battle.</summary>
    public IEnumerator StartBattle(string targetId, IReadOnlyDictionary<string, int> strikeForce, string? idempotencyKey, Action<Reply<StartBattleResponse>>? done) =>
        Send(Post, "/v1/battle/start", new StartBattleBody { targetId = targetId, strikeForce = strikeForce }, true, done, KeyHeader(idempotencyKey));

    /// <summary>Battle commands in the battle records' JSON form; only whether the reply is <c>Ok</c> matters.</summary>
    public IEnumerator SendBattleCommands(string battleId, IReadOnlyList<BattleCommand> commands, Action<Reply<JsonObject>>? done) =>
        SendBattleCommands(battleId, commands, null, done);

    /// <summary>A packet under an idempotency key: the server applies a packet sent again with the same key once.</summary>
    public IEnumerator SendBattleCommands(string battleId, IReadOnlyList<BattleCommand> commands, string? idempotencyKey, Action<Reply<JsonObject>>? done) =>
        SendWithId(Post, "/v1/battle/", battleId, "/commands", new BattleCommandsBody { commands = commands }, done, KeyHeader(idempotencyKey));

    public IEnumerator FinishBattle(string battleId, IReadOnlyList<BattleCommand> commands, Action<Reply<FinishBattleResponse>>? done) =>
        FinishBattle(battleId, commands, null, done);

    /// <summary>The finish under an idempotency key: one sent again with the same key gets the first verdict.</summary>
    public IEnumerator FinishBattle(string battleId, IReadOnlyList<BattleCommand> commands, string? idempotencyKey, Action<Reply<FinishBattleResponse>>? done) =>
        SendWithId(Post, "/v1/battle/", battleId, "/finish", new BattleCommandsBody { commands = commands }, done, KeyHeader(idempotencyKey));

    public IEnumerator GetReports(Action<Reply<ReportsResponse>>? done) =>
        Send(Get, "/v1/reports", null, true, done);

    public IEnumerator GetLeaderboard(Action<Reply<LeaderboardResponse>>? done) =>
        Send(Get, "/v1/leaderboard", null, true, done);

    /// <summary>A bearer call on a path that holds an id from an earlier reply, escaped; a bad id is refused unsent.</summary>
    private IEnumerator SendWithId<T>(string method, string before, string id, string after, object? body, Action<Reply<T>>? done, (string Name, string Value)? header = null)
    {
        var segment = Segment(id);
        return segment is null ? Refuse(BadIdError, done) : Send(method, before + segment + after, body, true, done, header);
    }

    private static (string Name, string Value)? KeyHeader(string? idempotencyKey) =>
        string.IsNullOrEmpty(idempotencyKey) ? null : (IdempotencyKeyHeader, idempotencyKey);

    // Request bodies: their members, in this order, are the wire's.
    private sealed class AuthBody
    {
        public string? deviceId;
        public string? platform;
    }

    private sealed class NameBody
    {
        public string? name;
    }

    private sealed class AvatarBody
    {
        public int avatarId;
    }

    private sealed class StartBattleBody
    {
        public string? targetId;
        public IReadOnlyDictionary<string, int>? strikeForce;
    }

    private sealed class BattleCommandsBody
    {
        public IReadOnlyList<BattleCommand>? commands;
    }

    private sealed class CommandsBody
    {
        public long baseVersion;
        public IReadOnlyList<GameCommand>? commands;
    }
}
