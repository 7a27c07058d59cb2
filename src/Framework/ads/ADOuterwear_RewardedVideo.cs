namespace MirnBasic.AD;

/// <summary>
/// Wrapper of a full-screen RewardedVideo unit: plays through the base; closing it from the game does nothing.
/// </summary>
public class ADOuterwear_RewardedVideo : ADOuterwear
{
}
