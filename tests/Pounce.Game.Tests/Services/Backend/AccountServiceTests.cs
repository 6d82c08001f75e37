/*
 * Plays the account flows from the screens down to a real backend and checks the result on the
 * device, in the stored cloud data and in the log. Each test gets a run from Start, drives the
 * popups through the shared kit, waits for the dialog's message and then asserts. A test may hold
 * several runs one after another; they share one backend, so a later run meets the accounts an
 * earlier one made. Game state such as UserDataService and CredentialsStore is static and is read
 * as that of the current run. The two subclasses at the end repeat the tests in-process and over
 * HTTP.
 */
using Analytics;
using CloudServices;
using DataModule;
using GameView.UI;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;
using static Pounce.Game.Tests.Services.Backend.AccountTestKit;

namespace Pounce.Game.Tests.Services.Backend;

/// <summary>Account creation, sign-in with merge, password reset and log-out through the account screens, against a real backend.</summary>
public abstract class AccountServiceTests : IDisposable
{
    /// <summary>
    /// Lower case on purpose: tests type the address in other casings and expect this form in
    /// requests, messages and stored credentials.
    /// </summary>
    private const string Email = "whiskers@example.com";
    private const string Password = "purr-purr-7";

    protected abstract BackendKind Kind { get; }

    private TestBackend? _backend;
    private BackendGame? _game;

    /// <summary>
    /// Created at first use, when the subclass's Kind can be read, and then kept for all runs of
    /// the test. The back-off of 600 seconds is far longer than the waits here, so an address that
    /// backs off stays so until the test ends.
    /// </summary>
    private TestBackend Backend => _backend ??= TestBackend.Start(Kind, o => o.Security.PasswordBackoffSeconds = 600);

    public void Dispose()
    {
        // The game goes first because its client talks to the backend, whose disposal also deletes
        // the database folder. Either is null when the test did not get that far.
        _game?.Dispose();
        _backend?.Dispose();
    }

    /// <summary>A new run (the one before is ended), signed in at start-up.</summary>
    private BackendGame Start(MemoryPreferencesStore? preferences = null, IClientIdentityStore? identity = null)
    {
        // The constructor of a run sets static state (the credentials vault, the client in
        // BackendAccess), so runs follow one another and do not overlap. The backend stays.
        _game?.Dispose();
        // Without an identity the run gets an empty store and counts as a new installation;
        // passing the store of an earlier run continues that installation.
        _game = new BackendGame(Backend, identity: identity, preferences: preferences ?? new MemoryPreferencesStore());
        _game.SignIn();
        Assert.True(_game.Client.IsAuthenticated);
        return _game;
    }

    /// <summary>
    /// Dirty data that is still waiting for its push shows neither as pushing nor as pulling, so
    /// the third flag is needed to avoid returning too early.
    /// </summary>
    private static void WaitForTransfers(BackendGame game) =>
        game.Until(() => !UserDataStorage.IsPushing && !UserDataStorage.IsPulling && !UserDataStorage.IsCloudDirty, "the cloud transfers end");

    private static void EarnGold(BackendGame game, int gold)
    {
        // Changes the value in place, then saves with Save, which reaches the cloud, unlike the
        // SaveLocal used for the offline case. On return the backend holds the gold too.
        UserDataService.Data.Progress!.Currency!.Gold = gold;
        UserDataService.Save();
        WaitForTransfers(game);
    }

    private static int Gold() => UserDataService.Data.Progress!.Currency!.Gold;

    /// <summary>
    /// Reads the profile's entity straight from the backend's store, past the client, so it shows
    /// what was really saved whatever the device holds. Null means that the profile has no user
    /// data in the cloud.
    /// </summary>
    private int? CloudGold(string profileId)
    {
        var entity = Backend.Service.Store.ReadAsync(s => s.GetEntityAsync(profileId, nameof(UserData))).GetAwaiter().GetResult();
        return entity is null ? null : (int?)CommonUtils.JsonSerialization.Parse(entity.Data)["Progress"]!["Currency"]!["Gold"];
    }

    /// <summary>
    /// Compares only the beginning because some messages go on with details: the signed-in text is
    /// followed by a colon, a line break and the address.
    /// </summary>
    private static void WaitForMessage(BackendGame game, string startsWith) =>
        game.Until(() => Message()?.StartsWith(startsWith, StringComparison.Ordinal) == true, "the message \"" + startsWith + "\"");

    [Fact]
    public void AnAnonymousPlayerWithGoldCreatesAnAccountAndAfterTheReloadIsSignedInByEmailWithTheProgressKept()
    {
        var preferences = new MemoryPreferencesStore();
        var game = Start(preferences);
        var profile = game.Client.ProfileId;
        Assert.True(BackendAccess.IsAnonymous());
        // The last gold stays on the device only (offline save): the account creation sends it before anything is reset.
        UserDataService.Data.Progress!.Currency!.Gold = 777;
        UserDataService.SaveLocal();

        // Typed in mixed case; the request and the saved credentials must carry the lower-case
        // form.
        CreateAccountThroughTheScreens(game.Host, "Whiskers@Example.com", Password);
        WaitForMessage(game, AccountService.SignedInText);

        Assert.Equal(AccountService.SignedInText + ":\n" + Email, Message());
        Assert.Equal(1, game.Transport.Count(BackendOperations.AttachEmail));
        Assert.Equal(Email, game.Transport.Bodies(BackendOperations.AttachEmail).Single()["email"]!.GetValue<string>());
        // The 777 was only on the device until now, so finding it in the cloud proves the push
        // took place.
        Assert.Equal(777, CloudGold(profile));
        Assert.True(CredentialsStore.Exists());
        Assert.Equal(Email, CredentialsStore.SavedEmail());
        Assert.Equal(Password, CredentialsStore.Load()!.Password);
        // The local save is already gone while the message is up. From here the restart has to
        // bring the gold back from the cloud.
        Assert.False(UserDataService.HasSaved());
        game.Host.Step(3);
        // A queued count above zero would mean that the loading view still waits for something
        // after the flow has ended.
        Assert.Equal(0, DependencyInjection.Dependencies.Load<LoadingViewContainer>()!.view!.QueuedCount);

        ConfirmAndRestart(game);

        Assert.False(BackendAccess.IsAnonymous());
        // The address was attached to the existing anonymous profile, so the profile id survives
        // and the progress with it.
        Assert.Equal(profile, game.Client.ProfileId);
        Assert.Contains(game.Messages, m => m.EndsWith("Auth Success (EmailAuthProvider).", StringComparison.Ordinal));
        Assert.Equal(777, Gold());
        Assert.NotNull(AnalyticsUserProperties.Get(AnalyticsPropertyKeys.RegistrationTime));
        // The password is in the vault only: never in the preferences, never in the log.
        Assert.DoesNotContain(StoredValues(preferences), v => v.Contains(Password, StringComparison.Ordinal));
        Assert.DoesNotContain(game.Messages, m => m.Contains(Password, StringComparison.Ordinal));
        Assert.DoesNotContain(game.Host.Errors, e => e.Contains(Password, StringComparison.Ordinal));
    }

    [Fact]
    public void AFreshInstallationSigningInMergesAndPullsTheProgressAndTheFirstInstallationsSessionEnds()
    {
        // Kept by the test so that the first installation can come back at the end with its old
        // session.
        var firstIdentity = new MemoryClientIdentityStore();
        var first = Start(identity: firstIdentity);
        var account = first.Client.ProfileId;
        EarnGold(first, 777);
        CreateAccountThroughTheScreens(first.Host, Email, Password);
        WaitForMessage(first, AccountService.SignedInText);
        ConfirmAndRestart(first);
        Assert.Equal(account, first.Client.ProfileId);

        // No identity is passed, so this is another installation with a profile of its own; the
        // first run ends here.
        var second = Start();
        Assert.NotEqual(account, second.Client.ProfileId);
        Assert.True(UserDataService.IsFirstLaunch());
        SignInThroughTheScreens(second.Host, Email, Password);
        WaitForMessage(second, AccountService.SignedInText);

        // The address belongs to the account, not to this device's new profile: the sign-in turned into a merge.
        Assert.Equal(1, second.Transport.Count(BackendOperations.AuthEmail));
        Assert.Equal(1, second.Transport.Count(BackendOperations.MergeEmail));
        Assert.Contains(second.Messages, m => m.EndsWith("Merge Profiles.", StringComparison.Ordinal));
        // That refusal is an expected step on the way to the merge, so it must not be logged as an
        // error.
        Assert.DoesNotContain(second.Host.Errors, e => e.Contains("reasonCode: " + ReasonCodes.EmailTakenByOtherProfile, StringComparison.Ordinal));
        // Nothing of the new device went over the account's progress.
        Assert.Equal(0, second.Transport.Count(BackendOperations.UpdateSingletonEntity));
        Assert.Equal(777, CloudGold(account));
        ConfirmAndRestart(second);
        Assert.Equal(account, second.Client.ProfileId);
        Assert.Equal(777, Gold());

        // The first installation's session was ended by the second's sign-in: its next request is refused with 40356.
        _game!.Dispose();
        // Built directly because Start would sign in and assert success, while here the refusal is
        // the expected result.
        _game = new BackendGame(Backend, identity: firstIdentity);
        var refused = _game.Call(_game.Client, (c, s, f) => c.Reconnect(s, f));
        Assert.Equal(ReasonCodes.SessionSuperseded, refused.Reason);
    }

    [Fact]
    public void CreatingAnAccountWhileTheBackendCannotBeReachedKeepsTheLocalDataAndSavesNothing()
    {
        var game = Start();
        EarnGold(game, 500);
        // Set only after the 500 gold has been transferred. From here the recording transport
        // answers each request itself and the backend sees none of them.
        game.Transport.Answer = (_, _) => BackendResponse.Error(900, ReasonCodes.TransportFailure, "The backend server cannot be reached.");

        CreateAccountThroughTheScreens(game.Host, Email, Password);
        WaitForMessage(game, "ERROR: ");

        Assert.Equal("ERROR: The backend server cannot be reached.", Message());
        Assert.False(CredentialsStore.Exists());
        // A successful creation removes the local save; after a failed one it has to be still
        // there, since the player goes on with it.
        Assert.True(UserDataService.HasSaved());
        Assert.Equal(500, Gold());
        Assert.True(BackendAccess.IsAnonymous());
        game.Host.Step(3);
        Assert.Equal(0, DependencyInjection.Dependencies.Load<LoadingViewContainer>()!.view!.QueuedCount);
    }

    [Theory]
    [InlineData("wrong password", "Falsches Passwort.")]
    [InlineData("unknown address", "Diese E-Mail-Adresse ist nicht registriert.")]
    public void AFailedSignInShowsTheTranslatedMessageAndChangesNothing(string fault, string expected)
    {
        var game = Start();
        // Made by another installation, so the address is registered while this game's player
        // stays anonymous.
        game.CreateAccount(Email, Password);
        UseTranslations(game.Host, SystemLanguage.German);
        EarnGold(game, 300);

        // Only one part is wrong in each case: the known address with a wrong password, or an
        // unknown address with the right one.
        SignInThroughTheScreens(game.Host, fault == "wrong password" ? Email : "nobody@example.com", fault == "wrong password" ? "not-the-one" : Password);
        // Waits for whatever message comes, so that a wrong text fails in the comparison below and
        // shows itself instead of running into the timeout.
        game.Until(() => Message() is not null, "the message");

        Assert.Equal(expected, Message());
        Assert.False(CredentialsStore.Exists());
        Assert.Equal(300, Gold());
        // Only a taken address may lead on to a merge; a failed sign-in must stop there.
        Assert.Equal(0, game.Transport.Count(BackendOperations.MergeEmail));
        game.Host.Step(3);
        Assert.Equal(0, DependencyInjection.Dependencies.Load<LoadingViewContainer>()!.view!.QueuedCount);
    }

    [Fact]
    public void AnAddressInUseCannotBeTakenByAnAccountCreation()
    {
        var game = Start();
        game.CreateAccount(Email, Password);
        UseTranslations(game.Host, SystemLanguage.German);
        CreateAccountThroughTheScreens(game.Host, Email, "another-one-1");
        game.Until(() => Message() is not null, "the message");
        Assert.Equal("Diese E-Mail-Adresse wird bereits verwendet!", Message());
        Assert.False(CredentialsStore.Exists());
    }

    [Fact]
    public void WrongPasswordsPastTheBackOffShowTheFailureTextAndStoreNothing()
    {
        var game = Start();
        game.CreateAccount(Email, Password);
        var answers = new List<string?>();
        // Guesses until an answer starts with "ERROR: ", at most eight times. Before the first
        // guess the list is empty, LastOrDefault gives null, and null is not true, so the loop
        // starts.
        for (var i = 0; i < 8 && answers.LastOrDefault()?.StartsWith("ERROR: ", StringComparison.Ordinal) != true; i++)
        {
            SignInThroughTheScreens(game.Host, Email, "guess-" + i);
            game.Until(() => Message() is not null, "the answer to guess " + i);
            answers.Add(Message());
            // An open message would satisfy the next wait at once and be recorded as the answer to
            // the next guess.
            CloseMessage(game);
        }
        // The first wrong passwords are told as such; then the address backs off and the password is not even checked.
        Assert.All(answers.Take(5), a => Assert.Equal(BackendAccess.WrongPasswordText, a));
        var last = answers[^1];
        Assert.StartsWith("ERROR: ", last, StringComparison.Ordinal);
        Assert.Contains("try again in", last, StringComparison.Ordinal);
        Assert.Contains(game.Host.Errors, e => e.Contains("reasonCode: " + ReasonCodes.RateLimited, StringComparison.Ordinal));
        Assert.False(CredentialsStore.Exists());
        Assert.True(BackendAccess.IsAnonymous());
    }

    [Fact]
    public void AResetCodeFromTheOutboxSetsANewPasswordAndAWrongOneIsRefused()
    {
        var game = Start();
        game.CreateAccount(Email, Password);
        SignInThroughTheScreens(game.Host, Email, "forgotten-it");
        game.Until(() => Message() is not null, "the wrong password");
        CloseMessage(game);

        var account = AccountPopup();
        account.SetShown(true);
        game.Host.Step(2);
        // Opens the sign-in popup by hand because the kit's helper would go on to send the
        // sign-in, while this test needs the popup's reset button.
        account.buttons[2]!.OnClick.Invoke();
        var signIn = SignInPopup();
        game.Host.Step(2);
        signIn.emailInput!.Text = "WHISKERS@example.com";
        // Something has to stand in the field for the check that it is emptied to mean anything.
        signIn.passwordInput!.Text = "half-typed";
        signIn.buttons[2]!.OnClick.Invoke();
        // The popup stays, with the password field emptied.
        Assert.True(signIn.IsShown);
        Assert.Equal(string.Empty, signIn.passwordInput.Text);
        WaitForMessage(game, AccountService.ResetRequestSentText);
        Assert.Equal(AccountService.ResetRequestSentText + " " + Email, Message());
        Dialog().OnClick();
        game.Until(() => Message() is null, "the message closed");

        var codeView = ResetCodePopup();
        Assert.True(codeView.IsShown);
        Assert.Equal(Email, codeView.Email);
        game.Host.Step(2);
        var code = CodeIn(NewestMail(Backend, Email));
        Assert.Equal(PasswordResetCodeView.CodeLength, code.Length);

        // A wrong code that has the right length and surely differs: zeros, or ones in the rare
        // case that the real code is all zeros.
        codeView.codeInput!.Text = code == "00000000" ? "11111111" : "00000000";
        codeView.passwordInput!.Text = "new-whiskers-8";
        codeView.buttons[1]!.OnClick.Invoke();
        WaitForMessage(game, AccountService.WrongCodeText);
        Assert.True(codeView.IsShown);
        CloseMessage(game);

        // The real code must still work after one wrong try, in the same popup.
        codeView.codeInput.Text = code;
        codeView.passwordInput.Text = "new-whiskers-8";
        codeView.buttons[1]!.OnClick.Invoke();
        WaitForMessage(game, AccountService.PasswordChangedText);
        Assert.False(codeView.IsShown);

        // Asks the backend from another installation, independent of what this game remembers. The
        // false argument means sign in only, where CreateAccount passes true to register. The old
        // password must fail and the new one pass.
        using var other = game.OtherClient();
        Assert.False(game.Call(other, (c, s, f) => c.AuthenticateEmailPassword(Email, Password, false, s, f)).Ok);
        Assert.True(game.Call(other, (c, s, f) => c.AuthenticateEmailPassword(Email, "new-whiskers-8", false, s, f)).Ok);
        // Neither the new password nor the mailed code may appear in the log.
        Assert.DoesNotContain(game.Messages, m => m.Contains("new-whiskers-8", StringComparison.Ordinal) || m.Contains(code, StringComparison.Ordinal));
    }

    [Fact]
    public void LoggingOutResetsTheAccountAndTheNextStartIsANewAnonymousPlayer()
    {
        var game = Start();
        CreateAccountThroughTheScreens(game.Host, Email, Password);
        WaitForMessage(game, AccountService.SignedInText);
        ConfirmAndRestart(game);
        var account = game.Client.ProfileId;

        var logout = LogoutPopup();
        logout.Show(Email);
        game.Host.Step(2);
        Assert.Equal("WHISKERS@EXAMPLE.COM", logout.lable!.Text);
        logout.buttons[1]!.OnClick.Invoke();
        Assert.False(logout.IsShown);
        var question = DependencyInjection.Dependencies.Load<YesNoPopupViewContainer>()!.view!;
        // This popup and the logged-out message show their texts in capitals, so the expected
        // texts are converted before comparing.
        Assert.Equal(LogoutView.LogoutQuestionText.ToUpperInvariant(), question.Message);
        // Option 2 is the confirming answer.
        question.SelectOption2();
        WaitForMessage(game, LogoutView.LoggedOutText.ToUpperInvariant());

        Assert.Contains(game.Messages, m => m.EndsWith("Logout Success: True", StringComparison.Ordinal));
        Assert.False(CredentialsStore.Exists());
        ConfirmAndRestart(game);
        Assert.True(BackendAccess.IsAnonymous());
        // A new id shows that the device has left the account's profile, rather than only dropping
        // the e-mail address.
        Assert.NotEqual(account, game.Client.ProfileId);
    }
}

/// <summary>
/// The abstract class is not run by itself; xUnit runs its inherited tests once for each concrete
/// subclass, here with direct calls to the service.
/// </summary>
public sealed class EmbeddedAccountServiceTests : AccountServiceTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

/// <summary>
/// The same tests with each request going through the HTTP transport and the server's endpoints.
/// </summary>
public sealed class ServerAccountServiceTests : AccountServiceTests
{
    protected override BackendKind Kind => BackendKind.Server;
}
