namespace GameLogic.Restore;

/// <summary>A component that can put itself back into the state it had when the location was entered.</summary>
public interface IRestoreLevelHandler
{
    /// <summary>Returns this component to its entry state. May run many times per visit, also while its object is inactive.</summary>
    void OnRestoreLevel();
}

/// <summary>What raises the location's restore: the game controller implements it.</summary>
public interface IRestoreLevelSource
{
    event Action? OnRestoreLevel;
}
