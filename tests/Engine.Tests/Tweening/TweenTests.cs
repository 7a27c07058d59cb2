/*
 * Checks tween timing, easing, looping, killing, pausing and pooling by stepping a headless engine
 * and comparing the tweened values with hand-worked numbers. A test creates its tweens, spends one
 * frame starting them through Begin, then moves on by whole frames with Seconds or Tick. Times are
 * therefore exact multiples of 1/60 s, and forgetting the starting frame shifts each expected
 * value by one frame. Tweens made with Float all drive the same _value field, while other tests
 * use locals, transforms or the small Tinted colour holder.
 */
using System.Numerics;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Tests.Support;
using Tavo.Engine.Timing;
using Tavo.Engine.Tweening;

namespace Tavo.Engine.Tests.Tweening;

public sealed class TweenTests : EngineTestBase
{
    /// <summary>
    /// Both the start value and the output of the tweens made by Float. The test framework builds a
    /// new instance per test, so it begins at 0 each time.
    /// </summary>
    private float _value;

    /// <summary>The creation frame's pass starts a tween; each later frame advances it by 1/60 s.</summary>
    private void Begin() => Tick(1);

    /// <summary>
    /// Rounds instead of just casting, because a product that lands slightly under a whole number
    /// would otherwise lose a frame. Seconds(0.95f) gives 57 frames.
    /// </summary>
    private void Seconds(float seconds) => Tick((int)MathF.Round(seconds * 60f));

    /// <summary>
    /// Sets no ease, so the tween keeps the default OutQuad; tests that expect proportional values
    /// must add SetEase(Ease.Linear).
    /// </summary>
    private Tween Float(float end, float duration) => Tweens.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void Float_tween_follows_its_ease_and_completes_once_on_time()
    {
        var completed = 0;
        var updates = 0;
        // Updates are counted from the starting frame on: 1 + 30 + 29 + 1 = 61, and the five
        // frames after completion add none.
        var t = Float(10f, 1f).SetEase(Ease.Linear).OnUpdate(() => updates++).OnComplete(() => completed++);
        Begin();
        Seconds(0.5f);
        Assert.Equal(5f, _value, 3);
        Assert.True(t.IsPlaying);
        // Brings the tween to 59/60 s, one frame short of its end, so completing early would be
        // caught here.
        Tick(29);
        Assert.Equal(0, completed);
        Tick(1);
        Assert.Equal(10f, _value);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
        Tick(5);
        Assert.Equal(1, completed);
        Assert.Equal(61, updates);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_every_ease_starts_at_0_and_ends_at_1()
    {
        Assert.Equal(Ease.OutQuad, Float(1f, 1f).Ease);
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
            // A sample just before the end catches an ease that only reaches 1 through a jump at
            // the last point. The range goes above 1 because some eases overshoot.
            Assert.InRange(EaseFunctions.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        }

        // OutQuad is 1 - (1 - t)², so halfway gives 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, EaseFunctions.Evaluate(Ease.OutQuad, 0.5f), 5);
        // Names are matched without regard to case, and an unknown name returns false instead of
        // throwing.
        Assert.True(EaseFunctions.TryParse("inoutsine", out var parsed) && parsed == Ease.InOutSine);
        Assert.False(EaseFunctions.TryParse("Wobble", out _));
    }

    [Fact]
    public void A_keyframed_curve_eases_the_tween()
    {
        // A curve that overshoots to 2 halfway and comes back to 1.
        var curve = new EaseCurve(new EaseKey(0, 0, 0, 4), new EaseKey(0.5f, 2), new EaseKey(1, 1));
        // The curve's output scales the whole distance without being clamped to 1: 2 × 10 = 20 at
        // the halfway key, then back to 10 at the end.
        Float(10f, 1f).SetEase(curve);
        Begin();
        Seconds(0.5f);
        Assert.Equal(20f, _value, 3);
        Seconds(0.5f);
        Assert.Equal(10f, _value, 3);
        Assert.Equal(0.5f, EaseCurve.Linear().Evaluate(0.5f), 5);
        // Input past the last key holds that key's value.
        Assert.Equal(1f, EaseCurve.Linear().Evaluate(7f));
    }

    [Fact]
    public void Zero_duration_applies_in_the_frame_it_was_made_and_delay_waits()
    {
        var obj = Create();
        var done = false;
        // With no duration there is nothing to advance, so the starting frame alone must apply the
        // end value and report completion.
        obj.Transform.TweenLocalPositionY(40f, 0f).OnComplete(() => done = true);
        Tick(1);
        Assert.Equal(40f, obj.Transform.LocalPosition.Y);
        Assert.True(done);

        _value = 0;
        Float(1f, 0.5f).SetEase(Ease.Linear).SetDelay(1f);
        Begin();
        // 57 frames after the start is still inside the 60-frame delay, so the setter must not
        // have moved the value.
        Seconds(0.95f);
        Assert.Equal(0f, _value);
        // 57 + 18 = 75 frames is 1.25 s; less the 1 s delay, 0.25 s of the 0.5 s tween has run,
        // which is half.
        Seconds(0.3f);
        Assert.Equal(0.5f, _value, 3);
    }

    [Fact]
    public void Sequence_runs_steps_in_order_with_joins_intervals_and_callbacks()
    {
        var obj = Create();
        var t = obj.Transform;
        var log = new List<string>();
        // The first scale fills 0 to 0.1 s and the second 0.1 to 0.4 s. Join starts its tween
        // together with the step appended last, also at 0.1 s. The interval then runs to 0.6 s,
        // where the appended callback sits, while InsertCallback takes an absolute time and does
        // not lengthen the sequence.
        var seq = Tweens.Sequence()
            .Append(t.TweenScale(1.5f, 0.1f))
            .Append(t.TweenScale(0.4f, 0.3f))
            .Join(t.TweenLocalPositionX(30f, 0.3f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .AppendCallback(() => log.Add("end-callback"))
            .InsertCallback(0.1f, () => log.Add("at-0.1"))
            .OnComplete(() => log.Add("complete"));
        Assert.Equal(0.6f, seq.Duration, 4);
        Begin();
        Seconds(0.1f);
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        Assert.Equal(new[] { "at-0.1" }, log);
        // Now at 0.25 s, halfway through the joined 0.3 s move, hence 15 of 30.
        Seconds(0.15f);
        Assert.Equal(15f, t.LocalPosition.X, 2);
        Seconds(0.15f);
        Assert.Equal(0.4f, t.LocalScale.X, 3);
        Assert.Equal(30f, t.LocalPosition.X, 3);
        // Reaches 0.6 s, where the callback and the completion fall in the same frame; the log
        // proves the callback runs first.
        Seconds(0.2f);
        Assert.Equal(new[] { "at-0.1", "end-callback", "complete" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Kill_keeps_the_value_kill_with_complete_jumps_to_the_end()
    {
        var calls = new List<string>();
        var a = Float(10f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("a-complete")).OnKill(() => calls.Add("a-kill"));
        Begin();
        Seconds(0.5f);
        // A plain kill leaves the value where it is and runs only OnKill. The 60 frames that
        // follow would have finished the tween had it still been alive.
        a.Kill();
        Tick(60);
        Assert.Equal(5f, _value, 3);
        Assert.Equal(new[] { "a-kill" }, calls);

        calls.Clear();
        var b = Float(20f, 1f).OnComplete(() => calls.Add("b-complete")).OnKill(() => calls.Add("b-kill"));
        Seconds(0.1f);
        // Completing on kill happens inside the call, with no tick needed: the end value is set,
        // then OnComplete runs, then OnKill. A second kill through the same handle repeats neither
        // callback.
        b.Kill(complete: true);
        Assert.Equal(20f, _value);
        Assert.Equal(new[] { "b-complete", "b-kill" }, calls);
        b.Kill(complete: true);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Kill_by_id_and_by_target_touches_only_the_matching_tweens()
    {
        var x = Create("x").Transform;
        var y = Create("y").Transform;
        var byInt = x.TweenScale(2f, 1f).SetId(7);
        var byObject = Float(1f, 1f).SetId("pulse");
        var other = y.TweenScale(2f, 1f);
        Tick(1);
        Assert.Equal(1, Tweens.Kill(7));
        // The cast picks the object overload, which matches the string id. Kill returns how many
        // tweens it ended.
        Assert.Equal(1, Tweens.Kill((object)"pulse"));
        Assert.False(byInt.IsActive);
        Assert.False(byObject.IsActive);
        Assert.True(other.IsActive);
        // The transform tweens register their transform as target by themselves, so they can be
        // found and killed without SetTarget.
        Assert.True(Tweens.IsTweening(y));
        Assert.Equal(1, y.KillTweens());
        Assert.False(other.IsActive);
        Assert.Equal(0, Tweens.Kill((object)7));
    }

    [Fact]
    public void A_stale_handle_does_nothing_even_when_its_tween_was_reused()
    {
        var first = Float(10f, 1f);
        first.Kill();
        // Gives the system a frame to take back the killed tween, so that the next one can reuse
        // it while the old handle is still held.
        Tick(1);
        var other = 0f;
        var second = Tweens.To(() => other, v => other = v, 5f, 1f);
        // None of these calls may reach the second tween: a pause would stop it, and a completing
        // kill would end it before it has started.
        first.Pause();
        first.Kill(complete: true);
        first.Play();
        Assert.True(second.IsPlaying);
        Begin();
        Seconds(1f);
        Assert.Equal(5f, other);
        Assert.False(first.IsActive);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween_quietly()
    {
        var obj = Create();
        var completed = false;
        var t = obj.Transform.TweenLocalPosition(new Vector3(5, 5, 5), 1f).OnComplete(() => completed = true);
        Begin();
        Seconds(0.2f);
        EngineObject.Destroy(obj);
        // Destruction takes effect at the end of a frame, so the tween gets a further frame to
        // notice that its target is gone.
        Tick(2);
        Assert.False(t.IsActive);
        Assert.False(completed);
        Assert.Empty(Errors);
        // Tweening an object that is already destroyed returns an inactive handle and does not
        // throw.
        Assert.False(obj.Transform.TweenScale(2f, 1f).IsActive);
    }

    /// <summary>
    /// Each yoyo leg counts as one loop, so two loops end back at 0. Incremental adds the full
    /// distance per loop: at 2.5 s that is 10 + 10 + 5 = 25. A count of -1 repeats without end, so
    /// 10.5 s is halfway through the eleventh pass.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 0.5f, 5f)]
    [InlineData(LoopType.Restart, 2, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 25f)]
    [InlineData(LoopType.Restart, -1, 10.5f, 5f)]
    public void Loops_follow_their_type(LoopType type, int loops, float at, float expected)
    {
        var steps = 0;
        Float(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        Begin();
        Seconds(at);
        Assert.Equal(expected, _value, 2);
        // Each loop lasts 1 s, so the whole seconds passed equal the finished loops; the last loop
        // of a tween counts too, as the 2 s case shows.
        Assert.Equal((int)at, steps);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it()
    {
        var t = Float(10f, 1f).SetEase(Ease.Linear);
        Begin();
        Seconds(0.25f);
        t.Pause();
        // Half a second passes while paused, and none of it may be made up after Play: 15 frames
        // later the tween stands at 0.5 s, not 1 s.
        Tick(30);
        Assert.Equal(2.5f, _value, 3);
        Assert.False(t.IsPlaying);
        t.Play();
        Tick(15);
        Assert.Equal(5f, _value, 3);
    }

    [Fact]
    public void Game_time_freezes_with_the_time_scale_unscaled_tweens_keep_running()
    {
        var scaled = 0f;
        var unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // Starts both tweens before time is frozen, so the check is about advancing and not about
        // starting.
        Tick(1);
        Time.TimeScale = 0f;
        Tick(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
        // The time scale is static, so it is put back before the test ends.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Rotation_and_colour_tweens_reach_their_ends()
    {
        var t = Create().Transform;
        t.TweenLocalRotation(new Vector3(0, 0, 90), 0.5f);
        var spin = Create().Transform;
        // A full turn ends at the orientation it began with, so it is checked halfway, where 180
        // degrees shows that it really turned.
        spin.TweenRotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        var tint = new Tinted();
        tint.TweenColor(Color.Red, 0.5f);
        var fade = new Tinted();
        fade.TweenAlpha(0f, 0.5f);
        Begin();
        Seconds(0.5f);
        Assert.Equal(90f, t.LocalEulerAngles.Z, 2);
        Assert.Equal(180f, spin.LocalEulerAngles.Y, 1);
        Assert.Equal(Color.Red, tint.Color);
        Assert.Equal(new Color(1, 1, 1, 0), fade.Color);
    }

    [Fact]
    public void Sprites_materials_and_audio_sources_have_their_own_tweens()
    {
        var obj = Create("r");
        var sprite = obj.AddComponent<Tavo.Engine.Rendering.SpriteRenderer>();
        var source = obj.AddComponent<Tavo.Engine.Audio.AudioSource>();
        source.Volume = 1f;
        var material = new Tavo.Engine.Rendering.Material();
        material.SetColor("_TintColor", Color.Blue);
        sprite.TweenColor(Color.Red, 0.5f);
        // The target set here ties the material's tween to the scene object, so killing by that
        // object or destroying it can find the tween.
        material.TweenAlpha(0f, 0.5f, "_TintColor").SetTarget(obj);
        source.TweenVolume(0f, 0.5f);
        Begin();
        Seconds(0.5f);
        Assert.Equal(Color.Red, sprite.Color);
        Assert.Equal(new Color(0, 0, 1, 0), material.GetColor("_TintColor"));
        Assert.Equal(0f, source.Volume);

        material.TweenColor(Color.Green, 1f).SetTarget(obj);
        Tick(2);
        // The three earlier tweens ended at 0.5 s, so only the new material tween is left to
        // count.
        Assert.Equal(1, Tweens.Kill(obj));
        EngineObject.Destroy(obj);
        Tick(1);
        Assert.Equal(0, Tweens.System.ActiveCount);
    }

    [Fact]
    public void Starting_and_running_tweens_allocates_nothing_once_the_pool_is_warm()
    {
        var sys = Tweens.System;
        // Matches the 64 tweens started in the measured part, 32 value tweens and 32 scale tweens.
        sys.Prewarm(64);
        var target = Create().Transform;
        // The delegates are created once, outside the measurement, because a capturing lambda
        // written inside the loop would itself allocate.
        Func<float> getter = () => _value;
        Action<float> setter = v => _value = v;
        for (var i = 0; i < 32; i++)
        {
            Tweens.To(getter, setter, 1f, 0.1f);
        }

        Tick(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 32; i++)
        {
            // Ten seconds and endless loops keep these running through the measurement; the only
            // one to end is the one killed by id.
            Tweens.To(getter, setter, 1f, 10f).SetId(i).SetLoops(-1);
            target.TweenScale(2f, 10f);
        }

        // Steps the tween system directly, so nothing else in the frame loop can add to the byte
        // count.
        sys.Step(1f / 60f, 1f / 60f);
        sys.Step(1f / 60f, 1f / 60f);
        Tweens.Kill(3);
        sys.Step(1f / 60f, 1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, Ease.InOutSine)]
    [InlineData(LoopType.Restart, Ease.OutBack)]
    [InlineData(LoopType.Yoyo, Ease.Linear)]
    public void A_steady_tween_takes_the_same_values_as_one_stepped_in_full_every_frame(LoopType type, Ease ease)
    {
        // An update callback keeps a tween on the full step; without one it runs from its lane.
        var lane = 0f;
        var full = 0f;
        // The delay and four loops take 0.3 + 4 × 0.7 = 3.1 s, or 186 frames, so the 200 frames
        // below also cover the finish.
        Tweens.To(() => lane, v => lane = v, 7f, 0.7f).SetDelay(0.3f).SetLoops(4, type).SetEase(ease);
        Tweens.To(() => full, v => full = v, 7f, 0.7f).SetDelay(0.3f).SetLoops(4, type).SetEase(ease).OnUpdate(() => { });
        var moved = Create().Transform;
        var movedFull = Create().Transform;
        moved.TweenLocalPositionX(3f, 0.45f).SetLoops(-1, type).SetEase(ease);
        movedFull.TweenLocalPositionX(3f, 0.45f).SetLoops(-1, type).SetEase(ease).OnUpdate(() => { });
        for (var frame = 0; frame < 200; frame++)
        {
            Tick(1);
            // Compared without tolerance: both paths must produce exactly the same float in each
            // frame.
            Assert.Equal(full, lane);
            Assert.Equal(movedFull.LocalPosition.X, moved.LocalPosition.X);
        }

        // Four yoyo legs finish at the start value, four restarts at the end value.
        Assert.Equal(7f * (type == LoopType.Yoyo ? 0f : 1f), lane);
    }

    [Fact]
    public void A_steady_tween_sees_every_change_made_through_its_handle()
    {
        var t = Float(10f, 2f).SetEase(Ease.Linear).SetId(5);
        Begin();
        Seconds(0.5f);
        Assert.Equal(0.5f, t.Elapsed, 4);
        // Changing the ease keeps the elapsed time: the next frame is number 31 of 120, now read
        // through the squared curve.
        t.SetEase(Ease.InQuad);
        Tick(1);
        Assert.Equal(10f * MathF.Pow(31f / 120f, 2f), _value, 3);
        // Restart needs no extra starting frame; the tick after it already shows 1/120 of the way.
        t.Restart();
        Tick(1);
        Assert.Equal(10f * MathF.Pow(1f / 120f, 2f), _value, 4);
        Assert.Equal(1, Tweens.Kill(5));
        var held = _value;
        Tick(10);
        Assert.Equal(held, _value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_steady_tween_whose_setter_throws_or_kills_it_stops_in_that_frame()
    {
        // Read before either tween exists; two more at the end shows that the throwing and the
        // self-killing tween both went back to the pool.
        var pooled = Tweens.System.PooledCount;
        var calls = 0;
        var throwing = Tweens.To(() => 0f, v =>
        {
            if (++calls == 20)
            {
                throw new InvalidOperationException("setter broke");
            }
        }, 1f, 10f);
        // Assigned first so the lambda may capture it; the lambda sees the variable, and thus the
        // real handle once the next statement has stored it.
        Tween self = default;
        var selfCalls = 0;
        self = Tweens.To(() => 0f, v =>
        {
            if (++selfCalls == 20)
            {
                self.Kill();
            }
        }, 1f, 10f);
        // The setter also runs in the starting frame, so the twentieth call falls in the twentieth
        // tick.
        Tick(20);
        Assert.False(throwing.IsActive);
        Assert.False(self.IsActive);
        Assert.Equal(pooled + 2, Tweens.System.PooledCount);
        Tick(10);
        Assert.Equal(20, calls);
        Assert.Equal(20, selfCalls);
        // The exception is logged once and does not escape from Tick, while the kill from inside a
        // setter logs no error.
        Assert.Single(Errors);
    }

    /// <summary>
    /// Implements just the colour interface, which is all the colour and alpha tweens require.
    /// Starting white makes a faded result (1, 1, 1, 0).
    /// </summary>
    private sealed class Tinted : IHasColor
    {
        public Color Color { get; set; } = Color.White;
    }
}
