/*
 * Pins down how preferences live in a JSON file: what survives a restart, which conversions lose
 * nothing, and what becomes of a damaged, oversized or unwritable file. The options built here
 * point the engine at prefs.json in a temp folder that belongs to the one test case. Tests act
 * through Prefs or a PreferencesStore of their own, flush with Tick or Save, then open another
 * PreferencesStore on the same path, which sees only what reached the disk. The engine's store
 * loads at its first use, so a test that prepares a file must write it before touching Prefs.
 */
using System.Text;
using System.Text.Json;
using Tavo.Engine.Hosting;
using Tavo.Engine.Storage;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Services;

public sealed class PreferencesStoreTests : EngineTestBase
{
    // Initialised before the base constructor asks for the options.
    private readonly TempFolder _folder = new();

    private string PrefsFile => _folder.File("prefs.json");

    /// <summary>
    /// Depends on _folder having a field initialiser, which C# runs before the base constructor. If
    /// the folder were created in a constructor body instead, PrefsFile would hit a null here.
    /// </summary>
    protected override EngineOptions CreateOptions() => new() { Seed = 1, PreferencesPath = PrefsFile };

    public override void Dispose()
    {
        // The base goes first, while the folder still exists: disposing a host writes pending
        // preferences into it, as the "late" value in the first test shows.
        base.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Values_survive_a_restart_and_are_on_disk_after_the_frame_that_set_them()
    {
        Prefs.SetInt("Tavo_Gold_", 1500);
        Prefs.SetFloat("volume", 0.1f);
        Prefs.SetString("name", "Zoë \"quoted\" 名前");
        Prefs.SetInt("gone", 1);
        Tick();
        // Set and written by the first Tick, then removed: the deletion has to reach the file in
        // the second Tick just as a new value would.
        Prefs.DeleteKey("gone");
        Tick();

        // Read by a second store while the first engine still runs: no Save, no shutdown needed.
        var crashed = new PreferencesStore(PrefsFile);
        Assert.Equal(1500, crashed.GetInt("Tavo_Gold_"));
        Assert.False(crashed.HasKey("gone"));

        // No Tick or Save follows, so the value can reach the next host only if Host.Dispose
        // writes it.
        Prefs.SetInt("late", 7);
        Host.Dispose();
        // From here Prefs answers from this second host, which has loaded the file that the first
        // one left.
        using var next = new HeadlessHost(new EngineOptions { PreferencesPath = PrefsFile });
        Assert.Equal(1500, Prefs.GetInt("Tavo_Gold_"));
        Assert.Equal(0.1f, Prefs.GetFloat("volume"));
        Assert.Equal("Zoë \"quoted\" 名前", Prefs.GetString("name"));
        Assert.Equal(7, Prefs.GetInt("late"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Empty(Warnings);
        Assert.Empty(Errors);

        // Clearing counts as a change to be written: a fresh store on the same path then finds 0
        // keys, not the old ones.
        Prefs.DeleteAll();
        Assert.True(Prefs.Save());
        Assert.Equal(0, new PreferencesStore(PrefsFile).Count);
    }

    private sealed class EarnsGold : Behaviour
    {
        /// <summary>
        /// The missing key reads as 0 the first time, so one frame leaves exactly 500. A second
        /// Update in the same Tick would show up as 1000.
        /// </summary>
        protected override void Update() => Prefs.SetInt("Tavo_Gold_", Prefs.GetInt("Tavo_Gold_") + 500);
    }

    /// <summary>
    /// Nothing touches Prefs before Tick, so the store comes into being in the middle of Update. It
    /// must still take part in the saving done for that same frame.
    /// </summary>
    [Fact]
    public void A_store_first_used_inside_a_frame_still_saves_that_frame()
    {
        Create().AddComponent<EarnsGold>();
        Tick();
        Assert.Equal(500, new PreferencesStore(PrefsFile).GetInt("Tavo_Gold_"));
    }

    /// <summary>
    /// The text alone has to carry the type: 1f is written as 1.0 because a bare 1 would come back
    /// as an int. The rows also cover negative zero, exponents, and both ends of the positive float
    /// range.
    /// </summary>
    [Theory]
    [InlineData(1f, "1.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-0f, "-0.0")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(1f / 3f, "0.33333334")]
    public void Floats_are_written_as_floats_and_read_back_bit_for_bit(float value, string expected)
    {
        Prefs.SetFloat("f", value);
        Prefs.SetInt("i", 3);
        Prefs.SetInt("min", int.MinValue);
        // Same digits as the int under "i"; only the JSON quotes keep the two kinds apart.
        Prefs.SetString("s", "3");
        Assert.True(Prefs.Save());

        // GetRawText returns the token exactly as it stands in the file, so 1.0 and 1 are told
        // apart, which comparing parsed numbers would not do.
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        Assert.Equal(expected, doc.RootElement.GetProperty("f").GetRawText());
        Assert.Equal("3", doc.RootElement.GetProperty("i").GetRawText());
        Assert.Equal(int.MinValue.ToString(System.Globalization.CultureInfo.InvariantCulture), doc.RootElement.GetProperty("min").GetRawText());
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("s").ValueKind);

        var reread = new PreferencesStore(PrefsFile);
        // Compares bits because -0f equals 0f as a number. The default 99f matches no row, so a
        // lost key cannot pass as a good read.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reread.GetFloat("f", 99f)));
        Assert.Equal(PrefKind.Int, reread.KindOf("i"));
        Assert.Equal(int.MinValue, reread.GetInt("min"));
        Assert.Equal("3", reread.GetString("s"));
    }

    /// <summary>
    /// A null column means that reading as that type must give the caller's default. 16777217 is
    /// 2^24 + 1, which a float cannot hold, so only the int read succeeds; 4.0 reads as the int 4,
    /// but 4.5 does not. Strings are parsed strictly: a leading space spoils both number reads, and
    /// "+25" is accepted as a float only.
    /// </summary>
    [Theory]
    [InlineData("4.0", 4, 4f, "4.0")]
    [InlineData("-2147483648.0", int.MinValue, -2147483648f, "-2.1474836E+09")]
    [InlineData("\"2500\"", 2500, 2500f, "2500")]
    [InlineData("\"-7\"", -7, -7f, "-7")]
    [InlineData("\"0.5\"", null, 0.5f, "0.5")]
    [InlineData("16777216", 16777216, 16777216f, "16777216")]
    [InlineData("16777217", 16777217, null, "16777217")]
    [InlineData("4.5", null, 4.5f, "4.5")]
    [InlineData("2147483648.0", null, 2147483648f, "2.1474836E+09")]
    [InlineData("\"2500 gold\"", null, null, "2500 gold")]
    [InlineData("\" 2500\"", null, null, " 2500")]
    [InlineData("\"+25\"", null, 25f, "+25")]
    [InlineData("\"99999999999\"", null, 99999999999f, "99999999999")]
    [InlineData("\"NaN\"", null, null, "NaN")]
    public void A_value_of_another_type_converts_when_nothing_is_lost(string stored, int? asInt, float? asFloat, string asString)
    {
        File.WriteAllText(PrefsFile, $"{{\"k\": {stored}}}");

        // -1 stands for "default returned"; no row converts to -1, so the two outcomes cannot be
        // confused. The same holds for the float read below.
        Assert.Equal(asInt ?? -1, Prefs.GetInt("k", -1));
        Assert.Equal(asFloat ?? -1f, Prefs.GetFloat("k", -1f));
        // Reading as text succeeds in every row: numbers take the form the store would write, so
        // -2147483648.0 becomes -2.1474836E+09.
        Assert.Equal(asString, Prefs.GetString("k", "default"));
        // One warning for the key, however many reads lose something.
        Assert.Equal(asInt is null || asFloat is null ? 1 : 0, Warnings.Count());
        Assert.All(Warnings, w => Assert.Contains($"'{PrefsFile}': \"k\" holds", w));
    }

    /// <summary>
    /// Covers a file that parses but holds a value of the wrong type. Such a file stays in use,
    /// unlike a corrupt one, and a copy is made only when a write is about to destroy the
    /// unreadable value.
    /// </summary>
    [Fact]
    public void A_value_read_as_the_default_is_warned_once_and_the_file_is_copied_aside_before_it_is_replaced()
    {
        const string original = "{\"Tavo_Gold_\": \"lots\", \"level\": 3}";
        File.WriteAllText(PrefsFile, original);

        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(0, Prefs.GetInt("Tavo_Gold_", 0));
        }

        var warning = Assert.Single(Warnings);
        Assert.Contains(PrefsFile, warning);
        Assert.Contains("\"Tavo_Gold_\" holds \"lots\"", warning);
        // Reading, even with a loss, leaves the disk alone; no copy exists until something is
        // written.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));

        // The first write keeps the file as it was read; later writes add no more copies.
        Prefs.SetInt("Tavo_Gold_", 500);
        Tick();
        Prefs.SetInt("level", 4);
        Tick();
        // The dash matters: these copies are named prefs.json.corrupt- plus a further part, while
        // a file that cannot be loaded at all is moved to plain prefs.json.corrupt.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.corrupt-*"));
        Assert.Equal(original, File.ReadAllText(aside));
        Assert.Equal(500, new PreferencesStore(PrefsFile).GetInt("Tavo_Gold_"));
        Assert.Single(Warnings);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Here the order is reversed: the first Tick replaces the file while no read has lost anything
    /// yet. The copy must still hold the text as loaded, with "a" at 1, and not the file on disk at
    /// the time of the bad read, where "a" is already 2.
    /// </summary>
    [Fact]
    public void A_value_read_as_the_default_after_the_file_was_replaced_still_keeps_the_original_bytes()
    {
        const string original = "{\"name\": 1.5, \"a\": 1}";
        File.WriteAllText(PrefsFile, original);
        Prefs.SetInt("a", 2);
        Tick();

        Assert.Equal(7, Prefs.GetInt("name", 7));
        Prefs.SetInt("name", 7);
        Tick();

        Assert.Equal(original, File.ReadAllText(Assert.Single(Directory.GetFiles(_folder.Path, "*.corrupt-*"))));
        Assert.Equal(7, new PreferencesStore(PrefsFile).GetInt("name"));
    }

    /// <summary>
    /// "folder" and "fifo" are markers, not paths: this member is static and has no access to the
    /// temp folder of a test instance, so the test turns them into real paths. The device names are
    /// used as they are and exist only on Linux.
    /// </summary>
    public static TheoryData<string> NotRegularFiles()
    {
        var data = new TheoryData<string> { "folder" };
        if (OperatingSystem.IsLinux())
        {
            data.Add("/dev/null");
            data.Add("/dev/zero");
            data.Add("fifo");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void A_folder_device_or_pipe_is_neither_read_nor_moved_nor_replaced(string what)
    {
        var path = what switch
        {
            "folder" => Directory.CreateDirectory(_folder.File("prefs-folder")).FullName,
            "fifo" => RegularFileTests.MakeFifo(_folder.File("prefs-pipe"))!,
            _ => what,
        };
        var kind = RegularFile.KindOf(path);

        // Must return promptly for every kind: /dev/zero never ends, and opening a pipe for
        // reading waits for a writer.
        var store = new PreferencesStore(path);
        store.SetInt("Tavo_Gold_", 500);

        // A refused save reports false but keeps the value in memory, so the game can go on with
        // it.
        Assert.False(store.Save());
        Assert.Equal(500, store.GetInt("Tavo_Gold_"));
        Assert.Equal(kind, RegularFile.KindOf(path));
        // Neither a set-aside file nor a temp file may appear next to the path, which for a device
        // would mean inside /dev.
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(path + PreferencesStore.CorruptSuffix));
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(path + PreferencesStore.TempSuffix));
        Assert.Contains(path, Assert.Single(Errors));
    }

    [Fact]
    public void A_file_over_the_cap_is_set_aside_unread_and_the_message_says_the_cap()
    {
        // Valid JSON, 9 bytes over the cap: 7 before the run of x and 2 after it. Only the size
        // can be the reason for refusing it.
        File.WriteAllText(PrefsFile, "{\"a\": \"" + new string('x', PreferencesStore.MaxFileBytes) + "\"}");

        Assert.Equal(0, Prefs.Store.Count);
        Assert.Contains("4 MiB read cap", Assert.Single(Warnings));
        Assert.True(File.Exists(PrefsFile + PreferencesStore.CorruptSuffix));
    }

    /// <summary>
    /// Several rows are valid JSON and still refused: the root must be an object and each value a
    /// string or a number that fits. 12345678901 has no fraction and exceeds an int, and 1e999
    /// exceeds a float. One bad value condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\": true}")]
    [InlineData("{\"a\": null}")]
    [InlineData("{\"a\": {\"b\": 1}}")]
    [InlineData("{\"a\": [1]}")]
    [InlineData("{\"a\": 12345678901}")]
    [InlineData("{\"a\": 1e999}")]
    [InlineData("{\"a\": 1")]
    [InlineData("{\"a\": 1} {}")]
    [InlineData("{\"a\": 1, // note\n\"b\": 2}")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty_with_one_warning(string content)
    {
        File.WriteAllText(PrefsFile, content);
        // An earlier set-aside file is in the way on purpose; the newer corrupt content must
        // replace it, or the move would fail.
        File.WriteAllText(PrefsFile + ".corrupt", "an older one");

        Assert.Equal(0, Prefs.Store.Count);
        Assert.False(Prefs.HasKey("a"));
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));
        Assert.False(File.Exists(PrefsFile));
        var warning = Assert.Single(Warnings);
        Assert.Contains(PrefsFile, warning);

        // The game goes on and saves a sound file again.
        Prefs.SetInt("a", 2);
        Tick();
        Assert.Equal(2, new PreferencesStore(PrefsFile).GetInt("a"));
        Assert.Single(Warnings);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Frames without a change must not create the file, so merely starting a game leaves no trace.
    /// </summary>
    [Fact]
    public void A_missing_file_is_an_empty_store_and_nothing_is_written_until_a_change()
    {
        Assert.Equal(0, Prefs.Store.Count);
        Tick(3);
        Assert.False(File.Exists(PrefsFile));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_write_interrupted_at_any_point_leaves_the_old_or_the_new_values()
    {
        var old = new PreferencesStore(PrefsFile);
        old.SetInt("level", 3);
        old.SetString("who", "old");
        Assert.True(old.Save());
        var oldBytes = File.ReadAllBytes(PrefsFile);

        // Lets a real store produce the bytes in a side file, so the temp file below holds just
        // what an actual write of these values would.
        var newer = new PreferencesStore(_folder.File("newer.json"));
        newer.SetInt("level", 4);
        newer.SetString("who", "new value with some length");
        newer.SetFloat("extra", 0.25f);
        Assert.True(newer.Save());
        var newBytes = File.ReadAllBytes(_folder.File("newer.json"));

        // Up to the rename, only the temp file has seen the new values, in any state of completion.
        for (var cut = 0; cut <= newBytes.Length; cut++)
        {
            File.WriteAllBytes(PrefsFile + PreferencesStore.TempSuffix, newBytes[..cut]);
            var s = new PreferencesStore(PrefsFile);
            Assert.Equal(3, s.GetInt("level"));
            Assert.Equal("old", s.GetString("who"));
            Assert.False(File.Exists(PrefsFile + PreferencesStore.TempSuffix));
            Assert.Equal(oldBytes, File.ReadAllBytes(PrefsFile));
        }

        // After it, the new file.
        File.WriteAllBytes(PrefsFile + PreferencesStore.TempSuffix, newBytes);
        File.Move(PrefsFile + PreferencesStore.TempSuffix, PrefsFile, overwrite: true);
        var after = new PreferencesStore(PrefsFile);
        Assert.Equal(4, after.GetInt("level"));
        Assert.Equal(0.25f, after.GetFloat("extra"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_failed_write_logs_one_error_keeps_the_values_and_retries_at_the_next_change()
    {
        // A file where the folder should be: every write fails, even for root.
        var blocker = _folder.File("blocked");
        File.WriteAllText(blocker, "not a folder");
        var store = new PreferencesStore(Path.Combine(blocker, "prefs.json"));
        // Registering the store makes Tick flush it, as it does for the engine's own store.
        Runtime.AddSystem(store);

        store.SetInt("gold", 10);
        Tick();
        store.SetInt("gold", 20);
        // The change to 20 triggers a second failing attempt, and Save a third, yet the error
        // count stays at 1.
        Tick(3);
        Assert.False(store.Save());
        Assert.Single(Errors);
        Assert.Contains(Path.Combine(blocker, "prefs.json"), Errors.Single());
        Assert.Equal(20, store.GetInt("gold"));
        // Unsaved changes alone do not cause a retry; the frame after the blocker is gone shows
        // that a new change is needed.
        Assert.True(store.HasUnsavedChanges);

        File.Delete(blocker);
        Tick();
        Assert.False(File.Exists(Path.Combine(blocker, "prefs.json")));   // no retry without a change
        // A change to another key writes the whole store, so the gold value that failed earlier
        // arrives too. The folder does not exist at this point and has to be created by the write.
        store.SetString("name", "x");
        Tick();
        var reread = new PreferencesStore(Path.Combine(blocker, "prefs.json"));
        Assert.Equal(20, reread.GetInt("gold"));
        Assert.Equal("x", reread.GetString("name"));
        Assert.False(store.HasUnsavedChanges);
        Assert.Single(Errors);
    }

    [Fact]
    public void Values_without_a_file_form_are_refused_or_made_storable()
    {
        Prefs.SetFloat("f", 1f);
        // JSON has no form for NaN or infinity, so each call logs one error and the earlier 1f
        // stays.
        Prefs.SetFloat("f", float.NaN);
        Prefs.SetFloat("f", float.PositiveInfinity);
        Assert.Equal(1f, Prefs.GetFloat("f"));
        Assert.Equal(2, Errors.Count());

        // A lone surrogate has no UTF-8 form. It is replaced by U+FFFD when set, not when written,
        // so memory and file agree before and after a restart.
        Prefs.SetString("s", "a\uD800b");
        Prefs.SetString("n", null);
        Prefs.SetInt(null!, 1);
        Assert.True(Prefs.Save());
        var reread = new PreferencesStore(PrefsFile);
        Assert.Equal("a\uFFFDb", reread.GetString("s"));
        Assert.Equal(Prefs.GetString("s"), reread.GetString("s"));
        // Setting null stores an empty string: the key exists, so the default is not returned.
        Assert.Equal(string.Empty, reread.GetString("n", "default"));
        // The three are f, s and n; the null key added nothing.
        Assert.Equal(3, reread.Count);
    }

    [Fact]
    public void A_file_written_by_hand_with_a_byte_order_mark_and_odd_spacing_loads()
    {
        File.WriteAllBytes(PrefsFile, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("\n { \"a\" :1,\"b\":2.0e0 ,\"c\":\"\\u0041\"}\n\n")).ToArray());
        Assert.Equal(1, Prefs.GetInt("a"));
        Assert.Equal(2f, Prefs.GetFloat("b"));
        Assert.Equal("A", Prefs.GetString("c"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Reads_allocate_nothing()
    {
        Prefs.SetInt("i", 1);
        Prefs.SetFloat("f", 1f);
        Prefs.SetString("s", "x");
        var sum = 0f;
        // Warm-up: loading and other first-use work may allocate, so it has to happen before the
        // counter is read.
        for (var i = 0; i < 10; i++)
        {
            sum += Prefs.GetInt("i") + Prefs.GetFloat("f") + Prefs.GetString("s").Length;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            sum += Prefs.GetInt("i") + Prefs.GetFloat("f") + Prefs.GetString("s").Length + (Prefs.HasKey("none") ? 1 : 0);
        }

        // The counter covers this thread only, so work on other threads cannot disturb it. Using
        // the sum afterwards keeps the reads from being dropped as dead code.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sum > 0);
    }
}
