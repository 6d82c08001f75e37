using Pounce.Engine;
using Pounce.Sandbox;

namespace Pounce.Game;

/// <summary>Registers the game's scenes, templates and data files with a run's catalog.</summary>
public static class GameContent
{
    /// <summary>The scene the game opens with.</summary>
    public const string StartScene = BootScene.Key;

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterScene(SandboxScene.Key, new SandboxScene());
        catalog.RegisterScene(NavigationDemoScene.Key, new NavigationDemoScene());
        catalog.RegisterScene(AnimationDemoScene.Key, new AnimationDemoScene());
        catalog.RegisterScene(BootScene.Key, new BootScene());
        GameRegistry.Register(catalog);
    }
}
