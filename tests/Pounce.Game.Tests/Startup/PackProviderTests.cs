/*
 * Builds the game's content into a pack in a temporary folder with one host, then has a second
 * host download it through GameAssetBundleProvider and checks the log lines the provider left. The
 * manifest passes from the first host to the second in memory, while the pack itself is read from
 * the "server" folder through a FolderPackSource. Dispose removes the whole temporary root
 * afterwards.
 */
using GameLogic;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Startup;

public sealed class PackProviderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the GUID gives each run a folder
    /// no other run writes to.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pounce-provider-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void EachRequestIsLoggedBeforeTheStandardProviderAnswersIt()
    {
        ContentPackManifest manifest;
        using (var builder = new TestHost())
        {
            GameContent.Register(builder.Content);
            manifest = ContentPackBuilder.Build(builder.Content, Path.Combine(_root, "server"), Path.Combine(_root, "manifest.json"));
        }
        // This host registers the content again, because it shares only the manifest and the files
        // with the host that built them.
        using var host = new TestHost();
        GameContent.Register(host.Content);
        var settings = new ContentLoaderSettings { Manifest = manifest, CacheFolder = Path.Combine(_root, "cache"), PackProvider = new GameAssetBundleProvider() };
        settings.Sources.Add(new FolderPackSource(Path.Combine(_root, "server")));
        var loader = host.Runtime.RequireModule<ContentLoader>();
        loader.Configure(settings);
        var download = loader.DownloadDependenciesAsync(Pounce.Sandbox.SandboxScene.Key);
        host.StepUntil(() => download.IsDone, "the download", 300);
        Assert.Equal(OperationStatus.Succeeded, download.Status);

        var lines = host.Messages().Where(m => m.StartsWith("GameAssetBundleProvider.", StringComparison.Ordinal)).ToList();
        Assert.StartsWith("GameAssetBundleProvider.Initialize: id GameLogic.GameAssetBundleProvider, data ", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("GameAssetBundleProvider.GetDefaultType: location {", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("GameAssetBundleProvider.CanProvide: type ", StringComparison.Ordinal));
        // Single also fails when the provider was asked to provide more than one pack, so this
        // pins the number of requests as well as the text.
        var provide = lines.Single(l => l.StartsWith("GameAssetBundleProvider.Provide: ", StringComparison.Ordinal));
        Assert.Contains("\"PrimaryKey\": \"locations\"", provide);
        Assert.Equal(ContentPackState.OnDevice, loader.GetPackState("locations"));
    }
}
