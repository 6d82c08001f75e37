using DevelopmentConsole;
using Pounce.Engine;

namespace Pounce.Sandbox.TestScenes;

/// <summary>The test scenes of this project, by key.</summary>
public static class TestSceneRegistration
{
    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterScene(LeaderboardTestScene.Key, new LeaderboardTestScene());
        catalog.RegisterScene(SlicingPerformanceScene.Key, new SlicingPerformanceScene());
    }
}

/// <summary>What every test scene carries: the console's starter, so a test scene opened first still has the console.</summary>
public static class TestSceneStartUp
{
    public static void Add(SceneBuilder builder) => builder.Create("Development Console Starter").AddComponent<DevelopmentConsoleStarter>();
}
