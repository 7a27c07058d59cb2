/*
 * Builds figures, floors, hazards and particle effects entirely in code, without loading an asset.
 * Apart from Effect, the scene builders start from Node, which sets name, layer and parent, then
 * add the physics and hang visible shapes below through Part or Mesh. Player and Robot also give
 * their model an Animator, whose controller comes from PlayerController or RobotController. The
 * clips address body parts by the names given to Part, so rig and controller must change together.
 * Each call makes new objects, materials and controllers.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Animation;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Particles;
using Tavo.Engine.Physics;
using Tavo.Engine.Rendering;

/// <summary>
/// The player, robot and hazard rigs built from primitives in code, with the hierarchy, layers, bodies and
/// animator parameters the gameplay behaviours expect. Tests, benchmarks and level tools start from these.
/// </summary>
internal static class GameplayRigs
{
    public static readonly Color PlayerColor = new(0.98f, 0.62f, 0.45f, 1f);
    public static readonly Color RobotColor = new(0.55f, 0.62f, 0.78f, 1f);
    public static readonly Color BossColor = new(0.86f, 0.42f, 0.52f, 1f);

    /// <summary>Walkable ground: layer 8 ("Ground"), top face at <paramref name="top"/>.</summary>
    public static SceneObject Ground(Vector3 centre, Vector2 size, float top = 0f, Transform? parent = null)
    {
        var g = Node("Ground", parent, LayerMask.Ground);
        // The box is 1 high and centred on its object, so it sits half a unit below top: with top
        // 0 it spans -1 to 0. The Y of centre is not used.
        g.Transform.Position = new Vector3(centre.X, top - 0.5f, centre.Z);
        g.AddComponent<BoxCollider>().Size = new Vector3(size.X, 1f, size.Y);
        var skin = Mesh(g, PrimitiveType.Box, new Material("Ground", new Color(0.5f, 0.78f, 0.55f, 1f)));
        skin.Transform.LocalScale = new Vector3(size.X, 1f, size.Y);
        return g;
    }

    /// <summary>
    /// The figure: root on layer "Player" with body, capsule and <see cref="PlayerCtrl"/>; first child the
    /// animated model; second child the bottle holder, whose bottle has the nozzle as its second child and a
    /// kinematic holder body jointed to the floating balloon.
    /// </summary>
    public static PlayerCtrl Player(Vector3 position, Transform? parent = null)
    {
        var root = Node("Player", parent, LayerMask.Player);
        root.Transform.Position = position;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.6f;
        // Half the height of 1.6, which puts the bottom of the capsule at the object's origin, so
        // position is where the feet stand.
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        root.AddComponent<BlobShadow>().Radius = 0.45f;

        // Creation order sets child order: the model has to come before the bottle holder, and
        // Glass before Nozzle, for each to get the place the summary gives it.
        var model = Node("Model", root.Transform, LayerMask.Player);
        var skin = new Material("PlayerMat_Body", PlayerColor);
        Part(model, "Body", PrimitiveType.Capsule, new Vector3(0f, 0.75f, 0f), new Vector3(0.6f, 0.45f, 0.6f), skin);
        Part(model, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.45f, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Material("PlayerMat_Head", new Color(1f, 0.85f, 0.7f, 1f)));
        Part(model, "ArmL", PrimitiveType.Capsule, new Vector3(-0.38f, 0.9f, 0.12f), new Vector3(0.14f, 0.25f, 0.14f), skin);
        Part(model, "ArmR", PrimitiveType.Capsule, new Vector3(0.38f, 0.9f, 0.12f), new Vector3(0.14f, 0.25f, 0.14f), skin);
        // The animator sits on the parent of the parts, so a track path is just a part's name,
        // such as ArmL; renaming a part here cuts it off from its clips.
        model.AddComponent<Animator>().Controller = PlayerController();

        var holder = Node("CokeBalloonPar", root.Transform, LayerMask.Player);
        holder.Transform.LocalPosition = new Vector3(0f, 0.85f, 0.35f);
        var bottle = Node("Bottle", holder.Transform, LayerMask.Player);
        var glass = Part(bottle, "Glass", PrimitiveType.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(0.18f, 0.2f, 0.18f), new Material("Cola", new Color(0.42f, 0.2f, 0.1f, 1f)));
        glass.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        var nozzle = Node("Nozzle", bottle.Transform, LayerMask.Player);
        nozzle.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);

        var tie = Node("BalloonHolder", nozzle.Transform, LayerMask.Player);
        var tieBody = tie.AddComponent<Rigidbody>();
        // Kinematic, so the holder goes with the nozzle it hangs under and the balloon's pull
        // cannot move it.
        tieBody.IsKinematic = true;
        tieBody.UseGravity = false;
        var balloon = Node("Balloon", tie.Transform, LayerMask.Player);
        balloon.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        var balloonBody = balloon.AddComponent<Rigidbody>();
        balloonBody.UseGravity = false;
        balloonBody.Mass = 0.2f;
        balloonBody.Drag = 1f;
        balloonBody.AngularDrag = 2f;
        // The skin grows from the nozzle upwards as the balloon's scale runs from size 1 to 10.
        Part(balloon, "Skin", PrimitiveType.Sphere, new Vector3(0f, 0.5f, 0f), new Vector3(3f, 0.6f, 3f), new Material("Balloon", new Color(0.96f, 0.36f, 0.42f, 1f)));
        var joint = tie.AddComponent<CharacterJoint>();
        joint.ConnectedBody = balloonBody;
        joint.SwingLimit = 25f;

        var ctrl = root.AddComponent<PlayerCtrl>();
        ctrl.cokeBalloonPar = holder.Transform;
        ctrl.balloon = balloon.Transform;
        // Read from the new controller, so the balloon starts at the size the controller holds for
        // it and not at scale 1.
        balloon.Transform.LocalScale = ctrl.balloonScaleOri * ctrl.balloonSize;
        return ctrl;
    }

    /// <summary>
    /// A boxy robot: root on layer "Robot" with body, solid box and <see cref="RobotCtrl"/>; first child the
    /// animated model; a leap trigger whose radius sets the leap range.
    /// </summary>
    public static RobotCtrl Robot(Vector3 position, bool boss = false, float leapRadius = 1.6f, Transform? parent = null)
    {
        // A boss has the same shape as any robot; it differs in name, colour, mass (3 instead of
        // 1.5) and the isBoss flag.
        var root = Node(boss ? "Boss" : "Robot", parent, LayerMask.Robot);
        root.Transform.Position = position;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.9f, 1.4f, 0.9f);
        box.Center = new Vector3(0f, 0.7f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        body.Mass = boss ? 3f : 1.5f;
        root.AddComponent<BlobShadow>().Radius = 0.6f;

        var model = Node("Model", root.Transform, LayerMask.Robot);
        var shell = new Material("RobotMat", boss ? BossColor : RobotColor);
        Part(model, "Torso", PrimitiveType.Box, new Vector3(0f, 0.65f, 0f), new Vector3(0.85f, 0.8f, 0.7f), shell);
        Part(model, "Head", PrimitiveType.Box, new Vector3(0f, 1.25f, 0f), new Vector3(0.6f, 0.4f, 0.55f), shell);
        var eye = new Material("RobotEye", new Color(0.4f, 1f, 0.95f, 1f)) { Emission = new Color(0.3f, 0.9f, 0.85f, 1f) };
        Part(model, "EyeL", PrimitiveType.Sphere, new Vector3(-0.14f, 1.28f, 0.28f), new Vector3(0.12f, 0.12f, 0.06f), eye);
        Part(model, "EyeR", PrimitiveType.Sphere, new Vector3(0.14f, 1.28f, 0.28f), new Vector3(0.12f, 0.12f, 0.06f), eye);
        // The controller's clips repeat the heights given above (0.65 for Torso, 1.25 for Head),
        // so moving either part means changing its clips as well.
        model.AddComponent<Animator>().Controller = RobotController();

        // Made after the model so that the model stays the first child, and kept on its own object
        // apart from the solid box on the root.
        var leap = Node("LeapZone", root.Transform, LayerMask.Robot);
        var trigger = leap.AddComponent<SphereCollider>();
        // Measured from the robot's middle: the default 1.6 reaches 1.15 beyond the box's half
        // width of 0.45.
        trigger.Radius = leapRadius;
        trigger.Center = new Vector3(0f, 0.7f, 0f);
        trigger.IsTrigger = true;
        // TriggerLayers is a bit mask while LayerMask holds layer indices, hence the shift: index
        // 8 would become 256. Only the player's layer is let through.
        trigger.TriggerLayers = 1 << LayerMask.Player;

        var ctrl = root.AddComponent<RobotCtrl>();
        ctrl.isBoss = boss;
        return ctrl;
    }

    /// <summary>A fall zone: a trigger box with <see cref="PlayerFall"/>.</summary>
    public static PlayerFall FallZone(Vector3 centre, Vector3 size, Transform? parent = null)
    {
        var zone = Node("FallZone", parent, 0);
        zone.Transform.Position = centre;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        box.TriggerLayers = (1 << LayerMask.Player) | (1 << LayerMask.Robot);
        return zone.AddComponent<PlayerFall>();
    }

    /// <summary>A block on a kinematic body that shuttles between two offsets from <paramref name="position"/>.</summary>
    public static MovingBlockBehaviour MovingBlock(Vector3 position, Vector3 size, Vector3 orginPos, Vector3 targetPos, float speed, Transform? parent = null)
    {
        var block = Node("MovingBlock", parent, 0);
        block.Transform.Position = position;
        block.AddComponent<BoxCollider>().Size = size;
        var body = block.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var skin = Mesh(block, PrimitiveType.Box, new Material("Block", new Color(0.98f, 0.8f, 0.4f, 1f)));
        skin.Transform.LocalScale = size;
        var mover = block.AddComponent<MovingBlockBehaviour>();
        mover.orginPos = orginPos;
        mover.targetPos = targetPos;
        mover.speed = speed;
        return mover;
    }

    /// <summary>The win effects: a confetti burst, or a cola jet carrying <see cref="CokeShoot"/>.</summary>
    public static SceneObject Effect(string path)
    {
        // Only this one path gives the jet; any other, null included, gives the confetti. The path
        // is compared, not loaded.
        var isJet = path == EffectPathConst.CokeShoot;
        var fx = new SceneObject(isJet ? "Effect_coke_pen" : "Effect_Balloon_Boom02");
        var emitter = fx.AddComponent<ParticleEmitter>();
        if (isJet)
        {
            emitter.Rate = 60f;
            emitter.StartSpeed = new Vector2(4f, 6f);
            emitter.ConeAngle = 12f;
            emitter.StartColor = new Color(0.45f, 0.25f, 0.12f, 1f);
            // The jet stays where it was made until Init gives it a nozzle, because CokeShoot
            // follows nothing while coke is unset.
            fx.AddComponent<CokeShoot>();
        }
        else
        {
            emitter.Loop = false;
            emitter.Bursts = new[] { new ParticleBurst { Count = 60 } };
            emitter.StartSpeed = new Vector2(2f, 5f);
            emitter.ConeAngle = 180f;
            emitter.StartColorChoices = new[] { Color.Yellow, new Color(0.4f, 0.8f, 1f, 1f), new Color(1f, 0.45f, 0.6f, 1f) };
        }

        return fx;
    }

    /// <summary>
    /// Idle and Shake both lead straight to Run, but Run leads only to Idle, so a player who stops
    /// to shake passes through Idle first. States and parameters are tied to the transitions by
    /// plain strings, which must match exactly.
    /// </summary>
    public static AnimatorController PlayerController()
    {
        var c = new AnimatorController { Name = "Player", DefaultState = "Idle" };
        c.Parameters.Add(new AnimatorParameter { Name = "isMoving" });
        c.Parameters.Add(new AnimatorParameter { Name = "isShaking" });
        c.States.Add(State("Idle", Pose("ArmL", 0.6f, new Vector3(0f, 0f, 0f), new Vector3(-10f, 0f, 0f))));
        c.States.Add(State("Run", Swing("ArmL", "ArmR", 0.4f, 40f)));
        c.States.Add(State("Shake", Swing("ArmL", "ArmR", 0.2f, 25f)));
        // No transition leads into or out of the two losing states, so they have to be started by
        // name. They tip Body by 80 degrees in opposite directions.
        c.States.Add(State("Lose_1", Pose("Body", 0.5f, Vector3.Zero, new Vector3(80f, 0f, 0f), loop: false)));
        c.States.Add(State("Lose_2", Pose("Body", 0.5f, Vector3.Zero, new Vector3(-80f, 0f, 0f), loop: false)));
        c.Transitions.Add(When("Idle", "Run", "isMoving", true));
        c.Transitions.Add(When("Shake", "Run", "isMoving", true));
        c.Transitions.Add(When("Run", "Idle", "isMoving", false));
        c.Transitions.Add(When("Idle", "Shake", "isShaking", true));
        c.Transitions.Add(When("Shake", "Idle", "isShaking", false));
        return c;
    }

    /// <summary>
    /// Idle and Walk both lead to Run, but Run ends only in Idle, so going from a run back to a
    /// walk takes two transitions.
    /// </summary>
    public static AnimatorController RobotController()
    {
        var c = new AnimatorController { Name = "Robot", DefaultState = "Idle" };
        c.Parameters.Add(new AnimatorParameter { Name = "isWalking" });
        c.Parameters.Add(new AnimatorParameter { Name = "isRuning" });
        c.Parameters.Add(new AnimatorParameter { Name = "CatckOver" });
        c.States.Add(State("Idle", Pose("Head", 1f, new Vector3(0f, 1.25f, 0f), new Vector3(0f, 10f, 0f))));
        c.States.Add(State("Walk", Swing("Torso", "Head", 0.6f, 6f)));
        c.States.Add(State("Run", Swing("Torso", "Head", 0.3f, 12f)));
        // No transition enters Catck, so it is started by name; CatckOver at true then leads on to
        // Lie, and at false from Lie to Idle. Lie also lowers Torso by 0.3, from its built height
        // of 0.65 to 0.35.
        c.States.Add(State("Catck", Pose("Torso", 0.3f, new Vector3(0f, 0.65f, 0f), new Vector3(-35f, 0f, 0f), loop: false)));
        c.States.Add(State("Lie", Pose("Torso", 0.3f, new Vector3(0f, 0.35f, 0f), new Vector3(-85f, 0f, 0f), loop: false)));
        c.Transitions.Add(When("Idle", "Walk", "isWalking", true));
        c.Transitions.Add(When("Walk", "Idle", "isWalking", false));
        c.Transitions.Add(When("Idle", "Run", "isRuning", true));
        c.Transitions.Add(When("Walk", "Run", "isRuning", true));
        c.Transitions.Add(When("Run", "Idle", "isRuning", false));
        c.Transitions.Add(When("Catck", "Lie", "CatckOver", true));
        c.Transitions.Add(When("Lie", "Idle", "CatckOver", false));
        return c;
    }

    /// <summary>
    /// The layer is not taken from the parent, so it is passed for each node. Parenting with false
    /// keeps the local values, so a new node starts at its parent's origin; without a parent it
    /// stays at the scene root.
    /// </summary>
    private static SceneObject Node(string name, Transform? parent, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        if (parent is not null)
        {
            o.Transform.SetParent(parent, false);
        }

        return o;
    }

    /// <summary>
    /// Position and scale are in the parent's space, and the layer is the parent's. No collider is
    /// added, so a shape is only seen unless the caller adds one, as for Glass.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material)
    {
        var o = Node(name, parent.Transform, parent.Layer);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Primitive = shape;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Made as a child so that the caller can scale the shape without also scaling the collider on
    /// owner.
    /// </summary>
    private static SceneObject Mesh(SceneObject owner, PrimitiveType shape, Material material)
    {
        var o = Node("Mesh", owner.Transform, owner.Layer);
        o.AddComponent<MeshFilter>().Primitive = shape;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    private static AnimatorState State(string name, AnimationClip clip) => new() { Name = name, Clip = clip };

    private static AnimatorTransition When(string from, string to, string parameter, bool value)
    {
        var t = new AnimatorTransition { From = from, To = to, Duration = 0.15f };
        t.Conditions.Add(new AnimatorCondition { Parameter = parameter, Value = value });
        return t;
    }

    /// <summary>
    /// Turns one part from no rotation to euler over length: Lose_1, for example, takes Body from 0
    /// to 80 degrees about X in 0.5.
    /// </summary>
    private static AnimationClip Pose(string path, float length, Vector3 position, Vector3 euler, bool loop = true)
    {
        var clip = new AnimationClip { Name = path, Length = length, Loop = loop };
        var rotation = new AnimationTrack { Path = path, Property = AnimatedProperty.LocalRotation };
        rotation.Keys.Add(new TransformKey(0f, Vector3.Zero));
        rotation.Keys.Add(new TransformKey(length, euler));
        clip.Tracks.Add(rotation);
        // Zero means no position track, which leaves the part where the rig put it, so it cannot
        // be used to move a part to the origin. For any other value two equal keys hold the part
        // there for the whole clip.
        if (position != Vector3.Zero)
        {
            var move = new AnimationTrack { Path = path, Property = AnimatedProperty.LocalPosition };
            move.Keys.Add(new TransformKey(0f, position));
            move.Keys.Add(new TransformKey(length, position));
            clip.Tracks.Add(move);
        }

        return clip;
    }

    /// <summary>
    /// Turns two parts about X in opposite phase. With a period of 0.4 and 40 degrees, ArmL goes
    /// 40, -40, 40 at times 0, 0.2 and 0.4 while ArmR goes -40, 40, -40.
    /// </summary>
    private static AnimationClip Swing(string a, string b, float period, float degrees)
    {
        var clip = new AnimationClip { Name = a + "Swing", Length = period, Loop = true };
        foreach (var (path, sign) in new[] { (a, 1f), (b, -1f) })
        {
            var track = new AnimationTrack { Path = path, Property = AnimatedProperty.LocalRotation };
            track.Keys.Add(new TransformKey(0f, new Vector3(degrees * sign, 0f, 0f)));
            track.Keys.Add(new TransformKey(period * 0.5f, new Vector3(-degrees * sign, 0f, 0f)));
            // Equals the first key, so the loop closes without a jump.
            track.Keys.Add(new TransformKey(period, new Vector3(degrees * sign, 0f, 0f)));
            clip.Tracks.Add(track);
        }

        return clip;
    }
}
