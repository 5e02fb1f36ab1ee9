/*
 * Checks the round trip of the command queue through its file, and what is salvaged when that file
 * is damaged. A test either saves through CommandQueueFile.Save or plants raw text under the
 * queue's file name, then reads it back through Load or CommandQueueFile.Read and looks at the
 * warnings the host logged. xUnit creates an instance of the class per test case, so the host and
 * its log start fresh and a test can count warnings exactly.
 */
using System.Text.Json.Nodes;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Net;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Sync;

public sealed class CommandQueueFileTests : IDisposable
{
    /// <summary>
    /// Both constants are spliced into larger JSON texts, so each must stay one complete object.
    /// </summary>
    private const string Collect1 = "{\"Type\":\"collect\",\"Args\":{\"uid\":\"1\"},\"ClientUtc\":\"2026-01-01T00:00:00.0000000Z\"}";
    private const string Exchange5 = "{\"Type\":\"exchange\",\"Args\":{\"amount\":\"5\"},\"ClientUtc\":null}";

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the commands alone; tests that need the version or the posted batch call
    /// CommandQueueFile.Read instead.
    /// </summary>
    private List<GameCommand> Load() => CommandQueueFile.Load(_host.Runtime.Data, _host.Runtime.Logger);

    private IEnumerable<string> Warnings => _host.Log.Lines(LogLevel.Warning);

    /// <summary>
    /// The indexer initializer fills the Args dictionary a new GameCommand already holds; it does
    /// not assign one.
    /// </summary>
    private static GameCommand Command(string type, string key, string value, string? clientUtc = null) =>
        new() { Type = type, Args = { [key] = value }, ClientUtc = clientUtc };

    [Fact]
    public void A_saved_queue_loads_back_in_order_as_an_array_of_commands_with_nulls_written_and_its_version()
    {
        var queue = new List<GameCommand>
        {
            Command(CommandType.PlaceBuilding, "def", "regolith_silo", "2026-01-01T00:00:00.0000000Z"),
            Command(CommandType.Exchange, "amount", "5"),
        };

        CommandQueueFile.Save(_host.Runtime.Data, queue, null, 41);
        var loaded = Load();

        // The raw JSON is parsed as well, because a loaded command can't show the member order or
        // whether a null was written out.
        var whole = JsonNode.Parse(_host.Runtime.Data.ReadText(CommandQueueFile.FileName))!.AsObject();
        Assert.Equal([CommandQueueFile.VersionMember, CommandQueueFile.CommandsMember], whole.Select(p => p.Key));
        Assert.Equal(41, CommandQueueFile.Read(_host.Runtime.Data, _host.Runtime.Logger).Version);
        var file = whole[CommandQueueFile.CommandsMember]!.AsArray();
        Assert.Equal(2, file.Count);
        // With no posted batch the entry has just these three members, so BatchKey is absent
        // rather than null.
        Assert.Equal(["Type", "Args", "ClientUtc"], file[1]!.AsObject().Select(p => p.Key));
        Assert.Null(file[1]!["ClientUtc"]);
        Assert.Equal([CommandType.PlaceBuilding, CommandType.Exchange], loaded.Select(c => c.Type));
        Assert.Equal("regolith_silo", loaded[0].Arg("def"));
        Assert.Equal("2026-01-01T00:00:00.0000000Z", loaded[0].ClientUtc);
        // A finished save leaves no temporary file behind.
        Assert.False(_host.Runtime.Data.Exists(CommandQueueFile.FileName + ".tmp"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void No_file_is_an_empty_queue_without_a_word()
    {
        Assert.Empty(Load());
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Each row is the file's text, the types that survive in order, and a fragment of the warning.
    /// The first row has five entries: null, the empty type and "teleport" are dropped, which gives
    /// "skipped 3 entries" and leaves collect and exchange.
    /// </summary>
    public static TheoryData<string, string[], string> DamagedFiles => new()
    {
        // Entries that decode but are no command of ours: a null, an empty type, an unknown type.
        { $"[null,{Collect1},{{\"Type\":\"\",\"Args\":{{}}}},{{\"Type\":\"teleport\",\"Args\":{{}}}},{Exchange5}]", ["collect", "exchange"], "skipped 3 entries" },
        // An entry of the wrong shape between two good ones.
        { $"[{Collect1},{{\"Type\":\"collect\",\"Args\":5}},{Exchange5}]", ["collect", "exchange"], "skipped 1 entry" },
        { $"[{Collect1},\"collect\",{Exchange5}]", ["collect", "exchange"], "skipped 1 entry" },
        // Torn in the middle of an entry, after a separator, and right after the opening bracket.
        { $"[{Collect1},{Exchange5},{{\"Type\":\"coll", ["collect", "exchange"], "the end of the file is torn" },
        { $"[{Collect1},", ["collect"], "the end of the file is torn" },
        { "[", [], "the end of the file is torn" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_loses_only_its_unreadable_entries_with_a_warning(string text, string[] kept, string warning)
    {
        _host.Runtime.Data.WriteText(CommandQueueFile.FileName, text);

        var loaded = Load();

        Assert.Equal(kept, loaded.Select(c => c.Type));
        var line = Assert.Single(Warnings);
        // The count covers zero too: a lone "[" is reported as partly unreadable with 0 kept, not
        // as a failed load.
        Assert.StartsWith("[Kelvaris] queue file partly unreadable: kept " + kept.Length + " command(s)", line);
        Assert.Contains(warning, line);
    }

    /// <summary>
    /// The last two rows are torn after the version, which is still recovered: one keeps the
    /// complete command before the tear, the other breaks inside the name of the commands member
    /// and keeps none.
    /// </summary>
    [Theory]
    [InlineData("[" + Collect1 + "]", null, 1, false)]
    [InlineData("{\"Version\":7,\"Commands\":[" + Collect1 + "]}", 7L, 1, false)]
    [InlineData("{\"Version\":7,\"Commands\":[" + Collect1 + ",", 7L, 1, true)]
    [InlineData("{\"Version\":7,\"Comm", 7L, 0, true)]
    public void The_version_comes_from_the_file_and_an_old_bare_array_has_none(string text, long? version, int commands, bool torn)
    {
        _host.Runtime.Data.WriteText(CommandQueueFile.FileName, text);

        var saved = CommandQueueFile.Read(_host.Runtime.Data, _host.Runtime.Logger);

        Assert.Equal((version, commands), (saved.Version, saved.Commands.Count));
        Assert.Equal(torn, Warnings.Any(l => l.Contains("the end of the file is torn", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An object is not wrong in itself, since one with Version and Commands loads; the second row
    /// has neither member. Unlike a missing file, which is silent, these three texts each cause a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Type\":\"collect\"}")]
    [InlineData("garbage")]
    public void A_file_that_is_no_array_at_all_leaves_the_queue_empty_with_a_warning(string text)
    {
        _host.Runtime.Data.WriteText(CommandQueueFile.FileName, text);

        Assert.Empty(Load());
        Assert.StartsWith("[Kelvaris] queue load failed: ", Assert.Single(Warnings));
    }

    [Fact]
    public void The_posted_batch_keeps_its_key_in_the_file_and_reads_back_as_the_run_at_the_front()
    {
        var queue = Enumerable.Range(1, 4).Select(i => Command(CommandType.Collect, "uid", i.ToString())).ToList();

        // The batch covers the first three of the four commands; the fourth is queued but not yet
        // posted.
        CommandQueueFile.Save(_host.Runtime.Data, queue, new SentBatch("k1", 3), 2);
        var saved = CommandQueueFile.Read(_host.Runtime.Data, _host.Runtime.Logger);

        // The file marks entries with the key, so the count of 3 has to be rebuilt from the run of
        // marked entries.
        Assert.Equal(new SentBatch("k1", 3), saved.Batch);
        Assert.Equal(["1", "2", "3", "4"], saved.Commands.Select(c => c.Arg("uid")));
        Assert.Equal(4, Load().Count);
        // Saving the same commands without a batch must clear the marks of the earlier save.
        CommandQueueFile.Save(_host.Runtime.Data, queue, null, 2);
        Assert.Null(CommandQueueFile.Read(_host.Runtime.Data, _host.Runtime.Logger).Batch);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// A key behind an unmarked entry gives no batch, "k" followed by "j" gives a run of 1, and a
    /// key that is a number is not accepted as one.
    /// </summary>
    [Theory]
    [InlineData("[{\"Type\":\"collect\",\"Args\":{\"uid\":\"1\"}},{\"Type\":\"collect\",\"Args\":{\"uid\":\"2\"},\"BatchKey\":\"k\"}]", null, 0)]
    [InlineData("[{\"Type\":\"collect\",\"Args\":{\"uid\":\"1\"},\"BatchKey\":\"k\"},{\"Type\":\"collect\",\"Args\":{\"uid\":\"2\"},\"BatchKey\":\"j\"}]", "k", 1)]
    [InlineData("[{\"Type\":\"collect\",\"Args\":{\"uid\":\"1\"},\"BatchKey\":5}]", null, 0)]
    public void Only_a_run_of_one_key_at_the_front_is_a_posted_batch(string text, string? key, int count)
    {
        _host.Runtime.Data.WriteText(CommandQueueFile.FileName, text);

        var saved = CommandQueueFile.Read(_host.Runtime.Data, _host.Runtime.Logger);

        Assert.Equal(key, saved.Batch?.Key);
        Assert.Equal(count, saved.Batch?.Count ?? 0);
    }

    [Theory]
    [InlineData("garbage", "queue load failed: ")]
    [InlineData("[" + Collect1 + ",{\"Ty", "queue file partly unreadable: ")]
    public void A_damaged_file_is_kept_aside_under_the_name_its_warning_gives(string text, string warning)
    {
        _host.Runtime.Data.WriteText(CommandQueueFile.FileName, text);

        Load();

        var line = Assert.Single(Warnings);
        Assert.StartsWith("[Kelvaris] " + warning, line);
        // Takes everything after the marker as the path, so the warning must end with the path and
        // nothing may follow it.
        var kept = line[(line.IndexOf("; the file is kept as ", StringComparison.Ordinal) + "; the file is kept as ".Length)..];
        Assert.Equal(text, File.ReadAllText(kept));
        // The damaged file has left the queue's name, so the next Load finds no file and starts
        // empty instead of meeting the same damage again.
        Assert.False(_host.Runtime.Data.Exists(CommandQueueFile.FileName));
        Assert.Empty(Load());
    }

    [Fact]
    public void A_write_that_fails_leaves_the_previous_queue_whole()
    {
        CommandQueueFile.Save(_host.Runtime.Data, [Command(CommandType.Collect, "uid", "1")]);
        // A directory under the temporary name makes the write fail, because Save writes there
        // before it touches the real file. The failure must reach the caller, and the queue saved
        // before, uid 1, must still load.
        Directory.CreateDirectory(_host.Runtime.Data.PathOf(CommandQueueFile.FileName + ".tmp"));

        Assert.NotNull(Record.Exception(() => CommandQueueFile.Save(_host.Runtime.Data, [Command(CommandType.Collect, "uid", "2")])));

        Assert.Equal("1", Assert.Single(Load()).Arg("uid"));
    }
}
