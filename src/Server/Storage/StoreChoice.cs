using Npgsql;

namespace Server.Storage;

/// <summary>
/// The store the settings name: <see cref="ServerOptions.Store"/> says which, PostgreSQL's connection
/// string or SQLite's file says where. A server told of PostgreSQL never falls back to SQLite, and
/// the SQLite file lives in the server's data folder, not beside its build.
/// </summary>
public static class StoreChoice
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgresql";

    /// <summary>The store's kind: as named, or PostgreSQL when only its connection string is given.</summary>
    public static string Kind(ServerOptions options)
    {
        var hasPostgres = !string.IsNullOrWhiteSpace(options.PostgreSql);
        var kind = options.Store?.Trim().ToLowerInvariant() switch
        {
            null or "" => hasPostgres ? Postgres : Sqlite,
            Postgres or "postgres" => Postgres,
            Sqlite => Sqlite,
            _ => throw new SettingsException("Leaderboard:Store is neither sqlite nor postgresql"),
        };
        if (kind == Sqlite && hasPostgres) throw new SettingsException("Leaderboard:Store is sqlite but Leaderboard:PostgreSql is set too: clear one of them");
        if (kind == Postgres && !hasPostgres) throw new SettingsException("Leaderboard:Store is postgresql but Leaderboard:PostgreSql names no database: set its connection string");
        if (kind == Postgres)
            try { _ = new NpgsqlConnectionStringBuilder(options.PostgreSql); }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException)
            {
                // the parser's own message may quote the string, password and all
                throw new SettingsException("Leaderboard:PostgreSql is not a valid PostgreSQL connection string");
            }
        return kind;
    }

    public static IScoreStore Open(ServerOptions options, TimeProvider clock)
    {
        if (Kind(options) == Postgres) return new PostgresScoreStore(options.PostgreSql!, clock);
        var path = SqlitePath(options);
        // A folder that cannot be made or a file that is no database will not mend itself: the operator hears of it in one line.
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"the board's folder {Path.GetDirectoryName(path)} cannot be made ({e.GetType().Name}): set Leaderboard:DataFolder to a folder the server may write");
        }
        try { return new SqliteScoreStore(path, clock); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"the board's file {path} cannot be opened as an SQLite database ({(e is Microsoft.Data.Sqlite.SqliteException q ? "SQLite error " + q.SqliteErrorCode : e.GetType().Name)})");
        }
    }

    /// <summary>The SQLite file: the setting, a relative one taken in <see cref="DataFolder"/>.</summary>
    public static string SqlitePath(ServerOptions options) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(options.Sqlite) ? "leaderboard.db" : options.Sqlite, DataFolder(options));

    /// <summary>
    /// Where the server keeps its files: the setting; else the folder systemd made for the unit
    /// ($STATE_DIRECTORY); else rider-rumble-server in the user's data folder (~/.local/share on Linux).
    /// </summary>
    public static string DataFolder(ServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.DataFolder)) return Path.GetFullPath(options.DataFolder);
        if (Environment.GetEnvironmentVariable("STATE_DIRECTORY") is { Length: > 0 } state) return state.Split(':')[0];
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(data)) throw new SettingsException("no data folder for the board: set Leaderboard:DataFolder");
        return Path.Combine(data, "rider-rumble-server");
    }

    /// <summary>Where the board is kept, for the log: never the connection string, which may hold a password.</summary>
    public static string Describe(ServerOptions options)
    {
        if (Kind(options) == Sqlite) return "SQLite " + SqlitePath(options);
        var pg = new NpgsqlConnectionStringBuilder(options.PostgreSql);
        return $"PostgreSQL database {pg.Database} on {pg.Host}";
    }
}
