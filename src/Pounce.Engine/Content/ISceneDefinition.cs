namespace Pounce.Engine;

/// <summary>Builds a scene's objects. Objects created with <c>new GameObject()</c> during the build belong to the scene.</summary>
public interface ISceneDefinition
{
    void Build(SceneBuilder builder);
}
