/*
 * Adds decoration that moves by itself: static scrolling over a broken TV screen, swaying plants
 * and a swaying curtain. AddTvStatic attaches to a screen it is given, while BuildLivingTouches
 * gathers the plants and curtain under a root of its own. Motion comes from components set up
 * here, MaterialAnimator for the static and Swayer for the rest, so nothing in this code runs per
 * frame.
 */
using GameLogic.World;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>The small living touches of the apartment: the broken TV's rolling static, house plants and a sheer curtain in the draught.</summary>
public sealed partial class ApartmentLocation
{
    /// <summary>
    /// Static and shared by all the plants, so changing one of these at run time recolours every
    /// plant that uses it.
    /// </summary>
    private static readonly Material s_leaf = new("Leaf", new Color(0.24f, 0.52f, 0.22f));
    private static readonly Material s_darkLeaf = new("Dark Leaf", new Color(0.16f, 0.4f, 0.18f));
    private static readonly Material s_planter = new("Planter", new Color(0.72f, 0.38f, 0.24f));

    /// <summary>Snow over the cracked screen: speckles that roll down it for as long as it stays broken.</summary>
    private static void AddTvStatic(SceneBuilder builder, Transform brokenScreen)
    {
        var material = new Material(Shader.Find(EngineShaders.Mask)) { Name = "TV Static", Color = new Color(0.82f, 0.85f, 0.9f) };
        material.SetTexture("_Mask", StaticNoise(64, 7));
        material.SetFloat("_CutOff", 0.55f);
        // A child of the broken screen, so it shows and hides with it, set 0.007 along the local z
        // axis to keep it off the screen's own plane.
        var snow = Piece(builder, "TV Static", brokenScreen, PrimitiveType.Cube, new Vector3(0f, 0f, 0.007f), new Vector3(1.26f, 0.66f, 0.002f), material);
        snow.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        // The vertical speed is about six times the horizontal one, so the snow mostly rolls and
        // drifts only slightly sideways.
        snow.AddComponent<MaterialAnimator>().offsetSpeed = new Vector2(0.37f, 2.3f);
    }

    /// <summary>Grey noise in fine horizontal streaks, as an untuned set shows.</summary>
    private static Texture2D StaticNoise(int size, int seed)
    {
        var t = new Texture2D(size, size, "TV Static Noise");
        // A fixed seed yields the same speckles on each build.
        var random = new Random(seed);
        for (var y = 0; y < size; y++)
        {
            // One brightness factor per row, from 0.8 up to 1.2, is what makes the streaks
            // horizontal. In a row at 1.2 a sample of 0.9 gives 1.08 and is clamped to 1, while a
            // row at 0.8 never gets brighter than 0.8.
            var band = 0.8f + 0.4f * (float)random.NextDouble();
            for (var x = 0; x < size; x++)
            {
                var v = Math.Clamp((float)random.NextDouble() * band, 0f, 1f);
                t.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        }
        t.Apply();
        return t;
    }

    private static void BuildLivingTouches(SceneBuilder builder)
    {
        var root = builder.Create("Living Touches");
        // House plants by the walls, each grown a little differently.
        HousePlant(builder, root.Transform, "Floor Plant", new Vector3(-7.45f, 0f, 5.45f), 1.1f);
        HousePlant(builder, root.Transform, "Corner Plant", new Vector3(7.45f, 0f, -0.4f), 0.9f);
        HousePlant(builder, root.Transform, "Window Plant", new Vector3(-3.15f, 0f, 5.55f), 0.75f);

        // A sheer curtain over the window glass, stirred by the draught.
        var sheer = new Material(Shader.Find(Shader.UnlitName)) { Name = "Sheer Curtain", Color = new Color(0.97f, 0.95f, 0.9f, 0.45f), Blend = BlendMode.Transparent, RenderQueue = 3000 };
        var panel = Piece(builder, "Sheer Curtain", root.Transform, PrimitiveType.Cube, new Vector3(-1.6f, 1.55f, 5.84f), new Vector3(1.3f, 1.35f, 0.01f), sheer);
        panel.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        var sway = panel.AddComponent<Swayer>();
        sway.speed = new Vector3(0.03f, 0f, 0.025f);
        sway.range = 0.04f;
    }

    /// <summary>
    /// Height stretches only the stem and lifts the crown; pot and leaves keep their size. At 1.1
    /// the stem is centred at 0.36 + 0.33 = 0.69 and the crown sits at 0.36 + 0.66 = 1.02, right at
    /// the stem's top.
    /// </summary>
    private static void HousePlant(SceneBuilder builder, Transform parent, string name, Vector3 floor, float height)
    {
        var plant = builder.Create(name, parent);
        plant.Transform.Position = floor;
        plant.IsStatic = true;
        var pot = Piece(builder, "Pot", plant.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.18f, 0f), new Vector3(0.34f, 0.18f, 0.34f), s_planter);
        pot.AddComponent<CapsuleCollider>();
        Piece(builder, "Soil", plant.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.36f, 0f), new Vector3(0.3f, 0.005f, 0.3f), s_darkLeaf);
        Piece(builder, "Stem", plant.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.36f + height * 0.3f, 0f), new Vector3(0.04f, height * 0.3f, 0.04f), s_darkLeaf);
        var crown = builder.Create("Leaves", plant.Transform);
        crown.Transform.LocalPosition = new Vector3(0f, 0.36f + height * 0.6f, 0f);
        var randomizer = crown.AddComponent<ScaleRandomizer>();
        randomizer.isSymmetric = true;
        // The bounds are reciprocal, 0.8 × 1.25 = 1, so the crown can shrink or grow by the same
        // ratio. The pot and stem are outside it and unaffected.
        randomizer.minScale = new Vector3(0.8f, 0.8f, 0.8f);
        randomizer.maxScale = new Vector3(1.25f, 1.25f, 1.25f);
        for (var i = 0; i < 6; i++)
        {
            // Six leaves, 60 degrees apart, make a full ring. Odd ones sit 0.08 higher and use the
            // darker green: leaf 1 lands at about (0.085, 0.08, 0.147).
            var a = i * MathF.PI / 3f;
            var leaf = Piece(builder, "Leaf " + i, crown.Transform, PrimitiveType.Sphere, new Vector3(MathF.Cos(a) * 0.17f, (i % 2) * 0.08f, MathF.Sin(a) * 0.17f),
                new Vector3(0.3f, 0.12f, 0.18f), i % 2 == 0 ? s_leaf : s_darkLeaf);
            // The negative yaw points the leaf's long x axis outward along its own spoke, and the
            // 20 degree roll lifts its outer end.
            leaf.Transform.LocalRotation = Quaternion.Euler(0f, -a * Mathf.Rad2Deg, 20f);
        }
        Piece(builder, "Top Leaf", crown.Transform, PrimitiveType.Sphere, new Vector3(0f, 0.14f, 0f), new Vector3(0.2f, 0.24f, 0.2f), s_leaf);
        // Swaying the crown moves the leaves together while the pot, with its collider, stays
        // still.
        var sway = crown.AddComponent<Swayer>();
        sway.speed = new Vector3(0.02f, 0f, 0.015f);
        sway.range = 0.025f;
    }
}
