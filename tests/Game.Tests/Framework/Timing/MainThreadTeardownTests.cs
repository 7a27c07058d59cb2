using System.Reflection;

namespace Tavo.Game.Tests.Framework.Timing;

[Collection("Game")]
public sealed class MainThreadTeardownTests
{
    // Finalisers run on the finaliser thread, where touching timer lists, callbacks or the store races
    // the main thread: teardown of these facilities happens in explicit calls instead.
    [Theory]
    [InlineData(typeof(TimerCountDown.Timer))]
    [InlineData(typeof(TimerCountDown.TimerManager))]
    [InlineData(typeof(MirnBasic.Common.Timer))]
    [InlineData(typeof(MirnBasic.Common.CDMgr))]
    [InlineData(typeof(MirnBasic.Common.CacheCenter))]
    [InlineData(typeof(MirnBasic.Common.CacheAsset))]
    [InlineData(typeof(MirnBasic.Common.ConfigMgr))]
    [InlineData(typeof(MirnBasic.Common.SLinkList<MirnBasic.Common.SInt>))]
    [InlineData(typeof(MirnBasic.FSM.StateMachine))]
    public void Data_facilities_do_no_work_in_finalisers(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var finaliser = t.GetMethod("Finalize", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Assert.True(finaliser == null, $"{t.Name} has a finaliser");
        }
    }
}
