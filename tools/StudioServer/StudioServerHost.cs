using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Tavo.StudioServer;

/// <summary>A studio server running in this process on a free 127.0.0.1 port (tests, benchmarks, tools).</summary>
public sealed class StudioServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private StudioServerHost(WebApplication app, string url)
    {
        _app = app;
        Url = url;
    }

    /// <summary>Base address with a trailing '/', e.g. http://127.0.0.1:40123/.</summary>
    public string Url { get; }

    public FaultTable Faults => _app.Services.GetRequiredService<FaultTable>();

    public ILeaderboardStore Store => _app.Services.GetRequiredService<ILeaderboardStore>();

    public Analytics.IAnalyticsStore Analytics => _app.Services.GetRequiredService<Analytics.IAnalyticsStore>();

    /// <summary>The token that opens /dashboard.</summary>
    public string DashboardToken => _app.Services.GetRequiredService<Dashboard.DashboardToken>().Value;

    public IServiceProvider Services => _app.Services;

    /// <summary>Starts a server; unless <paramref name="options"/> say otherwise it listens on a free loopback port and keeps the leaderboard in memory.</summary>
    public static async Task<StudioServerHost> StartAsync(StudioServerOptions? options = null)
    {
        options ??= new StudioServerOptions();
        if (options.Urls == StudioServerOptions.DefaultUrl)
        {
            options.Urls = "http://127.0.0.1:0";
        }

        options.RequestLog ??= _ => { };
        var app = StudioServerApp.Build(options);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new StudioServerHost(app, address.TrimEnd('/') + "/");
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
