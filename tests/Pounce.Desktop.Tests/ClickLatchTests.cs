using Pounce.Engine.Raylib;

namespace Pounce.Desktop.Tests;

public class ClickLatchTests
{
    private const int Left = 0;

    /// <summary>Runs frames every <paramref name="frame"/> seconds up to <paramref name="until"/>; returns the frame times at which a tap of the left button came out.</summary>
    private static List<double> Run(ClickLatch latch, double frame, double until, Func<double, bool>? windowPressedAt = null)
    {
        var taps = new List<int>();
        var tapped = new List<double>();
        for (var now = frame; now <= until + 1e-9; now += frame)
        {
            var pressed = windowPressedAt is not null && windowPressedAt(now);
            taps.Clear();
            latch.Frame(now, [pressed, false, false], taps);
            if (taps.Contains(Left)) tapped.Add(now);
        }
        return tapped;
    }

    [Theory]
    [InlineData(0.25, 1.10)] // an 80 ms click inside a quarter-second frame
    [InlineData(0.25, 1.01)] // right after a frame
    [InlineData(0.50, 1.20)] // a very slow frame
    public void A_click_between_two_frames_that_the_window_lost_comes_out_once(double frame, double pressAt)
    {
        var latch = new ClickLatch();
        latch.ObservePress(Left, pressAt);
        var tapped = Run(latch, frame, 3.0);
        Assert.Single(tapped);
        Assert.InRange(tapped[0], pressAt, pressAt + frame + ClickLatch.Settle);
    }

    [Theory]
    [InlineData(1.10, 1.25)] // seen by the window at the end of its frame
    [InlineData(1.245, 1.50)] // pressed in the gap just before the frame's poll: the window reports it a frame later
    [InlineData(1.252, 1.25)] // the faster poll stamped it a moment after the window's frame
    public void A_click_the_window_reported_is_not_doubled(double pressAt, double windowFrame)
    {
        var latch = new ClickLatch();
        latch.ObservePress(Left, pressAt);
        var tapped = Run(latch, 0.25, 3.0, now => Math.Abs(now - windowFrame) < 1e-6);
        Assert.Empty(tapped);
    }

    [Fact]
    public void Two_quick_clicks_of_which_the_window_saw_one_give_one_more()
    {
        var latch = new ClickLatch();
        latch.ObservePress(Left, 1.02);
        latch.ObservePress(Left, 1.30);
        // The window's frame at 1.5 saw the second press (held over the frame's poll), the first was lost.
        var tapped = Run(latch, 0.25, 3.0, now => Math.Abs(now - 1.5) < 1e-6);
        Assert.Single(tapped);
    }

    [Fact]
    public void Presses_of_other_buttons_and_out_of_range_buttons_stay_apart()
    {
        var latch = new ClickLatch();
        latch.ObservePress(1, 1.1);
        latch.ObservePress(7, 1.1);
        var taps = new List<int>();
        latch.Frame(1.25, [false, false, false], taps);
        latch.Frame(1.50, [false, false, false], taps);
        Assert.Equal([1], taps);
    }
}
