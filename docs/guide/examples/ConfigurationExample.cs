/*
 * Writes one valid and one malformed JSON file, then reads both through a ConfigMgr, which finds
 * each path in the Cfg attribute of the requested type. The files must exist before the first Get.
 */
using MirnBasic.Common;
using Tavo.Engine.Assets;

namespace Tavo.Guide.Examples;

/// <summary>Tuning read from a JSON file of the content folder; a broken file gives the defaults.</summary>
public static class ConfigurationExample
{
    [Cfg("Assets/Cfg/Tuning.json")]
    public sealed class Tuning
    {
        public int lives = 1;
        public float speed = 2f;
        /// <summary>
        /// Not in the JSON, so a true value in the result shows that Init ran.
        /// </summary>
        public bool ready;

        // Runs after loading: derive or check values here.
        private void Init() => ready = true;
    }

    [Cfg("Assets/Cfg/Broken.json")]
    public sealed class Broken
    {
        public int lives = 1;
    }

    public static List<string> Run(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "Assets", "Cfg");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Tuning.json"), """{"lives": 3, "speed": 4.5}""");
        // Wrong twice over: lives is text and the object is never closed, so the initializer value
        // 1 is expected.
        File.WriteAllText(Path.Combine(folder, "Broken.json"), """{"lives": "many" """);

        // Only Tuning is listed here; Broken is first named in its Get call.
        var configs = new ConfigMgr(AssetLoader.Instance, new List<Type> { typeof(Tuning) });
        var tuning = configs.Get<Tuning>()!;
        var broken = configs.Get<Broken>()!;
        return new List<string>
        {
            $"tuning {tuning.lives} {tuning.speed} {tuning.ready}",
            $"same object {ReferenceEquals(tuning, configs.Get<Tuning>())}",
            $"broken {broken.lives}",
        };
    }
}
