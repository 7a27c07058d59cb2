/*
 * Checks that the static event bus forwards registration, dispatch and type lookup, and that
 * resetting the game's statics empties it.
 */
using EventDispatchSync;
using Tavo.Game.Tests.Support;

namespace Tavo.Game.Tests.Framework;

public class EventDispatchTests : GameTestBase
{
    [Fact]
    public void The_process_wide_bus_forwards_and_starts_empty_in_each_test()
    {
        // Null here means that no registration from an earlier test has leaked into the
        // process-wide bus.
        Assert.Null(EventDispatch.GetType(EventConst.UpGameStatus));
        var seen = new List<SBGameStatus.GameStatus>();
        Assert.True(EventDispatch.RegisterReceiver<SBGameStatus.GameStatus>(EventConst.UpGameStatus, seen.Add));

        EventDispatch.Dispatch(EventConst.UpGameStatus, SBGameStatus.GameStatus.Hall);

        Assert.Equal(new[] { SBGameStatus.GameStatus.Hall }, seen);
        Assert.Equal(typeof(SBGameStatus.GameStatus), EventDispatch.GetType(EventConst.UpGameStatus));
        ResetGameStatics();
        Assert.Null(EventDispatch.GetType(EventConst.UpGameStatus));
    }
}
