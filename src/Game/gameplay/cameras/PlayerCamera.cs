using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Serialization;

/// <summary>
/// Pins <see cref="target"/> to a fixed point of the camera's view: 20 units ahead, <see cref="yRange"/>
/// of the half view height above the centre line, on the plane z = 0, raised by <see cref="offsetY"/>.
/// </summary>
public class PlayerCamera : Behaviour
{
    private const float Ahead = 20f;

    public Camera? m_camera;

    public float yRange;

    public Transform? target;

    public float offsetY;

    /// <summary>Kept for layouts that set it; nothing reads it.</summary>
    public Vector3 orginPos;

    [DoNotSerialize]
    public Vector3 worldPos;

    protected override void Update()
    {
        // Both are set in the layout; until they are there is nothing to place.
        if (m_camera == null || target == null)
        {
            return;
        }

        var h = MathF.Tan(m_camera.FieldOfView * 0.5f * (MathF.PI / 180f));
        var p = m_camera.Transform.TransformPoint(new Vector3(0f, h * Ahead * yRange, Ahead));
        worldPos = new Vector3(p.X, p.Y, 0f);
        target.Position = worldPos + new Vector3(0f, offsetY, 0f);
    }

    /// <summary>While debug drawing is on: a sphere of radius 0.5 at the pinned point.</summary>
    protected override void OnDrawGizmos() => Tavo.Engine.Rendering.DebugDraw.Sphere(worldPos, 0.5f, Tavo.Engine.Mathematics.Color.White);
}
