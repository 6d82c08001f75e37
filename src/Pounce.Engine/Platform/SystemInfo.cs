using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Pounce.Engine;

/// <summary>Device facts set by tests or device-class tries; null members fall through to what the machine reports.</summary>
public sealed class SystemInfoOverride
{
    public string? DeviceModel { get; set; }
    public string? DeviceName { get; set; }
    public string? DeviceUniqueIdentifier { get; set; }
    public string? OperatingSystem { get; set; }
    public string? ProcessorType { get; set; }
    public int? ProcessorCount { get; set; }
    public int? ProcessorFrequency { get; set; }
    public int? SystemMemorySize { get; set; }
    public string? GraphicsDeviceName { get; set; }
    public string? GraphicsDeviceType { get; set; }
    public string? GraphicsDeviceVendor { get; set; }
    public int? GraphicsMemorySize { get; set; }
    public bool? SupportsInstancing { get; set; }

    /// <summary>Forgets every override.</summary>
    public void Clear()
    {
        DeviceModel = DeviceName = DeviceUniqueIdentifier = OperatingSystem = ProcessorType = null;
        GraphicsDeviceName = GraphicsDeviceType = GraphicsDeviceVendor = null;
        ProcessorCount = ProcessorFrequency = SystemMemorySize = GraphicsMemorySize = null;
        SupportsInstancing = null;
    }
}

/// <summary>What the machine is: model, system, processor, memory and graphics device. Tests override through <see cref="Override"/>.</summary>
public static class SystemInfo
{
    private static readonly Lazy<MachineFacts> s_machine = new(MachineFacts.Read);

    private static PlatformModule? Module => EngineRuntime.Current?.GetModule<PlatformModule>();

    /// <summary>The current run's overrides (a detached set when no engine runs).</summary>
    public static SystemInfoOverride Override => Module?.SystemInfoOverride ?? s_detached;

    private static readonly SystemInfoOverride s_detached = new();

    private static GraphicsInfo Graphics => Module?.Backend.Graphics ?? new GraphicsInfo("NullDevice", "Null", "Null", 0, false);

    /// <summary>The machine's product name (DMI), or "Desktop Linux"; never empty.</summary>
    public static string DeviceModel => Override.DeviceModel ?? s_machine.Value.Model;

    public static string DeviceName => Override.DeviceName ?? Environment.MachineName;

    /// <summary>A stable hash of the machine id (hex, 40 characters).</summary>
    public static string DeviceUniqueIdentifier => Override.DeviceUniqueIdentifier ?? s_machine.Value.UniqueId;

    public static string OperatingSystem => Override.OperatingSystem ?? RuntimeInformation.OSDescription;

    /// <summary>"Linux", "Windows" or "MacOSX".</summary>
    public static string OperatingSystemFamily =>
        System.OperatingSystem.IsWindows() ? "Windows" : System.OperatingSystem.IsMacOS() ? "MacOSX" : "Linux";

    public static string ProcessorType => Override.ProcessorType ?? s_machine.Value.Processor;

    public static int ProcessorCount => Override.ProcessorCount ?? Environment.ProcessorCount;

    /// <summary>MHz; 0 when unknown.</summary>
    public static int ProcessorFrequency => Override.ProcessorFrequency ?? s_machine.Value.ProcessorMhz;

    /// <summary>Megabytes of memory.</summary>
    public static int SystemMemorySize => Override.SystemMemorySize ?? s_machine.Value.MemoryMb;

    /// <summary>The renderer's name (GL_RENDERER), or "NullDevice" without a window.</summary>
    public static string GraphicsDeviceName => Override.GraphicsDeviceName ?? Graphics.DeviceName;

    /// <summary>"OpenGL 3.3", or "Null" without a window.</summary>
    public static string GraphicsDeviceType => Override.GraphicsDeviceType ?? Graphics.DeviceType;

    public static string GraphicsDeviceVendor => Override.GraphicsDeviceVendor ?? Graphics.Vendor;

    /// <summary>Megabytes of graphics memory; 0 when the driver does not say.</summary>
    public static int GraphicsMemorySize => Override.GraphicsMemorySize ?? Graphics.MemorySizeMb;

    public static bool SupportsInstancing => Override.SupportsInstancing ?? Graphics.SupportsInstancing;

    private sealed record MachineFacts(string Model, string UniqueId, string Processor, int ProcessorMhz, int MemoryMb)
    {
        public static MachineFacts Read()
        {
            var model = ReadFirstLine("/sys/class/dmi/id/product_name");
            if (string.IsNullOrWhiteSpace(model) || model is "To Be Filled By O.E.M." or "System Product Name")
                model = System.OperatingSystem.IsWindows() ? "Desktop Windows" : System.OperatingSystem.IsMacOS() ? "Desktop Mac" : "Desktop Linux";
            var machineId = ReadFirstLine("/etc/machine-id") ?? ReadFirstLine("/var/lib/dbus/machine-id") ?? Environment.MachineName;
            var id = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(machineId)));
            string? processor = null;
            var mhz = 0;
            try
            {
                if (File.Exists("/proc/cpuinfo"))
                {
                    foreach (var line in File.ReadLines("/proc/cpuinfo"))
                    {
                        if (processor is null && line.StartsWith("model name", StringComparison.Ordinal)) processor = ValueOf(line);
                        if (mhz == 0 && line.StartsWith("cpu MHz", StringComparison.Ordinal)
                            && double.TryParse(ValueOf(line), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) mhz = (int)f;
                        if (processor is not null && mhz != 0) break;
                    }
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
            processor ??= RuntimeInformation.ProcessArchitecture.ToString();
            var memory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
            var meminfo = ReadFirstLine("/proc/meminfo");
            if (meminfo is not null && meminfo.StartsWith("MemTotal:", StringComparison.Ordinal)
                && long.TryParse(meminfo["MemTotal:".Length..].Trim().Split(' ')[0], out var kb)) memory = kb / 1024;
            return new MachineFacts(model.Trim(), id, processor, mhz, (int)Math.Clamp(memory, 0, int.MaxValue));
        }

        private static string ValueOf(string line)
        {
            var i = line.IndexOf(':');
            return i < 0 ? string.Empty : line[(i + 1)..].Trim();
        }

        private static string? ReadFirstLine(string path)
        {
            try
            {
                if (!File.Exists(path)) return null;
                using var reader = new StreamReader(path);
                var line = reader.ReadLine()?.Trim();
                return string.IsNullOrEmpty(line) ? null : line;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }
}

/// <summary>The screen's mode, density, safe area and orientation.</summary>
public static partial class Screen
{
    private static PlatformModule? Platform => EngineRuntime.Current?.GetModule<PlatformModule>();

    private sealed class RunEvents
    {
        public Delegate? ResolutionChanged;
    }

    /// <summary>Raised after <see cref="SetResolution(int, int, FullScreenMode, int)"/> changed the mode. Subscribers belong to their run.</summary>
    public static event Action<Resolution, FullScreenMode>? ResolutionChanged
    {
        add => EngineRuntime.AddRunHandler<RunEvents>(e => e.ResolutionChanged, (e, d) => e.ResolutionChanged = d, value);
        remove => EngineRuntime.RemoveRunHandler<RunEvents>(e => e.ResolutionChanged, (e, d) => e.ResolutionChanged = d, value);
    }

    /// <summary>Dots per inch from the monitor's physical size, 96 when unknown. Every read logs "DPI: {0}".</summary>
    public static float Dpi
    {
        get
        {
            var dpi = Platform?.Backend.Dpi ?? 0f;
            if (!float.IsFinite(dpi) || dpi <= 0f) dpi = 96f;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DPI: {0}", dpi));
            return dpi;
        }
    }

    /// <summary>The monitor's current mode (the desktop size and refresh rate).</summary>
    public static Resolution CurrentResolution => Platform?.Backend.MonitorResolution ?? new Resolution(Width, Height, 60);

    /// <summary>Modes the game may switch to, smallest first.</summary>
    public static IReadOnlyList<Resolution> Resolutions => Platform?.Backend.SupportedResolutions ?? [CurrentResolution];

    /// <summary>The part of the window no system decoration covers: the whole window on the desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>Desktop screens are landscape.</summary>
    public static ScreenOrientation Orientation
    {
        get => ScreenOrientation.LandscapeLeft;
        set { }
    }

    public static FullScreenMode FullScreenMode
    {
        get => Platform?.Backend.FullScreenMode ?? FullScreenMode.Windowed;
        set => SetResolution(Width, Height, value);
    }

    /// <summary>True in either full-screen mode; setting it picks the borderless full-screen window or the plain window.</summary>
    public static bool FullScreen
    {
        get => FullScreenMode is FullScreenMode.ExclusiveFullScreen or FullScreenMode.FullScreenWindow;
        set => FullScreenMode = value ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;
    }

    /// <summary>
    /// Switches the size and mode: a window of that size, a borderless window over the monitor, or
    /// the monitor itself switched to that mode. Sizes below 320 × 200 are refused.
    /// </summary>
    public static void SetResolution(int width, int height, FullScreenMode mode, int refreshRate = 0)
    {
        if (width < 320 || height < 200 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is not a usable screen size.");
        if (!Enum.IsDefined(mode)) throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown full-screen mode.");
        var platform = Platform;
        if (platform is null) return;
        platform.Backend.SetResolution(width, height, mode, Math.Max(0, refreshRate));
        var handlers = EngineRuntime.CurrentState<RunEvents>()?.ResolutionChanged as Action<Resolution, FullScreenMode>;
        if (handlers is not null) Invoke.SafeEvent(() => handlers(new Resolution(width, height, refreshRate), mode), "Screen.ResolutionChanged");
    }

    public static void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
        => SetResolution(width, height, fullScreen ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed, refreshRate);
}
