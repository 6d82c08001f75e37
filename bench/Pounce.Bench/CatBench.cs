/*
 * Puts sixteen skinned cats on a floor with loose props and drives them all from one scripted
 * input, whose Frame counter Run advances by hand before each host step. After a warm-up it times
 * the frames one by one, then times a tight loop of attacks on the first cat with no frames in
 * between. The input override is static, so it is set before the cats exist and cleared once the
 * attacks are done.
 */
using System.Diagnostics;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Characters;

namespace Pounce.Bench;

/// <summary>Sixteen cats walking, turning and jumping with the full mode machine and animator, plus a burst of attacks.</summary>
public sealed class CatBench : IBenchScenario
{
    public string Name => "cats-16";

    private sealed class Wander : IInputSource
    {
        public int Frame;
        /// <summary>
        /// Steady forward movement with a sideways swing of up to 0.6 either way, repeating about
        /// every 628 frames, so the cats keep turning.
        /// </summary>
        public Vector2 Move => new(MathF.Sin(Frame * 0.01f) * 0.6f, 1f);
        public bool IsAiming => false;
        public Vector2 Aim => Vector2.Zero;
        /// <summary>
        /// Held for the first 5 of every 90 frames; Attack is held for the first 3 of every 120.
        /// </summary>
        public bool Jump => Frame % 90 < 5;
        public bool Attack => Frame % 120 < 3;
        public bool Action => false;
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Runtime.Content);
        var input = new Wander();
        InputQuery.Override = input;
        var cats = new List<CharacterRootController>();
        host.Runtime.Content.RegisterScene("bench", b =>
        {
            var floor = b.Create("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(400f, 1f, 400f);
            floor.AddComponent<BoxCollider>();
            floor.IsStatic = true;
            for (var i = 0; i < 10; i++)
            {
                var prop = b.Create("Prop " + i);
                prop.Transform.Position = new Vector3(i * 3f - 15f, 0.3f, 5f);
                prop.AddComponent<BoxCollider>();
                prop.AddComponent<Rigidbody>();
            }
        });
        host.Runtime.Scenes.LoadScene("bench");
        var content = host.Runtime.Content;
        for (var i = 0; i < 16; i++)
        {
            // A four by four grid with a spacing of 6, from -9 to 9 on both axes: cat 6 stands at
            // x 3, z -3.
            var root = EngineObject.Instantiate(content.Load<GameObject>(CatCharacter.Key), new Vector3((i % 4) * 6f - 9f, 0.05f, (i / 4) * 6f - 9f), Quaternion.Identity);
            var cat = root.GetComponent<CharacterRootController>()!;
            var skin = EngineObject.Instantiate(content.Load<GameObject>(CatSkins.Coats[i % CatSkins.Coats.Length].SkinId), root.Transform, false);
            cat.SetSkin(skin.GetComponent<SkinController>());
            cats.Add(cat);
        }
        for (var i = 0; i < 240; i++)
        {
            input.Frame++;
            host.Step();
        }

        var frames = options.Quick ? 300 : 3000;
        var times = new double[frames];
        // Read after the times array has been allocated, so the array does not count towards the
        // bytes per frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            input.Frame++;
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var attacks = options.Quick ? 1000 : 10000;
        var attacker = cats[0].attackController!;
        // One uncounted attack first, so that first-use costs do not fall into the measured loop.
        attacker.PerformAttack();
        var attackBefore = GC.GetAllocatedBytesForCurrentThread();
        var attackStart = Stopwatch.GetTimestamp();
        for (var i = 0; i < attacks; i++) attacker.PerformAttack();
        var attackSeconds = Stopwatch.GetElapsedTime(attackStart).TotalSeconds;
        var attackBytes = GC.GetAllocatedBytesForCurrentThread() - attackBefore;
        InputQuery.Override = null;

        Array.Sort(times);
        // The indexes rely on the sort above: with 300 frames the median is entry 150 and the 99th
        // percentile entry 297. The byte figures use whole-number division, so fewer bytes than
        // frames are reported as 0.
        return new Dictionary<string, object>
        {
            ["cats"] = cats.Count,
            ["frames"] = frames,
            ["median_frame_ms"] = Math.Round(times[frames / 2], 4),
            ["p99_frame_ms"] = Math.Round(times[(int)(frames * 0.99)], 4),
            ["bytes_per_frame"] = allocated / frames,
            ["attack_us"] = Math.Round(attackSeconds * 1e6 / attacks, 3),
            ["bytes_per_attack"] = attackBytes / attacks,
        };
    }
}
