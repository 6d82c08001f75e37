/*
 * Checks the application-level services: pause, focus and quit events, network reachability,
 * system language, machine information, clipboard and frame rate. The tests run on a TestHost
 * whose platform backend is a NullPlatformBackend, so window state can be set by hand. Events
 * arrive in two ways: a changed device flag is noticed on the next host step, while the Simulate
 * methods deliver at once. Listener collects them as strings, so one comparison covers content,
 * count and order.
 */
using System.Globalization;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Platform;

public class ApplicationTests
{
    private sealed class Listener : Behaviour, IApplicationPauseHandler, IApplicationFocusHandler, IApplicationQuitHandler
    {
        public readonly List<string> Events = new();

        public void OnApplicationPause(bool paused) => Events.Add("pause:" + paused);
        public void OnApplicationFocus(bool focused) => Events.Add("focus:" + focused);
        public void OnApplicationQuit() => Events.Add("quit");
        /// <summary>
        /// Teardown goes into the same list as the events, which lets the quit test compare their
        /// order.
        /// </summary>
        protected override void OnDestroy() => Events.Add("destroy");
    }

    /// <summary>
    /// Gives access to the backend the running host uses, so setting its properties acts like a
    /// change made by the operating system. The cast throws if the host runs on another backend.
    /// </summary>
    private static NullPlatformBackend Device(TestHost host) => (NullPlatformBackend)host.Runtime.RequireModule<PlatformModule>().Backend;

    /// <summary>
    /// Builds a scene with one enabled and one disabled listener and runs a step. The caller owns
    /// the returned host and must dispose it. The null-forgiving results rely on LoadScene running
    /// the callback before it returns.
    /// </summary>
    private static (TestHost Host, Listener A, Listener Off) Start()
    {
        var host = new TestHost();
        Listener? a = null, off = null;
        host.LoadScene(b =>
        {
            a = b.Create("A").AddComponent<Listener>();
            off = b.Create("Off").AddComponent<Listener>();
            off.Enabled = false;
        });
        host.Step();
        return (host, a!, off!);
    }

    [Fact]
    public void MinimiseAndRestoreDeliverPauseToEnabledComponents()
    {
        var (host, a, off) = Start();
        using (host)
        {
            Device(host).IsMinimized = true;
            // Three steps while minimised must still give a single pause event, since it is the
            // change that is reported and not the state.
            host.Step(3);
            Device(host).IsMinimized = false;
            host.Step();
            Assert.Equal(["pause:True", "pause:False"], a.Events);
            Assert.Empty(off.Events);
        }
    }

    [Fact]
    public void FocusLossPausesOnlyBehindTheSetting()
    {
        var (host, a, _) = Start();
        using (host)
        {
            // With PauseOnFocusLoss left as it is, losing focus gives focus events alone.
            Device(host).IsFocused = false;
            host.Step();
            Device(host).IsFocused = true;
            host.Step();
            Assert.Equal(["focus:False", "focus:True"], a.Events);
            Assert.True(Application.IsFocused);

            a.Events.Clear();
            host.Runtime.RequireModule<PlatformModule>().PauseOnFocusLoss = true;
            // With the setting on, focus loss also pauses, and the focus event comes before the
            // pause event in both directions. No step is needed between the calls.
            Application.SimulateFocus(false);
            Assert.True(host.Runtime.RequireModule<PlatformModule>().IsPaused);
            Application.SimulateFocus(true);
            Assert.Equal(["focus:False", "pause:True", "focus:True", "pause:False"], a.Events);
        }
    }

    [Fact]
    public void QuitHandlersRunBeforeTheTeardownDestroys()
    {
        var (host, a, _) = Start();
        // Quit raises a request and leaves the runtime standing. The events are read after
        // Dispose, where quit must come before destroy so that handlers can still use live
        // components. For that reason the host is disposed by hand here and not through using.
        Application.Quit();
        Assert.True(host.Runtime.QuitRequested);
        host.Dispose();
        Assert.Equal(["quit", "destroy"], a.Events);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndOthersStillHearIt()
    {
        using var host = new TestHost();
        Listener? later = null;
        host.LoadScene(b =>
        {
            // The throwing component is created first, so the listener's event shows that delivery
            // went on after the exception.
            b.Create("Bad").AddComponent<Thrower>();
            later = b.Create("Good").AddComponent<Listener>();
        });
        Application.SimulatePause(true);
        Assert.Equal(["pause:True"], later!.Events);
        Assert.Contains(host.Errors, e => e.Contains("OnApplicationPause"));
    }

    private sealed class Thrower : Behaviour, IApplicationPauseHandler
    {
        public void OnApplicationPause(bool paused) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ReachabilityCanBeForcedAndHeadlessRunsReportANetwork()
    {
        using var host = new TestHost();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
        Application.ForceReachability(NetworkReachability.NotReachable);
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
        // Null removes the forced value and brings back the one reported before.
        Application.ForceReachability(null);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
        // The real query depends on the machine running the test, so only membership of the enum
        // can be checked.
        Assert.True(Enum.IsDefined(PlatformModule.QuerySystemReachability()));
    }

    /// <summary>
    /// Pins the numeric values of the enum. Adding a language in the middle without explicit
    /// numbers would shift the later ones and fail here.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Arabic, 1)]
    [InlineData(SystemLanguage.English, 10)]
    [InlineData(SystemLanguage.French, 14)]
    [InlineData(SystemLanguage.German, 15)]
    [InlineData(SystemLanguage.Indonesian, 20)]
    [InlineData(SystemLanguage.Italian, 21)]
    [InlineData(SystemLanguage.Japanese, 22)]
    [InlineData(SystemLanguage.Korean, 23)]
    [InlineData(SystemLanguage.Polish, 27)]
    [InlineData(SystemLanguage.Portuguese, 28)]
    [InlineData(SystemLanguage.Spanish, 34)]
    [InlineData(SystemLanguage.Turkish, 37)]
    [InlineData(SystemLanguage.Ukrainian, 38)]
    [InlineData(SystemLanguage.ChineseSimplified, 40)]
    [InlineData(SystemLanguage.ChineseTraditional, 41)]
    public void LanguageNumbersAreTheStoredOnes(SystemLanguage language, int number) => Assert.Equal(number, (int)language);

    /// <summary>
    /// The region does not matter for most of these, so de-AT is simply German. Chinese is split by
    /// script: zh-CN and zh-Hans are simplified, zh-TW and zh-Hant-HK traditional. A language with
    /// no enum member, such as Swahili, gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("uk-UA", SystemLanguage.Ukrainian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("", SystemLanguage.English)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    public void TheSystemLanguageComesFromTheCulture(string culture, SystemLanguage expected)
        => Assert.Equal(expected, PlatformModule.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void LanguageOverrideAndPrintedName()
    {
        using var host = new TestHost();
        Application.SystemLanguage = SystemLanguage.Turkish;
        // Formatting must give the member's name and not its number.
        Assert.Equal("Language: Turkish", $"Language: {Application.SystemLanguage}");
    }

    [Fact]
    public void SystemInfoReportsTheMachineAndTakesOverrides()
    {
        using var host = new TestHost();
        // Values that differ between machines are checked for plausibility, while the graphics
        // names are fixed by the null device. The identifier must be 40 lowercase hexadecimal
        // digits.
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.DeviceModel));
        Assert.Equal("NullDevice", SystemInfo.GraphicsDeviceName);
        Assert.Equal("Null", SystemInfo.GraphicsDeviceType);
        Assert.True(SystemInfo.ProcessorCount >= 1);
        Assert.True(SystemInfo.SystemMemorySize > 0);
        Assert.Matches("^[0-9a-f]{40}$", SystemInfo.DeviceUniqueIdentifier);

        // Overrides win over the detected values until Clear, after which the null device's name
        // shows again.
        SystemInfo.Override.DeviceModel = "Pixel 7";
        SystemInfo.Override.SystemMemorySize = 3000;
        SystemInfo.Override.GraphicsDeviceName = "Adreno 640";
        Assert.Equal(("Pixel 7", 3000, "Adreno 640"), (SystemInfo.DeviceModel, SystemInfo.SystemMemorySize, SystemInfo.GraphicsDeviceName));
        SystemInfo.Override.Clear();
        Assert.Equal("NullDevice", SystemInfo.GraphicsDeviceName);
    }

    [Fact]
    public void ClipboardRoundTrips()
    {
        using var host = new TestHost();
        Application.CopyToClipboard("friend code 1234");
        Assert.Equal("friend code 1234", Application.ClipboardText);
    }

    [Fact]
    public void TargetFrameRateReachesTheDevice()
    {
        using var host = new TestHost();
        Application.TargetFrameRate = 30;
        Assert.Equal(30, Application.TargetFrameRate);
        // Reading the backend as well shows that the value was passed on and not just stored by
        // Application.
        Assert.Equal(30, Device(host).TargetFrameRate);
        Application.TargetFrameRate = -1;
    }
}
