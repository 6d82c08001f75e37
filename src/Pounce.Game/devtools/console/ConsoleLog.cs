using Pounce.Engine;

namespace DevelopmentConsole.Console;

/// <summary>
/// The captured log lines: a ring of the newest <see cref="Capacity"/> lines. Adding a line past the capacity
/// drops the oldest, so the memory the console holds stays the same however long the game runs. Each line
/// has a sequence number (one more than the line before it), which stays its number while it is kept.
/// </summary>
public sealed class ConsoleLog
{
    /// <summary>About as many lines as a developer scrolls back through.</summary>
    public const int DefaultCapacity = 2000;

    /// <summary>One captured line: the message, its stack trace ("" when none), its type and when it came (local time).</summary>
    public readonly record struct Entry(string Message, string StackTrace, LogType Type, DateTime Time, long Sequence);

    private readonly Entry[] _entries;
    private int _start;
    private int _count;
    private long _next;

    public ConsoleLog(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _entries = new Entry[capacity];
    }

    public int Capacity => _entries.Length;

    /// <summary>Lines kept now (at most <see cref="Capacity"/>).</summary>
    public int Count => _count;

    /// <summary>The sequence number of the oldest line kept (equal to <see cref="NextSequence"/> when none is).</summary>
    public long OldestSequence => _next - _count;

    /// <summary>The number the next line gets; it counts every line ever added.</summary>
    public long NextSequence => _next;

    /// <summary>Changes with every add and clear, so a view can tell whether it is up to date.</summary>
    public long Version { get; private set; }

    /// <summary>The line at <paramref name="index"/>, 0 being the oldest kept.</summary>
    public Entry this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The log keeps {_count} lines.");
            return _entries[(_start + index) % _entries.Length];
        }
    }

    public void Add(string message, string? stackTrace, LogType type, DateTime time)
    {
        var entry = new Entry(message ?? string.Empty, stackTrace ?? string.Empty, type, time, _next++);
        if (_count < _entries.Length)
        {
            _entries[(_start + _count) % _entries.Length] = entry;
            _count++;
        }
        else
        {
            _entries[_start] = entry;
            _start = (_start + 1) % _entries.Length;
        }
        Version++;
    }

    /// <summary>The line numbered <paramref name="sequence"/>, if it is still kept.</summary>
    public bool TryGet(long sequence, out Entry entry)
    {
        var offset = sequence - OldestSequence;
        if (offset < 0 || offset >= _count)
        {
            entry = default;
            return false;
        }
        entry = _entries[(_start + (int)offset) % _entries.Length];
        return true;
    }

    /// <summary>Forgets every line; numbering goes on from where it was.</summary>
    public void Clear()
    {
        Array.Clear(_entries);
        _start = 0;
        _count = 0;
        Version++;
    }
}
