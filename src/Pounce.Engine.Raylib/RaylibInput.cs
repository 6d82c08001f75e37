using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pounce.Engine.Raylib;

/// <summary>Keyboard and mouse from the window.</summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_keys = BuildKeys();
    private readonly HashSet<KeyCode> _held = new();
    private readonly System.Text.StringBuilder _typed = new();

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.BackQuote, KeyboardKey.Grave),
        };
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public void Poll(InputState state)
    {
        _held.Clear();
        foreach (var (key, rl) in s_keys)
            if (RL.IsKeyDown(rl)) _held.Add(key);
        for (var b = 0; b < 3; b++)
            if (RL.IsMouseButtonDown((MouseButton)b)) _held.Add(KeyCode.Mouse0 + b);
        state.SetHeld(_held);
        var h = RL.GetScreenHeight();
        var p = RL.GetMousePosition();
        var d = RL.GetMouseDelta();
        state.MousePosition = new Vector2(p.X, h - p.Y);
        state.MouseDelta = new Vector2(d.X, -d.Y);
        state.MouseWheel = RL.GetMouseWheelMove();
        _typed.Clear();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) _typed.Append(char.ConvertFromUtf32(c));
        state.TypedText = _typed.Length == 0 ? string.Empty : _typed.ToString();
    }
}
