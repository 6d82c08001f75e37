/*
 * Follows one preferences store through failing and recovering writes, driven by the frames and
 * the disposal of a headless host. A plain file named like the target folder makes writes fail,
 * and deleting it lets them succeed again. The steps build on each other, so their order matters.
 */
namespace Pounce.Engine.Tests.Core;

public sealed class PreferencesFailureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pounce-prefs-fail-" + Guid.NewGuid().ToString("N"));

    public PreferencesFailureTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_failing_end_of_frame_write_is_reported_once_keeps_the_values_and_is_retried_later()
    {
        // The folder of the file is blocked by a plain file, so every write fails until it goes.
        var blocker = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocker, "not a folder");
        var path = Path.Combine(blocker, "prefs.json");
        var store = new FilePreferencesStore(path);
        var sink = new MemoryLogSink();
        var host = new HeadlessHost(new EngineSettings { Preferences = store });
        host.Runtime.LogSinks.Add(sink);
        try
        {
            store.SetString("coins", "10");
            // Three frames end with unsaved values, yet only one warning may appear.
            host.Step(3);
            Assert.Equal(1, sink.Lines.Count(l => l.Type == LogType.Warning && l.Message.Contains("preferences could not be saved")));
            Assert.Equal("10", store.GetString("coins"));

            File.Delete(blocker);
            // A further change triggers a write again, and it must carry "coins" from the failed
            // attempt as well as "gems".
            store.SetString("gems", "2");
            host.Step();
            Assert.Equal("10", new FilePreferencesStore(path).GetString("coins"));

            // Blocked again: the exit write still tries once more.
            File.Delete(path);
            // This Delete is not recursive and needs an empty folder, so the preferences file goes
            // first.
            Directory.Delete(blocker);
            File.WriteAllText(blocker, "not a folder");
            store.SetString("level", "3");
            host.Step();
            // The frame above failed to write "level". With the path free again, only Dispose is
            // left to save it.
            File.Delete(blocker);
        }
        finally
        {
            host.Dispose();
        }
        var saved = new FilePreferencesStore(path);
        Assert.Equal("3", saved.GetString("level"));
        Assert.Equal("2", saved.GetString("gems"));
    }
}
