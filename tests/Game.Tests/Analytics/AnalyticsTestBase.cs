/*
 * Gives the analytics tests a common start: a clean RecordingAdapter registered under its full
 * name, and a list that collects what the Facebook SDK logs. Tests write configuration assets with
 * the Put helpers before they create the hub, then check the Sdk list, the adapter's calls or the
 * parsed file.
 */
using System.Text.Json;
using IC.Analytics;
using InformationCollection;
using Tavo.Game.Tests.Pools;

namespace Tavo.Game.Tests.Analytics;

/// <summary>Temp content and preferences, the SDK's records captured, the test adapter registered.</summary>
public abstract class AnalyticsTestBase : ScratchGameTestBase
{
    protected AnalyticsTestBase()
    {
        // The adapter's record is static and outlives a test, so it is emptied before the next one
        // counts calls.
        RecordingAdapter.Calls.Clear();
        RecordingAdapter.Created = 0;
        ICMgrRegistry.Register(RecordingAdapter.FullName, static () => new RecordingAdapter());
        FacebookSdk.Current!.Logged += Sdk.Add;
    }

    /// <summary>Every record the Facebook SDK logged, in order.</summary>
    protected List<FacebookSdkEvent> Sdk { get; } = new();

    /// <summary>
    /// Evaluated anew at each enumeration, so it follows later changes to Sdk.
    /// </summary>
    protected IEnumerable<FacebookSdkEvent> AppEvents => Sdk.Where(e => e.Kind != FacebookSdkEvent.ActivateKind);

    protected string AnalyticsFile => Path.Combine(Path.GetDirectoryName(PrefsPath)!, "analytics.jsonl");

    protected void PutFacebookConfig(bool enabled = true, string name = "Facebook") =>
        Put($"Resources/InformationCollection/{name}.asset", $$"""{ "type": "IC.Analytics.FacebookAnalyticsConfig", "isEnabled": {{(enabled ? "true" : "false")}} }""");

    protected void PutAdapterConfig(string name, string adapter, bool enabled = true) =>
        Put($"Resources/InformationCollection/{name}.asset", $$"""{ "type": "Tavo.Game.Tests.Analytics.TestAdapterConfig", "adapter": "{{adapter}}", "isEnabled": {{(enabled ? "true" : "false")}} }""");

    /// <summary>The lines of the analytics file (open for writing meanwhile), parsed.</summary>
    protected List<JsonElement> ReadLines(string? path = null)
    {
        path ??= AnalyticsFile;
        if (!File.Exists(path))
        {
            return new List<JsonElement>();
        }

        // The writer may still hold the file open, so the reader must allow both writing and
        // deletion.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        var lines = new List<JsonElement>();
        while (r.ReadLine() is { } line)
        {
            lines.Add(JsonDocument.Parse(line).RootElement.Clone());
        }

        return lines;
    }

    public override void Dispose()
    {
        // The registry is static too; without this the registration would leak into later tests.
        ICMgrRegistry.Unregister(RecordingAdapter.FullName);
        base.Dispose();
    }
}
