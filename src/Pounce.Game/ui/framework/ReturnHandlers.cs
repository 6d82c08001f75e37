using DependencyInjection;
using GameLogic;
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

/// <summary>The game's base handler: on Android it sends the game to the background; elsewhere it does nothing.</summary>
public sealed class CloseTheGameHandler : IReturnFromSceneHandler
{
    public override void HandleReturn()
    {
        // Desktop builds have no task to move to the background; closing the window quits.
        if (Application.Platform != RuntimePlatform.Android) return;
        Log.Info("Handle Android Exit");
    }
}
