namespace Tavo.StudioServer;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = StudioServerOptions.Parse(args, out var error, out var help);
        if (options == null)
        {
            Console.Error.WriteLine($"StudioServer: {error}");
            Console.Error.WriteLine("Try 'StudioServer --help'.");
            return 2;
        }

        if (help)
        {
            Console.Out.WriteLine(StudioServerOptions.Usage);
            return 0;
        }

        try
        {
            using var app = StudioServerApp.Build(options);
            app.Lifetime.ApplicationStarted.Register(() =>
            {
                Console.Out.WriteLine($"StudioServer listening on {string.Join(", ", app.Urls)} (leaderboard: {app.Services.GetRequiredService<ILeaderboardStore>().Description})");
                if (options.DashboardToken == null)
                {
                    // Made for this run only; shown this once so that nobody else learns it from a log.
                    var token = app.Services.GetRequiredService<Dashboard.DashboardToken>().Value;
                    Console.Out.WriteLine($"dashboard: {app.Urls.First().TrimEnd('/')}/dashboard?token={token}");
                }
            });
            app.Run();
            return 0;
        }
        catch (StudioServerSetupException ex)
        {
            Console.Error.WriteLine($"StudioServer: {ex.Message}");
            return 1;
        }
        catch (IOException ex) when (ex.InnerException is System.Net.Sockets.SocketException || ex.Message.Contains("bind", StringComparison.OrdinalIgnoreCase))
        {
            // Kestrel's message names the address: "Failed to bind to address …: address already in use."
            Console.Error.WriteLine($"StudioServer: cannot listen: {ex.Message}");
            return 1;
        }
    }
}
