/*
 * Checks how paths are classified, judged fit for writing and read up to a byte cap, using real
 * files, links, folders, devices and pipes in place of mocks. No engine is started; a temp folder
 * per test case is all the state there is. Device and pipe cases run on Linux only, and MakeFifo
 * also serves the preferences tests.
 */
using System.Diagnostics;
using Tavo.Engine.Storage;

namespace Tavo.Engine.Tests.Services;

public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A named pipe in the test folder; null (with the reason printed) where none can be made.</summary>
    public static string? MakeFifo(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            Console.WriteLine("Named pipes in the file system need Linux or macOS: that case is skipped here.");
            return null;
        }

        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false });
        // The pipe exists only once the tool has finished, so callers may use the path as soon as
        // this method returns.
        mkfifo!.WaitForExit();
        // The tool also fails when the path already exists, so each call needs a fresh name.
        return mkfifo.ExitCode == 0 ? path : null;
    }

    [Fact]
    public void Each_kind_of_path_is_told_apart_without_opening_it()
    {
        var file = _folder.File("a.json");
        File.WriteAllText(file, "{}");
        var link = _folder.File("link.json");
        File.CreateSymbolicLink(link, file);

        Assert.Equal(FileKind.Regular, RegularFile.KindOf(file));
        // A link takes the kind of its target.
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(link));
        Assert.Equal(FileKind.Directory, RegularFile.KindOf(_folder.Path));
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(_folder.File("none")));
        // A path that runs through a regular file counts as missing and does not throw.
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(Path.Combine(file, "under-a-file")));
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(string.Empty));
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(FileKind.Other, RegularFile.KindOf("/dev/null"));
            Assert.Equal(FileKind.Other, RegularFile.KindOf("/dev/zero"));
            // Opening a pipe for reading would block until a writer comes: this must not.
            Assert.Equal(FileKind.Other, RegularFile.KindOf(MakeFifo(_folder.File("pipe"))!));
        }
    }

    [Fact]
    public void Only_a_missing_or_regular_file_in_a_folder_that_takes_files_is_writable()
    {
        var file = _folder.File("prefs.json");
        File.WriteAllText(file, "{\"keep\":1}");

        Assert.Null(RegularFile.CheckWritable(file));
        Assert.Null(RegularFile.CheckWritable(_folder.File("new.json")));
        // Missing parent folders are no obstacle, at any depth.
        Assert.Null(RegularFile.CheckWritable(Path.Combine(_folder.Path, "deeper", "still", "new.json")));
        Assert.Equal("{\"keep\":1}", File.ReadAllText(file));
        // The check leaves nothing behind: no probe file, and no "deeper" folder from the call
        // above.
        Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(_folder.Path));

        Assert.Contains("is a folder", RegularFile.CheckWritable(_folder.Path));
        Assert.Contains($"'{file}' is not a folder", RegularFile.CheckWritable(Path.Combine(file, "x.json")));
        Assert.Equal("no file name was given", RegularFile.CheckWritable(" "));
        if (OperatingSystem.IsLinux())
        {
            // This device can be opened for writing, so trying to open it would not reveal the
            // problem; the kind of path has to.
            Assert.Contains("not a regular file", RegularFile.CheckWritable("/dev/full"));
        }
    }

    [Fact]
    public void A_read_stops_at_its_cap_and_says_the_cap()
    {
        var file = _folder.File("big.bin");
        // One byte more than 4 KiB, so the same file tests both sides of the limit: a cap of 4097
        // returns it all, a cap of 4096 throws. The cap itself is still allowed.
        File.WriteAllBytes(file, new byte[4097]);

        Assert.Equal(4097, RegularFile.ReadAll(file, 4097).Length);
        var tooBig = Assert.Throws<IOException>(() => RegularFile.ReadAll(file, 4096));
        Assert.Contains("4 KiB read cap", tooBig.Message);
        Assert.Contains(file, tooBig.Message);
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAll(_folder.File("none"), 10));
        Assert.Contains("is a folder", Assert.Throws<IOException>(() => RegularFile.ReadAll(_folder.Path, 10)).Message);
        if (OperatingSystem.IsLinux())
        {
            // An endless device is refused before a single byte is read.
            Assert.Contains("not a regular file", Assert.Throws<IOException>(() => RegularFile.ReadAll("/dev/zero", 1 << 30)).Message);
        }
    }
}
