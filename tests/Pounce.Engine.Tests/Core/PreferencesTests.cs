/*
 * Covers the normal life of the preferences file: saving, reopening, deleting, recovering from an
 * interrupted write or damaged content, and being written by the engine. The tests open a second
 * store on the same path to see what is really on disk, since the first one answers from its own
 * values. The later tests go through the static Preferences class, which uses the store given to
 * the host's settings. Each test case works in its own random folder.
 */
namespace Pounce.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pounce-prefs-" + Guid.NewGuid().ToString("N"));
    private string PrefsFile => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart_and_any_characters_are_allowed_in_keys()
    {
        var store = new FilePreferencesStore(PrefsFile);
        store.SetString("a/b+c==", "one");
        store.SetString("ключ", "два");
        store.Save();

        var again = new FilePreferencesStore(PrefsFile);
        Assert.Equal("one", again.GetString("a/b+c=="));
        Assert.Equal("два", again.GetString("ключ"));
        Assert.Equal("", again.GetString("missing"));
        // Checked after the GetString above, so it also shows that reading a missing key does not
        // create it.
        Assert.False(again.HasKey("missing"));
    }

    [Fact]
    public void A_crash_mid_write_leaves_the_previous_content()
    {
        var store = new FilePreferencesStore(PrefsFile);
        store.SetString("coins", "100");
        store.Save();

        // The process died after writing part of the temporary file and before the rename.
        File.WriteAllText(PrefsFile + ".tmp", "{\"coins\": \"99");

        var after = new FilePreferencesStore(PrefsFile);
        Assert.Equal("100", after.GetString("coins"));
        // Opening the store removed the leftover; its partial "99" was never taken over the
        // complete "100".
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    /// <summary>
    /// The first two contents are not valid JSON. The last two are, but hold an array and a null
    /// where an object of keys and values is needed, and count as damaged just the same.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\": ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsFile, content);

        var store = new FilePreferencesStore(PrefsFile);
        Assert.False(store.HasKey("coins"));
        Assert.NotNull(store.QuarantinedFile);
        Assert.Equal(content, File.ReadAllText(store.QuarantinedFile!));

        store.SetString("coins", "5");
        store.Save();
        Assert.Equal("5", new FilePreferencesStore(PrefsFile).GetString("coins"));
    }

    [Fact]
    public void Delete_key_and_delete_all_reach_the_file()
    {
        var store = new FilePreferencesStore(PrefsFile);
        store.SetString("a", "1");
        store.SetString("b", "2");
        store.Save();
        store.DeleteKey("a");
        store.Save();
        // Looks at the file through a fresh store, as the key being gone from memory would not
        // prove that it was written.
        Assert.False(new FilePreferencesStore(PrefsFile).HasKey("a"));
        store.DeleteAll();
        store.Save();
        Assert.False(new FilePreferencesStore(PrefsFile).HasKey("b"));
    }

    [Fact]
    public void The_engine_writes_changed_preferences_at_the_end_of_a_frame()
    {
        using var host = new HeadlessHost(new EngineSettings { Preferences = new FilePreferencesStore(PrefsFile) });
        Preferences.SetString("volume", "0.5");
        // Setting a value only changes memory; the file first appears when Step ends the frame.
        Assert.False(File.Exists(PrefsFile));
        host.Step();
        Assert.Equal("0.5", new FilePreferencesStore(PrefsFile).GetString("volume"));
    }

    [Fact]
    public void A_store_deleted_and_closed_stays_empty_on_disk_whatever_is_written_on_the_way_out()
    {
        // Held without a using because disposal is part of the scenario: it has to happen before
        // the last assertion.
        var host = new HeadlessHost(new EngineSettings { Preferences = new FilePreferencesStore(PrefsFile) });
        Preferences.SetString("gold", "500");
        host.Step();
        Assert.True(new FilePreferencesStore(PrefsFile).HasKey("gold"));

        Preferences.DeleteAllAndClose();
        Assert.True(Preferences.IsClosed);
        // No frame has run since the call, so DeleteAllAndClose must have emptied the file by
        // itself.
        Assert.False(new FilePreferencesStore(PrefsFile).HasKey("gold"));
        // A save on quit and a last frame write nothing back.
        Preferences.SetString("queue", "[1,2]");
        // Changes after closing are ignored without an exception, so code that runs during
        // shutdown needs no check of IsClosed.
        Preferences.DeleteKey("other");
        host.Step();
        host.Dispose();

        Assert.Empty(new FilePreferencesStore(PrefsFile).Keys);
    }
}
