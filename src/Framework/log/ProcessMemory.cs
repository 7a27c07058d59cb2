using Microsoft.Win32.SafeHandles;

/// <summary>
/// Memory the process holds. On Linux it reads /proc/self/statm through one kept handle into a fixed
/// buffer, because <see cref="Environment.WorkingSet"/> allocates on every call and the overlay asks
/// every frame.
/// </summary>
internal static class ProcessMemory
{
    private static readonly byte[] StatmBuffer = new byte[128];
    private static SafeFileHandle? _statm;
    private static bool _statmFailed;

    public static long ResidentBytes()
    {
        if (!_statmFailed && OperatingSystem.IsLinux())
        {
            try
            {
                _statm ??= File.OpenHandle("/proc/self/statm");
                var read = RandomAccess.Read(_statm, StatmBuffer, 0);
                if (TryParseResidentPages(StatmBuffer.AsSpan(0, read), out var pages))
                {
                    return pages * Environment.SystemPageSize;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }

            _statmFailed = true;
        }

        return Environment.WorkingSet;
    }

    // "size resident shared text lib data dt", in pages.
    private static bool TryParseResidentPages(ReadOnlySpan<byte> text, out long pages)
    {
        pages = 0;
        var i = 0;
        while (i < text.Length && text[i] != (byte)' ')
        {
            i++;
        }

        i++;
        var digits = 0;
        while (i < text.Length && text[i] >= (byte)'0' && text[i] <= (byte)'9')
        {
            pages = (pages * 10) + (text[i] - (byte)'0');
            i++;
            digits++;
        }

        return digits > 0;
    }
}
