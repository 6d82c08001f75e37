/*
 * Drives the account deletion flow through the real settings popup and checks what it leaves on
 * the client and in the backend. A test calls Start for a signed-in run, OpenCodeEntry to click
 * through to the code entry, and Confirm to submit a code; AssertDeletedAndWiped then closes a
 * successful run. The backend lives as long as the test, while the game is replaced by each Start,
 * so a second Start acts as a restart against the same accounts. Time for the game's waits and
 * locks moves only when a test advances the shared manual clock. Two sealed subclasses at the end
 * choose the backend kind.
 */
using System.Text.Json.Nodes;
using CloudServices;
using DataModule;
using GameView.UI;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;
using static Pounce.Game.Tests.Services.Backend.AccountTestKit;

namespace Pounce.Game.Tests.Services.Backend;

/// <summary>Deleting the account through the settings' delete button, by mailed code and by on-screen code, against a real backend.</summary>
public abstract class AccountDeletionTests : IDisposable
{
    private const string Email = "whiskers@example.com";
    private const string Password = "purr-purr-7";

    /// <summary>
    /// Read when the backend is first needed, not during construction, so a subclass only has to
    /// return a constant.
    /// </summary>
    protected abstract BackendKind Kind { get; }

    private TestBackend? _backend;
    private BackendGame? _game;
    private readonly ManualClock _clock = new(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc));

    // The backend's own one-code-per-3-minutes rule runs on the wall clock; the game's runs on the test's clock.
    private TestBackend Backend => _backend ??= TestBackend.Start(Kind, o => o.Security.DeletionCodeResendSeconds = 0);

    /// <summary>
    /// The game goes first because its run still talks to the backend. Either can be null: a test
    /// may fail before creating them, and AssertDeletedAndWiped clears the game itself.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        _backend?.Dispose();
    }

    /// <summary>A new run (the one before is ended) on the test's clock, signed in at start-up: with the e-mail account when <paramref name="email"/>.</summary>
    private BackendGame Start(bool email, MemoryPreferencesStore? preferences = null, IClientIdentityStore? identity = null)
    {
        _game?.Dispose();
        // Without a store passed in, each run begins with empty preferences. A test that imitates
        // a restart has to pass the same store and identity to both calls.
        _game = new BackendGame(Backend, identity: identity, preferences: preferences ?? new MemoryPreferencesStore());
        Clock.Current = _clock;
        if (email)
        {
            // The backend outlives a run, so a second Start in one test finds the address already
            // registered and must not create it again.
            if (Backend.Service.Store.ReadAsync(s => s.FindIdentityAsync("email", Email)).GetAwaiter().GetResult() is null) _game.CreateAccount(Email, Password);
            // The saved credentials have to be in place before SignIn, which otherwise yields an
            // anonymous player; the assertion on IsAnonymous below checks which of the two
            // happened.
            CredentialsStore.Save(Email, Password);
        }
        _game.SignIn();
        Assert.True(_game.Client.IsAuthenticated);
        Assert.Equal(!email, BackendAccess.IsAnonymous());
        // Something worth deleting on the backend: the profile's cloud copy.
        UserDataService.Data.Progress!.Currency!.Gold = 640;
        UserDataService.Save();
        // Waits until neither a push nor a pull is running, so the cloud copy exists before a test
        // deletes it and no sync is left half done.
        _game.Until(() => !UserDataStorage.IsPushing && !UserDataStorage.IsPulling, "the profile is pushed");
        return _game;
    }

    /// <summary>
    /// Counts the script calls by name in the transport of the given run only. After a restart the
    /// count begins at zero again, so assertions made after a second Start cover that run alone.
    /// </summary>
    private static int Scripts(BackendGame game, string name) =>
        game.Transport.Bodies(BackendOperations.RunScript).Count(b => b["scriptName"]!.GetValue<string>() == name);

    /// <summary>The delete button of the settings popup, the warning's confirmation, and the code entry it opens.</summary>
    private static AccountDeleteCodeInputView OpenCodeEntry(BackendGame game)
    {
        var settings = DependencyInjection.Dependencies.Load<SettingsViewContainer>()!.view!;
        settings.SetShown(true);
        game.Host.Step(2);
        // Single makes the test fail if the popup holds no delete button or more than one.
        var delete = settings.GetComponentsInChildren<DeleteAccountButton>().Single();
        delete.GetComponent<Pounce.Engine.Button>()!.OnClick.Invoke();
        var warning = DeleteConfirmation();
        Assert.True(warning.IsShown);
        game.Host.Step(2);
        warning.ConfirmationButton!.OnClick.Invoke();
        // No step lies between the click and these checks: the warning has to close and the code
        // entry has to open within the click itself.
        Assert.False(warning.IsShown);
        var entry = DeleteCodeEntry();
        Assert.True(entry.IsShown);
        game.Host.Step(2);
        return entry;
    }

    /// <summary>
    /// Writes all the fields, not just those the code reaches, so digits of an earlier attempt
    /// cannot linger. With four fields, "123" gives "1", "2", "3" and an empty last one.
    /// </summary>
    private static void Type(BackendGame game, AccountDeleteCodeInputView entry, string code)
    {
        var fields = entry.InputFields;
        for (var i = 0; i < fields.Length; i++) fields[i]!.Text = i < code.Length ? code[i].ToString() : string.Empty;
        game.Host.Step(1);
    }

    /// <summary>Types the code, confirms, and returns the message it brought (null when none came).</summary>
    private static string? Confirm(BackendGame game, AccountDeleteCodeInputView entry, string code, bool expectMessage = true)
    {
        Type(game, entry, code);
        Assert.True(entry.ConfirmationButton!.Interactable);
        // Taken before the click, so the silent branch can prove that the click sent nothing.
        var sent = game.Transport.Sent.Count;
        entry.ConfirmationButton.OnClick.Invoke();
        // For a click that should do nothing visible: there is no event to wait for, so it steps a
        // few times and then checks that neither a request nor a message appeared.
        if (!expectMessage)
        {
            game.Host.Step(5);
            Assert.Equal(sent, game.Transport.Sent.Count);
            Assert.Null(Message());
            return null;
        }
        // A successful deletion quits without a message, so waiting for a message alone would
        // never end. A null result on this path therefore means that the quit was requested.
        game.Until(() => Message() is not null || game.Host.Runtime.QuitRequested, "the answer to the code");
        var message = Message();
        // An open message would be taken for the answer to the next code, so it is closed before
        // returning.
        if (message is not null) CloseMessage(game);
        return message;
    }

    /// <summary>
    /// Takes the profile id as an argument because the client's own is already empty by now;
    /// callers must read it before confirming. The game is disposed here and cannot be stepped
    /// afterwards.
    /// </summary>
    private void AssertDeletedAndWiped(BackendGame game, MemoryPreferencesStore preferences, string profile)
    {
        Assert.True(game.Host.Runtime.QuitRequested);
        Assert.Equal(0, game.Host.Runtime.QuitExitCode);
        Assert.Empty(preferences.Keys);
        Assert.False(CredentialsStore.Exists());
        Assert.Empty(game.Client.ProfileId);
        // What the run does on its way out (quit handlers, the last save) writes nothing back.
        game.Host.Step(3);
        game.Dispose();
        // Keeps the test's own Dispose from ending the same run a second time.
        _game = null;
        Assert.Empty(preferences.Keys);
        Assert.Empty(RowsHolding(Backend, profile));
    }

    [Fact]
    public void TheMailedCodeDeletesTheAccountEveryRowOfItAndEveryPreferenceThenTheGameQuits()
    {
        var preferences = new MemoryPreferencesStore();
        var game = Start(email: true, preferences);
        var profile = game.Client.ProfileId;
        // Shows that the search finds rows while the account exists; without this, the empty
        // result at the end would prove nothing.
        Assert.NotEmpty(RowsHolding(Backend, profile));

        var entry = OpenCodeEntry(game);
        game.Until(() => AccountDeletionService.CodeRequested, "the code mail is requested");
        Assert.Equal(1, Scripts(game, AccountDeletionService.GenerateCodeScript));
        // The first script call is the request for the code, and it has to name the player's own
        // profile.
        Assert.Equal(profile, game.Transport.Bodies(BackendOperations.RunScript).First()["scriptData"]!["profileId"]!.GetValue<string>());
        Assert.Null(Message());
        Assert.True(entry.ResendButton!.GameObject.ActiveSelf);
        Assert.Equal(AccountDeleteCodeInputView.CodeSentText + ": <color=#41ccac>" + Email + "</color>", entry.InfoLabel!.Text);
        Assert.Equal(string.Empty, entry.CodeLabel!.Text);
        // The stored time is whole Unix seconds from the test's clock, not the wall clock:
        // 1748779200 here, which fits an int.
        Assert.Equal((int)new DateTimeOffset(_clock.UtcNow).ToUnixTimeSeconds(), EncryptedPrefs.GetInt(AccountDeletionService.ResendTimestampKey));
        var code = CodeIn(NewestMail(Backend, Email));
        Assert.Equal(4, code.Length);

        // Three digits are not enough; a fourth is.
        Type(game, entry, code[..3]);
        Assert.False(entry.ConfirmationButton!.Interactable);
        // Null means the game asked to quit with no message shown.
        Assert.Null(Confirm(game, entry, code));

        AssertDeletedAndWiped(game, preferences, profile);
        Assert.Contains(game.Messages, m => m.Contains("User Data Deleted: True", StringComparison.Ordinal));
    }

    [Fact]
    public void AResendWithinThreeMinutesShowsTheWaitMessageAlsoAfterARestartAndOneAfterThemIsSentAndSaysSo()
    {
        // Both stores are shared by the two runs, so the second one starts with the preferences
        // and client identity that the first one left behind.
        var preferences = new MemoryPreferencesStore();
        var identity = new MemoryClientIdentityStore();
        var game = Start(email: true, preferences, identity);
        var entry = OpenCodeEntry(game);
        game.Until(() => AccountDeletionService.CodeRequested, "the code mail is requested");
        var mails = MailCount(Backend);

        // 100 of the 180 seconds have passed, so the resend is refused on the client and no second
        // script call goes out.
        _clock.Advance(TimeSpan.FromSeconds(100));
        entry.ResendButton!.OnClick.Invoke();
        Assert.Equal(AccountDeletionService.WaitText, Message());
        CloseMessage(game);
        Assert.Equal(1, Scripts(game, AccountDeletionService.GenerateCodeScript));

        // A new run: the code entry asks again at once, and the stored time still holds.
        game = Start(email: true, preferences, identity);
        entry = OpenCodeEntry(game);
        Assert.Equal(AccountDeletionService.WaitText, Message());
        CloseMessage(game);
        Assert.Equal(0, Scripts(game, AccountDeletionService.GenerateCodeScript));
        Assert.Equal(mails, MailCount(Backend));

        // 100 + 80 makes exactly 180 seconds since the first request, and that already counts as
        // enough. It also shows that the refused tries did not restart the wait, since only 80
        // seconds have passed since them.
        _clock.Advance(TimeSpan.FromSeconds(80));
        entry.ResendButton!.OnClick.Invoke();
        game.Until(() => Message() is not null, "the resend is answered");
        Assert.Equal(AccountDeletionService.CodeResentText, Message());
        Assert.Equal(1, Scripts(game, AccountDeletionService.GenerateCodeScript));
        Assert.Equal(mails + 1, MailCount(Backend));
    }

    [Fact]
    public void FiveWrongCodesThenALockThenDeletionFailedUntilAResendBringsACodeThatWorks()
    {
        var preferences = new MemoryPreferencesStore();
        var game = Start(email: true, preferences);
        var profile = game.Client.ProfileId;
        var entry = OpenCodeEntry(game);
        game.Until(() => AccountDeletionService.CodeRequested, "the code mail is requested");
        var code = CodeIn(NewestMail(Backend, Email));
        // Guarantees a code that differs from the mailed one, even when that happens to be "0000".
        var wrong = code == "0000" ? "1111" : "0000";

        for (var i = 0; i < AccountDeletionService.MaxAttempts; i++) Assert.Equal(AccountDeletionService.WrongCodeText, Confirm(game, entry, wrong));
        Assert.Equal(AccountDeletionService.MaxAttempts, Scripts(game, AccountDeletionService.DeleteUserScript));
        // The sixth starts the lock without a word and sends nothing; the seventh is told.
        Confirm(game, entry, code, expectMessage: false);
        Assert.Equal(AccountDeletionService.TooManyAttemptsText, Confirm(game, entry, code));
        // Still the same count: the sixth and seventh tries carried the right code, yet neither
        // reached the backend.
        Assert.Equal(AccountDeletionService.MaxAttempts, Scripts(game, AccountDeletionService.DeleteUserScript));

        // After the lock the backend has no valid code any more (the fifth wrong one used it up): 410, however right.
        _clock.Advance(TimeSpan.FromSeconds(AccountDeletionService.LockSeconds));
        Assert.Equal(AccountDeletionService.DeletionFailedText, Confirm(game, entry, code));
        Assert.Equal(AccountDeletionService.DeletionFailedText, Confirm(game, entry, code));
        Assert.False(game.Host.Runtime.QuitRequested);

        // Waiting the full resend time again clears the limit whatever the length of the lock, as
        // both count on the same clock.
        _clock.Advance(TimeSpan.FromSeconds(AccountDeletionService.ResendSeconds));
        entry.ResendButton!.OnClick.Invoke();
        game.Until(() => Message() is not null, "the resend is answered");
        Assert.Equal(AccountDeletionService.CodeResentText, Message());
        CloseMessage(game);
        // The mail is read only after the resend has been answered, so the newest one holds the
        // new code and not the used-up one.
        Assert.Null(Confirm(game, entry, CodeIn(NewestMail(Backend, Email))));
        AssertDeletedAndWiped(game, preferences, profile);
    }

    [Fact]
    public void AnAnonymousPlayerDeletesWithTheCodeShownOnScreenAndAMistypedOneIsOnlyWrong()
    {
        var preferences = new MemoryPreferencesStore();
        var game = Start(email: false, preferences);
        var profile = game.Client.ProfileId;
        var entry = OpenCodeEntry(game);

        var code = entry.CodeLabel!.Text;
        Assert.Matches("^[0-9]{4}$", code);
        Assert.Equal(code, AccountDeletionService.DeviceCode);
        Assert.Equal(AccountDeleteCodeInputView.RetypeCodeText, entry.InfoLabel!.Text);
        Assert.False(entry.ResendButton!.GameObject.ActiveSelf);
        // Alone on its row, the confirmation stands in the middle.
        Assert.Equal(0f, entry.ConfirmationButton!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.X);
        // No script ran, so this code comes from the device and not from the backend.
        Assert.Equal(0, game.Transport.Count(BackendOperations.RunScript));

        var wrong = code == "0000" ? "1111" : "0000";
        // Seven tries go past the five that lock an e-mail player; each still gets the plain
        // wrong-code answer, so no lock applies here.
        for (var i = 0; i < 7; i++) Assert.Equal(AccountDeletionService.WrongCodeText, Confirm(game, entry, wrong));
        // Wrong codes are turned down on the device; the delete request goes out only once the
        // code matches.
        Assert.Equal(0, game.Transport.Count(BackendOperations.DeleteProfile));
        Assert.Null(Confirm(game, entry, code));

        Assert.Equal(1, game.Transport.Count(BackendOperations.DeleteProfile));
        AssertDeletedAndWiped(game, preferences, profile);
    }

    [Fact]
    public void OpeningTheCodeEntryTwiceSendsOneRequestAndOneCheckPerClick()
    {
        var game = Start(email: true);
        var entry = OpenCodeEntry(game);
        game.Until(() => AccountDeletionService.CodeRequested, "the code mail is requested");
        // Closing and reopening would show a click handler attached twice, or a code requested
        // anew on each opening. One code request and one check after a single wrong code rule out
        // both.
        entry.SetShown(false);
        entry = OpenCodeEntry(game);
        Assert.Equal(1, Scripts(game, AccountDeletionService.GenerateCodeScript));
        var code = CodeIn(NewestMail(Backend, Email));
        Assert.Equal(AccountDeletionService.WrongCodeText, Confirm(game, entry, code == "0000" ? "1111" : "0000"));
        Assert.Equal(1, Scripts(game, AccountDeletionService.DeleteUserScript));
    }

    [Fact]
    public void TheCodeFieldsTakeOneDigitEachAndNoLetterAndTheAddressOpensNoTag()
    {
        var game = Start(email: true);
        // Saved after signing in, so the run uses the real account and only the label meets the
        // odd address.
        CredentialsStore.Save("a<b>c@example.com", Password);
        var entry = OpenCodeEntry(game);
        Assert.True(entry.ResendButton!.GameObject.ActiveSelf);
        // With both buttons visible they stand mirrored around the middle, so one X is the
        // negative of the other.
        Assert.Equal(-entry.ResendButton.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.X, entry.ConfirmationButton!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.X);
        var first = entry.InputFields[0]!;
        first.ActivateInputField();
        // The "a" is dropped, "7" fills the field, and "x" and "9" change nothing after it.
        first.TypeText("a7x9");
        Assert.Equal("7", first.Text);
        Assert.Equal(ContentType.Digits, first.ContentType);
        Assert.DoesNotContain("<b>", entry.InfoLabel!.Text, StringComparison.Ordinal);
        // The angle brackets of the address are swapped for similar-looking quotation marks, so
        // the label shows them as text and only its own colour tag is closed.
        Assert.Contains("a\u2039b\u203Ac@example.com</color>", entry.InfoLabel.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void AForeignProfileIdGets403AndAnEmailProfileCannotBeDeletedWithoutItsCode()
    {
        var game = Start(email: true);
        var mine = game.Client.ProfileId;
        // A second client with its own anonymous profile supplies an id that exists but does not
        // belong to the caller.
        using var other = game.OtherClient();
        Assert.True(game.Call(other, (c, s, f) => c.AuthenticateAnonymous(s, f)).Ok);
        var theirs = other.ProfileId;

        var foreign = game.Call(game.Client, (c, s, f) => c.RunScript(AccountDeletionService.DeleteUserScript,
            new JsonObject { ["profileId"] = theirs, ["authCode"] = "1234" }.ToJsonString(), s, f));
        Assert.False(foreign.Ok);
        Assert.Equal(403, JsonNode.Parse(foreign.Json)!["status"]!.GetValue<int>());
        // Deleting directly would bypass the mailed code, so the backend has to refuse it even for
        // the player's own profile.
        var direct = game.Call(game.Client, (c, s, f) => c.DeleteUser(s, f));
        Assert.Equal(ReasonCodes.Forbidden, direct.Reason);

        // Refusals alone do not show that nothing was removed, so the rows of both profiles are
        // looked up as well.
        Assert.NotEmpty(RowsHolding(Backend, mine));
        Assert.NotEmpty(RowsHolding(Backend, theirs));
    }
}

/// <summary>
/// xUnit does not run tests on an abstract class; each sealed subclass inherits them all and
/// repeats them against its own kind of backend.
/// </summary>
public sealed class EmbeddedAccountDeletionTests : AccountDeletionTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

public sealed class ServerAccountDeletionTests : AccountDeletionTests
{
    protected override BackendKind Kind => BackendKind.Server;
}
