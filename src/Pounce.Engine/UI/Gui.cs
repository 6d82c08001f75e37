namespace Pounce.Engine;

/// <summary>Draws immediate-mode overlay controls once per frame (developer tools).</summary>
public interface IGuiHandler
{
    /// <summary>Called once per GUI pass, in the render step after the canvases; call <see cref="Gui"/> here.</summary>
    void OnGui();
}

/// <summary>A behaviour that takes part in the immediate-mode GUI pass while enabled.</summary>
public abstract class GuiBehaviour : Behaviour, IGuiHandler
{
    protected override void OnEnable() => Gui.Register(this);
    protected override void OnDisable() => Gui.Unregister(this);

    /// <summary>Called once per GUI pass while enabled.</summary>
    public abstract void OnGui();
}

/// <summary>
/// Immediate-mode controls drawn above all UI. Rectangles are in screen pixels from the top left.
/// Controls placed without a rectangle stack downwards inside the current scroll view.
/// </summary>
public static class Gui
{
    private sealed class State
    {
        public UiDrawList? List;
        public int ScreenHeight;
        public Vector2 Mouse;
        public bool MouseDown;
        public bool MouseUp;
        public bool MouseHeld;
        public Vector2 PressPosition;
        public float Wheel;
        public Vector2 MouseDelta;
        public readonly List<(Rect View, float CursorY, float StartY, int Index)> Scrolls = new();
        public readonly List<float> ContentHeights = new();
        public int ScrollIndex;
        public float CursorX;
        public float CursorY;
        public bool Clipped;
        public Rect Clip;
        public readonly List<IGuiHandler> Snapshot = new();
    }

    private static State S => EngineRuntime.RunState<State>();

    // The look of the controls, for the run (outside a run the defaults read back).
    private sealed class Style
    {
        public int FontSize = 18;
        public Color ButtonColor = new(0.25f, 0.25f, 0.28f, 0.92f);
        public Color ButtonHoverColor = new(0.35f, 0.35f, 0.4f, 0.95f);
        public Color BoxColor = new(0.08f, 0.08f, 0.1f, 0.8f);
        public Color TextColor = Color.White;
    }

    private static readonly Style s_defaultStyle = new();

    private static Style ReadStyle => EngineRuntime.CurrentState<Style>() ?? s_defaultStyle;

    private static Style WriteStyle => EngineRuntime.RunState<Style>();

    /// <summary>Font size of control labels, in pixels.</summary>
    public static int FontSize { get => ReadStyle.FontSize; set => WriteStyle.FontSize = value; }

    public static Color ButtonColor { get => ReadStyle.ButtonColor; set => WriteStyle.ButtonColor = value; }
    public static Color ButtonHoverColor { get => ReadStyle.ButtonHoverColor; set => WriteStyle.ButtonHoverColor = value; }
    public static Color BoxColor { get => ReadStyle.BoxColor; set => WriteStyle.BoxColor = value; }
    public static Color TextColor { get => ReadStyle.TextColor; set => WriteStyle.TextColor = value; }

    private static List<IGuiHandler>? Handlers => EngineRuntime.Current?.GetModule<UiModule>()?.GuiHandlers;

    /// <summary>Adds a handler to the GUI pass of the running engine.</summary>
    public static void Register(IGuiHandler handler)
    {
        var list = Handlers;
        if (list is not null && !list.Contains(handler)) list.Add(handler);
    }

    public static void Unregister(IGuiHandler handler) => Handlers?.Remove(handler);

    internal static void RunPass(UiModule module, UiDrawList list)
    {
        var s = S;
        if (module.GuiHandlers.Count == 0) return;
        s.List = list;
        s.ScreenHeight = Screen.Height;
        var m = Input.MousePosition;
        s.Mouse = new Vector2(m.X, s.ScreenHeight - m.Y);
        var d = Input.GetAxis("Mouse X");
        var dy = Input.GetAxis("Mouse Y");
        s.MouseDelta = new Vector2(d, -dy);
        s.MouseDown = Input.GetMouseButtonDown(0);
        s.MouseUp = Input.GetMouseButtonUp(0);
        s.MouseHeld = Input.GetMouseButton(0);
        if (s.MouseDown) s.PressPosition = s.Mouse;
        s.Wheel = Input.MouseScrollDelta;
        s.ScrollIndex = 0;
        s.Scrolls.Clear();
        s.CursorX = 0;
        s.CursorY = 0;
        s.Clipped = false;
        s.Snapshot.Clear();
        s.Snapshot.AddRange(module.GuiHandlers);
        foreach (var h in s.Snapshot)
        {
            if (h is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                h.OnGui();
            }
            catch (Exception e)
            {
                Log.Exception(e, h as EngineObject, $"{h.GetType().Name}.OnGui");
            }
        }
        // Unbalanced scroll views end here.
        while (s.Scrolls.Count > 0) EndScrollView();
        s.List = null;
    }

    private static Rect ToScreen(Rect topLeft) => new(topLeft.X, S.ScreenHeight - topLeft.Y - topLeft.Height, topLeft.Width, topLeft.Height);

    private static void Quad(Rect r, Color c)
    {
        var s = S;
        if (s.List is null) return;
        s.List.Add(new UiDrawItem { Kind = UiDrawKind.Quad, Rect = ToScreen(r), Color = c, Uv = new Rect(0, 0, 1, 1), Clipped = s.Clipped, Clip = s.Clip });
    }

    private static void Label(Rect r, string text, bool centre)
    {
        var s = S;
        if (s.List is null || string.IsNullOrEmpty(text)) return;
        var measurer = EngineRuntime.Current?.GetModule<UiModule>()?.Measurer ?? FixedTextMeasurer.Instance;
        var w = 0f;
        foreach (var c in text) w += measurer.Advance(null, c, FontSize, FontStyle.Normal);
        var h = measurer.LineHeight(null, FontSize);
        var x = centre ? r.X + (r.Width - w) * 0.5f : r.X + 4;
        var y = r.Y + (r.Height - h) * 0.5f;
        s.List.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Text, Rect = ToScreen(new Rect(x, y, w, h)), Color = TextColor, Text = text, FontSize = FontSize,
            Font = Font.Default, Clipped = s.Clipped, Clip = s.Clip,
        });
    }

    private static bool Visible(Vector2 point) => !S.Clipped || S.Clip.Contains(new Vector2(point.X, S.ScreenHeight - point.Y));

    /// <summary>A text at a rectangle.</summary>
    public static void Label(Rect position, string text) => Label(position, text, false);

    /// <summary>A filled box with an optional title.</summary>
    public static void Box(Rect position, string? text = null)
    {
        Quad(position, BoxColor);
        if (text is not null) Label(position, text, true);
    }

    /// <summary>A button at a rectangle; true in the frame it is clicked (pressed and released inside).</summary>
    public static bool Button(Rect position, string label)
    {
        var s = S;
        var hover = position.Contains(s.Mouse) && Visible(s.Mouse);
        Quad(position, hover ? ButtonHoverColor : ButtonColor);
        Label(position, label, true);
        return hover && s.MouseUp && position.Contains(s.PressPosition) && (s.PressPosition - s.Mouse).SqrMagnitude < 100f;
    }

    /// <summary>A button placed below the previous control of the current scroll view.</summary>
    public static bool Button(string label, float width, float height)
    {
        var s = S;
        var r = new Rect(s.CursorX, s.CursorY, width, height);
        s.CursorY += height + 4;
        return Button(r, label);
    }

    /// <summary>A label placed below the previous control.</summary>
    public static void Label(string text, float width, float height)
    {
        var s = S;
        var r = new Rect(s.CursorX, s.CursorY, width, height);
        s.CursorY += height + 4;
        Label(r, text, false);
    }

    /// <summary>
    /// Starts a scrolling area at <paramref name="position"/>; returns the scroll offset after this
    /// frame's wheel and drag input, kept within the content measured in the previous frame.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scroll)
    {
        var s = S;
        var index = s.ScrollIndex++;
        while (s.ContentHeights.Count <= index) s.ContentHeights.Add(0);
        var inside = position.Contains(s.Mouse);
        if (inside && s.Wheel != 0) scroll.Y -= s.Wheel * 40f;
        if (s.MouseHeld && !s.MouseDown && position.Contains(s.PressPosition)) scroll.Y -= s.MouseDelta.Y;
        var max = MathF.Max(0, s.ContentHeights[index] - position.Height);
        scroll.Y = Math.Clamp(scroll.Y, 0, max);
        Quad(position, BoxColor);
        s.Scrolls.Add((position, s.CursorY, position.Y - scroll.Y, index));
        s.Clipped = true;
        s.Clip = ToScreen(position);
        s.CursorX = position.X + 8;
        s.CursorY = position.Y - scroll.Y + 8;
        return scroll;
    }

    /// <summary>Ends the current scrolling area.</summary>
    public static void EndScrollView()
    {
        var s = S;
        if (s.Scrolls.Count == 0) return;
        var (_, cursorY, startY, index) = s.Scrolls[^1];
        s.Scrolls.RemoveAt(s.Scrolls.Count - 1);
        s.ContentHeights[index] = s.CursorY - startY + 4;
        s.CursorY = cursorY;
        s.CursorX = 0;
        if (s.Scrolls.Count > 0)
        {
            s.Clip = ToScreen(s.Scrolls[^1].View);
        }
        else
        {
            s.Clipped = false;
        }
    }
}
