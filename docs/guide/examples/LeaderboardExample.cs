using MirnBasic.Common;

namespace Tavo.Guide.Examples;

/// <summary>A score goes up, the board comes back with the player on it, and an unreachable server is reported.</summary>
public static class LeaderboardExample
{
    // frame() stands for one engine frame (it polls the HTTP service); the owner of a manager calls OnUpdate after it.
    public static List<string> Run(string serverUrl, Action frame)
    {
        var log = new List<string>();
        void Until(NetMgr net, Func<bool> done)
        {
            while (!done())
            {
                frame();
                net.OnUpdate();
            }
        }

        var net = new NetMgr(serverUrl);
        using var board = new RankConnect(0, "Ann", net);
        GameRankList? answer = null;
        board.afterGetResult = list => answer = list;
        board.SendRequest(250f, RankType.Score);
        board.SendRequest(float.NaN, RankType.Score);
        Until(net, () => net.Channel.UntrackedInFlight == 0);
        board.SendQuest(RankType.Score);
        Until(net, () => answer != null);
        var top = answer!.list![0];
        log.Add($"rank {answer.UserRank} top {top.NickName} {top.Num}");

        var dead = new NetMgr("http://127.0.0.1:1/");
        var errors = new List<string>();
        dead.ResisterErrorListener(errors.Add);
        dead.Quest(new PlayerRankDataQuest { rankType = (int)RankType.Score });
        Until(dead, () => errors.Count > 0);
        log.Add($"unreachable reported {errors.Count}");
        return log;
    }
}
