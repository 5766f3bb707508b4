/*
 * Checks stored values against the kind each column should hold, since SQLite lets a column keep a
 * value of another type. Mend first scans the given tables into a list of fixes, and with an empty
 * list it writes nothing. Otherwise it makes the copy and then applies the list in one
 * transaction, so the mending happens whole or not at all. GamesStore runs this while opening its
 * file, before its own queries read these columns.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// Finds values of the wrong type in games.db (text where a number belongs, a number past
/// 2³¹, a time that is no time) and mends them, after a copy of the whole database is kept
/// aside: a value that can be read another way is rewritten, a moment that is no moment
/// becomes now, a row whose owner, score or recording cannot be read goes. Nothing is mended when the copy
/// cannot be made; the error reaches the caller.
/// </summary>
internal static class GamesDbMending
{
    /// <summary>
    /// The kind settles both which values pass and what replaces the others; Mended holds the
    /// rules.
    /// </summary>
    internal enum Kind
    {
        RowReference,
        Text,
        Integer,
        Count,
        UnixMillis,
        Stamp,
        OptionalStamp,
        Bytes,
    }

    internal sealed record Column(string Name, Kind Kind);

    /// <summary>
    /// The names go into the SQL text as they stand, because identifiers cannot be parameters, so
    /// they must be constants of the code.
    /// </summary>
    internal sealed record Table(string Name, params Column[] Columns);

    public static readonly Table Players = new("players", new("name", Kind.Text), new("created_at", Kind.Stamp));

    public static readonly Table Achievements = new("achievements",
        new("player_id", Kind.RowReference), new("id", Kind.Text), new("steps", Kind.Count), new("unlocked_at", Kind.OptionalStamp));

    public static readonly Table Scores = new("scores",
        new("player_id", Kind.RowReference), new("leaderboard", Kind.Text), new("score", Kind.Integer), new("posted_at", Kind.Stamp));

    public static readonly Table Outbox = new("online_outbox",
        new("idempotency_key", Kind.Text), new("board", Kind.Text), new("score", Kind.Integer), new("recording", Kind.Bytes),
        new("attempts", Kind.Count), new("next_attempt_at", Kind.UnixMillis));

    public static readonly Table Accounts = new("online_account", new("server", Kind.Text), new("token", Kind.Text));

    /// <summary>
    /// A null Column means the whole row is deleted; with a Column, Value is never null.
    /// </summary>
    private sealed record Fix(Table Table, long RowId, Column? Column, object? Value);

    /// <summary>
    /// The connection must have no transaction open, because SQLite refuses VACUUM inside one.
    /// </summary>
    public static void Mend(SqliteConnection connection, string path, DateTimeOffset now, params Table[] tables)
    {
        var fixes = new List<Fix>();
        foreach (var table in tables)
            Find(connection, table, now, fixes);
        if (fixes.Count == 0)
            return;
        var kept = DamagedFiles.FreeName(path, now.UtcDateTime);
        // Names each kind of damage once for the log, such as "scores.posted_at", or "scores.row"
        // for removed rows.
        var what = string.Join(", ", fixes.Select(f => $"{f.Table.Name}.{f.Column?.Name ?? "row"}").Distinct());
        try
        {
            // SQLite writes the copy itself, so it includes changes still in the write-ahead log,
            // which copying the main file alone would miss.
            Execute(connection, "VACUUM INTO $kept", ("$kept", kept));
        }
        catch (SqliteException e)
        {
            Log.Error($"Games database {path} holds values of the wrong type ({what}) and no copy could be kept aside ({e.Message}); it is left as it is");
            throw;
        }
        using (var transaction = connection.BeginTransaction())
        {
            foreach (var fix in fixes)
                Apply(connection, fix);
            // An exception before this line disposes the transaction uncommitted, which rolls back
            // the fixes already applied.
            transaction.Commit();
        }
        var removed = fixes.Count(f => f.Column is null);
        Log.Error($"Games database {path} held {fixes.Count} values of the wrong type ({what}); kept a copy as {Path.GetFileName(kept)} and mended them, {removed} rows that could not be used removed");
    }

    private static void Find(SqliteConnection connection, Table table, DateTimeOffset now, List<Fix> fixes)
    {
        // A table that is absent or lacks a listed column is skipped, as the SELECT below would
        // fail on it.
        if (!HasColumns(connection, table))
            return;
        using var select = connection.CreateCommand();
        // The rowid comes first, so column i is read at i + 1. It identifies the row for Apply
        // even where the key itself is damaged.
        select.CommandText = $"SELECT rowid, {string.Join(", ", table.Columns.Select(c => c.Name))} FROM {table.Name}";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var rowId = reader.GetInt64(0);
            for (var i = 0; i < table.Columns.Length; i++)
            {
                var column = table.Columns[i];
                var value = reader.IsDBNull(i + 1) ? null : reader.GetValue(i + 1);
                if (!Mended(column.Kind, value, now, out var mended))
                    continue;
                if (mended is Unusable)
                {
                    fixes.Add(new Fix(table, rowId, null, null));
                    // The row will be deleted, so its other columns need no check. A fix already
                    // listed for an earlier column just runs before the delete.
                    break;
                }
                fixes.Add(new Fix(table, rowId, column, mended));
            }
        }
    }

    /// <summary>False when the value is as it should be; otherwise what it becomes.</summary>
    private static bool Mended(Kind kind, object? value, DateTimeOffset now, out object? mended)
    {
        mended = null;
        switch (kind)
        {
            case Kind.RowReference:
                if (value is long)
                    return false;
                // Text is not parsed here as it is for a score: a row whose owner is not stored as
                // an integer goes.
                mended = Unusable.Row;
                return true;
            case Kind.Text:
                if (value is string)
                    return false;
                mended = value switch
                {
                    byte[] bytes => Encoding.UTF8.GetString(bytes),
                    null => "",
                    _ => Convert.ToString(value, CultureInfo.InvariantCulture),
                };
                return true;
            case Kind.Integer:
                if (value is long)
                    return false;
                // A score of 12.7 becomes 12, while the text "abc" gives no number and costs the
                // row.
                mended = AsInteger(value) is { } integer ? integer : Unusable.Row;
                return true;
            case Kind.Count:
                // The upper bound matters because steps are read back with GetInt32. Out of range
                // values are clamped: -3 becomes 0 and 3000000000 becomes 2147483647; unreadable
                // ones become 0.
                if (value is long n && n is >= 0 and <= int.MaxValue)
                    return false;
                mended = Math.Clamp(AsInteger(value) ?? 0, 0, int.MaxValue);
                return true;
            case Kind.UnixMillis:
                if (value is long)
                    return false;
                mended = AsInteger(value) ?? now.ToUnixTimeMilliseconds();
                return true;
            // Null is valid here and means not unlocked. This case must stand before the next one,
            // which would turn null into an unlock time.
            case Kind.OptionalStamp when value is null:
                return false;
            case Kind.Stamp or Kind.OptionalStamp:
                if (value is string stamp && StoredValues.TryParseStamp(stamp, out _))
                    return false;
                mended = StoredValues.Stamp(now);
                return true;
            // Only Bytes reaches this point.
            default:
                if (value is byte[])
                    return false;
                mended = Unusable.Row;
                return true;
        }
    }

    /// <summary>
    /// Fractions are cut towards zero. The 9e18 limit lies below the largest long, about 9.22e18,
    /// so the cast cannot overflow.
    /// </summary>
    private static long? AsInteger(object? value) => value switch
    {
        long n => n,
        double d when double.IsFinite(d) && Math.Abs(d) < 9e18 => (long)Math.Truncate(d),
        string s when long.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => n,
        _ => null,
    };

    private static bool HasColumns(SqliteConnection connection, Table table)
    {
        using var info = connection.CreateCommand();
        info.CommandText = $"SELECT name FROM pragma_table_info('{table.Name}')";
        using var reader = info.ExecuteReader();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (reader.Read())
            names.Add(reader.GetString(0));
        // A missing table yields no names, so this is false for it too.
        return table.Columns.All(c => names.Contains(c.Name));
    }

    private static void Apply(SqliteConnection connection, Fix fix)
    {
        if (fix.Column is null)
            Execute(connection, $"DELETE FROM {fix.Table.Name} WHERE rowid = $row", ("$row", fix.RowId));
        else
            Execute(connection, $"UPDATE {fix.Table.Name} SET {fix.Column.Name} = $value WHERE rowid = $row", ("$row", fix.RowId), ("$value", fix.Value!));
    }

    private static void Execute(SqliteConnection connection, string sql, params (string Name, object Value)[] args)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    /// <summary>Marks a row that no mending makes usable.</summary>
    private sealed class Unusable
    {
        public static readonly Unusable Row = new();
    }
}
