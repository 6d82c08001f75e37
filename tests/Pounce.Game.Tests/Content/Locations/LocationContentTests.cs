/*
 * Runs the listed location scenes through LocationContentCheck against the production
 * configuration, then proves the checker itself on a small scene with a planted fault. The scene
 * tests call Start first, because the rules and the log are judged on a running scene with its cat
 * in place. One index ties the two sides together: it selects both the scene key and the
 * configured location. The fault test registers a scene named Broken, has BuildBroken shape it by
 * the fault's name, and looks for the exact problem text from Faults.
 */
using CommonUtils;
using GameData;
using GameLogic.Character;
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Game.Tests.Config;
using Pounce.Testing;
using Environment = Environments.Environment;

namespace Pounce.Game.Tests.Content.Locations;

/// <summary>
/// Every registered location scene against the shipped configuration: its ids, combos, portals, start-up
/// steps, the cat's colliders, restore switches and translations.
/// </summary>
public sealed class LocationContentTests
{
    /// <summary>
    /// Hands out indexes rather than keys, because the tests need the position to find the matching
    /// entry in the configured Locations.
    /// </summary>
    public static TheoryData<int> LocationIndexes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LocationContent.LocationSceneKeys.Length; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Parses the file anew on each call, so a test can change its copy, as the fault test does
    /// with a scene name, without touching another test's configuration.
    /// </summary>
    private static EconimicsConfig Shipped()
        => JsonSerialization.Deserialize<GlobalConfig>(File.ReadAllText(ConfigFixtures.ShippedConfigPath(Environment.Production)))!.Econimics;

    private static LocationContentCheck Checker()
        => new(Shipped(), LocationContent.LocationSceneKeys, File.ReadAllText(Path.Combine(ConfigFixtures.ContentRoot, global::Localization.LocalizationContent.TablePath)));

    /// <summary>Loads <paramref name="key"/> and steps until the cat stands and the start-up pipeline (NPCs, stories) has run.</summary>
    private static TestHost Start(string key)
    {
        var host = GameTestHost.CreateWithGameContent();
        // Opened as the game opens a location's scene, so it plays with that location's configuration.
        GameContent.OpenScene(host.Runtime, key);
        // The pattern is false while Local is null, so waiting can begin before a cat exists. Both
        // parts must hold: a skin is set and the rigid body has stopped being kinematic.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, $"the cat spawned in {key}", 600);
        host.Step(30);
        return host;
    }

    [Theory]
    [MemberData(nameof(LocationIndexes))]
    public void Every_location_scene_keeps_the_content_rules(int index)
    {
        var key = LocationContent.LocationSceneKeys[index];
        using var host = Start(key);
        var problems = Checker().Check(index, key);
        // The problems are joined into the assertion message, so one failing run shows the whole
        // list for the scene.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(LocationIndexes))]
    public void Every_locations_collectible_counts_fit_its_spawn_spots(int index)
    {
        var key = LocationContent.LocationSceneKeys[index];
        using var host = Start(key);
        // Proves that opening the scene also selected its location. Otherwise the spawner would
        // have run with another location's counts and a clean log would say nothing about this
        // one.
        Assert.Equal(Shipped().Locations[index].id, GameConfigService.GetCurrentLocation().id);
        // The log is the only evidence read here, so the searched words must stay in step with the
        // text of the spawner's warning.
        var cut = host.LogLines.Lines.Where(l => l.Type == LogType.Warning && l.Message.Contains("Collectible spawner", StringComparison.Ordinal)).Select(l => l.Message).ToArray();
        Assert.True(cut.Length == 0, key + ": " + string.Join("\n", cut));
    }

    [Fact]
    public void The_scene_list_the_loader_plays_is_the_configured_location_list()
    {
        var locations = Shipped().Locations;
        var loader = LocationContent.CreateSceneLoader();
        // Compares the sequences in order, not just as sets, because an index has to mean the same
        // location in the configuration and in the loader.
        Assert.Equal(locations.Select(l => l.sceneName), loader.locationScenes.Select(s => s.RuntimeKey));
        using var host = GameTestHost.CreateWithGameContent();
        Assert.All(LocationContent.LocationSceneKeys, k => Assert.True(host.Content.TryGetScene(k, out _), k));
    }

    // A small location built to break one rule each; the problem names the scene, the object and the id.
    public static TheoryData<string, string> Faults => new()
    {
        { "unknown prop", "scene Broken, object 'Props/Mystery Vase': prop id \"apartment_no_such_vase\" is configured 0 times" },
        { "short combo", "scene Broken, object 'Kitchen Combo': combo id \"apartment_combo_kitchen\" has 1 hitables for the 3 it requires" },
        { "stray portal", "scene Broken, object 'Portal': portal scene \"Nowhere\" is not a listed location scene" },
        { "no game factory", "scene Broken, object 'InitializationPipeline': the pipeline has no GameFactory step" },
        { "no sound effects", "scene Broken, object 'InitializationPipeline/Steps': the GameFactory makes no gameplay sound effects (IndependentAudioFactory)" },
        { "sound effects twice", "scene Broken, object 'InitializationPipeline/Steps': the IndependentAudioFactory runs twice: in the GameFactory and as a pipeline step" },
        { "no game analytics", "scene Broken, object 'InitializationPipeline/Steps': the GameFactory opens no game analytics (GameAnalyticsInitializable)" },
        { "no tutorial step", "scene Broken, object 'InitializationPipeline': the pipeline does not end with the TutorialInitialization step" },
        { "restore default", "scene Broken, object 'Props/Mystery Vase': RestoreLevelActive is left at its default of switching the object off" },
        { "tagged collider", "scene Broken, object 'Cat/Climb Sphere': a cat collider carries the tag \"Player\"" },
        { "untranslated", "scene Broken, object 'Sign': translation key \"NO SUCH SIGN TEXT\" is not in the table" },
        { "foreign prop", "scene Broken, object 'Props/Mystery Vase': uses the prop id \"laundry_iron\" of another location" },
        { "unused prop", "scene Broken: the configured prop id \"apartment_vase\" is used by no object" },
    };

    /// <summary>
    /// The first argument picks the branches in BuildBroken and the second is the full problem
    /// text, so rewording a message in the checker means changing its row in Faults too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_location_is_reported_with_its_scene_object_and_id(string fault, string expected)
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Content.RegisterScene("Broken", b => BuildBroken(b, fault));
        host.Runtime.Scenes.LoadScene("Broken");
        host.Step();
        var config = Shipped();
        // Location 1 owns the apartment ids used in the broken scene. Giving it the scene's name
        // makes index 1 and "Broken" describe the same location for the check.
        config.Locations[1].sceneName = "Broken";
        var problems = new LocationContentCheck(config, ["Broken"], File.ReadAllText(Path.Combine(ConfigFixtures.ContentRoot, global::Localization.LocalizationContent.TablePath)))
            .Check(1, "Broken");
        // Looks for one problem among possibly several: the scene is too small to use the whole
        // configuration, so "apartment_vase", for one, is unused whichever fault is built.
        Assert.Contains(expected, problems);
    }

    /// <summary>
    /// Builds the same small scene for each fault and departs from it where the fault's name is
    /// tested. "unused prop" has no branch, because no object here ever gets the id
    /// "apartment_vase".
    /// </summary>
    private static void BuildBroken(SceneBuilder b, string fault)
    {
        var props = b.Create("Props");
        props.AddComponent<HitablesCollection>();
        var vase = b.Create("Mystery Vase", props.Transform);
        var hitable = vase.AddComponent<Hitable>();
        // The two faults differ in kind: the first id is configured nowhere, while the second
        // exists but belongs to another location.
        hitable.id = fault switch
        {
            "unknown prop" => "apartment_no_such_vase",
            "foreign prop" => "laundry_iron",
            _ => "apartment_table_lamp",
        };
        // The value is false for "restore default" alone, which is the state the expected problem
        // calls the default.
        vase.AddComponent<RestoreLevelActive>().isActive = fault != "restore default";
        var combo = b.Create("Kitchen Combo").AddComponent<ComboController>();
        combo.id = "apartment_combo_kitchen";
        // One hitable fills three slots, which meets the required length of 3. The short case
        // leaves 1, the count quoted in the expected problem.
        combo.hitables = fault == "short combo" ? [hitable] : [hitable, hitable, hitable];
        if (fault == "stray portal") b.Create("Portal").AddComponent<EnterLocation>().scene = new AssetReferenceScene("Nowhere");
        var pipeline = b.Create("InitializationPipeline").AddComponent<InitializationPipeline>();
        var steps = b.Create("Steps", pipeline.Transform);
        var localization = steps.AddComponent<GameLogic.LocalizationInitialization>();
        var tutorial = steps.AddComponent<GameLogic.Tutorial.TutorialInitialization>();
        if (fault == "no game factory")
        {
            pipeline.controllers = [localization, tutorial];
        }
        else
        {
            var game = steps.AddComponent<GameFactory>();
            var sounds = steps.AddComponent<GameLogic.Audio.IndependentAudioFactory>();
            // The audio component is on the object either way. Leaving the factory's field unset
            // is what makes the fault, so adding the component alone does not satisfy the rule.
            if (fault != "no sound effects") game.independentAudioFactory = sounds;
            if (fault != "no game analytics") game.gameAnalyticsInitializable = steps.AddComponent<Analytics.GameAnalyticsInitializable>();
            // In "sound effects twice" the factory's field is set as well, so listing the
            // component as a step makes the second run. The default order ends with the tutorial,
            // as the rule demands.
            pipeline.controllers = fault switch
            {
                "sound effects twice" => [localization, game, sounds, tutorial],
                "no tutorial step" => [localization, game],
                _ => [localization, game, tutorial],
            };
        }
        var cat = b.Create("Cat");
        cat.Tag = "Player";
        cat.AddComponent<CharacterRootController>();
        cat.AddComponent<SphereCollider>();
        var sphere = b.Create("Climb Sphere", cat.Transform);
        sphere.AddComponent<SphereCollider>();
        // The root carries the tag in every case. The fault puts it on the child's collider too,
        // and the expected problem names that child.
        if (fault == "tagged collider") sphere.Tag = "Player";
        var sign = b.Create("Sign");
        sign.GetRectTransform();
        sign.AddComponent<Label>().Text = fault == "untranslated" ? "NO SUCH SIGN TEXT" : "LOADING";
        sign.AddComponent<global::Localization.TextTranslator>();
    }
}
