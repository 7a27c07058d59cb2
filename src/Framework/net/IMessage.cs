namespace MirnBasic.Common;

/// <summary>A network message: writes its body and reads one.</summary>
public interface IMessage
{
    /// <summary>
    /// Writes the message body into <paramref name="d"/>; <see cref="NetMgr"/> calls it once per send, and a
    /// throw cancels the send with a logged error.
    /// </summary>
    void ToData(out byte[]? d);

    /// <summary>Reads a body into the message.</summary>
    void FromData(byte[]? d);
}
