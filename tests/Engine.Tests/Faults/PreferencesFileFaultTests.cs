/*
 * Feeds random, mutated and hand-picked bytes to the preferences store through one shared check.
 * Open writes the bytes to a file, opens a store on it, and accepts one of two outcomes: the file
 * was set aside as corrupt with a warning, or it was read silently and left untouched. Either way
 * the store must then save and reload consistently.
 */
using System.Text;
using FsCheck.Xunit;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Storage;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Faults;

/// <summary>Whatever bytes the preferences file holds, opening it never throws and never leaves bad data behind.</summary>
public sealed class PreferencesFileFaultTests : EngineTestBase
{
    /// <summary>
    /// A mix of value kinds for the edits to damage: integers, a fraction, an escaped character, an
    /// empty string and the smallest 32-bit integer.
    /// </summary>
    private static readonly byte[] Valid = Encoding.UTF8.GetBytes(
        "{\"gold\":1500,\"level\":7,\"volume\":0.75,\"nick\":\"K\\u00e9eper\",\"empty\":\"\",\"neg\":-2147483648}");

    [Property(MaxTest = 300)]
    public void Random_bytes_open_to_a_neutral_store(byte[] bytes) => Open(Mutation.Bound(bytes));

    /// <summary>
    /// With no edits the valid file goes through unchanged, so the readable outcome is tested too.
    /// </summary>
    [Property(MaxTest = 300)]
    public void A_damaged_valid_file_opens_to_a_neutral_store((int, byte, byte)[] edits) => Open(Mutation.Apply(Valid, edits));

    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0xFF, 0x22, 0x3A, 0x31, 0x7D })] // {"\xFF":1}
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xC3, 0x22, 0x7D })] // {"a":"\xC3"}
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF })]
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x31, 0x7D, 0x7D })] // {"a":1}}
    public void Known_bad_files_open_to_a_neutral_store(byte[] bytes) => Open(bytes);

    private void Open(byte[] bytes)
    {
        var path = Path.Combine(ScratchFolder, "fuzz.json");
        // Cases of one property can share this folder, and a set-aside file from an earlier case
        // would make this one look corrupt.
        File.Delete(path + PreferencesStore.CorruptSuffix);
        File.WriteAllBytes(path, bytes);
        // Remembers where the log stood, so that only warnings from this opening are counted.
        var before = Logs.Count;

        var store = new PreferencesStore(path);

        var said = Logs.Skip(before).Where(l => l.Type == LogType.Warning).Select(l => l.Text).ToList();
        if (File.Exists(path + PreferencesStore.CorruptSuffix))
        {
            // Unreadable: kept aside whole, said once, and the store starts empty.
            Assert.Equal(0, store.Count);
            Assert.Equal(bytes, File.ReadAllBytes(path + PreferencesStore.CorruptSuffix));
            Assert.Contains(said, t => t.Contains(path, StringComparison.Ordinal));
        }
        else
        {
            // Opening alone must not rewrite a readable file: its bytes stay exactly as given.
            Assert.Empty(said);
            Assert.Equal(bytes, File.ReadAllBytes(path));
        }

        // Whatever was read, what the store writes back reads back the same.
        store.SetInt("probe", 1);
        Assert.True(store.Save());
        var again = new PreferencesStore(path);
        Assert.Equal(store.Count, again.Count);
        Assert.Equal(1, again.GetInt("probe"));
        Assert.False(File.Exists(path + PreferencesStore.TempSuffix));
    }
}
