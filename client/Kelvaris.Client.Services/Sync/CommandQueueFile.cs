using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaris.Engine.Files;
using Kelvaris.Engine.Logging;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Net;

/// <summary>
/// "pending-commands.json": the commands not yet accepted by the server and the server version they rest on, one
/// object {"Version": n, "Commands": [...]} with the commands in queue order. Queue and version change together (an
/// accepted batch leaves the queue as the version moves on), so they are written together: a kill between two writes
/// could otherwise restart on the old version with a queue that no longer holds the batch. It is written through a
/// temporary file and replaced, so a crash mid-write leaves the previous file whole. Reading keeps every entry that
/// decodes: a damaged entry or a torn end costs only what cannot be read. The commands of a batch that was posted and
/// whose answer has not been adopted carry its idempotency key as "BatchKey", so a post again after a lost answer, in
/// this run or the next, is the same batch under the same key. The bare array of earlier versions, without a version,
/// is still read.
/// </summary>
public static class CommandQueueFile
{
    public const string FileName = "pending-commands.json";
    public const string BatchKeyMember = "BatchKey";
    public const string VersionMember = "Version";
    public const string CommandsMember = "Commands";

    /// <summary>Writes the whole queue on version 0. IO failures are thrown; the caller logs them.</summary>
    public static void Save(DataFolder data, IReadOnlyList<GameCommand> queue) => Save(data, queue, null, 0);

    /// <summary>
    /// Writes the whole queue and the version it rests on in one replacing write, the posted batch at its front
    /// marked with its key. IO failures are thrown.
    /// </summary>
    public static void Save(DataFolder data, IReadOnlyList<GameCommand> queue, SentBatch? batch, long version)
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

        // The version goes first, so that a file torn in its commands still tells what they rest on.
        var file = new JsonObject { [VersionMember] = version, [CommandsMember] = entries };
        data.WriteTextReplacing(FileName, file.ToJsonString(RulesJson.Options));
    }

    /// <summary>The saved queue (see <see cref="Read"/>) without its batch.</summary>
    public static List<GameCommand> Load(DataFolder data, Logger log) => Read(data, log).Commands;

    /// <summary>
    /// The saved queue: every entry that decodes to a well-formed command of a known type, in file order, and the
    /// version saved with it (null for a missing file, an unreadable one or the bare array of earlier versions). A
    /// file that is missing gives an empty queue; one that cannot be read at all logs "queue load failed"; one that
    /// is partly unreadable logs how many entries were lost.
    /// </summary>
    public static SavedQueue Read(DataFolder data, Logger log)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(log);
        var commands = new List<GameCommand>();
        var keys = new List<string?>();
        long? version = null;
        try
        {
            if (!data.Exists(FileName))
                return new SavedQueue(commands, null);
            var (skipped, torn) = Read(data.ReadBytes(FileName), commands, keys, out version);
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
            version = null;
            log.Warning("queue load failed: " + ex.Message + "; " + DamagedFile.TryKeepAside(data, FileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            commands.Clear();
            keys.Clear();
            version = null;
            log.Warning("queue load failed: " + ex.Message);
        }

        return new SavedQueue(commands, LeadingBatch(keys)) { Version = version };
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
    /// Finds the commands' array, in the object or as the whole file, and walks it. A torn object whose commands
    /// never began holds none; its version still counts.
    /// </summary>
    private static (int Skipped, bool Torn) Read(byte[] bytes, List<GameCommand> into, List<string?> keys, out long? version)
    {
        version = null;
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8))
            text = text[3..];
        var reader = new Utf8JsonReader(text, isFinalBlock: true, state: default);
        if (!reader.Read() || reader.TokenType is not (JsonTokenType.StartArray or JsonTokenType.StartObject))
            throw new JsonException("the queue file holds neither a queue object nor a JSON array");
        if (reader.TokenType == JsonTokenType.StartArray)
            return ReadCommands(ref reader, text, into, keys);

        while (TryRead(ref reader) && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = reader.GetString();
            if (!TryRead(ref reader))
                break;
            if (member == VersionMember && reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var saved))
                version = saved;
            else if (member == CommandsMember && reader.TokenType == JsonTokenType.StartArray)
                return ReadCommands(ref reader, text, into, keys);
            else if (!TrySkip(ref reader))
                break;
        }

        if (reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == 0)
            throw new JsonException("the queue file's object holds no commands");
        return (0, true);
    }

    // False where the text is torn or broken: what was read before it still counts.
    private static bool TryRead(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TrySkip(ref Utf8JsonReader reader)
    {
        try
        {
            reader.Skip();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Walks the array element by element, so one entry that does not decode is skipped and the rest still count.
    /// Broken JSON syntax ends the walk: nothing after it can be told apart, but everything before it is kept.
    /// </summary>
    private static (int Skipped, bool Torn) ReadCommands(ref Utf8JsonReader reader, ReadOnlySpan<byte> text, List<GameCommand> into, List<string?> keys)
    {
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
