namespace MirnBasic.AD;

/// <summary>Wrapper of a banner unit.</summary>
public class ADOuterwear_Banner : ADOuterwear
{
    public override void Play() => (ADPlayer as ADBanner)?.Play();

    public override void Close() => (ADPlayer as ADBanner)?.Close();
}
