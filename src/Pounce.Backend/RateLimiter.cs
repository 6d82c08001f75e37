using System.Collections.Concurrent;

namespace Pounce.Backend;

/// <summary>Token buckets per key (a session or an address), kept in memory by each server process.</summary>
public sealed class RateLimiter(Func<DateTimeOffset> clock)
{
    private sealed class Bucket
    {
        public double Tokens;
        public DateTimeOffset Last;
    }

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new();
    private long _calls;

    /// <summary>Takes one token from the key's bucket; false when it is empty. A rate of 0 always allows.</summary>
    public bool TryTake(string key, double perSecond, double burst)
    {
        if (perSecond <= 0)
            return true;
        var now = clock();
        var bucket = _buckets.GetOrAdd(key, _ => new Bucket { Tokens = burst, Last = now });
        bool allowed;
        lock (bucket)
        {
            var elapsed = Math.Max(0, (now - bucket.Last).TotalSeconds);
            bucket.Tokens = Math.Min(burst, bucket.Tokens + elapsed * perSecond);
            bucket.Last = now;
            allowed = bucket.Tokens >= 1;
            if (allowed)
                bucket.Tokens -= 1;
        }
        if (Interlocked.Increment(ref _calls) % 10_000 == 0)
            Prune(now);
        return allowed;
    }

    // Full buckets carry no information, so idle keys are dropped to bound memory.
    private void Prune(DateTimeOffset now)
    {
        foreach (var pair in _buckets)
        {
            if ((now - pair.Value.Last).TotalMinutes > 10)
                _buckets.TryRemove(pair.Key, out _);
        }
    }
}
