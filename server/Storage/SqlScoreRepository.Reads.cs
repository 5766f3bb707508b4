using System.Data.Common;

namespace Loopmoji.Server.Storage;

/// <summary>The board reads go through a reader, so a store can keep connections and their prepared statements for them.</summary>
public abstract partial class SqlScoreRepository
{
    /// <summary>A connection lent to one read; the commands it gives belong to it and must not be disposed by the caller.</summary>
    protected abstract class Reader : IAsyncDisposable
    {
        public abstract DbCommand Command(string sql, (string Name, object Value)[] args);

        public abstract ValueTask DisposeAsync();
    }

    /// <summary>By default a pooled connection whose commands are made for the read and dropped after it.</summary>
    protected virtual async Task<Reader> OpenReaderAsync(CancellationToken ct) => new OneTimeReader(await OpenAsync(ct));

    private async Task<List<Row>> ReadRowsAsync(Reader reader, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var rows = await reader.Command(sql, args).ExecuteReaderAsync(ct);
        return await ReadRowsAsync(rows, ct);
    }

    private sealed class OneTimeReader(DbConnection connection) : Reader
    {
        private readonly List<DbCommand> commands = [];

        public override DbCommand Command(string sql, (string Name, object Value)[] args)
        {
            var command = SqlScoreRepository.Command(connection, null, sql, args);
            commands.Add(command);
            return command;
        }

        public override async ValueTask DisposeAsync()
        {
            foreach (var command in commands)
                await command.DisposeAsync();
            await connection.DisposeAsync();
        }
    }
}
