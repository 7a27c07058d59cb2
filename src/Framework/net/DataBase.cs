using MirnBasic.Common;

namespace MirnGame.Base;

/// <summary>The common header of game messages: the game's kind, the platform and the device.</summary>
public abstract class DataBase : JsonMessage
{
    public int KindID = 19;

    public int TypeID = 1;

    public string Machine = CommonTool.GetMachineID();
}
