namespace Tavo.StudioServer;

/// <summary>How a scripted fault changes the answer to one message id.</summary>
public enum FaultKind
{
    /// <summary>The normal answer, after <see cref="Fault.DelayMs"/>.</summary>
    Delay,

    /// <summary>An HTTP error status and no body.</summary>
    Status,

    /// <summary>A reply shorter than the four id bytes.</summary>
    Short,

    /// <summary>The normal payload under another id.</summary>
    OtherId,

    /// <summary>The right id followed by text that is not JSON.</summary>
    BadJson,

    /// <summary>Exactly the four id bytes, no payload.</summary>
    NoPayload,

    /// <summary>No answer at all: the request is held until the client gives up.</summary>
    Nothing,

    /// <summary>The handler fails as an unforeseen bug would: the server's own 500.</summary>
    Throw,
}
