/*
 * Checks that mute and volume settings reach the audio system and the preferences file, and are
 * taken up from that file at start. A test starts the game, optionally over given preferences
 * JSON, changes a setting by key or through the AudioMgr, lets frames pass and then reads the
 * stored JSON back. Mute is compared in the engine's AudioSystem and the game's AudioMgr, which
 * must agree.
 */
using MirnBasic.Common;
using Tavo.Engine.Audio;
using Tavo.Engine.Input;
using Tavo.Game.Tests.Core;
using static MirnBasic.Common.AudioMgr;

namespace Tavo.Game.Tests.Polish;

/// <summary>One mute for the whole game, kept in the preferences file under the window's own key, and the volumes beside it.</summary>
public sealed class MuteAndVolumeTests : CoreTestBase
{
    /// <summary>
    /// Three ticks run past the release stamped two frames ahead, so M is up again when this
    /// returns and a further call counts as a new press.
    /// </summary>
    private void PressM()
    {
        Host.Input.KeyDown(Host.Frames, KeyCode.M);
        Host.Input.KeyUp(Host.Frames + 2, KeyCode.M);
        Tick(3);
    }

    [Fact]
    public void M_mutes_the_engine_and_the_choice_is_on_disk_under_the_windows_key()
    {
        var main = StartGame();
        Assert.False(main.AudioMgr.Muted);
        PressM();

        Assert.True(AudioSystem.Require().Muted);
        Assert.True(main.AudioMgr.Muted);
        Assert.Equal(1, StoredPrefs().GetProperty(MutedKey).GetInt32());
        Assert.Equal("Tavo_Muted_", MutedKey);

        // The window hands its M to the game: the same toggle, not a second mute.
        AudioSystem.Require().MuteKeyHandler!();
        // A frame passes before the file is read, as after the volume changes below.
        Tick(1);
        Assert.False(AudioSystem.Require().Muted);
        Assert.Equal(0, StoredPrefs().GetProperty(MutedKey).GetInt32());
    }

    [Fact]
    public void A_game_started_over_a_stored_mute_starts_silent_and_M_brings_the_sound_back()
    {
        var main = StartGame("""{ "Tavo_Muted_": 1 }""");
        Assert.True(AudioSystem.Require().Muted);
        Assert.True(main.AudioMgr.Muted);
        PressM();
        Assert.False(AudioSystem.Require().Muted);
        Assert.Equal(0, StoredPrefs().GetProperty(MutedKey).GetInt32());
    }

    [Fact]
    public void A_volume_the_player_sets_is_stored_and_wins_over_the_games_mix_next_time()
    {
        var main = StartGame();
        // The game's own music level is not written as if the player had chosen it.
        Assert.Equal(0.45f, main.AudioMgr.GetVoice(AudioType.back));
        Tick(1);
        // File.Exists comes first because the file may not have been written at all; StoredPrefs
        // is then not called.
        Assert.False(File.Exists(PrefsPath) && StoredPrefs().TryGetProperty(VoiceKeyPrefix + "back", out _));

        main.AudioMgr.SetVoice(AudioType.back, 0.2f);
        main.AudioMgr.SetVoice(AudioType.effect, 0.7f);
        // NaN must be ignored: the level stays at the 0.7 set just before, both in memory and on
        // disk.
        main.AudioMgr.SetVoice(AudioType.effect, float.NaN);
        Tick(1);
        Assert.Equal(0.7f, main.AudioMgr.GetVoice(AudioType.effect));
        var stored = StoredPrefs();
        Assert.Equal(0.2f, stored.GetProperty(VoiceKeyPrefix + "back").GetSingle());
        Assert.Equal(0.7f, stored.GetProperty(VoiceKeyPrefix + "effect").GetSingle());
    }

    [Theory]
    [InlineData("0.3", 0.3f)]
    [InlineData("4.5", 1f)]
    [InlineData("-2.5", 0f)]
    public void A_stored_volume_is_read_back_within_0_to_1(string stored, float expected)
    {
        // With two dollar signs, single braces are literal JSON and double braces insert the
        // value. The number goes in unquoted, so 4.5 is stored as a number and read back as 1.
        var main = StartGame($$"""{ "Tavo_Voice_back": {{stored}}, "Tavo_Voice_effect": {{stored}} }""");
        Assert.Equal(expected, main.AudioMgr.GetVoice(AudioType.back), 4);
        Assert.Equal(expected, main.AudioMgr.GetVoice(AudioType.effect), 4);
    }
}
