namespace Tavo.StudioServer.Analytics;

/// <summary>How many devices sent at least one record on one UTC day.</summary>
public sealed record DailyDevices(DateOnly Day, long Devices);
