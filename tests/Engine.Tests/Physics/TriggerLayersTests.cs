/*
 * Checks which visitors a trigger reports when its TriggerLayers mask is set, changed, or saved
 * and loaded. Scenes are stepped with the base class helpers and the callbacks are read from
 * Recorder logs, on both sides of the overlap where that matters. The last test runs no steps and
 * follows the mask through template JSON instead.
 */
using System.Numerics;
using Tavo.Engine.Physics;
using Tavo.Engine.Serialization;

namespace Tavo.Engine.Tests.Physics;

/// <summary>A trigger reports only the layers it listens to, whether it tests a few colliders directly or asks the broad phase.</summary>
public sealed class TriggerLayersTests : PhysicsTestBase
{
    /// <summary>
    /// Layer constants are indices, as assigned to Layer, so a mask needs the shifted bit.
    /// </summary>
    private const int PlayerOnly = 1 << LayerMask.Player;

    [Theory]
    [InlineData(Tavo.Engine.Physics.Physics.AllLayers, LayerMask.Robot, false, true)]
    [InlineData(PlayerOnly, LayerMask.Player, false, true)]
    [InlineData(PlayerOnly, LayerMask.Robot, false, false)]
    // Enough colliders on the listened layer that the broad phase is asked instead.
    [InlineData(PlayerOnly, LayerMask.Player, true, true)]
    [InlineData(PlayerOnly, LayerMask.Robot, true, false)]
    public void A_trigger_reports_a_visitor_only_on_a_layer_it_listens_to(int mask, int visitorLayer, bool crowd, bool reported)
    {
        Ground();
        var zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        zone.TriggerLayers = mask;
        var zoneLog = zone.SceneObject.AddComponent<Recorder>();
        var visitor = Capsule("Visitor", new Vector3(0f, 1.05f, 0f), visitorLayer);
        var visitorLog = visitor.SceneObject.AddComponent<Recorder>();
        if (crowd)
        {
            for (var i = 0; i < 40; i++)
            {
                // These boxes start at x = 20, far outside the zone that ends at x = 2. They raise
                // the number of colliders on the Player layer without ever touching the zone, so
                // the expected callbacks stay the same.
                Box("Far" + i, new Vector3(20f + i, 5f, 20f), Vector3.One, layer: LayerMask.Player);
            }
        }

        Steps(5);

        // An exact count of 1 means the enter came once and was not repeated on later steps; the
        // visitor's log must agree with the zone's.
        Assert.Equal(reported, zoneLog.Count("TriggerEnter Visitor") == 1);
        Assert.Equal(reported, visitorLog.Count("TriggerEnter Zone") == 1);
        // Of the five steps, the first reports the enter and the other four each report a stay.
        Assert.Equal(reported ? 4 : 0, zoneLog.Count("TriggerStay Visitor"));
    }

    [Fact]
    public void Two_triggers_meet_when_either_listens_to_the_other_and_a_changed_mask_ends_the_overlap()
    {
        // This trigger listens to Player but sits on Robot, as the mover does, so its own mask
        // rejects the mover. The overlap comes about only through the mover's mask.
        var deaf = Box("Deaf", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true, layer: LayerMask.Robot);
        deaf.TriggerLayers = PlayerOnly;
        var robot = Create("Mover").AddComponent<Rigidbody>();
        // Without gravity the mover stays where it overlaps the other trigger, so the later exit
        // cannot come from movement.
        robot.UseGravity = false;
        robot.SceneObject.Layer = LayerMask.Robot;
        robot.SceneObject.AddComponent<SphereCollider>().IsTrigger = true;
        var hearing = robot.SceneObject.GetComponent<SphereCollider>()!;
        hearing.TriggerLayers = 1 << LayerMask.Robot;
        var log = deaf.SceneObject.AddComponent<Recorder>();

        Steps(3);
        Assert.Equal(1, log.Count("TriggerEnter Mover"));

        // Now neither mask includes Robot, the layer both triggers are on, so the pair must end
        // although nothing has moved.
        hearing.TriggerLayers = PlayerOnly;
        Steps(2);
        Assert.Equal(1, log.Count("TriggerExit Mover"));
    }

    [Fact]
    public void The_mask_is_saved_only_when_set_and_a_file_without_it_listens_to_every_layer()
    {
        var root = Create("Zones");
        var plain = root.AddComponent<BoxCollider>();
        plain.IsTrigger = true;
        var picky = Create("Picky", root).AddComponent<SphereCollider>();
        picky.IsTrigger = true;
        picky.TriggerLayers = PlayerOnly;

        var json = TemplateWriter.Write(root);
        // Splitting on a key that occurs n times gives n + 1 pieces, so 2 means the key was
        // written once, for the picky collider only.
        Assert.Equal(2, json.Split("\"TriggerLayers\"").Length);

        var copy = Instantiator.Instantiate(TemplateReader.ReadTemplate(json, "zones.prefab", null)!)!;
        // The plain collider has no key in the text, so this value comes from the default.
        Assert.Equal(Tavo.Engine.Physics.Physics.AllLayers, copy.GetComponent<BoxCollider>()!.TriggerLayers);
        Assert.Equal(PlayerOnly, copy.Transform.GetChild(0).GetComponent<SphereCollider>()!.TriggerLayers);
    }
}
