using SQLitePCL;

namespace Loopmoji.Server.Storage;

/// <summary>
/// SQLite's settings for the whole process, made before its first connection. By default every
/// allocation takes a global mutex to keep memory statistics nobody reads, and every call on a
/// connection takes that connection's mutex; the server uses each connection from one request
/// at a time, so it runs without either and board reads on many cores stop queueing for them.
/// </summary>
public static class SqliteProcessSettings
{
    /// <summary>Whether SQLite took the settings; false when a connection was opened before (SQLite then keeps its defaults).</summary>
    public static bool Applied { get; } = Apply();

    private static bool Apply()
    {
        Batteries_V2.Init();
        return raw.sqlite3_config(raw.SQLITE_CONFIG_MEMSTATUS, 0) == raw.SQLITE_OK
            && raw.sqlite3_config(raw.SQLITE_CONFIG_MULTITHREAD) == raw.SQLITE_OK;
    }
}
