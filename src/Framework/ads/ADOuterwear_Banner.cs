namespace MirnBasic.AD;

/// <summary>Wrapper of a banner unit.</summary>
public class ADOuterwear_Banner : ADOuterwear
{
    /// <summary>Asks the banner to show; a unit of another kind is left alone.</summary>
    public override void Play() => (ADPlayer as ADBanner)?.Play();

    /// <summary>Takes the banner down; it reports a success and reloads half a second later.</summary>
    public override void Close() => (ADPlayer as ADBanner)?.Close();
}
