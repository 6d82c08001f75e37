using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Core.Persistence;

/// <summary>The game started on a preferences file it cannot read, as the desktop app starts it.</summary>
public sealed class UnreadablePreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pounce-unreadable-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // Held: another program has the file open, so it is set aside. Folder: a folder has its name, which reads as
    // "access denied" (as a file without read permission does) and cannot be moved aside as a file.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_starts_on_defaults_reaches_home_and_leaves_the_unreadable_file_as_it_was(bool folderInItsPlace)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.json");
        const string Stored = "{\"SomeoneElses\": \"value\"}";
        FilePreferencesStore store;
        if (folderInItsPlace)
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside.json"), Stored);
            store = new FilePreferencesStore(path);
        }
        else
        {
            File.WriteAllText(path, Stored);
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                store = new FilePreferencesStore(path);
            }
        }

        using var host = new TestHost(new EngineSettings { Preferences = store });
        GameTestHost.RegisterAppContent(host.Content);
        GameContent.OpenScene(host.Runtime, GameContent.StartScene);
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Name == Pounce.Game.Menus.HomeScene.Key, "the home screen", 1800);
        host.Step(30);
        store.FlushIfChanged();

        Assert.False(store.HasKey("SomeoneElses"));
        Assert.Equal(Stored, File.ReadAllText(folderInItsPlace ? Path.Combine(path, "inside.json") : store.QuarantinedFile!));
        Assert.Equal(folderInItsPlace, store.KeptInMemoryOnly);
        Assert.Empty(host.Errors);
    }
}
