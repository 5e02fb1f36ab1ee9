using Kelvaris.Server.Faults;
using Microsoft.Data.Sqlite;

namespace Kelvaris.Server.Storage;

/// <summary>
/// The server's SQLite database ("kelvaris.db" in the data folder, or in memory without one). Every change
/// is one transaction of <see cref="Write"/>: all of it is stored or none. The folder is the owner's alone
/// (0700) and the files too (0600): they hold the device ids, which is all a sign-in needs. A file that SQLite
/// cannot read whole, or a folder that cannot be written, stops the start with a <see cref="ServerDataException"/>
/// before anything is written: a damaged file is never repaired, replaced or deleted here.
/// </summary>
internal sealed class GameDatabase : IDisposable
{
    public const string FileName = "kelvaris.db";

    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS players (id TEXT PRIMARY KEY, device_id TEXT, data TEXT NOT NULL)",
        "CREATE UNIQUE INDEX IF NOT EXISTS players_device ON players (device_id) WHERE device_id IS NOT NULL",
        "CREATE TABLE IF NOT EXISTS damaged (id INTEGER PRIMARY KEY AUTOINCREMENT, source TEXT NOT NULL, device_id TEXT, data TEXT, kept_utc TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS battles (id TEXT PRIMARY KEY, attacker_id TEXT NOT NULL, data TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS reports (player_id TEXT NOT NULL, battle_id TEXT NOT NULL, data TEXT NOT NULL, PRIMARY KEY (player_id, battle_id))",
    ];

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly ServerFaults _faults;
    private readonly Dictionary<string, SqliteCommand> _statements = new(StringComparer.Ordinal);

    private GameDatabase(SqliteConnection connection, ServerFaults faults, string? folder)
    {
        _connection = connection;
        _faults = faults;
        Folder = folder;
    }

    /// <summary>The data folder, or null for a database in memory.</summary>
    public string? Folder { get; }

    public static GameDatabase Open(string? folder, ServerFaults faults)
    {
        string source = ":memory:";
        if (folder is not null)
        {
            folder = Path.GetFullPath(folder);
            source = Path.Combine(folder, FileName);
            try
            {
                PrepareFolder(folder);
                PrepareFile(source);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new ServerDataException(ServerDataProblem.FolderNotWritable, NearestExisting(folder), ex);
            }
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Pooling = false }.ToString());
        try
        {
            connection.Open();
            if (folder is not null)
                CheckWhole(connection, source);
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            throw Refusal(ex, folder ?? source, source);
        }
        catch (ServerDataException)
        {
            connection.Dispose();
            throw;
        }

        var database = new GameDatabase(connection, faults, folder);
        try
        {
            database.Prepare();
        }
        catch (SqliteException ex)
        {
            database.Dispose();
            throw Refusal(ex, folder ?? source, source);
        }

        if (folder is not null)
            KeepPrivate(source);
        return database;
    }

    // Reads every page before the first write, so a file cut short or overwritten is found while it is still as it was.
    private static void CheckWhole(SqliteConnection connection, string source)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1)";
        if (command.ExecuteScalar() is not "ok")
            throw new ServerDataException(ServerDataProblem.DamagedDatabase, source);
    }

    // A folder that could not be made is named by the one above it that exists: that is the one to make writable.
    private static string NearestExisting(string folder)
    {
        var path = folder;
        while (!Directory.Exists(path) && Path.GetDirectoryName(path) is { } parent)
            path = parent;
        return path;
    }

    private static ServerDataException Refusal(SqliteException ex, string folder, string source) => ex.SqliteErrorCode switch
    {
        // SQLITE_READONLY, SQLITE_CANTOPEN, SQLITE_PERM: the folder or the file may not be written.
        8 or 14 or 3 => new ServerDataException(ServerDataProblem.FolderNotWritable, folder, ex),
        // SQLITE_CORRUPT, SQLITE_NOTADB and the rest: the file is not a whole database.
        _ => new ServerDataException(ServerDataProblem.DamagedDatabase, source, ex),
    };

    private void Prepare()
    {
        Run("PRAGMA journal_mode = WAL");
        // Every acknowledged reply is on the disk: a kill or a power cut after it loses nothing.
        Run("PRAGMA synchronous = FULL");
        Run("BEGIN");
        foreach (var statement in Schema)
            Run(statement);
        Run("COMMIT");
    }

    /// <summary>The files of the folder are the owner's alone; SQLite gives its side files the mode of the database.</summary>
    public static void KeepPrivate(string path)
    {
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
        {
            if (!OperatingSystem.IsWindows() && File.Exists(file))
                File.SetUnixFileMode(file, FileMode);
        }
    }

    /// <summary>Every battle's data, in id order.</summary>
    public List<string> ReadBattles() => ReadColumn("SELECT data FROM battles ORDER BY id");

    /// <summary>Every report as its player and its data.</summary>
    public List<(string PlayerId, string Data)> ReadReports()
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT player_id, data FROM reports";
            using var reader = command.ExecuteReader();
            var rows = new List<(string, string)>();
            while (reader.Read())
                rows.Add((reader.GetString(0), reader.GetString(1)));
            return rows;
        }
    }

    /// <summary>Every player row as its id, its device and its data, in id order.</summary>
    public List<(string Id, string? DeviceId, string Data)> ReadPlayers()
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT id, device_id, data FROM players ORDER BY id";
            using var reader = command.ExecuteReader();
            var rows = new List<(string, string?, string)>();
            while (reader.Read())
                rows.Add((reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetString(2)));
            return rows;
        }
    }

    /// <summary>The devices whose player was kept aside as damaged: they are refused until someone repairs it.</summary>
    public HashSet<string> ReadDamagedDevices() =>
        new(ReadColumn("SELECT device_id FROM damaged WHERE device_id IS NOT NULL"), StringComparer.Ordinal);

    /// <summary>Runs the work as one transaction; throws <see cref="StorageException"/> when it could not be stored whole.</summary>
    public void Write(Action<DatabaseWriter> work)
    {
        lock (_gate)
        {
            using var transaction = _connection.BeginTransaction();
            try
            {
                work(new DatabaseWriter(_connection, transaction, _faults, _statements));
                if (_faults.FailWrites)
                    throw new IOException("The disk refused the write.");
                transaction.Commit();
            }
            catch (Exception ex) when (ex is SqliteException or IOException)
            {
                transaction.Rollback();
                throw new StorageException("The change could not be stored: " + ex.Message, ex);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var command in _statements.Values)
                command.Dispose();
            _statements.Clear();
        }

        _connection.Dispose();
    }

    private static void PrepareFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        Directory.CreateDirectory(folder, FolderMode);
        File.SetUnixFileMode(folder, FolderMode);
    }

    private static void PrepareFile(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path))
            return;
        using var created = new FileStream(path, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode });
    }

    private List<string> ReadColumn(string sql)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            var values = new List<string>();
            while (reader.Read())
                values.Add(reader.GetString(0));
            return values;
        }
    }

    private void Run(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
