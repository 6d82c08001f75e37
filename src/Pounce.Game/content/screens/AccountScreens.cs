/*
 * Builds the account popups and the two deletion screens as object trees in code, and ties each to
 * its container type by key. Register gives the catalog one build method per key, and
 * RegistryEntries pairs the same keys with the containers, so a new screen needs a line in both.
 * The builders share one path: PopupFrame returns the root, the view object and the frame; the
 * container goes on the root, the view on the view object, and the controls into the frame. The
 * controls are then assigned to the view and the view to its container. No builder attaches an
 * action to a button; the views receive the buttons for that.
 */
using DependencyInjection;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// The account popups (account, sign-in, account creation, log-out, the password-reset code) and the account-deletion
/// screens (the warning and the code entry), with their registry entries.
/// </summary>
public static class AccountScreens
{
    /// <summary>
    /// Each key serves three times: as the template key in Register, as the asset reference in
    /// RegistryEntries and as the name given to PopupFrame. Using the constant in all three places
    /// keeps them in step.
    /// </summary>
    public const string AccountKey = "AccountViewContainer";
    public const string SignInKey = "SignInViewContainer";
    public const string CreateAccountKey = "CreateAnAccountViewContainer";
    public const string LogoutKey = "LogoutViewContainer";
    public const string ResetCodeKey = "PasswordResetCodeViewContainer";
    public const string DeleteConfirmationKey = "AccountDeleteConfirmationViewContainer";
    public const string DeleteCodeKey = "AccountDeleteCodeInputViewContainer";

    /// <summary>Texts of the screens (keys of the translation table).</summary>
    public const string AccountTitle = "ACCOUNT";
    public const string AccountInfoText = "Keep your progress with an e-mail account and play on any computer.";
    public const string CreateAccountText = "CREATE ACCOUNT";
    public const string SignInText = "SIGN IN";
    public const string ForgotPasswordText = "FORGOT PASSWORD?";
    public const string CreateText = "CREATE";
    /// <summary>
    /// The address is not part of this text; BuildLogout puts it in a label of its own, so the
    /// translation needs no slot for it.
    /// </summary>
    public const string SignedInAsText = "Signed in as";
    public const string LogOutText = "LOG OUT";
    public const string NewPasswordTitle = "NEW PASSWORD";
    public const string SetPasswordText = "SET PASSWORD";
    public const string EmailHint = "E-mail";
    public const string PasswordHint = "Password";
    public const string ConfirmPasswordHint = "Repeat the password";
    public const string CodeHint = "Code from the mail";
    /// <summary>
    /// Shares the popup title's translation key, so a change to the title also changes the hint in
    /// the password field.
    /// </summary>
    public const string NewPasswordHint = NewPasswordTitle;
    public const string DeleteAccountText = "DELETE ACCOUNT";
    public const string DeleteWarningText = "Deleting your account removes your progress, your cats and everything you bought, on this computer and on every other. It cannot be undone.";
    public const string DeleteText = "DELETE";
    public const string ResendCodeText = "RESEND CODE";

    // Above the home screen's popups (settings is at 300), below the shared dialogs and the loading screen.
    private const int PopupOrder = 320;
    /// <summary>
    /// Higher than PopupOrder, so the new-password popup lies over an account popup that is still
    /// open.
    /// </summary>
    private const int ResetCodeOrder = 330;
    /// <summary>
    /// Both deletion screens use this value, so it does not decide which of those two lies on top.
    /// </summary>
    private const int DeletionOrder = 340;

    private static readonly Color DangerColor = new(0.86f, 0.3f, 0.26f, 1f);
    private static readonly Color CodeColor = new(0.255f, 0.8f, 0.675f, 1f);

    /// <summary>
    /// Hands over the build methods as delegates; when a screen is really built is up to the
    /// catalog.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(AccountKey, BuildAccount, builtIn: true);
        catalog.RegisterTemplate(SignInKey, BuildSignIn, builtIn: true);
        catalog.RegisterTemplate(CreateAccountKey, BuildCreateAccount, builtIn: true);
        catalog.RegisterTemplate(LogoutKey, BuildLogout, builtIn: true);
        catalog.RegisterTemplate(ResetCodeKey, BuildResetCode, builtIn: true);
        catalog.RegisterTemplate(DeleteConfirmationKey, BuildDeleteConfirmation, builtIn: true);
        catalog.RegisterTemplate(DeleteCodeKey, BuildDeleteCode, builtIn: true);
    }

    public static DependencyConfig[] RegistryEntries() =>
    [
        Unique<AccountViewContainer>(AccountKey),
        Unique<SignInViewContainer>(SignInKey),
        Unique<CreateAnAccountViewContainer>(CreateAccountKey),
        Unique<LogoutViewContainer>(LogoutKey),
        Unique<PasswordResetCodeViewContainer>(ResetCodeKey),
        Unique<AccountDeleteConfirmationViewContainer>(DeleteConfirmationKey),
        Unique<AccountDeleteCodeInputViewContainer>(DeleteCodeKey),
    ];

    /// <summary>
    /// The type is stored by its full name, so moving or renaming a container changes its entry as
    /// well. FullName can be null for open generic types, which is why the null-forgiving mark is
    /// there; the containers listed above are plain classes. T has no constraint, so the compiler
    /// will not notice a key paired with the wrong container.
    /// </summary>
    private static DependencyConfig Unique<T>(string key) => new()
    {
        typeName = typeof(T).FullName!,
        reference = new AssetReference(key),
        isUnique = true,
    };

    // --- account popups ------------------------------------------------------------------------------

    private static GameObject BuildAccount()
    {
        var (root, viewObject, frame) = MultiplayerScreens.PopupFrame(AccountKey, "AccountView", PopupOrder, new Vector2(620, 420), AccountTitle);
        var container = root.AddComponent<AccountViewContainer>();
        var view = viewObject.AddComponent<AccountView>();
        Paragraph(frame, "Info", AccountInfoText, -130, 540, 90);
        var create = MultiplayerScreens.ModeButton(frame, "Create Account Button", CreateAccountText, new Vector2(0, -250), new Vector2(400, 72), DialogScreens.ButtonColor);
        var signIn = MultiplayerScreens.ModeButton(frame, "Sign In Button", SignInText, new Vector2(0, -342), new Vector2(400, 64), DialogScreens.SecondaryButtonColor);
        // The array carries no names, so code that reads it by position depends on this order. The
        // popups that fill a buttons array in this class put the close button first.
        view.buttons = [UiBuild.CloseButton(frame), create, signIn];
        container.view = view;
        return root;
    }

    private static GameObject BuildSignIn()
    {
        var (root, viewObject, frame) = MultiplayerScreens.PopupFrame(SignInKey, "SignInView", PopupOrder, new Vector2(640, 470), SignInText);
        var container = root.AddComponent<SignInViewContainer>();
        var view = viewObject.AddComponent<SignInView>();
        // The view reads what was typed through these field references, so they have to be
        // assigned along with the buttons before the screen is used.
        view.emailInput = EmailField(frame, -130);
        view.passwordInput = PasswordField(frame, "Password Input", PasswordHint, -214);
        var signIn = MultiplayerScreens.ModeButton(frame, "Sign In Button", SignInText, new Vector2(0, -316), new Vector2(400, 72), DialogScreens.ButtonColor);
        var forgot = LinkButton(frame, "Forgot Password Button", ForgotPasswordText, -404);
        view.buttons = [UiBuild.CloseButton(frame), signIn, forgot];
        container.view = view;
        return root;
    }

    private static GameObject BuildCreateAccount()
    {
        var (root, viewObject, frame) = MultiplayerScreens.PopupFrame(CreateAccountKey, "CreateAnAccountView", PopupOrder, new Vector2(640, 480), CreateAccountText);
        var container = root.AddComponent<CreateAnAccountViewContainer>();
        var view = viewObject.AddComponent<CreateAnAccountView>();
        view.emailInput = EmailField(frame, -130);
        view.passwordInput = PasswordField(frame, "Password Input", PasswordHint, -210);
        // Goes through the same helper as the first password field and so gets the same length
        // limit; with a shorter one, a long password could never be repeated correctly.
        view.confirmPasswordInput = PasswordField(frame, "Confirm Password Input", ConfirmPasswordHint, -290);
        var create = MultiplayerScreens.ModeButton(frame, "Create Button", CreateText, new Vector2(0, -394), new Vector2(400, 72), DialogScreens.ButtonColor);
        view.buttons = [UiBuild.CloseButton(frame), create];
        container.view = view;
        return root;
    }

    private static GameObject BuildLogout()
    {
        var (root, viewObject, frame) = MultiplayerScreens.PopupFrame(LogoutKey, "LogoutView", PopupOrder, new Vector2(600, 380), AccountTitle);
        var container = root.AddComponent<LogoutViewContainer>();
        var view = viewObject.AddComponent<LogoutView>();
        // The fixed caption is a translation key and goes through Translated. The address below it
        // is user data and does not.
        var caption = UiBuild.Text(frame, "Caption", SignedInAsText, 24, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(520, 36));
        caption.Color = MenuScreens.Muted;
        UiBuild.Translated(caption, upperCase: false);
        // Starts empty; the view gets this label through its lable field to show the address.
        var address = UiBuild.Text(frame, "Email", string.Empty, 28, new Vector2(0.5f, 1f), new Vector2(0, -170), new Vector2(540, 48));
        address.FontStyle = FontStyle.Bold;
        address.Color = MenuScreens.Gold;
        // As the address skips Translated, its font is chosen here.
        address.Font = Font.FromFile(LocalizationContent.LatinFontPath);
        // With rich text on, angle brackets in an address could be read as markup instead of being
        // shown.
        address.SupportRichText = false;
        // A long address shrinks from size 28 down to 14 to fit the 540 by 48 box.
        address.ResizeTextForBestFit = true;
        address.ResizeTextMinSize = 14;
        address.ResizeTextMaxSize = 28;
        view.lable = address;
        var logout = MultiplayerScreens.ModeButton(frame, "Log Out Button", LogOutText, new Vector2(0, -290), new Vector2(360, 72), DialogScreens.ButtonColor);
        view.buttons = [UiBuild.CloseButton(frame), logout];
        container.view = view;
        return root;
    }

    private static GameObject BuildResetCode()
    {
        var (root, viewObject, frame) = MultiplayerScreens.PopupFrame(ResetCodeKey, "PasswordResetCodeView", ResetCodeOrder, new Vector2(640, 480), NewPasswordTitle);
        var container = root.AddComponent<PasswordResetCodeViewContainer>();
        var view = viewObject.AddComponent<PasswordResetCodeView>();
        // There is no fixed text to look up, so translation is turned off and the view receives
        // the label to fill in.
        view.infoLabel = Paragraph(frame, "Info", string.Empty, -124, 560, 70, translate: false);
        view.infoLabel.Font = Font.FromFile(LocalizationContent.LatinFontPath);
        // The limit comes from the view's own constant, so the field accepts as many characters as
        // the view expects, even if the code length changes.
        view.codeInput = MultiplayerScreens.Field(frame, "Code Input", new Vector2(0, -210), CodeHint, PasswordResetCodeView.CodeLength);
        view.codeInput.ContentType = ContentType.Digits;
        view.passwordInput = PasswordField(frame, "New Password Input", NewPasswordHint, -290);
        var confirm = MultiplayerScreens.ModeButton(frame, "Set Password Button", SetPasswordText, new Vector2(0, -394), new Vector2(400, 72), DialogScreens.ButtonColor);
        view.buttons = [UiBuild.CloseButton(frame), confirm];
        container.view = view;
        return root;
    }

    // --- deletion --------------------------------------------------------------------------------------

    private static GameObject BuildDeleteConfirmation()
    {
        var (root, viewObject, frame) = MultiplayerScreens.PopupFrame(DeleteConfirmationKey, "AccountDeleteConfirmationView", DeletionOrder, new Vector2(640, 420), DeleteAccountText);
        var container = root.AddComponent<AccountDeleteConfirmationViewContainer>();
        var view = viewObject.AddComponent<AccountDeleteConfirmationView>();
        Paragraph(frame, "Warning", DeleteWarningText, -160, 560, 150);
        // TextButton takes a fill and a caption colour, which gives the red button its own look;
        // the sprite then has to be set by hand. The third returned value is not needed here.
        var (delete, image, _) = UiBuild.TextButton(frame, "Delete Button", DeleteText, new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(360, 72), DangerColor, MenuScreens.Ink);
        image.Sprite = UiKitArt.Button(18, 6, "Delete Button");
        // The deletion views take their buttons in named fields, not in an array, so the order of
        // these assignments does not matter.
        view.ConfirmationButton = delete;
        view.closeButton = UiBuild.CloseButton(frame);
        container.View = view;
        return root;
    }

    private static GameObject BuildDeleteCode()
    {
        var (root, viewObject, frame) = MultiplayerScreens.PopupFrame(DeleteCodeKey, "AccountDeleteCodeInputView", DeletionOrder, new Vector2(660, 480), DeleteAccountText);
        var container = root.AddComponent<AccountDeleteCodeInputViewContainer>();
        var view = viewObject.AddComponent<AccountDeleteCodeInputView>();
        // The large label starts empty and is handed to the view as CodeLabel, apart from the
        // digit fields in which the player types.
        var code = UiBuild.Text(frame, "Code", string.Empty, 56, new Vector2(0.5f, 1f), new Vector2(0, -118), new Vector2(300, 64));
        code.FontStyle = FontStyle.Bold;
        code.Color = CodeColor;
        code.Font = Font.FromFile(LocalizationContent.LatinFontPath);
        view.CodeLabel = code;
        view.InfoLabel = Paragraph(frame, "Info", string.Empty, -190, 580, 70, translate: false);
        view.InfoLabel.Font = Font.FromFile(LocalizationContent.LatinFontPath);
        var fields = new InputField?[4];
        // The step of 88 with fields 70 wide leaves gaps of 18. The x positions are -132, -44, 44
        // and 132, symmetric about the middle; the start is half of (count - 1) * 88, so five
        // fields would have to start at -176.
        for (var i = 0; i < fields.Length; i++) fields[i] = DigitField(frame, i, new Vector2(-132 + i * 88, -284));
        view.InputFields = fields;
        var (confirm, confirmImage, _) = UiBuild.TextButton(frame, "Confirmation Button", DeleteText, new Vector2(0.5f, 1f), new Vector2(-136, -398), new Vector2(260, 68), DangerColor, MenuScreens.Ink);
        confirmImage.Sprite = UiKitArt.Button(18, 6, "Confirmation Button");
        view.ConfirmationButton = confirm;
        // Mirrors the delete button at x -136. The two are 272 apart and 260 wide, which leaves a
        // gap of 12, so neither can grow much without moving both.
        view.ResendButton = MultiplayerScreens.ModeButton(frame, "Resend Button", ResendCodeText, new Vector2(136, -398), new Vector2(260, 68), DialogScreens.SecondaryButtonColor);
        view.closeButton = UiBuild.CloseButton(frame);
        container.CodeInputView = view;
        return root;
    }

    // --- pieces ----------------------------------------------------------------------------------------

    private static Label Paragraph(GameObject frame, string name, string text, float y, float width, float height, bool translate = true)
    {
        // The text is anchored to the middle of the frame's top edge, so a negative y moves it
        // down from there.
        var label = UiBuild.Text(frame, name, text, 22, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(width, height));
        label.Color = MenuScreens.Ink;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Wrapping alone could overflow the box in a longer language, so the text may also shrink
        // from 22 to 14.
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 14;
        label.ResizeTextMaxSize = 22;
        // Callers that pass an empty text turn this off, as they have no key to translate. Keeping
        // the case as written suits whole sentences.
        if (translate) UiBuild.Translated(label, upperCase: false);
        return label;
    }

    private static InputField EmailField(GameObject frame, float y)
    {
        var field = MultiplayerScreens.Field(frame, "Email Input", new Vector2(0, y), EmailHint, 254, 480);
        field.ContentType = ContentType.EmailAddress;
        return field;
    }

    /// <summary>
    /// The name is a parameter because the account creation popup holds two of these fields, which
    /// need to be told apart.
    /// </summary>
    private static InputField PasswordField(GameObject frame, string name, string hint, float y)
    {
        // A little over the longest password allowed, so the check can say what is wrong instead of the field cutting it.
        var field = MultiplayerScreens.Field(frame, name, new Vector2(0, y), hint, InputValidator.PasswordMaxLength + 1, 480);
        field.ContentType = ContentType.Password;
        field.AsteriskChar = '*';
        return field;
    }

    /// <summary>
    /// The index counts from zero and the object names from one, so index 0 becomes "Digit 1". Each
    /// field holds a single character, so a code is spread over several fields.
    /// </summary>
    private static InputField DigitField(GameObject frame, int index, Vector2 position)
    {
        var field = MultiplayerScreens.Field(frame, "Digit " + (index + 1), position, string.Empty, 1, 70);
        // The helper is given only a width, so the height of 80 is set afterwards.
        field.GameObject.GetRectTransform().SizeDelta = new Vector2(70, 80);
        field.ContentType = ContentType.Digits;
        // The text part may be absent, in which case only the field itself is resized. The larger
        // font needs a larger text box, kept 10 smaller than the field in both directions.
        if (field.TextComponent is { } text)
        {
            text.FontSize = 44;
            text.GameObject.GetRectTransform().SizeDelta = new Vector2(60, 70);
        }
        return field;
    }

    /// <summary>
    /// The label is itself the button: the Button component sits on the label's object and uses the
    /// text as its target graphic, so there is no background image. The click sound is added by
    /// hand because the button is put together here.
    /// </summary>
    private static Button LinkButton(GameObject frame, string name, string caption, float y)
    {
        var label = UiBuild.Text(frame, name, caption, 22, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(360, 40));
        label.Color = MenuScreens.GemColor;
        label.FontStyle = FontStyle.Bold;
        UiBuild.Translated(label);
        var button = label.GameObject.AddComponent<Button>();
        button.TargetGraphic = label;
        UiBuild.ClickSound(label.GameObject);
        return button;
    }
}
