namespace MirnBasic.AD;

/// <summary>A Native unit of Mintegral, served by the simulated SDK.</summary>
public sealed class ADNative_Mintegral : ADNative
{
    /// <summary>
    /// Asks the network's simulator for an ad; it answers on the main thread, or fails at once without a
    /// simulator.
    /// </summary>
    protected override void __LoadInner() => ADSimulator.Load(m_mgr, Id, OnLoadOver);

    /// <summary>Shows a test strip, or the next ad in the strip already on screen.</summary>
    protected override void __PlayInner() => ADSimulator.Play(m_mgr, ADType, Id, OnShow, OnShowFail, null, OnClose);

    /// <summary>Takes the test strip off the screen, then closes as every unit of the kind does.</summary>
    protected override void OnClose()
    {
        ADSimulator.Hide(Id);
        base.OnClose();
    }
}
