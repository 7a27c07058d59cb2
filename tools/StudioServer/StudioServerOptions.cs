namespace Tavo.StudioServer;

/// <summary>How one studio server is set up (the command line fills it; tests build it directly).</summary>
public sealed class StudioServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5180";

    /// <summary>Addresses to listen on, separated by ';'.</summary>
    public string Urls { get; set; } = DefaultUrl;

    /// <summary>The leaderboard's database: a SQLite file, or a postgres://user:password@host:port/db address; null keeps it in SQLite in memory for the life of the server.</summary>
    public string? DbPath { get; set; }

    /// <summary>
    /// The address clients reach this server at (behind a proxy, the proxy's), used in the advert image
    /// addresses; null uses http://127.0.0.1 and the port the request came in on. Never taken from a request.
    /// </summary>
    public string? PublicUrl { get; set; }

    /// <summary>Folder with the server's data (bytemap.json, Config/, Ads/).</summary>
    public string DataDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>Substitution tables; null uses bytemap.json in <see cref="DataDir"/>.</summary>
    public string? ByteMapPath { get; set; }

    /// <summary>Folder of the ad rule documents; null uses Config/ in <see cref="DataDir"/>.</summary>
    public string? ConfigDir { get; set; }

    /// <summary>Folder of the house-ad list and images; null uses Ads/ in <see cref="DataDir"/>.</summary>
    public string? AdsDir { get; set; }

    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>Rows of a leaderboard answer.</summary>
    public int BoardSize { get; set; } = 100;

    /// <summary>Scores one device may submit a minute (a burst of that many, then that pace); 0 turns the limit off.</summary>
    public int SubmitsPerMinute { get; set; } = DefaultSubmitsPerMinute;

    public const int DefaultSubmitsPerMinute = 120;

    /// <summary>The clock of the submit limit; null is the system's (tests pass their own).</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>Serves /_test/fault so that a test in another process can script faulty answers.</summary>
    public bool EnableTestControl { get; set; }

    /// <summary>The token that opens /dashboard; null makes a random one at start, printed once.</summary>
    public string? DashboardToken { get; set; }

    /// <summary>Where the one line per request goes; null writes to standard output.</summary>
    public Action<string>? RequestLog { get; set; }

    public string ResolvedByteMapPath => ByteMapPath ?? Path.Combine(DataDir, "bytemap.json");

    public string ResolvedConfigDir => ConfigDir ?? Path.Combine(DataDir, "Config");

    public string ResolvedAdsDir => AdsDir ?? Path.Combine(DataDir, "Ads");

    public const string Usage = """
        StudioServer - local game server (leaderboard), configuration server and house-ad service

        usage: StudioServer [options]

          --urls URLS         listen addresses, ';'-separated (default http://127.0.0.1:5180)
          --db FILE|URL       leaderboard database: a SQLite file, or
                              postgres://user:password@host:port/database to share one
                              database between several servers (default: SQLite in memory,
                              lost at exit)
          --public-url URL    the address clients reach this server at (behind a proxy: the
                              proxy's), used in advert image addresses
                              (default http://127.0.0.1:PORT, PORT the one asked on)
          --data DIR          data folder (bytemap.json, Config/, Ads/; default: Data beside the program)
          --bytemap FILE      substitution tables (default: DIR/bytemap.json)
          --config DIR        ad rule documents (default: DIR/Config)
          --ads DIR           house-ad list and images (default: DIR/Ads)
          --max-body BYTES    largest request body (default 16384)
          --dashboard-token T the token that opens /dashboard (16 to 256 characters; default: a random
                              one, printed once at start)
          --dashboard-token-file FILE
                              the same, read from the first line of FILE (keeps it out of the process list)
          --submit-limit N    scores one device may submit a minute, counted by each server
                              on its own (default 120; 0: no limit); over it: 429 with
                              Retry-After
          --test-control      serve /_test/fault for scripted faulty answers (tests only)
          --help              this text
        """;

    /// <summary>Parses the command line; on a mistake returns null and a message.</summary>
    public static StudioServerOptions? Parse(IReadOnlyList<string> args, out string? error, out bool help)
    {
        error = null;
        help = false;
        var o = new StudioServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count)
                {
                    return null;
                }

                return args[++i];
            }

            string? v;
            switch (a)
            {
                case "--help":
                case "-h":
                    help = true;
                    break;
                case "--urls":
                    v = Next();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--urls needs a value";
                        return null;
                    }

                    foreach (var u in v.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!Uri.TryCreate(u, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        {
                            error = $"--urls expects http:// addresses, got '{u}'";
                            return null;
                        }
                    }

                    o.Urls = v;
                    break;
                case "--db":
                    v = Next();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--db needs a file or a postgres:// address";
                        return null;
                    }

                    if (LeaderboardStores.IsPostgres(v))
                    {
                        try
                        {
                            PostgresLeaderboardStore.ParseUrl(v);
                        }
                        catch (StudioServerSetupException ex)
                        {
                            error = ex.Message;
                            return null;
                        }
                    }

                    o.DbPath = v;
                    break;
                case "--public-url":
                    v = Next();
                    if (!Uri.TryCreate(v, UriKind.Absolute, out var pub) || (pub.Scheme != Uri.UriSchemeHttp && pub.Scheme != Uri.UriSchemeHttps) || !string.IsNullOrEmpty(pub.Query) || !string.IsNullOrEmpty(pub.Fragment))
                    {
                        error = $"--public-url expects an http:// or https:// address without query, got '{v}'";
                        return null;
                    }

                    o.PublicUrl = v;
                    break;
                case "--data":
                case "--bytemap":
                case "--config":
                case "--ads":
                    v = Next();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = $"{a} needs a path";
                        return null;
                    }

                    switch (a)
                    {
                        case "--data": o.DataDir = v; break;
                        case "--bytemap": o.ByteMapPath = v; break;
                        case "--config": o.ConfigDir = v; break;
                        default: o.AdsDir = v; break;
                    }

                    break;
                case "--max-body":
                    v = Next();
                    if (!long.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var max) || max < 64 || max > 64L * 1024 * 1024)
                    {
                        error = $"--max-body expects a byte count from 64 to 67108864, got '{v}'";
                        return null;
                    }

                    o.MaxBodyBytes = max;
                    break;
                case "--dashboard-token":
                case "--dashboard-token-file":
                    v = Next();
                    if (string.IsNullOrEmpty(v))
                    {
                        error = $"{a} needs a value";
                        return null;
                    }

                    if (a == "--dashboard-token-file")
                    {
                        try
                        {
                            v = File.ReadLines(v).FirstOrDefault()?.Trim() ?? string.Empty;
                        }
                        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                        {
                            error = $"--dashboard-token-file: cannot read '{v}': {ex.Message}";
                            return null;
                        }
                    }

                    if (!Dashboard.DashboardToken.IsAcceptable(v))
                    {
                        error = $"{a}: the token must be {Dashboard.DashboardToken.MinLength} to {Dashboard.DashboardToken.MaxLength} printable characters without spaces";
                        return null;
                    }

                    o.DashboardToken = v;
                    break;
                case "--submit-limit":
                    v = Next();
                    if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var limit) || limit > 1_000_000)
                    {
                        error = $"--submit-limit expects scores a minute per device from 0 (no limit) to 1000000, got '{v}'";
                        return null;
                    }

                    o.SubmitsPerMinute = limit;
                    break;
                case "--test-control":
                    o.EnableTestControl = true;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }

        return o;
    }
}
