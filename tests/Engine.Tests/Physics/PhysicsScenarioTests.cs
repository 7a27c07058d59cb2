/*
 * Runs small scenes through the whole physics system and checks the outcome: resting, sliding,
 * triggers, ray casts, joints, layers, teleports, forces and interpolation. Tests build a scene
 * with the base class's helpers, then advance it by Steps for fixed physics steps of 0.02 s or by
 * Tick for rendered frames of 1/60 s. Small behaviours at the end drive bodies during those steps
 * or frames, and Recorder components log the contact events. Most checks allow a tolerance, since
 * a simulated pose is rarely exact.
 */
using System.Numerics;
using Tavo.Engine.Physics;
using PhysicsApi = Tavo.Engine.Physics.Physics;

namespace Tavo.Engine.Tests.Physics;

public sealed class PhysicsScenarioTests : PhysicsTestBase
{
    [Fact]
    public void A_body_falls_and_comes_to_rest_on_the_ground()
    {
        Ground();
        var ball = Ball("Ball", new Vector3(0f, 3f, 0f));

        Steps(25);
        Assert.True(ball.Transform.Position.Y < 2.5f, "the ball falls");
        Steps(150);

        // The ground's surface is at y = 0, so the ball's centre rests at its radius of 0.5,
        // compared to one decimal.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(ball.Velocity.Length() < 0.05f, $"at rest, velocity {ball.Velocity}");
    }

    [Fact]
    public void A_capsule_driven_by_velocity_slides_along_a_wall()
    {
        Ground();
        Box("Wall", new Vector3(0f, 1f, 2f), new Vector3(20f, 2f, 1f));
        var player = Capsule("Player", new Vector3(0f, 1f, 0f));
        var driver = player.SceneObject.AddComponent<VelocityDriver>();
        driver.Target = player;
        driver.Velocity = new Vector3(3f, 0f, 3f);   // diagonally into the wall

        // 100 steps are 2 s, so 3 units per second would carry the capsule 6 units along x. The
        // check for 4 leaves room for friction against the wall and the ground.
        Steps(100);

        var p = player.Transform.Position;
        Assert.True(p.X > 4f, $"slid along the wall to x = {p.X}");
        Assert.InRange(p.Z, 0.9f, 1.05f);   // the wall's face is at z = 1.5, the capsule's radius 0.5
        // With zero decimals this accepts heights that round to 1, so it only tells that the
        // capsule neither climbed nor sank.
        Assert.Equal(1f, p.Y, 0);
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_reports_enter_once_stay_each_step_and_exit_once(bool kinematicVisitor)
    {
        var zone = Box("Zone", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<Recorder>();
        var visitor = Ball("Visitor", new Vector3(-3f, 0f, 0f));
        visitor.UseGravity = false;
        // The same expectations hold for both kinds of visitor, although one is moved through its
        // transform and the other through its velocity.
        visitor.IsKinematic = kinematicVisitor;
        var visitorLog = visitor.SceneObject.AddComponent<Recorder>();
        var mover = visitor.SceneObject.AddComponent<StepMover>();
        mover.Step = new Vector3(0.1f, 0f, 0f);   // kinematic: moves the transform; dynamic: sets velocity
        mover.Target = visitor;

        Steps(80);

        Assert.Equal(1, zoneLog.Count("TriggerEnter Visitor"));
        Assert.Equal(1, zoneLog.Count("TriggerExit Visitor"));
        Assert.Equal(1, visitorLog.Count("TriggerEnter Zone"));
        Assert.Equal(1, visitorLog.Count("TriggerExit Zone"));
        var enter = zoneLog.Calls.IndexOf("TriggerEnter Visitor");
        var exit = zoneLog.Calls.IndexOf("TriggerExit Visitor");
        // Takes just the calls between enter and exit. Checking that they are all stays proves
        // that no second enter or early exit came in between.
        var stays = zoneLog.Calls.GetRange(enter + 1, exit - enter - 1);
        Assert.All(stays, s => Assert.Equal("TriggerStay Visitor", s));
        // Overlapping while the ball's centre travels from x = -1.5 to 1.5 at 0.1 per step: about 30 steps.
        Assert.InRange(stays.Count, 25, 32);
        Assert.Equal(0, zoneLog.Count("Collision"));
        // 80 steps of 0.1 from x = -3 end at x = 5, so the trigger neither stopped nor slowed the
        // visitor.
        Assert.Equal(-3f + (80 * 0.1f), visitor.Transform.Position.X, 1);
    }

    [Fact]
    public void Contacts_reach_the_body_object_when_the_collider_sits_on_a_child()
    {
        Ground();
        // The root has the body but no collider, and the child has the collider but no body, so an
        // event has to reach two different objects.
        var root = Create("Robot");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<Recorder>();
        var child = Create("Shell", root);
        child.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        child.AddComponent<BoxCollider>();
        var childLog = child.AddComponent<Recorder>();
        var groundLog = SceneObject.Find("Ground")!.AddComponent<Recorder>();

        Steps(100);

        Assert.Same(body, child.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(1, rootLog.Count("CollisionEnter Ground"));
        Assert.Equal(1, childLog.Count("CollisionEnter Ground"));
        // The ground's log names the collider that touched it, Shell, while the collision's
        // SceneObject checked below is the root that owns the body.
        Assert.Equal(1, groundLog.Count("CollisionEnter Shell"));
        Assert.Equal(0, rootLog.Count("CollisionExit"));
        // The shell's bottom starts 1 unit above the ground, so the fall takes well under half of
        // the 100 steps and the rest are stays.
        Assert.True(rootLog.Count("CollisionStay Ground") > 50);
        var seen = groundLog.LastCollision!;
        Assert.Same(body, seen.Rigidbody);
        Assert.Same(root, seen.SceneObject);   // the body's object, not the child's
        Assert.Equal("Shell", seen.Collider.Name);
        Assert.True(seen.Contact.Normal.Y < -0.9f, $"normal seen by the ground points down into it: {seen.Contact.Normal}");
        Assert.Equal(1f, root.Transform.Position.Y, 1);   // the shell's bottom, 1 below the root, rests on y = 0
    }

    [Fact]
    public void Ray_casts_honour_masks_distance_and_triggers()
    {
        Ground();
        Box("Crate", new Vector3(0f, 2f, 0f), Vector3.One, layer: LayerMask.Robot);
        Box("Mist", new Vector3(0f, 4f, 0f), Vector3.One, trigger: true);
        var from = new Vector3(0f, 10f, 0f);
        var down = new Vector3(0f, -1f, 0f);

        Assert.True(PhysicsApi.Raycast(from, down, out var hit));
        Assert.Equal("Crate", hit.Collider!.Name);
        // From y = 10 to the crate's top at 2.5. The mist's top at 4.5 is nearer, but it is a
        // trigger and the default query passes through it.
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 2.5f, 0f), hit.Point);
        Assert.Equal(1f, hit.Normal.Y, 3);

        // The direction is five times longer, yet the distance below is still 10: it is measured
        // in world units, not in multiples of the direction. The mask lets the ray pass the crate.
        Assert.True(PhysicsApi.Raycast(from, down * 5f, out hit, 100f, LayerMask.GetMask("Ground")));
        Assert.Equal("Ground", hit.Collider!.Name);
        Assert.Equal(10f, hit.Distance, 3);

        // The crate is 7.5 away, just beyond the limit of 7, and the mist is ignored as a trigger.
        Assert.False(PhysicsApi.Raycast(from, down, out _, 7f));
        // With the same limit but triggers included, the mist at 5.5 is hit.
        Assert.True(PhysicsApi.Raycast(from, down, out hit, 7f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Mist", hit.Collider!.Name);

        // A direction of zero length or with a NaN part gives no hit and does not throw.
        Assert.False(PhysicsApi.Raycast(from, Vector3.Zero, out _));
        Assert.False(PhysicsApi.Raycast(from, new Vector3(float.NaN, -1f, 0f), out _));
        // Starting inside the crate, the ray passes out of it to the ground.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 2f, 0f), down, out hit));
        Assert.Equal("Ground", hit.Collider!.Name);
    }

    [Fact]
    public void The_joint_holds_its_length_and_is_gone_after_destroy()
    {
        var anchor = Create("Anchor");
        anchor.Transform.Position = new Vector3(0f, 5f, 0f);
        var holder = anchor.AddComponent<Rigidbody>();
        // Kinematic, so gravity and the bob's pull leave the holder where it is.
        holder.IsKinematic = true;
        var bob = Ball("Bob", new Vector3(2f, 5f, 0f), 0.2f);
        var joint = bob.SceneObject.AddComponent<CharacterJoint>();
        joint.ConnectedBody = holder;
        // Given relative to the bob: from (2, 5, 0) it leads to (0, 5, 0), the holder's place,
        // which makes the joint 2 units long.
        joint.Anchor = new Vector3(-2f, 0f, 0f);
        joint.SwingLimit = 170f;

        var longest = 0f;
        var shortest = float.MaxValue;
        // Measures after every single step, so a stretch in the middle of the swing is caught, not
        // just the final length.
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            var d = Vector3.Distance(bob.Transform.Position, anchor.Transform.Position);
            longest = MathF.Max(longest, d);
            shortest = MathF.Min(shortest, d);
        }

        Assert.InRange(shortest, 1.9f, 2.1f);
        Assert.InRange(longest, 1.9f, 2.1f);
        Assert.True(bob.Transform.Position.Y < 4.5f, "the bob swings down");

        EngineObject.Destroy(joint);
        Steps(50);
        // 4 units is twice the joint's length, out of reach while the joint still held the bob.
        Assert.True(Vector3.Distance(bob.Transform.Position, anchor.Transform.Position) > 4f, "free, the bob falls away");
    }

    [Fact]
    public void The_layer_matrix_lets_ignored_layers_pass_through()
    {
        Ground();
        PhysicsApi.IgnoreLayerCollision(LayerMask.Robot, LayerMask.Ground);
        // Set as robot and ground but read as ground and robot, since a pair is one setting in
        // either order.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(LayerMask.Ground, LayerMask.Robot));
        var robot = Capsule("Robot", new Vector3(0f, 1.5f, 0f), LayerMask.Robot);
        // The control: on a layer still allowed to collide, this capsule must rest on the same
        // ground the robot falls through.
        var player = Capsule("Player", new Vector3(3f, 1.5f, 0f), LayerMask.Player);

        Steps(60);

        Assert.True(robot.Transform.Position.Y < -2f, "the robot fell through the ground");
        Assert.Equal(1f, player.Transform.Position.Y, 1);

        PhysicsApi.IgnoreLayerCollision(LayerMask.Robot, LayerMask.Ground, false);
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(LayerMask.Robot, LayerMask.Ground));
    }

    [Fact]
    public void A_moving_kinematic_block_pushes_a_dynamic_body()
    {
        Ground();
        var block = Box("Block", new Vector3(-2f, 0.5f, 0f), Vector3.One);
        var blockBody = block.SceneObject.AddComponent<Rigidbody>();
        blockBody.IsKinematic = true;
        var mover = block.SceneObject.AddComponent<StepMover>();
        mover.Step = new Vector3(0.05f, 0f, 0f);
        mover.Target = blockBody;
        var crate = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var crateBody = crate.SceneObject.AddComponent<Rigidbody>();

        Steps(80);

        // 80 steps of 0.05 from x = -2 make 4 units, so the block ends at x = 2 whether or not the
        // crate resists.
        Assert.Equal(2f, block.Transform.Position.X, 2);
        // The block's front face ends at x = 2.5 and the crate is half a unit deep on that side,
        // so its centre belongs at 3 or beyond. The limit of 2.7 allows for some overlap.
        Assert.True(crate.Transform.Position.X > 2.7f, $"the crate was pushed ahead, x = {crate.Transform.Position.X}");
    }

    [Fact]
    public void Moving_the_transform_teleports_a_dynamic_body_through_a_wall()
    {
        Ground();
        Box("Wall", new Vector3(2f, 1f, 0f), new Vector3(0.2f, 4f, 10f));
        var ball = Ball("Ball", new Vector3(0f, 0.5f, 0f));
        Steps(10);

        // The wall stands between the old and the new place, so a body swept along the path would
        // be stopped by it.
        ball.Transform.Position = new Vector3(4f, 0.5f, 0f);
        Steps(10);

        Assert.Equal(4f, ball.Transform.Position.X, 2);
        // Covering 4 units in one step of 0.02 s would mean 200 units per second. A small speed
        // shows that the jump was not turned into velocity.
        Assert.True(ball.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void Force_modes_change_velocity_by_the_expected_amount()
    {
        var rb = Ball("Ball", Vector3.Zero);
        rb.UseGravity = false;
        // A mass other than 1 tells the modes that divide by mass from those that do not. Gravity
        // and drag are off, so nothing else changes the velocity.
        rb.Mass = 2f;
        rb.Drag = 0f;
        Steps(1);

        rb.AddForce(new Vector3(10f, 0f, 0f), ForceMode.Impulse);            // +5
        rb.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);      // +1
        rb.AddForce(new Vector3(100f, 0f, 0f));                              // 100 / 2 * 0.02 = +1
        rb.AddForce(new Vector3(50f, 0f, 0f), ForceMode.Acceleration);       // 50 * 0.02 = +1
        // The four calls add up and are applied in this one step: 5 + 1 + 1 + 1 = 8.
        Steps(1);

        Assert.Equal(8f, rb.Velocity.X, 2);
    }

    [Fact]
    public void Bad_values_are_refused_or_clamped_with_one_message_and_nan_never_spreads()
    {
        Ground();
        var rb = Ball("Ball", new Vector3(0f, 0.5f, 0f));
        Steps(5);
        var before = rb.Transform.Position;

        rb.Velocity = new Vector3(float.NaN, 0f, 0f);
        rb.AddForce(new Vector3(0f, float.PositiveInfinity, 0f));
        rb.Position = new Vector3(float.NaN, 1f, 1f);
        rb.Mass = -3f;
        rb.SceneObject.GetComponent<SphereCollider>()!.Radius = 0f;
        Steps(5);

        // One refusal each for the NaN velocity, the infinite force and the NaN position. The
        // negative mass and the zero radius are corrected with a warning instead.
        Assert.Equal(3, Errors.Count(e => e.Contains("'Ball'") && e.Contains("refused")));
        Assert.Equal(1, Warnings.Count(w => w.Contains("'Ball'") && w.Contains("mass")));
        Assert.Equal(1, Warnings.Count(w => w.Contains("'Ball'") && w.Contains("radius")));
        Assert.True(rb.Mass > 0f);
        var p = rb.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        // A refused position must leave the ball about where it was, not merely somewhere finite.
        Assert.True(Vector3.Distance(before, p) < 1f);
        Assert.True(float.IsFinite(rb.Velocity.X));
    }

    [Fact]
    public void Removing_a_collider_ends_its_contacts_with_an_exit_for_the_other_side()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var log = zone.SceneObject.AddComponent<Recorder>();
        var ball = Ball("Visitor", Vector3.Zero);
        // Without gravity the ball stays inside the zone, so an exit can only come from its
        // removal.
        ball.UseGravity = false;
        Steps(3);
        Assert.Equal(1, log.Count("TriggerEnter Visitor"));

        // Deactivating counts as leaving although the ball has not moved. The log is never
        // cleared, so the counts below go on from 1 to 2.
        ball.SceneObject.SetActive(false);
        Steps(2);
        Assert.Equal(1, log.Count("TriggerExit Visitor"));

        ball.SceneObject.SetActive(true);
        Steps(2);
        Assert.Equal(2, log.Count("TriggerEnter Visitor"));

        // Destroying must also deliver the exit to the zone, even though the other collider no
        // longer exists for the game.
        EngineObject.Destroy(ball.SceneObject);
        Steps(2);
        Assert.Equal(2, log.Count("TriggerExit Visitor"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_child_collider_moved_out_from_under_its_body_becomes_static()
    {
        Ground();
        var player = Capsule("Player", new Vector3(0f, 1f, 0f));
        var level = Create("Level");
        var holder = Create("Holder", player.SceneObject);
        holder.Transform.LocalPosition = new Vector3(0f, 0.5f, 1f);
        var bottle = holder.AddComponent<BoxCollider>();
        bottle.Size = new Vector3(0.3f, 0.3f, 0.3f);
        Steps(5);
        // While the holder is below the player, the bottle belongs to the player's body.
        Assert.Same(player, bottle.AttachedRigidbody);

        holder.Transform.SetParent(level.Transform);
        // Read after the change of parent, so it is the place where the bottle really ends up.
        var left = holder.Transform.Position;
        // Sends the player away at 3 units per second, 1.2 units in 20 steps. A bottle still
        // attached would travel along, and the ray cast at its old place would miss it.
        player.Velocity = new Vector3(0f, 0f, -3f);
        Steps(20);

        Assert.Null(bottle.AttachedRigidbody);
        Assert.True(PhysicsApi.Raycast(left + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(bottle, hit.Collider);
        Assert.True(player.Transform.Position.Z < -0.5f);
    }

    [Fact]
    public void A_fall_zone_sees_both_the_solid_and_the_trigger_collider_of_a_falling_robot()
    {
        // The zone reaches from y = -4 to -2 and there is no ground in the scene, so the robot
        // falls into it.
        var zone = Box("FallZone", new Vector3(0f, -3f, 0f), new Vector3(10f, 2f, 10f), trigger: true);
        var seen = new List<Collider>();
        zone.SceneObject.AddComponent<EnterList>().Seen = seen;
        var robot = Capsule("Robot", new Vector3(0f, 2f, 0f), LayerMask.Robot);
        var reach = Create("Reach", robot.SceneObject);
        reach.Layer = LayerMask.Robot;
        var sphere = reach.AddComponent<SphereCollider>();
        // A trigger on the same body as the solid capsule. The zone is a trigger as well, so this
        // needs overlaps between two triggers to be reported.
        sphere.IsTrigger = true;
        sphere.Radius = 1.5f;

        Steps(80);

        // One enter per collider, not per body, and no repeats while the robot falls on through
        // the zone.
        Assert.Equal(2, seen.Count);
        Assert.Contains(seen, c => c.Name == "Robot" && !c.IsTrigger);
        Assert.Contains(seen, c => c.Name == "Reach" && c.IsTrigger);
        Assert.All(seen, c => Assert.Same(robot, c.AttachedRigidbody));
    }

    [Fact]
    public void A_joint_without_a_body_warns_once_and_holds_nothing()
    {
        var o = Create("Loose");
        o.AddComponent<CharacterJoint>();
        Steps(3);
        Create("Other").AddComponent<Rigidbody>();   // forces a rebuild of every joint
        Steps(3);

        // Exactly one warning, although the joint was looked at again after the second body was
        // added.
        Assert.Single(Warnings, w => w.Contains("'Loose'") && w.Contains("needs a Rigidbody"));
    }

    [Fact]
    public void A_child_collider_moved_on_its_body_moves_its_shape()
    {
        var root = Create("Robot");
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var paddle = Create("Paddle", root);
        paddle.AddComponent<BoxCollider>();
        Steps(2);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));

        // Moves only the child, not the body, so the system has to notice a changed offset between
        // collider and body.
        paddle.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        Steps(2);

        // The old place must be empty, which shows that the shape was moved and not added a second
        // time.
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));
        Assert.True(PhysicsApi.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Paddle", hit.Collider!.Name);
        Assert.Same(body, hit.Rigidbody);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Interpolated_bodies_move_every_frame_between_steps(bool interpolate)
    {
        var ball = Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.Interpolate = interpolate;
        ball.Velocity = new Vector3(3f, 0f, 0f);
        Tick(10);

        var still = 0;
        var last = ball.Transform.Position.X;
        for (var i = 0; i < 60; i++)
        {
            Tick();
            var x = ball.Transform.Position.X;
            // A moving frame covers about 0.05 units, far above this threshold, so a frame counted
            // here showed no motion at all.
            if (x - last < 1e-4f)
            {
                still++;
            }

            // Never more than one step (3 units/s x 0.02 s) behind the simulation.
            Assert.InRange(ball.Position.X - x, -1e-3f, 0.061f);
            last = x;
        }

        // 60 frames of 1/60 s hold 50 steps: without interpolation 10 frames show no motion.
        Assert.Equal(interpolate ? 0 : 10, still);

        ball.Transform.Position = new Vector3(-5f, 0f, 0f);
        Tick(3);
        // Blending from the old place near x = 3.5 would show values far to the right. Three
        // frames hold at most three steps of 0.06, so the ball may have reached -4.82 at most.
        Assert.InRange(ball.Transform.Position.X, -5f, -4.8f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moving_body_turned_every_frame_still_moves_smoothly_on_its_course(bool frozen)
    {
        var ball = Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.FreezeRotation = frozen;
        ball.Interpolate = true;
        ball.Velocity = new Vector3(3f, 0f, 0f);
        var turner = ball.SceneObject.AddComponent<Turner>();
        Tick(10);

        // Turning is no teleport: the body keeps its previous pose, so frames between steps still show motion.
        var still = 0;
        var last = ball.Transform.Position.X;
        for (var i = 0; i < 60; i++)
        {
            Tick();
            var x = ball.Transform.Position.X;
            still += x - last < 1e-4f ? 1 : 0;
            last = x;
        }

        Assert.Equal(0, still);
        // 70 frames of 1/60 s at 3 units per second give 3.5 units, so the constant turning cost
        // the body no distance.
        Assert.InRange(ball.Position.X, 3.4f, 3.6f);
        // With the turning stopped, the body has to settle on the last rotation written to the
        // transform.
        turner.Enabled = false;
        Tick(3);
        // The dot product of two unit quaternions is near 1 when they describe the same rotation.
        Assert.True(Quaternion.Dot(ball.Rotation, turner.Last) > 0.9999f, $"body turned to {ball.Rotation}, transform {turner.Last}");
    }

    [Fact]
    public void An_interpolated_parent_never_drags_a_child_body_along()
    {
        var parent = Ball("Parent", Vector3.Zero);
        parent.UseGravity = false;
        parent.Interpolate = true;
        var child = Ball("Child", new Vector3(0f, 0f, 5f));
        child.UseGravity = false;
        // In the transform hierarchy the child would follow its parent, but it has a body of its
        // own, whose simulated position must not.
        child.Transform.SetParent(parent.Transform);
        Tick(2);

        parent.Velocity = new Vector3(2f, 0f, 0f);
        Tick(60);

        // At 2 units per second the parent covers about 2 units in 60 frames. This makes sure it
        // moved, as the next check would mean nothing otherwise.
        Assert.True(parent.Position.X > 1.5f);
        Assert.True(Vector3.Distance(child.Position, new Vector3(0f, 0f, 5f)) < 1e-3f, $"child body moved to {child.Position}");
    }

    /// <summary>Turns its object a little every frame, as the game's characters face where they go.</summary>
    private sealed class Turner : Behaviour
    {
        private float _yaw;

        /// <summary>
        /// The rotation last asked for, kept so the test compares the body with it and not with a
        /// value read back from the transform.
        /// </summary>
        public Quaternion Last { get; private set; }

        protected override void Update()
        {
            _yaw += 5f;
            Last = Tavo.Engine.Mathematics.Rotation.Euler(new Vector3(0f, _yaw, 0f));
            Transform.Rotation = Last;
        }
    }

    private sealed class EnterList : Behaviour
    {
        /// <summary>
        /// The test's own list, set right after the component is added and before any step, because
        /// the handler uses it without a null check.
        /// </summary>
        public List<Collider>? Seen;

        protected override void OnTriggerEnter(Collider other) => Seen!.Add(other);
    }

    /// <summary>Sets a body's velocity every physics step, as the game's characters do.</summary>
    private sealed class VelocityDriver : Behaviour
    {
        /// <summary>
        /// Has to be set before the first physics step, which reads it without a null check.
        /// </summary>
        public Rigidbody? Target;
        public Vector3 Velocity;

        protected override void FixedUpdate()
        {
            var v = Velocity;
            // Keeps the body's own vertical speed, so gravity and the ground still act on a driven
            // body.
            v.Y = Target!.Velocity.Y;
            Target.Velocity = v;
        }
    }
}

/// <summary>Moves a kinematic body's transform, or sets a dynamic body's velocity, by a fixed step per physics step.</summary>
public sealed class StepMover : Behaviour
{
    /// <summary>
    /// Has to be set before the first step and should be the body of this same object, because the
    /// kinematic case moves this object's own transform.
    /// </summary>
    public Rigidbody? Target;
    public Vector3 Step;

    protected override void FixedUpdate()
    {
        if (Target!.IsKinematic)
        {
            Transform.Position += Step;
        }
        else
        {
            // Distance per step divided by the step's length: 0.1 / 0.02 s gives 5 units per
            // second. It replaces the whole velocity, including any fall speed, so a dynamic
            // target is best used without gravity.
            Target.Velocity = Step / Timing.Time.FixedDeltaTime;
        }
    }
}
