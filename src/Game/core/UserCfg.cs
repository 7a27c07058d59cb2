using EventDispatchSync;
using Tavo.Engine.Assets;
using Tavo.Engine.Serialization;
using Tavo.Engine.Storage;

/// <summary>The tuning record and the stored gold total.</summary>
public class UserCfg : DataAsset
{
    public const string GoldKey = "Tavo_Gold_";

    /// <summary>Seconds between two balloon steps while the player stands.</summary>
    public float BSUp_Interval_Stand;

    /// <summary>Balloon size added at each standing step.</summary>
    public float BSUp_Speed_Stand;

    /// <summary>Balloon size added at each steering update.</summary>
    public float BSUp_Speed_Move;

    public float Player_Move_Speed;

    public float Robot_Move_Speed;

    public float Robot_Catch_Speed;

    /// <summary>Distance at or under which an idle or wandering robot starts chasing.</summary>
    public float Robot_Catch_Distance;

    /// <summary>Seconds from the start of a robot's jump to its leap.</summary>
    public float Robot_JumpPrepare_Time;

    /// <summary>Seconds from the start of a robot's jump to its fall-down.</summary>
    public float Robot_Jump_Time;

    /// <summary>The gold total; a write is stored at once and then announced as UpdateGold.</summary>
    [DoNotSerialize]
    public int Gold
    {
        get => Prefs.GetInt(GoldKey, 0);
        set
        {
            Prefs.SetInt(GoldKey, value);
            EventDispatch.Dispatch(EventConst.UpdateGold, value);
        }
    }
}
