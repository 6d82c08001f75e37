using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Pounce.Backend;

/// <summary>
/// Token buckets per key (a session or an address), kept in memory by each server process. The number of buckets
/// is bounded: full buckets carry no information and are dropped, and keys beyond the bound share one overflow
/// bucket, so a flood of new keys can neither grow memory nor win itself fresh bursts.
/// </summary>
public sealed class RateLimiter(Func<DateTimeOffset> clock, int maxBuckets = RateLimiter.DefaultMaxBuckets)
{
    public const int DefaultMaxBuckets = 100_000;

    private const string OverflowKey = "\u0000overflow";

    private sealed class Bucket(double perSecond, double burst, DateTimeOffset now)
    {
        public readonly double PerSecond = perSecond;
        public readonly double Burst = burst;
        public double Tokens = burst;
        public DateTimeOffset Last = now;

        public bool IsFull(DateTimeOffset now) => Tokens + Math.Max(0, (now - Last).TotalSeconds) * PerSecond >= Burst;
    }

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private readonly int _maxBuckets = Math.Max(16, maxBuckets);
    private long _calls;
    private long _lastPruneTicks;

    /// <summary>Buckets held now (for diagnostics and benchmarks).</summary>
    public int Count => _buckets.Count;

    /// <summary>Takes one token from the key's bucket; false when it is empty. A rate of 0 always allows.</summary>
    public bool TryTake(string key, double perSecond, double burst)
    {
        if (perSecond <= 0)
            return true;
        var now = clock();
        if (!_buckets.TryGetValue(key, out var bucket))
        {
            if (_buckets.Count >= _maxBuckets)
                Prune(now, force: true);
            // Still full of live buckets: the newcomer shares the overflow bucket rather than getting its own burst.
            if (_buckets.Count >= _maxBuckets)
                key = OverflowKey + ":" + key[..Math.Min(2, key.Length)];
            bucket = _buckets.GetOrAdd(key, _ => new Bucket(perSecond, burst, now));
        }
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
            Prune(now, force: false);
        return allowed;
    }

    private void Prune(DateTimeOffset now, bool force)
    {
        // A forced prune walks every bucket; at most once a second, so a full table does not turn every call into a scan.
        var last = Interlocked.Read(ref _lastPruneTicks);
        if (force && now.UtcTicks - last < TimeSpan.TicksPerSecond)
            return;
        Interlocked.Exchange(ref _lastPruneTicks, now.UtcTicks);
        foreach (var pair in _buckets)
        {
            bool full;
            lock (pair.Value)
                full = pair.Value.IsFull(now);
            if (full)
                _buckets.TryRemove(pair.Key, out _);
        }
    }

    /// <summary>
    /// The key an address is limited by: IPv4 addresses (also when mapped into IPv6) as they are, IPv6 addresses by
    /// their /64 network, since one subscriber usually holds a whole /64.
    /// </summary>
    public static string AddressKey(string address)
    {
        if (!IPAddress.TryParse(address, out var ip))
            return address.Length <= 64 ? address : address[..64];
        if (ip.IsIPv4MappedToIPv6)
            ip = ip.MapToIPv4();
        if (ip.AddressFamily != AddressFamily.InterNetworkV6)
            return ip.ToString();
        Span<byte> bytes = stackalloc byte[16];
        ip.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}

/// <summary>
/// Amounts counted per key and per UTC day (analytics events and bytes per address). Counts reset when the day
/// changes; the number of keys is bounded the same way as the rate limiter's.
/// </summary>
public sealed class DailyQuota(Func<DateTimeOffset> clock, int maxKeys = RateLimiter.DefaultMaxBuckets)
{
    private sealed class Usage
    {
        public long Count;
        public long Bytes;
    }

    private readonly ConcurrentDictionary<string, Usage> _usage = new(StringComparer.Ordinal);
    private readonly Lock _dayLock = new();
    private readonly int _maxKeys = Math.Max(16, maxKeys);
    private long _day = long.MinValue;

    public int Count => _usage.Count;

    /// <summary>Adds <paramref name="count"/> items of <paramref name="bytes"/> to the key's day when both stay within the caps; false (nothing added) otherwise. A cap of 0 is no cap.</summary>
    public bool TryAdd(string key, long count, long bytes, long maxCount, long maxBytes)
    {
        var day = clock().UtcDateTime.Date.Ticks / TimeSpan.TicksPerDay;
        if (day != Interlocked.Read(ref _day))
        {
            lock (_dayLock)
            {
                if (day != _day)
                {
                    _usage.Clear();
                    _day = day;
                }
            }
        }
        if (!_usage.TryGetValue(key, out var usage))
        {
            // Past the bound, new keys share one allowance for the rest of the day.
            if (_usage.Count >= _maxKeys)
                key = "\u0000overflow";
            usage = _usage.GetOrAdd(key, _ => new Usage());
        }
        lock (usage)
        {
            if ((maxCount > 0 && usage.Count + count > maxCount) || (maxBytes > 0 && usage.Bytes + bytes > maxBytes))
                return false;
            usage.Count += count;
            usage.Bytes += bytes;
            return true;
        }
    }
}

/// <summary>
/// Wrong passwords counted per account, in memory: after a few failures each further attempt waits twice as long as
/// the one before (up to a ceiling), whichever address it comes from. A right password clears the count.
/// </summary>
public sealed class PasswordFailures(Func<DateTimeOffset> clock, int maxAccounts = RateLimiter.DefaultMaxBuckets)
{
    private sealed class Entry
    {
        public int Failures;
        public DateTimeOffset LockedUntil;
        public DateTimeOffset Last;
    }

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly int _maxAccounts = Math.Max(16, maxAccounts);

    public int Count => _entries.Count;

    /// <summary>How long the account must still wait before a password may be tried; zero when it may now.</summary>
    public TimeSpan WaitFor(string account)
    {
        if (!_entries.TryGetValue(account, out var entry))
            return TimeSpan.Zero;
        lock (entry)
        {
            var left = entry.LockedUntil - clock();
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    public void Failed(string account, SecurityOptions options)
    {
        var now = clock();
        if (!_entries.ContainsKey(account) && _entries.Count >= _maxAccounts)
            Prune(now, options);
        var entry = _entries.GetOrAdd(account, _ => new Entry());
        lock (entry)
        {
            // A quiet spell as long as the longest wait forgives the earlier failures.
            if (now - entry.Last > TimeSpan.FromSeconds(Math.Max(1, options.PasswordBackoffMaxSeconds)))
                entry.Failures = 0;
            entry.Failures++;
            entry.Last = now;
            var over = entry.Failures - options.PasswordFailuresBeforeBackoff;
            if (over >= 0)
            {
                var seconds = Math.Min(options.PasswordBackoffMaxSeconds, options.PasswordBackoffSeconds * Math.Pow(2, Math.Min(over, 30)));
                entry.LockedUntil = now + TimeSpan.FromSeconds(seconds);
            }
        }
    }

    public void Succeeded(string account) => _entries.TryRemove(account, out _);

    private void Prune(DateTimeOffset now, SecurityOptions options)
    {
        var forget = TimeSpan.FromSeconds(Math.Max(1, options.PasswordBackoffMaxSeconds));
        foreach (var pair in _entries)
        {
            bool stale;
            lock (pair.Value)
                stale = now - pair.Value.Last > forget && pair.Value.LockedUntil <= now;
            if (stale)
                _entries.TryRemove(pair.Key, out _);
        }
        // Still over the bound: forget the oldest failures first, so memory stays bounded whatever arrives.
        if (_entries.Count >= _maxAccounts)
        {
            foreach (var key in _entries.OrderBy(p => p.Value.Last).Take(_entries.Count - _maxAccounts + _maxAccounts / 10 + 1).Select(p => p.Key).ToList())
                _entries.TryRemove(key, out _);
        }
    }
}
