using MirnBasic.Common;
using Tavo.Engine.Diagnostics;

/// <summary>A particle effect that goes back to its run's factory two seconds after every enabling.</summary>
public class ParsystemRes : ResCompBase
{
    protected override void OnEnable()
    {
        // Re-enabling restarts the timer: only the latest enabling counts.
        StopAllRoutines();
        CompBehavierEx.Wait(this, 2f, Des);
    }

    public void Des()
    {
        var main = GameMain.Ins;
        if (main is null || main.GameStatus == SBGameStatus.GameStatus.Over)
        {
            return;
        }

        if (string.IsNullOrEmpty(ResPath))
        {
            // Never spawned by a factory: parking it under no path would lose it; it simply goes.
            EngineLog.LogWarning($"ParsystemRes '{Name}' has no asset path; it is destroyed instead of recycled.");
            Destroy(SceneObject);
            return;
        }

        var factory = main.GameLogic?.FactoryMgr?.ParsystemResFactory;
        if (factory is null)
        {
            Destroy(SceneObject);
            return;
        }

        factory.Recycle(ResPath, this);
    }
}
