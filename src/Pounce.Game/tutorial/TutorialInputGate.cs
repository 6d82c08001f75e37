using DependencyInjection;
using GameLogic.Character;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// For the length of a step, shows only the touch controls that the step teaches, drawn above the tutorial's
/// popup. It only changes what is seen: every control keeps working, and the keyboard is never held back.
/// </summary>
public sealed class TutorialInputGate : ITutorialStep
{
    /// <summary>Above the shared dialogs (which stand above the loading screens), so the taught control shows over the popup.</summary>
    public const int ControlsSortingOrder = 1200;

    public readonly bool showJoystick;
    public readonly bool showAttack;
    public readonly bool showJump;
    public readonly bool showAction;
    public readonly bool restoreOnEnd;

    /// <summary>
    /// The touch controls. With the keyboard and mouse alone there are none on screen (none is made for the gate):
    /// the gate then changes nothing, and the prompt's words name the key.
    /// </summary>
    private readonly MobileInputController? _input;

    private int _savedSortingOrder;

    public TutorialInputGate(bool showJoystick, bool showAttack, bool showJump, bool showAction, bool restoreOnEnd)
    {
        this.showJoystick = showJoystick;
        this.showAttack = showAttack;
        this.showJump = showJump;
        this.showAction = showAction;
        this.restoreOnEnd = restoreOnEnd;
        _input = Dependencies.ExistsUnique<MobileInputController>() ? Dependencies.Load<MobileInputController>() : null;
    }

    /// <summary>The gate never completes; the step that made it decides.</summary>
    public event Action Completed
    {
        add { }
        remove { }
    }

    public int SavedSortingOrder => _savedSortingOrder;

    public void Begin()
    {
        if (!_input.IsAlive()) return;
        _input!.SetAttackButtonVisible(showAttack);
        _input.SetJumpButtonVisible(showJump);
        _input.SetJoystickVisible(showJoystick);
        _input.SetActionButtonVisible(showAction);
        _savedSortingOrder = _input.SortingOrder;
        _input.SortingOrder = ControlsSortingOrder;
    }

    public void Tick() { }

    public void End()
    {
        if (!_input.IsAlive()) return;
        if (restoreOnEnd)
        {
            _input!.SetMainControlsVisible(true);
            _input.SetActionButtonVisible(false);
        }
        _input!.SortingOrder = _savedSortingOrder;
    }
}
