using Microsoft.Data.Sqlite;

namespace Tavo.StudioServer.Tests;

/// <summary>
/// Fresh databases for a store test run on both kinds: a new SQLite file (deleted with its journal files on
/// dispose) or a new database on the shared throwaway PostgreSQL cluster.
/// </summary>
public sealed class StoreDatabases(PostgresCluster pg, string filePrefix) : IDisposable
{
    private readonly List<string> _files = new();

    /// <summary>The two kinds a store test runs on.</summary>
    public static TheoryData<string> Kinds => new() { "sqlite", "postgres" };

    /// <summary>A new empty database of <paramref name="kind"/>: a file path or a postgres:// address.</summary>
    public async Task<string> NewAsync(string kind) => kind == "postgres" ? await pg.CreateDatabaseAsync() : NewFile();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        foreach (var f in _files)
        {
            foreach (var suffix in new[] { string.Empty, "-wal", "-shm" })
            {
                File.Delete(f + suffix);
            }
        }
    }

    private string NewFile()
    {
        var f = Path.Combine(Path.GetTempPath(), filePrefix + Guid.NewGuid().ToString("N") + ".db");
        _files.Add(f);
        return f;
    }
}
