/*
 * Leads a player through deleting an account: a click opens the warning, confirming it hides the
 * warning and opens the code entry, and the code entry hands what was typed to
 * AccountDeletionService. Neither popup is referenced directly; each is reached through its
 * container, which is loaded from Dependencies. Listeners that stay the same are added once under
 * a _wired flag, while the confirm and resend actions are rebuilt on each Open, because they
 * depend on whether the player is anonymous.
 */
using CloudServices;
using DataModule;
using DependencyInjection;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>On a button: a click opens the account-deletion warning.</summary>
public sealed class DeleteAccountButton : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(Open);
        else Log.Error("DeleteAccountButton on '" + Name + "' has no button on its object.", this);
    }

    public static void Open() => AccountTexts.ShowPopup<AccountDeleteConfirmationViewContainer, AccountDeleteConfirmationView>(c => c.View);
}

/// <summary>The warning before an account is deleted; confirming it opens the code entry.</summary>
public class AccountDeleteConfirmationView : View
{
    [Content] private Button? _confirmationButton;

    /// <summary>The way back without deleting anything.</summary>
    public Button? closeButton;

    /// <summary>
    /// Keeps a repeated Start from adding the listeners twice, which would run Confirm twice per
    /// click.
    /// </summary>
    private bool _wired;

    public Button? ConfirmationButton
    {
        get => _confirmationButton;
        set => _confirmationButton = value;
    }

    protected override void Start()
    {
        if (_wired) return;
        _wired = true;
        if (_confirmationButton.IsAlive()) _confirmationButton!.OnClick.AddListener(Confirm);
        if (closeButton.IsAlive()) closeButton!.OnClick.AddListener(() => SetShown(false));
    }

    public void Confirm()
    {
        SetShown(false);
        var container = Dependencies.Load<AccountDeleteCodeInputViewContainer>();
        // Open is needed here, not just SetShown: it gives the confirm button its action and fills
        // the labels for the player's kind of account.
        if (container.IsAlive() && container!.CodeInputView.IsAlive()) container.CodeInputView!.Open();
        else Log.Error("There is no account-deletion code entry to show.", this);
    }
}

/// <summary>
/// The four-digit code that confirms a deletion. A player with an e-mail account gets it by mail (and may ask again);
/// an anonymous player retypes the code shown above the fields. The confirm button works once four digits are typed.
/// </summary>
public class AccountDeleteCodeInputView : View
{
    public const string RetypeCodeText = "Retype code written above:";
    public const string CodeSentText = "We have sent a verification code to your email";

    [Content] private InputField? _inputField1;
    [Content] private InputField? _inputField2;
    [Content] private InputField? _inputField3;
    [Content] private InputField? _inputField4;
    public Button? ConfirmationButton;
    public Button? ResendButton;
    public Label? InfoLabel;
    public Label? CodeLabel;

    /// <summary>The way back without deleting anything.</summary>
    public Button? closeButton;

    private bool _wired;

    /// <summary>
    /// The getter builds a new array each time, so writing into the returned array changes no
    /// field. The setter takes the first four entries; a shorter array leaves the remaining fields
    /// null.
    /// </summary>
    public InputField?[] InputFields
    {
        get => [_inputField1, _inputField2, _inputField3, _inputField4];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _inputField1 = value.ElementAtOrDefault(0);
            _inputField2 = value.ElementAtOrDefault(1);
            _inputField3 = value.ElementAtOrDefault(2);
            _inputField4 = value.ElementAtOrDefault(3);
        }
    }

    /// <summary>The texts of the four fields, joined in order.</summary>
    public string TypedCode => string.Concat(InputFields.Select(f => f.IsAlive() ? f!.Text : string.Empty));

    protected override void Start() => Wire();

    /// <summary>
    /// Called from both Start and Open, whichever comes first; the flag makes the second call do
    /// nothing.
    /// </summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (closeButton.IsAlive()) closeButton!.OnClick.AddListener(() => SetShown(false));
        // A digit typed moves on to the next field, so the code is typed in one go.
        var fields = InputFields;
        // Stops before the last field, which has no next one: with four fields, i runs from 0 to
        // 2.
        for (var i = 0; i < fields.Length - 1; i++)
        {
            // A local per pass, so each listener keeps its own target. Capturing i instead would
            // leave every listener with its final value, 3.
            var next = fields[i + 1];
            if (fields[i].IsAlive() && next.IsAlive()) fields[i]!.OnValueChanged.AddListener(text =>
            {
                // Only a filled field moves the focus on; clearing one gives length 0 and the
                // cursor stays.
                if (text.Length == 1 && next!.IsActiveAndEnabled) next.ActivateInputField();
            });
        }
        // Return in the last field goes through the button's own click, so it runs whichever
        // verification Open attached, and only while the button is enabled.
        AccountTexts.SubmitRuns(_inputField4, () =>
        {
            if (ConfirmationButton.IsAlive() && ConfirmationButton!.IsInteractable()) ConfirmationButton.OnClick.Invoke();
        });
    }

    /// <summary>Prepares the entry for the player's kind of account and shows it.</summary>
    public void Open()
    {
        Wire();
        foreach (var field in InputFields)
        {
            if (!field.IsAlive()) continue;
            // One character per field makes the length of TypedCode equal the number of filled
            // fields, which RefreshConfirmation relies on.
            field!.CharacterLimit = 1;
            field.ContentType = ContentType.Digits;
        }
        // Opening again never doubles an action.
        ConfirmationButton?.OnClick.RemoveAllListeners();
        // Without the clearing, a popup opened first as anonymous and later with an e-mail account
        // would run both verifications on one click.
        ResendButton?.OnClick.RemoveAllListeners();
        if (BackendAccess.IsAnonymous())
        {
            var code = AccountDeletionService.CreateDeviceCode();
            SetText(CodeLabel, code);
            SetText(InfoLabel, AccountTexts.Translate(RetypeCodeText));
            // TypedCode is read at the click, not when the listener is added.
            ConfirmationButton?.OnClick.AddListener(() => AccountDeletionService.VerifyDeviceCode(TypedCode));
            if (ResendButton.IsAlive()) ResendButton!.GameObject.SetActive(false);
            PlaceConfirmation(centred: true);
        }
        else
        {
            // Reopening while CodeRequested holds sends no new request; the resend button asks
            // without this check.
            if (!AccountDeletionService.CodeRequested) AccountDeletionService.RequestDeletionCode(false);
            SetText(CodeLabel, string.Empty);
            var email = AccountTexts.EscapeRichText(CredentialsStore.SavedEmail());
            SetText(InfoLabel, AccountTexts.Translate(CodeSentText) + ": <color=#41ccac>" + email + "</color>");
            if (ResendButton.IsAlive())
            {
                ResendButton!.GameObject.SetActive(true);
                ResendButton.OnClick.AddListener(() => AccountDeletionService.RequestDeletionCode(true));
            }
            PlaceConfirmation(centred: !ResendButton.IsAlive());
            ConfirmationButton?.OnClick.AddListener(() => AccountDeletionService.VerifyDeletionCode(TypedCode));
        }
        SetShown(true);
        RefreshConfirmation();
        // Open does not empty the fields, so focus goes to the first empty one: with "1", "2" and
        // two blanks, the third. If all are filled, it goes to the first.
        AccountTexts.FocusSoon(this, InputFields.FirstOrDefault(f => f.IsAlive() && f!.Text.Length == 0) ?? _inputField1);
    }

    protected override void Update() => RefreshConfirmation();

    /// <summary>The confirmation stands in the middle when no resend button stands beside it.</summary>
    private void PlaceConfirmation(bool centred)
    {
        if (!ConfirmationButton.IsAlive() || ConfirmationButton!.GameObject.GetComponent<RectTransform>() is not { } rect) return;
        // Off centre, the confirmation mirrors the resend button: with that at X 150, it goes to
        // -150. Y is kept.
        if (ResendButton.IsAlive() && ResendButton!.GameObject.GetComponent<RectTransform>() is { } beside)
            rect.AnchoredPosition = new Vector2(centred ? 0f : -beside.AnchoredPosition.X, rect.AnchoredPosition.Y);
        else if (centred)
            rect.AnchoredPosition = new Vector2(0f, rect.AnchoredPosition.Y);
    }

    private void RefreshConfirmation()
    {
        // A missing field counts as empty, so fewer than four live fields keep the button
        // disabled.
        if (ConfirmationButton.IsAlive()) ConfirmationButton!.Interactable = TypedCode.Length == 4;
    }

    private static void SetText(Label? label, string text)
    {
        if (!label.IsAlive()) return;
        label!.Text = text;
        Localization.FontApplier.ApplyLocalizedFont(label);
    }
}

/// <summary>
/// Lets the popup be found by its container's type; the view may be unset, so callers check it
/// before use.
/// </summary>
public sealed class AccountDeleteConfirmationViewContainer : Behaviour
{
    [Content] private AccountDeleteConfirmationView? _view;

    public AccountDeleteConfirmationView? View
    {
        get => _view;
        set => _view = value;
    }
}

public sealed class AccountDeleteCodeInputViewContainer : Behaviour
{
    [Content] private AccountDeleteCodeInputView? _codeInputView;

    public AccountDeleteCodeInputView? CodeInputView
    {
        get => _codeInputView;
        set => _codeInputView = value;
    }
}
