using System.Globalization;
using System.Runtime.InteropServices;

namespace Tavo.Engine.Storage;

/// <summary>
/// The rules for files the engine reads, moves or replaces: only regular files, and never more than a
/// stated number of bytes. A device, pipe or folder given where a file is expected is refused before it
/// is opened, so nothing blocks on a pipe, reads an endless device or renames a device node.
/// </summary>
public static partial class RegularFile
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int NoEntry = 2;
    private const int NotAFolder = 20;
    private const int NoSystemCall = 38;

    // statx is the one status call whose buffer has the same layout on every Linux machine.
    private static bool _statxMissing = !OperatingSystem.IsLinux();

    /// <summary>What <paramref name="path"/> names, following symbolic links.</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            return FileKind.Missing;
        }

        if (!_statxMissing && TryStatx(path, out var kind))
        {
            return kind;
        }

        // Elsewhere only folders and files can be told apart.
        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Words for what <paramref name="path"/> is when it is not a regular file, e.g. "'x' is a folder".</summary>
    public static string Describe(string path, FileKind kind) => kind switch
    {
        FileKind.Missing => $"'{path}' does not exist",
        FileKind.Directory => $"'{path}' is a folder, not a file",
        FileKind.Other => $"'{path}' is not a regular file (a device, pipe or socket)",
        _ => $"'{path}' is a regular file",
    };

    /// <summary>
    /// Null when <paramref name="path"/> may be created or replaced: it is missing or a regular file that
    /// opens for writing, and its folder (or the nearest folder that exists) accepts new files. Otherwise
    /// the reason, naming the path. Nothing is changed on disk.
    /// </summary>
    public static string? CheckWritable(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (string.IsNullOrWhiteSpace(path))
        {
            return "no file name was given";
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable file name ({ex.Message})";
        }

        var kind = KindOf(full);
        if (kind is FileKind.Directory or FileKind.Other)
        {
            return Describe(path, kind);
        }

        var folder = Path.GetDirectoryName(full);
        while (folder != null && KindOf(folder) == FileKind.Missing)
        {
            folder = Path.GetDirectoryName(folder);
        }

        if (folder != null && KindOf(folder) != FileKind.Directory)
        {
            return $"'{path}' cannot be created: '{folder}' is not a folder";
        }

        try
        {
            if (folder != null)
            {
                // A file made and removed at once: the folder accepts new files (a replace writes one beside the target).
                var probe = Path.Combine(folder, "." + Path.GetFileName(full) + ".probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }
            }

            if (kind == FileKind.Regular)
            {
                // Opened without truncating: the contents stay as they are.
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1))
                {
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"'{path}' cannot be written ({ex.Message})";
        }

        return null;
    }

    /// <summary>
    /// Reads the whole of the regular file <paramref name="path"/>. Throws <see cref="FileNotFoundException"/>
    /// when it is missing and <see cref="IOException"/> when it is not a regular file or holds more than
    /// <paramref name="maxBytes"/> bytes; the message names the path and the cap.
    /// </summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var kind = KindOf(path);
        if (kind == FileKind.Missing)
        {
            throw new FileNotFoundException(Describe(path, kind), path);
        }

        if (kind != FileKind.Regular)
        {
            throw new IOException(Describe(path, kind));
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        if (stream.Length > maxBytes)
        {
            throw new IOException(TooLarge(path, stream.Length, maxBytes));
        }

        // The length is only a hint: a file may grow while it is read.
        var buffer = new byte[(int)stream.Length];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                var next = stream.ReadByte();
                if (next < 0)
                {
                    return buffer;
                }

                if (buffer.Length >= maxBytes)
                {
                    throw new IOException(TooLarge(path, buffer.Length + 1L, maxBytes));
                }

                Array.Resize(ref buffer, Math.Min(maxBytes, Math.Max(4096, buffer.Length * 2)));
                buffer[total++] = (byte)next;
                continue;
            }

            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                Array.Resize(ref buffer, total);
                return buffer;
            }

            total += n;
        }
    }

    /// <summary>A byte count as people read it: "4 MiB", "512 KiB", "100 bytes".</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KiB"
        : $"{bytes} bytes";

    private static string TooLarge(string path, long length, int maxBytes) =>
        $"'{path}' holds {length} bytes or more, over the {Size(maxBytes)} read cap";

    private static unsafe bool TryStatx(string path, out FileKind kind)
    {
        kind = FileKind.Missing;
        var buffer = stackalloc byte[256];
        int result;
        try
        {
            result = Statx(AtCurrentFolder, path, 0, StatxType, buffer);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _statxMissing = true;
            return false;
        }

        if (result != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error == NoSystemCall)
            {
                _statxMissing = true;
                return false;
            }

            if (error is NoEntry or NotAFolder)
            {
                return true;
            }

            // No permission to look, a loop of links…: let the managed calls say what they can.
            return false;
        }

        var type = *(ushort*)(buffer + ModeOffset) & TypeMask;
        kind = type switch
        {
            RegularType => FileKind.Regular,
            DirectoryType => FileKind.Directory,
            _ => FileKind.Other,
        };
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* buffer);
}
