/*
 * Checks that the preferences store does not lose or expose data when its file is damaged, locked,
 * unreadable or blocked. Each test prepares the disk, opens a store on it, and then inspects both
 * the store and the files left behind. A file the store cannot use is moved aside and reported
 * through QuarantinedFile; if even that fails, KeptInMemoryOnly is set and nothing is written to
 * disk. Each test case has its own random folder, which Dispose removes.
 */
namespace Pounce.Engine.Tests.Core;

public sealed class PreferencesHardeningTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pounce-prefs-hard-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Lies one folder below _dir, and neither is created up front, so a test that does not make
    /// them itself also covers the store creating them.
    /// </summary>
    private string PrefsFile => Path.Combine(_dir, "prefs", "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Two_damaged_loads_in_one_moment_keep_both_backups()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        File.WriteAllText(PrefsFile, "{first");
        var first = new FilePreferencesStore(PrefsFile).QuarantinedFile;
        File.WriteAllText(PrefsFile, "{second");
        // Opened right after the first, so a backup name built from a coarse time alone could
        // repeat and the second backup would collide with the first.
        var second = new FilePreferencesStore(PrefsFile).QuarantinedFile;

        Assert.NotEqual(first, second);
        Assert.Equal("{first", File.ReadAllText(first!));
        Assert.Equal("{second", File.ReadAllText(second!));
    }

    [Fact]
    public void A_failed_save_leaves_no_temporary_file_and_old_ones_go_on_the_next_start()
    {
        var store = new FilePreferencesStore(PrefsFile);
        store.SetString("coins", "1");
        // A folder where the file belongs: the final rename fails.
        Directory.CreateDirectory(PrefsFile);
        Assert.ThrowsAny<Exception>(() => store.Save());
        // The failed save has to remove its own temporary file; waiting for the next start to
        // clean up is not enough.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "*.tmp"));
        Directory.Delete(PrefsFile);

        // Left by a process that died mid-write, under the old and the new naming.
        File.WriteAllText(PrefsFile + ".tmp", "{");
        File.WriteAllText(PrefsFile + "." + Guid.NewGuid().ToString("N") + ".tmp", "{");
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(PrefsFile)!, "other.tmp"), "not ours");
        _ = new FilePreferencesStore(PrefsFile);
        // Both leftovers start with the preferences file's name and are removed; "other.tmp" does
        // not and has to survive.
        Assert.Equal(["other.tmp"], Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "*.tmp").Select(Path.GetFileName));
    }

    [Fact]
    public void The_file_and_its_new_folder_are_created_owner_only()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        var store = new FilePreferencesStore(PrefsFile);
        store.SetString("email", "cat@example.com");
        store.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsFile));
        // A folder needs the execute bit to be entered, so its owner-only mode is 700 where the
        // file's is 600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(PrefsFile)!));
    }

    [Fact]
    public void A_preferences_file_that_cannot_be_read_is_set_aside_untouched_and_the_store_starts_on_defaults()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        const string Stored = "{\"volume\": \"0.3\"}";
        File.WriteAllText(PrefsFile, Stored);
        FilePreferencesStore store;
        // Another program holds the file: it cannot be read now.
        using (new FileStream(PrefsFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new FilePreferencesStore(PrefsFile);
        }

        Assert.False(store.HasKey("volume"));
        // Setting the file aside succeeded, so the path is free and the store may save normally,
        // as the round trip below shows.
        Assert.False(store.KeptInMemoryOnly);
        Assert.Contains("prefs.json.unreadable-", store.QuarantinedFile);
        Assert.Equal(Stored, File.ReadAllText(store.QuarantinedFile!));
        store.SetString("volume", "1");
        store.Save();
        Assert.Equal("1", new FilePreferencesStore(PrefsFile).GetString("volume"));
        // Read a second time because the save in between must write a new file and leave the
        // backup as it was.
        Assert.Equal(Stored, File.ReadAllText(store.QuarantinedFile!));
    }

    [Fact]
    public void A_file_without_read_permission_is_set_aside_the_same_way()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        File.WriteAllText(PrefsFile, "{\"volume\": \"0.3\"}");
        File.SetUnixFileMode(PrefsFile, UnixFileMode.None);
        // Permission bits do not stop the superuser, so the test probes for real access instead of
        // trusting the mode it has just set.
        if (CanRead(PrefsFile)) return; // The superuser reads it anyway; nothing to show here.

        var store = new FilePreferencesStore(PrefsFile);
        Assert.False(store.HasKey("volume"));
        Assert.NotNull(store.QuarantinedFile);
        // Moving the file keeps its mode, so the backup is as unreadable as before and needs its
        // permissions back before the content can be compared.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(store.QuarantinedFile!));
        File.SetUnixFileMode(store.QuarantinedFile!, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{\"volume\": \"0.3\"}", File.ReadAllText(store.QuarantinedFile!));
    }

    [Fact]
    public void What_cannot_be_read_nor_set_aside_is_never_written_over_and_the_preferences_live_for_the_run()
    {
        // A folder with the file's name can be neither read as the preferences nor moved aside as a file.
        Directory.CreateDirectory(PrefsFile);
        File.WriteAllText(Path.Combine(PrefsFile, "inside.txt"), "mine");
        var store = new FilePreferencesStore(PrefsFile);
        Assert.True(store.KeptInMemoryOnly);
        // Saving in this state does not throw: both calls return, the value stays readable, and
        // the disk is unchanged.
        store.SetString("volume", "1");
        store.Save();
        store.FlushIfChanged();
        Assert.Equal("1", store.GetString("volume"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(PrefsFile, "inside.txt")));
        // The blocking folder has to be the sole entry, which rules out a leftover temporary file
        // or a backup beside it.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(Path.GetDirectoryName(PrefsFile)!).Select(Path.GetFileName));
    }

    /// <summary>
    /// Tells by a real read whether the current user has access. Only a denied permission counts as
    /// no; other failures, such as a missing file, surface in the test.
    /// </summary>
    private static bool CanRead(string path)
    {
        try
        {
            File.ReadAllBytes(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
