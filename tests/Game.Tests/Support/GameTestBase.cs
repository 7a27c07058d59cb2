using System.Reflection;
using EventDispatchSync;
using Tavo.Engine.Tests.Support;

namespace Tavo.Game.Tests.Support;

/// <summary>
/// A fresh headless engine per test (Tick, log capture and helpers from <see cref="EngineTestBase"/>),
/// with the game's process-wide statics reset before and after each test. Tests built on it run in the
/// "Game" collection, one at a time.
/// </summary>
[Collection("Game")]
public abstract class GameTestBase : EngineTestBase
{
    protected GameTestBase()
    {
        ResetGameStatics();
    }

    public override void Dispose()
    {
        ResetGameStatics();
        base.Dispose();
    }

    /// <summary>Everything the game keeps in statics between engines.</summary>
    public static void ResetGameStatics()
    {
        EventDispatch.Clear();
        XDebug.Reset();
        MirnBasic.AD.MSynchronizationContext.Instance.Discard();
        MirnBasic.Common.DeviceIdentity.Reset();
        MirnBasic.Common.CommonTool.ResetCache();
        MirnBasic.Common.NetMgr.Main = null;
        ClearStatic("GameMain", "Ins");
        ClearStatic("InformationCollection.ICMgr", "_ins");
        UseShippedByteMaps();
    }

    // The byte maps load once per process from whichever engine makes the first NetMgr: a test content
    // folder without them must neither leave later tests with identity tables nor log its own error.
    private static void UseShippedByteMaps()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Resources", MirnBasic.Common.NetMgr.ByteMapResource + ".json");
        var loaded = typeof(MirnBasic.Common.NetMgr).GetField("_mapsLoaded", BindingFlags.Static | BindingFlags.NonPublic);
        if (File.Exists(path) && loaded is not null && MirnBasic.Common.NetMgr.LoadByteMaps(path))
        {
            loaded.SetValue(null, true);
        }
    }

    // Types that land later are reset by name, so this base builds before they exist.
    private static void ClearStatic(string typeName, string member)
    {
        var type = typeof(EventDispatch).Assembly.GetType(typeName);
        if (type is null)
        {
            return;
        }

        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        if (type.GetField(member, flags) is { IsInitOnly: false, IsLiteral: false } field)
        {
            field.SetValue(null, null);
        }
        else if (type.GetProperty(member, flags) is { } property && property.GetSetMethod(true) is { } setter)
        {
            setter.Invoke(null, new object?[] { null });
        }
    }
}

[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
