using Pounce.Engine;

namespace Pounce.Engine.Tests.Core;

public sealed class PreferencesHardeningTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pounce-prefs-hard-" + Guid.NewGuid().ToString("N"));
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
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "*.tmp"));
        Directory.Delete(PrefsFile);

        // Left by a process that died mid-write, under the old and the new naming.
        File.WriteAllText(PrefsFile + ".tmp", "{");
        File.WriteAllText(PrefsFile + "." + Guid.NewGuid().ToString("N") + ".tmp", "{");
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(PrefsFile)!, "other.tmp"), "not ours");
        _ = new FilePreferencesStore(PrefsFile);
        Assert.Equal(["other.tmp"], Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "*.tmp").Select(Path.GetFileName));
    }

    [Fact]
    public void The_file_and_its_new_folder_are_created_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        var store = new FilePreferencesStore(PrefsFile);
        store.SetString("email", "cat@example.com");
        store.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(PrefsFile)!));
    }
}
