/*
 * Supplies the content catalog with the tables that map a quality level to what is drawn at that
 * level, plus the templates and profiles behind them. Register is the entry point and hands the
 * catalog keys paired with factory delegates rather than finished objects. Two tables are parsed
 * from JSON text entries, while the shader, dust puff and grass tables are built in code. The dust
 * puff and grass factories go back to the catalog for their templates, so the key methods here
 * must serve both registration and lookup. RegistryEntries lists the two JSON-backed tables by
 * type name for dependency lookup.
 */
using DependencyInjection;
using GameLogic.Quality;
using Newtonsoft.Json;
using Pounce.Engine;
using Pounce.Game.Locations;

namespace Pounce.Game;

/// <summary>
/// The feature tables of the quality levels: blob shadows per kind of object and the post-processing switches
/// (data files), and the cat's and the props' shaders, the dust puff's versions, the garden's grass renderers
/// and each location's post-processing profile (built here, as they name shaders, templates and assets).
/// </summary>
public static class QualityContent
{
    /// <summary>
    /// The path doubles as the catalog key of the raw text; the table key below it names the parsed
    /// provider. Loading by path therefore yields a TextAsset and loading by table key yields the
    /// table.
    /// </summary>
    public const string BlobShadowTablePath = "config/blob-shadow-quality.json";
    public const string BlobShadowTableKey = "Quality/BlobShadowSettings";
    public const string PostProcessingTablePath = "config/post-processing-quality.json";
    public const string PostProcessingTableKey = "Quality/PostProcessingSettings";
    public const string CharacterShaderTableKey = "Quality/CharacterShaders";
    public const string PropShaderTableKey = "Quality/PropShaders";
    public const string DustPuffTableKey = "Quality/Particles/DustPuff";
    public const string GrassTableKey = "Quality/Grass";

    /// <summary>How thick and how far the garden's grass is at each grass grade.</summary>
    public static readonly (GrassQuality Grade, float Density, float Reach)[] GardenGrass =
    [
        (GrassQuality.Low, 0.35f, 0.75f), (GrassQuality.Medium, 0.65f, 0.9f), (GrassQuality.High, 1f, 1f),
    ];

    /// <summary>Each location's colour grade, which its post-processing profile adds at the top level.</summary>
    public static readonly (string SceneKey, float Saturation, float Contrast, Color Tint)[] LocationGrades =
    [
        (HubLocation.Key, 1.05f, 1.03f, new Color(1f, 0.98f, 0.95f)),
        (ApartmentLocation.Key, 1.04f, 1.04f, new Color(1f, 0.97f, 0.93f)),
        (GardenHouseLocation.Key, 1.06f, 1.04f, new Color(1f, 0.99f, 0.95f)),
        (LaundryLocation.Key, 1.02f, 1.05f, new Color(0.96f, 0.98f, 1f)),
    ];

    /// <summary>
    /// The grade is written by its enum name, so ParticleQuality.Low gives "Effects/DustPuff/Low".
    /// Renaming an enum member changes the key, but registration and table both come through here
    /// and stay in step.
    /// </summary>
    public static string DustPuffKey(ParticleQuality grade) => "Effects/DustPuff/" + grade;

    /// <summary>
    /// The scene key keeps the renderers of different locations apart, and the grade's enum name
    /// ends the key, as in "/Low".
    /// </summary>
    public static string GrassRendererKey(string sceneKey, GrassQuality grade) => "Streaming/Renderer/" + sceneKey + "/" + grade;

    public static string ProfileKey(string sceneKey) => "Quality/PostProcessing/Profile/" + sceneKey;

    /// <summary>
    /// The factories below capture the catalog and load other entries from it, so it must remain
    /// usable after this method returns.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTextFile(BlobShadowTablePath, BlobShadowTablePath, builtIn: true);
        // The factory loads the text entry registered just above and parses it into rows keyed by
        // ShadowTargetType. JSON that holds null gives a table with no rows; malformed JSON throws
        // from the factory.
        catalog.RegisterAsset(BlobShadowTableKey, () => ReadTable<BlobShadowQualitySettingsProvider, ShadowTargetType, BlobShadowQualitySettings>(
            catalog.Load<TextAsset>(BlobShadowTablePath).Text), builtIn: true);
        catalog.RegisterTextFile(PostProcessingTablePath, PostProcessingTablePath, builtIn: true);
        catalog.RegisterAsset(PostProcessingTableKey, () => ReadTable<PostProcessingQualitySettingsProvider, PostProcessingQuality, PostProcessingQualitySettings>(
            catalog.Load<TextAsset>(PostProcessingTablePath).Text), builtIn: true);

        // These two factories are passed as plain methods because they need no catalog: their rows
        // name static shaders and load no other entry.
        catalog.RegisterAsset(CharacterShaderTableKey, CharacterShaders, builtIn: true);
        catalog.RegisterAsset(PropShaderTableKey, PropShaders, builtIn: true);

        // Low emits 6 particles with a cap of 12, High 14 with a cap of 32, so either cap leaves
        // room for two full bursts at once.
        catalog.RegisterTemplate(DustPuffKey(ParticleQuality.Low), () => LocationKit.DustPuffVersion("Dust Puff Low", burst: 6, maxParticles: 12), builtIn: true);
        catalog.RegisterTemplate(DustPuffKey(ParticleQuality.High), () => LocationKit.DustPuffVersion("Dust Puff High", burst: 14, maxParticles: 32), builtIn: true);
        // The rows load the two templates through DustPuffKey, so a new grade needs both a
        // template registration above and a row here.
        catalog.RegisterAsset(DustPuffTableKey, () => new SpawnParticlesQualitySettingsProvider
        {
            Name = DustPuffTableKey,
            settings =
            [
                new ParticlesQualitySettings { settingsType = ParticleQuality.Low, particlesObject = catalog.Load<GameObject>(DustPuffKey(ParticleQuality.Low)) },
                new ParticlesQualitySettings { settingsType = ParticleQuality.High, particlesObject = catalog.Load<GameObject>(DustPuffKey(ParticleQuality.High)) },
            ],
        }, builtIn: true);

        // Each pass of the loop has its own grade, density and reach, so the delegates keep their
        // own values: the Low renderer is built with 0.35 and 0.75, the High one with 1 and 1.
        foreach (var (grade, density, reach) in GardenGrass)
            catalog.RegisterTemplate(GrassRendererKey(GardenHouseLocation.Key, grade),
                () => StreamingContent.BuildRendererTemplate(GardenHouseLocation.Key, density, reach, catalog), StreamingContent.Package);
        // The grass table goes into the same package as the renderers it loads, unlike the
        // built-in entries around it, so the table and its templates belong together.
        catalog.RegisterAsset(GrassTableKey, () => Grass(catalog), StreamingContent.Package);

        // One profile is registered per row of LocationGrades; a location without a row there gets
        // no profile key from this method.
        foreach (var (scene, saturation, contrast, tint) in LocationGrades)
            catalog.RegisterAsset(ProfileKey(scene), () => Profile(scene, saturation, contrast, tint), builtIn: true);
    }

    /// <summary>
    /// The type name is the provider's full name and the reference repeats the key used in
    /// Register. Changing a key constant moves both together, but moving a provider to another
    /// namespace changes the name it is looked up by.
    /// </summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(BlobShadowQualitySettingsProvider).FullName!, reference = new AssetReference(BlobShadowTableKey) },
        new() { typeName = typeof(PostProcessingQualitySettingsProvider).FullName!, reference = new AssetReference(PostProcessingTableKey) },
    ];

    /// <summary>A table read from its data file: an array of rows.</summary>
    public static TTable ReadTable<TTable, TKey, TRow>(string json)
        where TTable : ScriptableSettingsProviderBase<TKey, TRow>, new() where TKey : struct, Enum where TRow : SettingsBase<TKey>, new()
        => new() { settings = JsonConvert.DeserializeObject<TRow[]>(json) ?? [] };

    // The cat: the full lit program with its own colours, or the cheap one at the low levels.
    private static CharacterShaderQualitySettingsProvider CharacterShaders() => new()
    {
        Name = CharacterShaderTableKey,
        settings =
        [
            new CharacterShaderQualitySettings { settingsType = CharacterShaderQuality.High, shader = Shader.Standard, mainTextureName = ShaderQualitySwitcher.MainTextureSlot },
            new CharacterShaderQualitySettings { settingsType = CharacterShaderQuality.Low, shader = GameShaders.SimpleLit, mainTextureName = ShaderQualitySwitcher.MainTextureSlot },
        ],
    };

    /// <summary>
    /// These rows set no main texture name, unlike the character rows, which pass the switcher's
    /// slot along with the shader.
    /// </summary>
    private static ShaderQualitySettingsProvider PropShaders() => new()
    {
        Name = PropShaderTableKey,
        settings =
        [
            new ShaderQualitySettings { settingsType = ShaderQuality.Low, shader = GameShaders.SimpleLit },
            new ShaderQualitySettings { settingsType = ShaderQuality.High, shader = Shader.Standard },
        ],
    };

    // Only the garden has grass; the other locations' streamed props stay drawn whatever the grass grade.
    private static GrassQualitySettingsProvider Grass(ContentCatalog catalog) => new()
    {
        Name = GrassTableKey,
        settings = GardenGrass.Select(g => new GrassQualitySettings
        {
            settingsType = g.Grade,
            locationSettings =
            [
                new LocationGrassSettings
                {
                    // The location is matched by its LocationId here, while the renderer's catalog
                    // key uses the scene Key; the two identifiers are not interchangeable.
                    locationId = GardenHouseLocation.LocationId,
                    grassRenderer = catalog.Load<GameObject>(GrassRendererKey(GardenHouseLocation.Key, g.Grade)).GetComponent<Vorlane.Scripts.ObjectStreaming.StreamableObjectsRenderer>(),
                },
            ],
        }).ToArray(),
    };

    // Soft bloom only on what is near white, a light vignette, and the location's grade.
    private static PostProcessingProfile Profile(string scene, float saturation, float contrast, Color tint)
    {
        // The profile is named after its own catalog key, so the name alone tells which location
        // it belongs to.
        var profile = new PostProcessingProfile(ProfileKey(scene));
        // Vignette and bloom are the same for all the locations; the arguments change just the
        // colour grading. For the laundry that means saturation 1.02, contrast 1.05 and a tint
        // with slightly less red than blue.
        profile.Vignette.Intensity = 0.3f;
        profile.Bloom.Intensity = 0.3f;
        profile.Bloom.Threshold = 0.9f;
        profile.ColorGrading.Saturation = saturation;
        profile.ColorGrading.Contrast = contrast;
        profile.ColorGrading.Tint = tint;
        return profile;
    }
}
