namespace Tavo.Engine.Net;

/// <summary>How an <see cref="HttpRequest"/> ended.</summary>
public enum HttpResult
{
    /// <summary>Not sent yet.</summary>
    None = 0,

    InProgress = 1,

    /// <summary>A 2xx reply, read whole.</summary>
    Success = 2,

    /// <summary>The address is not an absolute http or https address, or the request could not be built.</summary>
    MalformedAddress = 3,

    /// <summary>No reply: the connection was refused or broke, or the host is unknown.</summary>
    ConnectionError = 4,

    TimedOut = 5,

    /// <summary>The reply was longer than the request's limit; reading stopped there.</summary>
    ResponseTooLarge = 6,

    /// <summary>The server answered with a status outside 2xx; the body is kept.</summary>
    ProtocolError = 7,

    /// <summary>Aborted by the caller or by the engine stopping.</summary>
    Aborted = 8,
}
