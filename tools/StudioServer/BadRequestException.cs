namespace Tavo.StudioServer;

/// <summary>A request the server refuses; the message names the field and is sent back as the reason.</summary>
public sealed class BadRequestException : Exception
{
    public BadRequestException(string message)
        : base(message)
    {
    }
}
