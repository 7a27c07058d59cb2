using System.Numerics;
using Raylib_cs;
using Tavo.Engine.Desktop.Rendering;
using Tavo.Engine.Gui;
using Tavo.Engine.Hosting;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Tavo.Engine.Desktop;

/// <summary>
/// Draws each frame into an off-screen picture of the game view's pixel size (3D cameras, then UI,
/// then the debug GUI) and presents it letterboxed in the window, the scene's backdrop gradient
/// continuing into the bars (plain dark bars without one). The picture survives a paused frame, so a
/// paused game still shows its last frame.
/// </summary>
#pragma warning disable CA1001 // Released in Shutdown: the runtime owns its systems and stops each one once.
internal sealed class DesktopRenderer : EngineSystem
#pragma warning restore CA1001
{
    private static readonly RlColor Bars = new(12, 12, 16, 255);
    private static readonly RlColor Shade = new(0, 0, 0, 140);
    private readonly EngineRuntime _runtime;
    private readonly DebugGuiPainter _gui;
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private RenderTexture2D _target;
    private bool _hasTarget;
    private readonly SceneCollector _sceneCollector = new();
    private SceneRenderer? _scene;
    private Tavo.Engine.Rendering.GradientBackdrop? _backdrop;

    public DesktopRenderer(EngineRuntime runtime, FontLibrary fonts)
    {
        _runtime = runtime;
        Fonts = fonts;
        Text = new TextPainter(fonts);
        _gui = new DebugGuiPainter(Text);
        Queue = new RenderQueue(_meshes, _textures);
        Collectors.Add(_sceneCollector);
        Ui = new UiRenderer(_textures, fonts);
    }

    public UiRenderer Ui { get; }

    /// <summary>What turns scene components into render items, in order.</summary>
    public List<ISceneCollector> Collectors { get; } = new();

    public RenderQueue Queue { get; }

    public TextureCache Textures => _textures;

    /// <summary>Draw calls of the 3D passes in the last frame.</summary>
    public int SceneDrawCalls => _scene?.DrawCalls ?? 0;

    public override int Order => 1000;

    public FontLibrary Fonts { get; }

    public TextPainter Text { get; }

    public GameView View { get; set; }

    /// <summary>Frames drawn into the picture so far.</summary>
    public int DrawnFrames { get; private set; }

    public override void Render()
    {
        EnsureTarget();
        Queue.Clear();
        foreach (var c in Collectors)
        {
            c.Collect(Queue);
        }

        _backdrop = Queue.Backdrop;
        _scene ??= new SceneRenderer { WorldUi = Ui.DrawWorld, Debug = _runtime.DebugShapes };
        Raylib.BeginTextureMode(_target);
        try
        {
            Raylib.ClearBackground(RlColor.Black);
            _scene.Draw(Queue, _target.Texture.Width, _target.Texture.Height);
            Ui.Draw(_target.Texture.Height);
            if (_scene.CameraCount == 0 && Ui.Drawn == 0)
            {
                // As an editor would: say why the picture is empty rather than show plain black.
                var size = Math.Max(12, _target.Texture.Height / 40);
                Text.Draw("No camera renders this scene", new Mathematics.Rect(0, 0, _target.Texture.Width, _target.Texture.Height), size, TextAnchor.MiddleCenter, new RlColor(150, 150, 160, 255));
            }

            _gui.Draw(_runtime.DebugGui.Commands);
        }
        finally
        {
            Raylib.EndTextureMode();
        }

        DrawnFrames++;
    }

    /// <summary>Puts the last drawn frame in the window; call between BeginDrawing and EndDrawing.</summary>
    public void Present(string? notice, bool muted = false)
    {
        Raylib.ClearBackground(Bars);
        if (_backdrop is { IsVisible: true } backdrop)
        {
            DrawBars(backdrop);
        }
        if (_hasTarget)
        {
            var tex = _target.Texture;
            // Render targets come out upside down: flip the source rectangle.
            var src = new Rectangle(0, 0, tex.Width, -tex.Height);
            var dst = new Rectangle(View.X, View.Y, View.Width, View.Height);
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, RlColor.White);
        }

        if (muted)
        {
            // A small badge in the corner says why the game is silent.
            var size = Math.Max(12, (int)(View.Height / 48f));
            var badge = new Mathematics.Rect(View.X + View.Width - (size * 6.5f), View.Y + (size * 0.5f), size * 6f, size * 1.6f);
            Raylib.DrawRectangleRounded(new Rectangle(badge.X, badge.Y, badge.Width, badge.Height), 0.5f, 8, Shade);
            Text.Draw("Sound off (M)", badge, size, TextAnchor.MiddleCenter, RlColor.White);
        }

        if (notice != null)
        {
            Raylib.DrawRectangle((int)View.X, (int)View.Y, (int)MathF.Ceiling(View.Width), (int)MathF.Ceiling(View.Height), Shade);
            var size = Math.Max(16, (int)(View.Height / 20f));
            Text.Draw(notice, new Mathematics.Rect(View.X, View.Y, View.Width, View.Height), size, TextAnchor.MiddleCenter, RlColor.White);
        }
    }

    /// <summary>The backdrop over the whole window: the view's gradient band, its top colour above and its bottom below.</summary>
    private void DrawBars(Tavo.Engine.Rendering.GradientBackdrop b)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var top = (int)View.Y;
        var bottom = (int)MathF.Ceiling(View.Y + View.Height);
        var horizon = top + (int)MathF.Round(View.Height * (1f - b.Horizon));
        Raylib.DrawRectangle(0, 0, w, top, Colors.ToRaylib(b.Top));
        Raylib.DrawRectangleGradientV(0, top, w, horizon - top, Colors.ToRaylib(b.Top), Colors.ToRaylib(b.HorizonColor));
        Raylib.DrawRectangleGradientV(0, horizon, w, bottom - horizon, Colors.ToRaylib(b.HorizonColor), Colors.ToRaylib(b.Bottom));
        Raylib.DrawRectangle(0, bottom, w, h - bottom, Colors.ToRaylib(b.Bottom));
    }

    public override void Shutdown()
    {
        ReleaseTarget();
        _scene?.Dispose();
        _scene = null;
        _sceneCollector.Dispose();
        Ui.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
    }

    private void EnsureTarget()
    {
        if (_hasTarget && _target.Texture.Width == View.PixelWidth && _target.Texture.Height == View.PixelHeight)
        {
            return;
        }

        ReleaseTarget();
        _target = Raylib.LoadRenderTexture(Math.Max(1, View.PixelWidth), Math.Max(1, View.PixelHeight));
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = _target.Id != 0;
    }

    private void ReleaseTarget()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }
}
