namespace CommonUtils.Debug;

/// <summary>
/// Named developer commands (name, description, handler), run by name. The developer console has no typed
/// commands and shows none of them; tests run them directly.
/// </summary>
public static class ConsoleCommands
{
    public sealed record Command(string Name, string Description, Action<string[]> Handler);

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Command> s_commands = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<Command> All
    {
        get
        {
            lock (s_lock) return s_commands.Values.ToArray();
        }
    }

    /// <summary>Adds a command; a name already taken keeps its first handler.</summary>
    public static bool Register(string name, string description, Action<string[]> handler)
    {
        lock (s_lock) return s_commands.TryAdd(name, new Command(name, description, handler));
    }

    public static bool TryGet(string name, out Command command)
    {
        VorlaneLogger.EnsureRegistered();
        lock (s_lock) return s_commands.TryGetValue(name, out command!);
    }

    /// <summary>Runs a command by name; false when no command has that name.</summary>
    public static bool Execute(string name, params string[] args)
    {
        if (!TryGet(name, out var command)) return false;
        command.Handler(args);
        return true;
    }
}
