namespace Server.Tests;

/// <summary>The databases a store test runs against: SQLite always, PostgreSQL where a cluster is handed in.</summary>
public static class Databases
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>PostgreSQL behind HAProxy, with three server instances (<see cref="ScaleOut"/>).</summary>
    public const string Proxied = "proxied";

    /// <summary>Names a PostgreSQL server the tests may create and drop databases on (.ci/postgres.sh sets it).</summary>
    public const string PostgresVariable = "RIDER_RUMBLE_TEST_POSTGRES";

    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs ? cs : null;
}
