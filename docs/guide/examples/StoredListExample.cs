/*
 * Edits a stored linked list, saves it, and reads it back through a second storage on the same
 * file. A third list then reads that storage after one link has been overwritten.
 */
using MirnBasic.Common;
using Tavo.Engine.Storage;

namespace Tavo.Guide.Examples;

/// <summary>A trophy shelf keeps its order across a restart; a broken link ends the list there.</summary>
public static class StoredListExample
{
    public sealed class Trophy : SStruct
    {
        public SString? Name;
    }

    private static string Names(SLinkList<Trophy> shelf) => string.Join(",", shelf.ToList().Select(t => t.Name!.Value));

    public static List<string> Run(string prefsFile)
    {
        var first = new EngineStorage(new PreferencesStore(prefsFile));
        var shelf = new SLinkList<Trophy>();
        shelf.Init(first, "shelf");
        foreach (var name in new[] { "bronze", "silver", "gold" })
        {
            shelf.AddLast().Name!.Value = name;
        }

        shelf.Remove(shelf.Find(t => t.Name!.Value == "silver")!);
        // After the removal the list is bronze, gold, so index 1 is gold and the saved order
        // becomes gold, bronze.
        shelf.MoveTo(shelf.ToList()[1], 0);
        first.Save();

        // Stands for the restart: it shares nothing with the first storage but the file, so Save
        // must come before it.
        var again = new EngineStorage(new PreferencesStore(prefsFile));
        var restarted = new SLinkList<Trophy>();
        restarted.Init(again, "shelf");
        var log = new List<string> { $"restarted {Names(restarted)} count {restarted.Count}" };
        log.Add($"new key {restarted.AddLast().Key}");

        // Replaces a stored link with a key from outside the shelf.
        again.SetSrting("shelf_2_n", "wallet_Gold");
        var damaged = new SLinkList<Trophy>();
        damaged.Init(again, "shelf");
        log.Add($"damaged {Names(damaged)}");
        return log;
    }
}
