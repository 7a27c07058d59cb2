namespace MirnBasic.AD;

/// <summary>A network driven by <see cref="ADSimulator"/>; its unit list also carries the simulator's settings.</summary>
public abstract class SimADMgr : ADMgr
{
    /// <summary>The network's simulator, made by <see cref="OnInit"/> from the unit list's settings.</summary>
    public ADSimulator Sdk { get; private set; } = null!;

    /// <summary>
    /// Loads the unit list, then makes the simulator with its settings (defaults when the list is missing).
    /// </summary>
    protected override void OnInit()
    {
        base.OnInit();
        Sdk = new ADSimulator(m_type, adconfig as SimADConfig);
    }

    /// <summary>Drops every unit and takes the network's test adverts off the screen.</summary>
    public override void Clear()
    {
        base.Clear();
        SimAdvertPanel.CloseAll(m_type);
    }
}
