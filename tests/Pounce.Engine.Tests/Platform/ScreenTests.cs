/*
 * Checks what Screen reports and how it reacts to changes, using a TestHost whose null platform
 * backend plays the display. Screen is static and reads through the running host, so each test
 * creates a host first. Values go in through the backend's Dpi or through SetResolution, and come
 * back through Screen's properties, its change event and the log.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Platform;

public class ScreenTests
{
    [Fact]
    public void DpiLogsEveryReadAndFallsBackTo96()
    {
        using var host = new TestHost();
        var device = (NullPlatformBackend)host.Runtime.RequireModule<PlatformModule>().Backend;
        // A device that reports 0 has no usable density, so Screen answers 96 instead.
        device.Dpi = 0f;
        Assert.Equal(96f, Screen.Dpi);
        device.Dpi = 141.5f;
        Assert.Equal(141.5f, Screen.Dpi);
        host.Step();
        // Two reads give two lines in reading order. The first logs the 96 that was returned, not
        // the raw 0.
        Assert.Equal(["DPI: 96", "DPI: 141.5"], host.LogLines.Lines.Where(l => l.Message.StartsWith("DPI")).Select(l => l.Message));
    }

    [Fact]
    public void SetResolutionChangesTheReportedSizeAndMode()
    {
        using var host = new TestHost();
        var seen = new List<(Resolution, FullScreenMode)>();
        void OnChanged(Resolution r, FullScreenMode m) => seen.Add((r, m));
        // The event is static and outlives the host, so the handler is removed in the finally
        // block even when an assertion fails.
        Screen.ResolutionChanged += OnChanged;
        try
        {
            Screen.SetResolution(1600, 900, FullScreenMode.ExclusiveFullScreen, 60);
            Assert.Equal((1600, 900, FullScreenMode.ExclusiveFullScreen), (Screen.Width, Screen.Height, Screen.FullScreenMode));
            Assert.True(Screen.FullScreen);
            Assert.Equal(new Rect(0, 0, 1600, 900), Screen.SafeArea);
            // Leaving full screen keeps the 1600 x 900 size and changes the mode only.
            Screen.FullScreen = false;
            Assert.Equal(FullScreenMode.Windowed, Screen.FullScreenMode);
            Assert.Equal((1600, 900), (Screen.Width, Screen.Height));
            // Each change raised one event. The second carries a refresh rate of 0, as the
            // FullScreen setter was given no rate, while the first carries the 60 that was passed.
            Assert.Equal([(new Resolution(1600, 900, 60), FullScreenMode.ExclusiveFullScreen), (new Resolution(1600, 900, 0), FullScreenMode.Windowed)], seen);
        }
        finally
        {
            Screen.ResolutionChanged -= OnChanged;
        }
    }

    /// <summary>
    /// Covers a zero, a negative, a too small and a too large size. A refused call must leave the
    /// starting 1280 x 720 untouched.
    /// </summary>
    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, -1)]
    [InlineData(100, 100)]
    [InlineData(100000, 720)]
    public void UnusableSizesAreRefused(int w, int h)
    {
        using var host = new TestHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(w, h, FullScreenMode.Windowed));
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void DesktopFacts()
    {
        using var host = new TestHost();
        // The cast pins the number behind LandscapeLeft, so reordering the enum would fail here.
        Assert.Equal(3, (int)Screen.Orientation);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        // This is the display's own mode, which is separate from the 1280 x 720 that Width and
        // Height start with.
        Assert.Equal(new Resolution(1920, 1080, 60), Screen.CurrentResolution);
        Assert.Contains(new Resolution(1280, 720, 60), Screen.Resolutions);
        Assert.Equal("1920 x 1080 @ 60Hz", Screen.CurrentResolution.ToString());
    }
}
