using System.Globalization;
using EventDispatchSync;
using Tavo.Engine.Assets;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Mathematics;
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

    /// <summary>
    /// The gold total, never negative (a negative stored value reads as 0, a negative write stores 0);
    /// a write is stored at once and then announced as UpdateGold.
    /// </summary>
    [DoNotSerialize]
    public int Gold
    {
        get => Math.Max(0, Prefs.GetInt(GoldKey, 0));
        set
        {
            if (value < 0)
            {
                EngineLog.LogWarning($"UserCfg: gold cannot be negative ({value.ToString(CultureInfo.InvariantCulture)}); 0 is stored.");
                value = 0;
            }

            Prefs.SetInt(GoldKey, value);
            EventDispatch.Dispatch(EventConst.UpdateGold, value);
        }
    }

    /// <summary>Adds <paramref name="amount"/> to the gold, stopping at the int range instead of wrapping.</summary>
    public void AddGold(int amount) => Gold = MathX.SaturatingAdd(Gold, amount);
}
