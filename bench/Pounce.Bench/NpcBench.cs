/*
 * Spawns the NPCs, takes over the ticking of their state machines and measures in two phases on
 * one host: frames with the NPCs active, then frames with their roots switched off. Frame does the
 * work of the first phase: it ticks the machines, times that loop alone and then steps the host,
 * so the stopwatch around it in Run covers ticks and engine frame together. The phases depend on
 * this order, because the roots are not switched on again.
 */
using System.Diagnostics;
using GameLogic;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Locations;

namespace Pounce.Bench;

/// <summary>
/// 30 of the household (owners patrolling, children wandering) with their state machines on the
/// apartment's mesh: the machines' ticks measured directly, and the whole frame with and without them
/// (the difference is what the NPCs and their agents cost), with the garbage of each.
/// </summary>
public sealed class NpcBench : IBenchScenario
{
    public string Name => "npc-household-30";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        ApartmentStart.Load(host);
        var catalog = host.Runtime.Content;
        var machines = new List<StateMachineMono>();
        var roots = new List<GameObject>();
        for (var i = 0; i < 30; i++)
        {
            var owner = i % 2 == 0;
            // Owners take the route points in turn, wrapping past the last. Children fill a 5 by 3
            // grid at 0.8 spacing, one to a cell: i = 7 gives 7 % 5 = 2 and 7 % 3 = 1, so an
            // offset of (0, 0, 0.8).
            var spot = owner ? ApartmentLocation.OwnerRoute[i / 2 % ApartmentLocation.OwnerRoute.Length] : ApartmentLocation.ChildSpawn + new Vector3((i % 5) * 0.8f - 1.6f, 0f, (i % 3) * 0.8f);
            // Created inactive so that the position and the view child are in place before
            // SetActive brings the NPC to life.
            var npc = EngineObject.InstantiateInactive(catalog.Load<GameObject>(owner ? HouseholdNpcs.OwnerId : HouseholdNpcs.ChildId));
            npc.Transform.Position = spot;
            EngineObject.Instantiate(catalog.Load<GameObject>(owner ? HouseholdNpcs.OwnerViewId : HouseholdNpcs.ChildViewId), npc.Transform, false);
            npc.SetActive(true);
            var machine = npc.GetComponentInChildren<StateMachineMono>()!;
            machine.Start();
            // Ticked by hand below, so the machines' own cost is measured apart from the frame's.
            machine.Enabled = false;
            machines.Add(machine);
            roots.Add(npc);
        }
        // Every NPC plans its first paths; from then on nothing should be allocated.
        var warmup = options.Quick ? 120 : 1800;
        for (var f = 0; f < warmup; f++) Frame(host, machines, out _);

        var frames = options.Quick ? 150 : 600;
        var machineMs = new double[frames];
        var withNpcs = new double[frames];
        var beforeTicks = 0L;
        // Read after the sample arrays exist, so they stay out of the count, which covers this
        // thread only.
        var beforeFrames = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            var ticks = Frame(host, machines, out var tickBytes);
            withNpcs[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            machineMs[f] = ticks;
            beforeTicks += tickBytes;
        }
        var framesBytes = GC.GetAllocatedBytesForCurrentThread() - beforeFrames;
        // Taken before the roots are switched off, so both counts describe the NPCs as the last
        // measured frame left them.
        var walking = roots.Count(r => r.GetComponent<NavMeshAgent>() is { HasPath: true });
        var states = machines.Select(m => m.stateLayers[0].CurrentState.Name).Distinct().Count();

        foreach (var root in roots) root.SetActive(false);
        // These unmeasured steps keep the work of deactivation out of the second phase.
        host.Step(5);
        var without = new double[frames];
        var beforeEmpty = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            without[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var emptyBytes = GC.GetAllocatedBytesForCurrentThread() - beforeEmpty;

        // Sorting loses the frame order, so the NPC cost below is a difference of two medians, not
        // a median of differences. Index frames / 2 is the upper middle of an even count, 300 for
        // 600 frames.
        Array.Sort(machineMs);
        Array.Sort(withNpcs);
        Array.Sort(without);
        return new Dictionary<string, object>
        {
            ["npcs"] = roots.Count,
            ["npcs_with_a_path"] = walking,
            ["distinct_states"] = states,
            ["frames"] = frames,
            ["median_machine_ticks_ms"] = Math.Round(machineMs[frames / 2], 4),
            ["median_frame_with_npcs_ms"] = Math.Round(withNpcs[frames / 2], 4),
            ["median_frame_without_npcs_ms"] = Math.Round(without[frames / 2], 4),
            ["median_npc_cost_ms"] = Math.Round(withNpcs[frames / 2] - without[frames / 2], 4),
            ["machine_tick_bytes_per_frame"] = beforeTicks / frames,
            ["npc_bytes_per_frame"] = (framesBytes - emptyBytes) / frames,
        };
    }

    /// <summary>
    /// Returns the milliseconds of the machine loop alone, with its allocations in tickBytes, since
    /// host.Step runs after both readings. The machines are disabled, so this direct call is what
    /// ticks them.
    /// </summary>
    private static double Frame(HeadlessHost host, List<StateMachineMono> machines, out long tickBytes)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        foreach (var machine in machines) ((IStateMachine)machine).Update();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        tickBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        host.Step();
        return ms;
    }
}
