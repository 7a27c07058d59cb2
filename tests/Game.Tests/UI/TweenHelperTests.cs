/*
 * Steps tweens frame by frame and checks scales, positions, colours and callbacks at chosen
 * moments. The first tests call the static helpers directly, while the later ones configure a
 * tween component through `Editor` and let its activation build the tween. Time comes only from
 * ticks, at 60 to the second, so every expected value belongs to an exact frame. Most tests call
 * `Tick(1)` after starting a tween and before `Seconds`, because that first frame adds nothing to
 * the tween's elapsed time.
 */
using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Rendering;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.UI;

public sealed class TweenHelperTests : GameTestBase
{
    private Transform Rect(string name = "Panel")
    {
        var o = Create(name);
        o.AddComponent<RectTransform>();
        return o.Transform;
    }

    /// <summary>
    /// Rounding gives the nearest whole frame, so 0.25 s is 15 frames and a product that lands just
    /// under a whole number does not lose one.
    /// </summary>
    private void Seconds(float s) => Tick((int)MathF.Round(s * 60f));

    [Fact]
    public void Pop_pulse_takes_1_2_seconds_and_calls_back_once_at_the_end()
    {
        var t = Rect();
        var calls = 0;
        TweenManager.PlayTipTextAnimTwo(t, () => calls++);
        // The frames after this one add up to 6 + 18 + 47 + 1 = 72, which is 1.2 s at 60 per
        // second.
        Tick(1);
        Seconds(0.1f);
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        Seconds(0.3f);
        Assert.Equal(0.4f, t.LocalScale.X, 3);
        // One frame short of 0.8 s is 47 frames, which pins the callback to the very last frame
        // instead of somewhere near it.
        Seconds(0.8f - (1f / 60f));
        Assert.Equal(0, calls);
        Tick(1);
        Assert.Equal(1, calls);
        Assert.Equal(Vector3.One, t.LocalScale);
        Tick(30);
        Assert.Equal(1, calls);
        // The plain object has no RectTransform, and the helper answers null for it.
        Assert.Null(TweenManager.PlayTipTextAnimTwo(Create("plain").Transform, null));
    }

    [Fact]
    public void Kill_info_panel_is_flat_opens_stays_and_folds()
    {
        var t = Rect();
        TweenManager.PlayKillInfoAnim(t, 0.2f, 1f);
        // Checked before any tick, so the call itself must flatten the panel; otherwise it would
        // show at full height for a frame.
        Assert.Equal(new Vector3(1, 0, 1), t.LocalScale);
        Tick(1);
        Seconds(0.2f);
        Assert.Equal(1f, t.LocalScale.Y, 4);
        Seconds(1f);
        Assert.Equal(1f, t.LocalScale.Y, 4);
        Seconds(0.2f);
        Assert.Equal(0f, t.LocalScale.Y, 4);
    }

    [Fact]
    public void Tip_text_rises_to_150_and_fades()
    {
        var t = Rect();
        var text = t.SceneObject.AddComponent<Text>();
        var rt = t.SceneObject.GetComponent<RectTransform>()!;
        TweenManager.PlayTipTextAnim(t, 0.5f);
        // The start height is also set inside the call. The rise from 50 to 150 and the fade to
        // alpha 0 then share the same 0.5 s.
        Assert.Equal(50f, rt.AnchoredPosition.Y);
        Tick(1);
        Seconds(0.5f);
        Assert.Equal(150f, rt.AnchoredPosition.Y, 3);
        Assert.Equal(0f, text.Color.A, 4);
    }

    [Fact]
    public void Breathing_plays_once_or_repeats_until_its_id_is_killed()
    {
        var once = Rect("once");
        TweenManager.PlayBreatheAnim(once, 1.2f, 0.8f, 0.25f);
        var loop = Rect("loop");
        TweenManager.PlayBreatheAnim(loop, 1.5f, 0.25f, 0.5f, 0.25f, isLoop: true);
        Tick(1);
        Seconds(0.25f);
        Assert.Equal(1.2f, once.LocalScale.X, 3);
        // The second leg lasts 0.25 s, so 0.3 s runs past its end. The single breath rests at 0.8,
        // not at its starting scale, and its id is free again.
        Seconds(0.3f);
        Assert.Equal(0.8f, once.LocalScale.X, 3);
        Assert.False(Tweens.IsTweening(once.InstanceId));
        Seconds(3f);
        Assert.True(Tweens.IsTweening(loop.InstanceId));
        // `Kill` returns how many tweens it ended. The loop stops where it is, so the scale read
        // next must still hold a second later.
        Assert.Equal(1, Tweens.Kill(loop.InstanceId));
        var held = loop.LocalScale;
        Seconds(1f);
        Assert.Equal(held, loop.LocalScale);
        Assert.False(Tweens.IsTweening(loop.InstanceId));

        var big = Rect("big");
        // This helper takes a caller's string as the id, so the tween is looked up by "pulse" and
        // not by the instance id.
        TweenManager.PlayScaleBigSmall(big, 2f, 1f, 0.1f, 0.1f, "pulse");
        Tick(1);
        Seconds(0.1f);
        Assert.Equal(2f, big.LocalScale.X, 3);
        Seconds(0.2f);
        Assert.Equal(1f, big.LocalScale.X, 3);
        Assert.False(Tweens.IsTweening("pulse"));
    }

    [Fact]
    public void Breathing_colour_and_tint_alpha_repeat_and_restore_when_killed()
    {
        var sprite = Create("sprite").AddComponent<SpriteRenderer>();
        TweenManager.PlayBreatheColor(sprite, Color.White, Color.Red, 0.1f, 0.1f, "glow");
        var mesh = Create("trail").AddComponent<MeshRenderer>();
        // With no material there is no `_TintColor` to animate, so the same call gives null here
        // and a tween once the material is assigned.
        Assert.Null(TweenManager.PlayBreatheAlpha(mesh, 1f, 0f, 0.1f, 0.1f, "trail"));
        var material = new Material();
        material.SetColor("_TintColor", new Color(0, 1, 0, 1));
        mesh.SharedMaterial = material;
        Assert.NotNull(TweenManager.PlayBreatheAlpha(mesh, 1f, 0f, 0.1f, 0.1f, "trail"));
        Tick(1);
        Seconds(0.1f);
        Assert.Equal(Color.Red, sprite.Color);
        Assert.Equal(0f, material.GetColor("_TintColor").A, 4);
        Seconds(1f);
        Assert.True(Tweens.IsTweening("glow"));
        Tweens.Kill("trail");
        // Killing writes alpha 0.5 at once, with no tick in between, although the material began
        // at alpha 1. The other channels keep their values.
        Assert.Equal(new Color(0, 1, 0, 0.5f), material.GetColor("_TintColor"));
        Tweens.Kill("glow");
        Assert.False(Tweens.IsTweening("glow"));
    }

    private T Editor<T>(Action<T> setup) where T : GameTweenBase, new()
    {
        var o = Create("tweened");
        o.AddComponent<RectTransform>();
        // The object stays inactive while `setup` runs, so the component starts up with its fields
        // filled in. Activating it first would build the tween from default values.
        o.SetActive(false);
        var tween = o.AddComponent<T>();
        tween.time = 0.5f;
        setup(tween);
        o.SetActive(true);
        return tween;
    }

    [Fact]
    public void Editor_tween_loops_endlessly_for_a_count_of_0()
    {
        var t = Editor<DoScale>(d =>
        {
            d.endValue = new Vector3(2, 2, 2);
            d.loop = true;
            d.loopCount = 0;
            d.loopType = LoopType.Yoyo;
        });
        // A count of 0 is rewritten to -1, the value the tween reports for endless loops. Five
        // seconds cover ten legs of 0.5 s and it is still active.
        Assert.Equal(-1, t.loopCount);
        Tick(1);
        Seconds(5f);
        Assert.True(t.anim!.Value.IsActive);
        Assert.Equal(-1, t.anim.Value.Loops);
    }

    [Fact]
    public void Editor_tween_paused_until_play_and_plays_again_after_stop()
    {
        var started = 0;
        var t = Editor<DoMove>(d =>
        {
            d.endValue = new Vector3(100, 0, 0);
            d.playOnAwake = false;
            d.onStart!.AddListener(() => started++);
        });
        Tick(1);
        Seconds(0.5f);
        Assert.Equal(0f, t.Transform.LocalPosition.X);
        // With `playOnAwake` off the tween already exists and counts as active, but it is paused
        // and leaves the position at 0.
        Assert.True(t.anim!.Value.IsActive);
        t.Play();
        Seconds(0.25f);
        var halfway = t.Transform.LocalPosition.X;
        Assert.InRange(halfway, 1f, 99f);
        t.Stop();
        Assert.False(t.anim!.Value.IsActive);
        Seconds(0.2f);
        Assert.Equal(halfway, t.Transform.LocalPosition.X);
        // `Stop` ended the earlier tween, so this call needs a new one, hence the extra starting
        // tick. It ends at 100, not at 100 beyond the halfway point.
        t.Play();
        Tick(1);
        Seconds(0.5f);
        Assert.Equal(100f, t.Transform.LocalPosition.X, 3);
        // `onStart` fires more often than the two `Play` calls made here, so listeners must cope
        // with repeats.
        Assert.True(started >= 3);
    }

    [Fact]
    public void Editor_tween_jumps_to_its_start_value_and_clears_anim_on_completion()
    {
        var completed = 0;
        var t = Editor<DoScale>(d =>
        {
            d.itsLocation = false;
            d.startValue = new Vector3(3, 3, 3);
            d.endValue = Vector3.One;
            d.space = GameTweenBase.Space.World;
            d.onComplete!.AddListener(() => completed++);
        });
        Assert.Equal(new Vector3(3, 3, 3), t.Transform.LocalScale);
        Tick(1);
        Seconds(0.5f);
        Assert.Equal(Vector3.One, t.Transform.LocalScale);
        Assert.Equal(1, completed);
        // Completion clears `anim` to null, whereas `Stop` leaves a handle that is merely
        // inactive. Callers have to handle both.
        Assert.Null(t.anim);
        Assert.Same(t, t.Transform.GetTween());
        Assert.Single(t.Transform.GetTweens());

        var noRect = Create("bare");
        noRect.SetActive(false);
        var bare = noRect.AddComponent<DoRotation>();
        noRect.SetActive(true);
        Assert.Null(bare.anim);
    }

    [Fact]
    public void Editor_rotation_turns_to_world_angles_or_by_local_angles()
    {
        var world = Editor<DoRotation>(d => { d.space = GameTweenBase.Space.World; d.endValue = new Vector3(0, 0, 90); });
        // Local angles are an amount to turn by: 360 passes 180 at half time and ends where it
        // began. Read as a target, 360 would mean no turn at all.
        var local = Editor<DoRotation>(d => { d.endValue = new Vector3(0, 0, 360); d.curveType = GameTweenBase.CurveType.TweenCurve; d.tweenCurve = Ease.Linear; });
        Tick(1);
        Seconds(0.25f);
        Assert.Equal(180f, local.Transform.LocalEulerAngles.Z, 1);
        Seconds(0.25f);
        Assert.Equal(90f, world.Transform.EulerAngles.Z, 2);
        Assert.True(Rotation.Angle(local.Transform.LocalRotation, Rotation.Euler(0, 0, 0)) < 0.1f);
    }
}
