using DependencyInjection;
using GameLogic;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>A back-key handler: registered with the <see cref="ReturnFromSceneController"/> while enabled.</summary>
public abstract class IReturnFromSceneHandler : Behaviour
{
    /// <summary>Register at the bottom of the stack (the screen under all popups).</summary>
    [Content] protected bool _registerAsBase;

    public bool RegisterAsBase
    {
        get => _registerAsBase;
        set => _registerAsBase = value;
    }

    /// <summary>What the back key does while this handler is at the top.</summary>
    public abstract void HandleReturn();

    protected override void OnEnable()
    {
        if (!Dependencies.ExistsUnique<ReturnFromSceneController>()) return;
        Dependencies.Load<ReturnFromSceneController>()?.Register(this, _registerAsBase);
    }

    protected override void OnDisable()
    {
        if (!Dependencies.ExistsUnique<ReturnFromSceneController>()) return;
        Dependencies.Load<ReturnFromSceneController>()?.Unregister(this);
    }
}

/// <summary>Presses a popup's close button.</summary>
public sealed class CloseThePopupHandler : IReturnFromSceneHandler
{
    [Content] private Button? _closeButton;

    public Button? CloseButton
    {
        get => _closeButton;
        set => _closeButton = value;
    }

    /// <summary>Runs the close button's listeners; without one, or while the button is locked, the press is consumed.</summary>
    public override void HandleReturn()
    {
        if (!_closeButton.IsAlive() || !_closeButton!.IsInteractable()) return;
        _closeButton.OnClick.Invoke();
    }
}

/// <summary>The home screen's base handler: on Android it sends the game to the background; on the desktop it asks whether to quit.</summary>
public sealed class CloseTheGameHandler : IReturnFromSceneHandler
{
    /// <summary>The question before the game quits.</summary>
    public const string QuitQuestionKey = "QUIT_QUESTION";

    public override void HandleReturn()
    {
        if (Application.Platform == RuntimePlatform.Android)
        {
            Log.Info("Handle Android Exit");
            return;
        }
        AskToQuit();
    }

    /// <summary>Asks whether to quit; yes closes the game.</summary>
    public static void AskToQuit()
    {
        var question = Translator.IsInitialized ? Translator.Translate(QuitQuestionKey) : "Quit the game?";
        YesNoPopupView.Show(question, static () => Application.Quit());
    }
}

/// <summary>The base handler in play: the back key opens the pause popup.</summary>
public sealed class PauseOnReturnHandler : IReturnFromSceneHandler
{
    [Content] private HUDView? _hud;

    public HUDView? Hud
    {
        get => _hud;
        set => _hud = value;
    }

    public override void HandleReturn()
    {
        if (_hud.IsAlive()) _hud!.OpenPause();
    }
}
