/*
 * Tests how the state cache writes, reads and deletes the saved game in a data folder that belongs
 * to a headless host. StateCache is called statically and resolves its path through the running
 * host, so the host has to exist before the first call. Tests save a sample state or plant a raw
 * file, then look at what Load returns, which files remain and which warnings reached the host's
 * log.
 */
using System.Text.Json;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Logging;
using Kelvaris.Persistence;
using Kelvaris.Rules;

namespace Kelvaris.Client.Services.Tests.Sync;

public sealed class StateCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so this host starts before the test body
    /// and is disposed after it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static GameStateDto SampleState() => new()
    {
        SavedAtUtc = "2026-03-01T10:00:00.0000000Z",
        Balances = new Dictionary<string, int> { ["regolith"] = 1234, ["helion"] = 7 },
        Xp = 55,
        Level = 3,
        NextUid = 3,
        Buildings =
        {
            new BuildingDto { Uid = 1, DefinitionId = "command_station", Level = 2, X = 10, Y = 11 },
            new BuildingDto { Uid = 2, DefinitionId = "regolith_silo", Level = 1, X = 14, Y = 9 },
        },
        Army = { new UnitCountDto { UnitId = "trooper", Count = 4 } },
    };

    [Fact]
    public void A_saved_state_loads_back_whole_and_no_temporary_file_stays()
    {
        var state = SampleState();

        StateCache.Save(state);
        var loaded = StateCache.Load();

        Assert.NotNull(loaded);
        // The two objects are compared as JSON text, which covers the nested lists and
        // dictionaries without a comparison written for each type.
        Assert.Equal(JsonSerializer.Serialize(state, RulesJson.Options), JsonSerializer.Serialize(loaded, RulesJson.Options));
        Assert.Equal(Path.Combine(_host.Runtime.Data.Root, "state.json"), StateCache.Path);
        Assert.False(File.Exists(StateCache.Path + ".tmp"));
    }

    [Fact]
    public void A_second_save_replaces_the_first_and_null_changes_nothing()
    {
        StateCache.Save(SampleState());
        var second = SampleState();
        second.Xp = 999;

        StateCache.Save(second);
        // The null save comes last: had it cleared or rewritten the file, the 999 below would be
        // gone.
        StateCache.Save(null);

        Assert.Equal(999, StateCache.Load()!.Xp);
    }

    [Fact]
    public void Without_a_file_load_gives_null_and_the_old_save_file_is_deleted_anyway()
    {
        _host.Runtime.Data.WriteText(StateCache.LegacyFileName, "{\"old\":true}");

        // Load has to run before the next check, since removing the old file is a side effect of
        // loading, even when it returns null.
        Assert.Null(StateCache.Load());
        Assert.False(_host.Runtime.Data.Exists(StateCache.LegacyFileName));
        Assert.Empty(_host.Log.Lines(LogLevel.Warning));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    public void A_state_of_a_newer_schema_is_ignored_without_a_word(int schema)
    {
        var state = SampleState();
        state.SchemaVersion = schema;
        StateCache.Save(state);

        Assert.Null(StateCache.Load());
        Assert.Empty(_host.Log.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_state_of_an_older_schema_loads_as_it_is_for_the_store_to_migrate()
    {
        var state = SampleState();
        state.SchemaVersion = 3;
        StateCache.Save(state);

        Assert.Equal(3, StateCache.Load()!.SchemaVersion);
    }

    /// <summary>
    /// The cases are JSON cut off in the middle, text that is not JSON, and valid JSON with a
    /// string where Xp needs a number.
    /// </summary>
    [Theory]
    [InlineData("{\"Xp\":")]
    [InlineData("not json")]
    [InlineData("{\"Xp\":\"many\"}")]
    public void An_unreadable_cache_is_ignored_with_a_warning(string text)
    {
        _host.Runtime.Data.WriteText(StateCache.FileName, text);

        Assert.Null(StateCache.Load());
        Assert.Contains(_host.Log.Lines(LogLevel.Warning), l => l.StartsWith("[Kelvaris] State cache unreadable, ignored: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_save_is_logged_and_leaves_nothing_half_written()
    {
        // The temporary file's name is taken by a folder, so the write cannot begin.
        Directory.CreateDirectory(StateCache.Path + ".tmp");

        StateCache.Save(SampleState());

        Assert.Contains(_host.Log.Lines(LogLevel.Warning), l => l.StartsWith("[Kelvaris] State cache save failed: ", StringComparison.Ordinal));
        // This host has saved nothing before, so a file here could only come from the failed
        // attempt.
        Assert.False(File.Exists(StateCache.Path));
    }

    [Fact]
    public void Delete_removes_the_file_and_tolerates_its_absence()
    {
        StateCache.Save(SampleState());

        StateCache.Delete();
        StateCache.Delete();

        Assert.False(File.Exists(StateCache.Path));
        Assert.Empty(_host.Log.Lines(LogLevel.Warning));
    }
}
