using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tavo.Game.Tests.TavoCommand;

/// <summary>Runs <c>tavo</c> as a user would: in this process through its entry point, or as a process of its own.</summary>
internal static partial class TavoCommand
{
    /// <summary>Runs <c>tavo</c> in this process; its exit code, standard output and error output.</summary>
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = Console.Out;
        var stderr = Console.Error;
        using var o = new StringWriter();
        using var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            var code = Program.Main(args);
            return (code, o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    /// <summary>Runs the built <c>tavo</c> program in a process of its own, as another session on the machine would.</summary>
    public static (int Code, string Out, string Err) RunProcess(params string[] args) => RunProcess(TavoProgram(), args);

    /// <summary>Like <see cref="RunProcess(string[])"/>, as the user with id <paramref name="uid"/> (through setpriv; the caller is root).</summary>
    public static (int Code, string Out, string Err) RunProcessAs(string uid, params string[] args)
    {
        var info = new ProcessStartInfo("/usr/bin/setpriv") { ArgumentList = { "--reuid=" + uid, "--regid=" + uid, "--clear-groups" } };
        var program = TavoProgram();
        info.ArgumentList.Add(program.FileName);
        foreach (var a in program.ArgumentList)
        {
            info.ArgumentList.Add(a);
        }

        // A home the user may write to, for the runtime's own files.
        info.Environment["HOME"] = Path.GetTempPath();
        info.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        return RunProcess(info, args);
    }

    private static ProcessStartInfo TavoProgram()
    {
        var apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "tavo.exe" : "tavo");
        return File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "tavo.dll") } };
    }

    private static (int Code, string Out, string Err) RunProcess(ProcessStartInfo info, string[] args)
    {
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }

    public static string LastLine(string text) => text.TrimEnd().Split('\n')[^1].Trim();

    /// <summary>The summary line without its wall-clock figures, the only ones two identical runs may differ in.</summary>
    public static string WithoutWallClock(string summary) => WallClock().Replace(summary.Trim(), string.Empty);

    [GeneratedRegex(",\"wall\":[^,]*,\"fps\":[^}]*")]
    private static partial Regex WallClock();
}
