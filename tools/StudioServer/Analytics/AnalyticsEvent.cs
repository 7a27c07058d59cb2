namespace Tavo.StudioServer.Analytics;

/// <summary>
/// One analytics record as a device logged it, checked: the id the device gave it, the time (UTC), kind,
/// name and parameters (as JSON), plus the parameters the dashboard reads, taken out of them.
/// </summary>
public sealed record AnalyticsEvent(
    string Id,
    DateTime Time,
    string Kind,
    string Name,
    string ParametersJson,
    int? Level = null,
    string? Result = null,
    double? Seconds = null,
    string? Network = null,
    string? Placement = null,
    string? State = null);
