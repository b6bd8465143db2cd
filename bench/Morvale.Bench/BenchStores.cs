using Morvale.Server.Storage;
using Morvale.Testing;

namespace Morvale.Bench;

/// <summary>A fresh store of either kind for a benchmark: a temporary SQLite file or a private PostgreSQL cluster.</summary>
internal sealed class BenchStores : IDisposable
{
    private readonly string? dir;
    private readonly PostgresCluster? cluster;

    public BenchStores(string kind)
    {
        Kind = kind;
        if (kind == "sqlite")
        {
            dir = Path.Combine(Path.GetTempPath(), "morvale-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
        }
        else
        {
            // Durable like a real server's, so the write costs compare with SQLite's full sync.
            cluster = new PostgresCluster { Durable = true };
            ConnectionString = cluster.NewDatabase();
        }
    }

    public string Kind { get; }

    /// <summary>The PostgreSQL database, for seeding it directly.</summary>
    public string ConnectionString { get; } = "";

    /// <summary>The SQLite file, for seeding it directly.</summary>
    public string SqliteFile => Path.Combine(dir!, SqliteAccountStore.FileName);

    public IAccountStore Open() => Kind == "sqlite"
        ? SqliteAccountStore.OpenInFolder(dir!, _ => { })
        : new PostgresAccountStore(PostgresTarget.Parse(ConnectionString), _ => { });

    public void Dispose()
    {
        cluster?.Dispose();
        if (dir is not null)
            Directory.Delete(dir, recursive: true);
    }
}
