using CloudServices;
using DataModule;
using GameView.UI;
using Leaderboards;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;

namespace Pounce.Game.Tests.Services.Backend;

/// <summary>Start-up sign-in, the signed-in-elsewhere reset and the shared callbacks, against a real backend.</summary>
public abstract class SignInTests : IDisposable
{
    protected abstract BackendKind Kind { get; }

    private TestBackend? _backend;
    private readonly List<BackendGame> _games = [];

    private TestBackend Backend => _backend ??= TestBackend.Start(Kind);

    private BackendGame NewGame(IClientIdentityStore? identity = null, Func<IBackendTransport, IBackendTransport>? wrap = null)
    {
        var game = new BackendGame(Backend, identity: identity, wrap: wrap);
        _games.Add(game);
        return game;
    }

    public void Dispose()
    {
        foreach (var game in _games) game.Dispose();
        _backend?.Dispose();
    }

    /// <summary>The message dialog when it is up.</summary>
    internal static OkDialogView? ShownDialog()
    {
        if (!DependencyInjection.Dependencies.ExistsUnique<OkDialogViewContainer>()) return null;
        var view = DependencyInjection.Dependencies.Load<OkDialogViewContainer>()!.okPopupView;
        return view is { IsShown: true } ? view : null;
    }

    internal static void AssertShows(string expected, OkDialogView? dialog)
    {
        Assert.NotNull(dialog);
        Assert.Equal(expected, dialog!.Text, ignoreCase: true);
    }

    [Fact]
    public void WithoutCredentialsTheAnonymousProviderSignsInAndARestartGetsTheSameProfile()
    {
        var identityFile = Path.Combine(Backend.Folder, "identity.json");
        var first = NewGame(new FileClientIdentityStore(identityFile));
        var step = first.SignIn();
        Assert.True(step.lastResult!.IsSuccess);
        var messages = first.Messages.ToList();
        var noCredentials = messages.FindIndex(m => m.EndsWith("EmailAuthProvider: No local credentials found.", StringComparison.Ordinal));
        var anonymous = messages.FindIndex(m => m.EndsWith("Auth Success (AnonymousAuthProvider).", StringComparison.Ordinal));
        var done = messages.FindIndex(m => m.EndsWith("Authentification Success. Authenticated: True", StringComparison.Ordinal));
        Assert.True(noCredentials >= 0 && noCredentials < anonymous && anonymous < done, string.Join("\n", messages));
        var profile = first.Client.ProfileId;
        Assert.NotEmpty(profile);
        Assert.True(BackendAccess.IsAnonymous());
        Assert.True(BackendAccess.IsCurrentProfile(profile));
        Assert.False(BackendAccess.IsCurrentProfile(profile + "x"));
        // The leaderboards were started and the reconnector loaded.
        Assert.Equal(LeaderboardProviderKind.Backend, LeaderboardProviderRegistry.CurrentKind);
        Assert.True(DependencyInjection.Dependencies.ExistsUnique<CloudReconnector>());
        // The nickname went to the backend after the sign-in.
        first.Until(() => first.Transport.Count(BackendOperations.UpdateName) == 1, "the nickname update");
        first.Dispose();
        _games.Remove(first);

        var second = NewGame(new FileClientIdentityStore(identityFile));
        Assert.True(second.SignIn().lastResult!.IsSuccess);
        Assert.Equal(profile, second.Client.ProfileId);
        Assert.Empty(second.Host.Errors);
    }

    [Fact]
    public void SavedCredentialsSignInToTheAccount()
    {
        var game = NewGame();
        var account = game.CreateAccount("cat@example.com", "whiskers1");
        CredentialsStore.Save("cat@example.com", "whiskers1");
        Assert.True(game.SignIn().lastResult!.IsSuccess);
        Assert.Equal(account, game.Client.ProfileId);
        Assert.False(BackendAccess.IsAnonymous());
        Assert.Contains(game.Messages, m => m.EndsWith("Auth Success (EmailAuthProvider).", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Messages, m => m.Contains("AnonymousAuthProvider", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("wrong-password")]
    [InlineData("unknown-address")]
    public void AStaleSavedSignInDeletesTheCredentialsShowsTheMessageAndSignsNothingIn(string fault)
    {
        var game = NewGame();
        game.CreateAccount("cat@example.com", "whiskers1");
        if (fault == "wrong-password") CredentialsStore.Save("cat@example.com", "changed-elsewhere");
        else CredentialsStore.Save("nobody@example.com", "whiskers1");

        var step = game.SignIn();

        Assert.False(step.lastResult!.IsSuccess);
        Assert.Contains(AuthProviderChain.AllFailedText, step.lastResult.Exception!.Message, StringComparison.Ordinal);
        Assert.False(CredentialsStore.Exists());
        AssertShows(BackendAccess.SignInAgainText, ShownDialog());
        // A refused password is not covered up by a quiet anonymous sign-in.
        Assert.Equal(0, game.Transport.Count(BackendOperations.AuthAnonymous));
        Assert.False(game.Client.IsAuthenticated);
        Assert.Contains(game.Messages, m => m.Contains("Authentification Failed. Exception: " + AuthProviderChain.AllFailedText, StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnreachableBackendForTheEmailSignInFallsBackToTheAnonymousOne()
    {
        var game = NewGame(wrap: inner => new FailingOperation(inner, BackendOperations.AuthEmail));
        CredentialsStore.Save("cat@example.com", "whiskers1");
        Assert.True(game.SignIn().lastResult!.IsSuccess);
        Assert.True(BackendAccess.IsAnonymous());
        // Only a refused password deletes the saved sign-in, not a backend that did not answer.
        Assert.True(CredentialsStore.Exists());
    }

    [Fact]
    public void ASecondDeviceOnTheAccountEndsTheSessionWithOneMessageThenTheResetAndTheReload()
    {
        var game = NewGame();
        game.CreateAccount("cat@example.com", "whiskers1");
        CredentialsStore.Save("cat@example.com", "whiskers1");
        Assert.True(game.SignIn().lastResult!.IsSuccess);
        game.Until(() => game.Transport.Count(BackendOperations.UpdateName) == 1, "the nickname update");
        var nickname = LoadoutStore.Nickname;

        using var other = game.OtherClient();
        Assert.True(game.Call(other, (c, s, f) => c.AuthenticateEmailPassword("cat@example.com", "whiskers1", false, s, f)).Ok);

        // Two requests in flight with the ended session both answer 40356; the message comes once.
        var dialog = DependencyInjection.Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;
        var shown = 0;
        dialog.ShownChanged += v => shown += v.IsShown ? 1 : 0;
        var failures = 0;
        LeaderboardProviderRegistry.Current.GetSize("Apartment", LeaderboardScope.Global, _ => { }, () => failures++);
        LeaderboardProviderRegistry.Current.GetPage("Apartment", LeaderboardScope.Global, 0, 9, _ => { }, () => failures++);
        game.Until(() => failures == 2, "both requests fail");
        Assert.Equal(2, game.Host.Errors.Count(e => e.Contains("reasonCode: " + ReasonCodes.SessionSuperseded, StringComparison.Ordinal)));
        AssertShows(BackendAccess.SessionEndedText, ShownDialog());
        Assert.Equal(1, shown);
        Assert.True(BackendAccess.SessionEndedShown);

        dialog.OnClick();

        Assert.False(CredentialsStore.Exists());
        Assert.Empty(game.Client.ProfileId);
        Assert.NotEqual(nickname, LoadoutStore.Nickname);
        Assert.StartsWith("Player_", LoadoutStore.Nickname, StringComparison.Ordinal);
        game.Host.StepUntil(() => game.Host.Runtime.Scenes.ActiveScene.Key == BootScene.Key, "the start-up scene is loaded again");
    }

    [Fact]
    public void TheLogCarriesNoTokenAndNoPassword()
    {
        var game = NewGame();
        game.CreateAccount("cat@example.com", "whiskers-secret-1");
        CredentialsStore.Save("cat@example.com", "whiskers-secret-1");
        Assert.True(game.SignIn().lastResult!.IsSuccess);
        game.Until(() => game.Transport.Count(BackendOperations.UpdateName) == 1, "the nickname update");
        var wrong = game.Call(game.Client, (c, s, f) => c.AuthenticateEmailPasswordWithinSession("cat@example.com", "not-it-at-all", false, s, f));
        BackendAccess.LogFailure(403, wrong.Reason, wrong.Json, null);
        var secrets = game.Transport.Sent.SelectMany(s => Secrets(s.Body)).Concat(["whiskers-secret-1", "not-it-at-all"]).Distinct().ToList();
        Assert.NotEmpty(secrets);
        var log = string.Join("\n", game.Messages);
        foreach (var secret in secrets) Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
        // The address shows only in the sign-in line, and there only in development builds.
        Assert.All(game.Messages.Where(m => m.Contains("cat@example.com", StringComparison.Ordinal)),
            m => Assert.Contains("Authenticate Email Password: ", m, StringComparison.Ordinal));
    }

    private static IEnumerable<string> Secrets(string body)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(body);
        foreach (var key in new[] { "password", "refreshToken", "newPassword" })
            if (node?[key]?.GetValue<string>() is { Length: > 0 } value) yield return value;
    }
}

public sealed class EmbeddedSignInTests : SignInTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

public sealed class ServerSignInTests : SignInTests
{
    protected override BackendKind Kind => BackendKind.Server;
}

/// <summary>Answers one operation as a backend that cannot be reached would; the rest pass.</summary>
internal sealed class FailingOperation(IBackendTransport inner, string operation) : IBackendTransport
{
    public Task<BackendResponse> SendAsync(string op, string body, string? sessionToken, CancellationToken cancellation) =>
        op == operation ? throw new HttpRequestException("refused") : inner.SendAsync(op, body, sessionToken, cancellation);

    public void Dispose() => inner.Dispose();
}

/// <summary>Sign-in answers that cannot be trusted leave the stored identity as it was.</summary>
public sealed class SignInBadAnswerTests
{
    [Theory]
    [InlineData("{\"status\":200,\"data\":{\"profileId\":5,\"sessionToken\":\"t\",\"authType\":\"anonymous\"}}")]
    [InlineData("{\"status\":200,\"data\":{\"profileId\":\"other\",\"sessionTok")]
    [InlineData("{\"status\":200,\"data\":[1,2]}")]
    public void AMalformedOrCutSignInAnswerFailsAndChangesNothingStored(string json)
    {
        using var game = BackendGame.Scripted((op, _) => op == BackendOperations.AuthAnonymous ? new BackendResponse(200, json) : null, profileId: "stored-profile");
        var before = game.Identity.Load();
        var step = game.SignIn();
        Assert.False(step.lastResult!.IsSuccess);
        Assert.Equal(before, game.Identity.Load());
        Assert.Equal("stored-profile", game.Client.ProfileId);
        Assert.False(game.Client.IsAuthenticated);
        Assert.Contains(game.Host.Errors, e => e.Contains("reasonCode: " + ReasonCodes.UnreadableResponse, StringComparison.Ordinal));
    }
}
