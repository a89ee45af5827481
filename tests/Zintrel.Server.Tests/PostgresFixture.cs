namespace ZT.Server.Tests;

/// <summary>One throwaway PostgreSQL cluster for the whole test run, run as an unprivileged user and removed afterwards; each test takes a database of its own.</summary>
public sealed class PostgresFixture : IDisposable
{
    private readonly string _dir;
    private readonly LocalCluster _cluster;

    public PostgresFixture()
    {
        _dir = Paths.NewTempDir("pg");
        try { _cluster = new LocalCluster(_dir, Environment.GetEnvironmentVariable("ZINTREL_POSTGRES_BIN") ?? "", "postgres").Start(); }
        catch
        {
            Paths.Remove(_dir);
            throw;
        }
    }

    public string NewDatabase() => _cluster.CreateDatabase("t" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _cluster.Stop(immediate: true);
        Paths.Remove(_dir);
    }
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresFixture>
{
    public const string Name = "postgres";
}
