using DependencyInjection;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// Where the developer console joins the game: its templates, its registry entries and its place in the scenes.
/// The console's code (devtools/console) is part of Development and Staging builds only; a Production build
/// compiles it out, and then these hooks have no body and do nothing.
/// </summary>
internal static partial class DevelopmentTools
{
    /// <summary>Registers the console's templates with the catalog.</summary>
    public static void Register(ContentCatalog catalog) => RegisterContent(catalog);

    /// <summary>The console's registry entries (none in a Production build).</summary>
    public static DependencyConfig[] RegistryEntries()
    {
        var entries = new List<DependencyConfig>();
        AddRegistryEntries(entries);
        return [.. entries];
    }

    /// <summary>Puts the console's starter into a scene, so the console is there whichever scene a run opens first.</summary>
    public static void AddToScene(SceneBuilder builder) => AddConsole(builder);

    static partial void RegisterContent(ContentCatalog catalog);

    static partial void AddRegistryEntries(List<DependencyConfig> entries);

    static partial void AddConsole(SceneBuilder builder);
}
