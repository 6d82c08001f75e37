namespace Pounce.Engine;

/// <summary>A scene registered in the catalog.</summary>
public sealed class SceneEntry
{
    private readonly Action<SceneBuilder> _build;

    internal SceneEntry(string key, string name, string path, string guid, string package, Action<SceneBuilder> build)
    {
        Key = key;
        Name = name;
        Path = path;
        Guid = guid;
        Package = package;
        _build = build;
    }

    public string Key { get; }
    public string Name { get; }
    public string Path { get; }
    public string Guid { get; }

    /// <summary>The content package the scene ships in ("base" ships with the game).</summary>
    public string Package { get; }

    internal void Build(Scene scene) => _build(new SceneBuilder(scene));
}
