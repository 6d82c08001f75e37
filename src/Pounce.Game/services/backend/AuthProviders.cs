using CommonUtils;
using DataModule;
using GameView.UI;
using Pounce.Backend;
using Pounce.Engine;

namespace CloudServices;

/// <summary>One way of signing in at start-up.</summary>
public interface IAuthProvider
{
    /// <summary>Signs in; the result carries a backend failure rather than throwing it.</summary>
    Task<Result> Authenticate();
}

/// <summary>A failed sign-in, and whether the next provider of the chain may still try.</summary>
public sealed class AuthFailedException(string message, bool allowsFallback) : Exception(message)
{
    /// <summary>False when the failure settles the matter (the saved password was refused): the chain stops there.</summary>
    public bool AllowsFallback { get; } = allowsFallback;
}

/// <summary>A provider that sends one backend request and waits for its answer.</summary>
public abstract class AuthProviderBase : IAuthProvider
{
    /// <summary>The answer; null while the request is pending.</summary>
    protected Result? result;

    private TaskCompletionSource<Result>? _pending;

    public Task<Result> Authenticate()
    {
        result = null;
        _pending = new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously);
        StartAuthentication();
        // A provider that decided at once (no credentials) has its result already.
        if (result is not null) _pending.TrySetResult(result);
        return _pending.Task;
    }

    /// <summary>Sends the backend request (or settles <see cref="result"/> at once).</summary>
    protected abstract void StartAuthentication();

    /// <summary>Sets the answer and ends the wait.</summary>
    protected void Finish(Result outcome)
    {
        result = outcome;
        _pending?.TrySetResult(outcome);
    }

    protected void OnSuccess(string jsonResponse, object? cbObject)
    {
        BackendAccess.LogSuccess(jsonResponse, cbObject);
        Logger.Log(this, "Auth Success (" + GetType().Name + ").");
        Finish(Result.Success());
        BackendAccess.ReportSessionStarted();
    }

    protected void OnFailure(int status, int reasonCode, string jsonError, object? cbObject)
    {
        BackendAccess.LogFailure(status, reasonCode, jsonError, cbObject);
        Finish(Result.Failure(new AuthFailedException("Auth Failure (" + GetType().Name + ").", AllowsFallback(status, reasonCode))));
    }

    /// <summary>
    /// Only an unreachable backend (or an unreadable answer) lets the chain go on to the next provider: after a refused
    /// password a quiet anonymous sign-in would hide from the player that the account is no longer signed in.
    /// </summary>
    protected virtual bool AllowsFallback(int status, int reasonCode) =>
        status == 900 || reasonCode is ReasonCodes.TransportFailure or ReasonCodes.UnreadableResponse;
}

/// <summary>Signs in with the e-mail and password saved by the last account sign-in.</summary>
public sealed class EmailAuthProvider : AuthProviderBase
{
    protected override void StartAuthentication()
    {
        if (!CredentialsStore.Exists())
        {
            var message = GetType().Name + ": No local credentials found.";
            Logger.Log(this, message);
            Finish(Result.Failure(new AuthFailedException(message, allowsFallback: true)));
            return;
        }
        var credentials = CredentialsStore.Load();
        if (credentials is null)
        {
            var message = GetType().Name + ": No local credentials found.";
            Logger.Log(this, message);
            Finish(Result.Failure(new AuthFailedException(message, allowsFallback: true)));
            return;
        }
        Logger.Log(this, "Authenticate Email Password: " + BackendAccess.MaskEmail(credentials.Email));
        BackendAccess.GetClient().AuthenticateEmailPassword(credentials.Email, credentials.Password, false,
            (json, cb) =>
            {
                OnSuccess(json, cb);
                BackendAccess.UpdateUserName(LoadoutStore.Nickname);
            },
            OnRefused);
    }

    private void OnRefused(int status, int reasonCode, string jsonError, object? cbObject)
    {
        OnFailure(status, reasonCode, jsonError, cbObject);
        if (IsStaleSignIn(reasonCode)) ForgetSavedSignIn();
    }

    /// <summary>The saved e-mail sign-in no longer works: wrong password, or no such account.</summary>
    public static bool IsStaleSignIn(int reasonCode) =>
        reasonCode is ReasonCodes.WrongPassword or ReasonCodes.EmailNotRegistered or ReasonCodes.ProfileMissing;

    /// <summary>Deletes the saved credentials and tells the player to sign in again.</summary>
    public static void ForgetSavedSignIn()
    {
        CredentialsStore.Delete();
        Log.Warning("The saved e-mail sign-in was refused; the saved credentials were deleted.");
        OkDialogView.ShowMessage(BackendAccess.TranslateOrKey(BackendAccess.SignInAgainText), null);
    }
}

/// <summary>Signs in to this device's anonymous profile (made on the first sign-in).</summary>
public sealed class AnonymousAuthProvider : AuthProviderBase
{
    protected override void StartAuthentication() =>
        BackendAccess.GetClient().AuthenticateAnonymous(
            (json, cb) =>
            {
                OnSuccess(json, cb);
                BackendAccess.UpdateUserName(LoadoutStore.Nickname);
            },
            OnFailure);
}

/// <summary>The start-up sign-in: each provider in turn until one succeeds.</summary>
public static class AuthProviderChain
{
    public const string AllFailedText = "Either Auth Provider can't handle Authentification.";

    private sealed class State
    {
        public IAuthProvider[] Providers = [];
    }

    public static IAuthProvider[] Providers
    {
        get => EngineRuntime.RunState<State>().Providers;
        set => EngineRuntime.RunState<State>().Providers = value ?? [];
    }

    /// <summary>
    /// The first success. A provider whose failure settles the matter (its <see cref="AuthFailedException.AllowsFallback"/>
    /// is false) ends the chain with the chain's failure; so does the last provider failing.
    /// </summary>
    public static async Task<Result> Authenticate()
    {
        foreach (var provider in Providers)
        {
            var outcome = await provider.Authenticate();
            if (outcome.IsSuccess) return outcome;
            if (outcome.Exception is AuthFailedException { AllowsFallback: false }) break;
        }
        return Result.Failure(AllFailedText);
    }
}
