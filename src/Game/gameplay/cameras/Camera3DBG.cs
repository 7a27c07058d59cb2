using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Rendering;
using Tavo.Engine.Serialization;

/// <summary>
/// Sizes a backdrop quad once, before the first frame, so that it exactly fills a perspective camera's
/// view at <see cref="distance"/> in front of it. The quad's rotation is left as set in the scene; a
/// later change of field of view or aspect is not followed.
/// </summary>
public class Camera3DBG : Behaviour
{
    public Camera? m_camera;

    /// <summary>The backdrop quad (a unit quad facing the camera).</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>Depth of the backdrop in front of the camera.</summary>
    public float distance = 100f;

    [DoNotSerialize]
    public float aspect;

    [DoNotSerialize]
    public float frustumHeight;

    [DoNotSerialize]
    public float frustumWeight;

    [DoNotSerialize]
    public Vector3 worldPos;

    protected override void Start() => Init();

    public void Init()
    {
        if (m_camera == null || meshRenderer == null)
        {
            EngineLog.LogError($"Camera3DBG on '{Name}': {(m_camera == null ? "m_camera" : "meshRenderer")} is not set; the backdrop is left as it is.");
            return;
        }

        aspect = m_camera.Aspect;
        frustumHeight = 2f * distance * MathF.Tan(m_camera.FieldOfView * 0.5f * (MathF.PI / 180f));
        frustumWeight = aspect * frustumHeight;
        worldPos = m_camera.Transform.TransformPoint(new Vector3(0f, 0f, distance));
        var backdrop = meshRenderer.Transform;
        backdrop.Position = worldPos;
        backdrop.LocalScale = new Vector3(frustumWeight, frustumHeight, 1f);
    }
}
