namespace Pounce.Backend;

/// <summary>Where the embedded service keeps its files.</summary>
public static class BackendPaths
{
    /// <summary>The game's user data folder (see <see cref="Pounce.Backend.UserDataFolder"/>).</summary>
    public static string UserDataFolder() => Pounce.Backend.UserDataFolder.Resolve();

    public static string DataFolder(BackendOptions options) =>
        string.IsNullOrWhiteSpace(options.DataFolder) ? UserDataFolder() : options.DataFolder;

    public static string OutboxFolder(BackendOptions options) =>
        string.IsNullOrWhiteSpace(options.Mail.OutboxFolder) ? Path.Combine(DataFolder(options), "outbox") : options.Mail.OutboxFolder;
}
