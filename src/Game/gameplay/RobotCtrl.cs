using System.Numerics;
using EventDispatchSync;
using Tavo.Engine;
using Tavo.Engine.Animation;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Physics;
using Tavo.Engine.Serialization;
using Tavo.Engine.Timing;
using PhysicsApi = Tavo.Engine.Physics.Physics;

/// <summary>
/// A robot of the level: idles and wanders until the player comes within its catch distance, then chases
/// it; the player inside its trigger volume makes it leap, land and lie for two seconds. Any contact
/// with the player loses the level. A boss never idles. All movement sets the body's velocity in the
/// physics step, and only while the level is being played.
/// </summary>
public class RobotCtrl : Behaviour
{
    /// <summary>Redraws of a wander destination before the robot settles for where it stands.</summary>
    internal const int MaxWanderDraws = 16;

    private const float FallDownTime = 2f;
    private const float WanderGiveUpTime = 10f;
    private const int WanderGroundLayer = 8;

    private static readonly int GroundMask = LayerMask.GetMask("Ground");

    // Resolved once: contacts and trigger stays arrive every physics step.
    private static readonly int PlayerLayer = LayerMask.NameToLayer("Player");

    /// <summary>A boss chases from the start and after every leap instead of idling.</summary>
    public bool isBoss;

    [DoNotSerialize]
    public Animator? animator;

    [DoNotSerialize]
    public Rigidbody? rig;

    [DoNotSerialize]
    public PlayerCtrl? player;

    [DoNotSerialize]
    public bool isGameStart;

    [DoNotSerialize]
    public RobotState state = RobotState.Idle;

    /// <summary>Seconds in the current state, counted in physics steps.</summary>
    [DoNotSerialize]
    public float updateTimer;

    /// <summary>Whole seconds the current idle lasts.</summary>
    [DoNotSerialize]
    public int IdleTime;

    [DoNotSerialize]
    public Vector3 moveTarget;

    /// <summary>Unit vector towards the player when the leap state began.</summary>
    [DoNotSerialize]
    public Vector3 jumpDirc;

    [DoNotSerialize]
    public bool jumped;

    [DoNotSerialize]
    public bool landed;

    private Action<int>? _onGameStart;
    private Action<int>? _onGameLose;

    /// <summary>The current state; writing it runs the transition (refused before the level starts).</summary>
    [DoNotSerialize]
    public RobotState r_State
    {
        get => state;
        set => ChangeState(value);
    }

    protected override void Start()
    {
        animator = Transform.ChildCount > 0 ? Transform.GetChild(0).GetComponent<Animator>() : null;
        rig = GetComponent<Rigidbody>();
        player = GameplayContext.GetPlayer();
        moveTarget = new Vector3(0f, Transform.Position.Y, 0f);
        _onGameStart = GameStart;
        _onGameLose = GameLose;
        EventDispatch.RegisterReceiver(EventConst.GameStart, _onGameStart);
        EventDispatch.RegisterReceiver(EventConst.GameOver_Lose, _onGameLose);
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
        isGameStart = true;
        r_State = isBoss ? RobotState.Catch : RobotState.Idle;
    }

    public void GameLose(int t) => r_State = RobotState.PlayerLose;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.SceneObject.Layer == PlayerLayer)
        {
            EventDispatch.Dispatch(EventConst.GameOver_Lose, 0);
        }
    }

    // The step a collider enters counts as occupied too.
    protected override void OnTriggerEnter(Collider other) => Occupied(other);

    protected override void OnTriggerStay(Collider other) => Occupied(other);

    protected override void FixedUpdate()
    {
        if (!GameplayContext.IsPlaying)
        {
            return;
        }

        switch (state)
        {
            case RobotState.Idle:
                IdleUpdate();
                break;
            case RobotState.Move:
                MoveUpdate();
                break;
            case RobotState.Catch:
                CatchUpdate();
                break;
            case RobotState.Jump:
                JumpUpdate();
                break;
            case RobotState.FallDown:
                FallDownUpdate();
                break;
        }
    }

    /// <summary>
    /// A wander destination 2 to 5 units from <paramref name="ori"/> along both x and z, over ground on
    /// layer 8 or over nothing. After <see cref="MaxWanderDraws"/> refused draws it is <paramref name="ori"/>
    /// itself, so the robot idles again instead of searching for ever.
    /// </summary>
    public Vector3 ChangeMoveTarget(Vector3 ori)
    {
        for (var i = 0; i < MaxWanderDraws; i++)
        {
            var right = Rng.Range(0, 2) == 0;
            var forward = Rng.Range(0, 2) == 0;
            var d1 = Rng.Range(2f, 5f);
            var d2 = Rng.Range(2f, 5f);
            var candidate = new Vector3(right ? ori.X + d1 : ori.X - d1, 0f, forward ? ori.Z + d2 : ori.Z - d2);
            // Trigger volumes count as well: a destination above a fall zone is refused.
            if (!PhysicsApi.Raycast(new Vector3(candidate.X, 10f, candidate.Z), -Vector3.UnitY, out var hit, 100f,
                    PhysicsApi.AllLayers, QueryTriggerInteraction.Collide)
                || hit.Collider is not { } c || c.SceneObject.Layer == WanderGroundLayer)
            {
                return candidate;
            }
        }

        return new Vector3(ori.X, 0f, ori.Z);
    }

    public void AddJumpPower()
    {
        GameplayContext.PlaySound(SoundPathConst.Leap);
        jumped = true;
        landed = false;
        SetVelocity(new Vector3(jumpDirc.X * 7f, 7f, jumpDirc.Z * 7f));
    }

    public void Land()
    {
        landed = true;
        SetVelocity(new Vector3(jumpDirc.X * 10f, 0f, jumpDirc.Z * 10f));
        SetBool("CatckOver", true);
    }

    private void ChangeState(RobotState value)
    {
        if (value == state || !isGameStart)
        {
            return;
        }

        switch (state)
        {
            case RobotState.FallDown:
                SetBool("CatckOver", false);
                break;
            case RobotState.Catch:
                SetBool("isRuning", false);
                break;
            case RobotState.Move:
                SetBool("isWalking", false);
                break;
        }

        state = value;
        updateTimer = 0f;
        switch (value)
        {
            case RobotState.Idle:
                IdleTime = Rng.Range(2, 6);
                break;
            case RobotState.Move:
                SetBool("isWalking", true);
                var position = Transform.Position;
                var target = ChangeMoveTarget(position);
                moveTarget = new Vector3(target.X, position.Y, target.Z);
                break;
            case RobotState.Catch:
                SetBool("isRuning", true);
                GameplayContext.PlaySound(SoundPathConst.RobotAlert);
                break;
            case RobotState.Jump:
                jumpDirc = Target() is { } p ? MathX.SafeNormalize(p.Transform.Position - Transform.Position) : Transform.Forward;
                jumped = false;
                if (animator is { IsAlive: true } a)
                {
                    a.Play("Catck");
                }

                break;
        }
    }

    private void Occupied(Collider other)
    {
        if (state is RobotState.Idle or RobotState.Move or RobotState.Catch
            && other.SceneObject.Layer == PlayerLayer)
        {
            r_State = RobotState.Jump;
        }
    }

    private void IdleUpdate()
    {
        updateTimer += Time.DeltaTime;
        if (updateTimer >= IdleTime)
        {
            r_State = RobotState.Move;
        }

        if (PlayerInReach())
        {
            r_State = RobotState.Catch;
        }
    }

    private void MoveUpdate()
    {
        updateTimer += Time.DeltaTime;
        var position = Transform.Position;
        if (Vector3.Distance(position, moveTarget) <= 0.2f || updateTimer >= WanderGiveUpTime)
        {
            r_State = RobotState.Idle;
        }

        Head(MathX.SafeNormalize(moveTarget - position) * GameplayContext.userCfg.Robot_Move_Speed);
        if (PlayerInReach())
        {
            r_State = RobotState.Catch;
        }
    }

    private void CatchUpdate()
    {
        if (Target() is { } p)
        {
            Head(MathX.SafeNormalize(p.Transform.Position - Transform.Position) * GameplayContext.userCfg.Robot_Catch_Speed);
        }
    }

    private void JumpUpdate()
    {
        updateTimer += Time.DeltaTime;
        if (jumped)
        {
            if (PhysicsApi.Raycast(Transform.Position, -Vector3.UnitY, out var hit, 100f, GroundMask)
                && hit.Distance <= 2.5f && !landed)
            {
                Land();
            }
        }
        else
        {
            Transform.LocalRotation = Rotation.LookRotation(jumpDirc, Vector3.UnitY, Transform.LocalRotation);
        }

        var cfg = GameplayContext.userCfg;
        if (updateTimer >= cfg.Robot_JumpPrepare_Time && !jumped)
        {
            AddJumpPower();
        }

        if (updateTimer >= cfg.Robot_Jump_Time && jumped)
        {
            r_State = RobotState.FallDown;
        }
    }

    private void FallDownUpdate()
    {
        updateTimer += Time.DeltaTime;
        if (updateTimer >= FallDownTime)
        {
            r_State = isBoss ? RobotState.Catch : RobotState.Idle;
        }
    }

    private void Head(Vector3 velocity)
    {
        SetVelocity(velocity);
        Transform.LocalRotation = Rotation.LookRotation(MathX.SafeNormalize(velocity), Vector3.UnitY, Transform.LocalRotation);
    }

    private bool PlayerInReach() =>
        Target() is { } p && Vector3.Distance(p.Transform.Position, Transform.Position) <= GameplayContext.userCfg.Robot_Catch_Distance;

    /// <summary>The player, looked up again when it was not there yet before the first frame.</summary>
    private PlayerCtrl? Target()
    {
        if (player is { IsAlive: true } p)
        {
            return p;
        }

        player = GameplayContext.GetPlayer();
        return player is { IsAlive: true } again ? again : null;
    }

    private void SetVelocity(Vector3 velocity)
    {
        if (rig is { IsAlive: true } body)
        {
            body.Velocity = velocity;
        }
    }

    private void SetBool(string name, bool value)
    {
        if (animator is { IsAlive: true } a)
        {
            a.SetBool(name, value);
        }
    }
}
