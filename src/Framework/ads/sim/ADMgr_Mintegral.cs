namespace MirnBasic.AD;

/// <summary>The Mintegral network (simulated SDK).</summary>
public sealed class ADMgr_Mintegral : SimADMgr
{
}
