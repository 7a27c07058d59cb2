using System.Collections.Concurrent;

namespace Tavo.StudioServer;

/// <summary>
/// Score submissions per device: a token bucket that holds <c>perMinute</c> submits and refills at that
/// rate, so a device may send a burst and then keeps a steady pace. It lives in this process: behind a
/// load balancer each instance counts on its own, so a device that is spread over N instances gets up to
/// N times the rate (a sticky route per device, or a shared counter, would make it exact).
/// </summary>
public sealed class SubmitRateLimiter
{
    private const int SweepEvery = 4096;

    private readonly ConcurrentDictionary<(int Kind, string Machine), Bucket> _buckets = new();
    private readonly TimeProvider _clock;
    private readonly double _perMinute;
    private int _calls;

    /// <summary>A limiter of <paramref name="perMinute"/> submits a minute per device; 0 or less lets everything pass.</summary>
    public SubmitRateLimiter(int perMinute, TimeProvider? clock = null)
    {
        _perMinute = perMinute;
        _clock = clock ?? TimeProvider.System;
    }

    public bool Enabled => _perMinute > 0;

    /// <summary>Takes one submit for the device; false and the wait until the next one when there is none left.</summary>
    public bool TryTake(int kindId, string machine, out TimeSpan retryAfter)
    {
        retryAfter = TimeSpan.Zero;
        if (!Enabled)
        {
            return true;
        }

        var now = _clock.GetUtcNow();
        if (Interlocked.Increment(ref _calls) % SweepEvery == 0)
        {
            Sweep(now);
        }

        var bucket = _buckets.GetOrAdd((kindId, machine), _ => new Bucket(_perMinute, now));
        lock (bucket)
        {
            bucket.Refill(now, _perMinute);
            if (bucket.Tokens >= 1)
            {
                bucket.Tokens -= 1;
                return true;
            }

            retryAfter = TimeSpan.FromMinutes((1 - bucket.Tokens) / _perMinute);
            return false;
        }
    }

    // Full buckets say nothing a fresh one would not: drop them so that devices seen once cost no memory.
    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, bucket) in _buckets)
        {
            lock (bucket)
            {
                bucket.Refill(now, _perMinute);
                if (bucket.Tokens >= _perMinute)
                {
                    _buckets.TryRemove(new KeyValuePair<(int, string), Bucket>(key, bucket));
                }
            }
        }
    }

    private sealed class Bucket
    {
        public Bucket(double tokens, DateTimeOffset at)
        {
            Tokens = tokens;
            At = at;
        }

        public double Tokens { get; set; }

        public DateTimeOffset At { get; private set; }

        public void Refill(DateTimeOffset now, double perMinute)
        {
            var minutes = (now - At).TotalMinutes;
            if (minutes > 0)
            {
                Tokens = Math.Min(perMinute, Tokens + (minutes * perMinute));
                At = now;
            }
        }
    }
}
