/*
 * Creates the hub in Start and sends a fixed set of six sample events through it on each SendEvent
 * call, which does nothing until Start has run.
 */
using Tavo.Engine;

namespace InformationCollection;

/// <summary>Shows the hub's call forms; nothing in the game's flow creates it.</summary>
public class Demo : Behaviour
{
    public ICMgr? iCMgr;

    public void SendEvent()
    {
        // The second test asks the hub object itself, so a non-null reference can still be turned
        // away.
        if (iCMgr is null || !iCMgr)
        {
            return;
        }

        iCMgr.SendEvent("Start", IcSdkEnum.All);
        iCMgr.SendEvent("LoginTime", "19:00", IcSdkEnum.All);
        iCMgr.BuyEvent("车", 30000.0f, IcSdkEnum.All, CurrencyEnum.USD);
        iCMgr.SendEvent("GameOver", new Dictionary<string, string> { ["score"] = "9999", ["seconds"] = "56", ["map"] = "3" }, IcSdkEnum.All);
        iCMgr.SendEvent("GameTime", IcSdkEnum.ZIV);
        iCMgr.SendEvent("GameTime", IcSdkEnum.AppsFlyer | IcSdkEnum.FacebookAnalytics);
    }

    protected override void Start() => iCMgr = ICMgr.Creat();
}
