using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Kelvaris.Core;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.UI;

namespace Kelvaris.Battle;

// The upload of a server battle: packets while it runs, then the finish with its retries and the verdict.
public sealed partial class BattleFlow
{
    public const int FinishAttempts = 3;
    public const float FinishRetrySeconds = 2f;

    // Packets that went out and failed, oldest first, each with the key it was first sent under: sent again
    // under that key, the server applies a packet it did receive only once.
    private readonly List<Packet> _unsent = [];
    private ServerClient? _client;
    private string? _battleId;
    private float _lastPacket;
    private bool _packetInFlight;
    private bool _finishing;
    private bool _returnRequested;

    public BattleFinishState FinishState { get; private set; }

    /// <summary>Commands not yet accepted by the server: failed packets and the recorded queue.</summary>
    public int Waiting => _unsent.Sum(p => p.Commands.Count) + _pending.Count;

    /// <summary>Whether a packet is on its way.</summary>
    public bool PacketInFlight => _packetInFlight;

    /// <summary>Whether the player asked to go home while the finish was still trying.</summary>
    public bool ReturnRequested => _returnRequested;

    /// <summary>
    /// One packet. Packets go one at a time, so the server receives them in order, and a new packet takes only
    /// commands of ticks that have fully run, so one tick's commands never split across packets.
    /// </summary>
    public IEnumerator SendPacket()
    {
        if (_client is null || _battleId is null || _packetInFlight || _finishing)
            yield break;
        var packet = TakePacket();
        if (packet is null)
            yield break;
        _packetInFlight = true;
        _lastPacket = Clock.UnscaledTime;
        ServerClient.Reply<JsonObject>? reply = null;
        yield return _client.SendBattleCommands(_battleId, packet.Commands, packet.Key, r => reply = r);
        _packetInFlight = false;
        if (reply is { Ok: true })
            yield break;
        _unsent.Insert(0, packet);
        Runtime.Logger.Warning("[Kelvaris] Battle packet failed: " + ServerClient.ErrorOf(reply));
    }

    /// <summary>The finish, once per battle: the rest of the commands with an end command, tried three times.</summary>
    public IEnumerator Finish()
    {
        if (_finishing || _client is null || _battleId is null)
            yield break;
        _finishing = true;
        FinishState = BattleFinishState.Sending;
        Changed?.Invoke();
        while (_packetInFlight)
            yield return null;

        // The tail and its key stay the same on every attempt: the server settles once, and a finish that did
        // arrive but whose answer was lost is answered again with the same verdict.
        var tail = new List<BattleCommand>(_pending);
        _pending.Clear();
        if (!tail.Exists(c => c.Type == BattleCommandType.End))
            tail.Add(BattleCommand.EndAt(_sim!.TickIndex));
        var key = NewKey();
        string? error = null;
        for (var attempt = 0; attempt < FinishAttempts; attempt++)
        {
            var outcome = new FinishOutcome();
            yield return TryFinish(tail, key, outcome);
            if (outcome.Verdict is { } verdict)
            {
                Settle(verdict);
                yield return ReturnIfAsked();
                yield break;
            }

            error = outcome.Error;
            for (var waited = 0f; waited < FinishRetrySeconds; waited += Clock.UnscaledDeltaTime)
                yield return null;
        }

        FinishState = BattleFinishState.GaveUp;
        Hint(Loc.Get("battle.no_server"));
        Runtime.Logger.Warning("[Kelvaris] Battle finish failed: " + error);
        Changed?.Invoke();
        yield return ReturnIfAsked();
    }

    /// <summary>
    /// A battle the server opened that cannot be fought here is ended on the server at once, with only an end command,
    /// so that it does not refuse the player's next attack until it expires. Its first call goes out now, whatever
    /// becomes of this scene; a verdict is handed home like any other.
    /// </summary>
    private void GiveUpOnServer(ServerClient.StartBattleResponse? server)
    {
        if (server?.battleId is not { Length: > 0 } battleId)
            return;
        _client ??= GameServices.Instance.Sync.PlayerClient(ServerConfig.BaseUrl);
        StartTask(GiveUp(battleId));
    }

    private IEnumerator GiveUp(string battleId)
    {
        List<BattleCommand> end = [BattleCommand.EndAt(0)];
        var key = NewKey();
        ServerClient.Reply<ServerClient.FinishBattleResponse>? reply = null;
        for (var attempt = 1; ; attempt++)
        {
            yield return _client!.FinishBattle(battleId, end, key, r => reply = r);
            if (reply is { Ok: true, Body: { } verdict })
            {
                BattleContext.ServerResult = verdict;
                Runtime.Logger.Info("[Kelvaris] Unusable battle given up on the server: " + battleId);
                yield break;
            }

            // The server's own answer (no such battle, expired, finished) is final; only a lost one is asked again.
            if (attempt >= FinishAttempts || reply is { IsNetworkError: false, Status: < 500 })
                break;
            for (var waited = 0f; waited < FinishRetrySeconds; waited += Clock.UnscaledDeltaTime)
                yield return null;
        }

        Runtime.Logger.Warning("[Kelvaris] Battle give-up failed: " + ServerClient.ErrorOf(reply));
    }

    private void CheckPacket()
    {
        if (!IsServerBattle || _packetInFlight)
            return;
        // A failed packet waits the packet interval before it goes again, so a lost connection is not hammered.
        var due = Clock.UnscaledTime - _lastPacket >= packetSeconds;
        if (_unsent.Count > 0 ? due : _pending.Count >= packetCommands || (_pending.Count >= 1 && due))
            StartTask(SendPacket());
    }

    /// <summary>The oldest failed packet, else the recorded commands of the ticks that have run; none when empty.</summary>
    private Packet? TakePacket()
    {
        if (_unsent.Count > 0)
        {
            var again = _unsent[0];
            _unsent.RemoveAt(0);
            return again;
        }

        var ran = _sim?.TickIndex ?? 0;
        var take = _pending.FindIndex(c => c.Tick >= ran);
        take = take < 0 ? _pending.Count : take;
        if (take == 0)
            return null;
        var packet = new Packet(NewKey(), _pending.GetRange(0, take));
        _pending.RemoveRange(0, take);
        return packet;
    }

    /// <summary>One attempt: failed packets first, in order and under their keys, then the finish itself.</summary>
    private IEnumerator TryFinish(List<BattleCommand> tail, string key, FinishOutcome outcome)
    {
        while (_unsent.Count > 0)
        {
            var packet = _unsent[0];
            ServerClient.Reply<JsonObject>? sent = null;
            yield return _client!.SendBattleCommands(_battleId!, packet.Commands, packet.Key, r => sent = r);
            if (sent is not { Ok: true })
            {
                outcome.Error = ServerClient.ErrorOf(sent);
                yield break;
            }

            _unsent.RemoveAt(0);
        }

        ServerClient.Reply<ServerClient.FinishBattleResponse>? reply = null;
        yield return _client!.FinishBattle(_battleId!, tail, key, r => reply = r);
        if (reply is { Ok: true, Body: { } body })
            outcome.Verdict = body;
        else
            outcome.Error = ServerClient.ErrorOf(reply);
    }

    private void Settle(ServerClient.FinishBattleResponse verdict)
    {
        Verdict = verdict;
        BattleContext.ServerResult = verdict;
        FinishState = BattleFinishState.Settled;
        ResultShown?.Invoke(_sim!.Result!, false, DefenderName, verdict);
        VerdictArrived?.Invoke(verdict);
        Runtime.Logger.Info(string.Format(
            CultureInfo.InvariantCulture,
            "[Kelvaris] Server verdict: {0}★ {1}% loot {2} pts {3} (replay {4}/{5})",
            verdict.stars,
            (int)MathF.Round(verdict.destruction * 100f, MidpointRounding.ToEven),
            verdict.lootOre,
            verdict.pointsDelta,
            verdict.commandsApplied,
            verdict.commandsRejected));
        Changed?.Invoke();
    }

    private IEnumerator ReturnIfAsked()
    {
        if (!_returnRequested)
            yield break;
        _returnRequested = false;
        SceneLoader.Load(homeSceneName);
    }

    private static string NewKey() => Guid.NewGuid().ToString("N");

    private sealed record Packet(string Key, List<BattleCommand> Commands);

    private sealed class FinishOutcome
    {
        public ServerClient.FinishBattleResponse? Verdict { get; set; }

        public string? Error { get; set; }
    }
}
