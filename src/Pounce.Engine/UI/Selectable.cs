/*
 * Tracks hover, press and selection as three flags, and derives one visual state from them
 * together with the interactable checks. Event handlers change a flag and call Refresh, which
 * passes CurrentSelectionState to DoStateTransition, where the target graphic is faded to a
 * colour; subclasses can override that last step. While enabled, a widget is listed in
 * UiModule.Selectables, the list FindSelectable searches when OnMove looks for the next widget to
 * focus. Focus itself is held by EventSystem, and _hasSelection follows it through OnSelect and
 * OnDeselect.
 */
namespace Pounce.Engine;

/// <summary>
/// Base of interactive widgets: interactable flag, state tint on a target graphic, pointer hover and
/// press tracking, keyboard selection and navigation between selectables.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    [Content] private bool _interactable = true;
    [Content] private Transition _transition = Transition.ColorTint;
    [Content] private ColorBlock _colors = ColorBlock.Default;
    [Content] private Graphic? _targetGraphic;

    /// <summary>
    /// The three flags are independent and may be set together; CurrentSelectionState decides which
    /// one shows. OnDisable clears them.
    /// </summary>
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _hasSelection;

    /// <summary>Whether the widget reacts to input (canvas groups above may still switch it off).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // A widget that stops reacting gives up the focus, so keyboard input is not left
            // pointing at it.
            if (!value && EventSystem.Current is { } es && es.CurrentSelectedGameObject == GameObjectOrNull) es.SetSelectedGameObject(null);
            Refresh(false);
        }
    }

    /// <summary>
    /// Refreshes at once without a fade. Changing to None leaves the graphic in its last tint,
    /// because DoStateTransition then returns early.
    /// </summary>
    public Transition Transition { get => _transition; set { _transition = value; Refresh(true); } }

    public ColorBlock Colors { get => _colors; set { _colors = value; Refresh(true); } }

    /// <summary>The graphic tinted by state (usually the widget's background image).</summary>
    public Graphic? TargetGraphic
    {
        // Looked up on first use, so it also works before Awake. A graphic that was assigned is
        // kept.
        get => _targetGraphic ??= GameObjectOrNull?.GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            Refresh(true);
        }
    }

    /// <summary>The widget's own graphic, when it has one (image, text).</summary>
    public Image? Image
    {
        // Reads the field without the lookup TargetGraphic does. The result is null if the target
        // is another kind of graphic.
        get => _targetGraphic as Image;
        set => TargetGraphic = value;
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && GameObjectOrNull is not null && UiModule.GroupsAllowInteraction(Transform);

    protected SelectionState CurrentSelectionState
    {
        // The order of the tests is the priority. A widget that was clicked and is still hovered
        // shows Selected, and a disabled one shows Disabled whatever the flags say.
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected bool IsPointerInside => _pointerInside;
    protected bool IsPointerDown => _pointerDown;

    protected override void Awake()
    {
        _targetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        // Makes the widget reachable by FindSelectable; OnDisable takes it out again.
        GameObject.Runtime.GetModule<UiModule>()?.Selectables.Add(this);
        Refresh(true);
    }

    protected override void OnDisable()
    {
        GameObject.Runtime.GetModule<UiModule>()?.Selectables.Remove(this);
        // Cleared here so that a press or hover from before does not show when the widget is
        // enabled again.
        _pointerDown = false;
        _pointerInside = false;
        _hasSelection = false;
        // Calls DoStateTransition directly, since Refresh does nothing unless the widget is active
        // and enabled. Passing Normal also removes a disabled tint.
        DoStateTransition(SelectionState.Normal, true);
    }

    /// <summary>Shows the current state again (after a canvas group above changed).</summary>
    internal void RefreshState(bool instant) => Refresh(instant);

    private void Refresh(bool instant)
    {
        // Property setters may run before the widget is attached or enabled; OnEnable applies the
        // state later.
        if (GameObjectOrNull is null || !IsActiveAndEnabled) return;
        DoStateTransition(CurrentSelectionState, instant);
    }

    /// <summary>Shows <paramref name="state"/>: by default the target graphic fades to the state's colour.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var target = TargetGraphic;
        if (_transition != Transition.ColorTint || !target.IsAlive()) return;
        var color = state switch
        {
            SelectionState.Normal => _colors.NormalColor,
            SelectionState.Highlighted => _colors.HighlightedColor,
            SelectionState.Pressed => _colors.PressedColor,
            SelectionState.Selected => _colors.SelectedColor,
            SelectionState.Disabled => _colors.DisabledColor,
            _ => Color.White,
        };
        target!.CrossFadeColor(color * _colors.ColorMultiplier, instant ? 0f : _colors.FadeDuration, true, true);
    }

    /// <summary>Gives this widget the keyboard focus.</summary>
    public virtual void Select()
    {
        if (EventSystem.Current is { } es) es.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        // Focus moves before the press is shown. A widget that is not interactable does not take
        // the focus.
        if (IsInteractable() && EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject) Select();
        // Set even when not interactable: Disabled wins while that lasts, and Pressed appears if
        // interaction returns with the button still down.
        _pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        _pointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Refresh(false);
    }

    public virtual void OnSelect()
    {
        _hasSelection = true;
        Refresh(false);
    }

    public virtual void OnDeselect()
    {
        _hasSelection = false;
        Refresh(false);
    }

    public virtual void OnMove(MoveDirection direction)
    {
        var next = FindSelectable(direction);
        // With no widget in that direction, the focus stays where it is.
        next?.Select();
    }

    /// <summary>The nearest interactable selectable in <paramref name="direction"/> on screen, or null.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        var module = GameObject.Runtime.GetModule<UiModule>();
        if (module is null || GameObject.GetComponent<RectTransform>() is not { } rt) return null;
        var dir = direction switch
        {
            MoveDirection.Left => Vector2.Left,
            MoveDirection.Right => Vector2.Right,
            MoveDirection.Up => Vector2.Up,
            MoveDirection.Down => Vector2.Down,
            _ => Vector2.Zero,
        };
        if (dir == Vector2.Zero) return null;
        var from = rt.WorldRect().Center;
        Selectable? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var s in module.Selectables)
        {
            if (s == this || !s.IsInteractable() || s.GameObject.GetComponent<RectTransform>() is not { } other) continue;
            var to = other.WorldRect().Center - from;
            var along = Vector2.Dot(to, dir);
            // Drops widgets that lie behind or exactly sideways.
            if (along <= 0) continue;
            // Prefer straight ahead: sideways distance counts double.
            var side = (to - dir * along).Magnitude;
            var score = along + side * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }
}
