using System.Collections;
using CommonUtils;
using DependencyInjection;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Start-up step that holds the scene until the game can reach what it needs: the system's reachability
/// first, and only when that reports none, the backend the game uses (the embedded one answers in-process,
/// a configured server its "/health"), or a plain GET of <see cref="accessUrl"/> when one is set. While
/// there is no access the problem dialog is up; its OK (or close) checks again.
/// </summary>
public sealed class InternetAccessInitialization : InitializableInPipeline
{
    /// <summary>An address to GET instead of asking the game's backend; empty (the default) asks the backend.</summary>
    public string accessUrl = string.Empty;

    /// <summary>Seconds an unanswered access request may take before it counts as a failed check.</summary>
    public float accessTimeoutSeconds = 10f;

    [NotContent] public bool hasAccess;
    [NotContent] public InternetAccessProblemViewContainer? problemViewContainer;

    /// <summary>Access requests sent by this step so far (for the log and the tests).</summary>
    public int RequestsSent { get; private set; }

    private bool _missingDialogReported;

    public override IEnumerator Initialization()
    {
        hasAccess = false;
        StartAccessCheck();
        while (!hasAccess) yield return null;
        StopAllCoroutines();
        HideAccessProblem();
    }

    private void StartAccessCheck()
    {
        if (!this.IsAlive()) return;
        StartCoroutine(CheckAccess(OnAccessChecked));
    }

    private IEnumerator CheckAccess(Action<bool> callback)
    {
        if (Application.InternetReachability.IsConnected())
        {
            callback(true);
            yield break;
        }
        yield return SendAccessRequest(callback);
    }

    private IEnumerator SendAccessRequest(Action<bool> callback)
    {
        RequestsSent++;
        if (string.IsNullOrEmpty(accessUrl))
        {
            bool? answer = null;
            CloudServices.BackendAccess.CheckReachable(reachable => answer = reachable, accessTimeoutSeconds);
            while (answer is null) yield return null;
            callback(answer.Value);
            yield break;
        }
        using var request = HttpRequest.Get(accessUrl);
        // Without a limit a black-holed network would keep the player waiting with no dialog.
        request.Timeout = accessTimeoutSeconds > 0f ? accessTimeoutSeconds : 10f;
        yield return request.Send();
        callback(request.Result == HttpResult.Success);
    }

    internal void OnAccessChecked(bool connected)
    {
        // Latched: a slower failed check that reports after a success must not hide the access found.
        if (hasAccess) return;
        hasAccess = connected;
        if (!connected) ShowAccessProblem();
    }

    private void ShowAccessProblem()
    {
        if (!problemViewContainer.IsAlive()) problemViewContainer = Dependencies.Load<InternetAccessProblemViewContainer>();
        if (!problemViewContainer.IsAlive() || !problemViewContainer!.view.IsAlive())
        {
            // Nothing to press: check again on the next frame rather than wait for a press that cannot come.
            if (!_missingDialogReported) Log.Error("InternetAccessInitialization: there is no internet problem dialog; checking again without one.", this);
            _missingDialogReported = true;
            this.WaitFrameAction(StartAccessCheck);
            return;
        }
        var view = problemViewContainer.view!;
        view.SetShown(true);
        view.Show(Vector2.Zero, StartAccessCheck);
    }

    private void HideAccessProblem()
    {
        if (!problemViewContainer.IsAlive())
        {
            problemViewContainer = null;
            return;
        }
        Dependencies.Unload(ref problemViewContainer, force: false);
    }
}
