namespace MirnBasic.AD;

/// <summary>Wrapper of a full-screen InterstitialVideo unit.</summary>
public class ADOuterwear_InterstitialVideo : ADOuterwear
{
}
