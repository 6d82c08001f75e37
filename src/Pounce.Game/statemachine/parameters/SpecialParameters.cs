using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic;

/// <summary>The local player's cat while it exists, else this parameter's own object. The stored value is not used.</summary>
public sealed class CatTransformParameter : TransformDynamicParameterMono
{
    public override Transform? Value => CharacterRootController.Local is { } cat ? cat.Transform : Transform;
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
