/*
 * Sets up a one-location scene around an NPCsFactory and measures, in frames, how long its
 * initialization step runs. A test constructs NpcFixture with the NPC template ids it needs, calls
 * Add to fill the quality table, then calls Run, which loads the scene through Build and steps the
 * host until StepRunner reports the end. Factory, Runner and Config are null until Build has run,
 * whereas Table exists from construction and is handed out as the same instance. CountingState and
 * MachineReceiver sit inside the built templates and record what happens to them for the test to
 * read.
 */
using System.Collections;
using DataModule;
using DependencyInjection;
using GameLogic;
using GameLogic.Quality;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Npc;

/// <summary>A state that records its entries, exits and how often it ticked.</summary>
public sealed class CountingState : StateMonoBase
{
    public int Enters;
    public int Exits;
    public int Ticks;

    public override void Enter() => Enters++;

    public override void Tick() => Ticks++;

    public override void Exit() => Exits++;
}

/// <summary>A view component that records the machine it was given and what that machine's layer showed then.</summary>
public sealed class MachineReceiver : Behaviour, IInjectable<IStateMachine>
{
    public IStateMachine? Machine;
    public string StateWhenSet = "(not set)";
    /// <summary>
    /// Counts calls with null too, so a cleared machine can be told from one that was never handed
    /// over.
    /// </summary>
    public int Sets;

    public IStateMachine? Get() => Machine;

    public void Set(IStateMachine? value)
    {
        Machine = value;
        Sets++;
        // The name is read at this moment, so later transitions do not change it. Null or another
        // kind of IStateMachine gives "(none)"; a StateMachineMono must already have a first layer
        // with a current state.
        StateWhenSet = (value as StateMachineMono)?.stateLayers[0].CurrentState.Name ?? "(none)";
        Log.Info("Received the machine " + (value as StateMachineMono)?.Name);
    }
}

/// <summary>Runs the factory's step as the pipeline would and notes when it ended.</summary>
public sealed class StepRunner : Behaviour
{
    /// <summary>
    /// Must be assigned before the routine starts, as Build does right after adding the component.
    /// </summary>
    public InitializableInPipeline? step;
    public bool Done;
    public int EndFrame = -1;

    protected override IEnumerator? StartRoutine() => Run();

    private IEnumerator Run()
    {
        yield return step!.Initialization();
        // Reached only after the step's own routine has finished. No yield separates this from the
        // next line, so whoever sees Done also finds EndFrame filled in.
        Done = true;
        EndFrame = Time.FrameCount;
    }
}

/// <summary>
/// A small location for the NPC factory: points groups, the factory with a runner, and a table of six
/// quality rows whose NPCs the test chooses. Every NPC template has a one-layer machine whose start
/// state counts, and a view whose root injects the machine into a recording receiver.
/// </summary>
public sealed class NpcFixture : IDisposable
{
    public const string LocationId = "test_location";
    public const string TableKey = "TestNpcTable";
    public const string ViewKey = "test_npc_view";

    public static readonly Vector3[] Group0 = [new(1f, 0f, 2f)];
    public static readonly Vector3[] Group1 = [new(-3f, 0f, 1f), new(-3f, 0f, 4f), new(0f, 0f, 4f), new(0f, 0f, 1f)];

    public readonly TestHost Host;
    public readonly NpcQualitySettingsProvider Table = new();
    public NPCsFactory Factory = null!;
    public StepRunner Runner = null!;
    public LocationBuiltinConfig Config = null!;

    /// <summary>More of the location, built with it.</summary>
    public Action<SceneBuilder>? More;

    public NpcFixture(params string[] templates)
    {
        Host = GameTestHost.Create(_ =>
        [
            GameTestHost.Entry<NPCsFactory>(unique: true),
            GameTestHost.Entry<LocationBuiltinConfig>(unique: true),
            GameTestHost.Entry<NpcQualitySettingsProvider>(reference: TableKey),
        ]);
        Host.Content.RegisterAsset(TableKey, () => Table);
        // Distinct registers an id once even if the test names it twice.
        foreach (var id in templates.Distinct()) Host.Content.RegisterTemplate(id, () => BuildNpc(id));
        Host.Content.RegisterTemplate(ViewKey, BuildView);
        LoadoutStore.SetLocationId(LocationId);
        // Row i carries quality level i, which lets Add use the level directly as an array index.
        Table.settings = Enumerable.Range(0, 6).Select(i => new NpcQualitySettings { settingsType = (QualityLevel)i }).ToArray();
    }

    /// <summary>Adds an NPC of <paramref name="templateId"/> to the row of <paramref name="level"/>.</summary>
    public NPCData Add(QualityLevel level, string templateId, int group = 0, string location = LocationId, string view = ViewKey)
    {
        var data = new NPCData { templateId = templateId, viewTemplateId = view, pointsGroupIndex = group };
        var row = Table.settings[(int)level];
        var entry = row.locationSettings.FirstOrDefault(l => l.locationId == location);
        if (entry is null)
        {
            entry = new LocationNpcSettings { locationId = location };
            row.locationSettings = [.. row.locationSettings, entry];
        }
        entry.npcDatas = [.. entry.npcDatas, data];
        return data;
    }

    /// <summary>Builds the location, runs the factory's step to its end and returns the frames it took.</summary>
    public int Run(QualityLevel quality = QualityLevel.VeryLow, int maxFrames = 120)
    {
        GameSettings.SetQuality(quality);
        Host.LoadScene(Build);
        // Read after the scene has loaded, so loading is not counted: a start at frame 10 and an
        // end at frame 13 return 3.
        var start = Time.FrameCount;
        Host.StepUntil(() => Runner.Done, "the NPC step's end", maxFrames);
        return Runner.EndFrame - start;
    }

    private void Build(SceneBuilder b)
    {
        var location = b.Create("LocationBuiltinConfig");
        location.Transform.Position = new Vector3(9f, 0f, 9f);
        Config = location.AddComponent<LocationBuiltinConfig>();
        location.AddComponent<InstanceRegistrator>().instance = Config;
        // The array order is what pointsGroupIndex refers to: 0 is the group with one point, 1 the
        // group with four.
        Config.pointsGroups = [Group(b, location.Transform, "Group 0", Group0), Group(b, location.Transform, "Group 1", Group1)];
        var go = b.Create("NPCsFactory");
        Factory = go.AddComponent<NPCsFactory>();
        go.AddComponent<InstanceRegistrator>().instance = Factory;
        Runner = go.AddComponent<StepRunner>();
        Runner.step = Factory;
        // Runs last, so the callback can already use Factory, Runner and Config.
        More?.Invoke(b);
    }

    private static PointsGroupConfig Group(SceneBuilder b, Transform parent, string name, Vector3[] points)
    {
        var go = b.Create(name, parent);
        var group = go.AddComponent<PointsGroupConfig>();
        group.points = points.Select((p, i) =>
        {
            var point = b.Create("Point " + i, go.Transform);
            // Set after parenting, so the point ends up at p although the location object stands
            // at (9, 0, 9).
            point.Transform.Position = p;
            return point.Transform;
        }).ToArray();
        return group;
    }

    /// <summary>
    /// The nesting is root, Logic, Layer, Standing; the machine is on Logic, not on the root.
    /// </summary>
    public static GameObject BuildNpc(string id)
    {
        var root = new GameObject(id);
        var logic = new GameObject("Logic");
        logic.Transform.SetParent(root.Transform, false);
        var machine = logic.AddComponent<StateMachineMono>();
        var layerObject = new GameObject("Layer");
        layerObject.Transform.SetParent(logic.Transform, false);
        var layer = layerObject.AddComponent<StateLayerMono>();
        layerObject.AddComponent<StateLayerLogger>();
        var stateObject = new GameObject("Standing");
        stateObject.Transform.SetParent(layerObject.Transform, false);
        var state = stateObject.AddComponent<CountingState>();
        var start = layerObject.AddComponent<StartTransitionMono>();
        start.startState = state;
        layer.startTransition = start;
        machine.stateLayers = [layer];
        return root;
    }

    public static GameObject BuildView()
    {
        var root = new GameObject(ViewKey);
        root.AddComponent<StateMachineSelfInjector>();
        var part = new GameObject("Presentation");
        part.Transform.SetParent(root.Transform, false);
        // The receiver is on a child of the injector's object, so a recorded Set shows that
        // injection reached below the root.
        part.AddComponent<MachineReceiver>();
        var zone = new GameObject("Reach Zone");
        zone.Transform.SetParent(root.Transform, false);
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        zone.AddComponent<GameLogic.World.TriggerReceiver>().targetTag = "Player";
        return root;
    }

    public void Dispose() => Host.Dispose();
}
