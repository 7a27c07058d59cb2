namespace MirnBasic.AD;

/// <summary>Wrapper of a full-screen Interstitial unit.</summary>
public class ADOuterwear_Interstitial : ADOuterwear
{
}
