/*
 * Supplies gameplay tests with a level in which GameplayContext's static hooks lead to this object
 * instead of a full game. The constructor installs the hooks, and gameplay code calling them
 * changes Status and IsWin or adds to Switches, Spawned and Losses, which tests then inspect.
 * Floor, Player and Robot fill the level, and Seconds and Steps move time forward. Dispose resets
 * the hooks, since they would otherwise reach into a finished test.
 */
using System.Numerics;
using EventDispatchSync;
using Tavo.Engine;
using Tavo.Game.Tests.Support;
using GameStatus = SBGameStatus.GameStatus;

namespace Tavo.Game.Tests.Gameplay;

/// <summary>
/// A headless level on real physics: the gameplay hooks point at a small stand-in of the status flow that
/// records every switch, effects are built from primitives, and the play screen's gauge is recorded.
/// </summary>
public abstract class GameplayTestBase : GameTestBase
{
    protected GameplayTestBase()
    {
        // Clears hooks left from elsewhere; it has to come first, as it would wipe the ones set
        // below.
        GameplayContext.Reset();
        // Reads the property at each call, so a test can set Status at any time and gameplay code
        // sees it at once.
        GameplayContext.GetGameStatus = () => Status;
        GameplayContext.SwitchStatus = (s, b) =>
        {
            // Recorded without comparing it to the current status, so repeated switches to the
            // same one show up too.
            Switches.Add((s, b));
            Status = s;
        };
        GameplayContext.SetIsWin = w => IsWin = w;
        // Yields null both before LevelRoot is assigned further down and after a test has
        // destroyed the level.
        GameplayContext.GetLevelRoot = () => LevelRoot is { IsAlive: true } r ? r.Transform : null;
        GameplayContext.CreateSceneObjectPath = p =>
        {
            var fx = GameplayRigs.Effect(p);
            Spawned.Add((p, fx));
            return fx;
        };
        // Any path other than the play screen's gives null, as if that screen weren't open.
        GameplayContext.GetUIByPath = p => p == PlayerCtrl.UIPlayPath ? Gauge : null;
        LevelRoot = Create("Level");
        EventDispatch.RegisterReceiver<int>(EventConst.GameOver_Lose, d => Losses.Add(d));
    }

    public override void Dispose()
    {
        GameplayContext.Reset();
        base.Dispose();
    }

    protected GameStatus Status { get; set; } = GameStatus.Play;

    /// <summary>
    /// Stays null until the game reports a result, which separates "not decided" from a loss.
    /// </summary>
    protected bool? IsWin { get; private set; }

    protected List<(GameStatus Status, bool B)> Switches { get; } = new();

    protected List<(string Path, SceneObject Instance)> Spawned { get; } = new();

    /// <summary>Every GameOver_Lose published, with its data.</summary>
    protected List<int> Losses { get; } = new();

    protected RecordingGauge Gauge { get; } = new();

    protected SceneObject LevelRoot { get; }

    protected UserCfg Cfg => GameplayContext.userCfg;

    protected void Floor(int layer = Tavo.Engine.Physics.LayerMask.Ground)
    {
        var g = GameplayRigs.Ground(Vector3.Zero, new Vector2(80f, 80f), 0f, LevelRoot.Transform);
        g.Layer = layer;
    }

    protected PlayerCtrl Player(Vector3 position) => GameplayRigs.Player(position, LevelRoot.Transform);

    protected RobotCtrl Robot(Vector3 position, bool boss = false) => GameplayRigs.Robot(position, boss, 1.6f, LevelRoot.Transform);

    protected static void StartLevel() => EventDispatch.Dispatch(EventConst.GameStart, 0);

    /// <summary>
    /// Converts at 60 frames a second and rounds to whole frames: 0.5 gives 30, while 0.005 gives
    /// 0.3 and so no frame at all.
    /// </summary>
    protected void Seconds(float seconds) => Tick((int)MathF.Round(seconds * 60f));

    /// <summary>Runs physics steps (a headless frame runs zero or one).</summary>
    protected void Steps(int count)
    {
        // Counts physics steps instead of frames, because a frame may run none. A count of zero or
        // less returns without a tick.
        var target = Tavo.Engine.Physics.Physics.StepCount + count;
        while (Tavo.Engine.Physics.Physics.StepCount < target)
        {
            Tick();
        }
    }

    /// <summary>
    /// Drops the height, so distances and directions can be compared on the ground plane.
    /// </summary>
    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Records what the player character tells the play screen's gauge.</summary>
    public sealed class RecordingGauge : IBalloonGauge
    {
        public List<(float Value, float Time)> Calls { get; } = new();

        public bool Quiet { get; set; }

        public float Last { get; private set; }

        public void OnUpdatePercent(float obj, float time)
        {
            // Updated even while Quiet is set: Quiet stops the list from growing but keeps the
            // latest value readable.
            Last = obj;
            if (!Quiet)
            {
                Calls.Add((obj, time));
            }
        }
    }
}
