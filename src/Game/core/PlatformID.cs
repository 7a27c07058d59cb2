/// <summary>Store platforms as the studio's services number them.</summary>
public enum PlatformID
{
    Google = 1,
    AppStore = 2,
    TapTap = 3,
}
