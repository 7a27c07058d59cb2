namespace Tavo.StudioServer.Analytics;

/// <summary>Ad records of one network, placement and state.</summary>
public sealed record AdEventCount(string Network, string Placement, string State, long Count);
