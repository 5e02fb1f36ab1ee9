using System.Text.Json;
using Kelvaris.Engine.Files;
using Kelvaris.Engine.Logging;
using Kelvaris.Rules;

namespace Kelvaris.Net;

/// <summary>
/// "pending-commands.json": the commands not yet accepted by the server, a JSON array in queue order. It is written
/// through a temporary file and replaced, so a crash mid-write leaves the previous queue whole. Reading keeps every
/// entry that decodes: a damaged entry or a torn end costs only what cannot be read.
/// </summary>
public static class CommandQueueFile
{
    public const string FileName = "pending-commands.json";

    /// <summary>Writes the whole queue. IO failures are thrown; the caller logs them.</summary>
    public static void Save(DataFolder data, IReadOnlyList<GameCommand> queue)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(queue);
        data.WriteTextReplacing(FileName, JsonSerializer.Serialize(queue, RulesJson.Options));
    }

    /// <summary>
    /// The saved queue: every entry that decodes to a well-formed command of a known type, in file order. A file that
    /// is missing gives an empty queue; one that cannot be read at all logs "queue load failed"; one that is partly
    /// unreadable logs how many entries were lost.
    /// </summary>
    public static List<GameCommand> Load(DataFolder data, Logger log)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(log);
        var commands = new List<GameCommand>();
        try
        {
            if (!data.Exists(FileName))
                return commands;
            var (skipped, torn) = Read(data.ReadBytes(FileName), commands);
            if (skipped > 0 || torn)
            {
                log.Warning($"queue file partly unreadable: kept {commands.Count} command(s), skipped {skipped} entr{(skipped == 1 ? "y" : "ies")}"
                    + (torn ? ", the end of the file is torn" : string.Empty));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            commands.Clear();
            log.Warning("queue load failed: " + ex.Message);
        }

        return commands;
    }

    /// <summary>
    /// Walks the array element by element, so one entry that does not decode is skipped and the rest still count.
    /// Broken JSON syntax ends the walk: nothing after it can be told apart, but everything before it is kept.
    /// </summary>
    private static (int Skipped, bool Torn) Read(byte[] bytes, List<GameCommand> into)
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

            var command = Decode(text[start..(int)reader.BytesConsumed]);
            if (command is null)
                skipped++;
            else
                into.Add(command);
        }
    }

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
