using Pounce.Engine;
using Pounce.Game.Locations;

namespace Pounce.Sandbox;

/// <summary>The demo and test scenes (the sandbox, one scene per engine system, the cat's test room, the in-app test scenes); the desktop host registers them next to the game's own.</summary>
public static partial class DemoContent
{
    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterScene(SandboxScene.Key, new SandboxScene(), package: "locations");
        catalog.RegisterScene(AudioDemoScene.Key, new AudioDemoScene());
        catalog.RegisterScene(NavigationDemoScene.Key, new NavigationDemoScene());
        catalog.RegisterScene(AnimationDemoScene.Key, new AnimationDemoScene());
        catalog.RegisterScene(RenderingDemoScene.Key, new RenderingDemoScene());
        catalog.RegisterScene(ShaderDemoScene.Key, new ShaderDemoScene());
        catalog.RegisterScene(PhysicsDemoScene.Key, new PhysicsDemoScene());
        catalog.RegisterScene(UiDemoScene.Key, new UiDemoScene());
        catalog.RegisterScene(UiKitScene.Key, new UiKitScene());
        catalog.RegisterScene(StateMachineDemoScene.Key, new StateMachineDemoScene());
        catalog.RegisterScene(LanguageDemoScene.Key, new LanguageDemoScene());
        catalog.RegisterScene(CatTestRoomScene.Key, new CatTestRoomScene());
        catalog.RegisterScene(CatGalleryScene.Key, new CatGalleryScene());
        catalog.RegisterScene(ComboDemoScene.Key, new ComboDemoScene(), name: ApartmentLocation.Key, package: "locations");
        catalog.RegisterScene(ComboDemoScene.SlowKey, new ComboDemoScene(slowThird: true), name: ApartmentLocation.Key, package: "locations");
        catalog.RegisterScene(InteractionDemoScene.Key, new InteractionDemoScene(), name: ApartmentLocation.Key, package: "locations");
        catalog.RegisterScene(StoriesDemoScene.Key, new StoriesDemoScene(), name: ApartmentLocation.Key, package: "locations");
        catalog.RegisterScene(LinksDemoScene.Key, new LinksDemoScene(), name: ApartmentLocation.Key, package: "locations");
        catalog.RegisterScene(OnlineApartmentScene.Key, new OnlineApartmentScene());
        RegisterTestScenes(catalog);
    }

    /// <summary>The in-app test scenes (testscenes/); a Production build compiles them out, and then this does nothing.</summary>
    static partial void RegisterTestScenes(ContentCatalog catalog);
}
