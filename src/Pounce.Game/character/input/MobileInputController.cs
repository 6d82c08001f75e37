using DependencyInjection;
using GameLogic.Restore;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// The touch controls as an input source: the on-screen stick moves, a finger dragged over free screen
/// turns the view, and three hold buttons jump, attack and act. Its visibility operations let the
/// world, the game controller and the tutorial show and hide the controls.
/// </summary>
public sealed class MobileInputController : Behaviour, IInputSource, IRestoreLevelHandler
{
    public Canvas? canvas;
    public OnScreenJoystick? joystick;
    public HoldButton? jumpButton;
    public HoldButton? attackButton;
    public HoldButton? actionButton;

    /// <summary>The action button's icon; the game controller puts the offered interaction's sprite here.</summary>
    public Image? actionImage;

    public float aimSensitivity = 1f;
    public float smoothSpeed = 1f;
    public bool useMoveSmoothing = true;

    private int _aimFingerId = -1;
    private Vector2 _move;
    private bool _isAiming;
    private Vector2 _aim;
    private bool _jump;
    private bool _attack;
    private bool _action;

    private bool _mainHidden;

    public Vector2 Move => _move;
    public bool IsAiming => _isAiming;
    public Vector2 Aim => _aim;
    public bool Jump => _jump;
    public bool Attack => _attack;
    public bool Action => _action;

    /// <summary>The finger dragging the view, -1 when none.</summary>
    public int AimFingerId => _aimFingerId;

    /// <summary>The scene's touch controls, when it has them (they are loaded on touch devices and for merged input only).</summary>
    public static MobileInputController? Live
        => Dependencies.ExistsUnique<MobileInputController>() && Dependencies.Load<MobileInputController>() is { } live && live.IsAlive() ? live : null;

    /// <summary>The touch controls when this run's input uses them, loaded on first use as the input source would; else the scene's, if any.</summary>
    public static MobileInputController? InUse => InputQuery.UsesTouchControls ? Dependencies.Load<MobileInputController>() : Live;

    public int SortingOrder
    {
        get => canvas.IsAlive() ? canvas!.SortingOrder : 0;
        set { if (canvas.IsAlive()) canvas!.SortingOrder = value; }
    }

    protected override void Start()
    {
        // A hide asked for before the controls started (the intro's) holds.
        var mainHidden = _mainHidden;
        ShowAllControls();
        if (mainHidden) SetMainControlsVisible(false);
        // The game controller decides the action button from now on; it starts out of sight but marked shown.
        if (actionButton.IsAlive()) actionButton!.SetShown(false);
    }

    protected override void LateUpdate() => Refresh(Time.DeltaTime);

    /// <summary>One refresh of the six values from this frame's touches and controls.</summary>
    public void Refresh(float frameTime)
    {
        var direction = joystick.IsAlive() ? joystick!.Direction : Vector2.Zero;
        if (useMoveSmoothing)
        {
            var t = Mathf.Clamp01(smoothSpeed * frameTime);
            _move += (direction - _move) * t;
        }
        else _move = direction;
        _isAiming = UpdateAimFinger();
        _aim = ReadAimDelta();
        _jump = jumpButton.IsAlive() && jumpButton!.IsPressed;
        _attack = attackButton.IsAlive() && attackButton!.IsPressed;
        _action = actionButton.IsAlive() && actionButton!.IsPressed;
    }

    private bool UpdateAimFinger()
    {
        if (_aimFingerId == -1)
        {
            var joystickFinger = joystick.IsAlive() ? joystick!.PointerId : -1;
            for (var i = 0; i < Input.TouchCount; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.Phase != TouchPhase.Began || touch.FingerId == joystickFinger || OverUi(touch.FingerId)) continue;
                _aimFingerId = touch.FingerId;
                break;
            }
        }
        else if (!FindTouch(_aimFingerId, out var touch) || touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            _aimFingerId = -1;
        return _aimFingerId != -1;
    }

    private Vector2 ReadAimDelta()
    {
        if (_aimFingerId == -1 || !FindTouch(_aimFingerId, out var touch) || touch.Phase != TouchPhase.Moved) return Vector2.Zero;
        return touch.DeltaPosition * aimSensitivity;
    }

    private static bool FindTouch(int fingerId, out Touch found)
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.FingerId != fingerId) continue;
            found = touch;
            return true;
        }
        found = default;
        return false;
    }

    private static bool OverUi(int fingerId) => EventSystem.Current is { } events && events.IsPointerOverGameObject(fingerId);

    // --- visibility ------------------------------------------------------------------------------

    public void SetJoystickVisible(bool visible)
    {
        if (!joystick.IsAlive()) return;
        if (visible) joystick!.Show();
        else joystick!.Hide();
    }

    public void SetJumpButtonVisible(bool visible) => SetVisible(jumpButton, visible);

    public void SetAttackButtonVisible(bool visible) => SetVisible(attackButton, visible);

    public void SetActionButtonVisible(bool visible) => SetVisible(actionButton, visible);

    /// <summary>The stick, jump and attack; the action button is left as it is.</summary>
    public void SetMainControlsVisible(bool visible)
    {
        _mainHidden = !visible;
        SetJoystickVisible(visible);
        SetJumpButtonVisible(visible);
        SetAttackButtonVisible(visible);
    }

    public void ShowMainControls() => SetMainControlsVisible(true);

    public void ShowAllControls()
    {
        SetMainControlsVisible(true);
        SetActionButtonVisible(true);
    }

    public void HideAllControls()
    {
        SetMainControlsVisible(false);
        SetActionButtonVisible(false);
    }

    private static void SetVisible(HoldButton? button, bool visible)
    {
        if (!button.IsAlive()) return;
        if (visible) button!.Show();
        else button!.Hide();
    }

    public void OnRestoreLevel()
    {
        if (joystick.IsAlive()) joystick!.ResetInput();
        if (jumpButton.IsAlive()) jumpButton!.ResetState();
        if (attackButton.IsAlive()) attackButton!.ResetState();
        if (actionButton.IsAlive()) actionButton!.Hide();
        _move = Vector2.Zero;
        // A restore after a hide whose show never came must not leave the player without controls.
        InputQuery.Enabled = true;
        ShowMainControls();
    }
}
