/*
 * Builds an object tree with physics, camera and animation settings, writes it to JSON, reads that
 * back and instantiates a copy. The checks look at the copy's components one group at a time, then
 * play the copied animation to show that the data also works, not just matches. Child names matter
 * throughout, because both the lookups and the animation track find children by name.
 */
using System.Numerics;
using Tavo.Engine.Animation;
using Tavo.Engine.Cameras;
using Tavo.Engine.Physics;
using Tavo.Engine.Serialization;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Physics;

/// <summary>Physics, animation and camera components survive a template write, read and instantiate.</summary>
public sealed class TemplateRoundTripTests : EngineTestBase
{
    [Fact]
    public void Components_and_controller_data_round_trip_through_a_template()
    {
        var root = Create("Robot");
        root.Layer = LayerMask.Robot;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 3f;
        rb.IsKinematic = true;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = 3f;
        capsule.Center = new Vector3(0f, 1.5f, 0f);
        // A child of its own keeps this trigger sphere apart from the capsule on the root, so the
        // copy has to restore the hierarchy as well as the values.
        var zone = Create("Reach", root).AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 2f;
        var arm = Create("Arm", root);
        var joint = arm.AddComponent<CharacterJoint>();
        joint.SwingLimit = 30f;
        arm.AddComponent<Rigidbody>();
        var cam = Create("Eye", root).AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.Orthographic = true;
        var animator = root.AddComponent<Animator>();
        // The controller is linked by strings: the condition names the parameter, the transition
        // names the state "Run", and the track path names the child "Arm". The parameter's
        // spelling has to be the same here, in the condition and in the later SetBool call.
        animator.Controller = new AnimatorController
        {
            Parameters = { new AnimatorParameter { Name = "isRuning" } },
            States =
            {
                new AnimatorState
                {
                    Name = "Run",
                    Clip = new AnimationClip
                    {
                        Name = "run",
                        Tracks = { new AnimationTrack { Path = "Arm", Property = AnimatedProperty.LocalRotation, Keys = { new TransformKey(0.5f, new Vector3(30f, 0f, 0f)) } } },
                    },
                },
            },
            Transitions = { new AnimatorTransition { To = "Run", Duration = 0.2f, Conditions = { new AnimatorCondition { Parameter = "isRuning" } } } },
        };

        // From here on the text is the sole carrier of the settings, as the copy is built from
        // what was read back.
        var json = TemplateWriter.Write(root);
        var template = TemplateReader.ReadTemplate(json, "robot.prefab", null);
        Assert.NotNull(template);
        var copy = Instantiator.Instantiate(template!)!;

        var rb2 = copy.GetComponent<Rigidbody>()!;
        // Floats are compared exactly, so the text form must keep their full value.
        Assert.Equal((3f, true, RigidbodyConstraints.FreezeRotation), (rb2.Mass, rb2.IsKinematic, rb2.Constraints));
        var capsule2 = copy.GetComponent<CapsuleCollider>()!;
        Assert.Equal((3f, new Vector3(0f, 1.5f, 0f)), (capsule2.Height, capsule2.Center));
        var zone2 = copy.Transform.Find("Reach")!.SceneObject.GetComponent<SphereCollider>()!;
        Assert.Equal((true, 2f), (zone2.IsTrigger, zone2.Radius));
        Assert.Equal(30f, copy.Transform.Find("Arm")!.SceneObject.GetComponent<CharacterJoint>()!.SwingLimit);
        var cam2 = copy.Transform.Find("Eye")!.SceneObject.GetComponent<Camera>()!;
        Assert.Equal((40f, true), (cam2.FieldOfView, cam2.Orthographic));
        var c2 = copy.GetComponent<Animator>()!.Controller!;
        // Single also fails if the list came back empty or with a duplicate entry.
        Assert.Equal("isRuning", c2.Parameters.Single().Name);
        var track = c2.States.Single().Clip.Tracks.Single();
        Assert.Equal((AnimatedProperty.LocalRotation, "Arm"), (track.Property, track.Path));
        Assert.Equal(new Vector3(30f, 0f, 0f), track.Keys.Single().Value);
        Assert.Equal(0.2f, c2.Transitions.Single().Duration);
        // Motion is run-time state and must stay out of the template. The quotes are part of the
        // search, so only a key or value that is exactly Velocity counts, not a longer name
        // containing it.
        Assert.DoesNotContain("\"Velocity\"", json);
        // Checked before the animator plays, so it speaks for writing, reading and instantiating.
        Assert.Empty(Errors);

        // Setting the parameter meets the only condition, which starts the 0.2 transition to Run.
        // The clip has a single key, so once the blend is over the arm rests at that key's 30
        // degrees; the comparison rounds to one decimal.
        copy.GetComponent<Animator>()!.SetBool("isRuning", true);
        Tick(30);
        Assert.Equal(30f, copy.Transform.Find("Arm")!.LocalEulerAngles.X, 1);
    }
}
