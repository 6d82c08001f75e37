using Pounce.Engine;

namespace GameLogic.Quality;

/// <summary>
/// Describes the running device once and keeps the description for the run: model, version, platform,
/// graphics device, processor, system, screen size, memory, diagonal, density and graphics interface. A
/// debug configuration's description stands in for the device when it is switched on.
/// </summary>
public static class DeviceInfoProvider
{
    private sealed class State
    {
        public DeviceInfo? Info;
    }

    /// <summary>The cached description; built on the first call.</summary>
    public static DeviceInfo Get()
    {
        var state = EngineRuntime.RunState<State>();
        return state.Info ??= Build();
    }

    /// <summary>A new description of the device, or the debug description when the configuration asks for it.</summary>
    public static DeviceInfo Build()
    {
        var debug = QualityManager.DebugConfig;
        if (debug is { isDebug: true, debugDeviceInfo: { } described }) return described;
        return new DeviceInfo
        {
            deviceModel = SystemInfo.DeviceModel,
            version = Application.Version,
            platform = Application.Platform.ToString(),
            gpuModel = GraphicsDeviceName(SystemInfo.GraphicsDeviceName),
            cpuModel = SystemInfo.ProcessorType,
            systemVersion = SystemInfo.OperatingSystem,
            originalResolutionX = Screen.Width,
            originalResolutionY = Screen.Height,
            memorySize = SystemInfo.SystemMemorySize,
            screenSizeInches = ScreenSizeInches(),
            dpi = Dpi(),
            graphicsApi = SystemInfo.GraphicsDeviceType,
        };
    }

    /// <summary>The screen's diagonal in inches, from its size in pixels and its density.</summary>
    public static float ScreenSizeInches()
    {
        var d = Dpi();
        var w = Screen.Width / d;
        var h = Screen.Height / d;
        return MathF.Sqrt((w * w) + (h * h));
    }

    /// <summary>The screen's density in dots per inch; every read logs "DPI: {0}".</summary>
    public static float Dpi() => Screen.Dpi;

    /// <summary>
    /// The graphics device's name without the driver details a desktop renderer string ends with in
    /// parentheses ("llvmpipe (LLVM 15.0.7, 256 bits)" is the device "llvmpipe"), so configured device
    /// lists match every driver version.
    /// </summary>
    public static string GraphicsDeviceName(string? renderer)
    {
        var name = (renderer ?? string.Empty).Trim();
        if (!name.EndsWith(')')) return name;
        var depth = 0;
        for (var i = name.Length - 1; i >= 0; i--)
        {
            if (name[i] == ')') depth++;
            else if (name[i] == '(' && --depth == 0)
                return i > 0 && name[i - 1] == ' ' ? name[..(i - 1)].TrimEnd() : name;
        }
        return name;
    }
}
