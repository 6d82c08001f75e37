using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>Keyboard and mouse controls, refreshed once per frame in the late phase.</summary>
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

    protected override void LateUpdate() => Refresh(Time.DeltaTime);

    /// <summary>One refresh of the six values from this frame's keys and mouse.</summary>
    public void Refresh(float frameTime)
    {
        var sideways = Input.GetKey(moveLeft) ? -moveSensitivity : Input.GetKey(moveRight) ? moveSensitivity : 0f;
        var f = Input.GetKey(run) ? 1f : 0.5f;
        var forward = Input.GetKey(moveForward) ? moveSensitivity * f : Input.GetKey(moveBackward) ? -moveSensitivity * f : 0f;
        var t = Mathf.Clamp01(frameTime * moveSmoothTime);
        var target = new Vector2(sideways, forward);
        _move = new Vector2(_move.X + (target.X - _move.X) * t, _move.Y + (target.Y - _move.Y) * t);

        if (Input.GetMouseButtonDown(0) && !PointerOverUi()) _isAiming = true;
        else if (!_isAiming || Input.GetMouseButtonUp(0)) _isAiming = false;

        _aim = _isAiming ? new Vector2(Input.GetAxis(horizontalAxisName) * aimSensitivity, Input.GetAxis(verticalAxisName) * aimSensitivity) : Vector2.Zero;

        _jump = Pressed(jump, ref _jumpTapUntil);
        _attack = Pressed(attack, ref _attackTapUntil);
        _action = Pressed(action, ref _actionTapUntil);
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
