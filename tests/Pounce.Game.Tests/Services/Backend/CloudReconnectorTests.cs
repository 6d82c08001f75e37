/*
 * Checks when a return from the background leads to a new sign-in, when it leads to a synced save,
 * and what happens if the sign-in is refused or the game started offline. The tests call the
 * reconnector's pause handling themselves. The length of a pause comes from a clock field that the
 * test moves, while the delay of the synced save is counted in game frames. The first class runs
 * against a real backend, once for each kind; the last one scripts the answers and needs no
 * backend.
 */
using CloudServices;
using CommonUtils.Debug;
using DataModule;
using DependencyInjection;
using Leaderboards;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;

namespace Pounce.Game.Tests.Services.Backend;

/// <summary>Signing in again after a long stay in the background, on a fixed clock.</summary>
public abstract class CloudReconnectorTests : IDisposable
{
    protected abstract BackendKind Kind { get; }

    private TestBackend? _backend;
    private BackendGame? _game;
    /// <summary>
    /// Seconds on the reconnector's clock. Tests add to it between pause and resume, so ten minutes
    /// pass without waiting; the starting value itself does not matter.
    /// </summary>
    private double _now = 1000;

    public void Dispose()
    {
        _game?.Dispose();
        _backend?.Dispose();
    }

    private (BackendGame Game, CloudReconnector Reconnector) SignedIn()
    {
        _backend = TestBackend.Start(Kind);
        _game = new BackendGame(_backend);
        Assert.True(_game.SignIn().lastResult!.IsSuccess);
        var reconnector = Dependencies.Load<CloudReconnector>()!;
        // The lambda reads the field at each call, so later changes to it reach the reconnector.
        reconnector.clock = () => _now;
        return (_game, reconnector);
    }

    /// <summary>
    /// A reconnect may go out as an anonymous sign-in or as a token refresh; the sum counts it
    /// either way.
    /// </summary>
    private int SignIns(BackendGame game) => game.Transport.Count(BackendOperations.AuthAnonymous) + game.Transport.Count(BackendOperations.AuthRefresh);

    [Fact]
    public void A599SecondPauseDoesNotReconnectAndA600SecondOneDoes()
    {
        var (game, reconnector) = SignedIn();
        // The start-up has already signed in, so the checks compare with this count and not with
        // zero.
        var before = SignIns(game);

        reconnector.HandlePause(true);
        _now += 599;
        reconnector.HandlePause(false);
        // Gives a sign-in sent by mistake some frames to show up.
        game.Host.Step(10);
        Assert.Equal(before, SignIns(game));
        Assert.Equal(0, reconnector.ReconnectsSent);

        reconnector.HandlePause(true);
        // The limit itself counts as long: the pause begins at 1599 and ends at 2199, exactly 600
        // seconds later.
        _now += 600;
        reconnector.HandlePause(false);
        Assert.Equal(1, reconnector.ReconnectsSent);
        // Each sign-in answer is logged once, its token masked.
        game.Until(() => game.Messages.Count(m => m.StartsWith("<b>[CloudServices]</b> Cloud Success", StringComparison.Ordinal) && m.Contains("\"sessionToken\": \"***\"", StringComparison.Ordinal)) == 2,
            "the reconnect answers");
        Assert.Equal(before + 1, SignIns(game));
        Assert.True(game.Client.IsAuthenticated);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void TheConnectionCheckSyncsOnlyWhenTheNetworkCameBackAndTheLastResumeWins()
    {
        var (game, reconnector) = SignedIn();
        // Connected at the pause: nothing to sync afterwards.
        reconnector.HandlePause(true);
        reconnector.HandlePause(false);
        // Longer than the save's delay, which the steps below show to end within 310 frames.
        game.Host.Step(400);
        Assert.Equal(0, reconnector.SyncedSaves);

        // Offline at the pause and back since: one synced save, five seconds of game time after the last resume.
        Application.ForceReachability(NetworkReachability.NotReachable);
        // The network state at the moment of the pause is what counts, so it is forced before this
        // call and released before the resume.
        reconnector.HandlePause(true);
        Application.ForceReachability(null);
        reconnector.HandlePause(false);
        game.Host.Step(120);
        reconnector.HandlePause(false);
        // 360 frames after the first resume but only 240 after the second. A delay still running
        // from the first would have saved by now; the 70 frames that follow make 310 from the
        // second, and the save is there.
        game.Host.Step(240);
        Assert.Equal(0, reconnector.SyncedSaves);
        game.Host.Step(70);
        Assert.Equal(1, reconnector.SyncedSaves);
        // The save goes out once and does not repeat.
        game.Host.Step(400);
        Assert.Equal(1, reconnector.SyncedSaves);
    }

    [Fact]
    public void TheConsoleCommandSimulatesALongPause()
    {
        var (game, reconnector) = SignedIn();
        // The argument is the pause in seconds. The command runs pause and resume in one go, so
        // the reconnect is counted at once; the 30 below stays under the limit and adds none.
        Assert.True(ConsoleCommands.Execute(CloudReconnector.SimulatePauseCommand, "600"));
        Assert.Equal(1, reconnector.ReconnectsSent);
        Assert.True(ConsoleCommands.Execute(CloudReconnector.SimulatePauseCommand, "30"));
        Assert.Equal(1, reconnector.ReconnectsSent);
        game.Until(() => game.Client.IsAuthenticated, "signed in again");
    }
}

/// <summary>
/// Runs the inherited tests with direct calls to the service.
/// </summary>
public sealed class EmbeddedCloudReconnectorTests : CloudReconnectorTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

/// <summary>
/// Runs the inherited tests over HTTP on loopback.
/// </summary>
public sealed class ServerCloudReconnectorTests : CloudReconnectorTests
{
    protected override BackendKind Kind => BackendKind.Server;
}

/// <summary>
/// Uses scripted answers in place of a backend, so there is no split by backend kind.
/// </summary>
public sealed class CloudReconnectorRefusalTests
{
    [Fact]
    public void ARefusedRefreshOfTheSavedAccountDeletesTheCredentialsAndAsksToSignInAgain()
    {
        // Only the token refresh gets an answer, a 401; other requests fail as unreachable.
        using var game = BackendGame.Scripted((op, _) => op == BackendOperations.AuthRefresh ? BackendResponse.Error(401, ReasonCodes.NotAuthenticated, "The refresh token was revoked.") : null);
        // Replaces the anonymous client that Scripted set up with one that has an e-mail identity
        // and a refresh token, so that the reconnect is a refresh. It shares the game's transport
        // and with it the script.
        BackendAccess.Use(new BackendClient(game.Transport, new MemoryClientIdentityStore(new ClientIdentity { ProfileId = "me", AuthType = "email", RefreshToken = "old" }),
            game.Host.Runtime.MainThread));
        // Has to come after the game is built, because its constructor puts an empty vault in
        // place.
        CredentialsStore.Save("cat@example.com", "whiskers1");
        var reconnector = Dependencies.Load<CloudReconnector>()!;
        reconnector.SimulatePause(700);
        game.Until(() => !CredentialsStore.Exists(), "the saved credentials are deleted");
        SignInTests.AssertShows(BackendAccess.SignInAgainText, SignInTests.ShownDialog());
    }

    [Fact]
    public void AnOfflineStartLeavesTheBoardsToTheNextSignIn()
    {
        using var game = BackendGame.Scripted((op, _) => op == BackendOperations.AuthAnonymous
            ? Answers.Data("{\"profileId\":\"me\",\"authType\":\"anonymous\",\"sessionToken\":\"t\",\"refreshToken\":\"\"}")
            : null);
        Application.ForceReachability(NetworkReachability.NotReachable);
        var step = game.SignIn();
        // Offline, the step ends without a result and without sending anything, even though the
        // script would have answered the sign-in.
        Assert.Null(step.lastResult);
        Assert.Empty(game.Transport.Sent);
        Assert.Equal(LeaderboardProviderKind.None, LeaderboardProviderRegistry.CurrentKind);
        Assert.True(Dependencies.ExistsUnique<CloudReconnector>());

        Application.ForceReachability(null);
        // 600 seconds reach the limit, so the resume signs in for the first time, and that success
        // starts the boards.
        Dependencies.Load<CloudReconnector>()!.SimulatePause(600);
        game.Until(() => LeaderboardProviderRegistry.CurrentKind == LeaderboardProviderKind.Backend, "the boards start with the sign-in");
    }
}
