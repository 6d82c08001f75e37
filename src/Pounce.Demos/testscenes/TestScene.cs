using DependencyInjection;
using DevelopmentConsole;
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>
/// An in-app test scene: a scene of Development and Staging builds that exercises one service by hand. A class
/// deriving from this one in this assembly is found and registered by itself: its scene under <see cref="SceneKey"/>
/// (so <c>--scene</c> opens it), its button on the console's Scenes page, its templates and assets
/// (<see cref="RegisterContent"/>) and its types' registry entries (<see cref="RegistryEntries"/>).
/// </summary>
public abstract class TestScene : ISceneDefinition
{
    /// <summary>The scene's key in the catalog and on the command line.</summary>
    public abstract string SceneKey { get; }

    /// <summary>The console button's caption; the key when not overridden.</summary>
    public virtual string Caption => SceneKey;

    /// <summary>Registers the templates and assets the scene loads (its test types' templates, its sample data).</summary>
    public virtual void RegisterContent(ContentCatalog catalog) { }

    /// <summary>The registry entries of the scene's own types; they join the game's registry configuration.</summary>
    public virtual IEnumerable<DependencyConfig> RegistryEntries() => [];

    public abstract void Build(SceneBuilder builder);
}

public static partial class DemoContent
{
    /// <summary>Every concrete <see cref="TestScene"/> of this assembly, by key (ordinal).</summary>
    public static IReadOnlyList<TestScene> FindTestScenes()
        => typeof(TestScene).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && t.IsSubclassOf(typeof(TestScene)) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (TestScene)Activator.CreateInstance(t)!)
            .OrderBy(s => s.SceneKey, StringComparer.Ordinal)
            .ToArray();

    static partial void RegisterTestScenes(ContentCatalog catalog)
    {
        foreach (var scene in FindTestScenes())
        {
            scene.RegisterContent(catalog);
            TestScenes.Register(catalog, scene.SceneKey, scene, scene.Caption);
            Pounce.Game.GameRegistry.AddEntries(catalog, scene.SceneKey, scene.RegistryEntries);
        }
    }
}
