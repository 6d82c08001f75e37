/*
 * Loads the apartment, spawns 30 NPCs with their views and lets the host run them, then calls
 * Measure three times on the same continuing simulation. Between calls Run switches off one more
 * layer, first the view controllers and then the animators, and nothing is switched back on. Each
 * phase therefore contains less than the one before, and subtracting its median from the first
 * gives the cost of what was removed.
 */
using System.Diagnostics;
using GameLogic;
using GameLogic.Animation;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Locations;

namespace Pounce.Bench;

/// <summary>
/// 30 of the household on the apartment's mesh with their animators, look IK, head motion and the view
/// controllers: the whole frame with everything on, with plain animators (controllers off) and with no
/// animation at all, in one run, so the differences are what the animation and the controllers cost.
/// </summary>
public sealed class NpcPresentationBench : IBenchScenario
{
    public string Name => "npc-presentation-30";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        ApartmentStart.Load(host);
        var catalog = host.Runtime.Content;
        var views = new List<GameObject>();
        for (var i = 0; i < 30; i++)
        {
            var owner = i % 2 == 0;
            var spot = owner ? ApartmentLocation.OwnerRoute[i / 2 % ApartmentLocation.OwnerRoute.Length] : ApartmentLocation.ChildSpawn + new Vector3((i % 5) * 0.8f - 1.6f, 0f, (i % 3) * 0.8f);
            var npc = EngineObject.InstantiateInactive(catalog.Load<GameObject>(owner ? HouseholdNpcs.OwnerId : HouseholdNpcs.ChildId));
            npc.Transform.Position = spot;
            // The view is kept, not the NPC root, because the controllers and animators to be
            // switched off are looked up beneath it. It is attached while the NPC is still
            // inactive, so activation finds the whole hierarchy.
            views.Add(EngineObject.Instantiate(catalog.Load<GameObject>(owner ? HouseholdNpcs.OwnerViewId : HouseholdNpcs.ChildViewId), npc.Transform, false));
            npc.SetActive(true);
            npc.GetComponentInChildren<StateMachineMono>()!.Start();
        }
        // Two unrelated controller types are joined as Behaviour, so one loop can disable them
        // all. The list is built once, before the first measurement.
        var controllers = views.SelectMany(v => v.GetComponentsInChildren<StateMachineViewController>()).Cast<Behaviour>()
            .Concat(views.SelectMany(v => v.GetComponentsInChildren<AnimationParameterRandomizeController>())).ToList();
        var animators = views.SelectMany(v => v.GetComponentsInChildren<Animator>()).ToList();
        var warmup = options.Quick ? 120 : 1200;
        host.Step(warmup);

        var frames = options.Quick ? 150 : 600;
        var (full, fullBytes) = Measure(host, frames);
        foreach (var c in controllers) c.Enabled = false;
        // A few unmeasured steps after each switch keep its one-off work out of the next samples.
        host.Step(5);
        var (plain, plainBytes) = Measure(host, frames);
        // The controllers are already off here, so the third phase runs without both, and full -
        // still covers the two layers together.
        foreach (var a in animators) a.Enabled = false;
        host.Step(5);
        var (still, stillBytes) = Measure(host, frames);
        return new Dictionary<string, object>
        {
            ["npcs"] = views.Count,
            ["controllers"] = controllers.Count,
            ["frames"] = frames,
            ["median_frame_presented_ms"] = Math.Round(full, 4),
            ["median_frame_plain_animators_ms"] = Math.Round(plain, 4),
            ["median_frame_no_animation_ms"] = Math.Round(still, 4),
            ["median_controllers_cost_ms"] = Math.Round(full - plain, 4),
            ["median_animation_and_controllers_cost_ms"] = Math.Round(full - still, 4),
            ["presented_bytes_per_frame"] = fullBytes,
            ["plain_bytes_per_frame"] = plainBytes,
            ["no_animation_bytes_per_frame"] = stillBytes,
        };
    }

    /// <summary>
    /// Steps the host and returns the upper-middle frame time with the average bytes per frame,
    /// rounded down by integer division. The byte counter is read after the sample array is created
    /// and again before sorting, so it covers the loop only.
    /// </summary>
    private static (double MedianMs, long BytesPerFrame) Measure(HeadlessHost host, int frames)
    {
        var ms = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            ms[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Array.Sort(ms);
        return (ms[frames / 2], bytes);
    }
}
