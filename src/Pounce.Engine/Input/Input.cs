namespace Pounce.Engine;

/// <summary>Keyboard keys.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Escape = 27,
    Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    BackQuote = 96,
    Mouse0 = 323, Mouse1, Mouse2,
}

/// <summary>The input of one frame, latched at the start of the frame.</summary>
public sealed class InputState
{
    internal readonly HashSet<KeyCode> Held = new();
    internal readonly HashSet<KeyCode> Down = new();
    internal readonly HashSet<KeyCode> Up = new();
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float MouseWheel;
    public string TypedText = string.Empty;

    private readonly HashSet<KeyCode> _scratch = new();

    /// <summary>Moves to a new frame in which exactly <paramref name="held"/> are held.</summary>
    public void SetHeld(HashSet<KeyCode> held)
    {
        Down.Clear();
        Up.Clear();
        _scratch.Clear();
        foreach (var k in held) _scratch.Add(k);
        foreach (var k in _scratch)
            if (!Held.Contains(k)) Down.Add(k);
        foreach (var k in Held)
            if (!_scratch.Contains(k)) Up.Add(k);
        Held.Clear();
        foreach (var k in _scratch) Held.Add(k);
    }
}

/// <summary>Where input comes from: the window, or a script in headless runs.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> with this frame's input.</summary>
    void Poll(InputState state);
}

/// <summary>Input given frame by frame by tests and headless runs.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<KeyCode> _held = new();

    public void Press(KeyCode key) => _held.Add(key);
    public void Release(KeyCode key) => _held.Remove(key);
    public void ReleaseAll() => _held.Clear();
    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float MouseWheel { get; set; }
    public string TypedText { get; set; } = string.Empty;

    public void Poll(InputState state)
    {
        state.SetHeld(_held);
        state.MousePosition = MousePosition;
        state.MouseDelta = MouseDelta;
        state.MouseWheel = MouseWheel;
        state.TypedText = TypedText;
        MouseDelta = default;
        MouseWheel = 0;
        TypedText = string.Empty;
    }
}

/// <summary>Latches the input backend once per frame, in the input step.</summary>
public sealed class InputModule(IInputBackend backend) : EngineModule
{
    public IInputBackend Backend { get; } = backend;
    public InputState State { get; } = new();

    public override int Order => -1000;

    public override void InputStep() => Backend.Poll(State);
}

/// <summary>The keyboard and mouse of this frame.</summary>
public static class Input
{
    private static readonly InputState s_empty = new();

    private static InputState State => EngineRuntime.Current?.GetModule<InputModule>()?.State ?? s_empty;

    /// <summary>While the key is held.</summary>
    public static bool GetKey(KeyCode key) => State.Held.Contains(key);

    /// <summary>Only in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => State.Down.Contains(key);

    public static bool GetKeyUp(KeyCode key) => State.Up.Contains(key);

    public static bool GetMouseButton(int button) => State.Held.Contains(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => State.Down.Contains(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => State.Up.Contains(KeyCode.Mouse0 + button);

    /// <summary>Pixels, origin at the bottom left.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    public static float MouseScrollDelta => State.MouseWheel;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => State.TypedText;

    /// <summary>"Mouse X"/"Mouse Y": the pointer's movement this frame in pixels (y up); "Horizontal"/"Vertical": A/D and W/S (or arrows) as -1..1.</summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => State.MouseDelta.X,
        "Mouse Y" => State.MouseDelta.Y,
        "Horizontal" => (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f),
        "Vertical" => (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f),
        _ => throw new ArgumentException($"There is no input axis named '{name}'.", nameof(name)),
    };
}
