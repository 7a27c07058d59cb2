/*
 * Runs the tavo command as a child process and judges it by its exit code, its output streams and
 * the files it leaves. The windows open in the child, so the class does without WindowTestBase;
 * tests marked DisplayFact or DisplayTheory are the ones that need a display. Preferences and
 * pictures named on the command line go to unique temporary paths, which the tests delete again.
 */
using System.Buffers.Binary;
using Tavo.Desktop.Tests.Support;

namespace Tavo.Desktop.Tests.Window;

public sealed class CommandLineTests
{
    [Fact]
    public void WithoutADisplayTheWindowExitsThreeWithOneLine()
    {
        var (code, stdout, stderr) = TavoProcess.Run(new[] { "--frames", "5" }, env =>
        {
            // Both variables have to go: with either one left, an X11 or a Wayland display could
            // still be found.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(3, code);
        Assert.Equal(string.Empty, stdout);
        // Dropping empty entries keeps the closing newline from counting as a second line, while a
        // stack trace after the message would still fail Assert.Single.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tavo: no display available", line);
    }

    [Fact]
    public void HeadlessNeedsNoDisplay()
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"tavo-headless-{Guid.NewGuid():N}.json");
        var (code, stdout, stderr) = TavoProcess.Run(new[] { "--headless", "--frames", "3", "--summary", "--prefs", prefs }, env => env.Remove("DISPLAY"));
        // Deleted ahead of the assertions so that a failing run leaves nothing behind; File.Delete
        // accepts a file that was never written.
        File.Delete(prefs);
        Assert.True(code == 0, stderr);
        Assert.StartsWith("{\"frames\":3", stdout.Trim());
    }

    [DisplayTheory]
    [InlineData(540, 960, 10)]
    [InlineData(360, 640, 10)]
    [InlineData(540, 960, 0)] // no frame at all still leaves a picture
    public void ScreenshotIsAPngOfTheWindowSize(int width, int height, int frames)
    {
        var file = Path.Combine(Path.GetTempPath(), $"tavo-shot-{Guid.NewGuid():N}", "shot.png");
        try
        {
            // The test only names the picture's folder and does not create it, so the run has to
            // do that for the read below to succeed.
            var (code, _, stderr) = TavoProcess.Run(new[] { "--size", $"{width}x{height}", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", file, "--prefs", Path.Combine(Path.GetDirectoryName(file)!, "prefs.json") });
            Assert.True(code == 0, stderr);
            var png = File.ReadAllBytes(file);
            Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }));
            // A PNG has 8 signature bytes, then the length and type of its IHDR chunk at 4 bytes
            // each, so the width sits at byte 16 and the height at byte 20, both big-endian. A
            // width of 540 reads 00 00 02 1C.
            Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
            Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4)));
        }
        finally
        {
            var dir = Path.GetDirectoryName(file)!;
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [DisplayTheory]
    [InlineData("540x960", 540, 960)]
    [InlineData("960x540", 960, 540)] // the editor takes a landscape window whole
    public void EditOpensTheEditorAtTheWindowSize(string size, int width, int height)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"tavo-edit-{Guid.NewGuid():N}");
        var file = Path.Combine(dir, "edit.png");
        try
        {
            var (code, _, stderr) = TavoProcess.Run(new[] { "edit", "2", "--size", size, "--frames", "8", "--screenshot", file, "--prefs", Path.Combine(dir, "prefs.json") });
            Assert.True(code == 0, stderr);
            var png = File.ReadAllBytes(file);
            Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4)));
            Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4)));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [DisplayFact]
    public void EditOfALevelNotInTheListFailsNamingIt()
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"tavo-edit-{Guid.NewGuid():N}.json");
        var (code, _, stderr) = TavoProcess.Run(new[] { "edit", "99", "--frames", "3", "--prefs", prefs });
        File.Delete(prefs);
        // The exit code is 1 for a level that is not there, against 2 for a refused argument and 3
        // for a missing display in the other tests.
        Assert.Equal(1, code);
        Assert.Contains("no level 99", stderr);
    }

    [DisplayFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        // A folder where the file should be: the picture could not be saved, so the run is refused before its window opens.
        var dir = Directory.CreateTempSubdirectory("tavo-shot-").FullName;
        try
        {
            var (code, _, stderr) = TavoProcess.Run(new[] { "--frames", "2", "--screenshot", dir, "--prefs", Path.Combine(dir, "prefs.json") });
            Assert.Equal(2, code);
            Assert.Equal($"tavo: --screenshot: '{dir}' is a folder, not a file", stderr.Trim());
            // With no preferences file in the folder, the run ended before it saved any state.
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
