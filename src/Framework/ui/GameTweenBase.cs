using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Serialization;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>
/// One tween on the object's own UI rectangle, configured in the editor and started when the object is
/// enabled; the three kinds are <see cref="DoMove"/>, <see cref="DoRotation"/> and <see cref="DoScale"/>.
/// </summary>
public class GameTweenBase : Behaviour
{
    public enum Space
    {
        World = 0,
        Local = 1,
    }

    public enum CurveType
    {
        None = 0,
        TweenCurve = 1,
        AnimationCurve = 2,
    }

    public float time;
    public float delay;
    public bool playOnAwake = true;
    public bool loop;
    public int loopCount = 1;
    public LoopType loopType;
    public Space space = Space.Local;
    public bool itsLocation = true;
    public Vector3 startValue;
    public Vector3 endValue;
    public CurveType curveType;
    public Ease tweenCurve;
    public EaseCurve? animCurve;
    [DoNotSerialize]
    public Tween? anim;

    // Listeners are code, not data: each instance starts with empty events.
    [DoNotSerialize]
    public UIEvent? onStart = new();

    [DoNotSerialize]
    public UIEvent? onUpdate = new();

    [DoNotSerialize]
    public UIEvent? onComplete = new();

    private bool _startValueListener;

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

    public void Stop()
    {
        if (anim is { IsPlaying: true } a)
        {
            a.Kill(false);
        }
    }

    /// <summary>Creates <see cref="anim"/>; empty in the base.</summary>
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

    protected override void OnEnable()
    {
        SetTweener();
        if (anim is { } a && !playOnAwake)
        {
            a.Pause();
        }
    }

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
