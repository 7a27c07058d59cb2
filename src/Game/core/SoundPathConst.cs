/// <summary>Asset paths of the game's sounds (made by tools/SoundGen).</summary>
public static class SoundPathConst
{
    public const string Music = "Sounds/music_loop.wav";

    public const string ButtonTap = "Sounds/button_tap.wav";

    public const string Win = "Sounds/win_jingle.wav";

    public const string Lose = "Sounds/lose.wav";
}
