using GameLogic.Character;
using GameLogic.World;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Kicks the character held by <see cref="targetTransformParameter"/> away along the root's forward axis
/// tilted toward its up axis by <see cref="slopeFactor"/>, and keeps it punched for its estimated time in the air.
/// In a room every client enters the state, but only the client that owns the target moves it (the owner's stream
/// carries the kick to the others), and only while the target stands within <see cref="reach"/> of the root there.
/// </summary>
public sealed class KickBodyState : ActivityState
{
    public TransformStaticParameterMono? rootTransformParameter;
    public TransformDynamicParameterMono? targetTransformParameter;
    public float kickForce;
    public float slopeFactor;
    public ForceMode kickMode;

    /// <summary>How far from the root (units) the target may stand and still be kicked; 0 or less for no limit.</summary>
    public float reach;

    /// <summary>The stay-punched time of the last kick, in seconds.</summary>
    public float LastAirTime { get; private set; }

    public override void Enter()
    {
        if (targetTransformParameter?.Value is not { } target || !target.IsAlive()) return;
        if (target.GetComponent<CharacterRootController>() is not { } character)
        {
            Log.Warning($"KickBodyState '{Name}': '{target.Name}' is not a character; nothing was kicked.", this);
            return;
        }
        // Another player's cat is that player's to move: a push here would only fight the copy's stream.
        if (!character.IsOwner) return;
        var root = rootTransformParameter?.Value is { } r && r.IsAlive() ? r : Transform;
        if (reach > 0f && (target.Position - root.Position).SqrMagnitude > reach * reach) return;
        var forward = root.Forward;
        var direction = (forward + (root.Up - forward) * Mathf.Clamp01(slopeFactor)).Normalized;
        LastAirTime = AirTime(slopeFactor, kickForce, Physics.FixedDeltaTime, ForceMassDivisor(kickMode, character.Mass), Physics.Gravity.Y);
        character.ReceivePunch(direction * kickForce, target.Position, kickMode, LastAirTime, null);
    }

    /// <summary>The body's mass for the modes the engine divides by it, else 1.</summary>
    public static float ForceMassDivisor(ForceMode mode, float mass)
        => mode is ForceMode.Force or ForceMode.Impulse ? mass : 1f;

    /// <summary>How long a kick keeps the body in the air: the upward speed one physics step of the force gives, twice, over gravity.</summary>
    public static float AirTime(float slope, float force, float physicsStep, float massDivisor, float gravityY)
    {
        if (massDivisor <= 0f || gravityY == 0f) return 0f;
        return MathF.Sin(slope * 1.5707964f) * (force * physicsStep / massDivisor * -2f) / gravityY;
    }
}

/// <summary>Acts the level's first registered actable of <see cref="tableId"/> (a table knocked over); an unknown id is logged each entry.</summary>
public sealed class FlipTableState : ActivityState
{
    public string tableId = string.Empty;

    public override void Enter() => ActableBase.ActById(tableId);
}

/// <summary>Cleans the mess of the interactable held by the parameter (its cleanable part plays and hides the dirt).</summary>
public sealed class CleanFridgeState : ActivityState
{
    public InteractableParameter? fridgeInteractableParameter;

    public override void Enter()
    {
        var interactable = fridgeInteractableParameter?.Value;
        if (!interactable.IsAlive() || interactable!.GetComponent<Cleanable>() is not { } cleanable)
        {
            Log.Warning($"CleanFridgeState '{Name}': there is no interactable with a cleanable part to clean.", this);
            return;
        }
        cleanable.Act();
    }
}

/// <summary>Slides the root by <see cref="changeDirection"/> at <see cref="changeSpeed"/> units per second; on exit it is there.</summary>
public sealed class ChangePositionState : ActivityState
{
    public TransformStaticParameterMono? root;
    public Vector3 changeDirection;
    public float changeSpeed;

    private Vector3 _targetPosition;

    public Vector3 TargetPosition => _targetPosition;

    private Transform? Root => root?.Value is { } t && t.IsAlive() ? t : null;

    public override void Enter()
    {
        if (Root is { } t) _targetPosition = t.Position + changeDirection;
    }

    public override void Tick()
    {
        if (Root is { } t) t.Position = Vector3.MoveTowards(t.Position, _targetPosition, changeSpeed * Time.DeltaTime);
    }

    public override void Exit()
    {
        if (Root is { } t) t.Position = _targetPosition;
    }
}

/// <summary>Sets one trigger of an animator when entered.</summary>
public sealed class SetAnimationTriggerState : ActivityState
{
    public Animator? animator;
    public string triggerName = string.Empty;

    public override void Enter()
    {
        if (animator.IsAlive()) animator!.SetTrigger(triggerName);
    }
}

/// <summary>Switches an animator to the named state at once, without a cross-fade.</summary>
public sealed class PlayAnimatorState : ActivityState
{
    public Animator? animator;
    public string stateName = string.Empty;

    public override void Enter()
    {
        if (animator.IsAlive()) animator!.Play(stateName, 0, 0f);
    }
}
