/*
 * Drives the hall and its settings screen with taps, drags and keys, and compares what the screens
 * show with the managers' state and the stored preferences. Start takes the preferences a test
 * begins with, Tick runs the frames in which queued input takes effect, and Stored reads the file
 * back to see what was kept. Changes are checked in more than one place, because the screen, the
 * manager and the file can each go wrong alone.
 */
using System.Numerics;
using MirnBasic.Common;
using MirnBasic.UI;
using Tavo.Autoplay;
using Tavo.Engine;
using Tavo.Engine.Audio;
using Tavo.Engine.Input;
using Tavo.Engine.UI;
using static MirnBasic.Common.AudioMgr;

namespace Tavo.Game.Tests.UI;

/// <summary>The hall's next level and strip, its sound icon, and the settings behind its gear.</summary>
public sealed class HallAndSettingsTests : ScreensTestBase
{
    /// <summary>
    /// Reads the file afresh on each call, so call it again after a change. The clone is needed
    /// because the document is disposed on return and its elements cannot be used after that.
    /// </summary>
    private System.Text.Json.JsonElement Stored()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath));
        return doc.RootElement.Clone();
    }

    private static string SpriteName(SceneObject dot) => dot.GetComponent<Image>()!.Sprite!.Name;

    [Fact]
    public void The_hall_names_the_next_level_and_ticks_the_levels_won_including_the_one_just_won()
    {
        // Levels 1 and 3 won, level 4 next.
        var main = Start("""{ "Tavo_CurrentTaskIndex_": 3, "Tavo_FinishedTasks_": 5 }""");
        // The stored index counts from 0, so 3 is level 4. The finished levels are bits: 5 is 1 +
        // 4, bits 0 and 2, which are levels 1 and 3. Level 2 was never won and therefore shows as
        // ahead, although it comes before the next level.
        Assert.Equal("LEVEL 4", Hall.level!.Content);
        var dots = Hall.levelStrip!.Dots;
        Assert.Equal(10, dots.Count);
        Assert.Equal(
            new[] { "level_done", "level_ahead", "level_done", "level_next", "level_ahead", "level_ahead", "level_ahead", "level_ahead", "level_ahead", "level_ahead" },
            dots.Select(SpriteName).Select(Path.GetFileNameWithoutExtension));
        // A won level shows its tick instead of its number.
        Assert.False(dots[0].GetComponentInChildren<Text>()!.Enabled);
        Assert.Equal("4", dots[3].GetComponentInChildren<Text>()!.Content);

        Play();
        main.GameLogic!.TaskMgr!.player!.Win();
        // Lets enough frames pass after the win for the result screen to be open; the next line
        // needs it.
        Tick(130);
        Tap(Open<UIOver>(GameMain.UIOverPath).reset);
        Assert.Equal("LEVEL 5", Hall.level!.Content);
        Assert.Equal("level_done", Path.GetFileNameWithoutExtension(SpriteName(Hall.levelStrip!.Dots[3])));
        // Winning level 4 sets bit 3, worth 8, and 5 + 8 is 13: the earlier wins are kept.
        Assert.Equal(13, Stored().GetProperty(TaskCfg.FinishedTasksKey).GetInt32());
    }

    [Fact]
    public void The_settings_sliders_are_heard_at_once_and_stored_under_the_audio_managers_keys()
    {
        var main = Start();
        Tap(Hall.settings);
        var settings = Open<UISettings>(GameMain.UISettingsPath);
        var sound = settings.GetComponentInChildren<SoundControls>()!;
        // The sliders start at the levels playing now (the game's own music mix).
        Assert.Equal(main.AudioMgr.GetVoice(AudioType.back), sound.music!.Value, 3);
        Assert.Equal(1f, sound.effects!.Value);

        // A drag along the music slider to a quarter of its width, and a tap at three quarters of the effects.
        var (left, right) = Ends(sound.music);
        // Input is queued by frame number, counted from here. The Tick(8) below has to run past f
        // + 6, or the release would not yet have happened.
        var f = Host.Frames;
        Host.Input.Down(f, 0, Lerp(left, right, 0.8f));
        Host.Input.Move(f + 2, 0, Lerp(left, right, 0.5f));
        Host.Input.Move(f + 4, 0, Lerp(left, right, 0.25f));
        Host.Input.Up(f + 6, 0, Lerp(left, right, 0.25f));
        Tick(8);
        (left, right) = Ends(sound.effects);
        Host.Input.Tap(Host.Frames, Lerp(left, right, 0.75f));
        Tick(3);

        // Compared to two decimals, because the value comes from a pointer position along the
        // slider.
        Assert.Equal(0.25f, main.AudioMgr.GetVoice(AudioType.back), 2);
        Assert.Equal(0.75f, main.AudioMgr.GetVoice(AudioType.effect), 2);
        // Single also requires that exactly one looping source is playing, so the volume read is
        // that of the music itself and not only the manager's figure.
        var music = main.AudioMgr.SceneObject.GetComponents<AudioSource>().Single(s => s.IsPlaying && s.Loop);
        Assert.Equal(0.25f, music.Volume, 2);
        Assert.Equal(0.25f, Stored().GetProperty(VoiceKeyPrefix + "back").GetSingle(), 2);
        Assert.Equal(0.75f, Stored().GetProperty(VoiceKeyPrefix + "effect").GetSingle(), 2);

        Tap(settings.done);
        Assert.Null(main.UIMgr.GetUIByPath(GameMain.UISettingsPath));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Gives the slider's left and right ends at half its height: y is the mean of corners 0 and 1,
    /// x comes from corners 0 and 2. The corners are used directly as pointer positions, so the
    /// canvas and the input must share one scale.
    /// </summary>
    private static (Vector2 Left, Vector2 Right) Ends(Slider slider)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        slider.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(c);
        var y = (c[0].Y + c[1].Y) * 0.5f;
        return (new Vector2(c[0].X, y), new Vector2(c[2].X, y));
    }

    [Fact]
    public void Reset_progress_asks_first_and_only_a_yes_forgets_the_gold_and_the_levels_won()
    {
        // The 15 is 1 + 2 + 4 + 8, so levels 1 to 4 are won and level 5 is next. The last two
        // entries are sound settings, which the reset must leave alone.
        var prefs = """{ "Tavo_Gold_": 2500, "Tavo_CurrentTaskIndex_": 4, "Tavo_FinishedTasks_": 15, "Tavo_Voice_back": 0.3, "Tavo_Muted_": 1 }""";
        var main = Start(prefs);
        Tap(Hall.settings);
        var settings = Open<UISettings>(GameMain.UISettingsPath);
        Tap(settings.reset);
        Assert.True(settings.Asking);
        // Declining comes first, to show that neither the question nor a "keep" changes the gold
        // or the level.
        Tap(settings.confirmKeep);
        Assert.False(settings.Asking);
        Assert.Equal((2500, 4), (main.userCfg!.Gold, main.taskCfg!.CurrentTaskIndex));

        Tap(settings.reset);
        Tap(settings.confirmReset);
        Assert.False(settings.Asking);
        Assert.Equal((0, 0), (main.userCfg.Gold, main.taskCfg.CurrentTaskIndex));
        Assert.False(main.taskCfg.IsTaskFinished(0));
        // The level loaded behind the hall must change too, not only the numbers shown.
        Assert.Equal("Level_1", main.GameLogic!.TaskMgr!.SceneObject.Name);
        Assert.Equal(("0", "LEVEL 1"), (Hall.gold!.Content, Hall.level!.Content));
        // The sound settings are the player's choices, not progress.
        Assert.Equal(0.3f, main.AudioMgr.GetVoice(AudioType.back), 3);
        Assert.True(main.AudioMgr.Muted);
        // The key has to be gone from the file; a stored 0 would fail.
        Assert.False(Stored().TryGetProperty(TaskCfg.FinishedTasksKey, out _));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_sound_icon_flips_the_one_mute_and_shows_it_however_it_was_changed()
    {
        var main = Start();
        var icon = Hall.GetComponentInChildren<MuteButton>()!;
        Assert.False(icon.ShowsMuted);
        Tap(icon.button);
        Assert.True(main.AudioMgr.Muted);
        // The manager's flag and the audio system's are both checked, since the first alone would
        // not show that the sound is off.
        Assert.True(AudioSystem.Require().Muted);
        Assert.True(icon.ShowsMuted);
        Assert.Equal(1, Stored().GetProperty(MutedKey).GetInt32());

        // The key changes the mute without touching the icon, so the icon has to follow the shared
        // state and not its own taps.
        Key(KeyCode.M);
        Assert.False(main.AudioMgr.Muted);
        Assert.False(icon.ShowsMuted);

        // The pause screen carries the same icon.
        Play();
        Key(KeyCode.Escape);
        // A second MuteButton, on another screen: tapping it must change the same mute in the
        // audio manager.
        var pauseIcon = Open<UIPause>(GameMain.UIPausePath).GetComponentInChildren<MuteButton>()!;
        Tap(pauseIcon.button);
        Assert.True(main.AudioMgr.Muted);
        Assert.True(pauseIcon.ShowsMuted);
    }
}
