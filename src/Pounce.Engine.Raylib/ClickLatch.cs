namespace Pounce.Engine.Raylib;

/// <summary>
/// Keeps mouse clicks that the window loses. The window library hands over button states only once a
/// frame, so a press and release that both fall between two frames leave no trace there. A faster
/// poll of the pointer (<see cref="ObservePress"/>, from any thread) sees them; once a frame
/// (<see cref="Frame"/>) every press that the window should have reported by now and did not becomes a
/// tap of that button for this frame.
/// </summary>
public sealed class ClickLatch
{
    /// <summary>Buttons tracked: left, right, middle, as the window numbers them.</summary>
    public const int Buttons = 3;

    /// <summary>
    /// Seconds a press waits before it is judged, and the slack between the two clocks: the window
    /// reads its events a moment before the frame's poll, so a press in that gap shows up in the window
    /// only in the next frame, and the faster poll sees a press up to one of its periods late.
    /// </summary>
    public const double Settle = 0.03;

    private readonly object _gate = new();
    private readonly List<double>[] _fast = [new(), new(), new()];
    private readonly List<(double From, double To)>[] _window = [new(), new(), new()];
    private double _lastFrame = double.NegativeInfinity;

    /// <summary>The faster poll saw <paramref name="button"/> go down at <paramref name="time"/> (seconds, the same clock as <see cref="Frame"/>).</summary>
    public void ObservePress(int button, double time)
    {
        if ((uint)button >= Buttons) return;
        lock (_gate) _fast[button].Add(time);
    }

    /// <summary>
    /// One frame at <paramref name="now"/>: <paramref name="windowPressed"/> tells per button whether the
    /// window reported a press since the last frame. Adds to <paramref name="taps"/> each button with a
    /// press the window lost.
    /// </summary>
    public void Frame(double now, ReadOnlySpan<bool> windowPressed, List<int> taps)
    {
        var from = double.IsNegativeInfinity(_lastFrame) ? now - 1.0 : _lastFrame;
        lock (_gate)
        {
            for (var b = 0; b < Buttons; b++)
            {
                var window = _window[b];
                if (b < windowPressed.Length && windowPressed[b]) window.Add((from, now));
                var fast = _fast[b];
                var lost = false;
                for (var i = 0; i < fast.Count; i++)
                {
                    var t = fast[i];
                    if (now - t < Settle) continue;
                    fast.RemoveAt(i--);
                    // The two clocks see the same press a few milliseconds apart either way.
                    var seen = window.FindIndex(w => t > w.From - Settle && t <= w.To + Settle);
                    if (seen >= 0) window.RemoveAt(seen);
                    else lost = true;
                }
                // Window presses the faster poll never saw (shorter than its period) match nothing later.
                window.RemoveAll(w => now - w.To > 1.0);
                if (lost) taps.Add(b);
            }
        }
        _lastFrame = now;
    }
}
