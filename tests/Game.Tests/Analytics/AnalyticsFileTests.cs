/*
 * Checks the analytics file at two levels. The first two tests go through the hub or the SDK and
 * read back the JSON lines the engine's frames and shutdown write. The others drive
 * AnalyticsLogFile directly with a small limit or a blocked path, where Append only hands over
 * bytes and Flush or Close brings them to disk.
 */
using System.Text;
using IC.Analytics;
using InformationCollection;

namespace Tavo.Game.Tests.Analytics;

public sealed class AnalyticsFileTests : AnalyticsTestBase
{
    [Fact]
    public void The_game_events_land_as_json_lines_beside_the_preferences_file_at_the_end_of_the_frame()
    {
        PutFacebookConfig();
        var stats = new StatisticsManager(ICMgr.Creat());
        Tick();
        stats.SendEvent_FB("GameStart", new Dictionary<string, string> { ["Level"] = "1" });
        stats.SendEvent_FB("GameEnd", new Dictionary<string, string> { ["Level"] = "1" });
        Assert.Equal(FacebookSdk.Current!.FilePath, AnalyticsFile);
        // The one line is the activation from the first Tick; both game events are still in memory
        // until their own frame ends.
        Assert.Single(ReadLines());

        Tick();
        var lines = ReadLines();
        Assert.Equal(new[] { "fb_mobile_activate_app", "GameStart", "GameEnd" }, lines.Select(l => l.GetProperty("name").GetString()));
        var start = lines[1];
        Assert.Equal("event", start.GetProperty("kind").GetString());
        Assert.Equal("1", start.GetProperty("parameters").GetProperty("Level").GetString());
        // RoundtripKind keeps the UTC mark of the text; a plain Parse would convert to local time
        // and the Kind check would fail.
        var time = DateTime.Parse(start.GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.InRange(DateTime.UtcNow - time, TimeSpan.Zero, TimeSpan.FromMinutes(1));
    }

    [Fact]
    public void Purchases_and_odd_parameter_values_are_written_as_valid_json()
    {
        PutFacebookConfig();
        var hub = ICMgr.Creat();
        Tick();
        hub.BuyEvent("车 \"quoted\"\n", 2.5f, IcSdkEnum.All, CurrencyEnum.EUR);
        // JSON has no number form for NaN or infinity, so these two must come back as strings
        // while 3 and true keep their own types.
        FacebookSdk.LogAppEvent("odd", float.NaN, new Dictionary<string, object?> { ["n"] = 3, ["f"] = double.PositiveInfinity, ["b"] = true, ["x"] = null });
        // No Tick follows the two calls, so the shutdown itself has to write them out.
        Runtime.Shutdown();

        var lines = ReadLines();
        var buy = lines[1];
        Assert.Equal(("purchase", "EUR", 2.5), (buy.GetProperty("kind").GetString(), buy.GetProperty("currency").GetString(), buy.GetProperty("value").GetDouble()));
        Assert.Equal("车 \"quoted\"\n", buy.GetProperty("parameters").GetProperty("mygame_packagename").GetString());
        var odd = lines[2].GetProperty("parameters");
        Assert.Equal((3, "Infinity", true), (odd.GetProperty("n").GetInt32(), odd.GetProperty("f").GetString(), odd.GetProperty("b").GetBoolean()));
        Assert.Equal("NaN", lines[2].GetProperty("value").GetString());
    }

    [Fact]
    public void The_file_rotates_before_a_line_would_pass_the_limit_and_keeps_one_older_file()
    {
        var path = Path.Combine(Scratch, "rot", "a.jsonl");
        var file = new AnalyticsLogFile(path, rotateBytes: 100);
        var line = Encoding.UTF8.GetBytes(new string('x', 39) + "\n");
        // Batch one leaves 80 bytes. In batches two and three the first line would make 80 + 40 =
        // 120, so the file rotates each time, and the second rotation replaces the older file.
        for (var batch = 0; batch < 3; batch++)
        {
            for (var i = 0; i < 2; i++)
            {
                file.Append(line);
            }

            file.Flush();
        }

        // 80 + 5 = 85 stays under 100, so this line joins the current file without a third
        // rotation.
        file.Append(Encoding.UTF8.GetBytes("last\n"));
        file.Close();

        // 40-byte lines, 100-byte limit: two per file; the oldest two are gone.
        Assert.Equal(80, new FileInfo(file.RotatedPath).Length);
        Assert.Equal(85, new FileInfo(path).Length);
        Assert.EndsWith("last\n", File.ReadAllText(path));
        Assert.Equal(1024 * 1024, AnalyticsLogFile.DefaultRotateBytes);
    }

    [Fact]
    public void An_existing_file_is_appended_to_and_counts_toward_the_limit()
    {
        var path = Path.Combine(Scratch, "old.jsonl");
        // 91 bytes are already there and 91 + 20 = 111 passes the limit, so the old content moves
        // aside before the new line is written.
        File.WriteAllText(path, new string('o', 90) + "\n");
        var file = new AnalyticsLogFile(path, rotateBytes: 100);
        file.Append(Encoding.UTF8.GetBytes(new string('n', 19) + "\n"));
        file.Close();
        Assert.Equal(91, new FileInfo(file.RotatedPath).Length);
        Assert.Equal(20, new FileInfo(path).Length);
    }

    [Fact]
    public void An_unwritable_folder_is_reported_once_and_the_game_goes_on()
    {
        var blocker = Path.Combine(Scratch, "blocked");
        // A file in the folder's place makes the path unusable without relying on permissions.
        File.WriteAllText(blocker, "a file where the folder should be");
        var file = new AnalyticsLogFile(Path.Combine(blocker, "analytics.jsonl"));
        file.Append(Encoding.UTF8.GetBytes("{}\n"));
        file.Flush();
        file.Append(Encoding.UTF8.GetBytes("{}\n"));
        file.Close();
        // Flush and Close each have a line to write and fail, yet only one warning may appear.
        Assert.Single(Warnings, w => w.Contains("cannot be written"));
    }
}
