namespace Tavo.StudioServer;

/// <summary>One scripted fault for a message id.</summary>
public sealed record Fault(FaultKind Kind, int DelayMs = 0, int Status = 500, uint OtherId = 0);
