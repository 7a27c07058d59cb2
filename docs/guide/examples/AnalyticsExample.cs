using System.Text.Json;
using IC.Analytics;
using InformationCollection;

namespace Tavo.Guide.Examples;

/// <summary>Level events and a purchase reach the Facebook stand-in, which writes them to analytics.jsonl; a broken configuration is skipped.</summary>
public static class AnalyticsExample
{
    public static List<string> Run(string contentRoot, string analyticsFile, Action<int> frames)
    {
        var folder = Path.Combine(contentRoot, "Resources", ICMgr.ConfigFolder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Facebook.asset"), """{ "type": "IC.Analytics.FacebookAnalyticsConfig", "isEnabled": true }""");
        File.WriteAllText(Path.Combine(folder, "Broken.asset"), "{ not json");

        var hub = ICMgr.Creat();
        var stats = new StatisticsManager(hub);
        // Sent before the SDK has started: held back and delivered once it has.
        stats.SendEvent_FB("GameStart", new Dictionary<string, string> { ["Level"] = "3" });
        frames(2);
        hub.BuyEvent("no_ads", 2.99f, IcSdkEnum.All, CurrencyEnum.USD);
        new StatisticsManager(null).SendEvent_FB("GameEnd", null);
        frames(1);

        // The file stays open for writing while the game runs.
        using var file = new FileStream(analyticsFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(file);
        var log = new List<string> { $"adapters {hub.ICBases.Count}" };
        while (reader.ReadLine() is { } line)
        {
            var record = JsonDocument.Parse(line).RootElement;
            log.Add($"{record.GetProperty("kind").GetString()} {record.GetProperty("name").GetString()}");
        }

        return log;
    }
}
