namespace MirnBasic.AD;

/// <summary>Wrapper of a full-screen RewardedVideo unit.</summary>
public class ADOuterwear_RewardedVideo : ADOuterwear
{
}
