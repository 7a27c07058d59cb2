namespace IC.Analytics;

/// <summary>
/// One record the SDK stand-in logged: an app event, a purchase or an app activation.
/// <see cref="Value"/> is the value to sum of an event, or the amount of a purchase.
/// </summary>
public sealed record FacebookSdkEvent(
    DateTime Time,
    string Kind,
    string Name,
    IReadOnlyDictionary<string, object?> Parameters,
    float? Value,
    string? Currency)
{
    /// <summary><see cref="Kind"/> of an app event.</summary>
    public const string EventKind = "event";

    /// <summary><see cref="Kind"/> of a purchase.</summary>
    public const string PurchaseKind = "purchase";

    /// <summary><see cref="Kind"/> of an app activation.</summary>
    public const string ActivateKind = "activate";
}
