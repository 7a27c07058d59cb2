namespace Tavo.StudioServer;

/// <summary>A device submits faster than the limit allows; answered 429 with <see cref="RetryAfter"/>.</summary>
public sealed class RateLimitedException : Exception
{
    public RateLimitedException(TimeSpan retryAfter)
        : base($"too many scores from this device; retry after {Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds))} s")
    {
        RetryAfter = retryAfter;
    }

    public TimeSpan RetryAfter { get; }
}
