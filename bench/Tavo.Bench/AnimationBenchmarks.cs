/*
 * Measures `AnimationSystem.AfterUpdate` on its own, with the rest of the frame kept out of the
 * timing. `Setup` builds the figures in a headless host, gives each its own controller and steps
 * two frames before it fetches the system. `Frame` then calls the system directly and never steps
 * the host. Its counter carries over from call to call, so the cost of the periodic state changes
 * is spread over many measured frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavo.Engine;
using Tavo.Engine.Animation;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Bench;

/// <summary>One frame's animation pass over many figures, each swinging three bones and cross-fading now and then.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private HeadlessHost? _host;
    private AnimationSystem? _animation;
    private Animator[] _animators = Array.Empty<Animator>();
    private int _frame;

    [Params(200)]
    public int Figures { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.Sink = null;
        _host = new HeadlessHost(new EngineOptions { Seed = 1 });
        _animators = new Animator[Figures];
        for (var i = 0; i < Figures; i++)
        {
            var root = new SceneObject("Figure" + i);
            // These names must match the paths of the tracks in `Controller`, which address the
            // bones by them.
            foreach (var bone in new[] { "Body", "ArmL", "ArmR" })
            {
                new SceneObject(bone).Transform.SetParent(root.Transform, false);
            }

            var animator = root.AddComponent<Animator>();
            animator.Controller = Controller();
            _animators[i] = animator;
        }

        _host.Step(2);
        _animation = _host.Runtime.GetSystem<AnimationSystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Every 30 frames a tenth of the figures change their mind.
        if (++_frame % 30 == 0)
        {
            // The start index moves by one each time: frame 30 flips figures 1, 11, ... 191 of
            // 200, frame 60 flips 2, 12, ... and frame 300 starts again at 0. A given figure
            // therefore changes once in 300 frames.
            for (var i = _frame / 30 % 10; i < _animators.Length; i += 10)
            {
                _animators[i].SetBool("isMoving", !_animators[i].GetBool("isMoving"));
            }
        }

        _animation!.AfterUpdate();
    }

    private static AnimatorController Controller()
    {
        AnimationClip Clip(string name, float swing) => new()
        {
            Name = name,
            Tracks =
            {
                Track("Body", AnimatedProperty.LocalPosition, Vector3.Zero, new Vector3(0f, swing * 0.01f, 0f)),
                Track("ArmL", AnimatedProperty.LocalRotation, new Vector3(-swing, 0f, 0f), new Vector3(swing, 0f, 0f)),
                Track("ArmR", AnimatedProperty.LocalRotation, new Vector3(swing, 0f, 0f), new Vector3(-swing, 0f, 0f)),
            },
        };

        // The two conditions test the same flag for opposite values, so each flip in `Frame`
        // starts one transition. The first leaves `Value` at its default.
        return new AnimatorController
        {
            Parameters = { new AnimatorParameter { Name = "isMoving" } },
            States = { new AnimatorState { Name = "Idle", Clip = Clip("idle", 5f) }, new AnimatorState { Name = "Walk", Clip = Clip("walk", 40f) } },
            Transitions =
            {
                new AnimatorTransition { From = "Idle", To = "Walk", Conditions = { new AnimatorCondition { Parameter = "isMoving" } } },
                new AnimatorTransition { From = "Walk", To = "Idle", Conditions = { new AnimatorCondition { Parameter = "isMoving", Value = false } } },
            },
        };
    }

    /// <summary>
    /// The first and last keys are equal, so a repeated cycle closes without a jump.
    /// </summary>
    private static AnimationTrack Track(string path, AnimatedProperty property, Vector3 a, Vector3 b) => new()
    {
        Path = path,
        Property = property,
        Keys = { new TransformKey(0f, a), new TransformKey(0.5f, b), new TransformKey(1f, a) },
    };
}
