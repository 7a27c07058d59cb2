using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Tavo.StudioServer.Tests;

/// <summary>
/// A real throwaway PostgreSQL server: the system's <c>initdb</c> and <c>pg_ctl</c> (from
/// /usr/lib/postgresql/*/bin), run as the unprivileged <c>postgres</c> user when we are root, with its data
/// and socket in a scratch folder and a free 127.0.0.1 port; stopped and deleted on dispose. Password
/// authentication is on, as in a deployment.
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime, IAsyncDisposable
{
    public const string User = "tavo";

    private readonly string _password = "pw-" + Guid.NewGuid().ToString("N")[..12];
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tavo-pg-" + Guid.NewGuid().ToString("N"));
    private string _bin = string.Empty;
    private bool _started;
    private int _databases;

    public int Port { get; private set; }

    /// <summary>The password of <see cref="User"/> (made up for this cluster).</summary>
    public string Password => _password;

    /// <summary>The <c>--db</c> address of a database on this cluster.</summary>
    public string Url(string database) => $"postgres://{User}:{_password}@127.0.0.1:{Port}/{database}";

    /// <summary>An Npgsql connection string to a database on this cluster.</summary>
    public string ConnectionString(string database = "postgres") =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = User, Password = _password, Database = database, Pooling = false }.ToString();

    /// <summary>The folder of the newest installed PostgreSQL's programs, or null.</summary>
    public static string? FindBinaries() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0)
                .FirstOrDefault()
            : null;

    /// <summary>Starts a cluster; the caller disposes it.</summary>
    public static async Task<PostgresCluster> StartAsync()
    {
        var cluster = new PostgresCluster();
        await cluster.InitializeAsync();
        return cluster;
    }

    public async Task InitializeAsync()
    {
        _bin = FindBinaries() ?? throw new InvalidOperationException("PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb): apt-get install postgresql");
        Directory.CreateDirectory(_dir);
        var pwfile = Path.Combine(_dir, "pw");
        await File.WriteAllTextAsync(pwfile, _password + "\n");
        if (Environment.IsPrivilegedProcess)
        {
            // The server refuses to run as root: the scratch folder belongs to the postgres user.
            await Run("chown", false, "-R", "postgres:postgres", _dir);
        }

        var data = Path.Combine(_dir, "data");
        await Run(Path.Combine(_bin, "initdb"), true, "-D", data, "-U", User, "--pwfile", pwfile, "--auth", "scram-sha-256", "-E", "UTF8", "--locale", "C", "--no-sync");
        Port = FreePort();
        var settings = $"-p {Port} -k {_dir} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300";
        await Run(Path.Combine(_bin, "pg_ctl"), true, "-D", data, "-o", settings, "-l", Path.Combine(_dir, "log"), "-w", "-t", "60", "start");
        _started = true;
    }

    /// <summary>Creates a fresh, empty database and returns its <c>--db</c> address.</summary>
    public async Task<string> CreateDatabaseAsync(string? name = null)
    {
        name ??= "db" + Interlocked.Increment(ref _databases);
        await using var c = new NpgsqlConnection(ConnectionString());
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", c);
        await cmd.ExecuteNonQueryAsync();
        return Url(name);
    }

    /// <summary>Stops the server at once (to test what a lost database does); dispose still cleans up.</summary>
    public async Task StopAsync()
    {
        if (_started)
        {
            _started = false;
            await Run(Path.Combine(_bin, "pg_ctl"), true, "-D", Path.Combine(_dir, "data"), "-m", "immediate", "-w", "stop");
        }
    }

    public async Task DisposeAsync()
    {
        try
        {
            await StopAsync();
        }
        finally
        {
            if (Directory.Exists(_dir))
            {
                Directory.Delete(_dir, recursive: true);
            }
        }
    }

    async ValueTask IAsyncDisposable.DisposeAsync() => await DisposeAsync();

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static async Task Run(string program, bool asPostgres, params string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asPostgres && Environment.IsPrivilegedProcess)
        {
            psi.FileName = "runuser";
            foreach (var a in new[] { "-u", "postgres", "--", program })
            {
                psi.ArgumentList.Add(a);
            }
        }
        else
        {
            psi.FileName = program;
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} exited with {p.ExitCode}: {await stderr}{await stdout}");
        }
    }
}

/// <summary>One cluster for every test class of the "postgres" collection.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "postgres";
}
