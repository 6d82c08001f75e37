using System.Collections;
using System.Globalization;
using CommonUtils;
using CommonUtils.Debug;
using DataModule;
using DependencyInjection;
using Pounce.Backend;
using Pounce.Engine;

namespace CloudServices;

/// <summary>
/// Keeps the sign-in alive across stays in the background (the window minimised and restored): after a pause of at
/// least <see cref="reconnectTimeThreshold"/> seconds it signs in again with the stored identity, and
/// <see cref="connectionCheckDelay"/> seconds after a resume it saves and syncs the user data when the connection came
/// back during the pause. Lives for the rest of the run.
/// </summary>
public sealed class CloudReconnector : Behaviour, IApplicationPauseHandler
{
    public const string SimulatePauseCommand = "simulate-pause";

    /// <summary>Seconds in the background after which the backend is signed in to again.</summary>
    public float reconnectTimeThreshold = 600f;

    /// <summary>Seconds of game time after a resume before the connection is checked.</summary>
    public float connectionCheckDelay = 5f;

    /// <summary>Real time since start-up when the game last went to the background (reset after each resume).</summary>
    [NotContent] public float pauseTime;

    [NotContent] public bool wasConnectedAtPause;

    /// <summary>The real-time clock in seconds; the engine's unless a test sets one.</summary>
    [NotContent] public Func<double>? clock;

    /// <summary>Reconnects sent so far (for the log and the tests).</summary>
    public int ReconnectsSent { get; private set; }

    /// <summary>Synced saves made by the connection check so far.</summary>
    public int SyncedSaves { get; private set; }

    private double Now() => clock?.Invoke() ?? Time.RealtimeSinceStartup;

    protected override void Awake() => RegisterConsoleCommand();

    void IApplicationPauseHandler.OnApplicationPause(bool paused) => HandlePause(paused);

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void HandlePause(bool paused)
    {
        var now = Now();
        if (paused)
        {
            pauseTime = (float)now;
            wasConnectedAtPause = Application.InternetReachability.IsConnected();
            return;
        }
        if (now - pauseTime >= reconnectTimeThreshold) Reconnect();
        else RestartConnectionCheck();
        pauseTime = (float)Now();
    }

    /// <summary>A stay in the background of <paramref name="seconds"/>, as minimising and restoring after that long would be.</summary>
    public void SimulatePause(float seconds)
    {
        HandlePause(true);
        pauseTime -= Math.Max(0f, seconds);
        HandlePause(false);
    }

    private void Reconnect()
    {
        if (!BackendAccess.IsConfigured)
        {
            RestartConnectionCheck();
            return;
        }
        ReconnectsSent++;
        Logger.Log(this, "Reconnecting to the backend after a long pause.");
        BackendAccess.GetClient().Reconnect(
            (json, cb) =>
            {
                BackendAccess.LogSuccess(json, cb);
                BackendAccess.ReportSessionStarted();
                if (this.IsAlive()) RestartConnectionCheck();
            },
            (status, reasonCode, jsonError, cb) =>
            {
                BackendAccess.LogFailure(status, reasonCode, jsonError, cb);
                // The refresh of an e-mail account is refused after its password was reset elsewhere: sign in again.
                if (reasonCode == ReasonCodes.NotAuthenticated && CredentialsStore.Exists()) EmailAuthProvider.ForgetSavedSignIn();
            });
    }

    private void RestartConnectionCheck()
    {
        StopAllCoroutines();
        StartCoroutine(CheckConnection());
    }

    private IEnumerator CheckConnection()
    {
        yield return new WaitForSeconds(connectionCheckDelay);
        if (!Application.InternetReachability.IsConnected() || wasConnectedAtPause) yield break;
        SyncedSaves++;
        UserDataService.Save();
    }

    private static void RegisterConsoleCommand() =>
        ConsoleCommands.Register(SimulatePauseCommand, "Simulate a stay in the background of the given seconds (reconnects from 600)", args =>
        {
            var seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 600f;
            if (EngineRuntime.Current is null || !Dependencies.ExistsUnique<CloudReconnector>())
            {
                Log.Warning("simulate-pause: there is no cloud reconnector in this run.");
                return;
            }
            Dependencies.Load<CloudReconnector>()?.SimulatePause(seconds);
        });
}
