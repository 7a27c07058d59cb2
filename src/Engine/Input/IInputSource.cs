namespace Tavo.Engine.Input;

/// <summary>Feeds raw input into the engine once per frame (the desktop window, a script, a replay).</summary>
public interface IInputSource
{
    /// <summary>Reports the pointer/finger and key events of frame <paramref name="frame"/> into <paramref name="input"/>.</summary>
    void Poll(int frame, InputState input);
}
