/*
 * Presses the buttons and fills the fields of the account popups for the tests, and looks up what
 * the backend wrote to its outbox and database. Popups are found through Dependencies, so a game
 * run must be active before a screen helper is called. The helpers that create an account or sign
 * in return once the form is sent; the caller then waits for the dialog, reads it with Message and
 * closes it with CloseMessage or ConfirmAndRestart. The backend helpers read files in the
 * TestBackend's folder and need no screen.
 */
using System.Text.RegularExpressions;
using DataModule;
using DependencyInjection;
using GameView.UI;
using Localization;
using Microsoft.Data.Sqlite;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Services.Backend;

/// <summary>Drives the account screens as a player would, and reads what the backend keeps and mails.</summary>
internal static partial class AccountTestKit
{
    /// <summary>
    /// Finds the container, then lets the caller pick the view from it, since the containers name
    /// that member differently (view, View, CodeInputView). A missing container or view is not
    /// reported here but fails with a null reference at its use.
    /// </summary>
    public static TView Popup<TContainer, TView>(Func<TContainer, TView?> view) where TContainer : Component where TView : View =>
        view(Dependencies.Load<TContainer>()!)!;

    public static AccountView AccountPopup() => Popup<AccountViewContainer, AccountView>(c => c.view);

    public static SignInView SignInPopup() => Popup<SignInViewContainer, SignInView>(c => c.view);

    public static CreateAnAccountView CreateAccountPopup() => Popup<CreateAnAccountViewContainer, CreateAnAccountView>(c => c.view);

    public static LogoutView LogoutPopup() => Popup<LogoutViewContainer, LogoutView>(c => c.view);

    public static PasswordResetCodeView ResetCodePopup() => Popup<PasswordResetCodeViewContainer, PasswordResetCodeView>(c => c.view);

    public static AccountDeleteConfirmationView DeleteConfirmation() => Popup<AccountDeleteConfirmationViewContainer, AccountDeleteConfirmationView>(c => c.View);

    public static AccountDeleteCodeInputView DeleteCodeEntry() => Popup<AccountDeleteCodeInputViewContainer, AccountDeleteCodeInputView>(c => c.CodeInputView);

    public static OkDialogView Dialog() => Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;

    /// <summary>The message when the dialog is up, else null.</summary>
    public static string? Message() => Dependencies.ExistsUnique<OkDialogViewContainer>() && Dialog().IsShown ? Dialog().Text : null;

    /// <summary>Presses OK on the message and waits until the dialog has gone (its hide is animated).</summary>
    public static void CloseMessage(BackendGame game)
    {
        Dialog().OnClick();
        game.Until(() => Message() is null, "the message closed");
    }

    /// <summary>Opens the account popup, shows the account creation and sends the typed account.</summary>
    public static void CreateAccountThroughTheScreens(TestHost host, string email, string password)
    {
        var account = AccountPopup();
        account.SetShown(true);
        host.Step(2);
        // On the account popup, button 1 leads to the account creation and button 2 to the
        // sign-in.
        account.buttons[1]!.OnClick.Invoke();
        var create = CreateAccountPopup();
        Assert.True(create.IsShown);
        Assert.False(account.IsShown);
        host.Step(2);
        create.emailInput!.Text = email;
        create.passwordInput!.Text = password;
        create.confirmPasswordInput!.Text = password;
        // Only sends the form. The answer arrives in later frames, so the caller has to wait for
        // the message.
        create.buttons[1]!.OnClick.Invoke();
    }

    /// <summary>Opens the account popup, goes to sign-in (answering yes when asked) and sends the typed account.</summary>
    public static void SignInThroughTheScreens(TestHost host, string email, string password)
    {
        var account = AccountPopup();
        account.SetShown(true);
        host.Step(2);
        account.buttons[2]!.OnClick.Invoke();
        var question = Dependencies.Load<YesNoPopupViewContainer>()!.view!;
        // The question does not come up in every state, so it is answered only when shown; option
        // 2 is the yes.
        if (question.IsShown) question.SelectOption2();
        var signIn = SignInPopup();
        Assert.True(signIn.IsShown);
        host.Step(2);
        signIn.emailInput!.Text = email;
        signIn.passwordInput!.Text = password;
        // As with the creation, the result is still open on return.
        signIn.buttons[1]!.OnClick.Invoke();
    }

    /// <summary>Presses OK on the signed-in message and runs the start-up scene again up to the home screen.</summary>
    public static void ConfirmAndRestart(BackendGame game)
    {
        Dialog().OnClick();
        // Both waits are needed: after an earlier restart the home scene is already active, and
        // waiting for it alone would pass at once, before the reload.
        game.Until(() => game.Host.Runtime.Scenes.ActiveScene.Key == BootScene.Key, "the start-up scene is loaded again");
        // Allows 60 seconds instead of the usual 30, as the whole start-up runs in between.
        game.Until(() => game.Host.Runtime.Scenes.ActiveScene.Key == Pounce.Game.Menus.HomeScene.Key, "the home screen after the start-up", 60);
        game.Host.Step(3);
    }

    /// <summary>
    /// Loads the game's own translation table from the content folder, so the tests compare with
    /// the texts players see. The language stays set until the next Init.
    /// </summary>
    public static void UseTranslations(TestHost host, SystemLanguage language) =>
        Translator.Init(File.ReadAllText(Path.Combine(host.Content.Root, LocalizationContent.TablePath)), language);

    /// <summary>Every preference the game stored, decrypted.</summary>
    public static IReadOnlyList<string> StoredValues(MemoryPreferencesStore preferences) =>
        [.. preferences.Keys.Select(k => StringCipher.Decrypt(preferences.GetString(k)) ?? string.Empty)];

    /// <summary>The newest mail to <paramref name="to"/> in the backend's outbox, or null.</summary>
    public static string? NewestMail(TestBackend backend, string to)
    {
        var folder = Path.Combine(backend.Folder, "outbox");
        // No folder means no mail so far, which is a normal answer and not an error.
        if (!Directory.Exists(folder)) return null;
        // File names stand in for age: they are sorted ordinally and the last match wins, so this
        // relies on names that sort by time of sending. The address is matched in any casing.
        return Directory.GetFiles(folder, "*.eml").Order(StringComparer.Ordinal).Select(File.ReadAllText)
            .LastOrDefault(m => m.Contains("To: " + to, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Counts the mails to all addresses, and gives 0 while the outbox folder does not exist.
    /// </summary>
    public static int MailCount(TestBackend backend)
    {
        var folder = Path.Combine(backend.Folder, "outbox");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.eml").Length : 0;
    }

    /// <summary>The code a mail carries ("… code is 1234.").</summary>
    public static string CodeIn(string? mail)
    {
        Assert.NotNull(mail);
        // For "code is 1234." this gives "1234". A mail without a code gives an empty string and
        // no exception, so the caller should check the length.
        return CodePattern().Match(mail!).Groups[1].Value;
    }

    /// <summary>
    /// The code stays text, which keeps leading zeros.
    /// </summary>
    [GeneratedRegex(@"code is (\d+)")]
    private static partial Regex CodePattern();

    /// <summary>Rows of every table of the backend's database in which some column holds <paramref name="value"/>.</summary>
    public static IReadOnlyList<string> RowsHolding(TestBackend backend, string value)
    {
        var found = new List<string>();
        // Opened read-only, so that the search can neither change the backend's database nor
        // create a missing one.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(backend.Folder, "backend.db"), Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            // Leaves out SQLite's own bookkeeping tables.
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var reader = list.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }
        foreach (var table in tables)
        {
            var columns = new List<string>();
            using (var info = connection.CreateCommand())
            {
                // Table and column names cannot be bound as parameters, so they are quoted into
                // the statement; they come from the database's own schema. Column 1 of each result
                // row is the column's name.
                info.CommandText = $"PRAGMA table_info(\"{table}\")";
                using var reader = info.ExecuteReader();
                while (reader.Read()) columns.Add(reader.GetString(1));
            }
            foreach (var column in columns)
            {
                using var count = connection.CreateCommand();
                // The cast lets columns of other types be compared as text. The whole value has to
                // be equal: an address inside a longer JSON text is not found.
                count.CommandText = $"SELECT COUNT(*) FROM \"{table}\" WHERE CAST(\"{column}\" AS TEXT) = $v";
                count.Parameters.AddWithValue("$v", value);
                // Adds one "table.column" entry for each column with a match, however many rows
                // hold the value.
                if ((long)count.ExecuteScalar()! > 0) found.Add(table + "." + column);
            }
        }
        // Pooled connections keep the database file open after they are closed, which can stop
        // TestBackend.Dispose from deleting the folder.
        SqliteConnection.ClearAllPools();
        return found;
    }
}
