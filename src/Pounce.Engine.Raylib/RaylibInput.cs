using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pounce.Engine.Raylib;

/// <summary>Keyboard, mouse and typed text from the window. A desktop window has no touches; the input module's mouse-as-touch switch stands in.</summary>
public sealed class RaylibInput : IInputBackend, IDisposable
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_keys = BuildKeys();
    private static readonly Dictionary<int, KeyCode> s_byRaylib = s_keys.ToDictionary(k => (int)k.Raylib, k => k.Key);
    private readonly HashSet<KeyCode> _held = new();
    private readonly List<KeyCode> _pressed = new();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly ClickLatch _clicks = new();
    private readonly List<int> _taps = new();
    private readonly bool[] _windowPressed = new bool[ClickLatch.Buttons];
    private PointerPoller? _poller;

    // The window library's numbers for the buttons the latch tracks: left, right, middle.
    private static readonly MouseButton[] s_latched = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftWindows, KeyboardKey.LeftSuper), (KeyCode.RightWindows, KeyboardKey.RightSuper), (KeyCode.Menu, KeyboardKey.KeyboardMenu),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.ScrollLock, KeyboardKey.ScrollLock), (KeyCode.Numlock, KeyboardKey.NumLock),
            (KeyCode.Print, KeyboardKey.PrintScreen), (KeyCode.Pause, KeyboardKey.Pause),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
        };
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    private Vector2 _delta;
    private float _wheel;
    private float _wheelHorizontal;

    public void Poll(InputState state)
    {
        _pressed.Clear();
        _typed.Clear();
        _delta = default;
        _wheel = 0f;
        _wheelHorizontal = 0f;
        Array.Clear(_windowPressed);
        // What the window read at the end of the last frame, then what came in since: the second read
        // makes the window's view as fresh as the pointer poll's, so the two agree on every click.
        Harvest();
        RL.PollInputEvents();
        Harvest();
        _held.Clear();
        foreach (var (key, rl) in s_keys)
            if (RL.IsKeyDown(rl)) _held.Add(key);
        for (var b = 0; b <= 6; b++)
            if (RL.IsMouseButtonDown((MouseButton)b)) _held.Add(KeyCode.Mouse0 + b);
        LatchClicks();
        state.SetHeld(_held, _pressed);
        var h = RL.GetScreenHeight();
        var p = RL.GetMousePosition();
        state.MousePosition = new Vector2(p.X, h - p.Y);
        state.MouseDelta = new Vector2(_delta.X, -_delta.Y);
        state.MouseWheel = _wheel;
        state.MouseWheelHorizontal = _wheelHorizontal;
        state.TypedText = _typed.Length == 0 ? string.Empty : _typed.ToString();
    }

    /// <summary>
    /// Collects what one read of the window brought: the queue of key presses (the held states alone miss
    /// a key pressed and released between two reads), button presses, movement, wheel and typed text.
    /// </summary>
    private void Harvest()
    {
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if (s_byRaylib.TryGetValue(k, out var key)) _pressed.Add(key);
        for (var b = 0; b <= 6; b++)
        {
            if (!RL.IsMouseButtonPressed((MouseButton)b)) continue;
            _pressed.Add(KeyCode.Mouse0 + b);
            var latched = Array.IndexOf(s_latched, (MouseButton)b);
            if (latched >= 0) _windowPressed[latched] = true;
        }
        var d = RL.GetMouseDelta();
        _delta += new Vector2(d.X, d.Y);
        var wheel = RL.GetMouseWheelMoveV();
        _wheel += wheel.Y;
        _wheelHorizontal += wheel.X;
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        }
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) _typed.Append('\b');
        if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)) _typed.Append('\n');
    }

    /// <summary>
    /// A click that went down and up between two frames leaves no state in the window library; the
    /// pointer poll saw it, and it counts as a tap (held and down for this frame, up in the next).
    /// </summary>
    private void LatchClicks()
    {
        _poller ??= new PointerPoller(_clicks);
        if (!_poller.Running) return;
        var position = RL.GetWindowPosition();
        _poller.SetWindow((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), RL.IsWindowFocused());
        _taps.Clear();
        _clicks.Frame(PointerPoller.Now, _windowPressed, _taps);
        foreach (var b in _taps) _pressed.Add(KeyCode.Mouse0 + (int)s_latched[b]);
    }

    public void Dispose()
    {
        _poller?.Dispose();
        _poller = null;
    }
}
