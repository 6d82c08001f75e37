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
