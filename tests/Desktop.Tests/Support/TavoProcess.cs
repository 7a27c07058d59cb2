/*
 * Starts tavo.dll from the test output folder under a dotnet host and hands back its exit code
 * with everything it printed, or kills it and throws once the time limit passes.
 */
using System.Diagnostics;

namespace Tavo.Desktop.Tests.Support;

/// <summary>Runs the tavo command in a child process, so that a crash cannot take the test run down.</summary>
internal static class TavoProcess
{
    public static (int ExitCode, string Stdout, string Stderr) Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo(DotnetPath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tavo.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        environment?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody drains blocks on its
        // next write and would not exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("tavo did not finish in time: " + string.Join(' ', args));
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private static string DotnetPath()
    {
        // DOTNET_HOST_PATH wins if its file exists, then the current process if it is dotnet
        // itself. A test host under another name falls through to plain "dotnet", which is looked
        // up on the PATH.
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
