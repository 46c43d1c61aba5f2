namespace Cardroom.Cloud.Tests;

/// <summary>A fresh database of the run's private PostgreSQL cluster, for one test class.</summary>
public sealed class PostgresDatabase
{
    private readonly Lazy<string> connectionString = new(() => PostgresCluster.Shared.CreateDatabase());

    /// <summary>The database's connection string (the cluster and the database are made on first use).</summary>
    public string ConnectionString => connectionString.Value;
}
