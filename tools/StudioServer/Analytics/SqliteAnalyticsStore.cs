using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tavo.StudioServer.Analytics;

/// <summary>
/// The analytics store in SQLite: in the leaderboard's file when the server has one (a table of its
/// own), else in memory for the life of the server.
/// </summary>
public sealed class SqliteAnalyticsStore : SqlAnalyticsStore
{
    private readonly string _connectionString;
    private readonly SqliteConnection? _memoryKeeper;

    public SqliteAnalyticsStore(string? dbPath)
    {
        if (dbPath == null)
        {
            // A named shared in-memory database lives while one connection to it stays open.
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = "analytics-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
                DefaultTimeout = 30,
            }.ToString();
            _memoryKeeper = new SqliteConnection(_connectionString);
            _memoryKeeper.Open();
        }
        else
        {
            var full = Path.GetFullPath(dbPath);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = full,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
        }

        try
        {
            CreateSchema("REAL");
        }
        catch (SqliteException ex)
        {
            Dispose();
            throw new StudioServerSetupException($"cannot open the analytics database '{dbPath ?? "(memory)"}': {ex.Message}", ex);
        }
    }

    public override void Dispose()
    {
        _memoryKeeper?.Dispose();
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }

    protected override DbConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }
}
