namespace MirnBasic.AD;

/// <summary>A network driven by <see cref="ADSimulator"/>; its unit list also carries the simulator's settings.</summary>
public abstract class SimADMgr : ADMgr
{
    public ADSimulator Sdk { get; private set; } = null!;

    protected override void OnInit()
    {
        base.OnInit();
        Sdk = new ADSimulator(m_type, adconfig as SimADConfig);
    }

    public override void Clear()
    {
        base.Clear();
        SimAdvertPanel.CloseAll(m_type);
    }
}
