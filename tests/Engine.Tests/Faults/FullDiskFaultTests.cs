/*
 * Walks the preferences store through a normal save, a run of failing saves and a recovery, all in
 * a real folder that the nested helper can fill and free on demand. The helper chooses its method
 * when it is made, and every later call follows that choice. The order matters: a good file must
 * exist before the folder fills, so the test can show that failed saves leave it intact.
 */
using System.Diagnostics;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;
using Tavo.Engine.Storage;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Faults;

/// <summary>
/// The preferences folder fills up (a 64 KB tmpfs when mounting is allowed, otherwise a read-only
/// folder): the engine keeps running, says so once, keeps the values and saves once space is back. Where
/// neither can be made the test reports itself skipped, with the reason, rather than passing unchecked.
/// </summary>
public sealed class FullDiskFaultTests : EngineTestBase
{
    // Made before the base constructor asks for the options.
    private readonly Folder _folder = Folder.Make();

    protected override EngineOptions CreateOptions() => new() { Seed = 1, PreferencesPath = Path.Combine(_folder.Path, "prefs.json") };

    [SkippableFact]
    public void A_full_preferences_folder_is_reported_once_and_saved_when_space_is_back()
    {
        var store = PreferencesStore.For(Runtime);
        store.SetInt("gold", 100);
        Tick();
        Assert.Contains("\"gold\": 100", File.ReadAllText(store.FilePath));
        // The skips come after the ordinary save, so that part is checked even where the folder
        // cannot be filled.
        Skip.If(OperatingSystem.IsWindows(), "A full folder is made with a tmpfs or folder permissions, which Windows lacks: checked on Linux only.");
        Skip.IfNot(_folder.Fill(), $"The folder could not be filled: no tmpfs could be mounted ({_folder.MountFailure}) and this user may write to a read-only folder.");

        // Each round changes both values, so there is new unsaved data in all 20 frames and a
        // message repeated per attempt would show up in the count below.
        for (var i = 1; i <= 20; i++)
        {
            store.SetInt("gold", 100 + i);
            store.SetString("nick", new string('n', 2000 + i));
            Tick();
        }

        var said = Errors.Where(e => e.Contains(store.FilePath, StringComparison.Ordinal)).ToList();
        Assert.Single(said);
        // Memory holds the latest value, 120, and the store knows it is unsaved, while the file on
        // disk still reads 100.
        Assert.Equal((120, true), (store.GetInt("gold"), store.HasUnsavedChanges));
        Assert.Contains("\"gold\": 100", File.ReadAllText(store.FilePath));

        // Space comes back with nothing else changing: the store tries again by itself.
        _folder.Free();
        var wait = Stopwatch.StartNew();
        // Retries follow an interval in real milliseconds, so the loop sleeps between frames to
        // let it pass. The limit of five intervals stops a store that never recovers from hanging
        // the run; the assertion after the loop then fails.
        while (store.HasUnsavedChanges && wait.ElapsedMilliseconds < PreferencesStore.RetryIntervalMs * 5)
        {
            Tick();
            Thread.Sleep(20);
        }

        Assert.False(store.HasUnsavedChanges);
        Assert.Contains("\"gold\": 120", File.ReadAllText(store.FilePath));
        // Checks the complete error list this time: the recovery must be announced as an ordinary
        // log entry, not as another error.
        Assert.Single(Errors);
        Assert.Contains(Logs, l => l.Type == LogType.Log && l.Text.Contains("written to", StringComparison.Ordinal));
        Assert.False(File.Exists(store.FilePath + PreferencesStore.TempSuffix));
    }

    public override void Dispose()
    {
        // The base goes first, while the folder still exists, in case its shutdown touches the
        // preferences file.
        base.Dispose();
        _folder.Dispose();
    }

    private sealed class Folder : IDisposable
    {
        private readonly bool _mounted;

        private Folder(string path, bool mounted, string mountFailure)
        {
            Path = path;
            _mounted = mounted;
            MountFailure = mountFailure;
        }

        public string Path { get; }

        /// <summary>Why no tmpfs was mounted; empty when one was.</summary>
        public string MountFailure { get; }

        private string Filler => System.IO.Path.Combine(Path, "filler.bin");

        public static Folder Make()
        {
            var path = Directory.CreateTempSubdirectory("tavo-full-").FullName;
            var why = "not on Windows";
            // On Windows the mount is not attempted, so the initial text stays as the reason;
            // elsewhere Run overwrites it.
            if (!OperatingSystem.IsWindows() && Run("mount", $"-t tmpfs -o size=64k tmpfs {path}", out why))
            {
                return new Folder(path, mounted: true, string.Empty);
            }

            // A read-only folder stands in for the full disk.
            return new Folder(path, mounted: false, why);
        }

        /// <summary>False when the folder cannot be made unwritable for this user.</summary>
        public bool Fill()
        {
            if (!_mounted)
            {
                if (OperatingSystem.IsWindows())
                {
                    return false;
                }

                // Dropping the write bit on a folder stops files from being created in it, which a
                // save through a temporary file needs.
                File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                try
                {
                    // Permission bits do not bind a privileged user such as root, so a probe write
                    // finds out. If it succeeds, the folder cannot imitate a full disk and the
                    // caller skips.
                    File.WriteAllText(Filler, "probe");
                    File.Delete(Filler);
                    return false;
                }
                catch (UnauthorizedAccessException)
                {
                    return true;
                }
            }

            using var stream = new FileStream(Filler, FileMode.Create, FileAccess.Write);
            var block = new byte[4096];
            try
            {
                // Only the exception ends this loop. At most 16 blocks of 4096 bytes fit in 64 KB,
                // and flushing each one makes the lack of space surface here.
                while (true)
                {
                    stream.Write(block);
                    stream.Flush(flushToDisk: true);
                }
            }
            catch (IOException)
            {
                // Full.
            }

            return true;
        }

        public void Free()
        {
            if (_mounted)
            {
                File.Delete(Filler);
            }
            else if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        public void Dispose()
        {
            // Without a mount, write permission has to be restored before the contents can be
            // deleted. With one, unmounting discards the contents and leaves the bare mount point
            // to remove.
            if (!_mounted)
            {
                Free();
            }
            else
            {
                Run("umount", Path, out _);
            }

            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
                // Left to the system's temp clean-up.
            }
        }

        /// <summary>
        /// Returns true only for exit code 0; otherwise the reason is the trimmed error output. A
        /// program that cannot be started counts as a failure with a reason, not as an exception,
        /// so Make can fall back to the read-only folder.
        /// </summary>
        private static bool Run(string program, string args, out string why)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
                // Reading to the end before waiting keeps the child from blocking on a full error
                // pipe.
                var err = p.StandardError.ReadToEnd();
                p.WaitForExit();
                why = p.ExitCode == 0 ? string.Empty : err.Trim();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception ex)
            {
                why = ex.Message;
                return false;
            }
        }
    }
}
