/*
 * Registers the streamed props' meshes, materials, kinds and grids in a content catalog, and gives
 * a location scene the renderer that draws its grid. Register must have run on a catalog before a
 * grid can load from it, because the grid's loader resolves asset keys through that same catalog.
 * On the scene side both public ways in meet in the private AddRenderer, which finds the scene's
 * entry in Sources, loads its grid through LoadGrid and sets the renderer's defaults. A grid that
 * fails to load becomes a null config, and a set kept per run limits the log to one error for each
 * grid key.
 */
using Pounce.Engine;
using Vorlane.Scripts.ObjectStreaming;

namespace Pounce.Game.Locations;

/// <summary>
/// The streamed props of the locations: their meshes, materials and kinds as content, the baked grid of each
/// location as a data file, the renderer a location scene draws its grid with, and the marker scenes the bake reads.
/// </summary>
public static class StreamingContent
{
    public const string Package = "locations";

    /// <summary>
    /// Reading a grid looks assets up by key, so a key that a grid asks for has to be registered
    /// under exactly the same string. Change one of these and the grids that use it must follow.
    /// </summary>
    public const string GrassMaterialKey = "Streaming/Material/Grass";
    public const string FlowerMaterialKey = "Streaming/Material/Flowers";
    public const string PropMaterialKey = "Streaming/Material/Props";

    public const string GrassKind = "Streaming/Kind/Grass";
    public const string FlowerKind = "Streaming/Kind/Flower";
    public const string PebbleKind = "Streaming/Kind/Pebble";
    public const string BookKind = "Streaming/Kind/Book";
    public const string HangerKind = "Streaming/Kind/Hanger";
    public const string DetergentKind = "Streaming/Kind/Detergent";

    /// <summary>
    /// Variants run from 0 to 2. StreamingMeshes.GrassTuft gives them 12, 14 and 16 blades, and
    /// variant 2 alone mixes in dry ones.
    /// </summary>
    public const int GrassTufts = 3;
    /// <summary>
    /// Petals is an index into StreamingPalette, not a number of petals. The key also becomes the
    /// mesh's name.
    /// </summary>
    public static readonly (string Key, int Petals)[] Flowers =
    [
        ("Streaming/Mesh/FlowerRed", StreamingPalette.PetalRed), ("Streaming/Mesh/FlowerYellow", StreamingPalette.PetalYellow),
        ("Streaming/Mesh/FlowerPink", StreamingPalette.PetalPink), ("Streaming/Mesh/FlowerWhite", StreamingPalette.PetalWhite),
        ("Streaming/Mesh/FlowerViolet", StreamingPalette.PetalViolet),
    ];

    /// <summary>
    /// The order matters: an entry's position is passed to StreamingMeshes.Pebble as the variant,
    /// which seeds its random shape. Reordering the list gives each colour a different stone.
    /// </summary>
    public static readonly (string Key, int Colour)[] Pebbles =
    [
        ("Streaming/Mesh/PebbleGrey", StreamingPalette.PebbleGrey), ("Streaming/Mesh/PebbleWarm", StreamingPalette.PebbleWarm), ("Streaming/Mesh/PebbleDark", StreamingPalette.PebbleDark),
    ];

    /// <summary>
    /// Thickness runs along x and height along y, in metres. The depth is the same for all books
    /// and is set in StreamingMeshes.Book.
    /// </summary>
    public static readonly (string Key, int Cover, float Thickness, float Height)[] Books =
    [
        ("Streaming/Mesh/BookRed", StreamingPalette.CoverRed, 0.035f, 0.22f), ("Streaming/Mesh/BookBlue", StreamingPalette.CoverBlue, 0.045f, 0.24f),
        ("Streaming/Mesh/BookGreen", StreamingPalette.CoverGreen, 0.03f, 0.2f), ("Streaming/Mesh/BookMustard", StreamingPalette.CoverMustard, 0.05f, 0.23f),
        ("Streaming/Mesh/BookBrown", StreamingPalette.CoverBrown, 0.04f, 0.26f), ("Streaming/Mesh/BookTeal", StreamingPalette.CoverTeal, 0.028f, 0.19f),
    ];

    public const string HangerMesh = "Streaming/Mesh/Hanger";

    /// <summary>
    /// Body is the palette index of the bottle and its handle; the cap and label colours are fixed
    /// in the mesh builder.
    /// </summary>
    public static readonly (string Key, int Body)[] Detergents =
    [
        ("Streaming/Mesh/DetergentOrange", StreamingPalette.BottleOrange), ("Streaming/Mesh/DetergentBlue", StreamingPalette.BottleBlue), ("Streaming/Mesh/DetergentGreen", StreamingPalette.BottleGreen),
    ];

    /// <summary>
    /// The invariant culture keeps the key the same on every machine: 2 gives
    /// "Streaming/Mesh/GrassTuft2". The variant is not range-checked, and Register covers only
    /// those below GrassTufts.
    /// </summary>
    public static string GrassTuftMesh(int variant) => "Streaming/Mesh/GrassTuft" + variant.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Each location's streamed props: the scene they belong to, their grid's key and file, and the marker scene the bake reads.</summary>
    public static readonly StreamingSource[] Sources =
    [
        new(GardenHouseLocation.Key, "Streaming/Grid/GardenHouse", "streaming/GardenHouse.grid", GardenHouseStreaming.BuildMarkers),
        new(ApartmentLocation.Key, "Streaming/Grid/Apartment", "streaming/Apartment.grid", ApartmentStreaming.BuildMarkers),
        new(LaundryLocation.Key, "Streaming/Grid/Laundry", "streaming/Laundry.grid", LaundryStreaming.BuildMarkers),
    ];

    /// <summary>
    /// The scene key must match exactly, case included. A scene missing from Sources throws here,
    /// outside LoadGrid's catch, so it stops the build of the scene instead of leaving the props
    /// out.
    /// </summary>
    public static StreamingSource SourceOf(string sceneKey) => Array.Find(Sources, s => s.SceneKey == sceneKey)
        ?? throw new KeyNotFoundException($"The scene '{sceneKey}' has no streamed props.");

    public static void Register(ContentCatalog catalog)
    {
        // Assets are loaded as EngineObject so that one callback can return meshes, materials and
        // kinds alike. The lambda keeps this catalog, so a grid's parts come from the catalog it
        // was registered in.
        catalog.FileLoaders[StreamingGridFile.Extension] = path => StreamingGridFile.Read(File.ReadAllText(path), key => catalog.Load<EngineObject>(key));
        foreach (var source in Sources) catalog.RegisterBinaryFile(source.GridKey, source.GridPath, Package);

        catalog.RegisterAsset("Streaming/Texture/Palette", StreamingPalette.CreateTexture, Package);
        // The grass and flower materials differ only in name and in these two strengths: flowers
        // bend and sway less than grass.
        catalog.RegisterAsset(GrassMaterialKey, () => GrassMaterial(catalog, "Streaming Grass", bend: 0.16f, wind: 0.035f), Package);
        catalog.RegisterAsset(FlowerMaterialKey, () => GrassMaterial(catalog, "Streaming Flowers", bend: 0.1f, wind: 0.02f), Package);
        catalog.RegisterAsset(PropMaterialKey, () => new Material(GameShaders.StreamedProp) { Name = "Streaming Props", MainTexture = catalog.Load<Texture2D>("Streaming/Texture/Palette"), EnableInstancing = true }, Package);

        for (var i = 0; i < GrassTufts; i++)
        {
            // A for loop has a single i that all its lambdas would share. Without this copy, a
            // factory run after the loop would see i = 3 and build the wrong tuft. The key in the
            // next call is worked out at once, so it can use i directly.
            var variant = i;
            catalog.RegisterAsset(GrassTuftMesh(i), () => StreamingMeshes.GrassTuft(variant), Package);
        }
        // Each round of a foreach has its own variables, so the factory can capture them without a
        // copy.
        foreach (var (key, petals) in Flowers) catalog.RegisterAsset(key, () => StreamingMeshes.Flower(petals, key), Package);
        for (var i = 0; i < Pebbles.Length; i++)
        {
            var (variant, colour) = (i, Pebbles[i].Colour);
            catalog.RegisterAsset(Pebbles[i].Key, () => StreamingMeshes.Pebble(variant, colour), Package);
        }
        foreach (var (key, cover, thickness, height) in Books) catalog.RegisterAsset(key, () => StreamingMeshes.Book(cover, thickness, height, key), Package);
        catalog.RegisterAsset(HangerMesh, StreamingMeshes.Hanger, Package);
        foreach (var (key, body) in Detergents) catalog.RegisterAsset(key, () => StreamingMeshes.DetergentBottle(body, key), Package);

        // The kinds: how far each is drawn from the camera, and where its shader fades it out.
        catalog.RegisterAsset(GrassKind, () => new StreamableObjectConfig(range: 18f, variableDensity: true, cameraDistanceOffset: 11f, cameraDistanceFalloff: 6f) { Name = GrassKind }, Package);
        // Offset plus falloff stays within the range for each kind: 16 + 5 = 21 of 22 here, 8 + 3
        // = 11 of 12 for pebbles, 14 + 4 = 18 of 18 for books. Keep that when tuning, so that the
        // fade is over before the prop stops being drawn.
        catalog.RegisterAsset(FlowerKind, () => new StreamableObjectConfig(range: 22f, variableDensity: true, cameraDistanceOffset: 16f, cameraDistanceFalloff: 5f) { Name = FlowerKind }, Package);
        // Only grass and flowers are registered with variable density; pebbles, books, hangers and
        // bottles are not, so they are not among the props a lower density thins.
        catalog.RegisterAsset(PebbleKind, () => new StreamableObjectConfig(range: 12f, variableDensity: false, cameraDistanceOffset: 8f, cameraDistanceFalloff: 3f) { Name = PebbleKind }, Package);
        catalog.RegisterAsset(BookKind, () => new StreamableObjectConfig(range: 18f, variableDensity: false, cameraDistanceOffset: 14f, cameraDistanceFalloff: 4f) { Name = BookKind }, Package);
        catalog.RegisterAsset(HangerKind, () => new StreamableObjectConfig(range: 18f, variableDensity: false, cameraDistanceOffset: 14f, cameraDistanceFalloff: 4f) { Name = HangerKind }, Package);
        catalog.RegisterAsset(DetergentKind, () => new StreamableObjectConfig(range: 18f, variableDensity: false, cameraDistanceOffset: 14f, cameraDistanceFalloff: 4f) { Name = DetergentKind }, Package);
    }

    private static Material GrassMaterial(ContentCatalog catalog, string name, float bend, float wind)
    {
        // Loads the shared palette from the catalog, so the palette must be registered by the time
        // a factory calls this.
        var material = new Material(Shader.Find(EngineShaders.Grass)) { Name = name, MainTexture = catalog.Load<Texture2D>("Streaming/Texture/Palette"), EnableInstancing = true };
        material.Color = Color.White;
        material.SetFloat("_BendRadius", 0.45f);
        material.SetFloat("_BendStrength", bend);
        material.SetFloat("_WindStrength", wind);
        return material;
    }

    /// <summary>
    /// Held through EngineRuntime.RunState, so the record of reported grids belongs to the run and
    /// not to a static field.
    /// </summary>
    private sealed class LoadProblems
    {
        public readonly HashSet<string> Logged = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// The location's baked grid, or null (with one error per run naming it) when it does not load: the location then
    /// shows no streamed props and plays on.
    /// </summary>
    public static StreamableObjectsConfig? LoadGrid(ContentCatalog catalog, string gridKey)
    {
        try
        {
            // The file loader set in Register does the reading, so besides a missing or malformed
            // file, an asset key that cannot be resolved during the read also ends up in the catch
            // below.
            return catalog.Load<StreamableObjectsConfig>(gridKey);
        }
        catch (Exception e) when (e is FormatException or IOException or InvalidOperationException or KeyNotFoundException or InvalidCastException or UnauthorizedAccessException)
        {
            // Add returns true only the first time a key is seen, so later failures of the same
            // grid return null without logging. Exceptions outside the listed types are not caught
            // and reach the caller.
            if (EngineRuntime.RunState<LoadProblems>().Logged.Add(gridKey))
                Log.Error($"The streaming grid '{gridKey}' could not be loaded, so its props are not drawn: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The object that draws the location's streamed props around the camera. Its density and range multiplier can be
    /// set on the returned renderer (a quality setting may thin the grass or shorten its reach).
    /// </summary>
    public static StreamableObjectsRenderer AddRenderer(SceneBuilder builder, string sceneKey, ContentCatalog? catalog = null)
        => AddRenderer(builder.Create("Streamed Props"), sceneKey, catalog);

    /// <summary>
    /// A template of the location's renderer drawing <paramref name="density"/> of its thinnable props out to
    /// <paramref name="rangeMultiplier"/> of their reach: the grass quality puts a copy of one in the scene.
    /// </summary>
    public static GameObject BuildRendererTemplate(string sceneKey, float density, float rangeMultiplier, ContentCatalog? catalog = null)
    {
        var go = new GameObject("Streamed Props");
        var renderer = AddRenderer(go, sceneKey, catalog);
        // Set after AddRenderer, which resets both values to 1 and would overwrite anything set
        // earlier.
        renderer.Density = density;
        renderer.RangeMultiplier = rangeMultiplier;
        return go;
    }

    private static StreamableObjectsRenderer AddRenderer(GameObject go, string sceneKey, ContentCatalog? catalog)
    {
        // Without a given catalog the running engine's is used. If there is none either, the
        // renderer is still added, with a null config.
        catalog ??= EngineRuntime.Current?.Content;
        // Looked up before the component is added, so an unknown scene key throws without leaving
        // a half-configured renderer on the object.
        var source = SourceOf(sceneKey);
        var renderer = go.AddComponent<StreamableObjectsRenderer>();
        renderer.ObjectsConfig = catalog is null ? null : LoadGrid(catalog, source.GridKey);
        renderer.RangeMultiplier = 1f;
        renderer.Density = 1f;
        // Streamed props cast no shadows of their own but still receive those of the scene.
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = true;
        renderer.Layer = "Default";
        return renderer;
    }
}
