namespace Tavo;

/// <summary>The window branch of <c>tavo</c>; the desktop host does the work.</summary>
internal static class WindowEntry
{
    public static int Run(TavoOptions options)
    {
        Console.Error.WriteLine("tavo: the window is not available in this build; use --headless.");
        return Program.ExitNoDisplay;
    }
}
