namespace MirnBasic.AD;

/// <summary>Wrapper of a native unit: shown under the center's <see cref="ADCenter.Data_Transform"/>.</summary>
public class ADOuterwear_Native : ADOuterwear
{
    /// <summary>
    /// Points the unit at the center's <see cref="ADCenter.Data_Transform"/> (null if unset), then asks it to
    /// show.
    /// </summary>
    public override void Play()
    {
        if (ADPlayer is ADNative native)
        {
            native.windowParent = adcenter?.Data_Transform;
            native.Play();
            return;
        }

        base.Play();
    }

    /// <summary>Takes the native ad down; it reports a success and reloads half a second later.</summary>
    public override void Close() => (ADPlayer as ADNative)?.Close();
}
