using System.Collections.Concurrent;
using Tavo.Engine;
using Tavo.Engine.Diagnostics;
using Tavo.Engine.Hosting;

namespace Tavo.Engine.Tests.Support;

/// <summary>
/// A fresh headless engine per test, stepped by hand in the real loop order, with the log captured.
/// Tests built on it share engine statics and so run in the "Engine" collection, one at a time.
/// </summary>
[Collection("Engine")]
public abstract class EngineTestBase : IDisposable
{
    private readonly LogMessageHandler _handler;
    private string? _scratch;

    protected EngineTestBase()
    {
        EngineLog.ResetHandlers();
        EngineLog.Sink = null;
        _handler = (text, _, type) => Logs.Enqueue((type, text));
        EngineLog.MessageReceivedThreaded += _handler;
        var options = CreateOptions();
        // Nothing a test saves may land in the user's own configuration folder.
        options.PreferencesPath ??= Path.Combine(ScratchFolder, "prefs.json");
        Host = new HeadlessHost(options);
    }

    protected HeadlessHost Host { get; }

    /// <summary>A folder of this test's own, removed when it ends (the default home of its preferences).</summary>
    protected string ScratchFolder => _scratch ??= Directory.CreateTempSubdirectory("tavo-test-").FullName;

    protected EngineRuntime Runtime => Host.Runtime;

    /// <summary>Every message logged during the test.</summary>
    protected ConcurrentQueue<(LogType Type, string Text)> Logs { get; } = new();

    protected IEnumerable<string> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);

    protected IEnumerable<string> Warnings => Logs.Where(l => l.Type == LogType.Warning).Select(l => l.Text);

    protected virtual EngineOptions CreateOptions() => new() { Seed = 1 };

    /// <summary>Runs whole frames in the real loop order.</summary>
    protected void Tick(int frames = 1) => Host.Step(frames);

    protected SceneObject Create(string name = "Object", SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            o.Transform.SetParent(parent.Transform, false);
        }

        return o;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        EngineLog.MessageReceivedThreaded -= _handler;
        EngineLog.Sink = Console.Error;
        if (_scratch != null)
        {
            try
            {
                Directory.Delete(_scratch, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open; the temp folder is cleaned by the system.
            }
        }

        GC.SuppressFinalize(this);
    }
}

[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
