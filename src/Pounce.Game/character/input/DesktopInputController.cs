using DependencyInjection;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// Keyboard and mouse controls, refreshed once per frame in the late phase. During play the pointer is
/// captured and the mouse turns the view without a button (a look that never ends, so W walks where
/// the camera looks); in menus, pause and dialogs it is free and a drag with the left button looks.
/// A and D turn the cat: the turn eases in over <see cref="turnRampTime"/>, so a tap is a small turn,
/// and stops as soon as the key is let go.
/// </summary>
public sealed class DesktopInputController : Behaviour, IInputSource
{
    public KeyCode moveLeft = KeyCode.A;
    public KeyCode moveRight = KeyCode.D;
    public KeyCode moveForward = KeyCode.W;
    public KeyCode moveBackward = KeyCode.S;
    public KeyCode run = KeyCode.LeftShift;
    public float moveSensitivity = 1f;

    /// <summary>Rate per second at which the movement follows the keys.</summary>
    public float moveSmoothTime = 4f;

    public string horizontalAxisName = "Mouse X";
    public string verticalAxisName = "Mouse Y";
    public float aimSensitivity = 1f;
    public KeyCode jump = KeyCode.Space;
    public KeyCode attack = KeyCode.F;
    public KeyCode action = KeyCode.E;

    /// <summary>Factor on the mouse's movement while the pointer is captured (the drag's factor is <see cref="aimSensitivity"/>).</summary>
    public float mouseLookSensitivity = 4f;

    /// <summary>Seconds a turn key takes to reach the full turn.</summary>
    public float turnRampTime = 0.4f;

    /// <summary>Share of the full turn at the first moment of a turn key's press.</summary>
    public float turnRampStart = 0.2f;

    /// <summary>Capture the pointer during play (off: the look is always a drag). A run without a window has no pointer, so it starts off there.</summary>
    public bool captureInPlay = EngineRuntime.Current?.GetModule<PlatformModule>() is not { Headless: true };

    private float _turnHeld;
    private float _turnSign;

    private Vector2 _move;
    private bool _isAiming;
    private Vector2 _aim;
    private bool _jump;
    private bool _attack;
    private bool _action;
    private float _jumpTapUntil = float.NegativeInfinity;
    private float _attackTapUntil = float.NegativeInfinity;
    private float _actionTapUntil = float.NegativeInfinity;

    public Vector2 Move => _move;
    public bool IsAiming => _isAiming;
    public Vector2 Aim => _aim;
    public bool Jump => _jump;
    public bool Attack => _attack;
    public bool Action => _action;

    /// <summary>The pointer is captured for the mouse look.</summary>
    public bool MouseLook { get; private set; }

    protected override void LateUpdate()
    {
        UpdateCapture();
        Refresh(Time.DeltaTime);
    }

    protected override void OnDisable() => ReleaseCapture();

    protected override void OnDestroy() => ReleaseCapture();

    private void ReleaseCapture()
    {
        if (!MouseLook) return;
        MouseLook = false;
        Cursor.Captured = false;
    }

    /// <summary>Captures the pointer while the player steers the cat and frees it whenever anything else wants the mouse.</summary>
    private void UpdateCapture()
    {
        var look = captureInPlay && InPlay();
        if (look == MouseLook) return;
        MouseLook = look;
        Cursor.Captured = look;
        _isAiming = false;
        // Capturing moves the pointer to the window's middle: that jump is no look.
        _settleFrames = 2;
    }

    private int _settleFrames;

    /// <summary>
    /// The cat is the player's to steer: this is the input the game reads (not the merged touch controls),
    /// input is on, nothing pauses the game, no popup or dialog is open and the window has the focus.
    /// </summary>
    public static bool InPlay()
    {
        if (Input.MouseAsTouch || !InputQuery.Enabled || TimePause.IsPaused) return false;
        if (!CharacterRootController.Local.IsAlive()) return false;
        if (EngineRuntime.Current?.GetModule<PlatformModule>() is { IsFocused: false }) return false;
        return !Dependencies.ExistsUnique<ReturnFromSceneController>() || !Dependencies.Load<ReturnFromSceneController>()!.HasOpenPopup;
    }

    /// <summary>One refresh of the six values from this frame's keys and mouse.</summary>
    public void Refresh(float frameTime)
    {
        var sideways = Input.GetKey(moveLeft) ? -1f : Input.GetKey(moveRight) ? 1f : 0f;
        var f = Input.GetKey(run) ? 1f : 0.5f;
        var forward = Input.GetKey(moveForward) ? moveSensitivity * f : Input.GetKey(moveBackward) ? -moveSensitivity * f : 0f;
        var t = Mathf.Clamp01(frameTime * moveSmoothTime);
        _move = new Vector2(TurnValue(sideways, frameTime), _move.Y + (forward - _move.Y) * t);

        if (MouseLook)
        {
            _isAiming = true;
            _aim = new Vector2(Input.GetAxis(horizontalAxisName) * mouseLookSensitivity, Input.GetAxis(verticalAxisName) * mouseLookSensitivity);
            if (_settleFrames > 0)
            {
                _settleFrames--;
                _aim = Vector2.Zero;
            }
        }
        else
        {
            if (Input.GetMouseButtonDown(0) && !PointerOverUi()) _isAiming = true;
            else if (!_isAiming || Input.GetMouseButtonUp(0)) _isAiming = false;
            _aim = _isAiming ? new Vector2(Input.GetAxis(horizontalAxisName) * aimSensitivity, Input.GetAxis(verticalAxisName) * aimSensitivity) : Vector2.Zero;
        }

        _jump = Pressed(jump, ref _jumpTapUntil);
        _attack = Pressed(attack, ref _attackTapUntil);
        _action = Pressed(action, ref _actionTapUntil);
    }

    /// <summary>
    /// The sideways value of a turn key held in direction <paramref name="sign"/>: it eases from
    /// <see cref="turnRampStart"/> to the full value over <see cref="turnRampTime"/>, and is 0 at once
    /// when the key is let go or the other one is taken.
    /// </summary>
    private float TurnValue(float sign, float frameTime)
    {
        if (sign == 0f || sign != _turnSign)
        {
            _turnHeld = 0f;
            _turnSign = sign;
            if (sign == 0f) return 0f;
        }
        else
        {
            _turnHeld += frameTime;
        }
        var ramp = turnRampTime > 0f ? Mathf.Clamp01(_turnHeld / turnRampTime) : 1f;
        var eased = ramp * ramp * (3f - 2f * ramp);
        return sign * moveSensitivity * (turnRampStart + (1f - turnRampStart) * eased);
    }

    /// <summary>
    /// Held, or pressed less than one physics step ago. The cat reads its buttons in the physics step,
    /// and at a high frame rate some frames run none: a tap held for a single frame would then go unseen.
    /// </summary>
    private static bool Pressed(KeyCode key, ref float tapUntil)
    {
        var now = Time.TimeSinceStart;
        if (Input.GetKeyDown(key)) tapUntil = now + Time.FixedDeltaTime;
        return Input.GetKey(key) || now < tapUntil;
    }

    // With the mouse acting as finger 0 the UI sees it as that finger.
    private static bool PointerOverUi() => EventSystem.Current is { } events && events.IsPointerOverGameObject(Input.MouseAsTouch ? 0 : -1);
}
