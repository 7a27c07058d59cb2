using MirnBasic.Common;

namespace MirnGame.Base;

/// <summary>The common header of game messages: the game's kind, the platform and the device.</summary>
public abstract class DataBase : JsonMessage
{
    /// <summary>The game's kind number, 19.</summary>
    public int KindID = 19;

    /// <summary>The platform number, 1.</summary>
    public int TypeID = 1;

    /// <summary>The sending device's id (<see cref="CommonTool.GetMachineID"/>), taken at construction.</summary>
    public string Machine = CommonTool.GetMachineID();
}
