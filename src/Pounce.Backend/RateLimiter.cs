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
/// Wrong passwords counted in memory per account and address pair, with a slower ceiling for the account as a whole.
/// One address gets a few tries at an account; after that each further try from that address waits twice as long as
/// the one before (up to a ceiling), while other addresses are not held up: the owner signs in while someone guesses
/// elsewhere, and a right password clears its own pair. Across all addresses, an account that has had many wrong
/// passwords lately takes its checks in turns a few seconds apart: guessing from many addresses is slowed to a crawl,
/// the owner is only delayed. The account's count fades by itself, so a slow trickle of guesses cannot hold it for good.
/// </summary>
public sealed class PasswordFailures(Func<DateTimeOffset> clock, int maxEntries = RateLimiter.DefaultMaxBuckets)
{
    private sealed class Pair
    {
        public int Failures;
        public DateTimeOffset LockedUntil;
        public DateTimeOffset Last;
    }

    private sealed class Account
    {
        public double Failures;
        public DateTimeOffset CountedAt;
        public DateTimeOffset NextTurn;
    }

    /// <summary>When a check may be made: now, after a wait (its turn), or not before <see cref="RetryAfter"/> from now.</summary>
    public readonly record struct Turn(TimeSpan Wait, TimeSpan RetryAfter)
    {
        public bool Refused => RetryAfter > TimeSpan.Zero;
    }

    private readonly ConcurrentDictionary<string, Pair> _pairs = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Account> _accounts = new(StringComparer.Ordinal);
    private readonly int _maxEntries = Math.Max(16, maxEntries);

    /// <summary>Account and address pairs held now.</summary>
    public int Count => _pairs.Count;

    private static string PairKey(string account, string address) => account + "\u0000" + address;

    /// <summary>How long this address must still wait before it may try a password for the account; zero when it may now.</summary>
    public TimeSpan WaitFor(string account, string address)
    {
        if (!_pairs.TryGetValue(PairKey(account, address), out var pair))
            return TimeSpan.Zero;
        lock (pair)
        {
            var left = pair.LockedUntil - clock();
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    /// <summary>
    /// The turn of a password check for the account. Below the account's ceiling it is now. Past it, checks are
    /// spaced <see cref="SecurityOptions.PasswordAccountTurnSeconds"/> apart and this one waits for the next free turn,
    /// unless that is further off than <see cref="SecurityOptions.PasswordAccountMaxWaitSeconds"/>: then it is refused,
    /// with the time after which a try would find a turn it may wait for.
    /// </summary>
    public Turn TakeTurn(string account, SecurityOptions options)
    {
        if (!_accounts.TryGetValue(account, out var entry))
            return default;
        var now = clock();
        lock (entry)
        {
            if (Fade(entry, now, options) < options.PasswordAccountFailuresBeforeTurns)
                return default;
            var turn = entry.NextTurn > now ? entry.NextTurn : now;
            var wait = turn - now;
            var longest = TimeSpan.FromSeconds(Math.Max(0, options.PasswordAccountMaxWaitSeconds));
            if (wait > longest)
                return new Turn(TimeSpan.Zero, wait - longest);
            entry.NextTurn = turn + TimeSpan.FromSeconds(Math.Max(0, options.PasswordAccountTurnSeconds));
            return new Turn(wait, TimeSpan.Zero);
        }
    }

    public void Failed(string account, string address, SecurityOptions options)
    {
        var now = clock();
        if (_pairs.Count >= _maxEntries || _accounts.Count >= _maxEntries)
            Prune(now, options);
        var pair = _pairs.GetOrAdd(PairKey(account, address), _ => new Pair());
        lock (pair)
        {
            // A quiet spell as long as the longest wait forgives the earlier failures.
            if (now - pair.Last > TimeSpan.FromSeconds(Math.Max(1, options.PasswordBackoffMaxSeconds)))
                pair.Failures = 0;
            pair.Failures++;
            pair.Last = now;
            var over = pair.Failures - options.PasswordFailuresBeforeBackoff;
            if (over >= 0)
            {
                var seconds = Math.Min(options.PasswordBackoffMaxSeconds, options.PasswordBackoffSeconds * Math.Pow(2, Math.Min(over, 30)));
                pair.LockedUntil = now + TimeSpan.FromSeconds(seconds);
            }
        }
        var entry = _accounts.GetOrAdd(account, _ => new Account { CountedAt = now });
        lock (entry)
            entry.Failures = Fade(entry, now, options) + 1;
    }

    /// <summary>A right password clears its own pair; the account's count fades on its own, so guessing elsewhere stays slowed.</summary>
    public void Succeeded(string account, string address) => _pairs.TryRemove(PairKey(account, address), out _);

    // The account's count falls by its ceiling over the longest back-off (by default 20 in 15 minutes).
    private static double Fade(Account entry, DateTimeOffset now, SecurityOptions options)
    {
        var elapsed = Math.Max(0, (now - entry.CountedAt).TotalSeconds);
        var perSecond = options.PasswordAccountFailuresBeforeTurns / Math.Max(1, options.PasswordBackoffMaxSeconds);
        entry.Failures = Math.Max(0, entry.Failures - elapsed * perSecond);
        entry.CountedAt = now;
        return entry.Failures;
    }

    private void Prune(DateTimeOffset now, SecurityOptions options)
    {
        var forget = TimeSpan.FromSeconds(Math.Max(1, options.PasswordBackoffMaxSeconds));
        foreach (var pair in _pairs)
        {
            bool stale;
            lock (pair.Value)
                stale = now - pair.Value.Last > forget && pair.Value.LockedUntil <= now;
            if (stale)
                _pairs.TryRemove(pair.Key, out _);
        }
        foreach (var account in _accounts)
        {
            bool faded;
            lock (account.Value)
                faded = Fade(account.Value, now, options) <= 0 && account.Value.NextTurn <= now;
            if (faded)
                _accounts.TryRemove(account.Key, out _);
        }
        // Still over the bound: forget the oldest first, so memory stays bounded whatever arrives.
        if (_pairs.Count >= _maxEntries)
        {
            foreach (var key in _pairs.OrderBy(p => p.Value.Last).Take(_pairs.Count - _maxEntries + _maxEntries / 10 + 1).Select(p => p.Key).ToList())
                _pairs.TryRemove(key, out _);
        }
        if (_accounts.Count >= _maxEntries)
        {
            foreach (var key in _accounts.OrderBy(p => p.Value.CountedAt).Take(_accounts.Count - _maxEntries + _maxEntries / 10 + 1).Select(p => p.Key).ToList())
                _accounts.TryRemove(key, out _);
        }
    }
}
