namespace MirnBasic.AD;

/// <summary>The ad network; member names also form adapter class and unit list names.</summary>
public enum ADMgrType
{
    ADMOB = 0,
    AudienceNetwork = 1,
    Mintegral = 2,
    Union = 3,
    TopOn = 4,
    AD4399 = 5,
    Upltv = 6,
}
