/*
 * Checks how AudioMgr hands out audio sources, fades and volumes once the game is running. Tests
 * call Play and Stop, tick frames so that clips and fades advance, and then look at SourceCount,
 * the loader's reference counts or the source itself. The game already plays its music by then, so
 * source counts are compared with a starting value and not with fixed numbers.
 */
using MirnBasic.Common;
using Tavo.Engine.Assets;
using static MirnBasic.Common.AudioMgr;

namespace Tavo.Game.Tests.Core;

/// <summary>The audio manager over the shipped clips and the headless (silent, timed) audio backend.</summary>
public sealed class AudioMgrTests : CoreTestBase
{
    /// <summary>
    /// StartGame has to run first, since the manager is taken from the running GameMain.
    /// </summary>
    private AudioMgr Mgr()
    {
        StartGame();
        return GameMain.Ins.AudioMgr;
    }

    [Fact]
    public void OnlyOne_restarts_its_own_source_and_NoLimit_overlaps_on_a_new_one()
    {
        var mgr = Mgr();
        var before = mgr.SourceCount;
        mgr.Play(SoundPathConst.Win, false, PlayType.OnlyOne, AudioType.effect);
        mgr.Play(SoundPathConst.Win, false, PlayType.OnlyOne, AudioType.effect);
        Assert.Equal(before + 1, mgr.SourceCount);
        mgr.Play(SoundPathConst.Lose, false, PlayType.NoLimit, AudioType.effect);
        mgr.Play(SoundPathConst.Lose, false, PlayType.NoLimit, AudioType.effect);
        // One source for the two Win calls plus one for each Lose call makes three.
        Assert.Equal(before + 3, mgr.SourceCount);
    }

    [Fact]
    public void A_finished_source_is_reused_and_its_old_clip_let_go()
    {
        var mgr = Mgr();
        var loader = AssetLoader.Instance;
        mgr.Play(SoundPathConst.ButtonTap, false, PlayType.NoLimit, AudioType.effect);
        var count = mgr.SourceCount;
        Tick(120);
        // The clip has ended, yet its reference is held until another sound takes over the source.
        Assert.Equal(1, loader.ReferenceCount(SoundPathConst.ButtonTap));
        mgr.Play(SoundPathConst.Lose, false, PlayType.NoLimit, AudioType.effect);
        Assert.Equal(count, mgr.SourceCount);
        Assert.Equal(0, loader.ReferenceCount(SoundPathConst.ButtonTap));
    }

    [Fact]
    public void Stop_fades_out_and_stops_but_a_replay_during_the_fade_plays_on_at_its_volume()
    {
        var mgr = Mgr();
        // The game's music: looping, OnlyOne, at the music volume.
        var music = mgr.SceneObject.GetComponents<Tavo.Engine.Audio.AudioSource>().Single(a => a.IsPlaying && a.Loop);
        var volume = mgr.GetVoice(AudioType.back);
        Assert.Equal(volume, music.Volume);

        mgr.Stop(SoundPathConst.Music, 1f);
        // 30 frames fall within the one-second fade; the 40 after them go past its end.
        Tick(30);
        Assert.InRange(music.Volume, 0.01f, volume - 0.01f);
        Tick(40);
        Assert.False(music.IsPlaying);

        mgr.Play(SoundPathConst.Music, true, PlayType.OnlyOne, AudioType.back);
        mgr.Stop(SoundPathConst.Music, 1f);
        Tick(30);
        mgr.Play(SoundPathConst.Music, true, PlayType.OnlyOne, AudioType.back);
        Assert.Equal(volume, music.Volume);
        // Past the end of the fade the replay cancelled.
        Tick(60);
        Assert.True(music.IsPlaying);
        Assert.Equal(volume, music.Volume);
    }

    [Fact]
    public void Volumes_start_at_1_and_a_missing_clip_takes_no_source()
    {
        var mgr = Mgr();
        Assert.Equal(1f, mgr.GetVoice(AudioType.effect));
        // Effects start at full volume and the music type at 0.45.
        Assert.Equal(0.45f, mgr.GetVoice(AudioType.back));
        var count = mgr.SourceCount;
        mgr.Play("Sounds/none.wav", false, PlayType.NoLimit, AudioType.effect);
        Assert.Equal(count, mgr.SourceCount);
    }
}
