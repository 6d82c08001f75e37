namespace Pounce.Engine;

/// <summary>Keyboard keys and mouse buttons, in the usual key numbering.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Clear = 12,
    Return = 13,
    Pause = 19,
    Escape = 27,
    Space = 32,
    Quote = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59,
    Equals = 61,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 266, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow,
    Insert = 277, Home, End, PageUp, PageDown,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Numlock = 300, CapsLock, ScrollLock,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    RightCommand = 309, LeftCommand, LeftWindows, RightWindows,
    Print = 316,
    Menu = 319,
    Mouse0 = 323, Mouse1, Mouse2, Mouse3, Mouse4, Mouse5, Mouse6,
}

/// <summary>What a finger did this frame.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One finger on the screen this frame. Positions are pixels from the bottom left.</summary>
public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    public Vector2 Position;

    /// <summary>Movement since the last frame, in pixels (zero on the frame it began).</summary>
    public Vector2 DeltaPosition;

    /// <summary>Seconds since the last frame in which this finger was reported.</summary>
    public float DeltaTime;
}

/// <summary>The input of one frame, latched at the start of the frame.</summary>
public sealed class InputState
{
    /// <summary>Fingers tracked at once; further contacts are ignored.</summary>
    public const int MaxTouches = 16;

    internal readonly HashSet<KeyCode> Held = new();
    internal readonly HashSet<KeyCode> Down = new();
    internal readonly HashSet<KeyCode> Up = new();
    public Vector2 MousePosition;
    public Vector2 MouseDelta;

    /// <summary>Vertical wheel movement this frame (positive away from the user).</summary>
    public float MouseWheel;

    /// <summary>Horizontal wheel or tilt movement this frame (positive to the right).</summary>
    public float MouseWheelHorizontal;

    /// <summary>Characters typed this frame; Backspace is '\b', Enter is '\n'.</summary>
    public string TypedText = string.Empty;

    private readonly HashSet<KeyCode> _scratch = new();
    private readonly Touch[] _touches = new Touch[MaxTouches * 2];
    private int _touchCount;
    private readonly (int Id, Vector2 Position, bool Cancel)[] _contacts = new (int, Vector2, bool)[MaxTouches];
    private int _contactCount;
    private readonly (int Id, Vector2 Position)[] _previous = new (int, Vector2)[MaxTouches];
    private int _previousCount;

    /// <summary>
    /// Moves to a new frame in which exactly <paramref name="held"/> are held. Keys in
    /// <paramref name="pressed"/> went down since the last frame: one already released again (a tap
    /// shorter than a frame) still counts as held and down for this frame, and one released and pressed
    /// again between two frames counts as down again.
    /// </summary>
    public void SetHeld(HashSet<KeyCode> held, IReadOnlyCollection<KeyCode>? pressed = null)
    {
        Down.Clear();
        Up.Clear();
        _scratch.Clear();
        foreach (var k in held) _scratch.Add(k);
        if (pressed is not null)
            foreach (var k in pressed)
                if (_scratch.Add(k) || Held.Contains(k)) Down.Add(k);
        foreach (var k in _scratch)
            if (!Held.Contains(k)) Down.Add(k);
        foreach (var k in Held)
            if (!_scratch.Contains(k)) Up.Add(k);
        Held.Clear();
        foreach (var k in _scratch) Held.Add(k);
    }

    /// <summary>Fingers on the screen this frame.</summary>
    public int TouchCount => _touchCount;

    /// <summary>Contacts reported so far in this frame's poll (before phases are worked out).</summary>
    public int ContactCount => _contactCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches this frame.");
        return _touches[index];
    }

    internal void BeginTouches() => _contactCount = 0;

    /// <summary>Reports a finger on the screen this frame; <paramref name="cancel"/> ends it as cancelled (the system took it away).</summary>
    public void AddContact(int fingerId, Vector2 position, bool cancel = false)
    {
        if (_contactCount >= MaxTouches) return;
        for (var i = 0; i < _contactCount; i++)
            if (_contacts[i].Id == fingerId) return;
        _contacts[_contactCount++] = (fingerId, position, cancel);
    }

    /// <summary>Works out each finger's phase and movement against the last frame.</summary>
    internal void EndTouches(float deltaTime)
    {
        _touchCount = 0;
        for (var i = 0; i < _contactCount; i++)
        {
            var (id, pos, cancel) = _contacts[i];
            var prev = FindPrevious(id);
            var t = new Touch { FingerId = id, Position = pos, DeltaTime = deltaTime };
            if (prev < 0)
            {
                t.Phase = cancel ? TouchPhase.Canceled : TouchPhase.Began;
            }
            else
            {
                t.DeltaPosition = pos - _previous[prev].Position;
                t.Phase = cancel ? TouchPhase.Canceled
                    : t.DeltaPosition.X != 0f || t.DeltaPosition.Y != 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            _touches[_touchCount++] = t;
        }
        // Fingers that were down last frame and are gone now are reported once as ended.
        for (var i = 0; i < _previousCount; i++)
        {
            var id = _previous[i].Id;
            var still = false;
            for (var j = 0; j < _contactCount; j++)
                if (_contacts[j].Id == id) still = true;
            if (!still)
                _touches[_touchCount++] = new Touch { FingerId = id, Phase = TouchPhase.Ended, Position = _previous[i].Position, DeltaTime = deltaTime };
        }
        _previousCount = 0;
        for (var i = 0; i < _contactCount; i++)
            if (!_contacts[i].Cancel) _previous[_previousCount++] = (_contacts[i].Id, _contacts[i].Position);
    }

    private int FindPrevious(int id)
    {
        for (var i = 0; i < _previousCount; i++)
            if (_previous[i].Id == id) return i;
        return -1;
    }
}

/// <summary>Where input comes from: the window, or a script in headless runs.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> with this frame's input: keys through <see cref="InputState.SetHeld"/>, fingers through <see cref="InputState.AddContact"/>.</summary>
    void Poll(InputState state);
}

/// <summary>
/// Input given frame by frame by tests and headless runs. Held keys, buttons and fingers stay until
/// released; movement, wheel and typed text last one frame. Actions queued with <see cref="At"/> run
/// at the start of the given frame, before it is latched.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly List<KeyCode> _pressed = new();
    private readonly List<(int Id, Vector2 Position, bool Cancel)> _fingers = new();
    private readonly List<(int Frame, Action<ScriptedInput> Action)> _script = new();
    private int _polls;

    public void Press(KeyCode key) => _held.Add(key);
    public void Release(KeyCode key) => _held.Remove(key);
    public void ReleaseAll() => _held.Clear();

    /// <summary>A press and release both before the next frame, as a window reports a quick tap.</summary>
    public void Tap(KeyCode key) => _pressed.Add(key);
    public bool IsHeld(KeyCode key) => _held.Contains(key);

    public void PressMouse(int button) => _held.Add(KeyCode.Mouse0 + button);
    public void ReleaseMouse(int button) => _held.Remove(KeyCode.Mouse0 + button);

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float MouseWheel { get; set; }
    public float MouseWheelHorizontal { get; set; }
    public string TypedText { get; set; } = string.Empty;

    /// <summary>Moves the pointer to <paramref name="position"/>; the step becomes this frame's movement.</summary>
    public void MoveMouseTo(Vector2 position)
    {
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    public void Type(string text) => TypedText += text;

    /// <summary>Puts a finger down, or moves one that is down.</summary>
    public void TouchAt(int fingerId, Vector2 position)
    {
        for (var i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].Id != fingerId) continue;
            _fingers[i] = (fingerId, position, false);
            return;
        }
        _fingers.Add((fingerId, position, false));
    }

    /// <summary>Lifts a finger: the next frame reports it as ended.</summary>
    public void Lift(int fingerId) => _fingers.RemoveAll(f => f.Id == fingerId);

    /// <summary>The next frame reports the finger as cancelled, then it is gone.</summary>
    public void CancelTouch(int fingerId)
    {
        for (var i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == fingerId) _fingers[i] = (fingerId, _fingers[i].Position, true);
    }

    /// <summary>Runs <paramref name="action"/> at the start of frame <paramref name="frame"/> (the value of Time.FrameCount in that frame).</summary>
    public ScriptedInput At(int frame, Action<ScriptedInput> action)
    {
        _script.Add((frame, action));
        return this;
    }

    public void Poll(InputState state)
    {
        _polls++;
        var frame = EngineRuntime.Current?.Time.FrameCount ?? _polls;
        for (var i = 0; i < _script.Count; i++)
        {
            if (_script[i].Frame > frame) continue;
            var action = _script[i].Action;
            _script.RemoveAt(i--);
            action(this);
        }
        state.SetHeld(_held, _pressed);
        _pressed.Clear();
        state.MousePosition = MousePosition;
        state.MouseDelta = MouseDelta;
        state.MouseWheel = MouseWheel;
        state.MouseWheelHorizontal = MouseWheelHorizontal;
        state.TypedText = TypedText;
        foreach (var f in _fingers) state.AddContact(f.Id, f.Position, f.Cancel);
        _fingers.RemoveAll(static f => f.Cancel);
        MouseDelta = default;
        MouseWheel = 0;
        MouseWheelHorizontal = 0;
        TypedText = string.Empty;
    }
}

/// <summary>Latches the input backend once per frame, in the input step (the start of the frame).</summary>
public sealed class InputModule(IInputBackend backend) : EngineModule
{
    public IInputBackend Backend { get; } = backend;
    public InputState State { get; } = new();

    /// <summary>The left mouse button stands in for finger 0 when no real finger is down (desktop tries of the touch controls).</summary>
    public bool MouseAsTouch { get; set; }

    /// <summary>The text field that is being edited, if any (see <see cref="Input.IsTypingText"/>).</summary>
    internal InputField? TextEntry { get; set; }

    public override int Order => -1000;

    public override void InputStep()
    {
        var state = State;
        state.BeginTouches();
        Backend.Poll(state);
        if (MouseAsTouch && state.ContactCount == 0 && state.Held.Contains(KeyCode.Mouse0))
            state.AddContact(0, state.MousePosition);
        state.EndTouches(Runtime.Time.UnscaledDeltaTime);
    }
}

/// <summary>The keyboard, mouse, touches and typed text of this frame, latched at the start of the frame.</summary>
public static class Input
{
    private static readonly InputState s_empty = new();

    private static InputModule? Module => EngineRuntime.Current?.GetModule<InputModule>();

    private static InputState State => Module?.State ?? s_empty;

    /// <summary>While the key is held (a key typed into a text field being edited is not, see <see cref="IsTypingText"/>).</summary>
    public static bool GetKey(KeyCode key) => State.Held.Contains(key) && !TakenByText(key);

    /// <summary>Only in the frame the key went down, however long it is held.</summary>
    public static bool GetKeyDown(KeyCode key) => State.Down.Contains(key) && !TakenByText(key);

    /// <summary>Only in the frame the key was released.</summary>
    public static bool GetKeyUp(KeyCode key) => State.Up.Contains(key) && !TakenByText(key);

    /// <summary>Some key or mouse button is held.</summary>
    public static bool AnyKey => IsTypingText ? State.Held.Any(k => !TakenByText(k)) : State.Held.Count > 0;

    /// <summary>Some key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown => IsTypingText ? State.Down.Any(k => !TakenByText(k)) : State.Down.Count > 0;

    /// <summary>
    /// A text field is being edited: the keyboard is the field's. Until the edit ends the key queries answer
    /// no for every key but Escape (it ends the edit and stays the game's back key) and the mouse buttons, so
    /// the letters typed into a field never steer the game as well.
    /// </summary>
    public static bool IsTypingText => Module?.TextEntry is { } editing && editing.IsAlive() && editing.IsFocused && editing.IsActiveAndEnabled;

    private static bool TakenByText(KeyCode key) => key != KeyCode.Escape && key < KeyCode.Mouse0 && IsTypingText;

    // The field being edited reads the keys it takes away from everyone else.
    internal static bool RawKey(KeyCode key) => State.Held.Contains(key);

    internal static bool RawKeyDown(KeyCode key) => State.Down.Contains(key);

    /// <summary>0 left, 1 right, 2 middle (up to 6 for extra buttons).</summary>
    public static bool GetMouseButton(int button) => State.Held.Contains(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => State.Down.Contains(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => State.Up.Contains(MouseKey(button));

    private static KeyCode MouseKey(int button)
    {
        if ((uint)button > 6) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are numbered 0 to 6.");
        return KeyCode.Mouse0 + button;
    }

    /// <summary>Pixels, origin at the bottom left.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>Vertical wheel movement this frame.</summary>
    public static float MouseScrollDelta => State.MouseWheel;

    /// <summary>Wheel movement this frame: x horizontal, y vertical.</summary>
    public static Vector2 MouseScroll => new(State.MouseWheelHorizontal, State.MouseWheel);

    /// <summary>Characters typed this frame; Backspace arrives as '\b' and Enter as '\n'.</summary>
    public static string InputString => State.TypedText;

    public static bool MousePresent => true;

    /// <summary>Fingers on the screen this frame, including those that ended this frame.</summary>
    public static int TouchCount => State.TouchCount;

    /// <summary>A finger by index, in the platform's order.</summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>The left mouse button acts as finger 0 while no real finger is down. Off by default.</summary>
    public static bool MouseAsTouch
    {
        get => Module?.MouseAsTouch ?? false;
        set
        {
            if (Module is { } m) m.MouseAsTouch = value;
        }
    }

    /// <summary>
    /// "Mouse X"/"Mouse Y": the pointer's movement this frame in pixels (y up); "Mouse ScrollWheel": the
    /// wheel; "Horizontal"/"Vertical": A/D and W/S (or arrows) as -1..1.
    /// </summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => State.MouseDelta.X,
        "Mouse Y" => State.MouseDelta.Y,
        "Mouse ScrollWheel" => State.MouseWheel,
        "Horizontal" => (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f),
        "Vertical" => (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f),
        _ => throw new ArgumentException($"There is no input axis named '{name}'.", nameof(name)),
    };

    /// <summary>Reads a key name from settings ("A", "LeftShift", "space"); false for unknown names.</summary>
    public static bool TryParseKey(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var trimmed = name.Trim().Replace(" ", string.Empty, StringComparison.Ordinal);
        if (int.TryParse(trimmed, out _)) return false;
        return Enum.TryParse(trimmed, ignoreCase: true, out key) && Enum.IsDefined(key) && key != KeyCode.None;
    }
}
