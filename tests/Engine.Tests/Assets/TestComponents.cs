/*
 * Supplies the component and data types that the asset tests build, load and compare. Walker mixes
 * saved fields of many kinds with members that must be left out, and adds its hook calls to a
 * shared static Journal in the order they run. Payload and Range2 nest values inside it, one as a
 * class and one as a struct.
 */
using System.Numerics;
using Tavo.Engine.Assets;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Serialization;

namespace Tavo.Engine.Tests.Assets;

public enum WalkMode
{
    Idle,
    Walk,
    Run,
}

public sealed class Payload
{
    public int count;
    public string label = string.Empty;
    /// <summary>
    /// Lets the tests check that object references are also resolved inside nested values.
    /// </summary>
    public SceneObject? link;
}

/// <summary>
/// A struct is stored by value in each Walker, whereas a Payload is an object that a copy has to
/// clone.
/// </summary>
public struct Range2
{
    public float min;
    public float max;
}

/// <summary>A behaviour with one field of every saved kind, recording its hooks.</summary>
public sealed class Walker : Behaviour
{
    public static readonly List<string> Journal = new();

    public float speed = 1f;
    public int steps;
    public bool brave;
    public string title = "walker";
    public WalkMode mode;
    public Vector2 size;
    public Vector3 direction;
    public Vector4 weights;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Rect area;
    public List<int> numbers = new();
    public float[] curve = Array.Empty<float>();
    public Payload? payload;
    public Payload[] payloads = Array.Empty<Payload>();
    public Range2 range;
    public SceneObject? target;
    public Transform? anchor;
    public Walker? buddy;
    public Template? spawn;
    public TextAsset? notes;
    public Tavo.Engine.Rendering.Material? look;
    /// <summary>
    /// A delegate is not saved; the round-trip test checks that this name is absent from the JSON.
    /// </summary>
    public Action? callback;
    /// <summary>
    /// Private but marked for saving, unlike _notSaved below, which has no mark and reads back as
    /// 0.
    /// </summary>
    [SerializeField]
    private int _secret;
    private int _notSaved;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    /// <summary>Read-only from outside, so not saved.</summary>
    public int NotSaved => _notSaved;

    public void Remember(int value) => _notSaved = value;

    [DoNotSerialize]
    public int Skipped { get; set; }

    /// <summary>What the buddy's speed was when this one woke (all fields are set before any Awake).</summary>
    public float BuddySpeedAtAwake { get; private set; } = float.NaN;

    protected override void Awake()
    {
        // NaN stands for a missing buddy, so it cannot be mistaken for a real speed.
        BuddySpeedAtAwake = buddy != null ? buddy.speed : float.NaN;
        Journal.Add(Name + ".Awake");
    }

    protected override void OnEnable() => Journal.Add(Name + ".OnEnable");

    protected override void Start() => Journal.Add(Name + ".Start");
}

public sealed class Marker : Component
{
    public int id;
}

public sealed class TuningCfg : DataAsset
{
    public float speed;
    public List<LevelEntry> levels = new();
    public Template? level;
}

public sealed class LevelEntry
{
    public string key = string.Empty;
    public string path = string.Empty;
}

public sealed class OtherCfg : DataAsset
{
    public int value;
}
