/*
 * Checks the values a started game keeps and reads: level index, gold, tuning numbers, service
 * addresses, screen size and materials. Most tests call StartGame and then work on the configs
 * hanging from the returned main object. Stored values are read back through Prefs, so what is
 * checked is the saved state and not only the property.
 */
using EventDispatchSync;
using Tavo.Engine.Assets;
using Tavo.Engine.Storage;

namespace Tavo.Game.Tests.Core;

public sealed class TuningTests : CoreTestBase
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void The_level_index_is_stored_inside_the_list(int written, int stored)
    {
        // With the test's levels index 2 is kept, while 3 and -1 both fall back to 0 instead of to
        // the nearest valid index.
        var main = StartGame();
        main.taskCfg!.CurrentTaskIndex = written;
        // The default of -5 tells a stored 0 from a key that was never written.
        Assert.Equal(stored, Prefs.GetInt(TaskCfg.CurrentTaskIndexKey, -5));
    }

    [Fact]
    public void Writing_gold_stores_it_before_announcing_the_new_total()
    {
        var main = StartGame();
        var seen = new List<(int Data, int Stored)>();
        // The receiver reads the store while the event is being delivered. Were the event sent
        // before the write, the second number of the pair would still be the old total.
        EventDispatch.RegisterReceiver<int>(EventConst.UpdateGold, g => seen.Add((g, Prefs.GetInt(UserCfg.GoldKey))));
        main.userCfg!.Gold = 700;
        // Comparing the whole list also proves that one write announces the total once.
        Assert.Equal(new[] { (700, 700) }, seen);
    }

    [Fact]
    public void With_nothing_stored_the_game_starts_at_level_0_with_no_gold_and_reads_the_tuning()
    {
        var main = StartGame();
        Assert.Equal(0, main.taskCfg!.CurrentTaskIndex);
        Assert.Equal(0, main.userCfg!.Gold);
        Assert.Equal(0.3f, main.userCfg.BSUp_Speed_Stand);
        Assert.Equal(1.2f, main.userCfg.Robot_Jump_Time);
        Assert.Equal("L1", main.taskCfg.GetCurrentTaskCfg()!.key);
        Assert.Same(main, GameMain.Ins);
        Assert.NotNull(main.AudioMgr);
        Assert.NotNull(main.NetMgr);
        Assert.Equal(60, Tavo.Engine.Hosting.Application.TargetFrameRate);
    }

    [Fact]
    public void An_empty_level_list_is_reported_and_builds_no_level()
    {
        Put("Assets/Test/Empty.asset", """{ "type": "TaskCfg", "taskStructs": [] }""");
        var main = StartGame();
        // The empty list has to be in place before the switch to Loading, because that switch is
        // what would build the level.
        main.taskCfg = AssetLoader.Instance.Load<TaskCfg>("Assets/Test/Empty.asset").Asset;
        main.SwitchToGameStatus(SBGameStatus.GameStatus.Loading, false);
        Assert.Null(main.GameLogic!.TaskMgr);
        Assert.Contains(Errors, e => e.Contains("level list", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ad_config_addresses_are_formatted_once()
    {
        // The copy keeps the first reading apart from the array, so a second read that formatted
        // the entries again in place would show up as a difference.
        var first = GameConst.ADCfgUrl.ToArray();
        var second = GameConst.ADCfgUrl;
        Assert.Equal(first, second);
        Assert.EndsWith("/Config/19/1/ADRuleCfg_Android.json", first[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_service_addresses_use_the_studio_servers_default_port()
    {
        var server = new Uri(Tavo.StudioServer.StudioServerOptions.DefaultUrl);
        Assert.All(new[] { GameConst.ADCfgUrl[0], GameConst.GameDataUrl }, a => Assert.Equal(server.Port, new Uri(a).Port));
    }

    /// <summary>
    /// The height is 1000 in each case, so the steps lie just above 600 and 800 wide: 600 keeps
    /// full size, 601 gives 0.8 and 801 gives 0.6.
    /// </summary>
    [Theory]
    [InlineData(801, 0.6f)]
    [InlineData(601, 0.8f)]
    [InlineData(600, 1f)]
    public void AutoResolution_lowers_wide_screens(int width, float rate)
    {
        var main = StartGame();
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = 1000;
        main.AutoResolution();
        Assert.Equal(rate, main.ScreenScaleRate);
        // The casts cut the fraction off: 801 * 0.6 is 480.6 and becomes 480, with a height of
        // 600.
        Assert.Equal(((int)(width * rate), (int)(1000 * rate)), main.RequestedResolution);
        // The size is set, not only chosen: the screen takes it.
        Assert.Equal(main.RequestedResolution, Runtime.Screen.Requested);
        Assert.Equal(((int)(width * rate), (int)(1000 * rate)), (Tavo.Engine.Hosting.Screen.Width, Tavo.Engine.Hosting.Screen.Height));
        Assert.True(Runtime.Screen.FullScreen);
    }

    [Fact]
    public void A_missing_material_is_none()
    {
        // The number is part of the file name, while the name checked below comes from the JSON.
        // No file is written for number 3, so that lookup gives null.
        Put("Assets/Kestrun/Resources/Game/Materials/ColorMaterial/Pastel 2.mat", """{ "Name": "Pastel", "Color": [1, 0.8, 0.8, 1] }""");
        var main = StartGame();
        Assert.Equal("Pastel", main.LoadMaterialByNumber("Pastel", 2)!.Name);
        Assert.Null(main.LoadMaterialByNumber("Pastel", 3));
    }
}
