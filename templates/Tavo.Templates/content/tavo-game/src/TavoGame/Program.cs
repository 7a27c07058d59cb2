/*
 * Runs the game either headless for a set number of frames or in a desktop window, as the parsed
 * options decide. Both paths open their host before GameFlow.Create and end in Report. The exit
 * code is 64 for bad arguments, 2 when no window opens, 1 when the window's run fails and 0
 * otherwise.
 */
using System.Text.Json;
using Tavo.Engine.Desktop;
using Tavo.Engine.Hosting;
using TavoGame;

var options = GameOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"TavoGame: {error}");
    Console.Error.WriteLine("usage: TavoGame [--headless] [--frames N] [--summary] [--screenshot FILE.png] [--prefs FILE]");
    return 64;
}

var engine = new EngineOptions
{
    Identifier = "com.studio.TavoGame",
    PreferencesPath = options.PreferencesPath
        ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "TavoGame", "prefs.json"),
};

if (options.Headless)
{
    using var host = new HeadlessHost(engine);
    var game = GameFlow.Create();
    // No player closes a headless run, so it needs a frame count of its own: 600 unless --frames
    // gives one.
    host.Step(options.Frames ?? 600);
    Report(game, host.Frames);
    return 0;
}

using (var window = DesktopHost.Open(new DesktopHostOptions { Title = "TavoGame", Frames = options.Frames, ScreenshotPath = options.ScreenshotPath, Engine = engine }, out error))
{
    if (window == null)
    {
        Console.Error.WriteLine(error);
        return 2;
    }

    var game = GameFlow.Create();
    var ok = window.Run();
    Report(game, window.Frames);
    return ok ? 0 : 1;
}

void Report(GameFlow flow, int frames)
{
    if (options.Summary)
    {
        Console.WriteLine(JsonSerializer.Serialize(new { frames, screen = flow.Screen.ToString(), gold = flow.Gold.Value, wins = flow.Wins }));
    }
}
