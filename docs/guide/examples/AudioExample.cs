/*
 * Exercises AudioMgr with looping music, overlapping taps and a clip that does not exist, then
 * fades the music out. Time moves only when Run calls the seconds callback, and each observation
 * becomes a line of the returned log.
 */
using MirnBasic.Common;
using Tavo.Engine.Assets;
using Tavo.Engine.Audio;
using static MirnBasic.Common.AudioMgr;

namespace Tavo.Guide.Examples;

/// <summary>Music plays once at its own volume, taps overlap, a missing clip plays nothing and the music fades out.</summary>
public static class AudioExample
{
    private const string Music = "Sounds/music_loop.wav";
    private const string Tap = "Sounds/button_tap.wav";

    public static List<string> Run(Action<float> seconds)
    {
        var audio = AudioMgr.Create(AssetLoader.Instance);
        audio.SetVoice(AudioType.back, 0.5f);
        audio.Play(Music, true, PlayType.OnlyOne, AudioType.back);
        audio.Play(Music, true, PlayType.OnlyOne, AudioType.back);
        audio.Play(Tap, false, PlayType.NoLimit, AudioType.effect);
        audio.Play(Tap, false, PlayType.NoLimit, AudioType.effect);
        audio.Play("Sounds/missing.wav", false, PlayType.NoLimit, AudioType.effect);
        // Single throws unless exactly one source loops, so this also checks that the repeated
        // OnlyOne call added no second one.
        var music = audio.SceneObject.GetComponents<AudioSource>().Single(s => s.Loop);
        var log = new List<string> { $"sources {audio.SourceCount} music at {music.Volume}" };

        audio.SetVoice(AudioType.back, float.NaN);
        log.Add($"music volume {audio.GetVoice(AudioType.back)}");
        audio.Stop(Music, 1f);
        seconds(0.5f);
        log.Add($"fading {music.IsPlaying && music.Volume < 0.5f}");
        // Together 1.1 s have passed, beyond the 1 s fade; the check before fell halfway through
        // it.
        seconds(0.6f);
        log.Add($"stopped {!music.IsPlaying}");
        audio.Muted = true;
        log.Add($"muted {AudioSystem.Current!.Muted}");
        return log;
    }
}
