/*
 * Checks single stored values and records of them: defaults, when a key is written, how keys are
 * composed, and what happens before Init or on a type mismatch. A value is bound to a storage and
 * a key by Init, and a record passes its own key on to its fields. Tests on a plain EngineStorage
 * look at the shared Prefs directly, while the restart tests open a new store on the same file.
 */
using System.Text.Json;
using MirnBasic.Common;
using Tavo.Engine.Storage;

namespace Tavo.Game.Tests.Storage;

public sealed class StoredValueTests : DataTestBase
{
    public sealed class Stats : SStruct
    {
        public SFloat? Speed;
    }

    public sealed class Profile : SStruct
    {
        [SDef(1)]
        public SInt? Level;
        [SDef("anon")]
        public SString? Name;
        [SDef(2.5f)]
        public SFloat? Rate;
        /// <summary>
        /// A text default on an integer field does not apply: the field reads 0.
        /// </summary>
        [SDef("wrong kind")]
        public SInt? Wrong;
        /// <summary>
        /// Not a stored type, so binding logs an error for it and goes on with the remaining
        /// fields.
        /// </summary>
        public int Plain;
        public Stats? Stats;
    }

    /// <summary>The store's file as a restarted game would read it.</summary>
    private Dictionary<string, JsonElement> FileEntries()
    {
        Prefs.Save();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        // Each element is cloned because it would otherwise become unreadable once the document is
        // disposed on return.
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    private static EngineStorage Restarted(string path) => new(new PreferencesStore(path));

    [Fact]
    public void A_value_reads_its_default_writes_only_on_change_and_delete_restores_the_default()
    {
        var sb = new EngineStorage();
        var v = new SInt { Def = 4 };
        v.Init(sb, "coins");
        Assert.Equal(4, v.Value);
        Assert.False(Prefs.HasKey("coins"));
        // Assigning the value it already has, here the default, must not create a key.
        v.Value = 4;
        Assert.False(Prefs.HasKey("coins"));
        v.Value = 9;
        Assert.Equal(9, Prefs.GetInt("coins"));
        v.Delete();
        Assert.Equal(4, v.Value);
        Assert.False(Prefs.HasKey("coins"));
        // Deleting again, with no key left, must not throw.
        v.Delete();
    }

    [Fact]
    public void Typed_values_survive_a_restart()
    {
        var sb = new EngineStorage();
        var i = new SInt();
        var f = new SFloat();
        var s = new SString();
        i.Init(sb, "i");
        f.Init(sb, "f");
        s.Init(sb, "s");
        i.Value = -3;
        f.Value = 0.125f;
        s.Value = "héllo \"x\"";
        // Saving through one value writes the whole store, so the integer and the float reach the
        // file too.
        s.Save();
        Assert.False(Prefs.Store.HasUnsavedChanges);

        var again = Restarted(PrefsPath);
        var (i2, f2, s2) = (new SInt(), new SFloat(), new SString());
        i2.Init(again, "i");
        f2.Init(again, "f");
        s2.Init(again, "s");
        Assert.Equal((-3, 0.125f, "héllo \"x\""), (i2.Value, f2.Value, s2.Value));
    }

    [Fact]
    public void A_record_binds_its_fields_under_its_key_with_defaults_and_skips_plain_fields()
    {
        var p = new Profile();
        p.Init(new EngineStorage(), "P");
        Assert.Equal((1, "anon", 2.5f, 0), (p.Level!.Value, p.Name!.Value, p.Rate!.Value, p.Wrong!.Value));
        Assert.Contains("Plain no suppot!", Errors);
        p.Level.Value = 7;
        p.Name.Value = "Ann";
        p.Stats!.Speed!.Value = 3f;
        var keys = FileEntries().Keys.Order(StringComparer.Ordinal);
        // Only the assigned fields have keys. Rate and Wrong were read but never written, so they
        // are absent.
        Assert.Equal(new[] { "P_Level", "P_Name", "P_Stats_Speed" }, keys);
        Assert.Equal("P_Stats_Speed", p.Stats.Speed.Key);

        // A second record of the same type under another key must not see or change the first
        // one's values.
        var q = new Profile();
        q.Init(new EngineStorage(), "Q");
        Assert.Equal(1, q.Level!.Value);
        q.Level.Value = 2;
        Assert.Equal(7, Prefs.GetInt("P_Level"));

        // Delete reaches into the nested Stats record, and afterwards the fields read their
        // defaults again.
        p.Delete();
        Assert.False(Prefs.HasKey("P_Level"));
        Assert.False(Prefs.HasKey("P_Stats_Speed"));
        Assert.Equal(1, p.Level.Value);
        Assert.True(Prefs.HasKey("Q_Level"));
    }

    /// <summary>
    /// Without Init there is no storage or key. Each call must work on memory alone, deletes must
    /// bring back the type's default, and the store must end up empty.
    /// </summary>
    [Fact]
    public void Values_used_before_their_setup_live_in_memory_only()
    {
        var i = new SInt();
        var f = new SFloat();
        var s = new SString();
        var p = new Profile();
        var list = new SLinkList<SInt>();
        i.Value = 1;
        f.Value = 2f;
        s.Value = "x";
        i.Delete();
        f.Delete();
        s.Delete();
        p.Delete();
        p.Save();
        list.AddLast().Value = 5;
        list.Delete();
        Assert.Equal((0, 0f, null), (i.Value, f.Value, s.Value));
        Assert.Equal(0, Prefs.Store.Count);
    }

    [Fact]
    public void A_key_stored_as_another_type_reads_as_the_default_with_one_warning()
    {
        File.WriteAllText(PrefsPath, """{"level": "seven", "name": 3}""");
        var sb = Restarted(PrefsPath);
        var level = new SInt { Def = 1 };
        level.Init(sb, "level");
        // Binds the same key a second time: the mismatch is reported once per key, so the total is
        // two warnings, one for "level" and one for "name".
        var again = new SInt { Def = 1 };
        again.Init(sb, "level");
        var name = new SString { Def = "n/a" };
        name.Init(sb, "name");
        Assert.Equal((1, 1, "n/a"), (level.Value, again.Value, name.Value));
        Assert.Equal(2, Warnings.Count(w => w.Contains("\"level\"", StringComparison.Ordinal) || w.Contains("\"name\"", StringComparison.Ordinal)));
    }
}
