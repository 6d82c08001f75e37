/*
 * Runs the registry test scene, whose buttons load, find, use and unload assets and services, and
 * checks what they log. Open starts the scene with its first column of buttons; a test that needs
 * more calls NewColumn and then the StartTest methods that register them. Press finds a button by
 * its label and clicks it through the event system. The order of presses matters, since a use or
 * unload step acts on what an earlier press loaded.
 */
using Pounce.Engine;
using Pounce.Sandbox;
using Pounce.Testing;
using Test.DependenciesTest;

namespace Pounce.Game.Tests.Scenes;

public class DependenciesTestSceneTests
{
    /// <summary>
    /// Ownership of the host passes to the caller, so each test that calls this puts it in a using
    /// declaration straight away.
    /// </summary>
    private static (TestHost Host, DependenciesTest Test) Open()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(DependenciesTestScene.Key);
        host.Step(3);
        var test = EngineObject.FindObjectOfType<DependenciesTest>()!;
        Assert.NotNull(test);
        return (host, test);
    }

    /// <summary>
    /// Inactive children are included so that a button in a hidden column still yields its text.
    /// </summary>
    private static string[] Labels(DependenciesTest test)
        => test.registered.Select(b => b.GetComponentInChildren<Label>(includeInactive: true)!.Text).ToArray();

    /// <summary>Presses the first button with the label in the column made last that has it.</summary>
    private static void Press(TestHost host, DependenciesTest test, string label)
    {
        // IsAlive skips buttons that have been destroyed but remain in the registered list, and
        // Last takes the newest where several columns share a label. Last throws when no living
        // button has the label, so a misspelt one fails here.
        var button = test.registered.Last(b => b.IsAlive() && b.GetComponentInChildren<Label>(includeInactive: true)!.Text == label);
        EventSystem.Current!.SimulateClick(button.GameObject);
        host.Step(2);
    }

    /// <summary>
    /// Compares whole lines, so a message with anything before or after the text is not counted.
    /// </summary>
    private static int Count(TestHost host, string line) => host.PlainLines().Count(l => l == line);

    [Fact]
    public void Start_up_shows_one_column_of_six_buttons_and_finding_before_any_load_names_nothing()
    {
        var (host, test) = Open();
        using var _ = host;
        Assert.Equal(["load sync", "load async", "check existence", "get", "unload", "restart level"], Labels(test));
        // Looks at active children only, so a hidden child of the container does not break the
        // count.
        Assert.Single(test.container!.Children, c => c.GameObject.ActiveSelf);
        Press(host, test, "check existence");
        // Contains on a collection compares whole elements, so this line must end at the trailing
        // space with no name after it.
        Assert.Contains("found instance ", host.PlainLines());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Loading_finding_getting_and_unloading_the_dialog_twice_gives_the_registrys_warning_once()
    {
        var (host, test) = Open();
        using var _ = host;
        Press(host, test, "load sync");
        Press(host, test, "check existence");
        Assert.Contains(host.PlainLines(), l => l.StartsWith("found instance ", StringComparison.Ordinal) && l.Contains(nameof(OkDialogViewContainer_Test), StringComparison.Ordinal));
        Press(host, test, "get");
        Assert.Contains(host.PlainLines(), l => l.StartsWith("got asset ", StringComparison.Ordinal) && l.Contains(nameof(OkDialogViewContainer_Test), StringComparison.Ordinal));
        Press(host, test, "unload");
        Assert.Null(EngineObject.FindObjectOfType<OkDialogViewContainer_Test>());
        // Only the registry's lines: a button's click sound has no audio source in this scene.
        var warnings = host.LogLines.Lines.Count(l => l.Type == LogType.Warning);
        Press(host, test, "unload");
        // Skip leaves out the warnings logged before the second unload, so the single expected
        // message belongs to that press alone.
        var added = host.LogLines.Lines.Where(l => l.Type == LogType.Warning).Skip(warnings).Select(l => l.Message).Where(m => m.Contains("unload", StringComparison.Ordinal)).ToArray();
        Assert.Equal([$"The behaviour of type {nameof(OkDialogViewContainer_Test)} you want to unload is null or destroyed."], added);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_persistent_service_needs_a_forced_unload_and_releasing_an_unheld_asset_is_an_invalid_handle()
    {
        var (host, test) = Open();
        using var _ = host;
        // The column comes first, then StartTest1 registers the buttons pressed below.
        test.NewColumn();
        test.StartTest1();
        Press(host, test, "load comp test sync");
        Assert.Equal(1, Count(host, "AssetService1 created"));
        Press(host, test, "unload comp instance");
        // The plain unload is refused and leaves the instance alive. The forced one destroys it
        // along with AssetService1, and the asset release after that finds no held handle, which
        // gives the invalid-handle line.
        Assert.Contains("Instance you want to unload is persistent! Use 'force = true' to unload it", host.PlainLines());
        Assert.True(test.componentText.IsAlive());
        Press(host, test, "unload force comp instance");
        Assert.False(test.componentText.IsAlive());
        Assert.Equal(1, Count(host, "AssetService1 destroyed"));
        Press(host, test, "unload comp asset");
        Assert.Contains("Handle you want to unload is invalid!", host.PlainLines());
        Press(host, test, "load ok dialog asyn by key");
        Assert.True(test.dialogViewLoadedInstance.IsAlive());
        Assert.Contains("test loader", host.Runtime.RequireModule<UiModule>().DrawList.CollectTexts());
        Press(host, test, "get an conf so async by key");
        // The length test demands some text after the prefix, so a line that names nothing does
        // not pass.
        Assert.Contains(host.PlainLines(), l => l.StartsWith("load async as = ", StringComparison.Ordinal) && l.Length > "load async as = ".Length);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_client_adds_to_eight_and_the_preloaded_service_to_three()
    {
        var (host, test) = Open();
        using var _ = host;
        // The buttons of all three groups are registered up front; the presses below then mix them
        // freely, as long as each load or create comes before its use.
        test.NewColumn();
        test.StartTest2();
        test.StartTestPreloaded();
        test.StartTestGet();
        Press(host, test, "Create client");
        Assert.Contains("Test log: ", host.PlainLines());
        Assert.Contains("result = 8", host.PlainLines());
        Press(host, test, "load preloaded service");
        Press(host, test, "use preloaded service");
        Assert.Contains("v = 3", host.PlainLines());
        Press(host, test, "get preloaded so");
        Press(host, test, "use preloaded so");
        Assert.Contains("thi is multi so", host.PlainLines());
        Press(host, test, "Check exists");
        Assert.Contains("exists = True", host.PlainLines());
        Press(host, test, "crate singlton addressables");
        Press(host, test, "use singlton addressables");
        Assert.Contains("comp single start", host.PlainLines());
        Assert.Contains("this is singleton", host.PlainLines());
        Press(host, test, "get multi config");
        Press(host, test, "unload multi config");
        // The first unload releases the handle and the second finds it invalid. Single requires
        // the message exactly once in the whole log, so neither the first unload nor an earlier
        // press may have caused it.
        Press(host, test, "unload multi config");
        Assert.Single(host.PlainLines(), l => l == "Handle you want to unload is invalid!");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Restart_level_reloads_the_scene_and_the_loaded_services_go_with_it()
    {
        var (host, test) = Open();
        using var _ = host;
        test.NewColumn();
        test.StartTestPreloaded();
        Press(host, test, "load preloaded service");
        Press(host, test, "restart level");
        // Three more frames let the reload finish and the new component start. The variable test
        // still refers to the component from the first load, so the new one has to be looked up
        // again.
        host.Step(3);
        Assert.Equal(1, Count(host, "AssetService2 destroyed"));
        var again = EngineObject.FindObjectOfType<DependenciesTest>()!;
        Assert.NotSame(test, again);
        // Six is the start-up column alone: the column and buttons added before the restart do not
        // carry over.
        Assert.Equal(6, again.registered.Count);
    }

    [Fact]
    public void Test_scenes_are_registered_listed_for_the_console_and_bring_their_registry_entries()
    {
        using var host = GameTestHost.CreateWithGameContent();
        Assert.Contains(DemoContent.FindTestScenes(), s => s.SceneKey == DependenciesTestScene.Key);
        Assert.Contains(DevelopmentConsole.TestScenes.List(host.Content), i => i.sceneKey == DependenciesTestScene.Key && i.caption == "Registry test");
        Assert.True(host.Content.TryGetScene(DependenciesTestScene.Key, out _));
        var config = host.Content.Load<DependencyInjection.DependenciesConfig>(DependencyInjection.DependenciesConfig.ResourceName);
        // Entries are matched by full type name, so moving one of these types to another namespace
        // breaks its entry just as renaming it would.
        foreach (var type in new[] { typeof(AssetService1), typeof(AssetService2), typeof(AssetClient), typeof(SingleComponent), typeof(SingleSO), typeof(MultiSO), typeof(OkDialogViewContainer_Test), typeof(YesNoDialogViewContainer_Test) })
            Assert.Contains(config.dependencies, d => d.typeName == type.FullName);
        // The game's own dialog must be listed too, so the test entries are added beside the
        // game's and do not replace them.
        Assert.Contains(config.dependencies, d => d.typeName == typeof(GameView.UI.OkDialogViewContainer).FullName);
    }
}
