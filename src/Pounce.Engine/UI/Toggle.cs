/*
 * Holds an on/off state that a left click or submit flips, and shows it through the graphic's
 * alpha. State changes run through Set, which consults the group before switching off and has it
 * switch the others off when this one comes on. The toggle is registered with its group only while
 * enabled.
 */
namespace Pounce.Engine;

/// <summary>An on/off switch; in an enabled <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Content] private bool _isOn;
    [Content] private ToggleGroup? _group;
    [Content] private Graphic? _graphic;
    [Content] private ContentEvent<bool> _onValueChanged = new();

    public ContentEvent<bool> OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ContentEvent<bool>();
    }

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            UpdateGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            // An inactive toggle is left out here and registers in OnEnable instead.
            if (value is not null && IsActiveAndEnabled) value.Register(this);
            if (value is not null && _isOn && IsActiveAndEnabled) value.NotifyToggleOn(this, true);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// The new state is stored before the group is told. If A is on and B is set on, A goes off and
    /// raises its event while B already reads as on; B's own event comes last.
    /// </summary>
    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        var groupActive = _group is { IsActiveAndEnabled: true } && IsActiveAndEnabled;
        // The last toggle on in a group that does not allow none stays on.
        if (!value && groupActive && !_group!.AllowSwitchOff && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        if (value && groupActive) _group!.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) _onValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (_graphic.IsAlive()) _graphic!.CrossFadeAlpha(_isOn ? 1f : 0f, 0f, true);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateGraphic();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Register ignores duplicates, so a toggle already added by the Group setter is listed
        // once.
        _group?.Register(this);
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        // Leaving the group keeps a disabled toggle from counting in AnyOtherOn.
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void InternalToggle()
    {
        // Interactability limits only clicks and submits; code may still set IsOn.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) InternalToggle();
    }

    public virtual void OnSubmit() => InternalToggle();
}
