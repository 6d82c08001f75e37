/*
 * Checks the loaded scene against the game configuration and the translation table, and returns
 * the problems as text instead of throwing. One instance can serve many scenes: Check clears the
 * shared problem list, notes the scene key and runs the separate checks, which add their findings
 * through Report. The scene must already be loaded, because the checks search the live objects,
 * inactive ones included. Location 0 and rooms without hitables are excused from some rules.
 */
using System.Reflection;
using CSV;
using DependencyInjection;
using GameData;
using GameLogic;
using GameLogic.Character;
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Localization;
using Pounce.Engine;

namespace Pounce.Game.Tests.Content.Locations;

/// <summary>
/// The rules every location scene keeps with the configuration, checked over the scene that is loaded
/// now. Each problem is one line naming the scene, the object and the id.
/// </summary>
internal sealed class LocationContentCheck
{
    // Fields of any component that name a configured record, by what they name.
    private static readonly (string Field, string Kind)[] s_referenceFields =
    [
        ("comboId", Combo), ("interactionId", Interaction), ("rewardId", Interaction), ("collectibleId", Collectible), ("propId", Prop),
    ];

    /// <summary>
    /// The four kinds serve both as dictionary keys in CheckIds and as the words printed in its
    /// messages.
    /// </summary>
    private const string Prop = "prop";
    private const string Combo = "combo";
    private const string Interaction = "interaction";
    private const string Collectible = "collectible";

    private readonly EconimicsConfig _config;
    private readonly IReadOnlyList<string> _listedScenes;
    /// <summary>
    /// Maps a key to its texts, one per language in column order. Keys are compared without regard
    /// to case, and CheckTranslations removes duplicates by the same rule.
    /// </summary>
    private readonly Dictionary<string, string[]> _translations;
    private readonly int _languages;
    private readonly List<string> _problems = [];
    /// <summary>
    /// Set at the start of Check and put in front of each problem by Report.
    /// </summary>
    private string _scene = string.Empty;

    /// <summary>
    /// Row 0 of the table is the header and column 0 the key, so a table of four columns has three
    /// languages, read from columns 1 to 3. A missing cell becomes an empty string, which
    /// CheckTranslations later reports as a lacking language. If a key occurs twice, the later row
    /// wins.
    /// </summary>
    public LocationContentCheck(EconimicsConfig config, IReadOnlyList<string> listedScenes, string translationTable)
    {
        _config = config;
        _listedScenes = listedScenes;
        var grid = CSVParser.Deserialize(translationTable);
        _languages = grid.ColumnsCount - 1;
        _translations = new Dictionary<string, string[]>(StringComparer.OrdinalIgnoreCase);
        for (var row = 1; row < grid.RowsCount; row++)
            _translations[grid.GetValue(row, 0)!] = Enumerable.Range(1, _languages).Select(c => grid.GetValue(row, c) ?? string.Empty).ToArray();
    }

    /// <summary>A scene with no hitable at all: a room whose furniture has not been built yet.</summary>
    public static bool IsUnfurnished() => EngineObject.FindObjectsOfType<Hitable>(true).Count == 0;

    /// <summary>Checks the loaded scene as location <paramref name="index"/> under <paramref name="sceneKey"/>.</summary>
    public IReadOnlyList<string> Check(int index, string sceneKey)
    {
        _problems.Clear();
        _scene = sceneKey;
        // An index out of range gives null instead of an exception. The problem is reported and
        // the remaining checks still run, leaving out what depends on the location's record.
        var location = index >= 0 && index < _config.Locations.Length ? _config.Locations[index] : null;
        if (location is null) Report(null, $"is not location {index} of the configuration");
        else if (location.sceneName != sceneKey) Report(null, $"is listed as \"{location.sceneName}\" for location {index} ({location.id})");

        CheckIds(index, location);
        CheckCombos();
        CheckPortals();
        CheckScene(index);
        CheckCatColliders();
        CheckRestoreActive();
        CheckTranslations(index, location);
        // Returned as a copy, because the next call clears the list and would otherwise empty a
        // result the caller still holds.
        return _problems.ToArray();
    }

    /// <summary>
    /// Accepts a component or a game object and names it by its path in the hierarchy. With null
    /// the problem belongs to the scene as a whole, and the line names the scene alone.
    /// </summary>
    private void Report(EngineObject? where, string problem)
    {
        var name = where switch
        {
            Component c => PathOf(c.GameObject),
            GameObject g => PathOf(g),
            _ => null,
        };
        _problems.Add(name is null ? $"scene {_scene}: {problem}" : $"scene {_scene}, object '{name}': {problem}");
    }

    /// <summary>
    /// Walks from the object up to its root and reverses the names, giving for example
    /// "Room/Shelf/Cup". The full path tells apart objects that share a name.
    /// </summary>
    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    // --- ids ------------------------------------------------------------------------------------------

    private string[] IdsOf(string kind) => kind switch
    {
        Prop => _config.Props.Select(p => p.id).ToArray(),
        Combo => _config.Combos.Select(c => c.id).ToArray(),
        Interaction => _config.Interactions.Select(i => i.id).ToArray(),
        _ => _config.Collectibles.Select(c => c.id).ToArray(),
    };

    /// <summary>
    /// Works in two directions: first each id found on an object is looked up in the configuration,
    /// then the location's configured ids are looked up among those found. The second direction
    /// relies on the first having filled the used table completely.
    /// </summary>
    private void CheckIds(int index, LocationConfig? location)
    {
        // Per kind, each id used and the first object that uses it.
        var used = new Dictionary<string, Dictionary<string, Component>>
        {
            [Prop] = new(StringComparer.Ordinal),
            [Combo] = new(StringComparer.Ordinal),
            [Interaction] = new(StringComparer.Ordinal),
            [Collectible] = new(StringComparer.Ordinal),
        };
        // The subset of used ids that belong to the scene's own pieces. Ids that a component
        // merely refers to stay out of it, so they may name another location's records.
        var owned = used.Keys.ToDictionary(k => k, _ => new Dictionary<string, Component>(StringComparer.Ordinal));
        // Records one use of an id. An empty id is a problem just for pieces that must have one;
        // for optional references it means that nothing is referred to. TryAdd keeps the first
        // user, which is the object a later message names.
        void Use(Component where, string? id, string kind, bool required)
        {
            if (string.IsNullOrEmpty(id))
            {
                if (required) Report(where, $"{where.GetType().Name} has no {kind} id");
                return;
            }
            // Anything but one is wrong: 0 means the id is unknown to the configuration, 2 or more
            // that its record is ambiguous.
            var count = IdsOf(kind).Count(c => c == id);
            if (count != 1) Report(where, $"{kind} id \"{id}\" is configured {count} times");
            used[kind].TryAdd(id, where);
            if (required) owned[kind].TryAdd(id, where);
        }

        foreach (var hitable in EngineObject.FindObjectsOfType<Hitable>(true)) Use(hitable, hitable.id, Prop, true);
        foreach (var balloon in EngineObject.FindObjectsOfType<BlowingBalloon>(true)) Use(balloon, balloon.id, Prop, true);
        foreach (var interactable in EngineObject.FindObjectsOfType<Interactable>(true)) Use(interactable, interactable.id, Interaction, true);
        foreach (var combo in EngineObject.FindObjectsOfType<ComboController>(true)) Use(combo, combo.id, Combo, true);
        foreach (var story in EngineObject.FindObjectsOfType<SequentialInteraction>(true)) Use(story, story.interactionId, Interaction, true);
        foreach (var spot in EngineObject.FindObjectsOfType<CollectibleSpawnable>(true)) Use(spot, spot.collectibleId, Collectible, true);
        // Finds references by field name through reflection, so a new component with a public
        // string field such as comboId is covered without a change here. A field of the same name
        // but another type is passed over.
        foreach (var component in EngineObject.FindObjectsOfType<Component>(true))
        {
            // These two were handled above as owners of their ids; their interactionId and
            // collectibleId fields would match the reference table and be counted a second time.
            if (component is SequentialInteraction or CollectibleSpawnable) continue;
            foreach (var (field, kind) in s_referenceFields)
                if (component.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance) is { FieldType: var type } info && type == typeof(string))
                    Use(component, (string?)info.GetValue(component), kind, false);
        }

        // The prefix rules below start at location 1. For a location "laundry" the prefix is
        // "laundry_": an owned prop "laundry_cup" passes and "kitchen_cup" is reported. A
        // collectible is judged just when its id starts with some location's prefix, so one named
        // "coin" is left alone.
        if (location is null || index == 0) return;
        // A location's own records carry its id as their prefix (combos name it by index); the shared coins need not appear.
        var prefix = location.id + "_";
        // Combos carry a location index besides the prefix in their id, so the two can disagree;
        // this finds those that do.
        foreach (var combo in _config.Combos.Where(c => c.id.StartsWith(prefix, StringComparison.Ordinal) && c.LocationId != index))
            Report(null, $"combo id \"{combo.id}\" is configured for location {combo.LocationId}");
        // The scene's own props, combos, interactions and spots carry its ids (a shared NPC may react to another location's).
        foreach (var kind in owned.Keys)
            foreach (var id in owned[kind].Keys.Where(id => kind != Collectible || _config.Locations.Any(l => id.StartsWith(l.id + "_", StringComparison.Ordinal))))
                if (!id.StartsWith(prefix, StringComparison.Ordinal)) Report(owned[kind][id], $"uses the {kind} id \"{id}\" of another location");
        // In an unfurnished room no object uses the prop ids yet, so the check for unused records
        // would report the whole set.
        if (IsUnfurnished()) return;
        foreach (var kind in used.Keys)
            foreach (var id in IdsOf(kind).Where(id => id.StartsWith(prefix, StringComparison.Ordinal) && !used[kind].ContainsKey(id)))
                Report(null, $"the configured {kind} id \"{id}\" is used by no object");
    }

    /// <summary>
    /// Compares the hitables listed on each combo with the number its record requires.
    /// </summary>
    private void CheckCombos()
    {
        foreach (var combo in EngineObject.FindObjectsOfType<ComboController>(true))
        {
            var config = _config.Combos.FirstOrDefault(c => c.id == combo.id);
            // An unknown id has already been reported by CheckIds, and without a record there is
            // no requirement to compare with.
            if (config is null) continue;
            // Counts distinct live hitables, since neither a destroyed nor a repeated entry helps
            // to complete a combo. A list of five with one dead and one repeated entry leaves
            // three: with four required, both problems below are reported.
            var members = combo.hitables.Where(h => h.IsAlive()).Distinct().ToArray();
            if (members.Length < config.ItemsRequired)
                Report(combo, $"combo id \"{combo.id}\" has {members.Length} hitables for the {config.ItemsRequired} it requires");
            if (members.Length != combo.hitables.Count) Report(combo, $"combo id \"{combo.id}\" lists a missing or repeated hitable");
        }
    }

    private void CheckPortals()
    {
        foreach (var portal in EngineObject.FindObjectsOfType<EnterLocation>(true))
        {
            // A portal without a scene reference yields a null key and is reported along with the
            // unlisted ones.
            var key = portal.scene?.RuntimeKey;
            if (string.IsNullOrEmpty(key) || !_listedScenes.Contains(key)) Report(portal, $"portal scene \"{key}\" is not a listed location scene");
            if (portal.enterDistance <= 0f) Report(portal, $"portal to \"{key}\" has no enter distance");
        }
    }

    // --- the scene's own pieces -----------------------------------------------------------------------

    private List<T> Unique<T>(string what) where T : Component
    {
        var found = EngineObject.FindObjectsOfType<T>(true);
        // Reports none as well as several, but returns what was found either way. Callers loop
        // over the result, so several objects are each examined and none simply means an empty
        // loop.
        if (found.Count != 1) Report(null, $"holds {found.Count} {what} instead of one");
        return found;
    }

    /// <summary>
    /// Checks the pieces a scene needs to start, the order and wiring of its pipeline, and the
    /// points its location offers. The later rules for routes and time challenges apply to
    /// furnished locations from index 1 on.
    /// </summary>
    private void CheckScene(int index)
    {
        Unique<GameController>(nameof(GameController));
        Unique<HitablesCollection>(nameof(HitablesCollection));
        var factories = Unique<PlayerFactory>(nameof(PlayerFactory));
        var pipelines = Unique<InitializationPipeline>(nameof(InitializationPipeline));
        foreach (var pipeline in pipelines)
        {
            var steps = pipeline.controllers;
            if (steps.Any(s => !s.IsAlive())) Report(pipeline, "a pipeline step is missing");
            if (!steps.OfType<LocalizationInitialization>().Any()) Report(pipeline, "the pipeline has no LocalizationInitialization step");
            var game = steps.OfType<GameFactory>().FirstOrDefault();
            if (game is null) Report(pipeline, "the pipeline has no GameFactory step");
            else
            {
                // Being alive is not enough: the factory must be among those found in this scene,
                // so a reference to some other PlayerFactory is reported too.
                if (!game.playerFactory.IsAlive() || !factories.Contains(game.playerFactory!)) Report(game, "the GameFactory's player factory is not the scene's");
                if (!game.client.IsAlive()) Report(game, "the GameFactory has no MultiplayerClient");
                // The type test also fails on null, so a missing factory gets this message. With
                // the right type in place, the else branch makes sure that the pipeline does not
                // list it as well, because the GameFactory already runs it.
                if (game.independentAudioFactory is not GameLogic.Audio.IndependentAudioFactory) Report(game, "the GameFactory makes no gameplay sound effects (IndependentAudioFactory)");
                else if (steps.Contains(game.independentAudioFactory)) Report(game, "the IndependentAudioFactory runs twice: in the GameFactory and as a pipeline step");
                if (game.gameAnalyticsInitializable is not Analytics.GameAnalyticsInitializable) Report(game, "the GameFactory opens no game analytics (GameAnalyticsInitializable)");
            }
            // The tutorial step must come last, after the steps that set up the game. An empty
            // pipeline is reported here too, since null does not match the type.
            if (steps.LastOrDefault() is not GameLogic.Tutorial.TutorialInitialization) Report(pipeline, "the pipeline does not end with the TutorialInitialization step");
            // Applies just when the scene has NPC factories, and then each of them must be a step;
            // one left out is enough for the report.
            if (EngineObject.FindObjectsOfType<NPCsFactory>(true) is { Count: > 0 } npcs && !npcs.All(f => steps.Contains(f)))
                Report(pipeline, "an NPCsFactory is not a pipeline step");
            // A scene without stories may leave this step out.
            if (EngineObject.FindObjectsOfType<SequentialInteraction>(true).Count > 0 && !steps.OfType<SequentialInteractionInitialization>().Any())
                Report(pipeline, "the scene's stories have no SequentialInteractionInitialization step");
        }
        foreach (var config in Unique<LocationBuiltinConfig>(nameof(LocationBuiltinConfig)))
        {
            if (config.multiplayerSpawnPoints.Length == 0 || config.multiplayerSpawnPoints.Any(p => !p.IsAlive())) Report(config, "needs live multiplayer spawn points");
            if (!config.tutorialTarget.IsAlive()) Report(config, "has no tutorial target");
            // Checks the group before its points, so that a missing group is reported and its
            // points are not read.
            for (var g = 0; g < config.pointsGroups.Length; g++)
                if (!config.pointsGroups[g].IsAlive() || config.pointsGroups[g].points.Any(p => !p.IsAlive()))
                    Report(config, $"points group {g} is missing or has a missing point");
            if (index >= 1 && !IsUnfurnished())
            {
                // The route is found by the name of its game object. IsAlive comes first because a
                // dead group, already reported above, has no usable GameObject to ask.
                var route = config.pointsGroups.FirstOrDefault(g => g.IsAlive() && g.GameObject.Name == BotInputSource.RouteName);
                if (route is null || route.points.Length < 4) Report(config, $"has no \"{BotInputSource.RouteName}\" group of at least four points");
            }
        }
        if (index >= 1 && !IsUnfurnished())
        {
            // A furnished location plays its time challenge from a start zone and opens with its intro.
            var activators = Unique<TimeChallengeActivator>(nameof(TimeChallengeActivator));
            // The collider must sit on the activator's own object; a trigger on a child does not
            // satisfy this.
            foreach (var a in activators)
                if (!a.GetComponents<Collider>().Any(c => c.IsTrigger)) Report(a, "the time-challenge start zone has no trigger collider");
            Unique<TimeChallengeActivatorContainer>(nameof(TimeChallengeActivatorContainer));
        }
    }

    /// <summary>The "Player"-tagged cat root carries one collider; every other cat collider is on an untagged child.</summary>
    private void CheckCatColliders()
    {
        var cats = EngineObject.FindObjectsOfType<CharacterRootController>(true);
        // Without this report, a scene that has no cat would pass the loop below unexamined.
        if (cats.Count == 0) Report(null, "has no cat to check");
        foreach (var cat in cats)
        {
            if (!cat.GameObject.CompareTag("Player")) Report(cat, "the cat root is not tagged \"Player\"");
            // Counts colliders on the root object itself, not on its children. A count of 0 is
            // reported just like 2.
            var own = cat.GetComponents<Collider>().Length;
            if (own != 1) Report(cat, $"the \"Player\"-tagged cat root carries {own} colliders");
            // The search through the children returns the root's collider as well, so it is
            // filtered out here. An empty tag and "Untagged" are both accepted as no tag.
            foreach (var c in cat.GetComponentsInChildren<Collider>(true).Where(c => c.GameObject != cat.GameObject))
                if (!string.IsNullOrEmpty(c.GameObject.Tag) && !c.GameObject.CompareTag("Untagged"))
                    Report(c, $"a cat collider carries the tag \"{c.GameObject.Tag}\"");
        }
        // The same rule from the other side: starting from the colliders finds "Player" tags on
        // objects that do not belong to a cat and so escape the loop above.
        foreach (var collider in EngineObject.FindObjectsOfType<Collider>(true))
            if (collider.GameObject.CompareTag("Player") && collider.GetComponent<CharacterRootController>() is null)
                Report(collider, "a \"Player\"-tagged collider that is not a cat root");
    }

    /// <summary>
    /// A restore must leave these objects switched on, so isActive has to be set explicitly
    /// wherever the component is placed.
    /// </summary>
    private void CheckRestoreActive()
    {
        foreach (var restore in EngineObject.FindObjectsOfType<RestoreLevelActive>(true))
            if (!restore.isActive) Report(restore, "RestoreLevelActive is left at its default of switching the object off");
    }

    // --- translations ---------------------------------------------------------------------------------

    private void CheckTranslations(int index, LocationConfig? location)
    {
        // Gathers the keys first and looks them up together at the end. Labels and messages in the
        // scene go in before the configured names, which decides whom a shared key is reported
        // against.
        var keys = new List<(EngineObject? Where, string Key)>();
        foreach (var label in EngineObject.FindObjectsOfType<TextTranslator>(true))
            if (!string.IsNullOrEmpty(label.Key)) keys.Add((label, label.Key));
        foreach (var message in EngineObject.FindObjectsOfType<StepResultInformator>(true))
            if (!string.IsNullOrEmpty(message.information)) keys.Add((message, message.information));
        if (location is not null) keys.Add((null, location.displayName));
        // The records of a room not furnished yet are not in play; its own name is on the map.
        if (location is not null && !IsUnfurnished())
        {
            // Props, interactions and collectibles are matched by id prefix, while combos are
            // matched by their location index.
            var prefix = location.id + "_";
            keys.AddRange(_config.Props.Where(p => p.id.StartsWith(prefix, StringComparison.Ordinal)).Select(p => ((EngineObject?)null, p.displayName)));
            keys.AddRange(_config.Interactions.Where(i => i.id.StartsWith(prefix, StringComparison.Ordinal)).Select(i => ((EngineObject?)null, i.displayName)));
            keys.AddRange(_config.Collectibles.Where(c => c.id.StartsWith(prefix, StringComparison.Ordinal)).Select(c => ((EngineObject?)null, c.displayName)));
            keys.AddRange(_config.Combos.Where(c => c.LocationId == index).Select(c => ((EngineObject?)null, c.displayName)));
        }
        // Each key is reported once, against the first entry that carries it. As scene objects
        // were added first, the message names an object where there is one, and otherwise just the
        // scene.
        foreach (var (where, key) in keys.DistinctBy(k => k.Key, StringComparer.OrdinalIgnoreCase))
        {
            // Tells a key that is absent from the table from one whose row has a blank cell; a
            // text made of spaces counts as blank.
            if (!_translations.TryGetValue(key, out var texts)) Report(where, $"translation key \"{key}\" is not in the table");
            else if (texts.Length != _languages || texts.Any(string.IsNullOrWhiteSpace)) Report(where, $"translation key \"{key}\" lacks a language");
        }
    }
}
