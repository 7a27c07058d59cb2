using System.Numerics;
using Tavo.Engine;
using Tavo.Engine.Cameras;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.UI;

/// <summary>
/// Stretches a world-space canvas over the main camera's view every frame, its centre moved by a
/// fraction of the view's width and height.
/// </summary>
public class FullScreenWorldCanvas : Behaviour
{
    public float _offsetXPercent;

    public float _offsetYPercent;

    private RectTransform? _rect;
    private bool _warned;

    protected override void Update() => UpdateFullScreenWorldCanvas();

    public void UpdateFullScreenWorldCanvas()
    {
        var cam = Camera.Main;
        _rect ??= GetComponent<RectTransform>();
        if (cam == null || _rect == null)
        {
            Warn(cam == null ? "there is no main camera" : "its object has no RectTransform");
            return;
        }

        var t = Transform;
        // An orthographic view has the same x, y at every depth. A perspective one is measured at the
        // canvas's own depth: at depth 0 it would shrink to a point and the canvas would vanish.
        var depth = cam.Orthographic ? 0f : Vector3.Dot(t.Position - cam.Transform.Position, cam.Transform.Forward);
        var a = cam.ViewportToWorldPoint(new Vector3(0f, 0f, depth));
        var b = cam.ViewportToWorldPoint(new Vector3(1f, 1f, depth));
        var w = b.X - a.X;
        var h = b.Y - a.Y;
        var scale = t.LocalScale;
        if (scale.X == 0f || scale.Y == 0f || !float.IsFinite(w) || !float.IsFinite(h))
        {
            Warn("its scale is zero or the view has no size");
            return;
        }

        t.Position = new Vector3(a.X + (w * 0.5f) + (w * _offsetXPercent), a.Y + (h * 0.5f) + (h * _offsetYPercent), t.Position.Z);
        _rect.SetSizeWithCurrentAnchors(0, w / scale.X);
        _rect.SetSizeWithCurrentAnchors(1, h / scale.Y);
    }

    // Said once: this runs every frame.
    private void Warn(string why)
    {
        if (!_warned)
        {
            _warned = true;
            EngineLog.LogWarning($"FullScreenWorldCanvas on '{Name}': {why}; the canvas is left as it is.");
        }
    }
}
