namespace MirnBasic.AD;

/// <summary>Wrapper of a native unit: shown under the center's <see cref="ADCenter.Data_Transform"/>.</summary>
public class ADOuterwear_Native : ADOuterwear
{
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

    public override void Close() => (ADPlayer as ADNative)?.Close();
}
