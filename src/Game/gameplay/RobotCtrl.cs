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
/// A level may make a robot gentler: it can sleep for <see cref="wakeDelay"/> seconds after the start
/// (standing, deaf to its trigger, though a touch still loses), walk and run at half speed rising to full
/// over <see cref="warmUp"/> seconds after that, and (unless it is the boss) give a chase up once the
/// player is <see cref="giveUpDistance"/> away; and after <see cref="huntAfter"/> seconds of play its
/// wanders lead to where the player stands, so nobody wins by waiting. A <see cref="sureFooted"/> robot
/// looks where it steps: it turns aside from a gap ahead and from whatever holds it up. One that is
/// knocked into a fall zone may come back to where it started after <see cref="returnAfterFall"/> seconds.
/// All of these at their defaults keep the plain rules.
/// </summary>
public class RobotCtrl : Behaviour
{
    /// <summary>Redraws of a wander destination before the robot settles for where it stands.</summary>
    internal const int MaxWanderDraws = 16;

    private const float FallDownTime = 2f;

    // A sure-footed robot: how far ahead it looks for ground, how long it may be held up, how long it turns aside.
    private const float FootingLook = 0.9f;
    private const float StuckTime = 0.4f;
    private const float DetourTime = 0.7f;

    // A robot coming back does not drop onto the player.
    private const float ReturnClearance = 3f;
    private const float WanderGiveUpTime = 10f;
    private const int WanderGroundLayer = 8;

    private static readonly int GroundMask = LayerMask.GetMask("Ground");

    // Resolved once: contacts and trigger stays arrive every physics step.
    private static readonly int PlayerLayer = LayerMask.NameToLayer("Player");

    /// <summary>A boss chases from the start and after every leap instead of idling.</summary>
    public bool isBoss;

    /// <summary>Seconds after the start that the robot stands asleep before it acts (0: at once).</summary>
    public float wakeDelay;

    /// <summary>Seconds after waking over which its wander and chase speeds rise from half to full (0: full at once).</summary>
    public float warmUp;

    /// <summary>A chase (not the boss's) ends in an idle once the player is this far away; 0 never gives up.</summary>
    public float giveUpDistance;

    /// <summary>Seconds of play after which each wander heads for the player's spot; 0 always wanders at random.</summary>
    public float huntAfter;

    /// <summary>Wanders and chases turn aside from a step without ground and from a block in the way.</summary>
    public bool sureFooted;

    /// <summary>Seconds after a fall during play before the robot is back at its starting spot; 0 stays fallen.</summary>
    public float returnAfterFall;

    /// <summary>Seconds of play since the start, counted in physics steps.</summary>
    [DoNotSerialize]
    public float awakeTimer;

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
    private float _stuckTimer;
    private float _detourTimer;
    private Vector3 _detourDir;
    private bool _detourLeft;
    private Vector3 _home;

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
        _home = Transform.Position;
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

    /// <summary>Still asleep after the start: it neither moves nor leaps.</summary>
    public bool Asleep => isGameStart && awakeTimer < wakeDelay;

    protected override void FixedUpdate()
    {
        if (!GameplayContext.IsPlaying)
        {
            return;
        }

        if (isGameStart)
        {
            awakeTimer += Time.DeltaTime;
        }

        if (Asleep)
        {
            SetVelocity(Vector3.Zero);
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
            case RobotState.PlayerLose:
                // Stopped while play goes on: it fell (a loss ends play in the same step).
                ReturnUpdate();
                break;
        }
    }

    private void ReturnUpdate()
    {
        if (returnAfterFall <= 0f)
        {
            return;
        }

        updateTimer += Time.DeltaTime;
        if (updateTimer < returnAfterFall || (Target() is { } p && Vector3.Distance(p.Transform.Position, _home) < ReturnClearance))
        {
            return;
        }

        if (rig is { IsAlive: true } body)
        {
            body.MovePosition(_home);
        }
        else
        {
            Transform.Position = _home;
        }

        SetVelocity(Vector3.Zero);
        r_State = isBoss ? RobotState.Catch : RobotState.Idle;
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
                var target = huntAfter > 0f && awakeTimer >= huntAfter && Target() is { } prey ? prey.Transform.Position : ChangeMoveTarget(position);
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
        if (!Asleep && state is RobotState.Idle or RobotState.Move or RobotState.Catch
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

        Walk(MathX.SafeNormalize(moveTarget - position) * (GameplayContext.userCfg.Robot_Move_Speed * Pace()));
        if (PlayerInReach())
        {
            r_State = RobotState.Catch;
        }
    }

    private void CatchUpdate()
    {
        if (Target() is not { } p)
        {
            return;
        }

        var toPlayer = p.Transform.Position - Transform.Position;
        if (!isBoss && giveUpDistance > 0f && toPlayer.Length() > giveUpDistance)
        {
            r_State = RobotState.Idle;
            return;
        }

        Walk(MathX.SafeNormalize(toPlayer) * (GameplayContext.userCfg.Robot_Catch_Speed * Pace()));
    }

    /// <summary>The share of full speed: half on waking, full once the warm-up is over.</summary>
    private float Pace()
    {
        if (warmUp <= 0f)
        {
            return 1f;
        }

        var t = Math.Clamp((awakeTimer - wakeDelay) / warmUp, 0f, 1f);
        return 0.5f + (0.5f * t);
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

    /// <summary>Heads along <paramref name="velocity"/>, or, when sure-footed, aside from a gap or a block in the way.</summary>
    private void Walk(Vector3 velocity)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        var speed = flat.Length();
        if (!sureFooted || speed <= 0f)
        {
            Head(velocity);
            return;
        }

        var dt = Time.DeltaTime;
        if (_detourTimer > 0f)
        {
            _detourTimer -= dt;
            if (!Footing(_detourDir))
            {
                _detourLeft = !_detourLeft;
                _detourDir = -_detourDir;
            }

            Head(Footing(_detourDir) ? _detourDir * speed : Vector3.Zero);
            return;
        }

        var dir = flat / speed;
        var moved = rig is { IsAlive: true } body ? new Vector2(body.Velocity.X, body.Velocity.Z).Length() : speed;
        _stuckTimer = moved < 0.3f * speed ? _stuckTimer + dt : 0f;
        if (Footing(dir) && _stuckTimer < StuckTime)
        {
            Head(velocity);
            return;
        }

        // Aside, keeping to one side (turning back and forth would go nowhere) unless that side has no ground.
        var side = _detourLeft ? new Vector3(-dir.Z, 0f, dir.X) : new Vector3(dir.Z, 0f, -dir.X);
        if (!Footing(side))
        {
            _detourLeft = !_detourLeft;
            side = -side;
        }

        _detourDir = side;
        _detourTimer = DetourTime;
        _stuckTimer = 0f;
        Head(Footing(_detourDir) ? _detourDir * speed : Vector3.Zero);
    }

    /// <summary>Whether there is ground a step ahead along <paramref name="dir"/>.</summary>
    private bool Footing(Vector3 dir)
    {
        var ahead = Transform.Position + (dir * FootingLook) + new Vector3(0f, 1f, 0f);
        return PhysicsApi.Raycast(ahead, -Vector3.UnitY, out _, 2.5f, GroundMask);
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
