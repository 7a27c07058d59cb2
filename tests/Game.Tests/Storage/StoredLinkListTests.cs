/*
 * Pins how a stored linked list lays out its keys and how it behaves when it is changed, reloaded
 * or read from a damaged file. A list named "L" keeps its head under L_Origin, its id counter
 * under L_MaxId, and each element under L_<id>, with _n and _p holding the keys of the next and
 * previous elements. Most tests build a list on the shared Prefs, change it, then compare both the
 * live list and one reopened from disk, since the two can disagree when a link is not written. The
 * damage tests write the JSON by hand and open their own store on it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using MirnBasic.Common;
using Tavo.Engine.Storage;

namespace Tavo.Game.Tests.Storage;

public sealed class StoredLinkListTests : DataTestBase
{
    public sealed class Item : SStruct
    {
        public SString? Label;
    }

    // Field names that collide with the element's link keys.
    public sealed class Linky : SStruct
    {
        public SInt? n;
        public SInt? p;
    }

    /// <summary>
    /// A record that holds a list beside a plain value, used to check how the list's key is derived
    /// from the record's.
    /// </summary>
    public sealed class Owner : SStruct
    {
        public SInt? Gold;
        public SLinkList<Item>? Bag;
    }

    /// <summary>
    /// Without a storage argument the list works on the shared Prefs, which is what lets Reopen and
    /// File save and inspect its keys.
    /// </summary>
    private SLinkList<Item> Open(string key = "L", StorageBase? sb = null)
    {
        var list = new SLinkList<Item>();
        list.Init(sb ?? new EngineStorage(), key);
        return list;
    }

    /// <summary>
    /// Saves first because the new store reads the file: unsaved changes would be missing from the
    /// reopened list. The result shares no memory with the list under test, so it shows only what
    /// was persisted.
    /// </summary>
    private SLinkList<Item> Reopen(string key = "L")
    {
        Prefs.Save();
        return Open(key, new EngineStorage(new PreferencesStore(PrefsPath)));
    }

    /// <summary>
    /// Joins in chain order, not id order. An element whose label was never set contributes empty
    /// text, so "a" followed by a new element gives "a,".
    /// </summary>
    private static string Labels(SLinkList<Item> list) => string.Join(",", list.ToList().Select(i => i.Label!.Value));

    /// <summary>
    /// Appends to a new list, so on an empty store the ids follow the arguments: Build("a", "b",
    /// "c") gives L_0, L_1 and L_2. Several tests derive keys from that.
    /// </summary>
    private SLinkList<Item> Build(params string[] labels)
    {
        var list = Open();
        foreach (var l in labels)
        {
            list.AddLast().Label!.Value = l;
        }

        return list;
    }

    /// <summary>The preferences file as a dictionary of key to raw JSON text.</summary>
    private Dictionary<string, string> File()
    {
        Prefs.Save();
        // The method's own name hides the File class here, hence the full name. Raw JSON text
        // keeps the quotes, so a string link compares as "\"L_1\"" and the counter as plain 3.
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(PrefsPath));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
    }

    [Fact]
    public void Three_appends_write_exactly_these_keys()
    {
        var list = Open();
        Assert.Equal(0, list.Count);
        var a = list.AddLast();
        list.AddLast();
        list.AddLast();
        Assert.Equal("L_0", a.Key);
        // The comparison covers the whole file, so an extra key fails too: the head has no _p, the
        // tail has no _n, and elements without a label store nothing for it. The counter holds the
        // next free id, 3 after ids 0 to 2.
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["L_Origin"] = "\"L_0\"",
                ["L_MaxId"] = "3",
                ["L_0_n"] = "\"L_1\"",
                ["L_1_p"] = "\"L_0\"",
                ["L_1_n"] = "\"L_2\"",
                ["L_2_p"] = "\"L_1\"",
            },
            File());
    }

    [Fact]
    public void A_list_survives_a_restart_in_order_with_its_values()
    {
        Build("a", "b", "c");
        var again = Reopen();
        Assert.Equal(3, again.Count);
        Assert.Equal("a,b,c", Labels(again));
        // New elements never reuse an id.
        Assert.Equal("L_3", again.AddLast().Key);
    }

    /// <summary>
    /// Removing "a" must move the origin to L_1; the other two rows leave it at L_0 and instead
    /// test joining the neighbours and cutting the tail.
    /// </summary>
    [Theory]
    [InlineData("a", "b,c", "L_1")]
    [InlineData("b", "a,c", "L_0")]
    [InlineData("c", "a,b", "L_0")]
    public void Removing_at_head_middle_or_tail_keeps_a_consistent_chain(string removed, string expected, string origin)
    {
        var list = Build("a", "b", "c");
        list.Remove(list.Find(i => i.Label!.Value == removed)!);
        Assert.Equal(2, list.Count);
        Assert.Equal(expected, Labels(list));
        var file = File();
        Assert.Equal($"\"{origin}\"", file["L_Origin"]);
        // The position in "abc" equals the element's id, so "b" gives L_1. The prefix check then
        // covers its label and both its links.
        var gone = "L_" + "abc".IndexOf(removed, StringComparison.Ordinal);
        Assert.DoesNotContain(file.Keys, k => k.StartsWith(gone, StringComparison.Ordinal));
        Assert.Equal(expected, Labels(Reopen()));
    }

    [Fact]
    public void Removing_the_only_element_deletes_the_origin_and_keeps_the_counter()
    {
        var list = Build("a");
        list.Remove(list.ToList()[0]);
        // An item that was never in the list: removing it must neither throw nor change anything.
        list.Remove(new Item());
        Assert.Equal(0, list.Count);
        Assert.Equal(new Dictionary<string, string> { ["L_MaxId"] = "1" }, File());
    }

    [Fact]
    public void AddFirst_puts_the_new_element_in_front_and_becomes_the_origin()
    {
        var list = Build("a", "b");
        // The new element takes id 2 although it stands first: order comes from the links alone,
        // and ids only count creations.
        list.AddFirst().Label!.Value = "c";
        Assert.Equal("c,a,b", Labels(list));
        Assert.Equal("\"L_2\"", File()["L_Origin"]);
        Assert.Equal("c,a,b", Labels(Reopen()));

        // On an empty list AddFirst has to set the tail as well as the head, or the AddLast that
        // follows would have nothing to link to.
        var empty = Open("E");
        empty.AddFirst().Label!.Value = "x";
        empty.AddLast().Label!.Value = "y";
        Assert.Equal("x,y", Labels(Reopen("E")));
    }

    /// <summary>
    /// The index counts positions before the element is taken out. Moving "a" to 2 in a,b,c,d puts
    /// it in front of "c", giving b,a,c,d. An element's own index, the index just after it, and 4
    /// for "a", which is one past the last position, all leave the order unchanged.
    /// </summary>
    [Theory]
    [InlineData("a", 2, "b,a,c,d")]
    [InlineData("d", 0, "d,a,b,c")]
    [InlineData("b", 3, "a,c,b,d")]
    [InlineData("c", 1, "a,c,b,d")]
    [InlineData("b", 1, "a,b,c,d")]
    [InlineData("a", 1, "a,b,c,d")]
    [InlineData("a", 4, "a,b,c,d")]
    public void MoveTo_puts_the_element_in_front_of_the_one_at_the_index_before_the_move(string moved, int index, string expected)
    {
        var list = Build("a", "b", "c", "d");
        list.MoveTo(list.Find(i => i.Label!.Value == moved)!, index);
        Assert.Equal(expected, Labels(list));
        Assert.Equal(expected, Labels(Reopen()));
    }

    /// <summary>
    /// Neighbours are the delicate case, because each one's links point at the other; they appear
    /// here in both argument orders. Other rows swap both ends, an inner element with the tail, the
    /// head with an inner element, and an element with itself.
    /// </summary>
    [Theory]
    [InlineData("a", "b", "b,a,c,d")]
    [InlineData("c", "b", "a,c,b,d")]
    [InlineData("a", "d", "d,b,c,a")]
    [InlineData("b", "d", "a,d,c,b")]
    [InlineData("a", "c", "c,b,a,d")]
    [InlineData("c", "c", "a,b,c,d")]
    public void Switch_exchanges_two_elements_and_the_chain_reads_back_the_same(string x, string y, string expected)
    {
        var list = Build("a", "b", "c", "d");
        list.Switch(list.Find(i => i.Label!.Value == x)!, list.Find(i => i.Label!.Value == y)!);
        Assert.Equal(expected, Labels(list));
        var again = Reopen();
        Assert.Equal(expected, Labels(again));
        // The back links agree with the forward chain.
        var file = File();
        var keys = list.ToList().Select(i => i.Key!).ToArray();
        // Labels follows the forward order only, so the back links are checked on their own. After
        // swapping "a" and "d" the keys run L_3, L_1, L_2, L_0, and L_1_p must hold "L_3".
        for (var k = 1; k < keys.Length; k++)
        {
            Assert.Equal($"\"{keys[k - 1]}\"", file[keys[k] + "_p"]);
        }

        // An element that becomes an end must lose its outward link key, not keep the one from its
        // former place.
        Assert.False(file.ContainsKey(keys[0] + "_p"));
        Assert.False(file.ContainsKey(keys[^1] + "_n"));
    }

    [Fact]
    public void ForEach_stops_at_the_first_false_and_Find_misses_with_null()
    {
        var list = Build("a", "b", "c");
        var seen = new List<string>();
        // The callback records the element before it returns false, so "b" is seen and "c" is not.
        list.ForEach(i =>
        {
            seen.Add(i.Label!.Value!);
            return i.Label.Value != "b";
        });
        Assert.Equal(new[] { "a", "b" }, seen);
        Assert.Null(list.Find(i => i.Label!.Value == "zz"));
    }

    [Fact]
    public void Delete_erases_the_list_and_a_new_chain_starts_without_reusing_ids()
    {
        var list = Build("a", "b");
        Prefs.SetInt("other", 1);
        list.Delete();
        // The counter's key goes from the file as well, yet the live list keeps counting: its next
        // element is L_2, not L_0. The unrelated key stays.
        Assert.Equal(new Dictionary<string, string> { ["other"] = "1" }, File());
        list.AddLast().Label!.Value = "c";
        Assert.Equal(1, list.Count);
        Assert.Equal("L_2", list.ToList()[0].Key);
        Assert.Equal("c", Labels(Reopen()));
    }

    /// <summary>
    /// By the usual naming, field n of element L_0 would be stored as L_0_n, which is already its
    /// next link. Both the values and the links must come back after a reload, without a warning.
    /// </summary>
    [Fact]
    public void Element_fields_named_n_and_p_do_not_overwrite_the_links()
    {
        var list = new SLinkList<Linky>();
        list.Init(new EngineStorage(), "L");
        for (var i = 0; i < 3; i++)
        {
            var e = list.AddLast();
            e.n!.Value = 10 + i;
            e.p!.Value = 20 + i;
        }

        Prefs.Save();
        var again = new SLinkList<Linky>();
        again.Init(new EngineStorage(new PreferencesStore(PrefsPath)), "L");
        Assert.Equal(new[] { (10, 20), (11, 21), (12, 22) }, again.ToList().Select(e => (e.n!.Value, e.p!.Value)));
        Assert.Empty(Warnings);
        Assert.Equal("\"L_1\"", File()["L_0_n"]);
    }

    [Fact]
    public void A_list_in_a_record_is_bound_under_the_field_key()
    {
        var o = new Owner();
        o.Init(new EngineStorage(), "Hero");
        o.Gold!.Value = 5;
        o.Bag!.AddLast().Label!.Value = "sword";
        // Keys are joined with underscores at each level: record Hero, field Bag, element 0, field
        // Label.
        Assert.Equal("\"Hero_Bag_0\"", File()["Hero_Bag_Origin"]);
        Assert.Equal("\"sword\"", File()["Hero_Bag_0_Label"]);
    }

    private void WriteFile(JsonObject content)
    {
        // The engine's store is not used in these cases: the file is what an edit or a fault left.
        System.IO.File.WriteAllText(PrefsPath, content.ToJsonString());
    }

    /// <summary>
    /// The chain runs L_0, L_1, L_2 and back to L_0. Loading must end at the repeat instead of
    /// looping, report it as an error, and leave the gold key alone.
    /// </summary>
    [Fact]
    public void A_cyclic_chain_loads_the_prefix_stops_at_the_repeat_and_loses_no_keys()
    {
        WriteFile(new JsonObject
        {
            ["L_Origin"] = "L_0",
            ["L_MaxId"] = 3,
            ["L_0_Label"] = "a",
            ["L_0_n"] = "L_1",
            ["L_1_Label"] = "b",
            ["L_1_n"] = "L_2",
            ["L_2_Label"] = "c",
            ["L_2_n"] = "L_0",
            ["Tavo_Gold_"] = 500,
        });
        var sb = new EngineStorage(new PreferencesStore(PrefsPath));
        var list = Open("L", sb);
        Assert.Equal("a,b,c", Labels(list));
        Assert.Contains(Errors, e => e.Contains("returns to \"L_0\"", StringComparison.Ordinal));
        Assert.Equal(500, sb.GetInt("Tavo_Gold_", 0));

        // Appending mends the chain.
        list.AddLast().Label!.Value = "d";
        // This list lives in its own storage, not in Prefs, so that storage has to be saved before
        // the file is opened again.
        sb.Save();
        Assert.Equal("a,b,c,d", Labels(Open("L", new EngineStorage(new PreferencesStore(PrefsPath)))));
    }

    /// <summary>
    /// Only L_ followed by a plain id is an element key. The rows try an unrelated key, the list's
    /// own origin key, a leading zero, a negative id, a link key of an element, and two other
    /// prefixes.
    /// </summary>
    [Theory]
    [InlineData("Tavo_Gold_")]
    [InlineData("L_Origin")]
    [InlineData("L_01")]
    [InlineData("L_-1")]
    [InlineData("L_1_n")]
    [InlineData("LL_1")]
    [InlineData("M_1")]
    public void Keys_from_the_file_that_leave_the_list_key_space_end_the_chain_without_touching_them(string foreign)
    {
        WriteFile(new JsonObject
        {
            ["L_Origin"] = "L_0",
            ["L_MaxId"] = 1,
            ["L_0_Label"] = "a",
            ["L_0_n"] = foreign,
            ["Tavo_Gold_"] = 500,
            ["M_1_Label"] = "not mine",
        });
        var store = new PreferencesStore(PrefsPath);
        var list = Open("L", new EngineStorage(store));
        Assert.Equal("a", Labels(list));
        Assert.Contains(Errors, e => e.Contains($"\"{foreign}\" is not a key of this list", StringComparison.Ordinal));
        // Delete follows the bad link's discovery because erasing is where a foreign key would do
        // damage: the gold and the M_1 label must survive it.
        list.Delete();
        Assert.Equal(500, store.GetInt("Tavo_Gold_"));
        Assert.Equal("not mine", store.GetString("M_1_Label"));
    }

    [Fact]
    public void A_lost_counter_is_raised_past_the_ids_in_use()
    {
        // There is no L_MaxId here. Counting from zero could in time hand out L_4 again, so the
        // counter must start past the highest id found, at 5.
        WriteFile(new JsonObject
        {
            ["L_Origin"] = "L_4",
            ["L_4_Label"] = "a",
        });
        var list = Open("L", new EngineStorage(new PreferencesStore(PrefsPath)));
        Assert.Equal("L_5", list.AddLast().Key);
        Assert.Equal("a,", Labels(list));
    }
}
