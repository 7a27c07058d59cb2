/*
 * Holds one tween's values, clock and callbacks, and turns a time on that clock into a value
 * written to its target. TweenSystem calls Init when it rents the object, then Step each frame;
 * Step adds to Elapsed and hands it to GoTo, which starts the tween once its delay is over, closes
 * finished cycles, and writes through ApplyFraction and Apply. A sequence goes through
 * ApplySequence instead, which calls GoTo on its children with times on their own clocks. Kill
 * only marks the object dead; the system later calls Reset and pools it. While Fast is set the
 * lane holds the clock, so LeaveFast must come before changes to this state.
 */
using System.Numerics;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Tweening;

/// <summary>
/// The pooled state of one tween or sequence. Handles (<see cref="Tween"/>, <see cref="Sequence"/>)
/// carry the version they were made with, so a handle to a killed and recycled tween does nothing.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>Where this object's lane is in its system; an object keeps its slot for life.</summary>
    public readonly int Slot;
    /// <summary>
    /// Set for life, unlike System, which Reset clears: the lane at Slot is in this system's array.
    /// </summary>
    private readonly TweenSystem _owner;

    /// <summary>
    /// Goes up in Kill and again in Reset. A handle made at 4 is stale from the kill (5), and the
    /// next tween in this object starts at 6.
    /// </summary>
    public int Version;
    public TweenSystem? System;
    public TweenCore? Parent;
    public TweenKind Kind;

    public bool Active;
    public bool Playing;
    public bool Started;
    public bool Complete;
    /// <summary>
    /// Set by the first Step or by Restart. Children of a sequence are moved by GoTo directly and
    /// do not depend on it.
    /// </summary>
    public bool FirstPassDone;
    public bool AutoKill;
    public bool Unscaled;
    public bool Relative;
    /// <summary>
    /// True while the system's running array refers to this object; it must not go back to the pool
    /// before that entry is dropped.
    /// </summary>
    public bool InList;
    /// <summary>
    /// Set when the parent sequence was recycled while this child was still listed, so the system's
    /// pass recycles it on reaching it.
    /// </summary>
    public bool Orphaned;

    /// <summary>Stepped from its lane, which then holds the elapsed time.</summary>
    public bool Fast;

    /// <summary>
    /// Out of date while Fast is set; read CurrentElapsed instead.
    /// </summary>
    public double Elapsed;
    /// <summary>
    /// The last position given to GoTo, delay included. It is -1 before the first move, so that
    /// position 0 still counts as new.
    /// </summary>
    public double LastPosition;
    public float Delay;
    public float Duration;
    public int Loops;
    public LoopType LoopType;
    /// <summary>
    /// Cycles already closed, which is also the index of the running cycle; GoTo closes cycles
    /// until this catches up with the clock.
    /// </summary>
    public int CompletedLoops;
    public Ease Ease;
    public EaseCurve? Curve;

    public object? Id;
    public int IntId;
    public bool HasIntId;
    /// <summary>
    /// The object that the kinds without delegates cast and write to, and also a key for
    /// kill-by-target.
    /// </summary>
    public object? Target;
    public EngineObject? LifeTarget;
    public int Axis;
    public string? Property;

    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnStepComplete;
    /// <summary>
    /// For a Callback child of a sequence this is the action that the timeline fires.
    /// </summary>
    public Action? OnComplete;
    public Action? OnKill;

    /// <summary>
    /// Start value packed into four floats: single numbers use X only, and colours use X to W for
    /// R, G, B and A. Rotation kinds use the quaternions below instead.
    /// </summary>
    public Vector4 From;
    public Vector4 To;
    public Vector4 Change;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    /// <summary>
    /// The delegate type must match Kind, for example Func of float for Float; a mismatch makes the
    /// cast throw, which kills the tween.
    /// </summary>
    public Delegate? Getter;
    public Delegate? Setter;

    // Sequences: children with their start time on the sequence's timeline.
    public List<TweenCore>? Children;
    public double SequenceStart;
    public double LastChildStart;
    /// <summary>
    /// The time last applied to the children, or -1 before any, so that a callback placed at 0 lies
    /// after it and fires.
    /// </summary>
    public double SequenceTime;

    public TweenCore(TweenSystem owner, int slot)
    {
        _owner = owner;
        Slot = slot;
    }

    /// <summary>Seconds played so far, whether the lane or the object holds them.</summary>
    public double CurrentElapsed => Fast ? _owner.Lane(Slot).Elapsed : Elapsed;

    /// <summary>
    /// Whether the lane can run the next steps: started, playing and inside a cycle at the top level,
    /// eased by name, with no per-update callback and no incremental loops.
    /// </summary>
    public bool CanRunFast =>
        Active && Playing && Started && FirstPassDone && !Complete && Parent is null && Curve is null && OnUpdate is null &&
        Duration > 0f && LoopType != LoopType.Incremental && LastPosition >= Delay && (Loops < 0 || CompletedLoops < Loops) &&
        Kind is not (TweenKind.Sequence or TweenKind.Interval or TweenKind.Callback);

    /// <summary>Takes the tween out of its lane with its elapsed time; the next step is a full one.</summary>
    public void LeaveFast()
    {
        if (!Fast)
        {
            return;
        }

        // The reference points into an array that the system may replace when it grows, so it is
        // used here at once and not kept.
        ref var lane = ref _owner.Lane(Slot);
        Elapsed = lane.Elapsed;
        // Steps run from the lane do not touch LastPosition, so it is brought up to date along
        // with Elapsed.
        LastPosition = lane.Elapsed;
        lane.Fast = false;
        lane.FloatSetter = null;
        Fast = false;
    }

    /// <summary>Delay plus every loop; infinite loops count once.</summary>
    public double Span => Delay + ((double)Duration * (Loops < 0 ? 1 : Loops));

    /// <summary>
    /// Sets only what differs from a cleared object, so a pooled tween must have been through Reset
    /// first.
    /// </summary>
    public void Init(TweenSystem system, TweenKind kind, float duration)
    {
        System = system;
        Kind = kind;
        Active = true;
        Playing = true;
        AutoKill = true;
        // A negative, NaN or infinite duration becomes 0, which makes the tween finish as soon as
        // its delay is over.
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Loops = 1;
        // A sequence's ease bends the time given to all its children, so it starts out linear
        // whatever the default is.
        Ease = kind == TweenKind.Sequence ? Ease.Linear : system.DefaultEase;
        LastPosition = -1;
        SequenceTime = -1;
    }

    /// <summary>
    /// Called by the system once the tween is dead and out of its list; the children must be
    /// recycled before, since their list is emptied here.
    /// </summary>
    public void Reset()
    {
        // Clears the lane's flag too; otherwise the next tween to use this slot would begin with a
        // lane still marked as running.
        LeaveFast();
        Version++;
        System = null;
        Parent = null;
        Active = Playing = Started = Complete = FirstPassDone = AutoKill = Unscaled = Relative = InList = Orphaned = false;
        Elapsed = LastPosition = SequenceStart = LastChildStart = SequenceTime = 0;
        Delay = Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        CompletedLoops = 0;
        Curve = null;
        Id = null;
        IntId = 0;
        HasIntId = false;
        Target = null;
        LifeTarget = null;
        Axis = 0;
        Property = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        From = To = Change = default;
        FromRotation = ToRotation = Quaternion.Identity;
        Getter = Setter = null;
        // Clear keeps the list and its capacity, so a later sequence in this object need not
        // allocate one.
        Children?.Clear();
    }

    public bool TargetGone => LifeTarget is not null && LifeTarget.IsDestroyed;

    /// <summary>One frame of a top-level tween.</summary>
    public void Step(double dt)
    {
        if (!Playing)
        {
            return;
        }

        if (!FirstPassDone)
        {
            // A tween's clock starts in the frame it was made: this pass only starts it, so that
            // a duration of d completes exactly d seconds of frames later (and 0 completes now).
            FirstPassDone = true;
            GoTo(0);
            return;
        }

        Elapsed += dt;
        GoTo(Elapsed);
    }

    /// <summary>Moves to <paramref name="position"/> seconds from the start, delay included.</summary>
    public void GoTo(double position)
    {
        if (!Active)
        {
            return;
        }

        if (TargetGone)
        {
            // The object went away with the tween still running: stop quietly.
            Kill(false);
            return;
        }

        // During the delay only the position is noted. The start value is not read yet, so changes
        // made to the target meanwhile are picked up.
        if (position < Delay)
        {
            LastPosition = position;
            return;
        }

        if (!Started)
        {
            Startup();
            // A throwing getter or an OnStart callback may have killed the tween during startup.
            if (!Active)
            {
                return;
            }
        }

        var p = position - Delay;
        var done = false;
        int loop;
        double local;
        if (Duration <= 0f)
        {
            loop = 0;
            local = 0;
            done = true;
        }
        else
        {
            // The cap keeps the cast to int in range. With a duration of 2 and 3 loops, p = 5
            // gives loop 2 and local 1; p = 6 gives loop 3, which is pulled back to loop 2 at its
            // full length and marked done.
            loop = (int)Math.Min(p / Duration, int.MaxValue - 1);
            local = p - ((double)loop * Duration);
            if (Loops >= 0 && loop >= Loops)
            {
                loop = Loops - 1;
                local = Duration;
                done = true;
            }
        }

        LastPosition = position;
        // One long step may cross several cycles. With a duration of 1 and p going from 0.5 to
        // 2.5, cycles 0 and 1 are each closed at their exact end, with a step callback, before
        // cycle 2 is applied at 0.5. Active is tested because that callback may kill the tween.
        while (CompletedLoops < loop && Active)
        {
            // Finish the cycle that ended inside this step before starting the next.
            ApplyFraction(CompletedLoops % 2 == 1 && LoopType == LoopType.Yoyo ? 0f : 1f, CompletedLoops, true);
            CompletedLoops++;
            Invoke(OnStepComplete);
            // The next cycle replays the children from the beginning. A yoyo sequence runs back
            // over the same timeline instead, so its children stay where they are.
            if (Kind == TweenKind.Sequence && LoopType != LoopType.Yoyo)
            {
                RewindChildren();
            }
        }

        if (!Active)
        {
            return;
        }

        var t = Duration <= 0f ? 1f : (float)(local / Duration);
        // Odd cycles of a yoyo run backwards: 0.25 into cycle 1 gives 0.75.
        if (LoopType == LoopType.Yoyo && loop % 2 == 1)
        {
            t = 1f - t;
        }

        ApplyFraction(t, loop, false);
        if (!Active)
        {
            return;
        }

        Invoke(OnUpdate);
        // OnUpdate may have completed the tween through its handle, and completion must not be
        // announced a second time.
        if (done && !Complete)
        {
            Complete = true;
            // Infinite loops get here only with a duration of 0, where a single cycle is counted.
            CompletedLoops = Loops < 0 ? CompletedLoops + 1 : Loops;
            Invoke(OnStepComplete);
            Invoke(OnComplete);
            // A child stays active after its end so that its sequence can rewind and replay it;
            // only a top-level tween is killed or paused here.
            if (Parent is null && Active)
            {
                if (AutoKill)
                {
                    Kill(false);
                }
                else
                {
                    Playing = false;
                }
            }
        }
    }

    public void Startup()
    {
        // Stays true until Reset, so rewinding or restarting keeps the first start value and does
        // not call OnStart again.
        Started = true;
        try
        {
            CaptureStart();
        }
        catch (Exception ex)
        {
            // Without a start value there is nothing to run from, so the tween dies before OnStart
            // is called.
            EngineLog.LogException(ex);
            Kill(false);
            return;
        }

        Invoke(OnStart);
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete)
    {
        if (!Active)
        {
            return;
        }

        LeaveFast();
        // Must come before Active is cleared, because Finish does nothing on an inactive tween.
        if (complete)
        {
            Finish();
        }

        // State and version change before OnKill runs, so a handle used inside that callback is
        // already stale. The object itself stays in the system's list until the next pass recycles
        // it.
        Active = false;
        Playing = false;
        Version++;
        if (Children is not null)
        {
            foreach (var c in Children)
            {
                // Children die with the sequence, but their own OnKill callbacks are not called.
                c.KillQuiet();
            }
        }

        Invoke(OnKill);
    }

    /// <summary>Jumps to the end state and calls the completion callback, once.</summary>
    public void Finish()
    {
        if (Complete || !Active)
        {
            return;
        }

        // Set before any callback runs, so that a nested call to Finish returns at the check
        // above.
        Complete = true;
        // With the object gone no value is written and OnComplete is not called.
        if (TargetGone)
        {
            return;
        }

        // A tween finished during its delay has no start value yet, so it is started now.
        if (!Started)
        {
            Startup();
        }

        // A yoyo with an even number of loops ends where it began: 2 loops end at 0, 3 loops at 1.
        var endT = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;
        // The loop index matters for incremental loops: 3 loops use index 2, which ends at From
        // plus three times Change. An endless tween ends the cycle it is in.
        ApplyFraction(endT, Loops < 0 ? CompletedLoops : Math.Max(0, Loops - 1), true);
        Invoke(OnComplete);
    }

    private void KillQuiet()
    {
        if (!Active)
        {
            return;
        }

        Active = false;
        Playing = false;
        Version++;
        if (Children is not null)
        {
            foreach (var c in Children)
            {
                c.KillQuiet();
            }
        }
    }

    /// <summary>
    /// Expects the tween to be out of its lane, which the handle sees to; otherwise the lane's
    /// clock would replace the zeroed Elapsed.
    /// </summary>
    public void Restart()
    {
        if (!Active)
        {
            return;
        }

        if (Started)
        {
            // Puts the start value back at once, since with a delay GoTo(0) below writes nothing.
            ApplyFraction(0f, 0, false);
        }

        if (Kind == TweenKind.Sequence)
        {
            RewindChildren();
        }

        Elapsed = 0;
        CompletedLoops = 0;
        Complete = false;
        Playing = true;
        // GoTo(0) takes the place of the first pass, so the next Step adds its time straight away.
        FirstPassDone = true;
        GoTo(0);
    }

    private void RewindChildren()
    {
        var children = Children;
        if (children is null)
        {
            return;
        }

        // Goes from last to first, so that when several children drive one property, the start
        // value of the earliest one is written last and stands.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            // A child that never started has captured no start value to go back to.
            if (c.Active && c.Started)
            {
                c.ApplyFraction(0f, 0, false);
                if (c.Kind == TweenKind.Sequence)
                {
                    c.RewindChildren();
                }
            }

            c.Complete = false;
            c.CompletedLoops = 0;
            // Makes position 0 count as new again, so ApplySequence does not skip the child as
            // unmoved.
            c.LastPosition = -1;
        }

        SequenceTime = -1;
    }

    /// <summary>
    /// Runs once per life, from Startup. An exception from a getter or a cast is left for Startup
    /// to catch.
    /// </summary>
    private void CaptureStart()
    {
        switch (Kind)
        {
            case TweenKind.Float:
                From = new Vector4(((Func<float>)Getter!)(), 0, 0, 0);
                break;
            case TweenKind.Vector2:
                var v2 = ((Func<Vector2>)Getter!)();
                From = new Vector4(v2, 0, 0);
                break;
            case TweenKind.Vector3:
                From = new Vector4(((Func<Vector3>)Getter!)(), 0);
                break;
            case TweenKind.Color:
                From = ToVector(((Func<Color>)Getter!)());
                break;
            case TweenKind.Position:
                From = new Vector4(((Transform)Target!).Position, 0);
                break;
            case TweenKind.PositionAxis:
                From = new Vector4(Component(((Transform)Target!).Position, Axis), 0, 0, 0);
                break;
            case TweenKind.LocalPosition:
                From = new Vector4(((Transform)Target!).LocalPosition, 0);
                break;
            case TweenKind.LocalPositionAxis:
                From = new Vector4(Component(((Transform)Target!).LocalPosition, Axis), 0, 0, 0);
                break;
            case TweenKind.LocalScale:
                From = new Vector4(((Transform)Target!).LocalScale, 0);
                break;
            case TweenKind.LocalScaleAxis:
                From = new Vector4(Component(((Transform)Target!).LocalScale, Axis), 0, 0, 0);
                break;
            case TweenKind.Rotation:
                FromRotation = ((Transform)Target!).Rotation;
                // Rotations are interpolated between quaternions, so Relative and Change below do
                // not apply to them.
                return;
            case TweenKind.LocalRotation:
            case TweenKind.LocalAxisAdd:
                FromRotation = ((Transform)Target!).LocalRotation;
                return;
            case TweenKind.AnchoredPosition:
                From = new Vector4(((UI.RectTransform)Target!).AnchoredPosition, 0, 0);
                break;
            case TweenKind.AnchoredPosition3D:
                From = new Vector4(((UI.RectTransform)Target!).AnchoredPosition3D, 0);
                break;
            case TweenKind.AnchoredAxis:
                From = new Vector4(Component(new Vector3(((UI.RectTransform)Target!).AnchoredPosition, 0), Axis), 0, 0, 0);
                break;
            case TweenKind.SizeDelta:
                From = new Vector4(((UI.RectTransform)Target!).SizeDelta, 0, 0);
                break;
            case TweenKind.TargetColor:
                From = ToVector(((IHasColor)Target!).Color);
                break;
            case TweenKind.TargetAlpha:
                From = new Vector4(((IHasColor)Target!).Color.A, 0, 0, 0);
                break;
            case TweenKind.TargetVolume:
                From = new Vector4(((IHasVolume)Target!).Volume, 0, 0, 0);
                break;
            case TweenKind.SpriteColor:
                From = ToVector(((Rendering.SpriteRenderer)Target!).Color);
                break;
            case TweenKind.SpriteAlpha:
                From = new Vector4(((Rendering.SpriteRenderer)Target!).Color.A, 0, 0, 0);
                break;
            case TweenKind.MaterialColor:
                From = ToVector(((Rendering.Material)Target!).GetColor(Property!));
                break;
            case TweenKind.MaterialAlpha:
                From = new Vector4(((Rendering.Material)Target!).GetColor(Property!).A, 0, 0, 0);
                break;
            case TweenKind.AudioVolume:
                From = new Vector4(((Audio.AudioSource)Target!).Volume, 0, 0, 0);
                break;
            default:
                return;
        }

        if (Relative)
        {
            // To becomes an absolute end value: from 3 with a relative 2 it is 5, and Change is
            // then 2. Running this twice would add the start twice.
            To = From + To;
        }

        Change = To - From;
    }

    private float Eased(float t)
    {
        // A curve takes precedence over the named ease.
        if (Curve is not null)
        {
            return Curve.Evaluate(t);
        }

        return EaseFunctions.Evaluate(Ease, t);
    }

    /// <summary>Applies the value at fraction <paramref name="t"/> of cycle <paramref name="loop"/>.</summary>
    public void ApplyFraction(float t, int loop, bool exactEnd)
    {
        if (Kind == TweenKind.Sequence)
        {
            // The eased fraction becomes a time on the children's timeline: 0.5 of a 4 second
            // sequence, unbent, is time 2.
            ApplySequence((double)Eased(t) * Duration);
            return;
        }

        if (Kind is TweenKind.Interval or TweenKind.Callback)
        {
            return;
        }

        // Restart and RewindChildren come here without going through GoTo's check for a destroyed
        // object.
        if (Target is not null && TargetGone)
        {
            return;
        }

        // At a cycle's end the ease is bypassed, so the value lands exactly on the start or end
        // even if a curve does not reach it.
        var e = exactEnd && (t == 0f || t == 1f) ? t : Eased(t);
        // Incremental loops build on the cycles before: from 0 with a change of 10, halfway
        // through loop 2 at e = 0.5 gives 20 + 5 = 25.
        var baseValue = LoopType == LoopType.Incremental ? From + (Change * loop) : From;
        var v = baseValue + (Change * e);
        try
        {
            Apply(v, e, loop);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
            // A setter that throws would probably do so every frame, so the tween ends after the
            // first failure.
            Kill(false);
        }
    }

    /// <summary>
    /// Most kinds write v, which is already interpolated; the rotation kinds ignore it and work
    /// from e, and LocalAxisAdd also from loop.
    /// </summary>
    private void Apply(Vector4 v, float e, int loop)
    {
        switch (Kind)
        {
            case TweenKind.Float:
                ((Action<float>)Setter!)(v.X);
                break;
            case TweenKind.Vector2:
                ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Vector3:
                ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenKind.Color:
                ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TweenKind.Position:
                ((Transform)Target!).Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.PositionAxis:
            {
                var tr = (Transform)Target!;
                // Reads the current vector and replaces one component, so tweens on different axes
                // of one object can run side by side.
                tr.Position = WithComponent(tr.Position, Axis, v.X);
                break;
            }

            case TweenKind.LocalPosition:
                ((Transform)Target!).LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalPositionAxis:
            {
                var tr = (Transform)Target!;
                tr.LocalPosition = WithComponent(tr.LocalPosition, Axis, v.X);
                break;
            }

            case TweenKind.LocalScale:
                ((Transform)Target!).LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalScaleAxis:
            {
                var tr = (Transform)Target!;
                tr.LocalScale = WithComponent(tr.LocalScale, Axis, v.X);
                break;
            }

            case TweenKind.Rotation:
                ((Transform)Target!).Rotation = Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.LocalRotation:
                ((Transform)Target!).LocalRotation = Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.LocalAxisAdd:
            {
                // Scales the angles rather than blending quaternions, so turns past 180 degrees go
                // the whole way round. With 90 degrees incremental, loop 2 at e = 0.5 gives 2.5
                // turns of 90, or 225 degrees.
                var turns = LoopType == LoopType.Incremental ? loop + e : e;
                ((Transform)Target!).LocalRotation = FromRotation * Rotation.Euler(new Vector3(To.X, To.Y, To.Z) * turns);
                break;
            }

            case TweenKind.AnchoredPosition:
                ((UI.RectTransform)Target!).AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenKind.AnchoredPosition3D:
                ((UI.RectTransform)Target!).AnchoredPosition3D = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.AnchoredAxis:
            {
                var rt = (UI.RectTransform)Target!;
                var a = rt.AnchoredPosition;
                rt.AnchoredPosition = Axis == 0 ? new Vector2(v.X, a.Y) : new Vector2(a.X, v.X);
                break;
            }

            case TweenKind.SizeDelta:
                ((UI.RectTransform)Target!).SizeDelta = new Vector2(v.X, v.Y);
                break;
            case TweenKind.TargetColor:
                ((IHasColor)Target!).Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.TargetAlpha:
            {
                var target = (IHasColor)Target!;
                // Takes the colour as it is now and changes only its alpha, so a change of hue
                // made elsewhere survives.
                target.Color = target.Color.WithAlpha(v.X);
                break;
            }

            case TweenKind.TargetVolume:
                ((IHasVolume)Target!).Volume = v.X;
                break;
            case TweenKind.SpriteColor:
                ((Rendering.SpriteRenderer)Target!).Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenKind.SpriteAlpha:
            {
                var sr = (Rendering.SpriteRenderer)Target!;
                sr.Color = sr.Color.WithAlpha(v.X);
                break;
            }

            case TweenKind.MaterialColor:
                ((Rendering.Material)Target!).SetColor(Property!, new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TweenKind.MaterialAlpha:
            {
                var m = (Rendering.Material)Target!;
                m.SetColor(Property!, m.GetColor(Property!).WithAlpha(v.X));
                break;
            }

            case TweenKind.AudioVolume:
                ((Audio.AudioSource)Target!).Volume = v.X;
                break;
        }
    }

    private void ApplySequence(double time)
    {
        var children = Children;
        // Kept before the new time is stored, since callbacks fire for the stretch between the
        // two.
        var previous = SequenceTime;
        SequenceTime = time;
        if (children is null)
        {
            return;
        }

        // Children in the order they were added, so that a later step on the same property wins.
        for (var i = 0; i < children.Count && Active; i++)
        {
            var c = children[i];
            if (!c.Active)
            {
                continue;
            }

            if (c.Kind == TweenKind.Callback)
            {
                // Fires when time moves past the callback's start: going from 0.4 to 1.0 fires one
                // at 1.0 but not one at 0.4. When time runs backwards the stretch is empty and
                // nothing fires.
                if (previous < c.SequenceStart && c.SequenceStart <= time)
                {
                    Invoke(c.OnComplete);
                }

                continue;
            }

            var local = time - c.SequenceStart;
            if (local < 0)
            {
                continue;
            }

            var span = c.Span;
            // Caps the child at its own end: one starting at 1 with a span of 2.5 gets 2.5 at time
            // 10, however late the sequence is.
            if (local > span)
            {
                local = span;
            }

            // A finished child is not written again, so it does not overwrite another child that
            // now drives the same property. If time runs back inside its span, it moves again.
            if (c.Complete && local >= span)
            {
                continue;
            }

            if (local == c.LastPosition && c.Started)
            {
                continue;
            }

            // Calls GoTo and not Step, because the sequence's clock drives the child and the
            // child's own Elapsed and Playing play no part.
            c.GoTo(local);
        }
    }

    /// <summary>
    /// A callback that throws is logged and the tween carries on, unlike a failing setter or
    /// getter, which kills it.
    /// </summary>
    public void Invoke(Action? action)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Axis 0 is X and 1 is Y; any other value means Z, here and in WithComponent.
    /// </summary>
    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
