/*
 * Sets up fifty cats that share one scripted input and measures their bone motion in two ways. Run
 * first times whole frames with the components switched off by SetOn and then with them on, both
 * through Measure, and takes the difference of the medians. It then calls the components' work
 * directly through DirectPass, with no host frames in between. The lists filled while the cats are
 * made serve both the switching and the direct passes.
 */
using System.Diagnostics;
using GameLogic.Animation;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Characters;

namespace Pounce.Bench;

/// <summary>
/// Fifty cats idling and walking by turns with the tail and ear bone motion, the spine post-updater and
/// a look-weight smoother each: the frame with these components against the same frame without them,
/// and the components' own per-frame work timed directly.
/// </summary>
public sealed class CatBoneMotionBench : IBenchScenario
{
    public string Name => "cats-50-bone-motion";

    private const int Cats = 50;

    private sealed class IdleThenWalk : IInputSource
    {
        public int Frame;
        /// <summary>
        /// Whole-number division makes blocks of 120 frames: 0 to 119 stand still, 120 to 239 walk,
        /// and 240 starts over. The walk sways sideways by up to 0.4.
        /// </summary>
        public Vector2 Move => Frame / 120 % 2 == 0 ? Vector2.Zero : new Vector2(MathF.Sin(Frame * 0.01f) * 0.4f, 0.6f);
        public bool IsAiming => false;
        public Vector2 Aim => Vector2.Zero;
        public bool Jump => false;
        public bool Attack => false;
        public bool Action => false;
    }

    /// <summary>Drives one look-weight smoother per cat, as the look controller does in its IK pass.</summary>
    private sealed class LookDriver : Behaviour
    {
        public readonly LookWeightSmoother Smoother = new(2f);
        private int _frame;

        protected override void Update()
        {
            // Targets are set at frames 90, 180 and so on and cleared at 45, 135 and so on, so the
            // smoother blends in or out every 45 frames instead of resting at one value.
            if (++_frame % 90 == 0) Smoother.SetTargets(1f, 0.3f, 0.5f, 1f);
            else if (_frame % 90 == 45) Smoother.ClearTargets();
            Smoother.Tick();
        }
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Runtime.Content);
        var input = new IdleThenWalk();
        InputQuery.Override = input;
        host.Runtime.Content.RegisterScene("bench", b =>
        {
            var floor = b.Create("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(400f, 1f, 400f);
            floor.AddComponent<BoxCollider>();
            floor.IsStatic = true;
        });
        host.Runtime.Scenes.LoadScene("bench");
        var content = host.Runtime.Content;
        var motions = new List<SkinBoneMotion>();
        var posts = new List<CharacterSkeletonPostUpdater>();
        var interpolators = new List<TransformRotationInterpolator>();
        var looks = new List<LookDriver>();
        var receivers = new List<AnimatorEventReceiver>();
        for (var i = 0; i < Cats; i++)
        {
            // Ten columns and five rows with a spacing of 5: cat 23 is in column 3 of row 2, at x
            // -7, z 0.
            var root = EngineObject.Instantiate(content.Load<GameObject>(CatCharacter.Key), new Vector3((i % 10) * 5f - 22f, 0.05f, (i / 10) * 5f - 10f), Quaternion.Identity);
            var cat = root.GetComponent<CharacterRootController>()!;
            var skin = EngineObject.Instantiate(content.Load<GameObject>(CatSkins.Coats[i % CatSkins.Coats.Length].SkinId), root.Transform, false);
            cat.SetSkin(skin.GetComponent<SkinController>());
            // A skin can hold several bone motions and interpolators, so these are added as
            // ranges, and the result reports how many motions there are. The post-updater and the
            // event receiver are taken once per skin.
            motions.AddRange(skin.GetComponentsInChildren<SkinBoneMotion>());
            posts.Add(skin.GetComponent<CharacterSkeletonPostUpdater>()!);
            interpolators.AddRange(skin.GetComponentsInChildren<TransformRotationInterpolator>());
            receivers.Add(skin.GetComponent<AnimatorEventReceiver>()!);
            looks.Add(skin.AddComponent<LookDriver>());
        }
        // Switches the bone motions, post-updaters and look drivers together. The receivers and
        // interpolators are listed for DirectPass and are not switched here.
        void SetOn(bool on)
        {
            foreach (var m in motions) m.Enabled = on;
            foreach (var p in posts) p.Enabled = on;
            foreach (var l in looks) l.Enabled = on;
        }
        for (var i = 0; i < 240; i++) { input.Frame++; host.Step(); }

        // Both counts are multiples of the input's 240-frame cycle, 2 or 10 cycles. Each window
        // therefore holds as many idle as walking frames, even though the second one starts 60
        // frames later in the cycle.
        var frames = options.Quick ? 480 : 2400;
        SetOn(false);
        var without = Measure(host, input, frames);
        SetOn(true);
        // Untimed frames after switching the components on, so their start and first blends stay
        // out of the second window. The input moves on here too, as it does before every step.
        for (var i = 0; i < 60; i++) { input.Frame++; host.Step(); }
        var with = Measure(host, input, frames);

        // The components' own work, one frame's worth per pass: the IK writes of every bone motion,
        // every interpolator's blend, every look smoother's tick.
        var passes = options.Quick ? 500 : 3000;
        var direct = new double[passes];
        // Fifty untimed passes warm up the direct calls before the byte counter is read.
        for (var w = 0; w < 50; w++) DirectPass(receivers, interpolators, looks);
        var directBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < passes; i++)
        {
            var start = Stopwatch.GetTimestamp();
            DirectPass(receivers, interpolators, looks);
            direct[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var directBytes = GC.GetAllocatedBytesForCurrentThread() - directBefore;
        // The override is static, so it is released once nothing more reads the input.
        InputQuery.Override = null;
        Array.Sort(direct);

        return new Dictionary<string, object>
        {
            ["cats"] = Cats,
            ["bone_motions"] = motions.Count,
            ["frames"] = frames,
            ["median_frame_ms_without"] = without.Median,
            ["median_frame_ms_with"] = with.Median,
            ["median_added_ms"] = Math.Round(with.Median - without.Median, 4),
            ["bytes_per_frame_without"] = without.Bytes,
            ["bytes_per_frame_with"] = with.Bytes,
            ["median_component_work_ms"] = Math.Round(direct[passes / 2], 4),
            ["component_work_bytes_per_frame"] = directBytes / passes,
        };
    }

    /// <summary>
    /// One frame's worth of component work, in a fixed order: the IK callbacks for layer 0, then
    /// the interpolators, then the smoothers.
    /// </summary>
    private static void DirectPass(List<AnimatorEventReceiver> receivers, List<TransformRotationInterpolator> interpolators, List<LookDriver> looks)
    {
        foreach (var r in receivers) r.OnAnimatorIK(0);
        foreach (var i in interpolators) i.PostUpdateStep();
        // No host frame passes between direct passes, so the smoother is given a fixed step of a
        // sixtieth of a second here, unlike the call without arguments in LookDriver.
        foreach (var l in looks) l.Smoother.Tick(1f / 60f);
    }

    /// <summary>
    /// Used for both windows so that they differ only in the components' state. The input is
    /// advanced before the clock starts, and the caller must have let the scene settle.
    /// </summary>
    private static (double Median, long Bytes) Measure(HeadlessHost host, IdleThenWalk input, int frames)
    {
        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            input.Frame++;
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Read before the sort and after the times array was allocated, so neither adds to it. The
        // division drops the fraction: 479 bytes over 480 frames give 0.
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Array.Sort(times);
        return (Math.Round(times[frames / 2], 4), bytes);
    }
}
