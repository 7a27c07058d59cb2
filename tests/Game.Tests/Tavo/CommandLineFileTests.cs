/*
 * Runs the command with file arguments it must refuse, and checks the exit code, the exact message
 * and that the disk is left as it was. Refused supplies argument lists and expected messages with
 * {dir} and {fifo} in place of real paths. The test creates those targets in its scratch folder,
 * fills in both sides and runs the command. Messages are compared whole, so a change of wording
 * must be made here too.
 */
using System.Diagnostics;
using Tavo.Engine.Storage;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.TavoCommand;

/// <summary>What the command line names on disk is refused with one line and exit 2 before a frame runs.</summary>
public sealed class CommandLineFileTests : GameTestBase
{
    /// <summary>
    /// Static, so it cannot know the scratch folder of the test instance; the placeholders stand
    /// for paths that exist only once the test runs.
    /// </summary>
    public static TheoryData<string[], string> Refused()
    {
        var data = new TheoryData<string[], string>
        {
            { new[] { "--headless", "--prefs", "" }, "tavo: --prefs needs a file name, got ''" },
            { new[] { "--headless", "--prefs", " " }, "tavo: --prefs needs a file name, got ' '" },
            { new[] { "--headless", "--record", "{dir}/s.json", "--prefs", "{dir}/s.json" }, "tavo: --prefs and --record name the same file '{dir}/s.json'" },
            { new[] { "--headless", "--screenshot", "{dir}/x.png" }, "tavo: --screenshot saves the window's last frame, and --headless has no window: use one of them" },
            { new[] { "--headless", "--prefs", "{dir}" }, "tavo: --prefs: '{dir}' is a folder, not a file; the progress would not be saved" },
            { new[] { "--headless", "--prefs", "{dir}/blocker/prefs.json" }, "tavo: --prefs: '{dir}/blocker/prefs.json' cannot be created: '{dir}/blocker' is not a folder; the progress would not be saved" },
            { new[] { "--headless", "--record", "{dir}" }, "tavo: --record: '{dir}' is a folder, not a file" },
            { new[] { "--headless", "--replay", "{dir}" }, "tavo: --replay: '{dir}' is a folder, not a file" },
        };
        // Device paths and named pipes are used on Linux only, so these rows are left out
        // elsewhere.
        if (OperatingSystem.IsLinux())
        {
            data.Add(new[] { "--headless", "--prefs", "/dev/null" }, "tavo: --prefs: '/dev/null' is not a regular file (a device, pipe or socket); the progress would not be saved");
            data.Add(new[] { "--headless", "--prefs", "/dev/zero" }, "tavo: --prefs: '/dev/zero' is not a regular file (a device, pipe or socket); the progress would not be saved");
            data.Add(new[] { "--headless", "--prefs", "{fifo}" }, "tavo: --prefs: '{fifo}' is not a regular file (a device, pipe or socket); the progress would not be saved");
            data.Add(new[] { "--headless", "--record", "/dev/full" }, "tavo: --record: '/dev/full' is not a regular file (a device, pipe or socket)");
            data.Add(new[] { "--headless", "--replay", "/dev/zero" }, "tavo: --replay: '/dev/zero' is not a regular file (a device, pipe or socket)");
            // No --headless here: together with --screenshot it is refused for another reason, as
            // a row above shows, and the device check would not be reached.
            data.Add(new[] { "--screenshot", "/dev/full" }, "tavo: --screenshot: '/dev/full' is not a regular file (a device, pipe or socket)");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_target_that_is_not_a_writable_regular_file_is_one_line_and_exit_2_before_any_frame(string[] args, string expected)
    {
        var dir = Path.Combine(ScratchFolder, "dir");
        Directory.CreateDirectory(dir);
        // A regular file in the place of a parent folder, for the row whose target is
        // {dir}/blocker/prefs.json.
        File.WriteAllText(Path.Combine(dir, "blocker"), "a file where a folder should be");
        var fifo = Path.Combine(ScratchFolder, "pipe");
        if (OperatingSystem.IsLinux())
        {
            // The pipe must exist before the command runs. A plain open of a pipe for reading
            // waits for a writer, so a check that opened it that way would hang here.
            using var mkfifo = Process.Start("mkfifo", fifo);
            mkfifo.WaitForExit();
        }

        string Fill(string text) => text.Replace("{dir}", dir, StringComparison.Ordinal).Replace("{fifo}", fifo, StringComparison.Ordinal);
        // Taken after the setup and before the run. Sorted because the file system promises no
        // order.
        var before = Directory.GetFileSystemEntries(dir).Order(StringComparer.Ordinal).ToArray();

        // --frames: a check that let the session start would end it rather than run forever.
        var (code, output, error) = TavoCommand.Run(args.Select(Fill).Concat(new[] { "--frames", "1", "--summary" }).ToArray());

        Assert.Equal(Program.ExitUsage, code);
        // Only trailing white space is trimmed, so a second line of error output would fail the
        // comparison.
        Assert.Equal(Fill(expected), error.TrimEnd());
        // No frame ran and nothing was written or moved.
        Assert.Equal(string.Empty, output);
        Assert.Equal(before, Directory.GetFileSystemEntries(dir).Order(StringComparer.Ordinal).ToArray());
        if (OperatingSystem.IsLinux())
        {
            // Checks the classifier directly as well, so a wrong kind can be told apart from a
            // wrong message.
            Assert.Equal(FileKind.Other, RegularFile.KindOf("/dev/null"));
            Assert.Equal(FileKind.Other, RegularFile.KindOf(fifo));
        }
    }
}
