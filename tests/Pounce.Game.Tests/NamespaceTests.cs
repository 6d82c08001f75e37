/*
 * Pins the namespaces of a fixed list of types by comparing Type.Namespace, read through
 * reflection, with a literal string. Every row is a separate theory case, so a moved type fails
 * under its own name and leaves the other rows running. No game host is started, because typeof
 * needs only the type's metadata.
 */
namespace Pounce.Game.Tests;

/// <summary>Log categories and registry keys come from these namespaces, so they are pinned here.</summary>
public sealed class NamespaceTests
{
    /// <summary>
    /// A null expectation means the type sits in the global namespace, for which reflection returns
    /// null and not an empty string. The match is on the whole dotted name, so QualityManager must
    /// report "GameLogic.Quality" and "GameLogic" would fail. Unqualified names such as
    /// EmptyComponent could still compile after a move into an enclosing or imported namespace, and
    /// then the null is what catches the move.
    /// </summary>
    [Theory]
    [InlineData(typeof(InitializationPipeline), null)]
    [InlineData(typeof(LogConfig), null)]
    [InlineData(typeof(GameLogic.InitializableInPipeline), "GameLogic")]
    [InlineData(typeof(GameLogic.ConditionalInitialization), "GameLogic")]
    [InlineData(typeof(GameLogic.LoadSceneInitializer), "GameLogic")]
    [InlineData(typeof(GameLogic.ReturnFromSceneController), "GameLogic")]
    [InlineData(typeof(GameLogic.LifetimeEventNotifier), "GameLogic")]
    [InlineData(typeof(Common.PersistAcrossScenes), "Common")]
    [InlineData(typeof(DisableOnStart), null)]
    [InlineData(typeof(EnableObject), null)]
    [InlineData(typeof(SetActiveReference), null)]
    [InlineData(typeof(EmptyComponent), null)]
    [InlineData(typeof(CommonUtils.Debug.VorlaneLogger), "CommonUtils.Debug")]
    [InlineData(typeof(GameView.UI.LoadingView), "GameView.UI")]
    [InlineData(typeof(GameLogic.LocalizationInitialization), "GameLogic")]
    [InlineData(typeof(GameLogic.CloudInitialization), "GameLogic")]
    [InlineData(typeof(CloudServices.BackendAccess), "CloudServices")]
    [InlineData(typeof(CloudServices.CloudReconnector), "CloudServices")]
    [InlineData(typeof(Leaderboards.LeaderboardProviderRegistry), "Leaderboards")]
    [InlineData(typeof(Analytics.AnalyticsConfigAsset), "Analytics")]
    [InlineData(typeof(GameLogic.QualityInitialization), "GameLogic")]
    [InlineData(typeof(GameLogic.Quality.QualityManager), "GameLogic.Quality")]
    [InlineData(typeof(GameLogic.Quality.SystemQualityControllerContainer), "GameLogic.Quality")]
    [InlineData(typeof(GameLogic.Quality.BlobShadowQualitySettingsProvider), "GameLogic.Quality")]
    [InlineData(typeof(GameLogic.Quality.PostProcessingQualitySettingsProvider), "GameLogic.Quality")]
    [InlineData(typeof(GameLogic.Quality.NpcQualitySettingsProvider), "GameLogic.Quality")]
    [InlineData(typeof(GameData.QualityConfig), "GameData")]
    public void LoadBearingTypesKeepTheirNamespaces(Type type, string? expected) => Assert.Equal(expected, type.Namespace);
}
