using System.Numerics;

namespace Tavo.Engine.UI;

/// <summary>Sets the scale factor of the root canvas on its object from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    private float _match;

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height; values between blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0f && float.IsFinite(ScaleFactor) ? ScaleFactor : 1f;
        }

        var rw = ReferenceResolution.X;
        var rh = ReferenceResolution.Y;
        if (rw <= 0f || rh <= 0f || screenWidth <= 0f || screenHeight <= 0f || !float.IsFinite(rw) || !float.IsFinite(rh))
        {
            return 1f;
        }

        var sw = screenWidth / rw;
        var sh = screenHeight / rh;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sw, sh),
            ScreenMatchMode.Shrink => MathF.Max(sw, sh),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sw), MathF.Log2(sh), _match)),
        };
    }

    internal void Apply(int screenWidth, int screenHeight)
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is null || !canvas.IsRootCanvas || canvas.RenderMode == RenderMode.WorldSpace)
        {
            return;
        }

        canvas.ScaleFactor = ComputeScaleFactor(screenWidth, screenHeight);
    }
}
