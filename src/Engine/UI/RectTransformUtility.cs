using System.Numerics;
using Tavo.Engine.Cameras;

namespace Tavo.Engine.UI;

/// <summary>Conversions between screen points and points in UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under a screen point, in the rectangle's local space.
    /// Screen-space canvases are in screen pixels, so the camera only matters for world-space canvases.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect is null || !rect.IsAlive)
        {
            return false;
        }

        var m = rect.Transform.LocalToWorld;
        if (!UsesCamera(rect, camera))
        {
            // Screen-space fast path: no rotation out of the screen plane.
            if (m.M13 == 0f && m.M23 == 0f && m.M12 == 0f && m.M21 == 0f && m.M11 != 0f && m.M22 != 0f)
            {
                localPoint = new Vector2((screenPoint.X - m.M41) / m.M11, (screenPoint.Y - m.M42) / m.M22);
                return true;
            }

            return IntersectLocal(m, new Vector3(screenPoint, -1f), Vector3.UnitZ, out localPoint);
        }

        var ray = camera!.ScreenPointToRay(screenPoint);
        return IntersectLocal(m, ray.Origin, ray.Direction, out localPoint);
    }

    /// <summary>The world point of <paramref name="rect"/>'s plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local))
        {
            return false;
        }

        worldPoint = rect.Transform.TransformPoint(new Vector3(local, 0f));
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.ContainsLocal(local);

    /// <summary>A world point as a screen point: through the camera, or as is for screen-space UI.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null || !camera.IsAlive)
        {
            return new Vector2(worldPoint.X, worldPoint.Y);
        }

        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    private static bool UsesCamera(RectTransform rect, Camera? camera)
    {
        if (camera is null || !camera.IsAlive)
        {
            return false;
        }

        var canvas = rect.SceneObject.GetComponentInParent<Canvas>();
        return canvas is not null && canvas.RootCanvas.RenderMode == RenderMode.WorldSpace;
    }

    private static bool IntersectLocal(Matrix4x4 m, Vector3 origin, Vector3 direction, out Vector2 local)
    {
        local = default;
        var p = m.Translation;
        var n = Vector3.TransformNormal(Vector3.UnitZ, m);
        var denom = Vector3.Dot(n, direction);
        if (MathF.Abs(denom) < 1e-8f || !Matrix4x4.Invert(m, out var inv))
        {
            return false;
        }

        var t = Vector3.Dot(p - origin, n) / denom;
        var hit = origin + (direction * t);
        var l = Vector3.Transform(hit, inv);
        local = new Vector2(l.X, l.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }
}
