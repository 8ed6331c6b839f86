using System.Reflection;
using Xunit.Sdk;

namespace Server.Tests;

/// <summary>Runs a theory with the SQLite store.</summary>
public sealed class SqliteDataAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Databases.Sqlite]];
}

/// <summary>Runs a theory with the PostgreSQL store; skipped, saying why, when no cluster is handed in.</summary>
public sealed class PostgresDataAttribute : DataAttribute
{
    public PostgresDataAttribute()
    {
        if (Databases.PostgresAdmin == null) Skip = $"no PostgreSQL: set {Databases.PostgresVariable} to a connection string (.ci/postgres.sh starts a cluster)";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Databases.Postgres]];
}

/// <summary>
/// Runs a theory once through HAProxy in front of three server instances on PostgreSQL; skipped,
/// saying why, without a cluster or without HAProxy.
/// </summary>
public sealed class ProxiedDataAttribute : DataAttribute
{
    public ProxiedDataAttribute()
    {
        if (Databases.PostgresAdmin == null) Skip = $"no PostgreSQL for the instances behind the proxy: set {Databases.PostgresVariable} (.ci/postgres.sh starts a cluster)";
        else if (ScaleOut.Haproxy == null) Skip = $"no HAProxy: apt-get install haproxy, or name it in {ScaleOut.HaproxyVariable} (.ci/run installs it and does)";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Databases.Proxied]];
}
