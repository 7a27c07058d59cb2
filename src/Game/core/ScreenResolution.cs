/// <summary>
/// Chooses the output size for a screen: wider than 800 pixels renders at 0.6 of it, wider than 600 at
/// 0.8, and a narrower screen keeps the rate chosen last (1 at first). Sizes are truncated towards zero;
/// the screen's size is taken as the host reports it, so a zero size asks for zero.
/// </summary>
internal sealed class ScreenResolution
{
    public const int WideWidth = 800;
    public const int MediumWidth = 600;
    public const float WideRate = 0.6f;
    public const float MediumRate = 0.8f;

    /// <summary>The rate chosen last.</summary>
    public float Rate { get; private set; } = 1f;

    /// <summary>The size chosen last, or null before the first choice.</summary>
    public (int Width, int Height)? Requested { get; private set; }

    /// <summary>Picks the rate for a screen of <paramref name="width"/> by <paramref name="height"/> pixels and records the lowered size.</summary>
    public (int Width, int Height) Choose(int width, int height)
    {
        if (width > WideWidth)
        {
            Rate = WideRate;
        }
        else if (width > MediumWidth)
        {
            Rate = MediumRate;
        }

        var size = ((int)(width * Rate), (int)(height * Rate));
        Requested = size;
        return size;
    }
}
