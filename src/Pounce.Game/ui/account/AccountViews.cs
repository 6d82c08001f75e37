using System.Globalization;
using CloudServices;
using CommonUtils;
using DataModule;
using DependencyInjection;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>Texts and small helpers the account popups share.</summary>
public static class AccountTexts
{
    public const string FillEmptyFieldsText = "Please fill empty fields.";
    public const string FillEmailText = "Please fill email.";
    public const string PasswordsShouldMatchText = "Passwords should match.";

    public static string Translate(string key) => Translator.IsInitialized ? Translator.Translate(key) : key;

    public static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text);

    public static void Show(string text) => OkDialogView.ShowMessage(text, null);

    /// <summary>An address as typed, ready for the backend: without surrounding blanks, in lower case.</summary>
    public static string Normalized(string email) => email.Trim().ToLowerInvariant();

    /// <summary>An address placed into rich text: its angle brackets can open no tag.</summary>
    public static string EscapeRichText(string? text) => (text ?? string.Empty).Replace('<', '\u2039').Replace('>', '\u203A');

    /// <summary>Shows the popup of the container <typeparamref name="T"/>; logs when there is none.</summary>
    public static TView? ShowPopup<T, TView>(Func<T, TView?> view) where T : Component where TView : View
    {
        var container = Dependencies.Load<T>();
        var shown = container.IsAlive() ? view(container!) : null;
        if (shown.IsAlive()) shown!.SetShown(true);
        else Log.Error("There is no " + typeof(TView).Name + " to show.");
        return shown.IsAlive() ? shown : null;
    }

    /// <summary>Empties fields without raising their change events.</summary>
    public static void Clear(params InputField?[] fields)
    {
        foreach (var field in fields)
            if (field.IsAlive()) field!.SetTextWithoutNotify(string.Empty);
    }

    /// <summary>Return in <paramref name="field"/> moves on to <paramref name="next"/>.</summary>
    public static void SubmitMovesTo(InputField? field, InputField? next)
    {
        if (!field.IsAlive() || !next.IsAlive()) return;
        field!.OnSubmit.AddListener(_ => next!.ActivateInputField());
    }

    /// <summary>Return in <paramref name="field"/> runs <paramref name="action"/>.</summary>
    public static void SubmitRuns(InputField? field, Action action)
    {
        if (field.IsAlive()) field!.OnSubmit.AddListener(_ => action());
    }

    /// <summary>The first field takes the keyboard a frame after the popup shows, so the player can type at once.</summary>
    public static void FocusSoon(Behaviour popup, InputField? field) => popup.WaitFrameAction(() =>
    {
        if (field.IsAlive() && field!.IsActiveAndEnabled) field.ActivateInputField();
    });
}

/// <summary>For a player who has not signed in with e-mail on this device: leads to account creation or to sign-in.</summary>
public class AccountView : PopupView
{
    public const string SignInQuestionText = "Are you sure you want to sign in? Current game progress will be deleted.";

    public override Action[] GetButtonActions() => [.. base.GetButtonActions(), OpenCreateAccount, OpenSignIn];

    public void OpenCreateAccount()
    {
        AccountTexts.ShowPopup<CreateAnAccountViewContainer, CreateAnAccountView>(c => c.view);
        SetShown(false);
    }

    /// <summary>A fresh player goes straight to sign-in; one with progress is asked first, since the progress is replaced by the account's.</summary>
    public void OpenSignIn()
    {
        if (UserDataService.IsFirstLaunch())
        {
            ShowSignIn();
        }
        else
        {
            var question = AccountTexts.Translate(SignInQuestionText).ToUpper(CultureInfo.InvariantCulture);
            YesNoPopupView.Show(question, static () => ShowSignIn());
        }
        SetShown(false);
    }

    private static void ShowSignIn() => AccountTexts.ShowPopup<SignInViewContainer, SignInView>(c => c.view);
}

/// <summary>E-mail and password: signs in to an existing account, and asks for a password reset.</summary>
public class SignInView : PopupView
{
    public InputField? emailInput;
    public InputField? passwordInput;

    private AccountService? _service;
    private bool _wired;

    /// <summary>This popup's own account service.</summary>
    public AccountService Service => _service ??= new AccountService();

    public override Action[] GetButtonActions() => [.. base.GetButtonActions(), SignIn, ForgotPassword];

    protected override void Start()
    {
        base.Start();
        if (_wired) return;
        _wired = true;
        AccountTexts.SubmitMovesTo(emailInput, passwordInput);
        AccountTexts.SubmitRuns(passwordInput, SignIn);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        AccountTexts.FocusSoon(this, emailInput);
    }

    // Nothing typed outlives the popup: a reopened one is empty.
    protected override void OnDisable()
    {
        AccountTexts.Clear(emailInput, passwordInput);
        base.OnDisable();
    }

    public void SignIn() => SignIn(emailInput?.Text ?? string.Empty, passwordInput?.Text ?? string.Empty);

    /// <summary>Checks what was typed (the first failing check is reported, nothing is sent) and hands it to the service.</summary>
    public void SignIn(string email, string password)
    {
        if (AccountTexts.IsBlank(email) || AccountTexts.IsBlank(password))
        {
            AccountTexts.Show(AccountTexts.Translate(AccountTexts.FillEmptyFieldsText));
            return;
        }
        if (!InputValidator.ValidateEmail(email, out var message))
        {
            AccountTexts.Show(AccountTexts.Translate(message!).ToUpper(CultureInfo.CurrentCulture));
            return;
        }
        if (!InputValidator.ValidatePassword(password, out message))
        {
            AccountTexts.Show(message!.ToUpper(CultureInfo.CurrentCulture));
            return;
        }
        Service.SignIn(AccountTexts.Normalized(email), password);
        SetShown(false);
    }

    public void ForgotPassword() => ForgotPassword(emailInput?.Text ?? string.Empty);

    /// <summary>Asks for a reset code by mail; the popup stays open, and the code popup follows the message.</summary>
    public void ForgotPassword(string email)
    {
        if (AccountTexts.IsBlank(email))
        {
            AccountTexts.Show(AccountTexts.Translate(AccountTexts.FillEmailText));
            return;
        }
        if (!InputValidator.ValidateEmail(email, out var message))
        {
            AccountTexts.Show(AccountTexts.Translate(message!).ToUpper(CultureInfo.CurrentCulture));
            return;
        }
        var address = AccountTexts.Normalized(email);
        Service.ResetPassword(address, () => AccountTexts.ShowPopup<PasswordResetCodeViewContainer, PasswordResetCodeView>(c => c.view)?.Prepare(address));
        if (passwordInput.IsAlive()) passwordInput!.SetTextWithoutNotify(string.Empty);
    }
}

/// <summary>E-mail, password and its confirmation: adds the address to the current profile.</summary>
public class CreateAnAccountView : PopupView
{
    public InputField? emailInput;
    public InputField? passwordInput;
    public InputField? confirmPasswordInput;

    private AccountService? _service;
    private bool _wired;

    /// <summary>This popup's own account service.</summary>
    public AccountService Service => _service ??= new AccountService();

    public override Action[] GetButtonActions() => [.. base.GetButtonActions(), CreateAccount];

    protected override void Start()
    {
        base.Start();
        if (_wired) return;
        _wired = true;
        AccountTexts.SubmitMovesTo(emailInput, passwordInput);
        AccountTexts.SubmitMovesTo(passwordInput, confirmPasswordInput);
        AccountTexts.SubmitRuns(confirmPasswordInput, CreateAccount);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        AccountTexts.FocusSoon(this, emailInput);
    }

    protected override void OnDisable()
    {
        AccountTexts.Clear(emailInput, passwordInput, confirmPasswordInput);
        base.OnDisable();
    }

    public void CreateAccount() => CreateAccount(emailInput?.Text ?? string.Empty, passwordInput?.Text ?? string.Empty);

    /// <summary>Checks what was typed (the confirmation field included; the first failing check is reported) and hands it to the service.</summary>
    public void CreateAccount(string email, string password)
    {
        if (AccountTexts.IsBlank(email) || AccountTexts.IsBlank(password))
        {
            AccountTexts.Show(AccountTexts.Translate(AccountTexts.FillEmptyFieldsText));
            return;
        }
        if (!InputValidator.ValidateEmail(email, out var message))
        {
            AccountTexts.Show(AccountTexts.Translate(message!).ToUpper(CultureInfo.InvariantCulture));
            return;
        }
        if (!InputValidator.ValidatePassword(password, out message))
        {
            AccountTexts.Show(message!.ToUpper(CultureInfo.InvariantCulture));
            return;
        }
        var confirmation = confirmPasswordInput?.Text ?? string.Empty;
        if (!string.Equals(password, confirmation, StringComparison.Ordinal))
        {
            AccountTexts.Show(AccountTexts.Translate(AccountTexts.PasswordsShouldMatchText).ToUpper(CultureInfo.InvariantCulture));
            return;
        }
        Service.CreateAccount(AccountTexts.Normalized(email), password);
        SetShown(false);
    }
}

/// <summary>For a player signed in with e-mail: shows the address and signs out.</summary>
public class LogoutView : PopupView
{
    public const string LogoutQuestionText = "Are you sure you want to Log Out?";
    public const string LoggedOutText = "You are logged out.";

    /// <summary>Shows the account's address.</summary>
    public Label? lable;

    public override Action[] GetButtonActions() => [.. base.GetButtonActions(), AskLogout];

    public void Show(string email)
    {
        if (lable.IsAlive())
        {
            lable!.Text = (email ?? string.Empty).ToUpper(CultureInfo.CurrentCulture);
            FontApplier.ApplyLocalizedFont(lable);
        }
        SetShown(true);
    }

    public void AskLogout()
    {
        YesNoPopupView.Show(AccountTexts.Translate(LogoutQuestionText).ToUpper(CultureInfo.CurrentCulture), static () => Logout());
        SetShown(false);
    }

    /// <summary>
    /// Signs out on the backend; then the local account is reset and, once the message is closed, the game starts again
    /// as a new anonymous player. A refusal leaves the player signed in and shows the backend's own message.
    /// </summary>
    public static void Logout()
    {
        var client = BackendAccess.GetClient();
        client.Logout((json, cb) =>
        {
            BackendAccess.LogSuccess(json, cb);
            Logger.Log(typeof(LogoutView), "Logout Success: " + (!BackendAccess.GetClient().IsAuthenticated ? "True" : "False"));
            AccountService.Reset(clearAnalyticsIdentity: true);
            OkDialogView.ShowMessage(AccountTexts.Translate(LoggedOutText).ToUpper(CultureInfo.InvariantCulture),
                static () => Dependencies.Get<GameLogic.Session.SceneLoader>()?.LoadInit());
        }, (status, reason, json, cb) =>
        {
            BackendAccess.LogFailure(status, reason, json, cb);
            AccountTexts.Show(BackendAccess.GetErrorText(json));
        });
    }
}

/// <summary>The mailed reset code and a new password; shown after a reset request was sent.</summary>
public class PasswordResetCodeView : PopupView
{
    public const string InfoText = "Type the code from the mail we sent to";
    public const int CodeLength = 8;

    public InputField? codeInput;
    public InputField? passwordInput;
    public Label? infoLabel;

    private AccountService? _service;
    private bool _wired;

    /// <summary>The address the code was sent to.</summary>
    public string Email { get; private set; } = string.Empty;

    public AccountService Service => _service ??= new AccountService();

    public override Action[] GetButtonActions() => [.. base.GetButtonActions(), Confirm];

    protected override void Start()
    {
        base.Start();
        if (_wired) return;
        _wired = true;
        AccountTexts.SubmitMovesTo(codeInput, passwordInput);
        AccountTexts.SubmitRuns(passwordInput, Confirm);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        AccountTexts.FocusSoon(this, codeInput);
    }

    protected override void OnDisable()
    {
        AccountTexts.Clear(codeInput, passwordInput);
        base.OnDisable();
    }

    /// <summary>Remembers the address and names it in the instruction.</summary>
    public void Prepare(string email)
    {
        Email = email ?? string.Empty;
        if (!infoLabel.IsAlive()) return;
        infoLabel!.Text = AccountTexts.Translate(InfoText) + ":\n" + AccountTexts.EscapeRichText(Email);
        FontApplier.ApplyLocalizedFont(infoLabel);
    }

    public void Confirm() => Confirm(codeInput?.Text ?? string.Empty, passwordInput?.Text ?? string.Empty);

    /// <summary>Checks what was typed, then sets the new password; the popup closes once it is set.</summary>
    public void Confirm(string code, string newPassword)
    {
        if (AccountTexts.IsBlank(code) || AccountTexts.IsBlank(newPassword))
        {
            AccountTexts.Show(AccountTexts.Translate(AccountTexts.FillEmptyFieldsText));
            return;
        }
        if (!InputValidator.ValidatePassword(newPassword, out var message))
        {
            AccountTexts.Show(message!.ToUpper(CultureInfo.CurrentCulture));
            return;
        }
        Service.ConfirmPasswordReset(Email, code.Trim(), newPassword, changed =>
        {
            if (changed && this.IsAlive()) SetShown(false);
        });
    }
}

public sealed class AccountViewContainer : Behaviour
{
    public AccountView? view;
}

public sealed class SignInViewContainer : Behaviour
{
    public SignInView? view;
}

public sealed class CreateAnAccountViewContainer : Behaviour
{
    public CreateAnAccountView? view;
}

public sealed class LogoutViewContainer : Behaviour
{
    public LogoutView? view;
}

public sealed class PasswordResetCodeViewContainer : Behaviour
{
    public PasswordResetCodeView? view;
}
