using MirnBasic.Common;

namespace Tavo.Guide.Examples;

/// <summary>A dash that can be used again two seconds later; the caller steps the frames.</summary>
public static class CoolDownsExample
{
    public static List<string> Run(Action<float> frame)
    {
        var log = new List<string>();
        CDMgr.Instance.OnCDOver += key => log.Add($"ready {key}");

        CDMgr.SetCD("dash", 2f);
        log.Add($"cooling {CDMgr.HaveCD("dash")} {CDMgr.Percent("dash"):0.00}");
        frame(1f);
        log.Add($"half {CDMgr.LeftTime("dash"):0.0}s {CDMgr.Percent("dash"):0.00}");
        frame(1f);
        log.Add($"cooling {CDMgr.HaveCD("dash")}");

        CDMgr.SetCD("shield", 5f);
        CDMgr.SetCD("shield", 0f);
        log.Add($"unknown {CDMgr.LeftTime("nothing")}");
        return log;
    }
}
