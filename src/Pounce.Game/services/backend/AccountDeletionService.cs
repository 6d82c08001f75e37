using System.Globalization;
using System.Security.Cryptography;
using CommonUtils;
using DataModule;
using GameView.UI;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace CloudServices;

/// <summary>
/// Deletes the player's backend account once the player has confirmed with a four-digit code, then wipes everything
/// stored on the device and quits. An e-mail account gets its code by mail ("GenerateDeleteAccountCode") and the backend
/// checks it and deletes the account ("DeleteUser"); an anonymous player retypes a code shown on screen and the game asks
/// the backend to delete the current user. The backend binds, limits and expires the mailed codes itself; the checks
/// here spare the player pointless requests. These requests do not go through the shared backend callbacks: a failure
/// only shows "Deletion failed". Main thread only.
/// </summary>
public static class AccountDeletionService
{
    public const string GenerateCodeScript = "GenerateDeleteAccountCode";
    public const string DeleteUserScript = "DeleteUser";

    /// <summary>The preference holding when the last code mail was sent (whole UTC seconds since 1970).</summary>
    public const string ResendTimestampKey = "ResendTimestamp";

    public const int ResendSeconds = 180;
    public const int MaxAttempts = 5;
    public const int LockSeconds = 60;

    /// <summary>Messages (translation keys).</summary>
    public const string WaitText = "We have already sent you a confirmation code, check your inbox and spam folder. You need to wait for 3 minutes before you can request a new code";
    public const string CodeResentText = "Code resent";
    public const string DeletionFailedText = "Deletion failed";
    public const string TooManyAttemptsText = "Too many attempts, timeout is activated";
    public const string WrongCodeText = "Wrong code";

    private sealed class State
    {
        public string? DeviceCode;
        public int Attempts;
        public bool IsLocked;
        public DateTime UnlockAt;
        public bool CodeRequested;
        public bool RequestInFlight;
        public bool CheckInFlight;
    }

    private static State Current => EngineRuntime.RunState<State>();

    /// <summary>The four-digit code of the anonymous flow; null before <see cref="CreateDeviceCode"/>.</summary>
    public static string? DeviceCode => Current.DeviceCode;

    /// <summary>"DeleteUser" requests sent since the last unlock.</summary>
    public static int Attempts => Current.Attempts;

    /// <summary>True while further e-mail-code checks are refused.</summary>
    public static bool IsLocked
    {
        get
        {
            Unlock(Current);
            return Current.IsLocked;
        }
    }

    /// <summary>True once a code mail was requested successfully in this run.</summary>
    public static bool CodeRequested => Current.CodeRequested;

    /// <summary>
    /// Asks the backend to mail a deletion code, at most once per <see cref="ResendSeconds"/> (also across restarts). A
    /// request inside that time shows the wait message and sends nothing. The time is stored, and a resend reports
    /// "Code resent", only once the backend has sent the mail; a refusal shows "Deletion failed".
    /// </summary>
    public static void RequestDeletionCode(bool isResend)
    {
        var state = Current;
        if (state.RequestInFlight) return;
        var now = (int)Clock.UnixSeconds;
        if (EncryptedPrefs.HasKey(ResendTimestampKey) && now - EncryptedPrefs.GetInt(ResendTimestampKey) < ResendSeconds)
        {
            Show(WaitText);
            return;
        }
        state.RequestInFlight = true;
        var args = new JObject { ["profileId"] = BackendAccess.GetProfileId() };
        BackendAccess.GetClient().RunScript(GenerateCodeScript, args.ToString(Formatting.None), (_, _) =>
        {
            state.RequestInFlight = false;
            state.CodeRequested = true;
            EncryptedPrefs.SetInt(ResendTimestampKey, now);
            if (isResend) Show(CodeResentText);
        }, (status, reason, _, _) =>
        {
            state.RequestInFlight = false;
            Logger.Log(typeof(AccountDeletionService), string.Format(CultureInfo.InvariantCulture, "{0} failed: status {1}, reason code {2}", GenerateCodeScript, status, reason));
            Show(DeletionFailedText);
        });
    }

    /// <summary>A new code for the anonymous flow: four digits, each from 0 to 9.</summary>
    public static string CreateDeviceCode()
    {
        Span<char> digits = stackalloc char[4];
        for (var i = 0; i < digits.Length; i++) digits[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        return Current.DeviceCode = new string(digits);
    }

    /// <summary>
    /// E-mail flow: checks <paramref name="code"/> with the backend, which deletes the account when it is right. After
    /// <see cref="MaxAttempts"/> checks the next attempt starts a lock of <see cref="LockSeconds"/> seconds (silently)
    /// and every attempt during it reports the lock; then the count starts again.
    /// </summary>
    public static void VerifyDeletionCode(string code)
    {
        var state = Current;
        if (state.CheckInFlight) return;
        Unlock(state);
        if (state.IsLocked)
        {
            Show(TooManyAttemptsText);
            return;
        }
        if (state.Attempts >= MaxAttempts)
        {
            state.IsLocked = true;
            state.UnlockAt = Clock.UtcNow.AddSeconds(LockSeconds);
            return;
        }
        state.CheckInFlight = true;
        var args = new JObject { ["profileId"] = BackendAccess.GetProfileId(), ["authCode"] = code ?? string.Empty };
        BackendAccess.GetClient().RunScript(DeleteUserScript, args.ToString(Formatting.None), (json, _) =>
        {
            state.CheckInFlight = false;
            switch (ResponseOf(json))
            {
                case "200":
                    Deleted();
                    break;
                case "401":
                    Show(WrongCodeText);
                    break;
                default:
                    Show(DeletionFailedText);
                    break;
            }
        }, (status, reason, _, _) =>
        {
            state.CheckInFlight = false;
            Logger.Log(typeof(AccountDeletionService), string.Format(CultureInfo.InvariantCulture, "{0} failed: status {1}, reason code {2}", DeleteUserScript, status, reason));
            Show(DeletionFailedText);
        });
        state.Attempts++;
    }

    /// <summary>Anonymous flow: the code shown on screen typed back deletes the current user; a mistyped one shows "Wrong code", with no limit.</summary>
    public static void VerifyDeviceCode(string code)
    {
        var state = Current;
        if (state.CheckInFlight) return;
        if (state.DeviceCode is null || !string.Equals(code, state.DeviceCode, StringComparison.Ordinal))
        {
            Show(WrongCodeText);
            return;
        }
        state.CheckInFlight = true;
        BackendAccess.GetClient().DeleteUser((_, _) =>
        {
            state.CheckInFlight = false;
            Deleted();
        }, (status, reason, _, _) =>
        {
            state.CheckInFlight = false;
            Logger.Log(typeof(AccountDeletionService), string.Format(CultureInfo.InvariantCulture, "Delete user failed: status {0}, reason code {1}", status, reason));
            Show(DeletionFailedText);
        });
    }

    private static void Unlock(State state)
    {
        if (!state.IsLocked || Clock.UtcNow < state.UnlockAt) return;
        state.IsLocked = false;
        state.Attempts = 0;
    }

    /// <summary>The text form of "response" inside the answer's "data"; empty when it has none.</summary>
    public static string ResponseOf(string json)
    {
        try
        {
            return JsonSerialization.Parse(json)["data"]?["response"] is JValue { Value: not null } value
                ? Convert.ToString(value.Value, CultureInfo.InvariantCulture) ?? string.Empty
                : string.Empty;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return string.Empty;
        }
    }

    // The account is gone on the backend: nothing of it stays on the device, and the game ends.
    private static void Deleted()
    {
        Logger.Log(typeof(AccountDeletionService), "The account was deleted; the device's data is wiped and the game quits.");
        AccountService.Reset(clearAnalyticsIdentity: true);
        Preferences.DeleteAllAndClose();
        Application.Quit(0);
    }

    private static void Show(string key) => OkDialogView.ShowMessage(BackendAccess.TranslateOrKey(key), null);
}
