using Kelvaris.Rules;

namespace Kelvaris.Net;

/// <summary>The first <see cref="Count"/> commands of the queue, posted under the idempotency key and not yet answered.</summary>
public sealed record SentBatch(string Key, int Count);

/// <summary>The queue file's content: the commands in order and the posted batch at their front, if any.</summary>
public sealed record SavedQueue(List<GameCommand> Commands, SentBatch? Batch)
{
    /// <summary>The server version the queue rests on; null when the file did not say (an older file, or none).</summary>
    public long? Version { get; init; }
}
