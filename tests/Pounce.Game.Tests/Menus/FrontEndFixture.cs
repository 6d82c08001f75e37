using DependencyInjection;
using GameView.UI;
using Localization;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Menus;

/// <summary>Headless runs of the game's own content on a preferences store that can outlive the run (a restart).</summary>
internal static class FrontEndFixture
{
    public static TestHost Host(IPreferencesStore? store = null)
    {
        var host = new TestHost(new EngineSettings { Preferences = store ?? new MemoryPreferencesStore() });
        GameContent.Register(host.Content);
        return host;
    }

    /// <summary>Opens a scene of the game and waits until its start-up has loaded the translations.</summary>
    public static void Open(TestHost host, string key)
    {
        host.Runtime.Scenes.LoadScene(key);
        host.StepUntil(() => Translator.IsInitialized && host.Runtime.Scenes.ActiveScene.Key == key, key + " opened");
        host.Step(3);
    }

    public static T View<T>() where T : View
    {
        var found = EngineObject.FindObjectOfType<T>(includeInactive: true);
        Assert.NotNull(found);
        return found!;
    }

    public static MapView Map()
    {
        var container = Dependencies.Load<MapViewContainer>();
        Assert.NotNull(container?.view);
        return container!.view!;
    }

    public static OkDialogView OkDialog() => Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;

    public static string ActiveScene(TestHost host) => host.Runtime.Scenes.ActiveScene.Key;
}
