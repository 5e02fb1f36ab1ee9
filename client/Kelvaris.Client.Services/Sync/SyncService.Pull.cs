using System.Collections;
using System.Globalization;
using Kelvaris.Rules;

namespace Kelvaris.Net;

// The server's state pulled and adopted with the queue replayed on it, or an offline start without it.
public sealed partial class SyncService
{
    private IEnumerator Pull()
    {
        // A flush that met a hold ends the exchange: a pull would only meet it again.
        if (_hold != SyncHold.None)
            yield break;
        ServerClient.Reply<ServerClient.StateResponse>? reply = null;
        ReadToken();
        yield return _client.GetState(r => reply = r);
        if (reply?.Status == 401)
        {
            yield return Renew(_client.Token ?? string.Empty);
            if (_hold != SyncHold.None)
            {
                _pulled = true;
                yield break;
            }

            if (!string.IsNullOrEmpty(_client.Token))
                yield return _client.GetState(r => reply = r);
        }

        if (reply is { Ok: true, Body.State: not null } && _batch is not null && reply.Body.Version != _version)
        {
            // The server moved on since the batch was posted, maybe by that very batch: replaying it on this state could
            // apply it twice. Its answer, asked for again under its key, tells which; until then the local state stays.
            _online = true;
            _pulled = true;
            _failures = 0;
            Status(string.Create(CultureInfo.InvariantCulture, $"v{reply.Body.Version} waits for the answer to a posted batch"));
            Runtime.Logger.Info(string.Create(CultureInfo.InvariantCulture,
                $"Server state v{reply.Body.Version} not adopted: the batch posted on v{_version} awaits its answer"));
        }
        else if (reply is { Ok: true, Body.State: not null })
        {
            _online = true;
            _pulled = true;
            _failures = 0;
            if (ApplyServerState(reply.Body.State, reply.Body.Version))
                Status(string.Create(CultureInfo.InvariantCulture, $"synced v{_version}"));
        }
        else
        {
            _online = false;
            Runtime.Logger.Warning("Server pull failed: " + reply?.Error);
            OfflineStart("pull failed: " + reply?.Error);
        }
    }

    private void OfflineStart(string status)
    {
        if (!_store!.HasState)
        {
            _store.NewGame();
            // A device that has played an account before has a real base on the server: this game only stands in for it.
            if (DeviceIdentity.PlayerId.Length > 0 || DeviceIdentity.Token.Length > 0 || _version > 0)
                StartStandIn();
        }

        _pulled = true;
        Status(status);
    }

    /// <summary>Adopts the state with the queue replayed on it and takes its version; false for a state of a newer schema.</summary>
    private bool ApplyServerState(Kelvaris.Persistence.GameStateDto state, long version)
    {
        // A state of a newer schema is neither adopted nor its version taken as the base of later posts.
        if (Kelvaris.Persistence.SaveMigration.IsFromNewerSchema(state))
        {
            StopForUpdate($"the server's state is of schema {state.SchemaVersion}");
            return false;
        }

        var refused = new List<(GameCommand Command, string Error)>();
        _store!.Rebase(state, _queue.ToArray(), (command, result) => refused.Add((command!, result.Error ?? string.Empty)));
        foreach (var (command, _) in refused)
            _queue.Remove(command);
        if (_queue.Count == 0)
            _dirtySince = -1f;
        // The queue without the refused commands and the new version are one write.
        SetVersion(version);
        if (refused.Count > 0)
            Runtime.Logger.Warning($"{refused.Count} queued command(s) no longer valid on the server state; dropped");
        foreach (var (command, error) in refused)
            Reject(command, error);
        if (_standIn)
            EndStandIn();
        return true;
    }
}
