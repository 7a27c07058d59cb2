/*
 * Follows effect objects from creation to their end: the factory parks a finished effect and hands
 * it out again, one made outside the factory is destroyed, and the win effects are prepared
 * together with the level. Time is counted in ticks, 60 to a second. A run is ended by switching
 * GameMain through Loading, OverLoading and Over, with a tick before the objects are checked.
 */
using Tavo.Engine;

namespace Tavo.Game.Tests.Core;

public sealed class EffectRunTests : CoreTestBase
{
    private const string FxPath = "Assets/Test/Fx.prefab";

    [Fact]
    public void An_effect_recycles_two_seconds_after_its_latest_enabling_and_the_run_end_destroys_it()
    {
        Put(FxPath, """{ "name": "Fx", "components": [ { "type": "ParsystemRes" } ] }""");
        var main = StartGame();
        var factory = main.GameLogic!.FactoryMgr!.ParsystemResFactory!;
        var fx = factory.SpawnObject(FxPath)!;
        Assert.Equal(FxPath, fx.ResPath);
        Tick(60);
        fx.SceneObject.SetActive(false);
        fx.SceneObject.SetActive(true);
        // Switching off and on at tick 60 restarts the two seconds. At 160 ticks after the spawn
        // the effect is still active, though the first enabling would have ended it at 120; 25
        // more make 125 since the second.
        Tick(100);
        Assert.True(fx.SceneObject.ActiveSelf);
        Tick(25);
        Assert.False(fx.SceneObject.ActiveSelf);
        Assert.Equal(1, factory.IdleCount(FxPath));

        // Taking the parked copy out again leaves a live effect for the run's end to destroy.
        var live = factory.SpawnObject(FxPath)!;
        Assert.Same(fx, live);
        main.SwitchToGameStatus(SBGameStatus.GameStatus.Loading, true);
        main.SwitchToGameStatus(SBGameStatus.GameStatus.OverLoading, true);
        main.SwitchToGameStatus(SBGameStatus.GameStatus.Over, false);
        Tick(1);
        Assert.False(live.IsAlive);
    }

    [Fact]
    public void An_effect_no_factory_spawned_is_not_parked_under_an_empty_path()
    {
        Put(FxPath, """{ "name": "Fx", "components": [ { "type": "ParsystemRes" } ] }""");
        var main = StartGame();
        var fx = main.CreateSceneObjectPath<ParsystemRes>(FxPath)!;
        Tick(125);
        Assert.False(fx.IsAlive);
        Assert.Equal(0, main.GameLogic!.FactoryMgr!.ParsystemResFactory!.IdleCount(string.Empty));
        Assert.Contains(Warnings, w => w.Contains("no asset path", StringComparison.Ordinal));
    }

    [Fact]
    public void The_win_effects_are_made_with_the_level_handed_out_switched_on_and_the_unused_ones_go_with_the_run()
    {
        Put(EffectPathConst.BalloonBoom, """{ "name": "Boom", "components": [] }""");
        Put(EffectPathConst.CokeShoot, """{ "name": "Jet", "components": [] }""");
        var main = StartGame();
        // The six copies, both names together, wait switched off, so a search without
        // includeInactive would miss them.
        var waiting = SceneObject.FindObjectsOfType<Transform>(includeInactive: true)
            .Select(t => t.SceneObject).Where(o => o.Name is "Boom" or "Jet").ToList();
        Assert.Equal(6, waiting.Count);
        Assert.All(waiting, o => Assert.False(o.ActiveSelf));

        var boom = main.CreateSceneObjectPath(EffectPathConst.BalloonBoom)!;
        Assert.Contains(boom, waiting);
        Assert.True(boom.ActiveInHierarchy);
        // The copies are spent: the next one is made as usual.
        var second = main.CreateSceneObjectPath(EffectPathConst.BalloonBoom)!;
        Assert.DoesNotContain(second, waiting);

        main.SwitchToGameStatus(SBGameStatus.GameStatus.Loading, true);
        main.SwitchToGameStatus(SBGameStatus.GameStatus.OverLoading, true);
        main.SwitchToGameStatus(SBGameStatus.GameStatus.Over, false);
        Tick(1);
        // An effect that was handed out no longer belongs to the run and outlives it; the other
        // five go.
        Assert.True(boom.IsAlive);
        Assert.All(waiting.Where(o => o != boom), o => Assert.False(o.IsAlive));
    }
}
