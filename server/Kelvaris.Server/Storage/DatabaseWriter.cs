/*
 * Turns each save or delete into one parameterised SQLite statement inside the transaction given
 * to the constructor. The public methods all go through Run, which finds or creates the command
 * for the SQL text, binds the values and executes it. GameDatabase.Write creates the writer under
 * its lock and commits or rolls back afterwards, so a writer is only usable within that call. The
 * commands outlive it and are disposed by GameDatabase.
 */
using Kelvaris.Server.Faults;
using Microsoft.Data.Sqlite;

namespace Kelvaris.Server.Storage;

/// <summary>The writes of one transaction of <see cref="GameDatabase.Write"/>.</summary>
internal sealed class DatabaseWriter
{
    private readonly SqliteConnection _connection;
    private readonly SqliteTransaction _transaction;
    private readonly ServerFaults _faults;
    private readonly Dictionary<string, SqliteCommand> _statements;

    /// <param name="statements">The connection's commands by their text, kept from one transaction to the next so
    /// that SQLite compiles each statement once.</param>
    public DatabaseWriter(SqliteConnection connection, SqliteTransaction transaction, ServerFaults faults, Dictionary<string, SqliteCommand> statements)
    {
        _connection = connection;
        _transaction = transaction;
        _faults = faults;
        _statements = statements;
    }

    public void SavePlayer(string playerId, string? deviceId, string data)
    {
        _faults.BeforeWrite?.Invoke(playerId);
        // An empty device id becomes NULL because the unique index on device_id skips NULLs: two
        // players with "" would collide. A device held by another player id still fails the
        // statement, and Write then rolls everything back.
        Run(
            "INSERT INTO players (id, device_id, data) VALUES ($id, $device, $data) "
                + "ON CONFLICT (id) DO UPDATE SET device_id = excluded.device_id, data = excluded.data",
            ("$id", playerId),
            ("$device", string.IsNullOrEmpty(deviceId) ? null : deviceId),
            ("$data", data));
    }

    /// <summary>
    /// Saving an existing id replaces only data; attacker_id stays as first inserted.
    /// </summary>
    public void SaveBattle(string battleId, string attackerId, string data) =>
        Run(
            "INSERT INTO battles (id, attacker_id, data) VALUES ($id, $attacker, $data) ON CONFLICT (id) DO UPDATE SET data = excluded.data",
            ("$id", battleId),
            ("$attacker", attackerId),
            ("$data", data));

    public void SaveReport(string playerId, string battleId, string data) =>
        Run(
            "INSERT INTO reports (player_id, battle_id, data) VALUES ($player, $battle, $data) "
                + "ON CONFLICT (player_id, battle_id) DO UPDATE SET data = excluded.data",
            ("$player", playerId),
            ("$battle", battleId),
            ("$data", data));

    public void DeletePlayer(string playerId) => Run("DELETE FROM players WHERE id = $id", ("$id", playerId));

    /// <summary>Keeps a record that cannot be read, with where it came from and the device it names, if any.</summary>
    public void KeepAside(string source, string? deviceId, string? data, DateTime now) =>
        Run(
            "INSERT INTO damaged (source, device_id, data, kept_utc) VALUES ($source, $device, $data, $kept)",
            ("$source", source),
            ("$device", deviceId),
            ("$data", data),
            ("$kept", now.ToString("O", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Values are bound by position and names are set only on first use, so a given SQL text must
    /// always come with its parameters in the same order.
    /// </summary>
    private void Run(string sql, params (string Name, object? Value)[] parameters)
    {
        if (!_statements.TryGetValue(sql, out var command))
        {
            command = _connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, _) in parameters)
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            _statements[sql] = command;
        }

        // A reused command still points at the transaction of an earlier Write and would be
        // rejected without this.
        command.Transaction = _transaction;
        for (var i = 0; i < parameters.Length; i++)
            command.Parameters[i].Value = parameters[i].Value ?? DBNull.Value;
        command.ExecuteNonQuery();
    }
}
