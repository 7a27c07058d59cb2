/*
 * Registers two listeners on one Dispatcher, removes one and records who hears each dispatch.
 */
using EventDispatchSync;

namespace Tavo.Guide.Examples;

/// <summary>Two listeners hear a score event; the second leaves and hears no more.</summary>
public static class EventsExample
{
    private const int ScoreChanged = 3001;

    public static List<string> Run()
    {
        var heard = new List<string>();
        var bus = new Dispatcher();
        void Hud(int score) => heard.Add($"hud {score}");
        void Sound(int score) => heard.Add($"sound {score}");

        bus.RegisterReceiver<int>(ScoreChanged, Hud);
        bus.RegisterReceiver<int>(ScoreChanged, Sound);
        // Both conversions of Hud give equal delegates, so the bus can recognise the repeat;
        // removing Sound below relies on the same equality.
        heard.Add($"again: {bus.RegisterReceiver<int>(ScoreChanged, Hud)}");
        bus.Dispatch(ScoreChanged, 10);

        bus.UnRegisterReceiver<int>(ScoreChanged, Sound);
        bus.Dispatch(ScoreChanged, 20);
        // The payload is a string while the remaining listener takes an int.
        bus.Dispatch(ScoreChanged, "not a number");
        return heard;
    }
}
