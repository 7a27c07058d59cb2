/*
 * Checks how a device id is chosen, stored and reused. DeviceInfo takes a folder for its id file
 * and an optional path to a machine id. A valid stored id is used first, then one derived from the
 * machine id, and failing that a random one. The tests build several instances over the same or
 * different folders in a temporary directory to tell these sources apart.
 */
using System.Runtime.InteropServices;
using Tavo.Engine.Hosting;
using Tavo.Engine.Platform;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Services;

public sealed class DeviceInfoTests : EngineTestBase
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Field initializers run before the base constructor, so _folder exists even if the base asks
    /// for the options while it is being constructed.
    /// </summary>
    protected override EngineOptions CreateOptions() => new() { Seed = 1, PreferencesPath = _folder.File("prefs/prefs.json") };

    public override void Dispose()
    {
        // The engine is shut down first, because its preferences path lies inside the folder
        // removed next.
        base.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Writes the content to a new file on every call, so one test can use several machine ids side
    /// by side.
    /// </summary>
    private string MachineId(string content)
    {
        var path = _folder.File("machine-id-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(path, content);
        return path;
    }

    [Fact]
    public void The_engine_keeps_the_id_beside_its_preferences_and_describes_the_system()
    {
        var info = DeviceInfo.Current;
        // The engine owns one instance, and both ways of reaching it must return that same object.
        Assert.Same(info, DeviceInfo.For(Runtime));
        Assert.Equal(_folder.File("prefs/device-id"), info.IdFilePath);
        Assert.Matches("^[0-9a-f]{32}$", info.DeviceUniqueIdentifier);
        Assert.True(File.Exists(info.IdFilePath));
        Assert.Equal(RuntimeInformation.OSDescription, info.OperatingSystem);
        Assert.False(string.IsNullOrWhiteSpace(info.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(info.DeviceName));
        Assert.Equal(OperatingSystem.IsWindows() ? DevicePlatform.Windows : OperatingSystem.IsMacOS() ? DevicePlatform.MacOS : DevicePlatform.Linux, info.Platform);
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("00000000000000000000000000000000")]
    public void Without_a_usable_machine_id_a_random_id_is_made_once_and_kept(string? machineId)
    {
        // Null passes no path at all; the other rows pass a file that exists but holds no usable
        // id.
        var source = machineId is null ? null : MachineId(machineId);
        var first = new DeviceInfo(_folder.Path, source).DeviceUniqueIdentifier;
        var again = new DeviceInfo(_folder.Path, source).DeviceUniqueIdentifier;
        var elsewhere = new DeviceInfo(_folder.File("other"), source).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        // The same source in another folder gives a different id, so the id can't come from the
        // machine id. Only the stored file makes first and again equal.
        Assert.NotEqual(first, elsewhere);
    }

    [Fact]
    public void A_machine_id_gives_the_same_id_everywhere_without_revealing_it()
    {
        const string raw = "3d1219c7c4c5404aaa1f6d2a48adfda4";
        var source = MachineId(raw + "\n");
        var a = new DeviceInfo(_folder.File("a"), source).DeviceUniqueIdentifier;
        // Folder b has no stored id, so equality with a can come only from the shared machine id.
        var b = new DeviceInfo(_folder.File("b"), source).DeviceUniqueIdentifier;
        // Only the first digit differs from raw, and the resulting id still has to change.
        var other = new DeviceInfo(_folder.File("c"), MachineId("4d1219c7c4c5404aaa1f6d2a48adfda4")).DeviceUniqueIdentifier;
        Assert.Equal(a, b);
        Assert.NotEqual(raw, a);
        Assert.NotEqual(a, other);
        Assert.Matches("^[0-9a-f]{32}$", a);

        // Once stored, the file wins: the id survives the machine id becoming unreadable.
        Assert.Equal(a, new DeviceInfo(_folder.File("a"), null).DeviceUniqueIdentifier);
    }

    [Fact]
    public void A_damaged_id_file_is_replaced_with_a_warning()
    {
        File.WriteAllText(_folder.File(DeviceInfo.IdFileName), "not an id");
        var id = new DeviceInfo(_folder.Path, null).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The new id has to reach the disk as well, or the next instance would meet the damaged
        // text again.
        Assert.Equal(id, File.ReadAllText(_folder.File(DeviceInfo.IdFileName)).Trim());
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_still_gives_an_id_with_one_warning()
    {
        var blocker = _folder.File("blocked");
        File.WriteAllText(blocker, "a file, not a folder");
        // The path runs through a regular file, so the folder can't be created and the id can't be
        // stored.
        var info = new DeviceInfo(Path.Combine(blocker, "prefs"), null);
        Assert.Matches("^[0-9a-f]{32}$", info.DeviceUniqueIdentifier);
        // With nothing on disk, two equal reads show that the instance keeps its id in memory.
        Assert.Equal(info.DeviceUniqueIdentifier, info.DeviceUniqueIdentifier);
        Assert.Contains(blocker, Assert.Single(Warnings));
        Assert.Empty(Errors);
    }
}
