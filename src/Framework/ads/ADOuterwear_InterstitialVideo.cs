namespace MirnBasic.AD;

/// <summary>
/// Wrapper of a full-screen InterstitialVideo unit: plays through the base; closing it from the game does
/// nothing.
/// </summary>
public class ADOuterwear_InterstitialVideo : ADOuterwear
{
}
