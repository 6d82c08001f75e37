/*
 * Works out the folders for the backend's data and its mail outbox, letting a configured folder
 * win over one derived from the environment; it only builds paths and creates nothing.
 */
namespace Pounce.Backend;

/// <summary>Where the embedded service keeps its files.</summary>
public static class BackendPaths
{
    /// <summary>$POUNCE_DATA_DIR when set (as for the rest of the game), else $XDG_DATA_HOME/Pounce, else ~/.local/share/Pounce.</summary>
    public static string UserDataFolder()
    {
        var explicitFolder = Environment.GetEnvironmentVariable("POUNCE_DATA_DIR");
        if (!string.IsNullOrEmpty(explicitFolder))
            return explicitFolder;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, since it would make the folder depend on the
        // current directory.
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Pounce");
    }

    public static string DataFolder(BackendOptions options) =>
        string.IsNullOrWhiteSpace(options.DataFolder) ? UserDataFolder() : options.DataFolder;

    /// <summary>
    /// The default follows DataFolder, so moving the data folder moves the outbox too unless it is
    /// set separately.
    /// </summary>
    public static string OutboxFolder(BackendOptions options) =>
        string.IsNullOrWhiteSpace(options.Mail.OutboxFolder) ? Path.Combine(DataFolder(options), "outbox") : options.Mail.OutboxFolder;
}
