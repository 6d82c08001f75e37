using System.Globalization;
using System.Net.Mail;
using Localization;

namespace GameView.UI;

/// <summary>
/// Checks for text the player types. Each answers whether the text is valid and, when not, the message the calling
/// screen shows. Lengths are UTF-16 units of the text as typed (nothing is trimmed); the length tests come first,
/// then the blank test, then the name filter.
/// </summary>
public static class InputValidator
{
    public const int PasswordMinLength = 6;
    public const int PasswordMaxLength = 20;
    public const int PlayerNameMinLength = 1;
    public const int PlayerNameMaxLength = 20;
    public const int RoomNameMinLength = 3;
    public const int RoomNameMaxLength = 20;

    public const string EmailIncorrect = "Email adress is incorrect.";
    public const string PasswordTooShort = "Password should be at least {0} characters length.";
    public const string PasswordTooLong = "Password should be less than {0} characters length..";
    public const string NameTooShort = "Name should be at least {0} characters length.";
    public const string NameTooLong = "Name should be less than {0} characters length.";
    public const string NameBlank = "Player name can not be empty.";
    public const string NameInvalid = "Invalid player name.";
    public const string RoomNameTooShort = "Room name should be at least {0} characters length.";
    public const string RoomNameTooLong = "Room name should be less than {0} characters length.";
    public const string RoomNameBlank = "Room name can not be empty.";

    /// <summary>One mail address and nothing around it (a display name or angle brackets are refused). The message is untranslated.</summary>
    public static bool ValidateEmail(string text, out string? message)
    {
        message = null;
        var trimmed = (text ?? string.Empty).Trim();
        if (MailAddress.TryCreate(trimmed, out var address) && string.Equals(address.Address, trimmed, StringComparison.Ordinal)) return true;
        message = EmailIncorrect;
        return false;
    }

    public static bool ValidatePassword(string text, out string? message)
    {
        var length = (text ?? string.Empty).Length;
        message = length < PasswordMinLength ? Format(PasswordTooShort, PasswordMinLength)
            : length > PasswordMaxLength ? Format(PasswordTooLong, PasswordMaxLength)
            : null;
        return message is null;
    }

    public static bool ValidatePlayerName(string text, out string? message)
    {
        text ??= string.Empty;
        message = text.Length < PlayerNameMinLength ? Format(NameTooShort, PlayerNameMinLength)
            : text.Length > PlayerNameMaxLength ? Format(NameTooLong, PlayerNameMaxLength)
            : string.IsNullOrWhiteSpace(text) ? Translate(NameBlank)
            : !PlayerNameFilter.IsClean(text) ? Translate(NameInvalid)
            : null;
        return message is null;
    }

    public static bool ValidateRoomName(string text, out string? message)
    {
        text ??= string.Empty;
        message = text.Length < RoomNameMinLength ? Format(RoomNameTooShort, RoomNameMinLength)
            : text.Length > RoomNameMaxLength ? Format(RoomNameTooLong, RoomNameMaxLength)
            : string.IsNullOrWhiteSpace(text) ? Translate(RoomNameBlank)
            : null;
        return message is null;
    }

    private static string Format(string key, int number) => string.Format(CultureInfo.InvariantCulture, Translate(key), number);

    private static string Translate(string key) => Translator.IsInitialized ? Translator.Translate(key) : key;
}
