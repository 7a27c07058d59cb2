/*
 * Runs the leaderboard example against a local server and checks its log, the reported error and
 * the requests the server saw.
 */
using Tavo.Engine.Net;
using Tavo.Game.Tests.Net;
using Tavo.Guide.Examples;

namespace Tavo.Game.Tests.Guide;

/// <summary>The guide's examples that talk to a real studio server on 127.0.0.1.</summary>
public sealed class GuideNetExampleTests : NetTestBase
{
    [Fact]
    public void A_submitted_score_tops_the_board_a_non_number_is_not_sent_and_a_dead_server_is_reported()
    {
        var http = HttpService.For(Runtime);
        var deadline = Environment.TickCount64 + 10_000;
        // The example waits by calling this; without Poll no answer would be handed over and the
        // deadline would fail the test.
        var log = LeaderboardExample.Run(Server.Url, () =>
        {
            Assert.True(Environment.TickCount64 < deadline, "timed out waiting for the server");
            http.Poll();
            Thread.Sleep(1);
        });

        Assert.Equal(new[] { "rank 1 top Ann 250", "unreachable reported 1" }, log);
        Assert.Contains(Errors, e => e.Contains("not a finite number"));
        // One request arrived, so the non-number was refused before sending.
        Assert.Single(ServerLog, l => l.Contains("POST /20005", StringComparison.Ordinal));
    }
}
