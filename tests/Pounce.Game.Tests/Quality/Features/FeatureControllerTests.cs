/*
 * Runs each quality controller on a small scene built in the test and checks what it does to
 * objects, materials, terrain, probes or a camera when the level changes. The usual path is the
 * same: Run sets up the host and edits the level table, Level picks a level, the scene is built,
 * and host.Step(2) gives new components the frames they need to start. Later calls to Level or
 * ApplyQuality are checked without another step, so controllers must react at once. Nearly every
 * test ends by requiring an empty error log.
 */
using CommonUtils;
using DataModule;
using GameData;
using GameLogic.Quality;
using Pounce.Engine;
using Pounce.Game.Locations;
using Vorlane.Scripts.ObjectStreaming;
using static Pounce.Game.Tests.Quality.Features.FeatureFixture;

namespace Pounce.Game.Tests.Quality.Features;

/// <summary>The particle, shader, material, toggle, grass, terrain, probe and camera controllers on small scenes of their own.</summary>
public sealed class FeatureControllerTests
{
    /// <summary>
    /// Used for templates: a component added here does not wake, children placed below are inactive
    /// in the hierarchy, and searches for live objects pass the template by.
    /// </summary>
    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void The_spawning_controller_keeps_exactly_one_copy_of_the_current_version_and_removes_what_else_is_there()
    {
        using var host = Run(levels => levels[3].particleQuality.particleQuality = ParticleQuality.High);
        Level(3);
        var templates = Inactive("Templates");
        var low = new GameObject("Low Puff");
        low.Transform.SetParent(templates.Transform, false);
        // An offset that only the low template has, so the copy's position can show whether the
        // placement was carried over.
        low.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var high = new GameObject("High Puff");
        high.Transform.SetParent(templates.Transform, false);
        var table = new SpawnParticlesQualitySettingsProvider
        {
            settings =
            [
                new ParticlesQualitySettings { settingsType = ParticleQuality.Low, particlesObject = low },
                new ParticlesQualitySettings { settingsType = ParticleQuality.High, particlesObject = high },
            ],
        };
        var container = new GameObject("Container");
        container.Transform.Position = new Vector3(5f, 0f, 0f);
        var controller = container.AddComponent<SpawnParticlesQualityController>();
        controller.settingsProvider = table;
        host.Step(2);
        // A copy's name may carry the engine's "(Clone)" ending, which is taken off before
        // comparing.
        Assert.Equal("High Puff", Assert.Single(container.Transform.GetChildren()).Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());

        // The controller treats the container as its own, so even a child it did not make is
        // removed. The two calls in a row have no frame between them: the old copy must leave the
        // container at once, or a count right after the second call would find more than one
        // child.
        new GameObject("Someone Else's").Transform.SetParent(container.Transform, false);
        controller.ApplyQuality();
        controller.ApplyQuality();
        Assert.Single(container.Transform.GetChildren());

        Level(0);
        var copy = Assert.Single(container.Transform.GetChildren());
        // No row was set for level 0 in this test; the table's own value there is the low version.
        Assert.StartsWith("Low Puff", copy.Name, StringComparison.Ordinal);
        // The template's placement relative to the container is kept.
        Assert.Equal(new Vector3(5f, 0.5f, 0f), copy.Position);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_enabling_controller_switches_on_the_current_rows_object_only_and_none_without_a_row()
    {
        using var host = Run(levels => levels[3].particleQuality.particleQuality = ParticleQuality.High);
        Level(3);
        var low = new GameObject("Low");
        var high = new GameObject("High");
        var controller = new GameObject("Effect").AddComponent<EnableParticlesQualityController>();
        controller.settingsProvider.settings =
        [
            new ParticlesQualitySettings { settingsType = ParticleQuality.Low, particlesObject = low },
            new ParticlesQualitySettings { settingsType = ParticleQuality.High, particlesObject = high },
        ];
        // The component was added to an active object before its rows were filled. Switching it
        // off and on makes it go through enabling again, this time with the table in place.
        controller.Enabled = false;
        controller.Enabled = true;
        host.Step(2);
        Assert.False(low.ActiveSelf);
        Assert.True(high.ActiveSelf);
        Level(0);
        Assert.True(low.ActiveSelf);
        Assert.False(high.ActiveSelf);
        controller.ApplyQuality();
        Assert.True(low.ActiveSelf);

        // Only a row for the high version: at the low grade nothing is on.
        var only = new GameObject("Only High").AddComponent<EnableParticlesQualityController>();
        // The object starts active, so finding it off proves that the controller switched it off.
        // With no row for the current version, every listed object goes off and none comes on.
        var lone = new GameObject("Lone High");
        only.settingsProvider.settings = [new ParticlesQualitySettings { settingsType = ParticleQuality.High, particlesObject = lone }];
        only.Enabled = false;
        only.Enabled = true;
        host.Step(2);
        Assert.False(lone.ActiveSelf);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The two rows differ in texture slot as well as in shader: the high row reads "_MainTex" and
    /// the low one "_Mask". A switch to low therefore has to bring the small texture from its slot
    /// into the main one.
    /// </summary>
    private static CharacterShaderQualitySettingsProvider CharacterTable() => new()
    {
        settings =
        [
            new CharacterShaderQualitySettings { settingsType = CharacterShaderQuality.High, shader = Shader.Standard, mainTextureName = "_MainTex" },
            new CharacterShaderQualitySettings { settingsType = CharacterShaderQuality.Low, shader = Shader.Find(EngineShaders.Mask), mainTextureName = "_Mask" },
        ],
    };

    /// <summary>
    /// Every part gets textures of its own, so a controller that remembered one main texture for
    /// the whole character would be caught. The material starts with the mask shader, which makes
    /// the change to the standard shader at level 3 visible.
    /// </summary>
    private static (MeshRenderer Renderer, Texture2D Main, Texture2D Small) Part(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var main = new Texture2D(4, 4, name + " main");
        var small = new Texture2D(2, 2, name + " small");
        var material = new Material(Shader.Find(EngineShaders.Mask)) { Name = name, MainTexture = main };
        material.SetTexture("_Mask", small);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return (go.GetComponent<MeshRenderer>()!, main, small);
    }

    [Fact]
    public void Each_renderer_gets_its_own_main_texture_back_after_swaps_to_the_cheap_slot()
    {
        using var host = Run(levels =>
        {
            // Two neighbouring levels are both low, so that going from 0 to 1 applies the cheap
            // row to a renderer that has already been swapped.
            levels[0].characterQuality.shaderQuality = CharacterShaderQuality.Low;
            levels[1].characterQuality.shaderQuality = CharacterShaderQuality.Low;
        });
        Level(3);
        var cat = new GameObject("Cat");
        var a = Part(cat.Transform, "Body");
        var b = Part(cat.Transform, "Tail");
        // Fetched before the controllers exist, to check at the end that the shared asset kept its
        // shader and texture.
        var shared = a.Renderer.SharedMaterial!;
        cat.AddComponent<ShaderQualitySwitcher>();
        var controller = cat.AddComponent<CharacterQualityController>();
        controller.settingsProvider = CharacterTable();
        host.Step(2);
        // The full row names the main slot: only the shader changes.
        Assert.Equal(Shader.StandardName, a.Renderer.Material!.Shader.Name);
        Assert.Same(a.Main, a.Renderer.Material.MainTexture);

        Level(0);
        Assert.Same(a.Small, a.Renderer.Material.MainTexture);
        Assert.Same(b.Small, b.Renderer.Material!.MainTexture);
        // The cheap row is applied again, by level and by hand, while the small texture sits in
        // the main slot. If the controller took its note of the main texture anew each time, it
        // would store the small one and the return to level 3 would fail.
        Level(1);
        controller.ApplyQuality();
        Level(3);
        Assert.Same(a.Main, a.Renderer.Material.MainTexture);
        Assert.Same(b.Main, b.Renderer.Material.MainTexture);
        Assert.Equal(Shader.StandardName, b.Renderer.Material.Shader.Name);
        // The changes are on each renderer's own copy.
        Assert.Equal(EngineShaders.Mask, shared.Shader.Name);
        Assert.Same(a.Main, shared.MainTexture);

        // With the switch set, the shader still changes to the cheap one, but the main texture
        // stays where it is.
        controller.preventTextureSwitching = true;
        Level(0);
        Assert.Equal(EngineShaders.Mask, a.Renderer.Material.Shader.Name);
        Assert.Same(a.Main, a.Renderer.Material.MainTexture);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void World_shaders_change_on_own_copies_and_shared_materials_become_the_one_asset_of_the_row()
    {
        using var host = Run(levels => levels[0].shaderQuality.shaderQuality = ShaderQuality.Low);
        Level(3);
        var plain = new Material("Plain");
        var props = new GameObject("Props");
        var cup = PrimitiveObject("Cup", props.Transform, plain);
        var shaders = props.AddComponent<ShaderQualityController>();
        props.AddComponent<ShaderQualitySwitcher>();
        shaders.settingsProvider = new ShaderQualitySettingsProvider
        {
            settings = [new ShaderQualitySettings { settingsType = ShaderQuality.Low, shader = Shader.Unlit }, new ShaderQualitySettings { settingsType = ShaderQuality.High, shader = Shader.Standard }],
        };

        var rich = new Material("Rich");
        var cheap = new Material("Cheap");
        var table = new MaterialQualitySettingsProvider
        {
            settings = [new MaterialQualitySettings { settingsType = ShaderQuality.Low, material = cheap }, new MaterialQualitySettings { settingsType = ShaderQuality.High, material = rich }],
        };
        // Each pond starts with a material of its own, so both holding the very same object
        // afterwards shows that the row's asset itself was assigned and not a copy of it.
        var ponds = Enumerable.Range(0, 2).Select(i =>
        {
            var pond = PrimitiveObject("Pond " + i, null, new Material("Own " + i));
            pond.AddComponent<SharedMaterialQualitySwitcher>();
            pond.AddComponent<SharedMaterialQualityController>().settingsProvider = table;
            return pond.GetComponent<MeshRenderer>()!;
        }).ToArray();
        host.Step(2);
        Assert.All(ponds, p => Assert.Same(rich, p.SharedMaterial));

        Level(0);
        // The cup's renderer holds the unlit shader on its own copy, while the "Plain" material it
        // was given still has the standard one. Other users of that material would not be
        // affected.
        Assert.Equal(Shader.UnlitName, cup.GetComponent<MeshRenderer>()!.Material!.Shader.Name);
        Assert.Equal(Shader.StandardName, plain.Shader.Name);
        Assert.All(ponds, p => Assert.Same(cheap, p.SharedMaterial));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// A null parent leaves the object at the top of the scene. With a parent, the local placement
    /// is kept.
    /// </summary>
    private static GameObject PrimitiveObject(string name, Transform? parent, Material material)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    [Fact]
    public void The_toggle_follows_its_row_and_one_without_an_object_says_so_once()
    {
        using var host = Run();
        Level(3);
        var lamp = new GameObject("Lamp");
        var toggle = new GameObject("Lamp Toggle").AddComponent<ToggleObjectQualityController>();
        toggle.targetObject = lamp;
        // Rows are indexed by the number of the level. Only the medium row is switched on, so the
        // lamp is off at level 3 and on at level 2.
        toggle.settingsProvider.settings[(int)QualityLevel.Medium].isActive = true;
        host.Step(2);
        Assert.False(lamp.ActiveSelf);
        Level(2);
        Assert.True(lamp.ActiveSelf);

        var empty = new GameObject("Empty Toggle").AddComponent<ToggleObjectQualityController>();
        host.Step(2);
        // Two more level changes after the start would each give the empty toggle a reason to warn
        // again; the log must still hold a single line naming it.
        Level(1);
        Level(2);
        Assert.Single(host.Warnings(), w => w.Contains("Empty Toggle", StringComparison.Ordinal));
        Assert.True(lamp.ActiveSelf);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_grass_renderer_is_made_replaced_or_removed_by_grade_and_location()
    {
        using var host = Run(levels =>
        {
            levels[0].grassQuality.grassQuality = GrassQuality.Disabled;
            levels[1].grassQuality.grassQuality = GrassQuality.Low;
            levels[2].grassQuality.grassQuality = GrassQuality.Medium;
            levels[3].grassQuality.grassQuality = GrassQuality.High;
        });
        // The location is chosen before the controller exists, because it decides which entry of a
        // row applies.
        GameConfigService.Selections = new LoadoutSelections { LocationId = GardenHouseLocation.LocationId };
        Level(0);
        // The density serves as a label: reading it from the live renderer tells which template
        // was copied. The templates stay inactive, so the searches further down do not count them.
        StreamableObjectsRenderer Template(string name, float density)
        {
            var go = Inactive(name);
            var renderer = go.AddComponent<StreamableObjectsRenderer>();
            renderer.Density = density;
            return renderer;
        }
        var thin = Template("Thin", 0.3f);
        var full = Template("Full", 1f);
        var other = Template("Elsewhere", 0.5f);
        var controller = new GameObject("Grass").AddComponent<GrassQualityController>();
        // Each row tests one case of the lookup: low lists another location first, medium lists
        // the garden twice, and high does not list it at all. The disabled grade has no row.
        controller.settingsProvider = new GrassQualitySettingsProvider
        {
            settings =
            [
                new GrassQualitySettings { settingsType = GrassQuality.Low, locationSettings = [new LocationGrassSettings { locationId = "apartment", grassRenderer = other }, new LocationGrassSettings { locationId = GardenHouseLocation.LocationId, grassRenderer = thin }] },
                new GrassQualitySettings { settingsType = GrassQuality.Medium, locationSettings = [new LocationGrassSettings { locationId = GardenHouseLocation.LocationId, grassRenderer = full }, new LocationGrassSettings { locationId = GardenHouseLocation.LocationId, grassRenderer = thin }] },
                new GrassQualitySettings { settingsType = GrassQuality.High, locationSettings = [new LocationGrassSettings { locationId = "laundry", grassRenderer = full }] },
            ],
        };
        host.Step(2);
        Assert.Null(controller.GrassRendererInstance);

        Level(1);
        // The instance is kept so that its end can be checked. Applying the same grade again does
        // not reuse it: the old renderer is gone without a step, and a new one from the same
        // template takes its place.
        var first = controller.GrassRendererInstance!;
        Assert.Equal(0.3f, first.Density);
        Assert.Null(first.Transform.Parent);
        Assert.True(first.GameObject.ActiveInHierarchy);
        controller.ApplyQuality();
        Assert.False(first.IsAlive());
        Assert.Equal(0.3f, controller.GrassRendererInstance!.Density);

        // Two entries for the garden: the first one counts.
        Level(2);
        Assert.Equal(1f, controller.GrassRendererInstance!.Density);
        // Moving to another grade leaves one live renderer, so the one from the previous grade was
        // removed and not merely forgotten.
        Assert.Single(EngineObject.FindObjectsOfType<StreamableObjectsRenderer>());

        // The garden is not in the high row: no grass there.
        Level(3);
        Assert.Null(controller.GrassRendererInstance);
        // Grass is made again first, so that the change to the disabled grade has something to
        // remove.
        Level(1);
        Level(0);
        Assert.Null(controller.GrassRendererInstance);
        Assert.Empty(EngineObject.FindObjectsOfType<StreamableObjectsRenderer>());
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The limit is the low level and counts as cheap itself; medium is the first level at which
    /// nothing is touched.
    /// </summary>
    [Theory]
    [InlineData(QualityLevel.VeryLow, true)]
    [InlineData(QualityLevel.Low, true)]
    [InlineData(QualityLevel.Medium, false)]
    public void Terrain_and_probes_go_cheap_at_or_below_their_limit_and_are_not_restored(QualityLevel level, bool cheap)
    {
        using var host = Run();
        Level((int)level);
        var ground = new GameObject("Ground");
        var terrain = ground.AddComponent<Terrain>();
        // Every property is set to something other than its cheap value, so each check below can
        // tell a changed terrain from an untouched one. The pixel error, for instance, goes from 5
        // to 75 when cheap and stays at 5 otherwise.
        terrain.DrawInstanced = false;
        terrain.BasemapDistance = 1000f;
        terrain.HeightmapPixelError = 5f;
        terrain.ReflectionProbeUsage = ReflectionProbeUsage.BlendProbes;
        terrain.ShadowCastingMode = ShadowCastingMode.On;
        ground.AddComponent<TerrainQualityController>();
        var pond = PrimitiveObject("Pond", null, new Material("Water"));
        pond.AddComponent<DisableMeshProbesQualityController>();
        var renderer = pond.GetComponent<MeshRenderer>()!;
        host.Step(2);

        Assert.Equal(cheap, terrain.DrawInstanced);
        Assert.Equal(cheap ? 5f : 1000f, terrain.BasemapDistance);
        Assert.Equal(cheap ? 75f : 5f, terrain.HeightmapPixelError);
        Assert.Equal(cheap ? ReflectionProbeUsage.Off : ReflectionProbeUsage.BlendProbes, terrain.ReflectionProbeUsage);
        Assert.Equal(cheap ? ShadowCastingMode.Off : ShadowCastingMode.On, terrain.ShadowCastingMode);
        Assert.Equal(cheap ? LightProbeUsage.Off : LightProbeUsage.BlendProbes, renderer.LightProbeUsage);
        Assert.Equal(cheap ? ReflectionProbeUsage.Off : ReflectionProbeUsage.BlendProbes, renderer.ReflectionProbeUsage);

        // Raising the level leaves the cheap values in place. The controllers keep no earlier
        // values to go back to, so a scene started at a low level stays cheap.
        Level(5);
        Assert.Equal(cheap ? 5f : 1000f, terrain.BasemapDistance);
        Assert.Equal(cheap ? LightProbeUsage.Off : LightProbeUsage.BlendProbes, renderer.LightProbeUsage);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_cameras_far_plane_follows_the_level()
    {
        using var host = Run();
        Level(1);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.GameObject.AddComponent<CameraQualityController>();
        host.Step(2);
        // The first value is applied when the component starts, and the second comes from the
        // level change alone, with no step in between.
        Assert.Equal(200f, camera.FarClipPlane);
        Level(4);
        Assert.Equal(500f, camera.FarClipPlane);
        Assert.Empty(host.Errors);
    }
}
