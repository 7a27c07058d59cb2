namespace Tavo.Engine.Input;

/// <summary>
/// The input recording file: UTF-8 JSON lines, one object per line, written as the session runs and
/// flushed after every frame, so a crash keeps every frame up to the last one completed.
/// <code>
/// {"format":"tavo-input","version":2,"seed":1,"width":540,"height":960,"build":"…","prefs":{…}|null}
/// {"f":0,"dt":0.016666668,"rt":0,"p":[270,480],"hv":1,"t":[[0,"b",270,480]],"k":[87,65]}
/// …
/// {"sh":"9c3e0a5b7d1f2468","f":60}
/// …
/// {"end":true,"frames":N}
/// </code>
/// Header: the engine seed, the screen size at the start, the build that recorded it and the
/// preferences the session started with (the preferences file's object, or null when there was none),
/// so a replay starts from the same state.
/// Frame: <c>f</c> frame number (consecutive), <c>dt</c> the frame's unscaled delta in seconds,
/// <c>rt</c> real time since start-up, <c>p</c> the pointer; optional: <c>hv</c> 1 when the mouse
/// hovered, <c>w</c>/<c>h</c> the screen size when it changed, <c>t</c> touches as
/// [finger id, phase, x, y] with phase b(egan) m(oved) s(tationary) e(nded) c(anceled), <c>k</c> the
/// key codes held down. State hash (from version 2): <c>sh</c> the <see cref="StateHash"/> at the end
/// of frame <c>f</c>, the frame written just before it, once every second of game time; a replay that
/// reaches that frame in another state has diverged. Version 1 files have no hashes and still play.
/// The closing record says how many frames the file holds; a file without one was cut short.
/// </summary>
public static class RecordingFormat
{
    public const string FormatName = "tavo-input";

    public const int Version = 2;

    /// <summary>Largest recording read (about ten hours of play).</summary>
    public const int MaxFileBytes = 256 << 20;

    /// <summary>Finger ids a recording may name (the input state tracks ten).</summary>
    public const int MaxFingers = 10;

    public static char PhaseLetter(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => 'b',
        TouchPhase.Moved => 'm',
        TouchPhase.Stationary => 's',
        TouchPhase.Ended => 'e',
        _ => 'c',
    };

    public static bool TryParsePhase(string? letter, out TouchPhase phase)
    {
        switch (letter)
        {
            case "b":
                phase = TouchPhase.Began;
                return true;
            case "m":
                phase = TouchPhase.Moved;
                return true;
            case "s":
                phase = TouchPhase.Stationary;
                return true;
            case "e":
                phase = TouchPhase.Ended;
                return true;
            case "c":
                phase = TouchPhase.Canceled;
                return true;
            default:
                phase = default;
                return false;
        }
    }
}
