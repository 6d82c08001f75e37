using CommonUtils;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Multiplayer;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic;

/// <summary>Implemented by the NPC root: tells the room's other players which cat the master chose for a cat parameter.</summary>
public interface INpcCatChoiceRoot
{
    /// <summary>Sends the chosen cat as its networked view id (0: none) under the parameter's name.</summary>
    void SendCatChoice(CatTransformParameter parameter, int viewId);
}

/// <summary>
/// The cat an NPC acts on. Alone it is the local player's cat while it exists, else this parameter's own object. In a
/// room the master chooses for every copy, so each screen's NPC walks to, turns to and pushes the same cat: the cat
/// nearest the NPC (a cat already chosen keeps it until another stands <see cref="switchDistance"/> nearer), sent to
/// the other players through the NPC's root whenever the choice changes. The others act on the cat the master named,
/// and on nothing (this object) until it has named one or once that cat is gone. The stored value is not used.
/// </summary>
public sealed class CatTransformParameter : TransformDynamicParameterMono
{
    /// <summary>How much nearer (units) another cat must stand before the master switches to it.</summary>
    public float switchDistance = 0.5f;

    private INpcCatChoiceRoot? _root;
    private Transform? _near;
    private bool _resolved;
    private int _viewId;
    private Transform? _chosen;
    private int _chosenForView;
    private int _choiceFrame = -1;

    /// <summary>The networked view id of the chosen cat in a room; 0 while none is chosen.</summary>
    public int ChosenViewId => _viewId;

    public override Transform? Value
    {
        get
        {
            if (!CommonExtensions.IsConnectedAndReady() || !CommonExtensions.IsInRoom())
                return CharacterRootController.Local is { } cat ? cat.Transform : Transform;
            if (NetworkRoom.IsMasterInRoom()) Choose();
            return ChosenCat() ?? Transform;
        }
    }

    /// <summary>The master's choice, as it arrived: the view id of a cat, 0 for none.</summary>
    public void ReceiveChoice(int viewId)
    {
        _viewId = Math.Max(0, viewId);
        _chosen = null;
    }

    /// <summary>On the master: sends the current choice to the others again (a player has joined).</summary>
    public void ResendChoice()
    {
        Resolve();
        _root?.SendCatChoice(this, _viewId);
    }

    // At most once a frame: the cat nearest the NPC, with a margin for the one already chosen.
    private void Choose()
    {
        var frame = Time.FrameCount;
        if (frame == _choiceFrame) return;
        _choiceFrame = frame;
        Resolve();
        if (GameNetwork.Client is not { } client) return;
        var from = (_near.IsAlive() ? _near! : Transform).Position;
        var best = 0;
        var bestDistance = float.MaxValue;
        var currentDistance = float.MaxValue;
        foreach (var view in client.Views)
        {
            if (view.Instance is not GameObject go || !go.IsAlive() || !go.ActiveInHierarchy || go.GetComponent<CharacterRootController>() is null) continue;
            var distance = (go.Transform.Position - from).Magnitude;
            if (view.ViewId == _viewId) currentDistance = distance;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = view.ViewId;
            }
        }
        if (best == _viewId || currentDistance < float.MaxValue && bestDistance + switchDistance >= currentDistance) return;
        _viewId = best;
        _chosen = null;
        _root?.SendCatChoice(this, best);
    }

    private Transform? ChosenCat()
    {
        if (_viewId == 0) return null;
        if (_chosenForView == _viewId && _chosen.IsAlive() && _chosen!.GameObject.ActiveInHierarchy) return _chosen;
        _chosenForView = _viewId;
        _chosen = GameNetwork.FindViewObject(_viewId) is { } go && go.IsAlive() && go.ActiveInHierarchy && go.GetComponent<CharacterRootController>() is not null
            ? go.Transform
            : null;
        return _chosen;
    }

    private void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        _root = GetComponentInParent<INpcCatChoiceRoot>(includeInactive: true);
        _near = (_root as Component)?.Transform;
    }
}

/// <summary>A fixed point of the location (group and index), read anew on every access.</summary>
public sealed class TargetPointParameter : TransformDynamicParameterMono
{
    public int targetGroupIndex;
    public int targetPointIndex;

    public override Transform? Value
    {
        get
        {
            var config = Dependencies.ExistsUnique<LocationBuiltinConfig>() ? Dependencies.Load<LocationBuiltinConfig>() : null;
            return config.IsAlive() ? config!.GetPoint(targetGroupIndex, targetPointIndex) : null;
        }
    }
}

/// <summary>The interactable an interaction condition matched, for the states that act on it.</summary>
public sealed class InteractableParameter : DynamicParameterMonoBase<World.Interactable?>;
