namespace MirnGame.Base;

/// <summary>The message ids in use.</summary>
public static class MessageID
{
    /// <summary>Main id of user messages; no message here uses it.</summary>
    public const uint MainID_User = 1;

    /// <summary>Main id of game messages, the leaderboard's among them.</summary>
    public const uint MainID_Game = 2;

    /// <summary>Sub id of a score submission (<see cref="GameRank"/>, wire id 20005).</summary>
    public const uint SubID_RankSend = 5;

    /// <summary>
    /// Sub id of a leaderboard question and its answer (<see cref="PlayerRankDataQuest"/>,
    /// <see cref="GameRankList"/>, 20006).
    /// </summary>
    public const uint SubID_RankQuest = 6;

    /// <summary>
    /// Sub id of setting the country and its answer (<see cref="GameRankCountry"/>, <see cref="CountryBack"/>,
    /// 20007).
    /// </summary>
    public const uint SubID_RankSendCountryID = 7;

    /// <summary>
    /// Sub id of setting the nickname and its answer (<see cref="GameRankNickName"/>,
    /// <see cref="NickNameBack"/>, 20008).
    /// </summary>
    public const uint SubID_RankSendNickName = 8;
}
