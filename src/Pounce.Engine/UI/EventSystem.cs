namespace Pounce.Engine;

/// <summary>
/// Routes pointer, touch and keyboard input to UI handlers in the input step. Events go to the
/// nearest handler on the hit object or its ancestors. Hits come from the graphics drawn in the
/// previous frame, topmost first. Escape is left to the game (the back key).
/// </summary>
public sealed class EventSystem
{
    private readonly UiModule _module;
    private readonly PointerEventData _mouse = new(-1);
    private readonly PointerEventData _mouseRight = new(-2) { Button = InputButton.Right };
    private readonly PointerEventData _mouseMiddle = new(-3) { Button = InputButton.Middle };
    private readonly List<PointerEventData> _touches = new();
    private readonly List<PointerEventData> _touchPool = new();
    private readonly List<(int Finger, Vector2 Position, bool Down, bool Cancel)> _touchFeed = new();
    private readonly List<GameObject> _scratch = new();
    private bool _mouseSeen;
    private GameObject? _selected;
    private bool _selecting;

    internal EventSystem(UiModule module) => _module = module;

    /// <summary>The event system of the running engine, or null.</summary>
    public static EventSystem? Current => EngineRuntime.Current?.GetModule<UiModule>()?.Events;

    /// <summary>Pixels a pointer moves after a press before it counts as a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Whether mouse input is routed (off in runs driven only by touches).</summary>
    public bool SendMouseEvents { get; set; } = true;

    /// <summary>The object with keyboard focus (a selected button, an input field being edited).</summary>
    public GameObject? CurrentSelectedGameObject => _selected.IsAlive() ? _selected : null;

    /// <summary>The mouse pointer's state.</summary>
    public PointerEventData MousePointer => _mouse;

    /// <summary>Moves keyboard focus; the old object gets a deselect and the new one a select.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (_selecting) return;
        var old = CurrentSelectedGameObject;
        if (old == go) return;
        _selecting = true;
        try
        {
            if (old is not null) Send(old, EventKind.Deselect, null, false);
            _selected = go;
            if (go is not null) Send(go, EventKind.Select, null, false);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Whether the mouse is over a UI graphic that takes raycasts.</summary>
    public bool IsPointerOverGameObject() => _mouse.PointerEnter.IsAlive() || (!_mouseSeen && RaycastTop(Input.MousePosition).IsValid);

    /// <summary>Whether the pointer (a finger id, or -1 for the mouse) is over a UI graphic.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId < 0) return IsPointerOverGameObject();
        foreach (var t in _touches)
            if (t.PointerId == pointerId) return t.PointerEnter.IsAlive();
        return false;
    }

    /// <summary>Every graphic under <paramref name="screenPoint"/>, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var list = _module.RaycastTargets;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (Hits(e, screenPoint))
                results.Add(new RaycastResult { GameObject = e.Graphic.GameObject, Graphic = e.Graphic, ScreenPosition = screenPoint, Depth = i });
        }
    }

    /// <summary>The topmost graphic under <paramref name="screenPoint"/>.</summary>
    public RaycastResult RaycastTop(Vector2 screenPoint)
    {
        var list = _module.RaycastTargets;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (Hits(e, screenPoint))
                return new RaycastResult { GameObject = e.Graphic.GameObject, Graphic = e.Graphic, ScreenPosition = screenPoint, Depth = i };
        }
        return default;
    }

    private static bool Hits(in UiModule.RaycastEntry e, Vector2 p)
    {
        if (!e.Graphic.IsAlive() || !e.Graphic.IsActiveAndEnabled || !e.Graphic.RaycastTarget) return false;
        if (e.Clipped && !e.Clip.Contains(p)) return false;
        return e.Graphic.Raycast(p, e.Screen);
    }


    // --- the input step ------------------------------------------------------------------------

    internal void Process()
    {
        // With the mouse standing in for a finger, the finger path handles it.
        if (SendMouseEvents && !Input.MouseAsTouch)
        {
            var pressed = Input.GetMouseButtonDown(0);
            var released = Input.GetMouseButtonUp(0);
            ProcessPointer(_mouse, Input.MousePosition, pressed, released, Input.GetMouseButton(0), !_mouseSeen);
            // The other buttons press, drag and click on their own; hovering follows the left one.
            ProcessButton(_mouseRight, 1);
            ProcessButton(_mouseMiddle, 2);
            _mouseSeen = true;
            var wheel = Input.MouseScrollDelta;
            if (wheel != 0f && _mouse.PointerEnter is { } over)
            {
                _mouse.ScrollDelta = new Vector2(0, wheel);
                Send(over, EventKind.Scroll, _mouse, true);
                _mouse.ScrollDelta = default;
            }
        }
        ProcessTouches();
        ProcessKeyboard();
    }

    private void ProcessTouches()
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            var down = t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            _touchFeed.Add((t.FingerId, t.Position, down, t.Phase == TouchPhase.Canceled));
        }
        // Lift fingers that were not fed this frame.
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            var fed = false;
            foreach (var f in _touchFeed)
                if (f.Finger == t.PointerId && f.Down) fed = true;
            if (fed) continue;
            var pos = t.Position;
            var cancelled = false;
            foreach (var f in _touchFeed)
            {
                if (f.Finger != t.PointerId) continue;
                pos = f.Position;
                cancelled |= f.Cancel;
            }
            // A finger the system took away ends its drag but clicks nothing.
            if (cancelled) t.EligibleForClick = false;
            ProcessPointer(t, pos, false, true, false, false);
            HandleEnterExit(t, null);
            _touches.RemoveAt(i);
            _touchPool.Add(t);
        }
        foreach (var (finger, position, down, _) in _touchFeed)
        {
            if (!down) continue;
            PointerEventData? data = null;
            foreach (var t in _touches)
                if (t.PointerId == finger) data = t;
            var began = data is null;
            if (data is null)
            {
                if (_touchPool.Count > 0)
                {
                    data = _touchPool[^1];
                    _touchPool.RemoveAt(_touchPool.Count - 1);
                    data.PointerId = finger;
                }
                else
                {
                    data = new PointerEventData(finger);
                }
                _touches.Add(data);
            }
            ProcessPointer(data, position, began, false, true, began);
        }
        _touchFeed.Clear();
    }

    private void ProcessKeyboard()
    {
        var selected = CurrentSelectedGameObject;
        if (selected is null) return;
        if (!selected.ActiveInHierarchy)
        {
            SetSelectedGameObject(null);
            return;
        }
        // A field being edited handles its own keys (Return included).
        var editing = selected.GetComponent<InputField>() is { IsFocused: true };
        Send(selected, EventKind.UpdateSelected, null, false);
        if (editing) return;
        if (Input.GetKeyDown(KeyCode.Return)) Send(selected, EventKind.Submit, null, false);
        // The selected widget hears Escape (a dropdown closes), but the key stays the game's back key.
        if (Input.GetKeyDown(KeyCode.Escape)) Send(selected, EventKind.Cancel, null, false);
        var dir = Input.GetKeyDown(KeyCode.LeftArrow) ? MoveDirection.Left
            : Input.GetKeyDown(KeyCode.RightArrow) ? MoveDirection.Right
            : Input.GetKeyDown(KeyCode.UpArrow) ? MoveDirection.Up
            : Input.GetKeyDown(KeyCode.DownArrow) ? MoveDirection.Down
            : MoveDirection.None;
        if (dir != MoveDirection.None) Send(selected, EventKind.Move, null, false, dir);
    }

    private void ProcessButton(PointerEventData data, int button)
    {
        var pressed = Input.GetMouseButtonDown(button);
        var released = Input.GetMouseButtonUp(button);
        var held = Input.GetMouseButton(button);
        if (!pressed && !released && !held && data.PointerPress is null && data.PointerDrag is null)
        {
            data.Position = Input.MousePosition;
            return;
        }
        data.Reset();
        var position = Input.MousePosition;
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = _mouse.PointerCurrentRaycast;
        data.PointerCurrentRaycast = hit;
        if (pressed) Press(data, hit.GameObject, hit);
        if (held || pressed) Drag(data);
        if (released) Release(data, hit.GameObject);
    }

    private void ProcessPointer(PointerEventData data, Vector2 position, bool pressed, bool released, bool held, bool first)
    {
        data.Reset();
        data.Delta = first ? Vector2.Zero : position - data.Position;
        data.Position = position;
        var hit = RaycastTop(position);
        data.PointerCurrentRaycast = hit;
        var over = hit.GameObject;
        if (pressed) Press(data, over, hit);
        if (held || pressed) Drag(data);
        if (released) Release(data, over);
        HandleEnterExit(data, over);
    }

    private void Press(PointerEventData data, GameObject? over, RaycastResult hit)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        // Pressing elsewhere than the selected object takes the focus away from it.
        var selectable = over is null ? null : FindHandler(over, EventKind.Select);
        if (selectable != CurrentSelectedGameObject) SetSelectedGameObject(null);
        var press = over is null ? null : Send(over, EventKind.PointerDown, data, true);
        press ??= over is null ? null : FindHandler(over, EventKind.PointerClick);
        var now = Time.UnscaledTime;
        if (press is not null && press == data.PointerPress && now - data.ClickTime < 0.3f) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = press;
        data.RawPointerPress = over;
        data.UseDragThreshold = true;
        data.PointerDrag = over is null ? null : FindHandler(over, EventKind.Drag);
        if (data.PointerDrag is { } drag) Send(drag, EventKind.InitializePotentialDrag, data, false);
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is not { } drag || !drag.IsAlive()) return;
        if (!data.Dragging)
        {
            var moved = (data.Position - data.PressPosition).SqrMagnitude;
            if (!data.UseDragThreshold || moved >= PixelDragThreshold * PixelDragThreshold)
            {
                Send(drag, EventKind.BeginDrag, data, false);
                data.Dragging = true;
            }
        }
        if (!data.Dragging) return;
        // A drag that starts on a button cancels its click.
        if (data.PointerPress is { } press && press != drag)
        {
            Send(press, EventKind.PointerUp, data, false);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.Delta.SqrMagnitude > 0f) Send(drag, EventKind.Drag, data, false);
    }

    private void Release(PointerEventData data, GameObject? over)
    {
        if (data.PointerPress is { } press && press.IsAlive()) Send(press, EventKind.PointerUp, data, false);
        var click = over is null ? null : FindHandler(over, EventKind.PointerClick);
        if (data.PointerPress is { } p && p == click && data.EligibleForClick) Send(p, EventKind.PointerClick, data, false);
        else if (data.PointerDrag is not null && data.Dragging && over is not null) Send(over, EventKind.Drop, data, true);
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is { } drag && data.Dragging && drag.IsAlive()) Send(drag, EventKind.EndDrag, data, false);
        data.PointerDrag = null;
        data.Dragging = false;
    }

    private void HandleEnterExit(PointerEventData data, GameObject? over)
    {
        if (data.PointerEnter == over && over is not null) return;
        _scratch.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent) _scratch.Add(t.GameObject);
        var hovered = data.Hovered;
        // Exit the objects the pointer left (innermost first), enter the new ones (outermost first).
        for (var i = 0; i < hovered.Count; i++)
        {
            var h = hovered[i];
            if (!_scratch.Contains(h) && h.IsAlive()) SendOn(h, EventKind.PointerExit, data);
        }
        for (var i = _scratch.Count - 1; i >= 0; i--)
        {
            var h = _scratch[i];
            if (!hovered.Contains(h)) SendOn(h, EventKind.PointerEnter, data);
        }
        hovered.Clear();
        hovered.AddRange(_scratch);
        data.PointerEnter = over;
    }

    // --- dispatch ------------------------------------------------------------------------------

    internal enum EventKind
    {
        PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, InitializePotentialDrag, BeginDrag, Drag, EndDrag, Drop, Scroll,
        Select, Deselect, Submit, Cancel, Move, UpdateSelected,
    }

    private static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.PointerEnter => c is IPointerEnterHandler,
        EventKind.PointerExit => c is IPointerExitHandler,
        EventKind.PointerDown => c is IPointerDownHandler,
        EventKind.PointerUp => c is IPointerUpHandler,
        EventKind.PointerClick => c is IPointerClickHandler,
        EventKind.InitializePotentialDrag => c is IInitializePotentialDragHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.Drag => c is IDragHandler,
        EventKind.EndDrag => c is IEndDragHandler,
        EventKind.Drop => c is IDropHandler,
        EventKind.Scroll => c is IScrollHandler,
        EventKind.Select => c is ISelectHandler,
        EventKind.Deselect => c is IDeselectHandler,
        EventKind.Submit => c is ISubmitHandler,
        EventKind.Cancel => c is ICancelHandler,
        EventKind.Move => c is IMoveHandler,
        EventKind.UpdateSelected => c is IUpdateSelectedHandler,
        _ => false,
    };

    private static bool Live(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The nearest object at or above <paramref name="go"/> with a live handler of <paramref name="kind"/>.</summary>
    internal static GameObject? FindHandler(GameObject go, EventKind kind)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
                if (Handles(list[i], kind) && Live(list[i])) return t.GameObject;
        }
        return null;
    }

    private static bool HasHandler(GameObject go, EventKind kind)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
            if (Handles(list[i], kind) && Live(list[i])) return true;
        return false;
    }

    /// <summary>Sends to the nearest handler (searching up when <paramref name="bubble"/>); returns the object that handled it.</summary>
    internal static GameObject? Send(GameObject go, EventKind kind, PointerEventData? data, bool bubble, MoveDirection dir = MoveDirection.None)
    {
        var target = bubble ? FindHandler(go, kind) : HasHandler(go, kind) ? go : null;
        if (target is null) return null;
        SendOn(target, kind, data, dir);
        return target;
    }

    private static void SendOn(GameObject go, EventKind kind, PointerEventData? data, MoveDirection dir = MoveDirection.None)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Handles(c, kind) || !Live(c)) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.PointerEnter: ((IPointerEnterHandler)c).OnPointerEnter(data!); break;
                    case EventKind.PointerExit: ((IPointerExitHandler)c).OnPointerExit(data!); break;
                    case EventKind.PointerDown: ((IPointerDownHandler)c).OnPointerDown(data!); break;
                    case EventKind.PointerUp: ((IPointerUpHandler)c).OnPointerUp(data!); break;
                    case EventKind.PointerClick: ((IPointerClickHandler)c).OnPointerClick(data!); break;
                    case EventKind.InitializePotentialDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(data!); break;
                    case EventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data!); break;
                    case EventKind.Drag: ((IDragHandler)c).OnDrag(data!); break;
                    case EventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(data!); break;
                    case EventKind.Drop: ((IDropHandler)c).OnDrop(data!); break;
                    case EventKind.Scroll: ((IScrollHandler)c).OnScroll(data!); break;
                    case EventKind.Select: ((ISelectHandler)c).OnSelect(); break;
                    case EventKind.Deselect: ((IDeselectHandler)c).OnDeselect(); break;
                    case EventKind.Submit: ((ISubmitHandler)c).OnSubmit(); break;
                    case EventKind.Cancel: ((ICancelHandler)c).OnCancel(); break;
                    case EventKind.Move: ((IMoveHandler)c).OnMove(dir); break;
                    case EventKind.UpdateSelected: ((IUpdateSelectedHandler)c).OnUpdateSelected(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, c, $"{c.GetType().Name}.On{kind}");
            }
            // A handler may have destroyed or changed its object.
            if (go.IsDestroyed) return;
        }
    }

    // --- synthetic events (tests and headless runs) --------------------------------------------

    /// <summary>A full click on <paramref name="target"/>: pointer down, up and click to its nearest handlers, as a tap at its centre.</summary>
    public void SimulateClick(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        SimulatePointerDown(target);
        SimulatePointerUp(target);
    }

    private readonly PointerEventData _synthetic = new(-100);

    private Vector2 CentreOf(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        return rt is null ? Vector2.Zero : rt.WorldRect().Center;
    }

    /// <summary>Pointer down on <paramref name="target"/>'s nearest down (or click) handler.</summary>
    public void SimulatePointerDown(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var d = _synthetic;
        d.Reset();
        d.Position = CentreOf(target);
        d.Delta = Vector2.Zero;
        Press(d, target, new RaycastResult { GameObject = target, ScreenPosition = d.Position });
    }

    /// <summary>Pointer up, and a click when the press began on the same handler.</summary>
    public void SimulatePointerUp(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _synthetic.Reset();
        Release(_synthetic, target);
    }

    /// <summary>Ends editing of <paramref name="field"/> with <paramref name="text"/>, as if typed and confirmed (change and end-edit events run).</summary>
    public void SimulateEndEdit(InputField field, string text)
    {
        ArgumentNullException.ThrowIfNull(field);
        field.ActivateInputField();
        field.Text = text;
        field.DeactivateInputField();
        if (CurrentSelectedGameObject == field.GameObject) SetSelectedGameObject(null);
    }

    /// <summary>Moves a slider as a user would: only while it is interactable, raising its change event.</summary>
    public void SimulateSlider(Slider slider, float value)
    {
        ArgumentNullException.ThrowIfNull(slider);
        if (slider.IsActiveAndEnabled && slider.IsInteractable()) slider.Value = value;
    }

    /// <summary>Sets a toggle as a click would: only while it is interactable, keeping its group's rule.</summary>
    public void SimulateToggle(Toggle toggle, bool on)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        if (toggle.IsActiveAndEnabled && toggle.IsInteractable()) toggle.IsOn = on;
    }

    /// <summary>A drag on <paramref name="target"/> from one screen point to another in <paramref name="steps"/> moves.</summary>
    public void SimulateDrag(GameObject target, Vector2 from, Vector2 to, int steps = 5)
    {
        ArgumentNullException.ThrowIfNull(target);
        var d = _synthetic;
        d.Reset();
        d.Position = from;
        Press(d, target, new RaycastResult { GameObject = target, ScreenPosition = from });
        for (var i = 1; i <= Math.Max(1, steps); i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / Math.Max(1, steps));
            d.Delta = p - d.Position;
            d.Position = p;
            Drag(d);
        }
        Release(d, target);
    }
}
