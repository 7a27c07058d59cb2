using System.Numerics;

namespace Tavo.Engine.Desktop;

/// <summary>
/// Where the game view sits in the window: the largest rectangle of the game's aspect, centred, with
/// bars on the other sides. Window points are top-left origin in window units; game points are pixels
/// of the game view with the origin at the bottom left.
/// </summary>
public readonly record struct GameView(float X, float Y, float Width, float Height, int PixelWidth, int PixelHeight)
{
    /// <summary>Width over height of a portrait phone (9:16): the widest a game view gets.</summary>
    public const float WidestAspect = 9f / 16f;

    /// <summary>
    /// The aspect of the game view for a window asked as <paramref name="width"/> by <paramref name="height"/>:
    /// its own when it is portrait, else the portrait phone's, so that a landscape window shows the
    /// portrait game centred instead of stretching the layout sideways.
    /// </summary>
    public static float PortraitAspect(int width, int height) =>
        width > 0 && height > 0 ? MathF.Min(width / (float)height, WidestAspect) : WidestAspect;

    /// <summary>The view of a game of <paramref name="aspect"/> (width / height) in a window.</summary>
    /// <param name="dpiScale">Render pixels per window unit (above 1 on high-DPI screens).</param>
    public static GameView Fit(int windowWidth, int windowHeight, float aspect, float dpiScale = 1f)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (!(aspect > 0f) || float.IsInfinity(aspect))
        {
            aspect = windowWidth / (float)windowHeight;
        }

        if (!(dpiScale > 0f) || float.IsInfinity(dpiScale))
        {
            dpiScale = 1f;
        }

        float w = windowWidth;
        var h = w / aspect;
        if (h > windowHeight)
        {
            h = windowHeight;
            w = h * aspect;
        }

        // Whole pixels so that the view never blurs by half a pixel.
        var pw = Math.Max(1, (int)MathF.Round(w * dpiScale));
        var ph = Math.Max(1, (int)MathF.Round(h * dpiScale));
        w = pw / dpiScale;
        h = ph / dpiScale;
        var x = MathF.Floor((windowWidth - w) * 0.5f);
        var y = MathF.Floor((windowHeight - h) * 0.5f);
        return new GameView(x, y, w, h, pw, ph);
    }

    /// <summary>A window point as a game point (bottom-left origin, game pixels); may lie outside the view.</summary>
    public Vector2 WindowToGame(Vector2 window)
    {
        var sx = PixelWidth / Width;
        var sy = PixelHeight / Height;
        return new Vector2((window.X - X) * sx, PixelHeight - ((window.Y - Y) * sy));
    }

    /// <summary>A game point (bottom-left origin) as a window point (top-left origin).</summary>
    public Vector2 GameToWindow(Vector2 game)
    {
        var sx = Width / PixelWidth;
        var sy = Height / PixelHeight;
        return new Vector2(X + (game.X * sx), Y + ((PixelHeight - game.Y) * sy));
    }

    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
