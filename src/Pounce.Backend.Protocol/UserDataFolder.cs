namespace Pounce.Backend;

/// <summary>The folder the game, its backend client and the embedded backend keep their files in.</summary>
public static class UserDataFolder
{
    /// <summary>$POUNCE_DATA_DIR when set (as for the rest of the game), else $XDG_DATA_HOME/Pounce, else ~/.local/share/Pounce.</summary>
    public static string Resolve()
    {
        var explicitFolder = Environment.GetEnvironmentVariable("POUNCE_DATA_DIR");
        if (!string.IsNullOrEmpty(explicitFolder))
            return explicitFolder;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Pounce");
    }
}

/// <summary>Folders readable by their owner only, for the backend's data and the client's identity.</summary>
public static class OwnerOnlyFolder
{
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder and every missing parent owner-only; an existing folder keeps its mode.</summary>
    public static void Create(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // The runtime gives the mode to the last folder only, so each missing one is made in turn from the top.
        var missing = new Stack<string>();
        for (var folder = Path.GetFullPath(path); !string.IsNullOrEmpty(folder) && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
            missing.Push(folder);
        while (missing.Count > 0)
            Directory.CreateDirectory(missing.Pop(), Mode);
    }
}
