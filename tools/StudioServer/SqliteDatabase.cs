using Microsoft.Data.Sqlite;

namespace Tavo.StudioServer;

/// <summary>
/// Where a SQLite store's connections go: a file (created with its folder when missing) or, for no path, a
/// named in-memory database private to the store, kept alive by one connection held open until disposed.
/// </summary>
internal sealed class SqliteDatabase : IDisposable
{
    private readonly SqliteConnection? _memoryKeeper;

    /// <summary>The file at <paramref name="dbPath"/>, or a fresh in-memory database named after <paramref name="memoryName"/> for null.</summary>
    public SqliteDatabase(string? dbPath, string memoryName)
    {
        if (dbPath == null)
        {
            // A named shared in-memory database lives while one connection to it stays open.
            ConnectionString = new SqliteConnectionStringBuilder
            {
                DataSource = memoryName + "-" + Guid.NewGuid().ToString("N"),
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
                DefaultTimeout = 30,
            }.ToString();
            _memoryKeeper = new SqliteConnection(ConnectionString);
            _memoryKeeper.Open();
            return;
        }

        var full = Path.GetFullPath(dbPath);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>What every connection of the store opens.</summary>
    public string ConnectionString { get; }

    public void Dispose() => _memoryKeeper?.Dispose();
}
