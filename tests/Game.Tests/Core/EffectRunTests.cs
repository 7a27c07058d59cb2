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
        Tick(100);
        Assert.True(fx.SceneObject.ActiveSelf);
        Tick(25);
        Assert.False(fx.SceneObject.ActiveSelf);
        Assert.Equal(1, factory.IdleCount(FxPath));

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
}
