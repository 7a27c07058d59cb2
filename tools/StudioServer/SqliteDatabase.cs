using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tavo.StudioServer;

/// <summary>
/// Where a SQLite store's connections go: a file (created with its folder when missing) or, for no path, a
/// named in-memory database private to the store, kept alive by one connection held open until disposed.
/// SQLite has one writer at a time, so this process's writers also take turns here.
/// </summary>
internal sealed class SqliteDatabase : IDisposable
{
    private readonly SqliteConnection? _memoryKeeper;

    // Writers of this process queue here rather than poll the file lock (its busy handler sleeps between
    // tries, which costs more than the write itself under load).
    private readonly SemaphoreSlim _writer = new(1, 1);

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

    /// <summary>A new open connection.</summary>
    public async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(ConnectionString);
        await c.OpenAsync(ct);
        return c;
    }

    /// <summary>Waits for this process's turn to write; disposing the answer ends the turn.</summary>
    public async ValueTask<IDisposable?> WriterTurnAsync(CancellationToken ct)
    {
        await _writer.WaitAsync(ct);
        return new Turn(_writer);
    }

    /// <summary>BEGIN IMMEDIATE: the write lock first, so a reader never has to turn writer half-way and two writers wait in turn instead of failing.</summary>
    public static Task<DbTransaction> BeginWriteAsync(DbConnection c) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)c).BeginTransaction(deferred: false));

    public void Dispose()
    {
        _writer.Dispose();
        _memoryKeeper?.Dispose();
        // Let go of the file so that another server (or a test) can open it at once.
        using var c = new SqliteConnection(ConnectionString);
        SqliteConnection.ClearPool(c);
    }

    private sealed class Turn(SemaphoreSlim writer) : IDisposable
    {
        private SemaphoreSlim? _writer = writer;

        public void Dispose() => Interlocked.Exchange(ref _writer, null)?.Release();
    }
}
