namespace Pounce.Backend;

/// <summary>
/// The service's files hold password hashes, session digests and mailed reset codes: they and the folders made for
/// them are created readable by the service's own account only.
/// </summary>
public static class DataFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder and any missing parents owner-only; an existing folder keeps its mode.</summary>
    public static void CreateFolder(string path) => OwnerOnlyFolder.Create(path);

    /// <summary>
    /// Makes sure the file exists owner-only before a library opens it (SQLite gives its -wal and -shm files the
    /// mode of the database file). A file left readable by others by an older version is tightened.
    /// </summary>
    public static void PrepareFile(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            CreateFolder(folder);
        if (OperatingSystem.IsWindows())
            return;
        if (!File.Exists(path))
        {
            try
            {
                using var _ = new FileStream(path, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode });
            }
            catch (IOException) when (File.Exists(path))
            {
            }
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
        {
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~FileMode) != 0)
                File.SetUnixFileMode(file, FileMode);
        }
    }

    /// <summary>Writes a new file owner-only from its first byte.</summary>
    public static async Task WriteNewAsync(string path, string text)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Options = FileOptions.Asynchronous };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = FileMode;
        await using var stream = new FileStream(path, options);
        await using var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false));
        await writer.WriteAsync(text);
    }
}
