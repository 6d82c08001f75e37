using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pounce.Engine.Raylib;

/// <summary>
/// Reads the mouse buttons from the X server every few milliseconds on a connection of its own, so a
/// click shorter than a slow frame still reaches the <see cref="ClickLatch"/>. Presses count only
/// while the game window has the focus and the pointer is over it. Where there is no X library or
/// display it does nothing.
/// </summary>
internal sealed partial class PointerPoller : IDisposable
{
    private const int PeriodMilliseconds = 4;

    // X11's button masks for the left, right and middle buttons, in the window library's order.
    private static readonly uint[] s_masks = [1u << 8, 1u << 10, 1u << 9];

    private readonly ClickLatch _latch;
    private readonly Timer? _timer;
    private nint _display;
    private readonly nuint _root;
    private uint _lastMask;
    private int _busy;
    private volatile bool _active;
    private volatile int _left, _top, _right, _bottom;

    public PointerPoller(ClickLatch latch)
    {
        _latch = latch;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            _display = XOpenDisplay(0);
            if (_display == 0) return;
            _root = XDefaultRootWindow(_display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _display = 0;
            return;
        }
        _timer = new Timer(_ => Tick(), null, PeriodMilliseconds, PeriodMilliseconds);
    }

    /// <summary>Whether the poll runs (an X display was reached).</summary>
    public bool Running => _timer is not null;

    /// <summary>Seconds on the clock the presses are stamped with.</summary>
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Where the window's drawing area lies on the screen and whether it has the focus; called once a frame.</summary>
    public void SetWindow(int left, int top, int width, int height, bool focused)
    {
        _left = left;
        _top = top;
        _right = left + width;
        _bottom = top + height;
        _active = focused;
    }

    private void Tick()
    {
        if (Interlocked.Exchange(ref _busy, 1) == 1) return;
        try
        {
            if (_display == 0) return;
            if (XQueryPointer(_display, _root, out _, out _, out var x, out var y, out _, out _, out var mask) == 0) return;
            var time = Now;
            var inside = _active && x >= _left && x < _right && y >= _top && y < _bottom;
            for (var b = 0; b < s_masks.Length; b++)
            {
                var down = (mask & s_masks[b]) != 0;
                var was = (_lastMask & s_masks[b]) != 0;
                if (down && !was && inside) _latch.ObservePress(b, time);
            }
            _lastMask = mask;
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    public void Dispose()
    {
        if (_timer is null) return;
        using (var done = new ManualResetEvent(false))
        {
            // Wait for a tick under way, so the connection is never closed under it.
            if (_timer.Dispose(done)) done.WaitOne(1000);
        }
        if (Interlocked.Exchange(ref _busy, 1) == 0 && _display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
