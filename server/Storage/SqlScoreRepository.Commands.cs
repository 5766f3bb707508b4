/*
 * Opens connections and turns SQL text with name and value pairs into commands for the rest of the
 * class. Callers own the connection and pass the transaction, or null outside one; the helpers
 * dispose the commands and readers they create.
 */
using System.Data.Common;

namespace Loopmoji.Server.Storage;

/// <summary>Parameterised commands on pooled connections.</summary>
public abstract partial class SqlScoreRepository
{
    /// <summary>
    /// The caller disposes the connection. OnOpenedAsync runs on every open, so per-connection
    /// settings are in place before the first command.
    /// </summary>
    private async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = CreateConnection();
        await connection.OpenAsync(ct);
        await OnOpenedAsync(connection, ct);
        return connection;
    }

    /// <summary>Settings that belong to each connection rather than to the database.</summary>
    protected virtual Task OnOpenedAsync(DbConnection connection, CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// Values travel as parameters and never become part of the SQL text; the caller disposes the
    /// command.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, (string Name, object Value)[] args)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// Returns the number of rows affected, which tells callers whether an INSERT with ON CONFLICT
    /// DO NOTHING wrote its row (1) or met an existing one (0).
    /// </summary>
    protected static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var command = Command(connection, transaction, sql, args);
        return await command.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var command = Command(connection, transaction, sql, args);
        var value = await command.ExecuteScalarAsync(ct);
        // No row and a NULL column both come out as null.
        return value is DBNull ? null : value;
    }

    /// <summary>Rows of (player_id, name, score, achieved_at).</summary>
    private static async Task<List<Row>> RowsAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var command = Command(connection, transaction, sql, args);
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await ReadRowsAsync(reader, ct);
    }

    /// <summary>
    /// Reads only the current result set and leaves the reader open, so StandingAsync can move on
    /// to the next set and call this again. Columns are taken by position, in the order of
    /// SelectBests.
    /// </summary>
    private static async Task<List<Row>> ReadRowsAsync(DbDataReader reader, CancellationToken ct)
    {
        var rows = new List<Row>();
        while (await reader.ReadAsync(ct))
            rows.Add(new Row(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
        return rows;
    }
}
