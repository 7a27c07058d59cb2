/*
 * Checks how an Animator plays, fades and switches clips on a small Figure/Body/Arm hierarchy, and
 * how it treats faulty names and data. Controller builds the shared data anew for each caller, so
 * a test may alter its copy before assigning it, and Figure attaches it to fresh objects. Tests
 * set a parameter or call Play, advance time with Tick at 1/60 s a frame, then read the transforms
 * or the recorded warnings.
 */
using System.Numerics;
using Tavo.Engine.Animation;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Animation;

public sealed class AnimatorTests : EngineTestBase
{
    /// <summary>
    /// Keys keep the order they are passed in; the callers here list them by rising time.
    /// </summary>
    private static AnimationTrack Track(string path, AnimatedProperty property, params (float Time, Vector3 Value)[] keys) => new()
    {
        Path = path,
        Property = property,
        Keys = keys.Select(k => new TransformKey(k.Time, k.Value)).ToList(),
    };

    /// <summary>Idle holds the arm down; Walk swings it; Lose_1 drops the body; "isMoving" switches Idle and Walk.</summary>
    private static AnimatorController Controller() => new()
    {
        Name = "Figure",
        DefaultState = "Idle",
        Parameters = { new AnimatorParameter { Name = "isMoving" } },
        States =
        {
            new AnimatorState
            {
                // A single key at time 0 is a constant pose and gives no duration of its own, so
                // Length is set here; Walk sets none and loops at its last key, 1 s.
                Name = "Idle",
                Clip = new AnimationClip { Name = "idle", Length = 1f, Tracks = { Track("Body/Arm", AnimatedProperty.LocalRotation, (0f, Vector3.Zero)) } },
            },
            new AnimatorState
            {
                Name = "Walk",
                Clip = new AnimationClip
                {
                    Name = "walk",
                    Loop = true,
                    Tracks =
                    {
                        Track("Body/Arm", AnimatedProperty.LocalRotation, (0f, new Vector3(90f, 0f, 0f)), (0.5f, new Vector3(90f, 0f, 0f)), (1f, new Vector3(90f, 0f, 0f))),
                        Track("Body", AnimatedProperty.LocalPosition, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 1f, 0f)), (1f, Vector3.Zero)),
                    },
                },
            },
            new AnimatorState
            {
                Name = "Lose_1",
                Clip = new AnimationClip
                {
                    Name = "lose",
                    Loop = false,
                    Tracks = { Track("Body", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.5f, new Vector3(1f, 0.2f, 1f))) },
                },
            },
        },
        Transitions =
        {
            new AnimatorTransition { From = "Idle", To = "Walk", Duration = 0.1f, Conditions = { new AnimatorCondition { Parameter = "isMoving", Value = true } } },
            new AnimatorTransition { From = "Walk", To = "Idle", Duration = 0.1f, Conditions = { new AnimatorCondition { Parameter = "isMoving", Value = false } } },
        },
    };

    /// <summary>
    /// Track paths such as "Body/Arm" start below the object that carries the Animator, so these
    /// child names must match them and "Figure" is not part of the path.
    /// </summary>
    private (Animator Animator, Transform Body, Transform Arm) Figure()
    {
        var root = Create("Figure");
        var body = Create("Body", root);
        var arm = Create("Arm", body);
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        return (animator, body.Transform, arm.Transform);
    }

    [Fact]
    public void Parameter_changes_switch_clips_with_a_short_cross_fade()
    {
        var (animator, _, arm) = Figure();
        Tick(5);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0f, arm.LocalEulerAngles.X, 3);

        animator.SetBool("isMoving", true);
        Tick(3);   // 0.05 s into a 0.1 s fade
        // The state being faded to counts as current from the start of the fade, not from its end.
        Assert.Equal("Walk", animator.CurrentState);
        Assert.True(animator.IsInTransition);
        // Halfway between 0 and 90 degrees is 45; one frame is worth 15 degrees of this fade, so
        // the range also bears a frame more or less.
        Assert.InRange(arm.LocalEulerAngles.X, 20f, 70f);

        // Nine frames in all make 0.15 s, past the end of the 0.1 s fade.
        Tick(6);
        Assert.False(animator.IsInTransition);
        Assert.Equal(90f, arm.LocalEulerAngles.X, 1);

        animator.SetBool("isMoving", false);
        Tick(12);
        Assert.Equal("Idle", animator.CurrentState);
        // An angle just below zero may read as nearly 360, so the shortest difference from 0 is
        // compared and not the raw value.
        Assert.Equal(0f, MathX.DeltaAngle(0f, arm.LocalEulerAngles.X), 1);
    }

    [Fact]
    public void Clips_key_named_descendants_looping_or_holding_the_last_key()
    {
        var (animator, body, _) = Figure();
        animator.SetBool("isMoving", true);   // else Walk's own transition leads straight back to Idle
        animator.Play("Walk");
        Tick(15);   // 0.25 s: halfway up the bob
        Assert.Equal(0.5f, body.LocalPosition.Y, 2);
        Tick(60);   // 1.25 s: looped round to the same point
        Assert.Equal(0.5f, body.LocalPosition.Y, 2);

        // No transition leads into or out of Lose_1: Play is the way in, and the state then stays.
        animator.Play("Lose_1");
        Assert.Equal("Lose_1", animator.CurrentState);
        Tick(120);
        Assert.Equal(0.2f, body.LocalScale.Y, 3);   // holds its last key
        // Normalized time runs on although the pose stands still: 2 s have passed on a clip whose
        // last key is at 0.5 s.
        Assert.True(animator.NormalizedTime > 1f);
    }

    [Fact]
    public void Unknown_names_warn_once_and_change_nothing()
    {
        var (animator, _, _) = Figure();
        Tick(2);
        animator.Play("Dance");
        animator.Play("Dance");
        // Repeated calls stand for game code that sets a parameter every frame; ten of them must
        // still leave one warning.
        for (var i = 0; i < 10; i++)
        {
            animator.SetBool("isFlying", true);
        }

        Tick(2);
        Assert.Equal("Idle", animator.CurrentState);
        // The refused SetBool did not create the parameter, so reading it gives false although
        // true was passed.
        Assert.False(animator.GetBool("isFlying"));
        Assert.Single(Warnings, w => w.Contains("'Dance'"));
        Assert.Single(Warnings, w => w.Contains("'isFlying'"));
        Assert.True(animator.HasState("Walk"));
        Assert.False(animator.HasParameter("isFlying"));
    }

    [Fact]
    public void Broken_controller_data_is_skipped_with_a_warning()
    {
        var root = Create("Figure");
        var animator = root.AddComponent<Animator>();
        var c = Controller();
        // States[1] is Walk, the state this test moves into, so its good tracks have to play
        // beside the one whose target does not exist.
        c.States[1].Clip.Tracks.Add(Track("Missing/Bone", AnimatedProperty.LocalPosition, (0f, Vector3.One)));
        c.Transitions.Add(new AnimatorTransition { From = "Idle", To = "Nowhere" });
        // The controller is assigned after it has been damaged, so the Animator meets the bad
        // entries when it takes the data up.
        animator.Controller = c;
        animator.SetBool("isMoving", true);

        Tick(20);

        Assert.Equal("Walk", animator.CurrentState);
        Assert.Contains(Warnings, w => w.Contains("'Missing/Bone'"));
        Assert.Contains(Warnings, w => w.Contains("'Nowhere'"));
        // Bad entries are reported as warnings; an error here would mean that they had stopped
        // more than themselves.
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_running_animator_allocates_nothing_per_frame()
    {
        var (animator, _, _) = Figure();
        animator.SetBool("isMoving", true);
        // Half a second of running gets first-use allocations out of the way before counting
        // starts.
        Tick(30);
        // The counter covers the current thread alone, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // The value flips after five rounds of three frames, that is 0.25 s, longer than the
            // 0.1 s fade, so the 60 frames measured hold both whole fades and steady play.
            animator.SetBool("isMoving", i % 10 < 5);
            Tick(3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
