namespace Pounce.Engine;

/// <summary>A clickable button. <see cref="OnClick"/> runs on a click or a submit while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Content] private ContentEvent _onClick = new();

    /// <summary>Runs on click. Invoking it directly bypasses <see cref="Selectable.Interactable"/>.</summary>
    public ContentEvent OnClick
    {
        get => _onClick;
        set => _onClick = value ?? new ContentEvent();
    }

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit()
    {
        Press();
        if (IsActiveAndEnabled && IsInteractable())
        {
            DoStateTransition(SelectionState.Pressed, false);
            DoStateTransition(CurrentSelectionState, false);
        }
    }
}
