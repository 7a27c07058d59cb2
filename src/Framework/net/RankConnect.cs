using MirnBasic.Common;
using MirnGame.Base;
using Tavo.Engine.Diagnostics;

/// <summary>
/// The leaderboard client: submits scores, asks for boards, sets country and nickname, and passes the
/// server's answers to its callbacks. Answers go to one client of a <see cref="NetMgr"/> at a time: a
/// second client made while the first lives is refused with a logged error and hears nothing. Disposing a
/// client, destroying the owner it is tied to (<see cref="TieTo"/>) or the end of the manager's owner
/// (the game root clears its manager) releases its answer ids. An answer that cannot be read is logged and
/// reported to the manager's error listeners, and no callback runs. Main thread only.
/// </summary>
#pragma warning disable CA1050 // Global namespace: the leaderboard client, which game code names unqualified
public class RankConnect : IDisposable
{
    /// <summary>The player's nickname: as given, as last sent, or as the server last confirmed.</summary>
    public string? nickName;

    /// <summary>The player's country number: as given, as last sent, or as the server last confirmed.</summary>
    public int countryID;

    /// <summary>Gets each leaderboard answer; null when the answer had no payload.</summary>
    public Action<GameRankList?>? afterGetResult;

    /// <summary>Gets the country number the server confirmed, after <see cref="countryID"/> took it.</summary>
    public Action<int>? changeCountry;

    /// <summary>Gets the nickname the server confirmed, after <see cref="nickName"/> took it.</summary>
    public Action<string?>? changeNickName;

    private readonly NetMgr? _net;
    private readonly Action<byte[]?> _onRank;
    private readonly Action<byte[]?> _onCountry;
    private readonly Action<byte[]?> _onNickName;
    private Tavo.Engine.Behaviour? _owner;
    private bool _disposed;

    /// <summary>A client of the game's <see cref="NetMgr.Main"/> (the game root's manager while it lives).</summary>
    public RankConnect(int country, string? nick)
        : this(country, nick, NetMgr.Main)
    {
    }

    /// <summary>
    /// A client of <paramref name="net"/> that registers the answer listeners of 20006, 20007 and 20008. While
    /// another client holds any of them this one is refused with a logged error: it may send, but hears no
    /// answer (<see cref="Connected"/> is false). With a null manager it logs an error and sends nothing.
    /// </summary>
    public RankConnect(int country, string? nick, NetMgr? net)
    {
        countryID = country;
        nickName = nick;
        _net = net;
        _onRank = OnRankBack;
        _onCountry = OnCountryBack;
        _onNickName = OnNickNameBack;
        if (net == null)
        {
            EngineLog.LogError("RankConnect: no NetMgr to talk through; nothing will be sent");
            return;
        }

        if (net.HasListener(MessageID.MainID_Game, MessageID.SubID_RankQuest)
            || net.HasListener(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID)
            || net.HasListener(MessageID.MainID_Game, MessageID.SubID_RankSendNickName))
        {
            EngineLog.LogError("RankConnect: another client already receives this NetMgr's answers (20006, 20007, 20008); this one hears none until that one is disposed");
            return;
        }

        net.RegisterListener(MessageID.MainID_Game, MessageID.SubID_RankQuest, _onRank);
        net.RegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID, _onCountry);
        net.RegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendNickName, _onNickName);
    }

    /// <summary>True while this client receives the answers (false for a second client of the same manager).</summary>
    public bool Connected => _net != null && !_disposed && _net.IsListener(MessageID.MainID_Game, MessageID.SubID_RankQuest, _onRank);

    /// <summary>
    /// Submits a score with the current nickname; no answer comes. A score that is not finite is logged and not
    /// sent.
    /// </summary>
    public void SendRequest(float value, RankType type)
    {
        if (!float.IsFinite(value))
        {
            EngineLog.LogError($"RankConnect.SendRequest: score {value} is not a finite number; not sent");
            return;
        }

        _net?.Send(new GameRank { NickName = nickName, RankType = (int)type, Num = value });
    }

    /// <summary>Asks for a leaderboard; the answer reaches <see cref="afterGetResult"/>.</summary>
    public void SendQuest(RankType type) => _net?.Quest(new PlayerRankDataQuest { rankType = (int)type });

    /// <summary>
    /// Stores <paramref name="countryID"/> at once and asks the server to set it; its answer reaches
    /// <see cref="changeCountry"/>.
    /// </summary>
    public void SendCountryID(int countryID)
    {
        this.countryID = countryID;
        _net?.Quest(new GameRankCountry { CountryID = countryID });
    }

    /// <summary>
    /// Stores <paramref name="nickName"/> at once and asks the server to set it; its answer reaches
    /// <see cref="changeNickName"/>.
    /// </summary>
    public void SendNickname(string? nickName)
    {
        this.nickName = nickName;
        _net?.Quest(new GameRankNickName { NickName = nickName });
    }

    /// <summary>
    /// Disposes this client when <paramref name="owner"/>'s object is destroyed, so an owner that forgets to
    /// dispose it still frees its answer ids for the next client. False (nothing tied) for an owner that is gone.
    /// </summary>
    public bool TieTo(Tavo.Engine.Behaviour owner)
    {
        if (_disposed || !MirnBasic.Common.OwnerTie.Tie(owner, this))
        {
            return false;
        }

        _owner = owner;
        return true;
    }

    /// <summary>Stops receiving answers; another client's listeners stay.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        MirnBasic.Common.OwnerTie.Untie(_owner, this);
        _owner = null;
        _net?.UnRegisterListener(MessageID.MainID_Game, MessageID.SubID_RankQuest, _onRank);
        _net?.UnRegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID, _onCountry);
        _net?.UnRegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendNickName, _onNickName);
        GC.SuppressFinalize(this);
    }

    private void OnRankBack(byte[]? payload)
    {
        // No payload is a valid "no board"; bytes that are not a board are a failure.
        if (!JsonMessage.TryDeserialize<GameRankList>(payload, out var list, out var error))
        {
            Fail("leaderboard", error!);
            return;
        }

        afterGetResult?.Invoke(list);
    }

    private void OnCountryBack(byte[]? payload)
    {
        if (!Read<CountryBack>(payload, "country", out var back))
        {
            return;
        }

        countryID = back!.CountryID;
        changeCountry?.Invoke(countryID);
    }

    private void OnNickNameBack(byte[]? payload)
    {
        if (!Read<NickNameBack>(payload, "nickname", out var back))
        {
            return;
        }

        nickName = back!.NickName;
        changeNickName?.Invoke(nickName);
    }

    private bool Read<T>(byte[]? payload, string what, out T? value) where T : class
    {
        if (payload == null)
        {
            value = null;
            Fail(what, "the answer has no payload");
            return false;
        }

        if (!JsonMessage.TryDeserialize(payload, out value, out var error) || value == null)
        {
            Fail(what, error ?? "the answer is empty");
            return false;
        }

        return true;
    }

    private void Fail(string what, string error)
    {
        var text = $"RankConnect: bad {what} answer ({error})";
        EngineLog.LogWarning(text);
        _net?.ReportError(text);
    }
}
