using DevelopmentConsole;
using DevelopmentConsole.Console;
using Pounce.Engine;
using Pounce.Game.Menus;
using Pounce.Testing;

namespace Pounce.Game.Tests.Devtools;

/// <summary>A run of the game's scenes with the developer console, opened and rolled out.</summary>
internal static class ConsoleFixture
{
    public static TestHost Host() => Menus.FrontEndFixture.Host();

    /// <summary>Opens <paramref name="scene"/>, then the console with its pages rolled out (the first page shows).</summary>
    public static DevelopmentConsoleViewContainer Open(TestHost host, string scene = LobbyScene.Key)
    {
        Menus.FrontEndFixture.Open(host, scene);
        var console = DevelopmentConsoleViewContainer.Instance;
        Assert.NotNull(console);
        console!.Open();
        host.Step();
        console.View!.infoPanelView!.OnRolloutButton();
        host.Step(3);
        return console;
    }

    public static T Part<T>(DevelopmentConsoleViewContainer console) where T : Component
    {
        var found = console.GameObject.GetComponentInChildren<T>(includeInactive: true);
        Assert.NotNull(found);
        return found!;
    }

    public static T Row<T>(DevelopmentConsoleViewContainer console) where T : FieldPropertyBase => Part<T>(console);

    public static ControlPanelView Tabs(DevelopmentConsoleViewContainer console) => Part<ControlPanelView>(console);

    /// <summary>Chooses the tab of <typeparamref name="T"/>'s page and waits until the page shows.</summary>
    public static T ShowPage<T>(TestHost host, DevelopmentConsoleViewContainer console) where T : ContentView
    {
        var page = Part<T>(console);
        var tabs = Tabs(console);
        var index = Array.IndexOf(tabs.selectables, page);
        Assert.True(index >= 0);
        EventSystem.Current!.SimulateClick(tabs.selectableButtons[index]!.GameObject);
        host.StepUntil(() => page.IsShown, typeof(T).Name + " shows");
        host.Step();
        return page;
    }

    public static void Click(TestHost host, Button? button)
    {
        Assert.NotNull(button);
        EventSystem.Current!.SimulateClick(button!.GameObject);
        host.Step();
    }

    public static ConsoleContentView LogPage(DevelopmentConsoleViewContainer console) => Part<ConsoleContentView>(console);
}
