/*
 * Writes log lines to the engine's log, tagged with a category and routed by level, and offers two
 * paths that differ in more than when the text is built. Content passed as a value goes through
 * the full form, which adds the time of day and then raises MessageLogged. Content passed as a
 * function goes through Deferred, which adds the category only and raises no event. Exceptions
 * supplied by a function go to the engine as exception objects. The static constructor also
 * registers two console commands, which ConsoleCommands relies on before it looks up a name.
 */
using System.Globalization;
using Pounce.Engine;

namespace CommonUtils.Debug;

/// <summary>Time-stamped logging under a fixed list of categories, with levels and a notification per line.</summary>
public static class VorlaneLogger
{
    public enum LogLevel
    {
        Debug = 0,
        Warning = 1,
        Error = 2,
        Exception = 3,
    }

    /// <summary>
    /// Member names are visible outside the code: they appear upper-cased in the written lines and
    /// are what the console commands accept, ignoring case. Renaming one changes both.
    /// </summary>
    public enum LogCategory
    {
        None = 0,
        Analytics = 1,
        CloudData = 3,
        Network = 5,
        Crypt = 6,
        Backend = 7,
        Loading = 8,
        Runtime = 9,
        Popups = 10,
        Characters = 14,
        Performance = 17,
        Ads = 19,
        GameFlow = 20,
        BackendVerbose = 21,
        Events = 22,
        AbTests = 23,
        FullscreenWindows = 25,
        CloudScript = 26,
        PushNotifications = 29,
    }

    /// <summary>
    /// Message is the finished line, with time stamp and category prefix included. Level keeps
    /// Exception apart from Error, although both are written to the engine as errors.
    /// </summary>
    public sealed record MessageLoggedEventArgs(string Message, LogLevel Level, LogCategory Category);

    /// <summary>
    /// An explicit static constructor runs before the first static member is used, which is why
    /// calling the empty EnsureRegistered is enough to register the commands.
    /// ConsoleCommands.TryGet makes that call before taking its lock.
    /// </summary>
    static VorlaneLogger()
    {
        // A missing argument becomes an empty string, which ValidateCategory reports as an invalid
        // category instead of failing on the array index.
        ConsoleCommands.Register("enable-log", "Enable output of logs in given category", args => EnableDebugLog(args.Length > 0 ? args[0] : string.Empty));
        ConsoleCommands.Register("disable-log", "Disable output of logs in given category", args => DisableDebugLog(args.Length > 0 ? args[0] : string.Empty));
    }

    // Field-like: the compiler's accessors already add and remove lock-free, so threads may subscribe while others log.
    /// <summary>Raised for every full-form line, on the thread that logs; the sender is the logger's type.</summary>
    public static event EventHandler<MessageLoggedEventArgs>? MessageLogged;

    /// <summary>Makes sure the console commands are registered (they are on first use of the logger).</summary>
    public static void EnsureRegistered()
    {
    }

    public static void Log(LogLevel level, object? content, LogCategory category, EngineObject? context = null)
    {
        var text = WithCategory(content?.ToString() ?? "(null)", category);
        // The time goes in front of the category, so an Ads line reads like "[14:05:09] [ADS]
        // text", with the time's format following the current culture.
        var line = "[" + DateTime.Now.ToString("T", CultureInfo.CurrentCulture) + "] " + text;
        switch (level)
        {
            case LogLevel.Debug:
                Pounce.Engine.Log.Info(line, context);
                break;
            case LogLevel.Warning:
                Pounce.Engine.Log.Warning(line, context);
                break;
            case LogLevel.Error:
            case LogLevel.Exception:
                Pounce.Engine.Log.Error(line, context);
                break;
        }
        // The pattern reads the event once into a local, so an unsubscribe on another thread can't
        // turn it null before the call. Without listeners no event record is created.
        if (MessageLogged is { } listeners) Notify(listeners, new MessageLoggedEventArgs(line, level, category));
    }

    // A listener that fails must neither break the code that logged nor keep the line from the other listeners.
    private static void Notify(EventHandler<MessageLoggedEventArgs> listeners, MessageLoggedEventArgs args)
    {
        // Listeners are called one by one because invoking the combined delegate would stop at the
        // first one that throws.
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((EventHandler<MessageLoggedEventArgs>)listener)(typeof(VorlaneLogger), args);
            }
            catch (Exception e)
            {
                // Goes straight to the engine's log and not through this class, so a failing
                // listener doesn't raise MessageLogged again.
                Pounce.Engine.Log.Exception(e, null, "VorlaneLogger.MessageLogged listener");
            }
        }
    }

    public static void Log(object? content, LogCategory category, EngineObject? context = null) => Log(LogLevel.Debug, content, category, context);
    public static void LogWarning(object? content, LogCategory category, EngineObject? context = null) => Log(LogLevel.Warning, content, category, context);
    public static void LogError(object? content, LogCategory category, EngineObject? context = null) => Log(LogLevel.Error, content, category, context);

    public static void Log(object? content, EngineObject? context = null) => Log(LogLevel.Debug, content, LogCategory.None, context);
    public static void LogWarning(object? content, EngineObject? context = null) => Log(LogLevel.Warning, content, LogCategory.None, context);
    public static void LogError(object? content, EngineObject? context = null) => Log(LogLevel.Error, content, LogCategory.None, context);

    public static void Log(Func<object?>? content, LogCategory category, EngineObject? context = null) => Deferred(LogLevel.Debug, content, category, context);
    public static void LogWarning(Func<object?>? content, LogCategory category, EngineObject? context = null) => Deferred(LogLevel.Warning, content, category, context);
    public static void LogError(Func<object?>? content, LogCategory category, EngineObject? context = null) => Deferred(LogLevel.Error, content, category, context);

    public static void Log(Func<object?>? content, EngineObject? context = null) => Deferred(LogLevel.Debug, content, LogCategory.None, context);
    public static void LogWarning(Func<object?>? content, EngineObject? context = null) => Deferred(LogLevel.Warning, content, LogCategory.None, context);
    public static void LogError(Func<object?>? content, EngineObject? context = null) => Deferred(LogLevel.Error, content, LogCategory.None, context);

    /// <summary>The deferred form by level: the function runs only when a line is written.</summary>
    public static void Log(LogLevel level, Func<object?>? content, LogCategory category, EngineObject? context = null)
    {
        if (level == LogLevel.Exception)
        {
            LogException(content, category, context);
            return;
        }
        Deferred(level, content, category, context);
    }

    public static void LogException(Func<object?>? content, LogCategory category, EngineObject? context = null)
    {
        // A null function, or a result that isn't an Exception, writes nothing. The category isn't
        // used in the output.
        if (content?.Invoke() is Exception e) Pounce.Engine.Log.Exception(e, context);
    }

    public static void EnableDebugLog(string categoryName) => ValidateCategory(categoryName);

    public static void DisableDebugLog(string categoryName) => ValidateCategory(categoryName);

    /// <summary>Kept for callers of the stored-switch era; the logger keeps no per-category switch.</summary>
    public static void SaveToPrefs()
    {
    }

    private static void ValidateCategory(string categoryName)
    {
        // The commands only check the name: the logger has no per-category switch to flip.
        if (!Enum.TryParse<LogCategory>(categoryName, ignoreCase: true, out _) || int.TryParse(categoryName, out _))
            Log(LogLevel.Error, "Invalid category: " + categoryName, LogCategory.None);
    }

    private static void Deferred(LogLevel level, Func<object?>? content, LogCategory category, EngineObject? context)
    {
        // The function is invoked here, on the calling thread, before the level is looked at; a
        // null function or null result gives "(null)".
        var text = WithCategory(content?.Invoke()?.ToString() ?? "(null)", category);
        switch (level)
        {
            case LogLevel.Warning:
                Pounce.Engine.Log.Warning(text, context);
                break;
            case LogLevel.Error:
                Pounce.Engine.Log.Error(text, context);
                break;
            default:
                Pounce.Engine.Log.Info(text, context);
                break;
        }
    }

    private static string WithCategory(string text, LogCategory category)
        => category == LogCategory.None ? text : "[" + category.ToString().ToUpperInvariant() + "] " + text;
}
