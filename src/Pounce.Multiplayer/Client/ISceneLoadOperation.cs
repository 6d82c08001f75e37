namespace Pounce.Multiplayer;

/// <summary>A scene load the client waits for before it hands out further room messages.</summary>
public interface ISceneLoadOperation
{
    bool IsDone { get; }
}
