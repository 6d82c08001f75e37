namespace Pounce.Engine;

public interface ISelectHandler { void OnSelect(); }

public interface IDeselectHandler { void OnDeselect(); }

public interface ISubmitHandler { void OnSubmit(); }

public interface ICancelHandler { void OnCancel(); }

public interface IMoveHandler { void OnMove(MoveDirection direction); }

/// <summary>Called every frame on the selected object, in the input step (text fields read typing here).</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(); }
