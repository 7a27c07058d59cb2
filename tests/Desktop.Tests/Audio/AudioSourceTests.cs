/*
 * Checks how audio sources start, overlap, stop and warn, using the headless host's silent backend
 * in place of a sound device. Each test builds a source over a generated WAV clip, advances time
 * by stepping the host, and reads IsPlaying, the backend's voice count or the captured log. The
 * log sink and message event are static, so the constructor redirects them and Dispose puts them
 * back.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using Tavo.Engine;
using Tavo.Engine.Assets;
using Tavo.Engine.Audio;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Desktop.Tests.Audio;

/// <summary>Audio sources on the headless host's silent backend, whose voices last as long as their clips.</summary>
[Collection("Window")]
public sealed class AudioSourceTests : IDisposable
{
    private readonly ConcurrentQueue<(LogType Type, string Text)> _logs = new();
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was added.
    /// </summary>
    private readonly LogMessageHandler _handler;
    private readonly HeadlessHost _host = new(new EngineOptions { Seed = 1 });

    public AudioSourceTests()
    {
        EngineLog.Sink = null;
        _handler = (text, _, type) => _logs.Enqueue((type, text));
        EngineLog.MessageReceivedThreaded += _handler;
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLog.MessageReceivedThreaded -= _handler;
        EngineLog.Sink = Console.Error;
    }

    [Fact]
    public void AClipPlaysForItsLengthAndALoopUntilStopped()
    {
        var source = NewSource(Wav(0.5f));
        source.Play();
        Assert.True(source.IsPlaying);
        _host.Step(20);
        Assert.True(source.IsPlaying);
        // The 0.5 s clip must outlast 20 frames but not 40, so the test holds for any frame
        // between 12.5 and 25 ms.
        _host.Step(20);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // By the same bounds 120 frames last at least 1.5 s, three lengths of the clip, so only
        // looping can keep it playing.
        _host.Step(120);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotsOverlapAndStopWithTheSource()
    {
        var source = NewSource(Wav(2f));
        var backend = (NullAudioBackend)AudioSystem.Require().Backend;
        source.PlayOneShot(Wav(2f));
        source.PlayOneShot(Wav(2f), 0.5f);
        // The source's own clip was never started, so both voices are one-shots.
        Assert.Equal(2, backend.PlayingCount);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.Equal(0, backend.PlayingCount);
    }

    [Fact]
    public void DisablingOrDestroyingSilencesAndADisabledSourceRefusesToPlay()
    {
        var source = NewSource(Wav(2f));
        source.Loop = true;
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(_logs, l => l.Type == LogType.Warning && l.Text.Contains("cannot play while disabled"));

        source.Enabled = true;
        source.Play();
        EngineObject.Destroy(source.SceneObject);
        // The voice count is read only after a frame has run, which gives the destruction time to
        // take effect.
        _host.Step();
        Assert.Equal(0, ((NullAudioBackend)AudioSystem.Require().Backend).PlayingCount);
    }

    [Fact]
    public void PlayOnAwakeStartsTheClipAndVolumeIsClamped()
    {
        var o = new SceneObject("music");
        // Holding the lifecycle lets the clip be assigned before the source awakes; playback is
        // checked once the hold is released.
        using (_host.Runtime.HoldLifecycle())
        {
            var s = o.AddComponent<AudioSource>();
            s.Clip = Wav(1f);
            s.Volume = 3f;
            Assert.Equal(1f, s.Volume);
            s.Volume = float.NaN;
            // NaN must not get through: the volume still reads 1, as it did after 3 was clamped.
            Assert.Equal(1f, s.Volume);
        }

        Assert.True(o.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void NoClipPlaysNothingAndAOneShotWithoutAClipWarns()
    {
        var source = NewSource(null);
        source.Play();
        Assert.False(source.IsPlaying);
        source.PlayOneShot(null);
        Assert.Contains(_logs, l => l.Type == LogType.Warning && l.Text.Contains("no clip"));
    }

    private static AudioSource NewSource(AudioClip? clip)
    {
        var s = new SceneObject("source").AddComponent<AudioSource>();
        // No lifecycle hold here, so play-on-awake is switched off to leave each test in charge of
        // when sound starts.
        s.PlayOnAwake = false;
        s.Clip = clip;
        return s;
    }

    /// <summary>A silent 8 kHz mono 16-bit WAV of <paramref name="seconds"/>.</summary>
    internal static AudioClip Wav(float seconds)
    {
        var samples = (int)(8000 * seconds);
        // A 44-byte header, then two bytes per sample: 0.5 s gives 4000 samples and an array of
        // 8044 bytes, left zero after the header for silence.
        var data = new byte[44 + (samples * 2)];
        "RIFF"u8.CopyTo(data);
        // The RIFF size leaves out its own first 8 bytes, so 8044 bytes are recorded as 8036.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), 8000);
        // Bytes per second: 8000 samples of 2 bytes on one channel. It must change along with the
        // rate, channels or sample width.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples * 2);
        // A rejected clip throws with the loader's error, so a malformed header fails here and not
        // in a later playback assertion.
        return AudioClip.FromBytes(data, "Assets/test.wav", out var error) ?? throw new InvalidOperationException(error);
    }
}
