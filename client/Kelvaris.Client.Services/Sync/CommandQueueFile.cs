using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Engine.Files;
using Kelvaris.Engine.Logging;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Net;

/// <summary>
/// "pending-commands.json": the commands not yet accepted by the server, a JSON array in queue order. It is written
/// through a temporary file and replaced, so a crash mid-write leaves the previous queue whole. Reading keeps every
/// entry that decodes: a damaged entry or a torn end costs only what cannot be read. The commands of a batch that was
/// posted and whose answer has not been adopted carry its idempotency key as "BatchKey", so a post again after a lost
/// answer, in this run or the next, is the same batch under the same key.
/// </summary>
public static class CommandQueueFile
{
    public const string FileName = "pending-commands.json";
    public const string BatchKeyMember = "BatchKey";

    /// <summary>Writes the whole queue. IO failures are thrown; the caller logs them.</summary>
    public static void Save(DataFolder data, IReadOnlyList<GameCommand> queue) => Save(data, queue, null);

    /// <summary>Writes the whole queue, the posted batch at its front marked with its key. IO failures are thrown.</summary>
    public static void Save(DataFolder data, IReadOnlyList<GameCommand> queue, SentBatch? batch)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(queue);
        var entries = new JsonArray();
        for (var i = 0; i < queue.Count; i++)
        {
            var entry = JsonSerializer.SerializeToNode(queue[i], RulesJson.Options)!.AsObject();
            if (batch is not null && i < batch.Count)
                entry[BatchKeyMember] = batch.Key;
            entries.Add(entry);
        }

        data.WriteTextReplacing(FileName, entries.ToJsonString(RulesJson.Options));
    }

    /// <summary>The saved queue (see <see cref="Read"/>) without its batch.</summary>
    public static List<GameCommand> Load(DataFolder data, Logger log) => Read(data, log).Commands;

    /// <summary>
    /// The saved queue: every entry that decodes to a well-formed command of a known type, in file order. A file that
    /// is missing gives an empty queue; one that cannot be read at all logs "queue load failed"; one that is partly
    /// unreadable logs how many entries were lost.
    /// </summary>
    public static SavedQueue Read(DataFolder data, Logger log)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(log);
        var commands = new List<GameCommand>();
        var keys = new List<string?>();
        try
        {
            if (!data.Exists(FileName))
                return new SavedQueue(commands, null);
            var (skipped, torn) = Read(data.ReadBytes(FileName), commands, keys);
            if (skipped > 0 || torn)
            {
                log.Warning($"queue file partly unreadable: kept {commands.Count} command(s), skipped {skipped} entr{(skipped == 1 ? "y" : "ies")}"
                    + (torn ? ", the end of the file is torn" : string.Empty) + "; " + DamagedFile.TryKeepAside(data, FileName));
            }
        }
        catch (JsonException ex)
        {
            commands.Clear();
            keys.Clear();
            log.Warning("queue load failed: " + ex.Message + "; " + DamagedFile.TryKeepAside(data, FileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            commands.Clear();
            keys.Clear();
            log.Warning("queue load failed: " + ex.Message);
        }

        return new SavedQueue(commands, LeadingBatch(keys));
    }

    /// <summary>The run of entries at the front that carry one key; a key further back marks nothing.</summary>
    private static SentBatch? LeadingBatch(List<string?> keys)
    {
        if (keys.Count == 0 || string.IsNullOrEmpty(keys[0]))
            return null;
        var count = 1;
        while (count < keys.Count && keys[count] == keys[0])
            count++;
        return new SentBatch(keys[0]!, count);
    }

    /// <summary>
    /// Walks the array element by element, so one entry that does not decode is skipped and the rest still count.
    /// Broken JSON syntax ends the walk: nothing after it can be told apart, but everything before it is kept.
    /// </summary>
    private static (int Skipped, bool Torn) Read(byte[] bytes, List<GameCommand> into, List<string?> keys)
    {
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8))
            text = text[3..];
        var reader = new Utf8JsonReader(text, isFinalBlock: true, state: default);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("the queue file does not hold a JSON array");

        var skipped = 0;
        while (true)
        {
            int start;
            try
            {
                if (!reader.Read())
                    return (skipped, true);
                if (reader.TokenType == JsonTokenType.EndArray)
                    return (skipped, false);
                start = (int)reader.TokenStartIndex;
                reader.Skip();
            }
            catch (JsonException)
            {
                return (skipped, true);
            }

            var entry = text[start..(int)reader.BytesConsumed];
            var command = Decode(entry);
            if (command is null)
            {
                skipped++;
            }
            else
            {
                into.Add(command);
                keys.Add(BatchKeyOf(entry));
            }
        }
    }

    private static string? BatchKeyOf(ReadOnlySpan<byte> entry) =>
        JsonNode.Parse(entry) is JsonObject entryObject && entryObject[BatchKeyMember] is JsonValue key && key.TryGetValue<string>(out var text)
            ? text
            : null;

    private static GameCommand? Decode(ReadOnlySpan<byte> entry)
    {
        try
        {
            var command = JsonSerializer.Deserialize<GameCommand>(entry, RulesJson.Options);
            return command is not null && command.IsWellFormed() && CommandType.IsKnown(command.Type) ? command : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
