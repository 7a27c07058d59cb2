/*
 * Reads the options, settles on one folder, then runs either the writing or the comparing pass
 * over SoundBank.All. Both passes render and encode the clips afresh, so the comparison holds only
 * while a recipe yields identical bytes each time. The result of the pass becomes the exit code: 0
 * for success, 1 for stale clips or a file error, 2 for bad options or no folder.
 */
namespace Tavo.SoundGen;

/// <summary>
/// Writes the game's sound clips (16-bit mono WAV, 22,050 Hz) into content/Sounds. The output is the
/// same bytes on every run, so regenerating leaves the committed files unchanged unless a recipe changed.
/// </summary>
internal static class Program
{
    private const string Usage =
        "usage: SoundGen [--out DIR] [--check]\n" +
        "  --out DIR   folder to write the clips to (default: src/Game/content/Sounds of this repository)\n" +
        "  --check     write nothing; exit 1 when a file in the folder differs from what would be written";

    public static int Main(string[] args)
    {
        string? outDir = null;
        var check = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard sends a trailing --out without a value to the default case, which
                // reports it and exits with 2.
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--check":
                    check = true;
                    break;
                case "-h":
                case "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"SoundGen: unknown or incomplete option '{args[i]}'.");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        outDir ??= DefaultFolder();
        if (outDir is null)
        {
            Console.Error.WriteLine("SoundGen: no Tavo.slnx found above the current folder; give the folder with --out DIR.");
            return 2;
        }

        try
        {
            // Only I/O and access errors turn into a message and exit code 1; other exceptions
            // escape.
            return check ? Check(outDir) : Write(outDir);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"SoundGen: {e.Message}");
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"SoundGen: {e.Message}");
            return 1;
        }
    }

    private static int Write(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var (file, make) in SoundBank.All)
        {
            var bytes = WavFile.Encode(make());
            var path = Path.Combine(dir, file);
            // Through a temporary file so that an interrupted run never leaves half a clip behind.
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            // The temporary file sits beside its target, so this is a rename within one folder;
            // overwrite is needed because an earlier run may have left the clip there.
            File.Move(temp, path, overwrite: true);
            // Takes off a 44-byte header, then counts two bytes per sample: 1,058,444 bytes are
            // 529,200 samples, shown as 24.000 s.
            Console.WriteLine($"{path}  {(bytes.Length - 44) / 2 / (double)Dsp.Rate:0.000} s  {bytes.Length:N0} bytes");
        }

        return 0;
    }

    /// <summary>
    /// Carries on after a mismatch so that one run lists every stale or missing clip. Extra files
    /// in the folder go unnoticed.
    /// </summary>
    private static int Check(string dir)
    {
        var differ = 0;
        foreach (var (file, make) in SoundBank.All)
        {
            var path = Path.Combine(dir, file);
            var expected = WavFile.Encode(make());
            if (!File.Exists(path))
            {
                Console.WriteLine($"{path}: missing");
                differ++;
            }
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(expected))
            {
                Console.WriteLine($"{path}: differs from the recipe");
                differ++;
            }
        }

        Console.WriteLine(differ == 0 ? "all clips up to date" : $"{differ} clip(s) out of date; run SoundGen to regenerate");
        return differ == 0 ? 0 : 1;
    }

    /// <summary>
    /// Climbs from the current directory, not the program's own, and the nearest folder holding
    /// Tavo.slnx wins. The returned folder need not exist yet.
    /// </summary>
    private static string? DefaultFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tavo.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Game", "content", "Sounds");
            }
        }

        return null;
    }
}
