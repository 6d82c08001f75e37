/*
 * Feeds mouse and touch input to a host and checks which UI object receives it. Tests lay out
 * buttons or panels at known pixels, step once so that layout exists before anything is hit, then
 * move, press or lift and step again to have the input handled. Results are read from click
 * counters, tint colours, the event system's pointer queries and two small recorder components.
 * One test skips input altogether and sends a click straight to an object.
 */
using static Pounce.Engine.Tests.UI.UiKit;

namespace Pounce.Engine.Tests.UI;

public sealed class EventSystemTests
{
    [Fact]
    public void A_click_on_overlapping_buttons_reaches_only_the_top_one()
    {
        using var host = Host();
        var canvas = Canvas();
        var clicks = new List<string>();
        Button(canvas, "Under", 100, 100, 200, 100, () => clicks.Add("under"));
        Button(canvas, "Over", 150, 120, 200, 100, () => clicks.Add("over"));
        host.Step();

        // Lies in both buttons, and the later sibling is on top. The next point, (120, 110), is
        // left of and above the second button, so only the first can take it.
        Click(host, new Vector2(200, 150));
        Assert.Equal(["over"], clicks);
        Click(host, new Vector2(120, 110));
        Assert.Equal(["over", "under"], clicks);
    }

    [Fact]
    public void A_higher_sorting_order_wins_over_creation_order()
    {
        using var host = Host();
        // The popup is created first and so would lose by creation order; only its sorting order
        // puts it on top.
        var popup = Canvas("Popup", sortingOrder: 10);
        var screen = Canvas("Screen", sortingOrder: 0);
        var clicks = new List<string>();
        Button(popup, "Popup Button", 100, 100, 200, 100, () => clicks.Add("popup"));
        Button(screen, "Screen Button", 100, 100, 200, 100, () => clicks.Add("screen"));
        host.Step();

        Click(host, new Vector2(150, 150));
        Assert.Equal(["popup"], clicks);

        // The order can change while the canvas is live, and the same click then goes to the other
        // button.
        popup.SortingOrder = -1;
        Click(host, new Vector2(150, 150));
        Assert.Equal(["popup", "screen"], clicks);
    }

    [Fact]
    public void A_full_screen_raycast_target_blocks_everything_below_it()
    {
        using var host = Host();
        var canvas = Canvas();
        var clicks = 0;
        Button(canvas, "Button", 100, 100, 200, 100, () => clicks++);
        // Fully transparent, yet it still blocks: what counts is RaycastTarget and not whether
        // anything can be seen. Its zero size does not matter, because it is stretched over the
        // canvas next.
        var blocker = Panel(canvas, "Blocker", 0, 0, 0, 0, Color.Clear);
        blocker.RectTransform.Stretch();
        host.Step();

        Click(host, new Vector2(150, 150));
        Assert.Equal(0, clicks);
        Assert.True(EventSystem.Current!.IsPointerOverGameObject());

        blocker.RaycastTarget = false;
        Click(host, new Vector2(150, 150));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(false, true, 0, 0)] // not interactable: nothing reacts, the group still blocks
    [InlineData(true, false, 0, 1)] // no raycasts: the click falls through to the button below
    [InlineData(true, true, 1, 0)]
    public void Canvas_groups_gate_input(bool interactable, bool blocksRaycasts, int expectedTop, int expectedBelow)
    {
        using var host = Host();
        var canvas = Canvas();
        var below = 0;
        var top = 0;
        Button(canvas, "Below", 100, 100, 200, 100, () => below++);
        // Starts at the canvas origin, so the Top button inside it covers exactly the Below
        // button.
        var group = Box(canvas, "Dialog", 0, 0, 1280, 720).GameObject.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        group.BlocksRaycasts = blocksRaycasts;
        Button(group, "Top", 100, 100, 200, 100, () => top++);
        host.Step();

        Click(host, new Vector2(150, 150));
        Assert.Equal(expectedTop, top);
        Assert.Equal(expectedBelow, below);
    }

    [Fact]
    public void Switching_a_group_off_shows_the_disabled_tint_at_once()
    {
        using var host = Host();
        var canvas = Canvas();
        var group = Box(canvas, "Dialog", 0, 0, 400, 400).GameObject.AddComponent<CanvasGroup>();
        var button = Button(group, "Button", 100, 100, 200, 100);
        // The changed block is assigned to the button as a whole. The fade time keeps its default
        // here, which is why the checks wait ten steps for the tint to settle.
        var colors = ColorBlock.Default;
        colors.DisabledColor = Color.Gray;
        button.Colors = colors;
        host.Step();
        group.Interactable = false;
        host.Step(10);
        Assert.Equal(Color.Gray, button.TargetGraphic!.TintColor);
        group.Interactable = true;
        host.Step(10);
        Assert.Equal(Color.White, button.TargetGraphic.TintColor);
    }

    [Fact]
    public void Pointer_enter_and_exit_drive_the_button_tint_and_pointer_over_ui()
    {
        using var host = Host();
        var canvas = Canvas();
        var button = Button(canvas, "Button", 100, 100, 200, 100);
        var colors = ColorBlock.Default;
        colors.HighlightedColor = Color.Yellow;
        // Without a fade the new tint is complete after a single step, so each move of the mouse
        // needs only one.
        colors.FadeDuration = 0;
        button.Colors = colors;
        host.Step();

        host.Input.MousePosition = new Vector2(150, 150);
        host.Step();
        Assert.Equal(Color.Yellow, button.TargetGraphic!.TintColor);
        Assert.True(EventSystem.Current!.IsPointerOverGameObject());

        host.Input.MousePosition = new Vector2(900, 600);
        host.Step();
        Assert.Equal(Color.White, button.TargetGraphic.TintColor);
        Assert.False(EventSystem.Current.IsPointerOverGameObject());
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_but_invoke_still_runs()
    {
        using var host = Host();
        var canvas = Canvas();
        var clicks = 0;
        var button = Button(canvas, "Button", 100, 100, 200, 100, () => clicks++);
        button.Interactable = false;
        host.Step();
        Click(host, new Vector2(150, 150));
        Assert.Equal(0, clicks);
        // Interactable gates pointer input only; raising the event from code still reaches the
        // listener.
        button.OnClick.Invoke();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Fingers_are_routed_separately_and_answer_pointer_over_ui_by_id()
    {
        using var host = Host();
        var canvas = Canvas();
        var clicks = new List<string>();
        Button(canvas, "Left", 0, 0, 300, 300, () => clicks.Add("left"));
        Button(canvas, "Right", 900, 0, 300, 300, () => clicks.Add("right"));
        host.Step();
        var events = EventSystem.Current!;

        host.Input.TouchAt(0, new Vector2(100, 100));
        // The ids 0 and 3 leave a gap, so the queries below must look a finger up by its id and
        // not by its position in a list.
        host.Input.TouchAt(3, new Vector2(1000, 100));
        host.Step();
        Assert.True(events.IsPointerOverGameObject(0));
        Assert.True(events.IsPointerOverGameObject(3));
        Assert.False(events.IsPointerOverGameObject(1));

        // Finger 0 lifts, finger 3 moves off its button before lifting.
        host.Input.Lift(0);
        host.Input.TouchAt(3, new Vector2(700, 500));
        host.Step();
        Assert.Equal(["left"], clicks);
        host.Input.Lift(3);
        host.Step();
        // Finger 3 was pressed on the right button but lifted at (700, 500), outside its range of
        // x 900 to 1200, so no click is counted.
        Assert.Equal(["left"], clicks);
        Assert.False(events.IsPointerOverGameObject(3));

        // A cancelled finger clicks nothing.
        host.Input.TouchAt(5, new Vector2(1000, 100));
        host.Step();
        host.Input.CancelTouch(5);
        host.Step();
        // The extra step would expose a click that arrives a frame late.
        host.Step();
        Assert.Equal(["left"], clicks);
    }

    [Fact]
    public void Drag_handlers_get_begin_drag_end_with_deltas_in_pixels()
    {
        using var host = Host();
        var canvas = Canvas();
        var pad = Panel(canvas, "Pad", 0, 0, 600, 600).GameObject.AddComponent<DragRecorder>();
        host.Step();

        // Six steps over 60 pixels make 10 pixels each, so the drag begins partway along the path.
        Drag(host, new Vector2(100, 100), new Vector2(160, 100), steps: 6);
        Assert.Equal("begin", pad.Events[0]);
        Assert.Equal("end", pad.Events[^1]);
        Assert.Equal(60f, pad.TotalDelta.X, 3);
        Assert.Equal(new Vector2(160, 100), pad.LastPosition);
    }

    /// <summary>
    /// Adds up the movement so that the total can be compared with the full distance from press to
    /// release.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public Vector2 TotalDelta;
        public Vector2 LastPosition;

        public void OnBeginDrag(PointerEventData e)
        {
            Events.Add("begin");
            // Adds the distance covered before the drag began. This frame's delta is left out
            // because OnDrag adds it. For a begin at 120 after a press at 100 with a delta of 10,
            // 10 is added here and 10 there, which makes the full 20.
            TotalDelta += e.Position - e.PressPosition - e.Delta;
        }

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            TotalDelta += e.Delta;
            LastPosition = e.Position;
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void Right_clicks_reach_click_handlers_with_their_button_but_do_not_press_buttons()
    {
        using var host = Host();
        var canvas = Canvas();
        var clicks = 0;
        var button = Button(canvas, "Button", 100, 100, 200, 100, () => clicks++);
        // Sits on the same object as the button, so both are offered the click and the button's
        // own filter is what keeps the right one out.
        var recorder = button.GameObject.AddComponent<ClickRecorder>();
        host.Step();
        host.Input.MousePosition = new Vector2(150, 150);
        host.Step();
        // Mouse1 is the right button. Press and release take a step each, so the event system sees
        // both.
        host.Input.Press(KeyCode.Mouse1);
        host.Step();
        host.Input.Release(KeyCode.Mouse1);
        host.Step();
        Assert.Equal([InputButton.Right], recorder.Buttons);
        Assert.Equal(0, clicks);
        Click(host, new Vector2(150, 150));
        Assert.Equal([InputButton.Right, InputButton.Left], recorder.Buttons);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Keeps the mouse button of each click it receives, in order.
    /// </summary>
    private sealed class ClickRecorder : Behaviour, IPointerClickHandler
    {
        public readonly List<InputButton> Buttons = new();

        public void OnPointerClick(PointerEventData e) => Buttons.Add(e.Button);
    }

    [Fact]
    public void Synthetic_clicks_reach_the_nearest_handler_without_input()
    {
        using var host = Host();
        var canvas = Canvas();
        var clicks = 0;
        var button = Button(canvas, "Button", 100, 100, 200, 100, () => clicks++);
        // The icon has no click handler of its own, so the click has to climb to the button that
        // is its parent.
        var icon = Panel(button, "Icon", 10, 10, 20, 20);
        host.Step();
        // Runs the handler during the call, so the count is checked without another step.
        EventSystem.Current!.SimulateClick(icon.GameObject);
        Assert.Equal(1, clicks);
    }
}
