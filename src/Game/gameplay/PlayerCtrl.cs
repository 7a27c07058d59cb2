using System.Collections;
using System.Globalization;
using System.Numerics;
using EventDispatchSync;
using Tavo.Engine;
using Tavo.Engine.Particles;
using Tavo.Engine.Animation;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Physics;
using Tavo.Engine.Rendering;
using Tavo.Engine.Routines;
using Tavo.Engine.Serialization;
using Tavo.Engine.Timing;
using Tavo.Engine.Tweening;
using GameStatus = SBGameStatus.GameStatus;

/// <summary>
/// The player character: steered by the play screen's joystick, it grows its balloon a little every
/// steering frame and in timed steps while it stands; the level is won when the balloon would pass
/// size 10, and lost on <c>GameOver_Lose</c> (a robot's touch or a fall).
/// </summary>
public class PlayerCtrl : Behaviour
{
    /// <summary>The play screen's template path; the open screen made from it shows the balloon gauge.</summary>
    public const string UIPlayPath = "Assets/DodovAred/Resources/Game/UI/UIPlay.prefab";

    /// <summary>The effects a win spawns, and how many of each; a level run makes them ready when it starts.</summary>
    internal static readonly (string Path, int Count)[] WinEffects = [(EffectPathConst.BalloonBoom, 1), (EffectPathConst.CokeShoot, ColaJets)];

    private const int ColaJets = 5;
    private const float MaxBalloonSize = 10f;
    private const float MinBalloonSize = 1f;

    [DoNotSerialize]
    public IBalloonGauge? uIPlay;

    [DoNotSerialize]
    public Animator? animator;

    [DoNotSerialize]
    public Rigidbody? rig;

    [DoNotSerialize]
    public bool isStart;

    /// <summary>The bottle holder; its first child's second child is the nozzle.</summary>
    public Transform? cokeBalloonPar;

    /// <summary>The balloon; its parent carries a body and a character joint.</summary>
    public Transform? balloon;

    [DoNotSerialize]
    public Rigidbody? balloonRig;

    [DoNotSerialize]
    public Vector3 balloonScaleOri = new(0.1f, 0.5f, 0.1f);

    public float balloonSize = 1f;

    [DoNotSerialize]
    public PlayerState m_State = PlayerState.Stand;

    [DoNotSerialize]
    public Routine? shake;

    private readonly WaitForSeconds _shakeWait = new(0f);
    private readonly List<Collider> _colliders = new();
    private Action<int>? _onGameStart;
    private Action<int>? _onGameLose;
    private Tween _scaleTween;

    // Set by a release before the start: the standing it began only takes effect once play starts.
    private bool _standDeferred;

    protected override void Start()
    {
        animator = Transform.ChildCount > 0 ? Transform.GetChild(0).GetComponent<Animator>() : null;
        rig = GetComponent<Rigidbody>();
        balloonRig = balloon is { IsAlive: true } b ? b.GetComponent<Rigidbody>() : null;
        _onGameStart = GameStart;
        _onGameLose = GameLose;
        EventDispatch.RegisterReceiver(EventConst.GameStart, _onGameStart);
        EventDispatch.RegisterReceiver(EventConst.GameOver_Lose, _onGameLose);
        if (rig is null)
        {
            EngineLog.LogWarning($"PlayerCtrl '{Name}': no rigid body; the character can turn but not move.");
        }
    }

    protected override void OnDestroy()
    {
        if (_onGameStart is not null)
        {
            EventDispatch.UnRegisterReceiver(EventConst.GameStart, _onGameStart);
        }

        if (_onGameLose is not null)
        {
            EventDispatch.UnRegisterReceiver(EventConst.GameOver_Lose, _onGameLose);
        }
    }

    public void GameStart(int t)
    {
        isStart = true;
        if (_standDeferred && m_State == PlayerState.Stand)
        {
            // A release during the guide stood the figure still: it pumps from the start like any standing.
            EnterStand();
        }

        _standDeferred = false;
    }

    /// <summary><paramref name="t"/>: 0 caught by a robot, 1 fell.</summary>
    public void GameLose(int t)
    {
        // A level behind the hall screen, or one being torn down, is not running: a touch there ends nothing.
        if (!GameplayContext.IsPlaying)
        {
            return;
        }

        SwitchPlayerState(PlayerState.Dead, t);
    }

    public void SwitchPlayerState(PlayerState newState, int t)
    {
        if (newState == m_State || m_State is PlayerState.Win or PlayerState.Dead)
        {
            return;
        }

        switch (m_State)
        {
            case PlayerState.Move:
                SetBool("isMoving", false);
                break;
            case PlayerState.Stand:
                if (shake is not null)
                {
                    EndShake();
                }

                break;
        }

        m_State = newState;
        _standDeferred = false;
        switch (newState)
        {
            case PlayerState.Stand:
                if (isStart)
                {
                    EnterStand();
                }
                else
                {
                    _standDeferred = true;
                }

                break;
            case PlayerState.Move:
                SetBool("isMoving", true);
                break;
            case PlayerState.Win:
                Win();
                break;
            case PlayerState.Dead:
                Dead(t);
                break;
        }
    }

    /// <summary>One steering update with the joystick's vector as (x, 0, y).</summary>
    public void Move(Vector3 tar)
    {
        if (!GameplayContext.IsPlaying)
        {
            return;
        }

        if (!IsFinite(tar))
        {
            tar = Vector3.Zero;
        }

        if (isStart)
        {
            BalloonSizeChange(GameplayContext.userCfg.BSUp_Speed_Move);
        }

        var dir = MathX.SafeNormalize(tar);
        if (rig is { IsAlive: true } body)
        {
            var vertical = body.Velocity.Y;
            var velocity = dir * GameplayContext.userCfg.Player_Move_Speed;
            if (isStart)
            {
                velocity.Y = vertical;
            }
            else
            {
                // Before the start the character only turns.
                velocity = Vector3.Zero;
            }

            body.Velocity = velocity;
        }

        if (balloonRig is { IsAlive: true } lift)
        {
            lift.Velocity += new Vector3(0f, 10f, 0f);
        }

        Transform.LocalRotation = Rotation.LookRotation(dir, Vector3.UnitY, Transform.LocalRotation);
    }

    /// <summary>Grows (or shrinks) the balloon by <paramref name="timeple"/>; passing size 10 wins the level.</summary>
    public void BalloonSizeChange(float timeple)
    {
        if (!GameplayContext.IsPlaying)
        {
            return;
        }

        if (!float.IsFinite(timeple))
        {
            EngineLog.LogWarning($"PlayerCtrl '{Name}': balloon step {timeple} ignored (not a number).");
            return;
        }

        if (uIPlay is null || uIPlay is EngineObject { IsAlive: false })
        {
            uIPlay = GameplayContext.GetUIByPath(UIPlayPath) as IBalloonGauge;
        }

        if (balloonSize + timeple > MaxBalloonSize)
        {
            SwitchPlayerState(PlayerState.Win, 0);
        }
        else if (timeple >= 0.05f && balloonSize < MaxBalloonSize)
        {
            // A whole step (standing) ticks; the steering frames' trickle would only buzz.
            GameplayContext.PlaySound(SoundPathConst.InflateTick);
        }

        balloonSize = Math.Clamp(balloonSize + timeple, MinBalloonSize, MaxBalloonSize);
        var scale = balloonScaleOri * balloonSize;
        var time = 0f;
        _scaleTween.Kill();
        if (balloon is { IsAlive: true } b)
        {
            if (MathF.Abs(timeple) >= 0.05f)
            {
                _scaleTween = b.TweenScale(scale, 0.1f);
                time = 0.1f;
            }
            else
            {
                b.LocalScale = scale;
            }
        }
        else if (MathF.Abs(timeple) >= 0.05f)
        {
            time = 0.1f;
        }

        uIPlay?.OnUpdatePercent((balloonSize - MinBalloonSize) / (MaxBalloonSize - MinBalloonSize), time);
    }

    /// <summary>The standing inflation: a step at once, then one every BSUp_Interval_Stand seconds.</summary>
    public IEnumerator ShakeBegin()
    {
        while (true)
        {
            BalloonSizeChange(GameplayContext.userCfg.BSUp_Speed_Stand);
            _shakeWait.Seconds = GameplayContext.userCfg.BSUp_Interval_Stand;
            yield return _shakeWait;
        }
    }

    public void Win()
    {
        GameplayContext.PlaySound(SoundPathConst.BalloonPop);
        GameplayContext.PlaySound(SoundPathConst.ColaSpray);
        var boom = GameplayContext.CreateSceneObjectPath(EffectPathConst.BalloonBoom);
        if (boom is not null)
        {
            boom.Transform.Position = (balloon is { IsAlive: true } b ? b.Position : Transform.Position) + new Vector3(0f, -2f, 0f);
            boom.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            RestOnGround(boom);
            Destroy(boom, 2f);
        }

        if (balloon is { IsAlive: true } gone)
        {
            gone.SceneObject.SetActive(false);
        }

        var nozzle = Nozzle();
        for (var i = 0; i < ColaJets; i++)
        {
            var spray = GameplayContext.CreateSceneObjectPath(EffectPathConst.CokeShoot);
            if (spray is null)
            {
                continue;
            }

            spray.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            if (spray.GetComponent<CokeShoot>() is { } jet)
            {
                jet.Init(nozzle);
            }
            else if (nozzle is not null)
            {
                spray.Transform.Position = nozzle.Position;
            }

            RestOnGround(spray);
            Destroy(spray, 3f);
        }

        GameplayContext.SetIsWin(true);
        GameplayContext.SwitchToGameStatus(GameStatus.OverLoading, false);
    }

    /// <summary>The effect's particles land where the figure stands instead of falling off the island.</summary>
    private void RestOnGround(SceneObject effect)
    {
        var ground = Transform.Position.Y;
        foreach (var particles in effect.GetComponentsInChildren<ParticleEmitter>())
        {
            if (particles.UseFloor)
            {
                particles.FloorHeight = ground;
            }
        }
    }

    /// <summary><paramref name="t"/>: 0 caught by a robot (lose animation, the balloon flies off), 1 fell.</summary>
    public void Dead(int t)
    {
        if (t == 0)
        {
            var lose = string.Format(CultureInfo.InvariantCulture, "Lose_{0}", Rng.Range(1, 3));
            if (animator is { IsAlive: true } a)
            {
                a.Play(lose);
            }

            var root = GameplayContext.GetLevelRoot();
            if (cokeBalloonPar is { IsAlive: true } bottle)
            {
                bottle.SetParent(root, true);
            }

            if (balloon is { IsAlive: true } b)
            {
                if (b.Parent is { } holder)
                {
                    if (holder.GetComponent<CharacterJoint>() is { } joint)
                    {
                        // At once: a joint left until the end of the frame would swallow the push below.
                        DestroyImmediate(joint);
                    }

                    if (holder.GetComponent<Rigidbody>() is { } holderBody)
                    {
                        holderBody.Mass = 1f;
                        holderBody.IsKinematic = false;
                    }
                }

                b.SetParent(root, true);
            }

            if (balloonRig is { IsAlive: true } lift)
            {
                lift.Mass = 0.05f;
                var push = Vector3.Normalize(new Vector3(Rng.Range(-1f, 1f), 1f, Rng.Range(-1f, 1f)));
                lift.AddForce(push * 15f);
            }
        }

        GameplayContext.SetIsWin(false);
        GameplayContext.SwitchToGameStatus(GameStatus.OverLoading, t == 1);
    }

    /// <summary>Flashes the character's "PlayerMat…" materials red for about three seconds.</summary>
    public void MatShining()
    {
        var red = Color.Red;
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            if (r.SharedMaterial is not { } shared || !shared.Name.StartsWith("PlayerMat", StringComparison.Ordinal))
            {
                continue;
            }

            var mat = r.Material;
            var ori = mat.Color;
            var seq = Tweens.Sequence();
            for (var i = 0; i < 4; i++)
            {
                seq.Append(mat.TweenColor(red, 0.3f).SetTarget(r.Transform));
                seq.Append(mat.TweenColor(ori, 0.3f).SetTarget(r.Transform));
            }

            seq.Append(mat.TweenColor(red, 0.25f).SetTarget(r.Transform));
            seq.Append(mat.TweenColor(ori, 0.25f).SetTarget(r.Transform));
            seq.AsTween.SetTarget(r.Transform);
            CompBehavierEx.Wait(this, 3f, () => seq.AsTween.Kill());
        }
    }

    /// <summary>The standing entry: the figure lifts, shakes the bottle and inflates in timed steps.</summary>
    private void EnterStand()
    {
        SetBottleColliders(false);
        Transform.Position += new Vector3(0f, 0.3f, 0f);
        SetBool("isShaking", true);
        GameplayContext.PlaySound(SoundPathConst.ShakeRattle);
        var routine = StartRoutine(ShakeBegin());
        shake = routine;
        if (m_State != PlayerState.Stand)
        {
            // The first step already won the level; the leaving step ran before the handle was known.
            EndShake();
        }
    }

    private void EndShake()
    {
        SetBottleColliders(true);
        SetBool("isShaking", false);
        StopRoutine(shake);
    }

    private Transform? Nozzle()
    {
        if (cokeBalloonPar is { IsAlive: true, ChildCount: > 0 } holder && holder.GetChild(0) is { ChildCount: > 1 } bottle)
        {
            return bottle.GetChild(1);
        }

        return null;
    }

    private void SetBottleColliders(bool enabled)
    {
        if (cokeBalloonPar is not { IsAlive: true } holder)
        {
            return;
        }

        holder.SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        foreach (var c in _colliders)
        {
            c.Enabled = enabled;
        }

        _colliders.Clear();
    }

    private void SetBool(string name, bool value)
    {
        if (animator is { IsAlive: true } a)
        {
            a.SetBool(name, value);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
