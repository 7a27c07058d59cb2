using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Hosting;
using Tavo.Engine.Serialization;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Net;

/// <summary>The leaderboard client inside the running game: whose manager it uses and who frees its answer ids.</summary>
public sealed class GameRankClientTests : GameTestBase
{
    private readonly string _prefs = Path.Combine(Directory.CreateTempSubdirectory("tavo-rank-").FullName, "prefs.json");

    protected override EngineOptions CreateOptions() => new() { Seed = 1, PreferencesPath = _prefs };

    private GameMain StartGame()
    {
        Assert.True(SceneLoader.Load("Start"));
        Tick(2);
        return GameMain.Ins;
    }

    [Fact]
    public void The_two_argument_client_talks_through_the_game_root_and_a_second_one_is_refused_while_it_lives()
    {
        var main = StartGame();
        Assert.Same(main.NetMgr, NetMgr.Main);
        var errors = new List<string>();
        main.NetMgr.ResisterErrorListener(errors.Add);

        var first = new RankConnect(86, "Ann");
        Assert.True(first.Connected);
        // The game's manager has no base address, so the question reaches it and fails by its error path.
        first.SendQuest(RankType.Score);
        Tick(3);
        Assert.Single(errors);

        var second = new RankConnect(1, "Bob");
        Assert.False(second.Connected);
        Assert.Single(Errors, e => e.Contains("another client already receives", StringComparison.Ordinal));
        second.Dispose();
        Assert.True(first.Connected);

        first.Dispose();
        using var third = new RankConnect(1, "Cy");
        Assert.True(third.Connected);
    }

    [Fact]
    public void A_dropped_client_frees_its_answer_ids_when_its_owner_is_destroyed()
    {
        var main = StartGame();
        var net = main.NetMgr;

        // Tied to a behaviour that forgets to dispose it.
        var owner = Create("Leaderboard screen").AddComponent<Owner>();
        Assert.True(new RankConnect(0, "tied").TieTo(owner));
        Assert.False(new RankConnect(0, "refused").Connected);
        EngineObject.Destroy(owner.SceneObject);
        Tick();
        Assert.False(net.HasListener(2, 6));

        // Dropped with no owner but the game root: the root's end clears its manager.
        _ = new RankConnect(0, "dropped");
        Assert.True(net.HasListener(2, 8));
        EngineObject.Destroy(main.SceneObject);
        Tick();
        Assert.Null(NetMgr.Main);
        Assert.False(net.HasListener(2, 6) || net.HasListener(2, 7) || net.HasListener(2, 8));
    }

    private sealed class Owner : Behaviour
    {
    }
}
