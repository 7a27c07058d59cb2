/*
 * Checks through a weak reference that UIMgr lets go of a screen destroyed behind its back.
 * OpenAndDestroy creates and destroys the screen, and the same path is then opened again before
 * garbage is collected.
 */
using System.Runtime.CompilerServices;
using MirnBasic.UI;
using Tavo.Engine;
using Tavo.Game.Tests.UI;

namespace Tavo.Game.Tests.Faults;

/// <summary>A screen destroyed with its level, never closed through the manager, is not kept alive by it.</summary>
public sealed class DestroyedScreenTests : UIGameTestBase
{
    private const string Screen = "Assets/Test/UIPlay.prefab";

    public DestroyedScreenTests() => WriteScreen(Screen, "UIPlay", """{ "type": "TestWindowScreen" }""");

    [Fact]
    public void A_screen_destroyed_from_outside_is_released_at_the_next_open()
    {
        BuildScene();
        var mgr = new UIMgr(Assets);
        var old = OpenAndDestroy(mgr);
        Tick();

        var next = mgr.CreateUIByPath<TestWindowScreen>(Screen, false);
        Assert.NotNull(next);
        Assert.Same(next, mgr.GetUIByPath(Screen));
        // The second collection frees objects that were still waiting for their finalizers during
        // the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive, "the destroyed screen is still reachable");
    }

    /// <summary>
    /// Kept out of line so that the strong local reference ends with this call; inlined, it could
    /// keep the screen alive in the test method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference OpenAndDestroy(UIMgr mgr)
    {
        var ui = mgr.CreateUIByPath<TestWindowScreen>(Screen, false)!;
        EngineObject.Destroy(ui.SceneObject);
        return new WeakReference(ui);
    }
}
