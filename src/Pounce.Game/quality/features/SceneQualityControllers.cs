using DataModule;
using GameData;
using Pounce.Engine;
using Vorlane.Scripts.ObjectStreaming;

namespace GameLogic.Quality;

/// <summary>Switches one scene object on at the quality levels whose row says so, and off at the others.</summary>
public sealed class ToggleObjectQualityController : QualityController
{
    public ToggleQualitySettingsProvider settingsProvider = NewTable();

    public GameObject? targetObject;

    private readonly MissingReport _missing = new();

    private static ToggleQualitySettingsProvider NewTable()
    {
        var table = new ToggleQualitySettingsProvider();
        table.FillDefaults();
        return table;
    }

    protected override void OnEnable()
    {
        settingsProvider.owner = $"{nameof(ToggleObjectQualityController)} '{Name}'";
        settingsProvider.Initialize();
    }

    public override void ApplyQuality()
    {
        if (!targetObject.IsAlive())
        {
            _missing.Once(this, "object to switch");
            return;
        }
        targetObject!.SetActive(settingsProvider[GameSettings.Quality].isActive);
    }
}

/// <summary>
/// Owns the grass renderer of the location: every pass removes the one it made and, unless grass is off,
/// makes a fresh copy of the renderer the table lists for the current grass grade and location.
/// </summary>
public sealed class GrassQualityController : QualityController
{
    public GrassQualitySettingsProvider? settingsProvider;

    private StreamableObjectsRenderer? _grassRendererInstance;
    private readonly MissingReport _missing = new();

    /// <summary>The grass renderer made by the latest pass, or null.</summary>
    public StreamableObjectsRenderer? GrassRendererInstance => _grassRendererInstance.IsAlive() ? _grassRendererInstance : null;

    public override void ApplyQuality()
    {
        if (_grassRendererInstance.IsAlive()) DestroyImmediate(_grassRendererInstance!.GameObject);
        _grassRendererInstance = null;
        var grass = QualityManager.CurrentGrassQuality.grassQuality;
        if (grass < GrassQuality.Low) return;
        if (settingsProvider is null)
        {
            _missing.Once(this, "grass table");
            return;
        }
        var row = settingsProvider[grass];
        var location = CurrentLocationId();
        foreach (var entry in row.locationSettings ?? [])
        {
            if (entry is null || !string.Equals(entry.locationId, location, StringComparison.Ordinal)) continue;
            if (!entry.grassRenderer.IsAlive()) return;
            _grassRendererInstance = Instantiate(entry.grassRenderer!, (Transform?)null);
            // A template kept switched off in a scene still makes a running renderer.
            _grassRendererInstance.GameObject.SetActive(true);
            return;
        }
    }

    private static string? CurrentLocationId()
    {
        try
        {
            return GameConfigService.GetCurrentLocation().id;
        }
        catch (GameConfigException)
        {
            return LoadoutStore.LocationId;
        }
    }
}

/// <summary>At or below its level limit, draws the terrain of its object the cheap way. Raising the level later changes nothing back.</summary>
public sealed class TerrainQualityController : QualityController
{
    public const float CheapBasemapDistance = 5f;
    public const float CheapHeightmapPixelError = 75f;

    [Content] private QualityLevel _qualityLimit = QualityLevel.Low;

    /// <summary>The highest level that still gets the cheap settings.</summary>
    public QualityLevel QualityLimit { get => _qualityLimit; set => _qualityLimit = value; }

    public override void ApplyQuality()
    {
        if (GetComponent<Terrain>() is not { } terrain || QualityManager.SelectedQualityLevel > _qualityLimit) return;
        terrain.DrawInstanced = true;
        terrain.BasemapDistance = CheapBasemapDistance;
        terrain.HeightmapPixelError = CheapHeightmapPixelError;
        terrain.ReflectionProbeUsage = ReflectionProbeUsage.Off;
        terrain.ShadowCastingMode = ShadowCastingMode.Off;
    }
}

/// <summary>At or below its level limit, stops the mesh renderer of its object taking light from probes. Raising the level later changes nothing back.</summary>
public sealed class DisableMeshProbesQualityController : QualityController
{
    [Content] private QualityLevel _qualityLimit = QualityLevel.Low;

    /// <summary>The highest level at which probes are switched off.</summary>
    public QualityLevel QualityLimit { get => _qualityLimit; set => _qualityLimit = value; }

    public override void ApplyQuality()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer || QualityManager.SelectedQualityLevel > _qualityLimit) return;
        renderer.LightProbeUsage = LightProbeUsage.Off;
        renderer.ReflectionProbeUsage = ReflectionProbeUsage.Off;
    }
}

/// <summary>Sets how far the camera sees from the current level's camera distance.</summary>
public sealed class CameraQualityController : QualityController
{
    /// <summary>The camera adjusted; the one on this object when not set.</summary>
    public Camera? camera;

    private readonly MissingReport _missing = new();

    public override void ApplyQuality()
    {
        camera ??= GetComponent<Camera>();
        if (!camera.IsAlive())
        {
            _missing.Once(this, "camera");
            return;
        }
        camera!.FarClipPlane = QualityManager.CurrentCameraQuality.cameraDistanceFar;
    }
}
