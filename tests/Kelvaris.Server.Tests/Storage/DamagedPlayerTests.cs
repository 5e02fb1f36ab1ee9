/*
 * Checks what the server does on start with player data it cannot read, with player files of the
 * earlier storage, and with the access rights of its folder. The tests prepare the folder while no
 * server runs on it, by editing the database through Execute or by writing files, and then start a
 * server there. Two of them start it twice, since import and refusal must give the same result on
 * a later start. Scalar and the file checks then show what was kept.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using Kelvaris.Rules;
using Microsoft.Data.Sqlite;

namespace Kelvaris.Server.Tests.Storage;

public sealed class DamagedPlayerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Must match the name the server gives its database, since the helpers below open it directly.
    /// </summary>
    private string Database => Path.Combine(_folder.Path, "kelvaris.db");

    [Fact]
    public async Task A_player_that_cannot_be_read_is_kept_aside_and_its_device_refused_with_503_never_a_new_account()
    {
        string player;
        // The block stops the first server before its database is edited from outside.
        await using (var first = await RunningServer.StartAsync(_folder.Path))
        {
            (_, player, _) = await first.SignInAsync("torn-device-00000");
            await first.SignInAsync("whole-device-0000");
        }

        // Leaves the row in place but makes its data invalid JSON.
        Execute("UPDATE players SET data = '{ torn' WHERE id = $id", ("$id", player));

        // The second pass shows that the refusal outlasts a restart: the device must not be taken
        // for a new one once its row has left players.
        for (var restart = 0; restart < 2; restart++)
        {
            await using var run = await RunningServer.StartAsync(_folder.Path);
            var refused = await run.SendAsync(HttpMethod.Post, "/v1/auth/device", "{\"deviceId\":\"torn-device-00000\",\"platform\":\"Linux\"}");
            Assert.Equal(503, refused.Status);
            Assert.Equal("account_damaged", (string?)refused.Json["error"]);
            Assert.False((await run.SignInAsync("whole-device-0000")).Created);
        }

        // The unreadable text is kept unchanged under its device id. The count below is compared
        // with 0L because SQLite integers arrive as long.
        Assert.Equal("{ torn", Scalar("SELECT data FROM damaged WHERE device_id = 'torn-device-00000'"));
        Assert.Equal(0L, Scalar("SELECT count(*) FROM players WHERE id = '" + player + "'"));
    }

    [Fact]
    public async Task Player_files_of_the_earlier_storage_are_imported_once_and_a_damaged_one_refuses_its_device()
    {
        Directory.CreateDirectory(_folder.Path);
        // The record stores just the lowercase hex SHA-256 of this text, so a successful request
        // with the plain token proves that the hashes were imported.
        var token = "imported-token-imported-token-imported-token";
        var record = new
        {
            PlayerId = "0123456789abcdef0123456789abcdef",
            DeviceId = "file-device-00000",
            Platform = "Linux",
            CreatedUtc = TestTime.T0,
            TokenHashes = new[] { Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token))) },
            Name = "Filed",
            Tag = "",
            AvatarId = 0,
            Version = 4L,
            State = new StateEngine(JsonSerializer.Deserialize<GameCatalog>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Catalog.json")), RulesJson.Options)!).NewGame(TestTime.T0, null),
        };
        // The file is named after the player id. Its version of 4 tells the imported account from
        // a new one.
        var good = Path.Combine(_folder.Path, record.PlayerId + ".json");
        File.WriteAllText(good, JsonSerializer.Serialize(record, RulesJson.Options));
        // Valid JSON with no state: damage is more than broken syntax. The device id is still
        // readable, so the server can tell which device to refuse.
        File.WriteAllText(Path.Combine(_folder.Path, "fedcba9876543210fedcba9876543210.json"), "{\"PlayerId\":\"fedcba9876543210fedcba9876543210\",\"DeviceId\":\"half-device-00000\",\"State\":null}");

        // On the second pass the files have been renamed, so the account must come from the
        // database, with version 4 and the same id.
        for (var restart = 0; restart < 2; restart++)
        {
            await using var run = await RunningServer.StartAsync(_folder.Path);
            var state = await run.GetStateAsync(token);
            Assert.Equal(200, state.Status);
            Assert.Equal(4, (long)state.Json["Version"]!);
            var again = await run.SignInAsync("file-device-00000");
            Assert.Equal((record.PlayerId, false), (again.PlayerId, again.Created));
            Assert.Equal(503, (await run.SendAsync(HttpMethod.Post, "/v1/auth/device", "{\"deviceId\":\"half-device-00000\"}")).Status);
        }

        // Files are renamed and not deleted, and no *.json is left for a later start to import
        // again.
        Assert.True(File.Exists(good + ".imported"));
        Assert.True(File.Exists(Path.Combine(_folder.Path, "fedcba9876543210fedcba9876543210.json.damaged")));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.json"));
    }

    /// <summary>
    /// The attribute lets the platform analyzer accept the Unix file mode calls, which throw on
    /// Windows.
    /// </summary>
    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task The_data_folder_is_the_owners_alone_and_so_is_every_file_in_it()
    {
        Directory.CreateDirectory(_folder.Path);
        // The bits are octal 755: others may list and enter the folder. The server must narrow a
        // folder that already exists to 700, not just one it creates.
        File.SetUnixFileMode(_folder.Path, (UnixFileMode)0b111_101_101);
        // A damaged file from before the start, so the check below also covers files the server
        // did not write itself.
        File.WriteAllText(Path.Combine(_folder.Path, "00000000000000000000000000000000.json"), "{ torn");

        await using var run = await RunningServer.StartAsync(_folder.Path);
        await run.SignInAsync("private-device-00");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_folder.Path));
        // Listed while the server runs, so files SQLite keeps beside an open database are checked
        // as well.
        var files = Directory.GetFiles(_folder.Path);
        Assert.Contains(Database, files);
        // Pairing the mode with the path makes a failure name the file.
        Assert.All(files, f => Assert.Equal((f, UnixFileMode.UserRead | UnixFileMode.UserWrite), (f, File.GetUnixFileMode(f))));
    }

    private void Execute(string sql, params (string Name, string Value)[] parameters)
    {
        // Without pooling, disposing really closes the file; a pooled connection would keep the
        // database open while the next server starts on it.
        using var connection = new SqliteConnection($"Data Source={Database};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row, or null when no row matches.
    /// </summary>
    private object? Scalar(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Database};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
