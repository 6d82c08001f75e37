using DependencyInjection;
using GameLogic.Character;
using GameLogic.Restore;
using GameLogic.Session;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Switches an object on or off; the restore gives it back the flag it had in the scene.</summary>
public sealed class SetActiveActable : ActableBase, IRestoreLevelHandler
{
    public GameObject? activatableObject;
    public bool isActive;

    private bool _initialActive;

    protected override void Awake() => _initialActive = activatableObject.IsAlive() && activatableObject!.ActiveSelf;

    public override void Act()
    {
        if (activatableObject.IsAlive()) activatableObject!.SetActive(isActive);
    }

    public void OnRestoreLevel()
    {
        if (activatableObject.IsAlive()) activatableObject!.SetActive(_initialActive);
    }
}

/// <summary>Enables or disables a component; the restore writes back the flag it had in the scene.</summary>
public sealed class EnableBehaviorActable : ActableBase, IRestoreLevelHandler
{
    public Behaviour? behavior;
    public bool isEnabled;

    private bool _initialEnabled;

    protected override void Awake() => _initialEnabled = behavior.IsAlive() && behavior!.Enabled;

    public override void Act()
    {
        if (behavior.IsAlive()) behavior!.Enabled = isEnabled;
    }

    public void OnRestoreLevel()
    {
        if (behavior.IsAlive()) behavior!.Enabled = _initialEnabled;
    }
}

/// <summary>Plays an animator state ("Act" by default); the restore plays "Empty".</summary>
public class AnimationActable : ActableBase, IRestoreLevelHandler
{
    public const string EmptyStateName = "Empty";

    public Animator? actAnimator;
    public string animationName = "Act";

    private int _animationHash;

    protected override void Awake() => _animationHash = Animator.StringToHash(animationName);

    public override void Act()
    {
        if (actAnimator.IsAlive()) actAnimator!.Play(_animationHash);
    }

    /// <summary>Called by the animation event at the end of the acted clip.</summary>
    public virtual void OnAnimationEnded() { }

    public virtual void OnRestoreLevel()
    {
        if (actAnimator.IsAlive()) actAnimator!.Play(EmptyStateName);
    }
}

/// <summary>A mess the cat makes and a cleaning animation hides; the restore shows the mess again.</summary>
public sealed class Cleanable : AnimationActable
{
    public Transform? cleanableObjectsRoot;

    public override void OnAnimationEnded()
    {
        if (cleanableObjectsRoot.IsAlive()) cleanableObjectsRoot!.GameObject.SetActive(false);
    }

    public override void OnRestoreLevel()
    {
        base.OnRestoreLevel();
        if (cleanableObjectsRoot.IsAlive()) cleanableObjectsRoot!.GameObject.SetActive(true);
    }
}

/// <summary>Fires an animator trigger; the restore resets it.</summary>
public sealed class AnimationTriggerActable : ActableBase, IRestoreLevelHandler
{
    public Animator? animator;
    public string trigger = string.Empty;

    public override void Act()
    {
        if (animator.IsAlive()) animator!.SetTrigger(trigger);
    }

    public void OnRestoreLevel()
    {
        if (animator.IsAlive()) animator!.ResetTrigger(trigger);
    }
}

/// <summary>Shows the translation of <see cref="message"/> in the location's message banner.</summary>
public sealed class ShowMessageActable : ActableBase
{
    public string message = string.Empty;

    public override void Act()
    {
        if (!Dependencies.ExistsUnique<MessageViewContainer>() || Dependencies.Load<MessageViewContainer>() is not { view: { } view } || !view.IsAlive())
        {
            Log.Warning($"Message \"{message}\" of '{Name}' has no message view to show in.", this);
            return;
        }
        view.ShowMessage(Translator.Translate(message));
    }
}

/// <summary>Gives points to the local player with a score popup named by <see cref="sourceName"/>.</summary>
public sealed class GivePointsActable : ActableBase
{
    public string sourceName = string.Empty;
    public int pointsCount;

    public override void Act()
    {
        if (!Dependencies.ExistsUnique<GameController>() || Dependencies.Load<GameController>() is not { } controller) return;
        controller.GivePoints(sourceName, pointsCount);
    }

    /// <summary>The bonus-applied points rounded to the nearest whole number, halves to even.</summary>
    public static int Round(float bonus) => CommonUtils.CommonExtensions.RoundHalfToEven(bonus);
}

/// <summary>Starts a state machine.</summary>
public sealed class InitStateMachineActable : ActableBase
{
    public StateMachineMono? stateMachine;

    public override void Act()
    {
        if (stateMachine.IsAlive()) stateMachine!.Start();
    }
}

/// <summary>Makes the local cat idle at its next check.</summary>
public sealed class ResetCharacterActivityActable : ActableBase
{
    public override void Act()
    {
        var local = CharacterRootController.Local;
        if (local.IsAlive()) local!.ForceIdle();
    }
}
