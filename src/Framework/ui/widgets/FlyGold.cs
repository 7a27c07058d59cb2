using System.Numerics;
using MirnBasic.Common;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Cameras;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Timing;
using Tavo.Engine.Tweening;
using TFTool;

/// <summary>
/// The coin burst: coins burst from a screen point to random spots around it, then fly one after
/// another to a target screen point. Each coin runs two timed legs along a straight line with a
/// progress curve and an upward bulge curve. The screen layout provides one; it is <see cref="Ins"/>, and
/// the static entry points log an error and do nothing while there is none.
/// </summary>
#pragma warning disable CA1050 // Global namespace: screens call the effect as FlyGold.Play without a using
public class FlyGold : Behaviour
{
    /// <summary>The kinds of coin; the value indexes the template path table.</summary>
    public enum ItemType
    {
        /// <summary>The gold coin, made from "Game/Gold" in the built-in resources; the only kind.</summary>
        jin_gold = 0,
    }

    /// <summary>The effect in the scene: set at its creation, null again once it is destroyed.</summary>
#pragma warning disable CA2211 // A field by contract: callers read FlyGold.Ins and the effect sets it at creation
    public static FlyGold? Ins;
#pragma warning restore CA2211

    /// <summary>Maps between screen points and world points for the effect.</summary>
    public Camera? m_Camera;

    /// <summary>The uniform local scale given to each coin.</summary>
    public float scaleFactor = 7.5f;

    /// <summary>The scatter area in screen pixels around the start point.</summary>
    public Rect range = new(-120f, -120f, 240f, 240f);

    /// <summary>Duration in seconds of the first leg, the burst to the scatter point.</summary>
    public float time = 0.4f;

    /// <summary>Progress curve of the first leg (time fraction to distance fraction); empty means linear.</summary>
    public EaseCurve? posAc;

    /// <summary>Bulge curve of the first leg, sampled at the progress, in leg lengths upward; empty means none.</summary>
    public EaseCurve? offsetAc;

    /// <summary>Base duration in seconds of the second leg to the target; coin i of n takes i / n s longer.</summary>
    public float time1 = 0.6f;

    /// <summary>Progress curve of the second leg; empty means linear.</summary>
    public EaseCurve? posAc1;

    /// <summary>Bulge curve of the second leg; empty means none.</summary>
    public EaseCurve? offsetAc1;

    private readonly List<TFGroup> items = new();
    private readonly PoolManager<ItemType, SceneObject> pool;
    private readonly string[] path = { "Game/Gold" };
    private float z = float.MinValue;

    /// <summary>Makes the coin pool; coins are loaded and instantiated on first need.</summary>
    public FlyGold()
    {
        pool = new PoolManager<ItemType, SceneObject>(CreatFun_Model, DestroyFun_Model);
    }

    /// <summary>Coins in flight.</summary>
    public int Flying => items.Count;

    /// <summary>Spare coins of a kind.</summary>
    public int Spare(ItemType type) => pool.GetPool(type)?.Count ?? 0;

    /// <summary>Starts <paramref name="count"/> coins from screen point <paramref name="start"/> to <paramref name="end"/> (x and y in pixels) through <see cref="Ins"/>.</summary>
    public static void Play(Vector3 start, Vector3 end, int count, ItemType type, bool isSound = true)
    {
        if (NeedInstance())
        {
            Ins!.Add(start, end, count, type, isSound);
        }
    }

    /// <summary>As <see cref="Play"/>, each coin of a kind drawn uniformly from <paramref name="types"/>; null or empty kinds log a warning and start nothing.</summary>
    public static void Play_Random(Vector3 start, Vector3 end, int count, ItemType[] types)
    {
        if (!NeedInstance())
        {
            return;
        }

        if (types is null || types.Length == 0)
        {
            EngineLog.LogWarning("FlyGold.Play_Random: no kinds to draw from; nothing flies.");
            return;
        }

        for (var i = 0; i < count; i++)
        {
            Ins!.Add(start, end, 1, types[Rng.Range(0, types.Length)], true);
        }
    }

    /// <summary>Cuts every flight short, returning its coin to the pool; nothing without an instance.</summary>
    public static void ReleaseAll()
    {
        if (!Ins)
        {
            return;
        }

        var list = Ins!.items;
        for (var i = 0; i < list.Count; i++)
        {
            Ins.Release(list[i]);
        }

        list.Clear();
    }

    /// <summary><see cref="ReleaseAll"/>, then destroys every spare coin; nothing without an instance.</summary>
    public static void ClearPool()
    {
        if (!Ins)
        {
            return;
        }

        ReleaseAll();
        Ins!.pool.ClearAll();
    }

    /// <summary>
    /// Starts <paramref name="count"/> coins in the camera-parallel plane through the effect. Without
    /// <see cref="m_Camera"/> it logs an error and starts none; when no coin can be had it logs "No FlyGold:"
    /// and the kind on <see cref="LogHelper.Alder"/> and stops, while coins already started fly on.
    /// </summary>
    public void Add(Vector3 start, Vector3 end, int count, ItemType type, bool isSound = true)
    {
        if (!m_Camera)
        {
            EngineLog.LogError($"FlyGold '{SceneObject.Name}': no camera (m_Camera) to map screen points; nothing flies.");
            return;
        }

        var cam = m_Camera!;
        var depth = ScreenZ();
        var p = cam.ScreenToWorldPoint(new Vector3(start.X, start.Y, depth));
        var e = cam.ScreenToWorldPoint(new Vector3(end.X, end.Y, depth));
        for (var i = 0; i < count; i++)
        {
            var dx = Rng.Range(range.XMin, range.XMax);
            var dy = Rng.Range(range.YMin, range.YMax);
            var m = cam.ScreenToWorldPoint(new Vector3(start.X + dx, start.Y + dy, depth));
            var coin = pool.Get(type);
            if (coin is null)
            {
                XDebug.LogError("No FlyGold:" + type, LogHelper.Alder);
                return;
            }

            coin.SetActive(true);
            coin.Transform.SetParent(Transform, true);
            var group = new TFGroup(coin.Transform, type, isSound);
            coin.Transform.LocalScale = Vector3.One * scaleFactor;
            group.AddData(time, p, m, posAc, offsetAc);
            group.AddData(((float)i / count) + time1, m, e, posAc1, offsetAc1);
            items.Add(group);
            group.GoNext();
        }
    }

    /// <summary>Parks the group's coin inactive at (0, 0, 1000) and returns it to the pool; a coin already gone is ignored.</summary>
    public void Release(TFGroup flayGold)
    {
        var coin = flayGold.m_TF;
        if (coin is null || !coin)
        {
            return;
        }

        coin.Position = new Vector3(0f, 0f, 1000f);
        coin.SceneObject.SetActive(false);
        pool.Add(flayGold.type, coin.SceneObject);
    }

    /// <summary>Becomes <see cref="Ins"/>.</summary>
    protected override void Awake()
    {
        Ins = this;
    }

    /// <summary>Releases the groups that finished (one frame after their last leg) and advances the others.</summary>
    protected override void Update()
    {
        for (var i = 0; i < items.Count; i++)
        {
            var g = items[i];
            if (g.IsOver)
            {
                items.RemoveAt(i);
                Release(g);
                i--;
                continue;
            }

            g.OnUpdate();
        }
    }

    /// <summary>Clears <see cref="Ins"/> when it is this effect.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this))
        {
            Ins = null;
        }
    }

    private static bool NeedInstance()
    {
        if (Ins)
        {
            return true;
        }

        EngineLog.LogError("FlyGold: no coin effect in the scene (FlyGold.Ins); nothing flies.");
        return false;
    }

    private float ScreenZ()
    {
        if (z == float.MinValue && m_Camera)
        {
            z = m_Camera!.WorldToScreenPoint(Transform.Position).Z;
        }

        return z;
    }

    private void CreatFun_Model(ItemType kind, Action<SceneObject?> callback)
    {
        var index = (int)kind;
        var template = index >= 0 && index < path.Length ? Resources.Load<Template>(path[index]) : null;
        if (template is null)
        {
            XDebug.LogError("FlyGold no type:" + kind, LogHelper.Alder);
            callback(null);
            return;
        }

        callback(Instantiate(template));
    }

    private void DestroyFun_Model(ItemType kind, SceneObject obj)
    {
        if (obj)
        {
            Destroy(obj);
        }
    }

    /// <summary>One coin's flight: its legs, its kind, and whether its last leg is done.</summary>
    public class TFGroup : TransformGroup
    {
        /// <summary>True once the last leg has finished; the coin is released on the next frame.</summary>
        public bool IsOver;

        /// <summary>The coin's kind, under which it goes back to the pool.</summary>
        public ItemType type;

        // Kept with the coin for a coin sound; nothing plays one yet.
        private readonly bool isSound;

        /// <summary>A group for the coin <paramref name="tf"/>; its legs are added with <see cref="AddData"/>.</summary>
        public TFGroup(Transform tf, ItemType type, bool isSound)
            : base(tf)
        {
            this.type = type;
            this.isSound = isSound;
        }

        /// <summary>Whether the caller asked for a coin sound; recorded only, nothing plays one.</summary>
        public bool IsSound => isSound;

        /// <summary>Appends a leg from world point <paramref name="p"/> to <paramref name="p1"/> in <paramref name="time"/> s with progress curve <paramref name="pac"/> and bulge curve <paramref name="oac"/>.</summary>
        public void AddData(float time, Vector3 p, Vector3 p1, EaseCurve? pac, EaseCurve? oac)
        {
            var state = new TransformState(0);
            state.SetData(new TFData { time = time, beginPos = p, endPos = p1, posAc = pac, offsetAc = oac });
            AddState(state);
        }

        /// <summary>Marks the group <see cref="IsOver"/>.</summary>
        public override void OnOver()
        {
            base.OnOver();
            IsOver = true;
        }
    }

    /// <summary>One leg: from <see cref="beginPos"/> to <see cref="endPos"/> in <see cref="time"/> seconds, lifted by the bulge curve.</summary>
    public class TFData : TransformData
    {
        /// <summary>When true the leg starts wherever the coin is when it begins, instead of at <see cref="beginPos"/>.</summary>
        public bool noBegin;

        /// <summary>The leg's duration in seconds; 0 or less ends it at once.</summary>
        public float time;

        /// <summary>The leg's world start point.</summary>
        public Vector3 beginPos;

        /// <summary>The leg's world end point.</summary>
        public Vector3 endPos;

        /// <summary>Progress curve; empty means linear.</summary>
        public EaseCurve? posAc;

        /// <summary>Bulge curve, sampled at the progress; empty means none.</summary>
        public EaseCurve? offsetAc;

        private float startTime;
        private Vector3 offsetDir;

        /// <summary>Starts the leg's clock (game time) and sizes the bulge to the leg's length.</summary>
        public override void Init(Transform tf)
        {
            if (noBegin)
            {
                beginPos = tf.Position;
            }

            startTime = Time.Now;
            offsetDir = new Vector3(0f, Vector3.Distance(beginPos, endPos), 0f);
        }

        /// <summary>Places the coin for this frame; false once the leg's time is up.</summary>
        public override bool Handle(Transform tf)
        {
            var t = Time.Now - startTime;
            // A leg of no length is at its end at once (instead of dividing by zero).
            var fraction = time > 0f && float.IsFinite(time) ? Math.Min(t, time) / time : 1f;
            var k = posAc is { Length: > 0 } ? posAc.Evaluate(fraction) : fraction;
            var d = Vector3.Distance(beginPos, endPos);
            var dir = d > 0f ? (endPos - beginPos) / d : Vector3.Zero;
            var lift = offsetAc is { Length: > 0 } ? offsetAc.Evaluate(k) : 0f;
            tf.Position = beginPos + (dir * d * k) + (offsetDir * lift);
            return t < time;
        }
    }
}
