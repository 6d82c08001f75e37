/*
 * Builds one scene holding all the machines, warms it up, then times frames through FrameTiming
 * while a counter shared by the machines records how many transitions happened. Each machine gets
 * its own object tree of layers, states, conditions and transitions, and its everyday layer
 * reports every move through a callback into that counter. The scene must be loaded and the
 * machines started before any frame is stepped, and the counter is cleared between warm-up and
 * measurement.
 */
using GameLogic;
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>
/// 1,000 machines of two layers each: an everyday layer that moves between two states on a half-second
/// timer (with a from-any transition on a bool parameter that stays false) and an idle high-priority
/// layer. Measures the frame cost and the bytes allocated per frame, transitions included.
/// </summary>
public sealed class StateMachineBench : IBenchScenario
{
    public string Name => "statemachine-1k";

    /// <summary>
    /// Ticking costs a single integer increment and allocates nothing, so the figures reflect the
    /// state machinery rather than the work of the states.
    /// </summary>
    private sealed class CountingState : ActivityState
    {
        public int Ticks;

        public override void Tick() => Ticks++;
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        const int machines = 1000;
        using var host = new HeadlessHost();
        var all = new List<StateMachineMono>(machines);
        var moves = 0;
        // The builder fills the list as a side effect of loading the scene, so the start loop
        // below has machines to visit only once the load has run it.
        host.Runtime.Content.RegisterScene("bench", b =>
        {
            for (var i = 0; i < machines; i++) all.Add(BuildMachine(b, i, () => moves++));
        });
        host.Runtime.Scenes.LoadScene("bench");
        foreach (var m in all) m.Start();
        host.Step(240); // warm-up: every state and its valid transitions seen, JIT and tiering

        var frames = options.Quick ? 300 : 3000;
        // Warm-up transitions went into the same counter; without this reset they would be divided
        // by the measured frames only and inflate the rate. At 60 frames a second, 1,000 machines
        // moving every half second come to roughly 33 per frame.
        moves = 0;
        var timing = FrameTiming.Measure(host, frames);
        return new Dictionary<string, object>
        {
            ["machines"] = machines,
            ["layers"] = machines * 2,
            ["frames"] = frames,
            ["transitions_per_frame"] = Math.Round((double)moves / frames, 2),
            ["median_frame_ms"] = timing.MedianMs,
            ["p99_frame_ms"] = timing.P99Ms,
            ["bytes_per_frame"] = timing.BytesPerFrame,
        };
    }

    private static StateMachineMono BuildMachine(SceneBuilder b, int index, Action onMove)
    {
        var root = b.Create("Machine " + index);
        var machine = root.AddComponent<StateMachineMono>();
        var provider = root.AddComponent<ParametersProviderMono>();
        var resetter = root.AddComponent<ParametersResetter>();
        resetter.parametersProvider = provider;
        machine.parametersProvider = provider;
        machine.parametersResetter = resetter;
        var flag = b.Create("Alarm", root.Transform).AddComponent<BoolDynamicParameterMono>();

        var everyday = b.Create("Everyday", root.Transform).AddComponent<StateLayerMono>();
        var a = b.Create("A", everyday.Transform).AddComponent<CountingState>();
        var c = b.Create("B", everyday.Transform).AddComponent<CountingState>();
        // A single timer condition serves both A to B and B to A, so changing its duration alters
        // both directions.
        var wait = b.Create("Wait", everyday.Transform).AddComponent<PassTimeCondition>();
        wait.duration = 0.5f;
        var alarm = b.Create("Alarmed", everyday.Transform).AddComponent<BoolParameterCondition>();
        alarm.boolParameter = flag;
        alarm.value = true;
        var start = b.Create("Start", everyday.Transform).AddComponent<StartTransitionMono>();
        start.startState = a;
        everyday.startTransition = start;
        everyday.transitions =
        [
            Transition(b, everyday, "Any to A", null, a, alarm),
            Transition(b, everyday, "A to B", a, c, wait),
            Transition(b, everyday, "B to A", c, a, wait),
        ];
        // Only the everyday layer is counted; the high layer has a start state and no transitions
        // of its own.
        everyday.Transitioned += _ => onMove();

        var high = b.Create("High", root.Transform).AddComponent<StateLayerMono>();
        high.priority = LayerPriority.Highest;
        var idle = b.Create("Idle", high.Transform).AddComponent<CountingState>();
        var highStart = b.Create("Start", high.Transform).AddComponent<StartTransitionMono>();
        highStart.startState = idle;
        high.startTransition = highStart;

        machine.stateLayers = [everyday, high];
        return machine;
    }

    /// <summary>
    /// A null source state stands for any state; the transition object is parented under its layer
    /// but takes effect through the layer's transitions array, which the caller fills.
    /// </summary>
    private static TransitionMono Transition(SceneBuilder b, StateLayerMono layer, string name, StateMonoBase? from, StateMonoBase to, ConditionMonoBase condition)
    {
        var t = b.Create(name, layer.Transform).AddComponent<TransitionMono>();
        t.stateFrom = from;
        t.stateTo = to;
        t.condition = condition;
        return t;
    }
}
