using MirnBasic.AD;

namespace Tavo.Guide.Examples;

/// <summary>A rewarded video falls back to the second network, pays when watched to the end, then cools down.</summary>
public static class AdsExample
{
    // frame() stands for one engine frame; the owner of the center calls OnUpdate after it.
    public static List<string> Run(string contentRoot, Action frame)
    {
        void Put(string name, string json) => File.WriteAllText(Path.Combine(contentRoot, "Resources", name), json);
        Directory.CreateDirectory(Path.Combine(contentRoot, "Resources"));
        Put("ADRuleCfg_Android.json", """
            { "ADInfo": [ { "Id": 1, "ADMgrType": 2, "ADId": "mtg-rv" }, { "Id": 2, "ADMgrType": 0, "ADId": "sim-rv" } ],
              "RuleInfo": [ { "Id": 1, "Ads": [ 1, 2 ], "PlayDur": 30 } ] }
            """);
        Put("MintegralConfig_Android.asset", """{ "type": "SimADConfig", "loadDelay": 0, "fillRate": 0, "rewardedVideo": [ { "adUnitId": "mtg-rv" } ] }""");
        Put("ADMOBConfig_Android.asset", """{ "type": "SimADConfig", "loadDelay": 0, "showSeconds": 5, "rewardedVideo": [ { "adUnitId": "sim-rv" } ] }""");

        var log = new List<string>();
        var center = new ADCenter(null, null);
        center.OnLoadResult += (id, error) => log.Add($"loaded {id} '{error}'");
        center.OnResult += (id, error) => log.Add($"played {id} '{error}'");
        void Until(int lines)
        {
            while (log.Count < lines)
            {
                frame();
                center.OnUpdate();
            }
        }

        // The simulated player watches the test advert to its end.
        SimAdvertPanel.AutoClose = true;
        center.Load(1);
        Until(1);
        center.Play(1);
        Until(2);
        center.Play(1);
        center.Load(7);
        return log;
    }
}
