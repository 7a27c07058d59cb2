namespace Tavo.StudioServer;

/// <summary>The server cannot start: a data file or setting is wrong. The message says which.</summary>
public sealed class StudioServerSetupException : Exception
{
    public StudioServerSetupException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
