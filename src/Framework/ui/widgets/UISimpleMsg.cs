using System.Numerics;
using MirnBasic.Common;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Tweening;
using Tavo.Engine.UI;

/// <summary>
/// Toasts: short messages that rise, pulse or slide in on the top layer and go away by themselves.
/// Toast objects come from one template and are recycled; the same text shows at most <c>count</c>
/// times at once, and its copies leave oldest first; a call over that limit shows nothing. A null text
/// counts as empty. Without a template, or with one lacking a text element, nothing shows and an error
/// is logged.
/// </summary>
#pragma warning disable CA1050 // Global namespace: the game names the toast screen unqualified
public class UISimpleMsg : UIBase
{
    // The pop pulse's length, for a toast whose pulse cannot run.
    private const float PulseSeconds = 1.2f;

    /// <summary>One toast: a UI object with an image (the background) and a text element in its children.</summary>
    public Template? preSimpleMsg;

    private readonly Dictionary<string, Queue<SceneObject>> simpleMsgDic = new();
    private readonly ObjectPool<SceneObject> objectPools = new(null, null);

    // The looks each toast had when made, put back when it is shown again.
    private readonly Dictionary<SceneObject, (Color Text, Color Image)> _looks = new();

    // The tween moving or pulsing each showing toast, killed when the toast goes back to the pool: a
    // recycled toast must not be pushed on by the motion of its last show. Removals run on timers of their
    // own, so killing a motion never drops the removal that its show scheduled.
    private readonly Dictionary<SceneObject, Tween> _motion = new();

    /// <summary>Toasts draw above every other screen: <see cref="UIType.TopUI"/>.</summary>
    public override UIType UIType => UIType.TopUI;

    /// <summary>Toasts of <paramref name="msg"/> on screen now.</summary>
    public int Showing(string msg) => msg is not null && simpleMsgDic.TryGetValue(msg, out var q) ? q.Count : 0;

    /// <summary>Spare toasts in the pool.</summary>
    public int Spare => objectPools.Count;

    /// <summary>Sets the pool up to make toasts from <see cref="preSimpleMsg"/> and to destroy them.</summary>
    protected override void Awake()
    {
        objectPools.creatFun = callback =>
        {
            if (preSimpleMsg is null)
            {
                EngineLog.LogError($"UISimpleMsg '{SceneObject.Name}': no toast template (preSimpleMsg) is set.");
                callback(null);
                return;
            }

            var made = Instantiate(preSimpleMsg);
            if (made is not null)
            {
                var text = made.GetComponentInChildren<Text>(true);
                var image = made.GetComponent<Image>();
                _looks[made] = (text?.Color ?? Color.White, image?.Color ?? Color.White);
            }

            callback?.Invoke(made);
        };
        objectPools.destroyFun = obj =>
        {
            _looks.Remove(obj);
            _motion.Remove(obj);
            Destroy(obj);
        };
    }

    /// <summary>A rising toast: moves up to local y <paramref name="YOffset"/> in <paramref name="time"/> seconds, then goes; at most <paramref name="count"/> of this text at once.</summary>
    public void ShowSimpleMsg(string msg, int fontSize, float YOffset, float time, int count = 1)
    {
        if (!Begin(msg, fontSize, count, out var toast, out var text))
        {
            return;
        }

        Enqueue(msg, toast);
        _motion[toast] = toast.Transform.TweenLocalPositionY(YOffset, time);
        Tweens.DelayedCall(time, () => RemoveSimpleBox(msg)).SetTarget(this);
    }

    /// <summary>A pulsing toast with a tinted background at local (<paramref name="XOffset"/>, <paramref name="YOffset"/>); goes 1 s after the 1.2 s pulse.</summary>
    public void ShowSimpleMsgAinmainTwo(string msg, int fontSize, Color imageColor, float XOffset, float YOffset, int count = 1)
    {
        if (!Begin(msg, fontSize, count, out var toast, out _))
        {
            return;
        }

        var image = toast.GetComponent<Image>();
        if (image is not null)
        {
            image.Color = imageColor;
        }

        var p = toast.Transform.LocalPosition;
        toast.Transform.LocalPosition = new Vector3(XOffset, YOffset, p.Z);
        Enqueue(msg, toast);
        Pulse(toast, toast.Transform, 1f, msg);
    }

    /// <summary>Pulsing coloured text at local height <paramref name="YOffset"/>; goes 0.8 s after the 1.2 s pulse.</summary>
    public void ShowSimpleMsgAinmainTwo(string msg, int fontSize, Color fontColor, float YOffset, int count = 1)
    {
        if (!Begin(msg, fontSize, count, out var toast, out var text))
        {
            return;
        }

        text.Color = fontColor;
        var p = toast.Transform.LocalPosition;
        toast.Transform.LocalPosition = new Vector3(p.X, YOffset, p.Z);
        Enqueue(msg, toast);
        Pulse(toast, text.Transform, 0.8f, msg);
    }

    /// <summary>Coloured text that slides to <paramref name="YOffset"/> in 0.5 s; goes 3.3 s after it was shown.</summary>
    public void ShowSimpleMsgAinmainThree(string msg, int fontSize, Color fontColor, float YOffset, int count = 1)
    {
        if (!Begin(msg, fontSize, count, out var toast, out var text))
        {
            return;
        }

        text.Color = fontColor;
        _motion[toast] = toast.Transform.TweenLocalPositionY(YOffset, 0.5f);
        Enqueue(msg, toast);
        CompBehavierEx.Wait(this, 2.5f, () => RemoveSimpleBox(0.8f, msg));
    }

    // The common start: the per-text limit, a toast from the pool, its text and size.
    private bool Begin(string msg, int fontSize, int count, out SceneObject toast, out Text text)
    {
        toast = null!;
        text = null!;
        msg ??= string.Empty;
        if (!simpleMsgDic.TryGetValue(msg, out var queue))
        {
            queue = new Queue<SceneObject>();
            simpleMsgDic.Add(msg, queue);
        }

        if (queue.Count >= count)
        {
            return false;
        }

        var spawned = SpawnObject(Transform);
        if (spawned is null)
        {
            return false;
        }

        var t = spawned.GetComponentInChildren<Text>(true);
        if (t is null)
        {
            EngineLog.LogError($"UISimpleMsg '{SceneObject.Name}': the toast template has no text element; the toast is not shown.");
            RecycleObject(spawned);
            return false;
        }

        t.Content = msg;
        t.FontSize = fontSize;
        toast = spawned;
        text = t;
        return true;
    }

    private void Enqueue(string msg, SceneObject toast) => simpleMsgDic[msg ?? string.Empty].Enqueue(toast);

    private void Pulse(SceneObject toast, Transform target, float after, string msg)
    {
        // Without a UI rectangle there is no pulse; the toast still leaves when it would have ended.
        if (TweenManager.PlayTipTextAnimTwo(target, null) is { } pulse)
        {
            _motion[toast] = pulse;
        }

        Tweens.DelayedCall(PulseSeconds, () => RemoveSimpleBox(after, msg)).SetTarget(this);
    }

    private SceneObject? SpawnObject(Transform parnet)
    {
        var obj = objectPools.Get();
        if (obj is null)
        {
            return null;
        }

        obj.Transform.SetParent(parnet, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        if (_looks.TryGetValue(obj, out var looks))
        {
            var text = obj.GetComponentInChildren<Text>(true);
            if (text is not null)
            {
                text.Color = looks.Text;
                text.Transform.LocalScale = Vector3.One;
            }

            var image = obj.GetComponent<Image>();
            if (image is not null)
            {
                image.Color = looks.Image;
            }
        }

        obj.SetActive(true);
        return obj;
    }

    private void RecycleObject(SceneObject desObj)
    {
        if (_motion.Remove(desObj, out var motion))
        {
            motion.Kill();
        }

        objectPools.Add(desObj);
        desObj.SetActive(false);
    }

    private void RemoveSimpleBox(string msg)
    {
        if (!this || !simpleMsgDic.TryGetValue(msg ?? string.Empty, out var queue) || queue.Count == 0)
        {
            return;
        }

        var oldest = queue.Dequeue();
        if (oldest)
        {
            RecycleObject(oldest);
        }
    }

    private void RemoveSimpleBox(float delaytime, string msg) => CompBehavierEx.Wait(this, delaytime, () => RemoveSimpleBox(msg));
}
