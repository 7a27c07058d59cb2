/*
 * Stores a scene object's local pose and derives its world pose from the chain of parents on
 * demand. Local setters store a value and call MarkDirty, which flags this transform and its
 * descendants; the next read of a cached world value runs Refresh, which brings the parents up to
 * date first. World setters convert through the parent and end in a local setter, so the local
 * fields are the source of truth. SetParent changes the parent link and both child lists together
 * and refuses loops, because the upward walks stop only at a null parent.
 */
using System.Numerics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// World values are cached and recomputed lazily when the transform or a parent changes.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// This matrix and _worldRotation are valid only while _dirty is false, so read them after
    /// Refresh or through LocalToWorld and Rotation.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    /// <summary>Bumped whenever this transform or a parent moves; lets observers skip unchanged frames.</summary>
    public int Version
    {
        get
        {
            // Reading the version settles the cache, so the next change is sure to bump it again.
            Refresh();
            return _version;
        }
    }

    private int _version;

    /// <summary>Raised after this transform's parent changed.</summary>
    internal event Action<Transform>? ParentChanged;

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            // Refresh builds a matrix from this quaternion, and one that is not of unit length
            // would distort it rather than just rotate.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            // The world point is taken into the parent's space: under an unrotated, unscaled
            // parent at (5, 0, 0), setting (7, 0, 0) stores (2, 0, 0).
            LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            // Refresh computes world as parent * local, so the local part is the parent's inverse
            // * world; the order of the factors matters.
            LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.Rotation.LookRotation(value, Vector3.UnitY, Rotation);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // A matrix flattened by a zero scale on some axis has no inverse; the answer is then the
        // zero vector. The Position setter and SetParent get their local positions from here.
        return Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : Vector3.Zero;
    }

    /// <summary>
    /// Applies rotation only, so the length is kept; TransformVector also applies scale, and
    /// TransformPoint adds the translation as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A local delta is turned by the world rotation but not scaled, so the object moves by the
    /// delta's length in world units whatever its scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, in local space (default) or world space.</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = Mathematics.Rotation.Euler(euler);
        if (worldSpace)
        {
            // Multiplying on the left turns about the world axes; the local case multiplies on the
            // right, which turns about the object's own axes.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        Rotation = Mathematics.Rotation.LookRotation(worldPoint - Position, up, Rotation);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Reparents; keeps the world pose when <paramref name="worldPositionStays"/>.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        // Walks up from the new parent before anything is changed, so a refused call leaves the
        // hierarchy as it was. Passing this transform itself is refused too.
        for (var p = parent; p != null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }

        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        // The world pose has to be read while the old parent is still linked, since these getters
        // compute through _parent.
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                // The fields are written directly, past the setters, so that the single ForceDirty
                // below covers position, rotation and scale together.
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                // Divides out the parent's scale per axis: a world scale of 6 under a parent of 2
                // becomes a local 3.
                _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }

        // Observers are told last, when the links and local pose are in place and the cache is
        // flagged, so a world value read in a handler is computed under the new parent.
        ForceDirty();
        SceneObject.OnParentChanged();
        ParentChanged?.Invoke(this);
    }

    public int GetSiblingIndex() => _parent == null ? SceneObject.RootIndex : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            SceneObject.SetRootIndex(index);
            return;
        }

        var list = _parent._children;
        list.Remove(this);
        // The count is taken after the removal, so the largest valid index means the end: with
        // three children, int.MaxValue clamps to 2 and the child becomes last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SceneObject.OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" and "/a/b" both act like "a/b", and "/" alone
            // returns this transform.
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            // Only direct children are compared, and the first with the name wins; the search does
            // not go back to try a later sibling of the same name.
            foreach (var child in current._children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Path from the root, '/'-separated, for messages.</summary>
    public string GetPath()
    {
        return _parent == null ? SceneObject.Name : _parent.GetPath() + "/" + SceneObject.Name;
    }

    /// <summary>
    /// Touches only the child list: the child's own _parent stays set, and ParentChanged is not
    /// raised.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    private void MarkDirty()
    {
        // Counted before the early return, so a further change to an already dirty transform still
        // shows in its own version.
        _version++;
        if (_dirty)
        {
            // A dirty transform's descendants are dirty too: any refresh below walks up through us.
            return;
        }

        _dirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void ForceDirty()
    {
        // Clearing the flag first gets MarkDirty past its early return, so the direct children are
        // bumped even if this transform was dirty already.
        _dirty = false;
        MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // With row vectors the leftmost factor acts first: scale, then rotation, then translation,
        // and the parent's matrix after them.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            // Rotation is carried separately because the matrix also holds scale, and normalizing
            // stops rounding errors from building up along a deep chain.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }

        _dirty = false;
    }

    /// <summary>
    /// A divisor near zero would blow up the result, so the value is then returned undivided.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The length test rejects a near-zero quaternion, which has no direction to normalize.
    /// </summary>
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;
}
