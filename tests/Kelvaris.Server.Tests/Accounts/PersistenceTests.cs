/*
 * Checks what survives in the data folder when one server stops and another starts on it. Tests
 * run RunningServer over a shared TempFolder, stop it or place files by hand, then start a second
 * server and look through its API and its in-memory records. The first server must be disposed
 * before the second opens the same folder, which is why it lives in its own block and the values
 * compared later are declared outside.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kelvaris.Rules;
using static Kelvaris.Server.Tests.RunningServer;

namespace Kelvaris.Server.Tests.Accounts;

public sealed class PersistenceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the folder is shared by the servers of one
    /// test but not between tests.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_restart_on_the_same_data_folder_keeps_players_tokens_versions_and_states()
    {
        string token, player, before;
        await using (var first = await RunningServer.StartAsync(_folder.Path))
        {
            (token, player, _) = await first.SignInAsync("persist-device-00");
            var posted = await first.PostCommandsAsync(token, 0, Command(CommandType.PlaceBuilding, ("def", "drone_hub"), ("x", "10"), ("y", "10")));
            Assert.Equal(200, posted.Status);
            first.Server.ChangeState(player, state => state.Xp = 5);
            // Serialized with the rules' own options on both sides, so one string comparison
            // covers each value that the format stores.
            before = JsonSerializer.Serialize(first.Server.StateOf(player).State, RulesJson.Options);
        }

        await using var second = await RunningServer.StartAsync(_folder.Path);
        var state = await second.GetStateAsync(token);
        Assert.Equal(200, state.Status);
        // Placing the hub made version 1 and ChangeState version 2, so the direct change must have
        // been stored as well.
        Assert.Equal(2, (long)state.Json["Version"]!);
        Assert.Equal(before, JsonSerializer.Serialize(second.Server.StateOf(player).State, RulesJson.Options));
        var again = await second.SignInAsync("persist-device-00");
        Assert.Equal((player, false), (again.PlayerId, again.Created));
    }

    [Fact]
    public async Task The_database_keeps_the_hash_of_the_token_never_the_token_and_no_other_file_stays()
    {
        await using var run = await RunningServer.StartAsync(_folder.Path);
        var (token, _, _) = await run.SignInAsync("hash-device-00000");

        var files = Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order().ToList();
        // A prefix check, since the database may keep companion files whose names extend its own.
        Assert.All(files, f => Assert.StartsWith("kelvaris.db", f));
        // Latin-1 maps each byte to one character, so binary content can be searched as text. The
        // files are joined because a fresh write may sit in any of them.
        var bytes = string.Concat(files.Select(f => Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(_folder.Path, f!)))));
        Assert.DoesNotContain(token, bytes);
        // Finding the hash also shows that the sign-in had reached the files searched, without
        // which the check above would prove nothing.
        Assert.Contains(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token))), bytes);
    }

    [Fact]
    public async Task A_damaged_or_foreign_player_file_is_skipped_and_the_others_load()
    {
        string token;
        await using (var first = await RunningServer.StartAsync(_folder.Path))
            (token, _, _) = await first.SignInAsync("good-device-00000");
        // Both names have the 32 hex digits of a player id, so they look like player files. The
        // first holds broken JSON; the second parses, but its PlayerId does not match its file
        // name.
        File.WriteAllText(Path.Combine(_folder.Path, "0123456789abcdef0123456789abcdef.json"), "{ torn");
        File.WriteAllText(Path.Combine(_folder.Path, "fedcba9876543210fedcba9876543210.json"), "{\"PlayerId\":\"someone-else\"}");

        await using var second = await RunningServer.StartAsync(_folder.Path);

        Assert.Equal(200, (await second.GetStateAsync(token)).Status);
    }

    [Fact]
    public async Task A_stored_state_of_an_older_schema_is_migrated_as_the_server_loads_it()
    {
        const string player = "0123456789abcdef0123456789abcdef";
        // No server has run on this folder yet, so it may not exist; the call does nothing if it
        // does.
        Directory.CreateDirectory(_folder.Path);
        // With two dollar signs only double braces interpolate, so the single ones stay JSON. The
        // file name and PlayerId must agree, and the DeviceId is what lets the sign-in below find
        // this account.
        File.WriteAllText(Path.Combine(_folder.Path, player + ".json"), $$"""
            { "PlayerId": "{{player}}", "DeviceId": "legacy-device-000", "State": {
              "SchemaVersion": 8, "Wallet": [100, 50, 7], "Balances": { "regolith": 10 },
              "Buildings": [ { "Uid": 0, "DefinitionId": "drone_hub", "X": 10, "Y": 10 } ] } }
            """);

        await using var run = await RunningServer.StartAsync(_folder.Path);
        var (token, signedIn, created) = await run.SignInAsync("legacy-device-000");

        Assert.Equal((player, false), (signedIn, created));
        var state = (await run.GetStateAsync(token)).Json["State"]!;
        Assert.Equal(9, (int)state["SchemaVersion"]!);
        Assert.Null(state["Wallet"]);
        // The first two wallet entries join the existing balance: 10 + 100 + 50 = 160. The 7 does
        // not go to regolith.
        Assert.Equal(160, (int)state["Balances"]!["regolith"]!);
        // The stored Uid of 0 is replaced by 1.
        Assert.Equal(1, (int)state["Buildings"]![0]!["Uid"]!);
    }
}
