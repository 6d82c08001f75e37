namespace Pounce.Engine;

/// <summary>A set of root objects built from a scene definition, or one of the engine's own holders.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(string name, string path, string key, SceneKind kind)
    {
        Name = name;
        Path = path;
        Key = key;
        Kind = kind;
        ObjectsActive = kind is SceneKind.Persistent;
    }

    public string Name { get; }
    public string Path { get; }

    /// <summary>The catalog key the scene was loaded by.</summary>
    public string Key { get; }

    /// <summary>Stable identity; references to scenes compare by it.</summary>
    public string Guid { get; internal set; } = string.Empty;

    internal SceneKind Kind { get; }

    /// <summary>Whether objects in this scene can be active: false while a scene is being built and for templates.</summary>
    internal bool ObjectsActive { get; set; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => RootList.Count;

    public GameObject[] GetRootGameObjects() => RootList.ToArray();

    public void GetRootGameObjects(List<GameObject> into)
    {
        into.Clear();
        into.AddRange(RootList);
    }

    internal void AddRoot(GameObject go) => RootList.Add(go);

    internal void RemoveRoot(GameObject go) => RootList.Remove(go);

    public override string ToString() => $"Scene '{Name}'";
}

internal enum SceneKind
{
    Loaded,
    Persistent,
    Templates,
}

public enum LoadSceneMode
{
    Single,
    Additive,
}
