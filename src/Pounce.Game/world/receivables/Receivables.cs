using DependencyInjection;
using GameLogic.Character;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Acts its actable.</summary>
public sealed class ActReceivable : Behaviour, IReceivable
{
    public ActableBase? actable;

    public void Receive()
    {
        if (actable.IsAlive()) actable!.Act();
        else Log.Error($"ActReceivable '{Name}' has no actable.", this);
    }
}

/// <summary>Ends its interactable's interaction.</summary>
public sealed class FinishInteractableReceivable : Behaviour, IReceivable
{
    public Interactable? interactable;

    public void Receive()
    {
        if (interactable.IsAlive()) interactable!.OnFinish();
        else Log.Error($"FinishInteractableReceivable '{Name}' has no interactable.", this);
    }
}

/// <summary>Gives its interactable's full points.</summary>
public sealed class GiveAllPointsReceivable : Behaviour, IReceivable
{
    public Interactable? interactable;

    public void Receive()
    {
        if (interactable.IsAlive()) interactable!.OnGiveAllPoints();
        else Log.Error($"GiveAllPointsReceivable '{Name}' has no interactable.", this);
    }
}

/// <summary>Gives its interactable's one-time reward.</summary>
public sealed class GiveRewardReceivable : Behaviour, IReceivable
{
    public Interactable? interactable;

    public void Receive()
    {
        if (interactable.IsAlive()) interactable!.OnGiveReward();
        else Log.Error($"GiveRewardReceivable '{Name}' has no interactable.", this);
    }
}

/// <summary>Switches the player's input off and hides the touch controls while an animation plays.</summary>
public sealed class HideMobileInputReceivable : Behaviour, IReceivable
{
    public void Receive()
    {
        InputQuery.Enabled = false;
        // On the keyboard there are no touch controls, and loading them here would put them on screen.
        MobileInputController.Live?.HideAllControls();
    }
}

/// <summary>Gives the player's input back and shows the touch controls again.</summary>
public sealed class ShowMobileInputReceivable : Behaviour, IReceivable
{
    public void Receive()
    {
        InputQuery.Enabled = true;
        MobileInputController.Live?.ShowAllControls();
    }
}

/// <summary>Shows its translated message in the in-play banner.</summary>
public sealed class ShowMessageReceivable : Behaviour, IReceivable
{
    public string message = string.Empty;

    public void Receive()
    {
        if (Dependencies.Load<MessageViewContainer>() is { view: { } view } && view.IsAlive()) view.ShowMessage(Translator.Translate(message));
    }
}

/// <summary>Makes the local cat hit its hitable.</summary>
public sealed class PunchPlayerReceivable : Behaviour, IReceivable
{
    public Hitable? punchedHitable;

    public void Receive()
    {
        if (!punchedHitable.IsAlive())
        {
            Log.Error($"PunchPlayerReceivable '{Name}' has no hitable.", this);
            return;
        }
        if (CharacterRootController.Local is { } cat) punchedHitable!.HitBy(cat);
    }
}
