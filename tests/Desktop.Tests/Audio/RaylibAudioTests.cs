/*
 * Opens the real sound backend, starts a voice, stops it, and expects the same answers whether or
 * not a device was found. The engine's log is captured meanwhile, so a missing device can be held
 * to a single line of output.
 */
using System.Collections.Concurrent;
using Tavo.Desktop.Tests.Support;
using Tavo.Engine.Desktop;
using Tavo.Engine.Diagnostics;

namespace Tavo.Desktop.Tests.Audio;

[Collection("Window")]
public sealed class RaylibAudioTests
{
    [Fact]
    public void TheDeviceEitherPlaysOrIsMissingWithOneLine()
    {
        // The handler hangs on the threaded log event, so it may be called off the test's thread
        // and needs a concurrent queue.
        var logs = new ConcurrentQueue<string>();
        LogMessageHandler handler = (text, _, type) => logs.Enqueue(text);
        EngineLog.Sink = null;
        EngineLog.MessageReceivedThreaded += handler;
        try
        {
            var backend = RaylibAudioBackend.Open();
            try
            {
                var voice = backend.Play(AudioSourceTests.Wav(0.25f), 1f, false);
                Assert.NotEqual(0, voice);
                Assert.True(backend.IsPlaying(voice));
                backend.Stop(voice);
                Assert.False(backend.IsPlaying(voice));
                // Assert.Single also fails on a second line, so starting and stopping the voice
                // must add no further message.
                if (!backend.IsAvailable)
                {
                    Assert.Equal("Audio: no sound device; the game runs silent.", Assert.Single(logs));
                }
            }
            finally
            {
                backend.Shutdown();
            }
        }
        finally
        {
            // EngineLog is static, so the handler comes off even when an assertion fails.
            EngineLog.MessageReceivedThreaded -= handler;
            EngineLog.Sink = Console.Error;
        }
    }
}
