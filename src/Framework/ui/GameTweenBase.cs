using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Serialization;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>
/// One tween on the object's own UI rectangle, configured in the editor and started when the object is
/// enabled and killed when it is disabled; the three kinds are <see cref="DoMove"/>, <see cref="DoRotation"/>
/// and <see cref="DoScale"/>. The base builds no tween. Nothing checks the settings (a time of 0 is the tween
/// library's affair).
/// </summary>
#pragma warning disable CA1050 // Global namespace: templates and screens name the editor tweens unqualified
public class GameTweenBase : Behaviour
{
    /// <summary>Which position or rotation a tween works on.</summary>
    public enum Space
    {
        /// <summary>World position, or world Euler angles reached the shortest way.</summary>
        World = 0,

        /// <summary>Local position, or angles added around the object's own axes.</summary>
        Local = 1,
    }

    /// <summary>Which easing applies.</summary>
    public enum CurveType
    {
        /// <summary>The tween library's default easing.</summary>
        None = 0,

        /// <summary>The named ease <see cref="tweenCurve"/>.</summary>
        TweenCurve = 1,

        /// <summary>The keyframed curve <see cref="animCurve"/>.</summary>
        AnimationCurve = 2,
    }

    /// <summary>Duration in seconds of game time.</summary>
    public float time;

    /// <summary>Start delay in seconds; 0 means none.</summary>
    public float delay;

    /// <summary>When false the tween is built paused on enable and waits for <see cref="Play"/>.</summary>
    public bool playOnAwake = true;

    /// <summary>Whether <see cref="loopCount"/> and <see cref="loopType"/> apply.</summary>
    public bool loop;

    /// <summary>Number of loops when <see cref="loop"/> is set; 0 means endless and reads -1 once the tween is built.</summary>
    public int loopCount = 1;

    /// <summary>How each loop restarts (tween library's loop type).</summary>
    public LoopType loopType;

    /// <summary>World or local position and rotation; <see cref="DoScale"/> ignores it.</summary>
    public Space space = Space.Local;

    /// <summary>True: start from wherever the object is; false: jump to <see cref="startValue"/> first.</summary>
    public bool itsLocation = true;

    /// <summary>The value jumped to at the start when <see cref="itsLocation"/> is false.</summary>
    public Vector3 startValue;

    /// <summary>The value the tween ends at (or, for a local <see cref="DoRotation"/>, the angles it adds).</summary>
    public Vector3 endValue;

    /// <summary>Which easing applies.</summary>
    public CurveType curveType;

    /// <summary>The named ease used with <see cref="CurveType.TweenCurve"/>.</summary>
    public Ease tweenCurve;

    /// <summary>The curve used with <see cref="CurveType.AnimationCurve"/>; null means the library's default.</summary>
    public EaseCurve? animCurve;

    /// <summary>The tween last built, or null; cleared when it completes (as long as <see cref="onComplete"/> exists). Not stored in templates.</summary>
    [DoNotSerialize]
    public Tween? anim;

    // Listeners are code, not data: each instance starts with empty events.
    /// <summary>Invoked when the tween is built, and on <see cref="Play"/> of a live tween.</summary>
    [DoNotSerialize]
    public UIEvent? onStart = new();

    /// <summary>Invoked on every update of the tween; null means none.</summary>
    [DoNotSerialize]
    public UIEvent? onUpdate = new();

    /// <summary>Invoked when the tween completes, after which <see cref="anim"/> is null; null means none.</summary>
    [DoNotSerialize]
    public UIEvent? onComplete = new();

    private bool _startValueListener;

    /// <summary>Plays the live tween forward (invoking <see cref="onStart"/>), or builds a fresh one when there is none or it was killed.</summary>
    public void Play()
    {
        if (anim is { IsActive: true })
        {
            onStart?.Invoke();
        }
        else
        {
            // Not built yet, or killed by Stop(): build a fresh one so that playing again moves again.
            SetTweener();
        }

        anim?.Play();
    }

    /// <summary>Kills a playing tween without completing it; <see cref="anim"/> keeps the reference, and a later <see cref="Play"/> builds anew.</summary>
    public void Stop()
    {
        if (anim is { IsPlaying: true } a)
        {
            a.Kill(false);
        }
    }

    /// <summary>Creates <see cref="anim"/>; empty in the base. Called each time the tween is built.</summary>
    protected virtual void InitTweener()
    {
    }

    /// <summary>Adds, once, the <see cref="onStart"/> listener that jumps to <see cref="startValue"/>.</summary>
    protected void AddStartValueListener(Action apply)
    {
        if (_startValueListener)
        {
            return;
        }

        _startValueListener = true;
        (onStart ??= new UIEvent()).AddListener(apply);
    }

    /// <summary>Builds the tween; pauses it when <see cref="playOnAwake"/> is false.</summary>
    protected override void OnEnable()
    {
        SetTweener();
        if (anim is { } a && !playOnAwake)
        {
            a.Pause();
        }
    }

    /// <summary>Kills the tween without completing it.</summary>
    protected override void OnDisable()
    {
        if (anim is { } a)
        {
            a.Kill(false);
        }
    }

    private void SetTweener()
    {
        anim = null;
        InitTweener();
        if (anim is not { IsActive: true } tween)
        {
            anim = null;
            return;
        }

        if (delay != 0f)
        {
            tween.SetDelay(delay);
        }

        switch (curveType)
        {
            case CurveType.TweenCurve:
                tween.SetEase(tweenCurve);
                break;
            case CurveType.AnimationCurve:
                tween.SetEase(animCurve);
                break;
        }

        if (loop)
        {
            if (loopCount == 0)
            {
                loopCount = -1;
            }

            tween.SetLoops(loopCount, loopType);
        }

        onStart?.Invoke();
        var update = onUpdate;
        if (update != null)
        {
            tween.OnUpdate(update.Invoke);
        }

        var complete = onComplete;
        if (complete != null)
        {
            tween.OnComplete(() =>
            {
                complete.Invoke();
                anim = null;
            });
        }
    }
}
