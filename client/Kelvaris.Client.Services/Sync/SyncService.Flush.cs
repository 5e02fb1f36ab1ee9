using System.Collections;
using System.Globalization;
using Kelvaris.Rules;

namespace Kelvaris.Net;

// A flush: the batch posted, and what each kind of answer does to the queue, the state and the version.
public sealed partial class SyncService
{
    private IEnumerator FlushSteps(PullNeed pull)
    {
        if (_queue.Count == 0)
        {
            _dirtySince = -1f;
            yield break;
        }

        var batch = NextBatch(out var key);
        ServerClient.Reply<ServerClient.CommandsResponse>? reply = null;
        ReadToken();
        yield return _client.PostCommands(_version, batch, key, r => reply = r);
        var action = FlushReply.Classify(reply!, signedInAgain: false, _refusals);

        if (action == FlushAction.SignInAgain)
        {
            yield return Renew(_client.Token ?? string.Empty);
            if (_hold != SyncHold.None)
                yield break;
            if (string.IsNullOrEmpty(_client.Token))
            {
                BackOff("auth");
                yield break;
            }

            // A sign-in to another account emptied the queue: the batch went with it and is not posted there.
            if (!StartsWith(batch))
            {
                pull.Needed = true;
                yield break;
            }

            yield return _client.PostCommands(_version, batch, key, r => reply = r);
            action = FlushReply.Classify(reply!, signedInAgain: true, _refusals);
        }

        Act(action, batch, reply!, pull);
    }

    private void Act(FlushAction action, List<GameCommand> batch, ServerClient.Reply<ServerClient.CommandsResponse> reply, PullNeed pull)
    {
        if (action == FlushAction.RetryLater)
        {
            _online = false;
            BackOff($"{reply.Status} {reply.Error}");
            Status($"offline, {_queue.Count} pending");
            return;
        }

        _online = true;
        if (action is not FlushAction.RefuseAndRetry)
            _failures = 0;
        if (action is FlushAction.Conflict or FlushAction.Adopt or FlushAction.TakenUnread)
            _refusals = 0;
        if (action is not FlushAction.Conflict)
            _conflicts = 0;
        switch (action)
        {
            case FlushAction.UpdateRequired:
                StopForUpdate($"the answer to a batch of {batch.Count} command(s) is of a newer schema");
                break;
            case FlushAction.Conflict:
                Conflict(reply, pull);
                break;
            case FlushAction.Adopt:
                Accepted(batch, reply.Body!, pull);
                break;
            case FlushAction.TakenUnread:
                AppliedUnread(batch, reply, pull);
                break;
            case FlushAction.RefuseAndRetry:
                _refusals++;
                SyncError(reply);
                break;
            case FlushAction.RefuseAndDrop:
                Dropped(batch, reply, pull);
                break;
            default:
                SyncError(reply);
                break;
        }
    }

    private void Accepted(List<GameCommand> batch, ServerClient.CommandsResponse body, PullNeed pull)
    {
        // The batch leaves the queue in the same write that takes the version it made: a kill between two writes
        // would restart on the old version without the batch.
        RemoveSent(batch);
        if (body.State is null || !ApplyServerState(body.State, body.Version))
        {
            SaveQueue();
            pull.Needed = body.State is null;
        }

        var results = body.Results ?? new List<CommandResult>();
        if (results.Count < batch.Count)
            Runtime.Logger.Warning($"Server answered {results.Count} result(s) for {batch.Count} command(s)");
        var rejected = 0;
        for (var i = 0; i < results.Count && i < batch.Count; i++)
        {
            if (results[i] is not { Ok: false } result)
                continue;
            rejected++;
            Runtime.Logger.Warning($"Server rejected {batch[i].Type}: {result.Error}");
            Reject(batch[i], result.Error ?? string.Empty);
        }

        Status(rejected == 0
            ? string.Create(CultureInfo.InvariantCulture, $"synced v{_version}")
            : string.Create(CultureInfo.InvariantCulture, $"synced v{_version} ({rejected} rejected)"));
        Runtime.Logger.Info(string.Create(CultureInfo.InvariantCulture,
            $"Synced {batch.Count} command(s) → v{_version}, rejected {rejected}, pending {_queue.Count}"));
    }

    // The server took the batch but its answer cannot be read: posting it again could apply it twice.
    private void AppliedUnread(List<GameCommand> batch, ServerClient.Reply<ServerClient.CommandsResponse> reply, PullNeed pull)
    {
        RemoveSent(batch);
        SaveQueue();
        pull.Needed = true;
        Runtime.Logger.Warning($"Sync reply unreadable ({reply.Error ?? "no body"}): {batch.Count} command(s) taken as applied, pulling the server state");
    }

    /// <summary>
    /// The server's state moved on without this device: the batch was not taken. The server's state is adopted with
    /// the whole queue replayed on it by the rules; what they refuse now is reported, the rest is posted again at once
    /// on the new version under a new key. Without a readable state the pull does the same.
    /// </summary>
    private void Conflict(ServerClient.Reply<ServerClient.CommandsResponse> reply, PullNeed pull)
    {
        var server = FlushReply.ConflictState(reply);
        var queued = _queue.Count;
        _batch = null;
        _conflicts++;
        if (server?.State is null || !ApplyServerState(server.State, server.Version))
        {
            SaveQueue();
            pull.Needed = server?.State is null;
        }

        Runtime.Logger.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Sync conflict: server state v{_version} adopted, {_queue.Count} of {queued} queued command(s) kept to post again"));
        if (_queue.Count == 0)
        {
            _dirtySince = -1f;
        }
        else if (_conflicts > 1)
        {
            BackOff("conflict again");
        }
        else
        {
            _dirtySince = Now;
            _due = true;
        }

        Status("conflict → server state");
    }

    // A refusal of the whole batch may be passing (a server being deployed) or permanent: it is tried again with a
    // growing wait, and given up after a few tries so that it cannot hold back everything queued behind it.
    private void Dropped(List<GameCommand> batch, ServerClient.Reply<ServerClient.CommandsResponse> reply, PullNeed pull)
    {
        var error = ServerClient.ErrorOf(reply) ?? reply.Error ?? string.Empty;
        _refusals = 0;
        RemoveSent(batch);
        SaveQueue();
        Runtime.Logger.Warning($"Server refused a batch of {batch.Count} command(s) {MaxRefusals} times ({reply.Status} {error}); dropped");
        foreach (var command in batch)
            Reject(command, error);
        pull.Needed = true;
        Status("sync error: " + reply.Error);
    }

    private void SyncError(ServerClient.Reply<ServerClient.CommandsResponse> reply)
    {
        BackOff("sync error");
        Status("sync error: " + reply.Error);
        Runtime.Logger.Warning("Sync error: " + reply.Error + " " + reply.Raw);
    }

    /// <summary>Set by a flush whose outcome leaves the local state unconfirmed, so the task pulls before it ends.</summary>
    private sealed class PullNeed
    {
        public bool Needed;
    }
}
