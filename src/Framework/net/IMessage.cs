namespace MirnBasic.Common;

/// <summary>A network message: writes its body and reads one.</summary>
public interface IMessage
{
    void ToData(out byte[]? d);

    void FromData(byte[]? d);
}
