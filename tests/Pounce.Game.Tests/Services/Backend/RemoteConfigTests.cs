using DataModule;
using DependencyInjection;
using Environments;
using GameData;
using Newtonsoft.Json.Linq;
using Environment = Environments.Environment;

namespace Pounce.Game.Tests.Services.Backend;

/// <summary>The remote configuration: published on the backend, pulled for the build's environment, used on the next load.</summary>
public abstract class RemoteConfigTests : IDisposable
{
    protected abstract BackendKind Kind { get; }

    private TestBackend? _backend;
    private BackendGame? _game;

    private TestBackend Backend => _backend ??= TestBackend.Start(Kind);

    public void Dispose()
    {
        _game?.Dispose();
        _backend?.Dispose();
    }

    /// <summary>A signed-in run whose build environment and backend environment are <paramref name="environment"/>.</summary>
    private BackendGame Game(Environment environment, Environment backendEnvironment)
    {
        _game = new BackendGame(Backend, environment: backendEnvironment.ToString());
        Dependencies.Get<EnvironmentConfig>()!.environment = environment;
        _game.SignIn();
        return _game;
    }

    private static GlobalEntityData Entry(Environment environment) => Dependencies.Get<ConfigsContainer>()![(int)environment];

    /// <summary>The built-in configuration of <paramref name="environment"/> with its starting gold changed.</summary>
    private static string ChangedConfig(Environment environment, int startGold)
    {
        var json = JObject.Parse(Entry(environment).configContainer.ConfigJson);
        json["Econimics"]!["Roots"]![0]!["StartGold"] = startGold;
        return json.ToString(Newtonsoft.Json.Formatting.None);
    }

    private void Publish(Environment environment, string entityType, string json) =>
        Backend.Service.PublishGlobalEntityAsync(environment.ToString(), entityType, null, json).GetAwaiter().GetResult();

    private static void PullAndWait(BackendGame game, Environment entry)
    {
        CloudConfigLoader.Pull((int)entry);
        Assert.True(CloudConfigLoader.IsPulling);
        game.Until(() => !CloudConfigLoader.IsPulling, "the configuration pull ends");
    }

    private static int StartGold() => ConfigAccess.GetRootConfig(GameConfigService.GetGlobalConfig().Econimics).StartGold;

    [Fact]
    public void AStagingConfigurationPublishedWithAChangedValueIsUsedAfterTheNextPull()
    {
        var game = Game(Environment.Staging, Environment.Staging);
        GameConfigService.ReloadGlobalConfig();
        var builtIn = StartGold();
        Publish(Environment.Staging, "GlobalConfigStaging", ChangedConfig(Environment.Staging, builtIn + 1234));

        PullAndWait(game, Environment.Staging);
        Assert.Contains(game.Messages, m => m.EndsWith("Pull Entity (GlobalConfigStaging). Id:global-config-staging.", StringComparison.Ordinal));
        var request = Assert.Single(game.Transport.Bodies(Pounce.Backend.BackendOperations.ListGlobalEntities));
        Assert.Equal("""{"entityType":"GlobalConfigStaging"}""", request["where"]!.ToJsonString());
        Assert.Equal("""{"data.address":1}""", request["orderBy"]!.ToJsonString());
        Assert.Equal(1, request["maxReturn"]!.GetValue<int>());

        GameConfigService.ReloadGlobalConfig();
        Assert.Equal(builtIn + 1234, StartGold());
        Assert.Contains(game.Messages, m => m.EndsWith("Config From Persistance", StringComparison.Ordinal));
        // The pulled copy was stored under the record's own type name, where every later start finds it.
        Assert.True(EncryptedPrefs.HasKey(nameof(GlobalConfig)));
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void AnEntityOfAnotherEnvironmentsEntryStoresNothing()
    {
        // A Development build asking for the Staging entry: the answer's type belongs to no Development entry.
        var game = Game(Environment.Development, Environment.Staging);
        Publish(Environment.Staging, "GlobalConfigStaging", ChangedConfig(Environment.Staging, 1));
        PullAndWait(game, Environment.Staging);
        Assert.False(EncryptedPrefs.HasKey(nameof(GlobalConfig)));

        // Nothing published for the type asked: nothing stored either.
        PullAndWait(game, Environment.Development);
        Assert.False(EncryptedPrefs.HasKey(nameof(GlobalConfig)));
        GameConfigService.ReloadGlobalConfig();
        Assert.Contains(game.Messages, m => m.EndsWith("Config From Scriptable Object", StringComparison.Ordinal));
    }

    [Fact]
    public void APulledConfigurationThatDoesNotReadIsKeptAsideAndTheOneStoredBeforeStays()
    {
        var game = Game(Environment.Development, Environment.Development);
        PullAndWait(game, Environment.Development);
        Publish(Environment.Development, "GlobalConfigDevelopment", """{"Econimics":{"Roots":"many"}}""");

        PullAndWait(game, Environment.Development);
        Assert.False(EncryptedPrefs.HasKey(nameof(GlobalConfig)));
        Assert.True(EncryptedPrefs.HasKey(nameof(GlobalConfig) + EncryptedPrefs.CorruptSuffix));
        Assert.Contains(game.Host.Errors, e => e.Contains("does not read as GlobalConfig", StringComparison.Ordinal));
        GameConfigService.ReloadGlobalConfig();
        Assert.Contains(game.Messages, m => m.EndsWith("Config From Scriptable Object", StringComparison.Ordinal));

        // A good copy, then a bad one: the good one stays in use.
        Publish(Environment.Development, "GlobalConfigDevelopment", ChangedConfig(Environment.Development, 4321));
        PullAndWait(game, Environment.Development);
        Publish(Environment.Development, "GlobalConfigDevelopment", """{"Others":{"ads":7}}""");
        PullAndWait(game, Environment.Development);
        GameConfigService.ReloadGlobalConfig();
        Assert.Equal(4321, StartGold());
    }

    [Fact]
    public void AFailedPullClearsTheFlagAndStoresNothing()
    {
        var game = Game(Environment.Development, Environment.Development);
        game.Transport.Answer = (operation, _) => operation == Pounce.Backend.BackendOperations.ListGlobalEntities ? Answers.Error(503, Pounce.Backend.ReasonCodes.ServerError) : null;
        PullAndWait(game, Environment.Development);
        Assert.False(EncryptedPrefs.HasKey(nameof(GlobalConfig)));
        Assert.Contains(game.Host.Errors, e => e.Contains("Cloud Fail", StringComparison.Ordinal));
    }
}

public sealed class EmbeddedRemoteConfigTests : RemoteConfigTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

public sealed class ServerRemoteConfigTests : RemoteConfigTests
{
    protected override BackendKind Kind => BackendKind.Server;
}
