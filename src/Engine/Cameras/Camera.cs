using System.Numerics;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Mathematics;

namespace Tavo.Engine.Cameras;

/// <summary>
/// A view into the scene: perspective or orthographic, drawn into a part of the screen in depth order.
/// Camera space is left-handed like the world: x right, y up, z forward along the camera's forward.
/// Screen points are pixels with the origin at the bottom left; their z is the depth in world units in
/// front of the camera. Viewport points run 0..1 across the camera's pixel rectangle.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private const float MinFieldOfView = 0.01f;
    private const float MaxFieldOfView = 179f;
    private const float MinPerspectiveNear = 0.001f;

    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float _depth;
    private float? _aspect;
    private Rect _rect = new(0f, 0f, 1f, 1f);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main => CameraSystem.Current?.Main;

    /// <summary>Number of cameras in the scene, enabled or not.</summary>
    public static int AllCamerasCount => CameraSystem.Current?.Sorted.Count ?? 0;

    /// <summary>Enabled cameras on active objects, in drawing order (lowest depth first).</summary>
    public static Camera[] AllCameras
    {
        get
        {
            var list = new List<Camera>();
            GetAllCameras(list);
            return list.ToArray();
        }
    }

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!float.IsFinite(value))
            {
                Refuse(nameof(FieldOfView), value);
                return;
            }

            if (value is < MinFieldOfView or > MaxFieldOfView)
            {
                EngineLog.LogWarning($"Camera '{Name}': field of view {value} clamped to {MinFieldOfView}..{MaxFieldOfView} degrees.");
            }

            _fieldOfView = Math.Clamp(value, MinFieldOfView, MaxFieldOfView);
        }
    }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!float.IsFinite(value) || value == 0f)
            {
                Refuse(nameof(OrthographicSize), value);
                return;
            }

            if (value < 0f)
            {
                EngineLog.LogWarning($"Camera '{Name}': orthographic size {value} made positive.");
            }

            _orthographicSize = MathF.Abs(value);
        }
    }

    public float NearClipPlane
    {
        get => _near;
        set
        {
            if (!float.IsFinite(value))
            {
                Refuse(nameof(NearClipPlane), value);
                return;
            }

            _near = value;
        }
    }

    public float FarClipPlane
    {
        get => _far;
        set
        {
            if (!float.IsFinite(value))
            {
                Refuse(nameof(FarClipPlane), value);
                return;
            }

            _far = value;
        }
    }

    /// <summary>Drawing order: cameras with a lower depth draw first.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            if (!float.IsFinite(value))
            {
                Refuse(nameof(Depth), value);
                return;
            }

            if (_depth != value)
            {
                _depth = value;
                CameraSystem.Current?.MarkOrderDirty();
            }
        }
    }

    /// <summary>Layers this camera draws, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The part of the screen drawn into, in 0..1 of the screen (x, y from the bottom left).</summary>
    public Rect Rect
    {
        get => _rect;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Width) || !float.IsFinite(value.Height))
            {
                EngineLog.LogWarning($"Camera '{Name}': viewport rectangle {value} refused.");
                return;
            }

            _rect = value;
        }
    }

    /// <summary>The part of the screen drawn into, in pixels, clipped to the screen.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = ScreenSize();
            var xMin = Math.Clamp(_rect.XMin, 0f, 1f) * w;
            var yMin = Math.Clamp(_rect.YMin, 0f, 1f) * h;
            var xMax = Math.Clamp(_rect.XMax, 0f, 1f) * w;
            var yMax = Math.Clamp(_rect.YMax, 0f, 1f) * h;
            // A degenerate rectangle still maps to one pixel, so conversions never divide by zero.
            return Rect.MinMax(xMin, yMin, MathF.Max(xMax, xMin + 1f), MathF.Max(yMax, yMin + 1f));
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height; follows the pixel rectangle unless fixed by <see cref="SetAspect"/>.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is { } a)
            {
                return a;
            }

            var r = PixelRect;
            return r.Width / r.Height;
        }
    }

    /// <summary>Sets the viewport from a pixel rectangle of the current screen.</summary>
    public void SetPixelRect(Rect pixels)
    {
        var (w, h) = ScreenSize();
        Rect = new Rect(pixels.X / w, pixels.Y / h, pixels.Width / w, pixels.Height / h);
    }

    /// <summary>Fixes the aspect instead of following the screen (methods, not setters, so templates never freeze it).</summary>
    public void SetAspect(float aspect)
    {
        if (!float.IsFinite(aspect) || aspect <= 0f)
        {
            Refuse(nameof(Aspect), aspect);
            return;
        }

        _aspect = aspect;
    }

    /// <summary>Makes <see cref="Aspect"/> follow the pixel rectangle again.</summary>
    public void ResetAspect() => _aspect = null;

    /// <summary>True when the camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => layer is >= 0 and <= 31 && (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space (position and rotation of the transform; its scale is ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors, left-handed, z forward; clip z/w runs -1 at the near plane
    /// to 1 at the far plane).
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var (near, far) = ClipRange();
            var m = default(Matrix4x4);
            if (Orthographic)
            {
                m.M11 = 1f / (_orthographicSize * Aspect);
                m.M22 = 1f / _orthographicSize;
                m.M33 = 2f / (far - near);
                m.M43 = -(far + near) / (far - near);
                m.M44 = 1f;
            }
            else
            {
                var f = 1f / HalfFovTan;
                m.M11 = f / Aspect;
                m.M22 = f;
                m.M33 = (far + near) / (far - near);
                m.M34 = 1f;
                m.M43 = -2f * far * near / (far - near);
            }

            return m;
        }
    }

    /// <summary>World point to screen pixels; z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>World point to viewport (0..1 across the camera's rectangle); z is the depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = c.X / (_orthographicSize * Aspect);
            ny = c.Y / _orthographicSize;
        }
        else
        {
            // A point in the camera's own plane has no projection; nudge it so the result stays finite.
            var z = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0f ? -1e-6f : 1e-6f) : c.Z;
            var h = z * HalfFovTan;
            nx = c.X / (h * Aspect);
            ny = c.Y / h;
        }

        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, c.Z);
    }

    /// <summary>Screen pixels at depth z in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Viewport point at depth z in front of the camera to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Transform.Position + Vector3.Transform(ViewportToCamera(viewport), Transform.Rotation);

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + (viewport.X * r.Width), r.Y + (viewport.Y * r.Height), viewport.Z);
    }

    /// <summary>A ray from the near plane through a screen point (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>A ray from the near plane through a viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var (near, _) = ClipRange();
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        var onNear = ViewportToCamera(new Vector3(viewport.X, viewport.Y, near));
        var origin = pos + Vector3.Transform(onNear, rot);
        var dir = Orthographic ? Transform.Forward : Vector3.Transform(onNear, rot);
        return new Ray(origin, dir);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the enabled cameras in drawing order, without allocating.</summary>
    public static void GetAllCameras(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var system = CameraSystem.Current;
        if (system is null)
        {
            return;
        }

        foreach (var c in system.Sorted)
        {
            if (c.IsUsable)
            {
                results.Add(c);
            }
        }
    }

    /// <summary>Enabled, on an active object, and not on its way out.</summary>
    internal bool IsUsable => Enabled && !IsDestroyed && !DestroyPending && IsAttached && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed && !SceneObject.DestroyPending;

    private float HalfFovTan => MathF.Tan(_fieldOfView * 0.5f * MathX.Deg2Rad);

    internal override void OnAttached() => CameraSystem.Require().Register(this);

    internal override void OnDetached() => CameraSystem.Current?.Unregister(this);

    private Vector3 ViewportToCamera(Vector3 viewport)
    {
        var nx = (viewport.X * 2f) - 1f;
        var ny = (viewport.Y * 2f) - 1f;
        var z = viewport.Z;
        if (Orthographic)
        {
            return new Vector3(nx * _orthographicSize * Aspect, ny * _orthographicSize, z);
        }

        var h = z * HalfFovTan;
        return new Vector3(nx * h * Aspect, ny * h, z);
    }

    /// <summary>Near and far as the projection uses them: a perspective near above zero, far beyond near.</summary>
    private (float Near, float Far) ClipRange()
    {
        var near = Orthographic ? _near : MathF.Max(_near, MinPerspectiveNear);
        var far = MathF.Max(_far, near + 0.001f);
        return (near, far);
    }

    private (float Width, float Height) ScreenSize()
    {
        var s = EngineRuntime.Current?.Screen;
        return (MathF.Max(1f, s?.Width ?? 1), MathF.Max(1f, s?.Height ?? 1));
    }

    private void Refuse(string field, float value) =>
        EngineLog.LogWarning($"Camera '{Name}': {field} {value} refused; keeping {FieldValue(field)}.");

    private string FieldValue(string field) => field switch
    {
        nameof(FieldOfView) => _fieldOfView.ToString(System.Globalization.CultureInfo.InvariantCulture),
        nameof(OrthographicSize) => _orthographicSize.ToString(System.Globalization.CultureInfo.InvariantCulture),
        nameof(NearClipPlane) => _near.ToString(System.Globalization.CultureInfo.InvariantCulture),
        nameof(FarClipPlane) => _far.ToString(System.Globalization.CultureInfo.InvariantCulture),
        nameof(Depth) => _depth.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Aspect.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
