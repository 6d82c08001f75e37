using Analytics;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameLogic;
using GameLogic.Session;
using GameView.UI;
using Pounce.Backend;

namespace CloudServices;

/// <summary>
/// The player's account operations on the backend: signing in with an e-mail account, creating one by adding an e-mail
/// address to the current profile, merging profiles when the address belongs to another one, asking for a password reset
/// and setting a new password with the mailed code. Each account screen makes its own instance. After a successful
/// sign-in or account creation the credentials are saved, the local account state is reset and the start-up scene is
/// loaded again, whose data step fetches the account's cloud copy. Every change of the signed-in account ends in
/// <see cref="Reset"/>. Main thread only; no log line carries the password.
/// </summary>
public sealed class AccountService
{
    /// <summary>Loading tasks shown while the backend works.</summary>
    public const string MergeTaskName = "Merge Email Identity";
    public const string AttachTaskName = "Attach Email Identity";

    /// <summary>Messages (translation keys).</summary>
    public const string SignedInText = "You are signed in as";
    public const string ResetRequestSentText = "Password reset request is sent to";
    public const string ResetRequestFailedText = "Failed to send password reset request.";
    public const string WrongCodeText = "Wrong code";
    public const string PasswordChangedText = "Your password has been changed. Sign in with the new one.";

    private string _email = string.Empty;
    private string _password = string.Empty;
    private bool _isAccountCreation;

    // The profile the local record belongs to when the request was sent.
    private string _profileBefore = string.Empty;

    /// <summary>E-mail of the current or last operation.</summary>
    public string Email => _email;

    /// <summary>True from the start of a sign-in or account creation until its final answer (and the save that follows it).</summary>
    public bool IsBusy { get; private set; }

    /// <summary>The condition of the loading task.</summary>
    public bool IsIdle() => !IsBusy;

    /// <summary>Signs in to an e-mail account within the current sign-in; an address of another profile turns into a merge.</summary>
    public void SignIn(string email, string password)
    {
        if (IsBusy) return;
        Begin(email, password, accountCreation: false, MergeTaskName);
        Logger.Log(this, MergeTaskName + ". Email: " + BackendAccess.MaskEmail(_email));
        BackendAccess.GetClient().AuthenticateEmailPasswordWithinSession(_email, _password, false, OnSignedIn, OnSignInFailed);
    }

    /// <summary>Adds an e-mail address and password to the current profile.</summary>
    public void CreateAccount(string email, string password)
    {
        if (IsBusy) return;
        Begin(email, password, accountCreation: true, AttachTaskName);
        Logger.Log(this, AttachTaskName + ". Email: " + BackendAccess.MaskEmail(_email));
        BackendAccess.GetClient().AttachEmailIdentity(_email, _password, OnSignedIn, OnCreateAccountFailed);
    }

    /// <summary>Merges the e-mail account of the stored address and password into the current profile (after a sign-in found it on another one).</summary>
    public void MergeProfiles()
    {
        Logger.Log(this, "Merge Profiles.");
        _isAccountCreation = false;
        BackendAccess.GetClient().MergeEmailIdentity(_email, _password, OnSignedIn, OnMergeFailed);
    }

    /// <summary>
    /// Asks the backend to mail a password-reset code to <paramref name="email"/>. The outcome is shown in the message
    /// dialog; <paramref name="onSent"/> runs when the player closes the message about a sent request.
    /// </summary>
    public void ResetPassword(string email, Action? onSent = null)
    {
        _email = email ?? string.Empty;
        _password = string.Empty;
        var address = _email;
        BackendAccess.GetClient().ResetEmailPassword(address, (json, cb) =>
        {
            BackendAccess.LogSuccess(json, cb);
            Show(Translate(ResetRequestSentText) + " " + address, onSent);
        }, (status, reason, json, cb) =>
        {
            BackendAccess.LogFailure(status, reason, json, cb);
            Show(Translate(ResetRequestFailedText), null);
        });
    }

    /// <summary>
    /// Sets a new password with the code the reset mail carried. A wrong or expired code shows "Wrong code"; any other
    /// refusal the backend's own text. <paramref name="onDone"/> hears whether the password was changed.
    /// </summary>
    public void ConfirmPasswordReset(string email, string code, string newPassword, Action<bool>? onDone = null)
    {
        BackendAccess.GetClient().ConfirmPasswordReset(email, code, newPassword, (json, cb) =>
        {
            BackendAccess.LogSuccess(json, cb);
            Show(Translate(PasswordChangedText), null);
            onDone?.Invoke(true);
        }, (status, reason, json, cb) =>
        {
            BackendAccess.LogFailure(status, reason, json, cb);
            Show(reason == ReasonCodes.InvalidCode ? Translate(WrongCodeText) : BackendAccess.GetErrorText(json), null);
            onDone?.Invoke(false);
        });
    }

    private void Begin(string email, string password, bool accountCreation, string taskName)
    {
        _email = email ?? string.Empty;
        _password = password ?? string.Empty;
        _isAccountCreation = accountCreation;
        _profileBefore = BackendAccess.GetProfileId();
        IsBusy = true;
        LoadingView.Show(new ConditionLoadingTask(taskName, IsIdle));
    }

    // Success of the sign-in, the account creation and the merge.
    private void OnSignedIn(string json, object? cbObject)
    {
        BackendAccess.LogSuccess(json, cbObject);
        // When the account is the profile the local record belongs to (a new account, or a sign-in to this very
        // profile), the record goes up before it is deleted here: the next start fetches it from the cloud. After a
        // merge the account is another profile whose progress wins, so nothing of this device's is sent over it.
        if (BackendAccess.IsCurrentProfile(_profileBefore))
        {
            StatusUserProperties.SetRegistrationTime();
            UserDataService.SaveLocal();
            UserDataStorage.PushThen(Finish);
        }
        else
        {
            Finish();
        }
    }

    private void Finish()
    {
        IsBusy = false;
        Reset(clearAnalyticsIdentity: !_isAccountCreation);
        CredentialsStore.Save(_email, _password);
        _password = string.Empty;
        var address = _email;
        Show(Translate(SignedInText) + ":\n" + address, static () => Dependencies.Get<SceneLoader>()?.LoadInit());
    }

    private void OnSignInFailed(int status, int reasonCode, string json, object? cbObject)
    {
        // The address belongs to another profile: not a failure for the player, the request goes on as a merge.
        if (reasonCode is ReasonCodes.EmailTakenByOtherProfile or ReasonCodes.MergeRequired)
        {
            MergeProfiles();
            return;
        }
        Failed(status, reasonCode, json, cbObject, BackendAccess.GetAccountErrorText(reasonCode, json));
    }

    private void OnCreateAccountFailed(int status, int reasonCode, string json, object? cbObject) =>
        Failed(status, reasonCode, json, cbObject, BackendAccess.GetCreateAccountErrorText(reasonCode, json));

    private void OnMergeFailed(int status, int reasonCode, string json, object? cbObject) =>
        Failed(status, reasonCode, json, cbObject, BackendAccess.GetAccountErrorText(reasonCode, json));

    private void Failed(int status, int reasonCode, string json, object? cbObject, string textKey)
    {
        IsBusy = false;
        _password = string.Empty;
        BackendAccess.LogFailure(status, reasonCode, json, cbObject);
        Show(TranslateAccountText(textKey), null);
    }

    private static string Translate(string key) => BackendAccess.TranslateOrKey(key);

    // The mapped account texts are translation keys; a backend's own message is shown as it came.
    private static string TranslateAccountText(string text) =>
        text is BackendAccess.AccountNotRegisteredText or BackendAccess.EmailTakenText or BackendAccess.WrongPasswordText ? Translate(text) : text;

    private static void Show(string text, Action? ok) => OkDialogView.ShowMessage(text, ok);

    /// <summary>
    /// Forgets the local account state, in this order: the client's stored ids, the saved credentials, the stored user
    /// data, the loadout (a new one with a new nickname), and, when <paramref name="clearAnalyticsIdentity"/> is set, the
    /// analytics user (a new device id, no user id); last the statistics not pushed yet. The next start signs in anonymously as a new player, unless the
    /// caller saves credentials right after. Main thread only.
    /// </summary>
    public static void Reset(bool clearAnalyticsIdentity)
    {
        BackendAccess.ResetStoredIds();
        CredentialsStore.Delete();
        UserDataService.Delete();
        LoadoutStore.Reset();
        if (clearAnalyticsIdentity) AnalyticsProviderFactory.Current.ResetUser();
        // What the statistics gathered since their last push belongs to the profile before; it is not sent for the next one.
        StatisticsModule.PlayerStatisticsStore.Forget();
    }
}
