using System.Collections;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// The first step: "It’s time to buy a new cat!" in the shared OK popup. OK goes on to the next step; closing
/// the popup instead ends the tutorial for good, and nothing else of it shows.
/// </summary>
public sealed class OpenBuyCatPopup : UITutorialStep
{
    public const string TextKey = "It’s time to buy a new cat!";

    private readonly TutorialMessage _message = new();

    public TutorialMessage Message => _message;

    public override IEnumerator Run()
    {
        if (!_message.Show(TutorialMessage.Text(TextKey), null, DialogColorSchemeId.Dark, DialogStyleSchemeId.Thin, Vector2.Zero, OnStepClick, OnPopupClosed))
        {
            OnPopupClosed();
            yield break;
        }
        yield return base.Run();
    }

    public override void OnStepClick()
    {
        if (!completed) Complete();
    }

    private void OnPopupClosed()
    {
        if (completed) return;
        BuyCatTutorialStateProvider.Get().Complete();
        Abandon();
    }
}

/// <summary>
/// The second step: the lobby's cat selector moves to the second cat and the paw points at its buy button; a
/// press there is the buy button's press, which asks the buy question.
/// </summary>
public sealed class OpenNextCatToBuy : UITutorialStep
{
    /// <summary>The lobby's panel animation: while it plays, the step waits its clip's full length once.</summary>
    public Pounce.Engine.Animation? panelInteractions;

    public LobbyCharacterArrowSelector? characterSelector;
    public Button? buyButton;

    /// <summary>Added to the buy button's middle to place the paw's tip.</summary>
    public Vector2 pointerOffset;

    public override IEnumerator Run()
    {
        if (panelInteractions.IsAlive() && panelInteractions!.IsPlaying) yield return new WaitForSeconds(panelInteractions.Length);
        SelectSecondCat();
        if (!buyButton.IsAlive())
        {
            Log.Warning("Buy cat tutorial: there is no buy button to point at; the step is skipped.", this);
            Complete();
            yield break;
        }
        if (buttons is { Length: > 0 } && buttons[0].IsAlive()) Cover(buttons[0]!.RectTransformOrNull(), buyButton!.RectTransformOrNull());
        if (uiView.IsAlive()) uiView!.ShowAt(buyButton!.GameObject.GetRectTransform(), pointerOffset);
        yield return base.Run();
    }

    /// <summary>Shows the second cat of the list in the lobby (also used by the developer console).</summary>
    public void SelectSecondCat()
    {
        if (characterSelector.IsAlive()) characterSelector!.SetIndex(1);
        else Log.Warning("Buy cat tutorial: there is no cat selector; the second cat is not shown.", this);
    }

    public override void OnStepClick()
    {
        if (completed) return;
        if (buyButton.IsAlive()) buyButton!.OnClick.Invoke();
        Complete();
    }
}

/// <summary>
/// The last step: the paw glides to the Yes of the buy question. Yes buys the cat, No (or the back key) declines;
/// either ends the tutorial and the paw goes away.
/// </summary>
public sealed class ConfirmYes : UITutorialStep
{
    /// <summary>Within this many pixels the paw counts as there.</summary>
    public const float ArriveDistance = 10f;

    /// <summary>Real seconds after which a glide that has not arrived jumps to its end.</summary>
    public const float GlideTimeout = 2f;

    /// <summary>The share of the remaining way the paw closes per second (times the frame time, at most all of it).</summary>
    public float pointerTransitionSpeed = 4f;

    /// <summary>Added to the Yes button's middle to place the paw's tip.</summary>
    public Vector2 pointerOffset;

    [NotContent] public Button? yesButton;
    [NotContent] public Button? noButton;

    private BuyCatPromoPopupView? _popup;

    public override Action[] GetButtonActions() => [OnStepClick, Decline];

    public override IEnumerator Run()
    {
        _popup = EngineObject.FindObjectOfType<BuyCatPromoPopupView>(includeInactive: true);
        if (_popup is null || _popup.buttons is not { Length: > 2 } popupButtons || !popupButtons[1].IsAlive() || !popupButtons[2].IsAlive())
        {
            Log.Warning("Buy cat tutorial: there is no buy question to point at; the tutorial ends here.", this);
            Complete();
            yield break;
        }
        // The dialog's buttons: the first option (No) in places 0 and 1, the second (Yes, buy) in place 2.
        yesButton = popupButtons[2];
        noButton = popupButtons[1];
        if (buttons is { Length: > 0 } && buttons[0].IsAlive()) Cover(buttons[0]!.RectTransformOrNull(), yesButton!.RectTransformOrNull());
        if (buttons is { Length: > 1 } && buttons[1].IsAlive()) Cover(buttons[1]!.RectTransformOrNull(), noButton!.RectTransformOrNull());

        var yes = yesButton!.Transform.Position;
        var target = new Vector2(yes.X + pointerOffset.X, yes.Y + pointerOffset.Y);
        var started = Time.UnscaledTime;
        while (!completed)
        {
            var paw = uiView.IsAlive() ? uiView!.PawPosition : new Vector3(target.X, target.Y, 0f);
            var from = new Vector2(paw.X, paw.Y);
            if ((target - from).Magnitude <= ArriveDistance) break;
            if (Time.UnscaledTime - started >= GlideTimeout)
            {
                uiView!.MoveTo(target);
                break;
            }
            var t = Mathf.Clamp01(pointerTransitionSpeed * Time.DeltaTime);
            uiView!.MoveTo(from + (target - from) * t);
            yield return new WaitForEndOfFrame();
        }
        while (!completed)
        {
            // Answered some other way (the question closed without the step): the tutorial still ends.
            if (!_popup.IsAlive() || !_popup.IsShown)
            {
                Complete();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The paw's press on Yes: the cat is bought.</summary>
    public override void OnStepClick()
    {
        if (completed) return;
        if (yesButton.IsAlive()) yesButton!.OnClick.Invoke();
        Complete();
    }

    /// <summary>The second button: the question's No.</summary>
    public void Decline()
    {
        if (completed) return;
        if (noButton.IsAlive()) noButton!.OnClick.Invoke();
        Complete();
    }

    /// <summary>Completes, and the paw goes away with the last step.</summary>
    public override void Complete()
    {
        base.Complete();
        if (uiView.IsAlive()) uiView!.SetShown(false);
    }
}
