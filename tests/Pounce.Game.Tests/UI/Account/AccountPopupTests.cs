/*
 * Drives the sign-in, account creation and account popups through their fields and button
 * callbacks, then reads the resulting message and the requests the transport recorded. Game starts
 * a run whose responder returns null, so a request that does go out ends in a failure message.
 * Shown brings a popup up before a test types into it, and AccountRequests turns the transport
 * counters into one number. Buttons are addressed by index: 1 submits on the sign-in and creation
 * popups, 2 asks for a reset on sign-in and starts sign-in on the account popup, so reordering a
 * buttons array breaks these tests.
 */
using DataModule;
using DependencyInjection;
using GameView.UI;
using Pounce.Backend;
using Pounce.Engine;
using Pounce.Game.Tests.Services.Backend;
using static Pounce.Game.Tests.Services.Backend.AccountTestKit;

namespace Pounce.Game.Tests.UI.Account;

/// <summary>The account popups check what is typed, in order, before anything reaches the backend.</summary>
public sealed class AccountPopupTests
{
    /// <summary>A run whose backend answers nothing but counts what was sent.</summary>
    private static BackendGame Game() => BackendGame.Scripted((_, _) => null);

    /// <summary>
    /// Sums just the three account operations, so zero means that no account request left, not that
    /// the run sent nothing at all.
    /// </summary>
    private static int AccountRequests(BackendGame game) =>
        game.Transport.Count(BackendOperations.AuthEmail) + game.Transport.Count(BackendOperations.AttachEmail) + game.Transport.Count(BackendOperations.ResetPassword);

    /// <summary>
    /// Steps the host twice after showing, so the popup has run its frames before a test touches
    /// its fields. It returns the view it was given, which lets a test create and show in one line,
    /// or reopen the same instance later.
    /// </summary>
    private static T Shown<T>(BackendGame game, T view) where T : View
    {
        view.SetShown(true);
        game.Host.Step(2);
        return view;
    }

    /// <summary>
    /// Two rows also pin the order of the checks: the empty address is malformed too, and the three
    /// spaces are also shorter than six characters, yet both report the blank field. Lengths 5 and
    /// 21 lie outside the accepted range; no row covers exactly 20.
    /// </summary>
    public static TheoryData<string, string, string> SignInCases() => new()
    {
        // e-mail, password, message
        { "", "secret-1", "Please fill empty fields." },
        { "cat@pounce.games", "   ", "Please fill empty fields." },
        { "cat", "secret-1", "EMAIL ADRESS IS INCORRECT." },
        { "@pounce.games", "secret-1", "EMAIL ADRESS IS INCORRECT." },
        { "cat@pounce.games", "12345", "PASSWORD SHOULD BE AT LEAST 6 CHARACTERS LENGTH." },
        { "cat@pounce.games", new string('p', 21), "PASSWORD SHOULD BE LESS THAN 20 CHARACTERS LENGTH.." },
    };

    [Theory]
    [MemberData(nameof(SignInCases))]
    public void Sign_in_reports_the_first_failing_check_and_sends_nothing(string email, string password, string expected)
    {
        using var game = Game();
        var view = Shown(game, SignInPopup());
        view.emailInput!.Text = email;
        view.passwordInput!.Text = password;
        view.buttons[1]!.OnClick.Invoke();
        // The message is read with no step after the click, so the check has to answer
        // synchronously.
        Assert.Equal(expected, Message());
        Assert.True(view.IsShown);
        // A refused form keeps the address as typed, so the player can correct it instead of
        // starting again.
        Assert.Equal(email, view.emailInput.Text);
        Assert.Equal(0, AccountRequests(game));
    }

    /// <summary>
    /// The second row has matching, long enough passwords, so the address alone is at fault. An
    /// empty confirmation beside a valid password counts as a mismatch, not as an empty field.
    /// </summary>
    public static TheoryData<string, string, string, string> CreateCases() => new()
    {
        // e-mail, password, confirmation, message
        { "cat@pounce.games", "", "", "Please fill empty fields." },
        { "cat@", "secret-1", "secret-1", "EMAIL ADRESS IS INCORRECT." },
        { "cat@pounce.games", "12345", "12345", "PASSWORD SHOULD BE AT LEAST 6 CHARACTERS LENGTH." },
        // A confirmation that differs only in letter case is refused.
        { "cat@pounce.games", "Secret-1", "secret-1", "PASSWORDS SHOULD MATCH." },
        { "cat@pounce.games", "secret-1", "", "PASSWORDS SHOULD MATCH." },
    };

    [Theory]
    [MemberData(nameof(CreateCases))]
    public void Account_creation_reports_the_first_failing_check_and_sends_nothing(string email, string password, string confirmation, string expected)
    {
        using var game = Game();
        var view = Shown(game, CreateAccountPopup());
        view.emailInput!.Text = email;
        view.passwordInput!.Text = password;
        view.confirmPasswordInput!.Text = confirmation;
        view.buttons[1]!.OnClick.Invoke();
        Assert.Equal(expected, Message());
        Assert.True(view.IsShown);
        Assert.Equal(0, AccountRequests(game));
    }

    [Fact]
    public void The_address_goes_out_lower_cased_and_the_password_exactly_as_typed_and_the_popup_closes()
    {
        using var game = Game();
        var view = Shown(game, SignInPopup());
        view.emailInput!.Text = " Cat@Pounce.GAMES ";
        view.passwordInput!.Text = "MiXeD-case 1";
        view.buttons[1]!.OnClick.Invoke();
        // The popup closes on the click itself, before any answer has arrived.
        Assert.False(view.IsShown);
        // The request finishes over later frames, so the test waits for the failure message before
        // it looks at what was sent.
        game.Until(() => Message() is not null, "the unreachable backend's answer");
        // Single also fails if one click sent the sign-in twice.
        var body = game.Transport.Bodies(BackendOperations.AuthEmail).Single();
        Assert.Equal("cat@pounce.games", body["email"]!.GetValue<string>());
        Assert.Equal("MiXeD-case 1", body["password"]!.GetValue<string>());
        Assert.True(body["withinSession"]!.GetValue<bool>());
        // Sign-in sends this flag as false, so an unknown address is not submitted as a wish to
        // create an account.
        Assert.False(body["createIfMissing"]!.GetValue<bool>());
    }

    [Fact]
    public void Closing_and_reopening_a_popup_shows_empty_fields()
    {
        using var game = Game();
        var view = Shown(game, CreateAccountPopup());
        view.emailInput!.Text = "cat@pounce.games";
        view.passwordInput!.Text = "secret-1";
        view.confirmPasswordInput!.Text = "secret-1";
        view.buttons[0]!.OnClick.Invoke();
        Assert.False(view.IsShown);
        // The same view instance is shown again, so the empty fields come from the popup clearing
        // itself and not from a newly built one.
        Shown(game, view);
        Assert.Equal(["", "", ""], new[] { view.emailInput.Text, view.passwordInput.Text, view.confirmPasswordInput.Text });
        // The first field has the keyboard, so the player types at once; Tab goes on to the password.
        Assert.True(view.emailInput.IsFocused);
        Assert.Equal(ContentType.Password, view.passwordInput.ContentType);
        Assert.Equal(ContentType.EmailAddress, view.emailInput.ContentType);
    }

    [Fact]
    public void The_address_field_takes_no_angle_brackets_and_the_password_shows_only_stars()
    {
        using var game = Game();
        var view = Shown(game, SignInPopup());
        view.emailInput!.ActivateInputField();
        // TypeText enters characters as a player would, which is where the brackets are dropped;
        // the other tests assign Text directly.
        view.emailInput.TypeText("c<a>t@x.io");
        Assert.Equal("cat@x.io", view.emailInput.Text);
        view.passwordInput!.ActivateInputField();
        view.passwordInput.TypeText("s3cret!");
        // The drawn text component is compared, not the field's value: seven typed characters give
        // seven stars.
        Assert.Equal("*******", view.passwordInput.TextComponent!.Text);
    }

    [Fact]
    public void Forgot_password_checks_the_address_then_asks_for_a_reset_and_empties_only_the_password()
    {
        using var game = Game();
        var view = Shown(game, SignInPopup());
        // Two spaces count as a missing address, and the reset button has its own text for that.
        view.emailInput!.Text = "  ";
        view.buttons[2]!.OnClick.Invoke();
        Assert.Equal(AccountTexts.FillEmailText, Message());
        view.emailInput.Text = "cat@";
        view.buttons[2]!.OnClick.Invoke();
        Assert.Equal("EMAIL ADRESS IS INCORRECT.", Message());
        // Both refused attempts are covered by this one count.
        Assert.Equal(0, AccountRequests(game));

        view.emailInput.Text = "Cat@Pounce.games";
        // Four characters would fail the sign-in length check, but a reset goes ahead because it
        // does not look at the password.
        view.passwordInput!.Text = "half";
        view.buttons[2]!.OnClick.Invoke();
        Assert.True(view.IsShown);
        // The field keeps the player's capitals; the lower-casing applies to the request body
        // checked below.
        Assert.Equal("Cat@Pounce.games", view.emailInput.Text);
        Assert.Equal(string.Empty, view.passwordInput.Text);
        game.Until(() => Message() == CloudServices.AccountService.ResetRequestFailedText, "the failed reset request");
        Assert.Equal("cat@pounce.games", game.Transport.Bodies(BackendOperations.ResetPassword).Single()["email"]!.GetValue<string>());
    }

    [Fact]
    public void A_fresh_player_goes_straight_to_sign_in_and_one_with_progress_is_asked_first_and_no_leaves_no_popup()
    {
        using var game = Game();
        var account = Shown(game, AccountPopup());
        account.buttons[2]!.OnClick.Invoke();
        var question = Dependencies.Load<YesNoPopupViewContainer>()!.view!;
        Assert.False(question.IsShown);
        Assert.True(SignInPopup().IsShown);
        Assert.False(account.IsShown);
        // Sign-in is hidden by hand so the second round starts without a popup left from the
        // first.
        SignInPopup().SetShown(false);

        // Clearing the first-launch flag turns the fresh player into one with progress, which is
        // what makes the same button ask first.
        UserDataService.Data.Progress!.IsFirstLaunch = false;
        UserDataService.SaveLocal();
        Shown(game, account);
        account.buttons[2]!.OnClick.Invoke();
        Assert.True(question.IsShown);
        Assert.Equal(AccountView.SignInQuestionText.ToUpperInvariant(), question.Message);
        Assert.False(account.IsShown);
        Assert.False(SignInPopup().IsShown);
        // Option 1 is the "no" answer: all three popups end hidden, and the account popup does not
        // come back.
        question.SelectOption1();
        Assert.False(SignInPopup().IsShown);
        Assert.False(account.IsShown);
        Assert.False(question.IsShown);

        Shown(game, account);
        account.buttons[2]!.OnClick.Invoke();
        // Option 2 is the "yes" answer and leads to the sign-in popup that a fresh player reaches
        // directly.
        question.SelectOption2();
        Assert.True(SignInPopup().IsShown);
    }
}
