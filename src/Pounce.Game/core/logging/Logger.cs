using DependencyInjection;
using Pounce.Engine;

namespace CommonUtils;

/// <summary>
/// Tagged logging: each line's category is the namespace of the calling class, and <see cref="LogConfig"/>
/// decides per category whether it is written.
/// </summary>
public static class Logger
{
    private static readonly LogConfig s_fallback = CreateFallback();

    /// <summary>The registry's <see cref="LogConfig"/>, looked up on every use; a run without one writes everything.</summary>
    public static LogConfig Config
    {
        get
        {
            if (EngineRuntime.Current is null) return s_fallback;
            return Dependencies.TryGetQuiet<LogConfig>() ?? s_fallback;
        }
    }

    public static void Log<T>(T caller, object? message, EngineObject? context = null)
        => Log(caller?.GetType() ?? typeof(T), message, context);

    public static void Log(Type callerType, object? message, EngineObject? context = null)
    {
        var config = Config;
        if (!config.useLogger)
        {
            Pounce.Engine.Log.Info(message?.ToString() ?? string.Empty, context);
            return;
        }
        var category = callerType.Namespace ?? string.Empty;
        if (!config.globalLoggingEnabled || !config.IsLogEnabled(category)) return;
        Pounce.Engine.Log.Info(Prefix(config, category) + (message?.ToString() ?? string.Empty), context);
    }

    /// <summary>Whether a line of <paramref name="callerType"/> would be written; lets a caller skip building an expensive one.</summary>
    public static bool IsEnabled(Type callerType)
    {
        var config = Config;
        return !config.useLogger || (config.globalLoggingEnabled && config.IsLogEnabled(callerType.Namespace ?? string.Empty));
    }

    /// <summary>Whether a line under <paramref name="category"/> would be written (see <see cref="LogIn"/>).</summary>
    public static bool IsEnabledIn(string category)
    {
        var config = Config;
        return config.useLogger && config.globalLoggingEnabled && config.IsLogEnabled(category);
    }

    /// <summary>The category of developer detail (the household's state changes, start-up steps), off unless its rule is switched on.</summary>
    public const string DebugCategory = "Debug";

    /// <summary>A line under an explicit <paramref name="category"/> instead of the caller's namespace.</summary>
    public static void LogIn(string category, object? message, EngineObject? context = null)
    {
        var config = Config;
        if (!config.useLogger || !config.globalLoggingEnabled || !config.IsLogEnabled(category)) return;
        Pounce.Engine.Log.Info(Prefix(config, category) + (message?.ToString() ?? string.Empty), context);
    }

    public static string GetPrefix(string? nameSpace) => Prefix(Config, nameSpace);

    // The line's writer passes the configuration it already looked up, so a line costs one registry look-up.
    private static string Prefix(LogConfig config, string? nameSpace)
    {
        if (!config.logCategory) return string.Empty;
        var shown = string.IsNullOrEmpty(nameSpace) ? "(No namespace)" : nameSpace;
        return "<b>" + "[" + shown + "]" + "</b>" + " ";
    }

    private static LogConfig CreateFallback()
    {
        var config = new LogConfig();
        config.Init();
        return config;
    }
}
