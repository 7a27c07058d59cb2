namespace MirnBasic.AD;

/// <summary>
/// Where the ad center sends its statistics keys: the analytics hub, which forwards each key as a key
/// event to its ad analytics SDK.
/// </summary>
public interface IADStatisticHub
{
    void SendADStatistic(string key);
}
