namespace MirnBasic.AD;

/// <summary>The ADMOB network (simulated SDK).</summary>
public sealed class ADMgr_ADMOB : SimADMgr
{
}
