using System.Text.Json;
using Kelvaris.Persistence;

namespace Kelvaris.Net;

/// <summary>What the sync service does with the answer to a posted batch.</summary>
public enum FlushAction
{
    /// <summary>The token expired: sign in again and post the same batch once more.</summary>
    SignInAgain,

    /// <summary>The server could not be reached or asked to wait: keep the batch, back off doubling.</summary>
    RetryLater,

    /// <summary>The state changed outside this device: discard the queue, adopt the state that came with the answer.</summary>
    Conflict,

    /// <summary>The batch was taken: off the queue, each refused command reported, the answer's state adopted.</summary>
    Adopt,

    /// <summary>The batch was taken but the answer cannot be read: off the queue, then pull the state.</summary>
    TakenUnread,

    /// <summary>The whole batch was refused: keep it and try again after a growing wait.</summary>
    RefuseAndRetry,

    /// <summary>The whole batch was refused once too often: drop it, report each command, pull the state.</summary>
    RefuseAndDrop,

    /// <summary>Any other answer (also a second 401 right after signing in again): try again in 5 s.</summary>
    Unexpected,

    /// <summary>The server speaks a newer schema than this client (426, or a state it cannot read): stop, keep the queue.</summary>
    UpdateRequired,
}

/// <summary>The one place that tells what an answer to a posted batch means; it looks at nothing but its arguments.</summary>
public static class FlushReply
{
    /// <summary>
    /// The action for the reply. <paramref name="signedInAgain"/>: the batch was posted again after a sign-in that
    /// a 401 asked for. <paramref name="refusals"/>: how often the server refused the whole batch before this reply.
    /// </summary>
    public static FlushAction Classify(ServerClient.Reply<ServerClient.CommandsResponse> reply, bool signedInAgain, int refusals)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (reply.Status == 401 && !signedInAgain)
            return FlushAction.SignInAgain;
        if (reply.IsNetworkError || reply.Status == 429 || reply.Status >= 500)
            return FlushAction.RetryLater;
        return reply.Status switch
        {
            426 => FlushAction.UpdateRequired,
            409 => SaveMigration.IsFromNewerSchema(ConflictState(reply)?.State) ? FlushAction.UpdateRequired : FlushAction.Conflict,
            >= 200 and <= 299 when reply is { Ok: true, Body: not null } =>
                SaveMigration.IsFromNewerSchema(reply.Body.State) ? FlushAction.UpdateRequired : FlushAction.Adopt,
            >= 200 and <= 299 => FlushAction.TakenUnread,
            >= 400 and <= 499 and not 401 => refusals + 1 < SyncService.MaxRefusals ? FlushAction.RefuseAndRetry : FlushAction.RefuseAndDrop,
            _ => FlushAction.Unexpected,
        };
    }

    /// <summary>The server's state that a 409 carries in its text; null when the text is missing or does not decode.</summary>
    public static ServerClient.StateResponse? ConflictState(ServerClient.Reply<ServerClient.CommandsResponse> reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (string.IsNullOrEmpty(reply.Raw))
            return null;
        try
        {
            return JsonSerializer.Deserialize<ServerClient.StateResponse>(reply.Raw, ServerClient.JsonSettings);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
