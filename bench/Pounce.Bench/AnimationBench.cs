/*
 * Times whole frames of a headless scene full of animated characters, and reports median and p99
 * frame time and bytes allocated per frame. Run builds one controller, shares it between the
 * characters, and gives each a Driver that changes the animator parameters every frame. Bone
 * paths, clips and rig all come from BonePaths, so a curve's path and the bone it moves cannot
 * drift apart. Parameter names and the event name are plain strings that must match between
 * BuildController, Driver and StepCounter. The two sealed classes at the end differ only in head
 * count and name.
 */
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>
/// Animated characters: each a 30-bone rig under an animator with 3 layers (a locomotion blend tree and
/// an idle on the base layer, an upper-body layer with the IK pass, a tail layer), parameters changing
/// so cross-fades keep happening, and a clip event per walk cycle. Measures the whole frame.
/// </summary>
public abstract class AnimationBenchBase : IBenchScenario
{
    protected abstract int Characters { get; }

    public abstract string Name { get; }

    private sealed class StepCounter : Behaviour, IAnimatorIKHandler
    {
        public int Steps;
        public Vector3 Target;

        /// <summary>
        /// Reached by name from the event on the walk clip, so renaming it means changing the
        /// string in BuildController too.
        /// </summary>
        public void OnStep() => Steps++;

        /// <summary>
        /// Depends on IKPass, which BuildController turns on for the upper layer. The target is a
        /// fixed point set in BuildCharacter, while the bones move under it, so the look-at has
        /// work to do each frame.
        /// </summary>
        public void OnAnimatorIK(int layerIndex)
        {
            var animator = GetComponent<Animator>()!;
            animator.SetLookAtWeight(0.8f, 0.2f, 1f, 0f, 0.5f);
            animator.SetLookAtPosition(Target);
        }
    }

    private sealed class Driver : Behaviour
    {
        public Animator? Animator;
        public float Phase;
        /// <summary>
        /// Hashed once, so Update passes ints instead of strings. The names must equal the
        /// parameters added in BuildController.
        /// </summary>
        private static readonly int s_forward = Animator.StringToHash("forward");
        private static readonly int s_moving = Animator.StringToHash("moving");
        private static readonly int s_swipe = Animator.StringToHash("swipe");

        protected override void Update()
        {
            // Phase shifts each character along the same curves, so at any frame the crowd is
            // spread over different states and blends.
            var t = Time.TimeSinceStart + Phase;
            // Stays within 0 to 1, the same range as the walk and run thresholds of the blend
            // tree.
            Animator!.SetFloat(s_forward, 0.5f + 0.5f * MathF.Sin(t));
            Animator.SetBool(s_moving, MathF.Sin(t * 0.7f) > -0.3f);
            // True for half a second in every 3.5: t from 3.5 up to 4.0 gives 7 % 7 == 0. The
            // trigger is set again on each frame of that window.
            if (((int)(t * 2f)) % 7 == 0) Animator.SetTrigger(s_swipe);
        }
    }

    /// <summary>
    /// Parents come before their children, which BuildCharacter needs to find each parent. The
    /// order also decides each bone's phase in Cycle.
    /// </summary>
    internal static readonly string[] BonePaths = BuildBonePaths();

    private static string[] BuildBonePaths()
    {
        var paths = new List<string> { "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head",
            "Hips/Spine/Chest/Neck/Head/EarL", "Hips/Spine/Chest/Neck/Head/EarR", "Hips/Spine/Chest/Neck/Head/Jaw" };
        var tail = "Hips/Tail";
        paths.Add(tail);
        for (var i = 1; i < 6; i++)
        {
            tail += "/Tail" + i;
            paths.Add(tail);
        }
        foreach (var leg in new[] { "Hips/Spine/Chest/FrontL", "Hips/Spine/Chest/FrontR", "Hips/BackL", "Hips/BackR" })
        {
            var p = leg;
            paths.Add(p);
            for (var s = 1; s < 4; s++)
            {
                p += "/Seg" + s;
                paths.Add(p);
            }
        }
        return paths.ToArray(); // 30 bones
    }

    /// <summary>
    /// Each path gets an x swing and a smaller y swing, shifted by phaseStep from the path before:
    /// with 0.25 the third bone starts at phase 0.5. The caller's paths limit the rotations only,
    /// as the hips' height is keyed in every clip.
    /// </summary>
    private static AnimationClip Cycle(string name, float period, float amplitude, IEnumerable<string> paths, float phaseStep)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        var phase = 0f;
        foreach (var path in paths)
        {
            clip.SetTransformCurve(path, "localEulerAngles.x", ProceduralClips.Sine(period, 0f, amplitude, phase));
            clip.SetTransformCurve(path, "localEulerAngles.y", ProceduralClips.Sine(period, 0f, amplitude * 0.3f, phase + 0.25f));
            phase += phaseStep;
        }
        // The bob lasts half a period and is laid down twice to fill the clip: for the 0.8 s walk,
        // two bobs of 0.4 s.
        clip.SetTransformCurve("Hips", "localPosition.y", ProceduralClips.Sine(period * 0.5f, 0.5f, 0.03f).Repeat(2, period * 0.5f));
        clip.SetLength(period);
        return clip;
    }

    internal static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Bench Cat");
        controller.AddFloat("forward");
        controller.AddBool("moving");
        controller.AddTrigger("swipe");
        var all = BonePaths;
        var idle = Cycle("idle", 2.4f, 4f, all, 0.05f);
        var walk = Cycle("walk", 0.8f, 25f, all, 0.25f);
        walk.AddEvent(new AnimationEvent(0.1f, "OnStep"));
        var run = Cycle("run", 0.5f, 40f, all, 0.25f);
        var baseLayer = controller.BaseLayer;
        var idleState = baseLayer.AddState("Idle", idle);
        var tree = new BlendTree("Locomotion") { BlendParameter = "forward" };
        tree.AddChild(walk, 0f);
        tree.AddChild(run, 1f);
        var move = baseLayer.AddState("Move", tree);
        idleState.AddTransition(move).When("moving").WithDuration(0.25f);
        move.AddTransition(idleState).WhenNot("moving").WithDuration(0.25f);

        // Matches the whole path, so everything below the chest is included: chest, neck, head,
        // ears, jaw and both front legs, 14 bones.
        var upperBones = all.Where(p => p.Contains("Chest", StringComparison.Ordinal)).ToArray();
        var upper = controller.AddLayer("Upper");
        upper.IKPass = true;
        upper.DefaultWeight = 0.7f;
        var rest = upper.AddState("Rest");
        var swipe = upper.AddState("Swipe", Cycle("swipe", 0.5f, 60f, upperBones, 0.1f));
        ((AnimationClip)swipe.Motion!).WrapMode = WrapMode.Once;
        upper.AddAnyStateTransition(swipe).When("swipe").WithDuration(0.1f);
        swipe.AddTransition(rest).WithExitTime(1f).WithDuration(0.1f);

        var tailLayer = controller.AddLayer("Tail");
        tailLayer.DefaultWeight = 0.5f;
        // Picks the six tail bones, since each of their paths contains "Tail".
        tailLayer.AddState("Sway", Cycle("tail", 1.6f, 30f, all.Where(p => p.Contains("Tail", StringComparison.Ordinal)), 0.15f));
        return controller;
    }

    internal static GameObject BuildCharacter(string name, Vector3 position, AnimatorController controller)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        foreach (var path in BonePaths)
        {
            var slash = path.LastIndexOf('/');
            // A path without a slash hangs on the root. For "Hips/Tail/Tail1" the parent is found
            // at "Hips/Tail" and the new bone is named "Tail1".
            var parent = slash < 0 ? root.Transform : root.Transform.Find(path[..slash])!;
            var bone = new GameObject(path[(slash + 1)..]);
            bone.Transform.SetParent(parent, false);
            bone.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.1f);
        }
        var counter = root.AddComponent<StepCounter>();
        counter.Target = position + new Vector3(2f, 1f, 3f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return root;
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        var controller = BuildController();
        var count = Characters;
        host.Runtime.Content.RegisterScene("bench", b =>
        {
            for (var i = 0; i < count; i++)
            {
                // Rows of 20, two units apart: character 45 stands at x 10, z 4.
                var go = BuildCharacter("Cat " + i, new Vector3(i % 20 * 2f, 0f, i / 20 * 2f), controller);
                var driver = go.AddComponent<Driver>();
                // Set while the scene is built, because Driver's Update uses the animator without
                // a null check.
                driver.Animator = go.GetComponent<Animator>();
                driver.Phase = i * 0.37f;
            }
        });
        host.Runtime.Scenes.LoadScene("bench");
        host.Step(240); // warm-up: binding, JIT, tiering, every state and transition visited

        var frames = options.Quick ? 200 : 1200;
        var timing = FrameTiming.Measure(host, frames);
        return new Dictionary<string, object>
        {
            ["characters"] = count,
            ["layers"] = 3,
            ["bones_per_character"] = BonePaths.Length,
            ["frames"] = frames,
            ["median_frame_ms"] = timing.MedianMs,
            ["p99_frame_ms"] = timing.P99Ms,
            ["bytes_per_frame"] = timing.BytesPerFrame,
        };
    }
}

/// <summary>200 characters, 3 layers, 30 bones each.</summary>
public sealed class AnimationCharactersBench : AnimationBenchBase
{
    protected override int Characters => 200;
    public override string Name => "animation-200-characters";
}

/// <summary>500 of the same characters, for headroom.</summary>
public sealed class AnimationCrowdBench : AnimationBenchBase
{
    protected override int Characters => 500;
    public override string Name => "animation-500-animators";
}
