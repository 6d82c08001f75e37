using System.Collections;
using CloudServices;
using CommonUtils;
using DependencyInjection;
using GameLogic.Multiplayer;
using Leaderboards;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Start-up step that signs the player in (the saved e-mail account, else this device's anonymous profile), starts the
/// leaderboards, hands the template pool to the multiplayer client and loads the <see cref="CloudReconnector"/>. Offline
/// it signs nothing in and the leaderboards wait for the next sign-in. A failed sign-in does not stop the start-up.
/// </summary>
public sealed class CloudInitialization : InitializableInPipeline
{
    /// <summary>The leaderboard step, run after the sign-in; offline its service waits for the next sign-in.</summary>
    public LeaderboardInitialization? leaderboardInitialization;

    /// <summary>The outcome of the last sign-in this step ran; null when it signed nothing in (offline, no backend).</summary>
    [NotContent] public Result? lastResult;

    public override IEnumerator Initialization()
    {
        // The start-up scene runs again: the signed-in-elsewhere message may be shown once more.
        BackendAccess.ClearSessionEnded();
        lastResult = null;
        AuthProviderChain.Providers = [new EmailAuthProvider(), new AnonymousAuthProvider()];
        if (Application.InternetReachability.IsConnected())
        {
            if (BackendAccess.IsConfigured)
            {
                var signIn = AuthProviderChain.Authenticate().ToWaitInstruction();
                yield return signIn;
                lastResult = signIn.Value;
                Logger.Log(this, lastResult.IsSuccess
                    ? "Authentification Success. Authenticated: " + (BackendAccess.GetClient().IsAuthenticated ? "True" : "False")
                    : "Authentification Failed. Exception: " + lastResult.Exception?.Message);
            }
            else
            {
                Logger.Log(this, "Authentification skipped: no backend is set up for this run.");
            }
            if (leaderboardInitialization.IsAlive()) yield return leaderboardInitialization!.Initialization();
        }
        else if (leaderboardInitialization.IsAlive())
        {
            LeaderboardProviderRegistry.StartOnNextSession(leaderboardInitialization!.leaderboardServiceId);
        }
        NetworkPrefabPoolHolder.InstallInRunClient();
        Dependencies.Load<CloudReconnector>();
    }
}
