/*
 * Stores a wallet, reloads it and then reads it from a corrupted file. Each wallet gets its own
 * store, so values pass between them only through the file.
 */
using MirnBasic.Common;
using Tavo.Engine.Storage;

namespace Tavo.Guide.Examples;

/// <summary>Gold survives a restart; a damaged file reads as a new game.</summary>
public static class StoredValuesExample
{
    public sealed class Wallet : SStruct
    {
        /// <summary>
        /// The value a wallet reads while nothing is stored, as in a new game.
        /// </summary>
        [SDef(100)]
        public SInt? Gold;
        [SDef("anon")]
        public SString? Owner;
    }

    public static List<string> Run(string prefsFile)
    {
        var first = new Wallet();
        first.Init(new EngineStorage(new PreferencesStore(prefsFile)), "wallet");
        var log = new List<string> { $"new game {first.Gold!.Value} {first.Owner!.Value}" };
        // 100 + 25 gives 125, which the second wallet should read after Save.
        first.Gold.Value += 25;
        first.Save();

        var again = new Wallet();
        again.Init(new EngineStorage(new PreferencesStore(prefsFile)), "wallet");
        log.Add($"restarted {again.Gold!.Value}");

        File.WriteAllText(prefsFile, "{ not json");
        var damaged = new Wallet();
        damaged.Init(new EngineStorage(new PreferencesStore(prefsFile)), "wallet");
        log.Add($"damaged {damaged.Gold!.Value}");
        return log;
    }
}
