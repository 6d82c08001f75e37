namespace Pounce.Engine;

/// <summary>One level of detail: its renderers, shown while the object's height on screen is at least the threshold.</summary>
public sealed class LOD
{
    public LOD(float screenRelativeTransitionHeight, Renderer[] renderers)
    {
        ScreenRelativeTransitionHeight = screenRelativeTransitionHeight;
        Renderers = renderers ?? [];
    }

    /// <summary>0 to 1: the fraction of the screen's height the object covers at the switch to the next level.</summary>
    public float ScreenRelativeTransitionHeight;
    public Renderer[] Renderers;
}

/// <summary>
/// Shows one level of renderers at a time, chosen by how tall the object is on the scene camera's screen
/// (scaled by <see cref="QualitySettings.LodBias"/>); levels finer than
/// <see cref="QualitySettings.MaximumLODLevel"/> are never shown. Below the last threshold nothing is drawn.
/// </summary>
public sealed class LODGroup : Behaviour
{
    [Content] private LOD[] _lods = [];
    [Content] private float _size = 1f;

    /// <summary>The level shown in the last frame (−1: none, the object is too small).</summary>
    public int CurrentLOD { get; private set; } = -1;

    /// <summary>−1 chooses by screen size; otherwise this level is always shown.</summary>
    public int ForcedLOD { get; private set; } = -1;

    /// <summary>World size of the object (its largest extent) used for the screen height.</summary>
    public float Size { get => _size; set => _size = MathF.Max(0.0001f, value); }

    public int LodCount => _lods.Length;

    public LOD[] GetLODs() => (LOD[])_lods.Clone();

    /// <summary>Sets the levels, finest first with falling thresholds; level 0's first renderer must draw a mesh.</summary>
    public void SetLODs(LOD[] lods)
    {
        ArgumentNullException.ThrowIfNull(lods);
        for (var i = 1; i < lods.Length; i++)
            if (lods[i].ScreenRelativeTransitionHeight > lods[i - 1].ScreenRelativeTransitionHeight)
                throw new ArgumentException($"Level {i} switches at {lods[i].ScreenRelativeTransitionHeight}, above level {i - 1}; thresholds must fall from the finest level.", nameof(lods));
        if (lods.Length > 0 && (lods[0].Renderers.Length == 0 || lods[0].Renderers[0] is not MeshRenderer))
            throw new ArgumentException("The first renderer of level 0 must be a mesh renderer.", nameof(lods));
        ShowAll();
        _lods = (LOD[])lods.Clone();
    }

    /// <summary>Takes the size from the renderers' bounds.</summary>
    public void RecalculateBounds()
    {
        var any = false;
        var b = default(Bounds);
        foreach (var lod in _lods)
            foreach (var r in lod.Renderers)
            {
                if (r is null) continue;
                if (!any) b = r.Bounds;
                else b.Encapsulate(r.Bounds);
                any = true;
            }
        if (any) Size = MathF.Max(b.Size.X, MathF.Max(b.Size.Y, b.Size.Z));
    }

    public void ForceLOD(int index) => ForcedLOD = index < 0 ? -1 : Math.Min(index, Math.Max(0, _lods.Length - 1));

    /// <summary>
    /// The level for an object covering <paramref name="relativeHeight"/> of the screen: the first level whose
    /// threshold it reaches, not finer than the maximum level; −1 below the last threshold.
    /// </summary>
    public int SelectLevel(float relativeHeight)
    {
        if (_lods.Length == 0) return -1;
        if (ForcedLOD >= 0) return ForcedLOD;
        var h = relativeHeight * QualitySettings.LodBias;
        var level = -1;
        for (var i = 0; i < _lods.Length; i++)
        {
            if (h >= _lods[i].ScreenRelativeTransitionHeight)
            {
                level = i;
                break;
            }
        }
        if (level < 0) return -1;
        return Math.Min(Math.Max(level, QualitySettings.MaximumLODLevel), _lods.Length - 1);
    }

    /// <summary>How much of the camera's screen height the object covers.</summary>
    public float RelativeHeight(Camera camera)
    {
        var centre = Transform.Position;
        var scale = Transform.LossyScale;
        var size = _size * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (camera.Orthographic) return size / MathF.Max(0.0001f, camera.OrthographicSize * 2f);
        var distance = MathF.Max(0.0001f, (centre - camera.Transform.Position).Magnitude);
        return size / (2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad));
    }

    internal void Apply(Camera camera)
    {
        var level = SelectLevel(RelativeHeight(camera));
        CurrentLOD = level;
        for (var i = 0; i < _lods.Length; i++)
            foreach (var r in _lods[i].Renderers)
                if (r is not null) r.HiddenByLod = i != level;
    }

    private void ShowAll()
    {
        foreach (var lod in _lods)
            foreach (var r in lod.Renderers)
                if (r is not null) r.HiddenByLod = false;
        CurrentLOD = -1;
    }

    protected override void OnEnable() => GameObject.Runtime.GetModule<RenderingModule>()?.LodGroups.Add(this);

    protected override void OnDisable()
    {
        GameObject.Runtime.GetModule<RenderingModule>()?.LodGroups.Remove(this);
        ShowAll();
    }
}

public enum ReflectionProbeUsage
{
    Off = 0,
    BlendProbes = 1,
    BlendProbesAndSkybox = 2,
    Simple = 3,
}

/// <summary>A landscape's drawing settings; they are stored and read, and nothing more is drawn from them.</summary>
public sealed class Terrain : Behaviour
{
    [Content] public bool DrawInstanced = true;

    /// <summary>Beyond this distance the terrain would draw with its low-detail base map.</summary>
    [Content] public float BasemapDistance = 5f;

    [Content] public float HeightmapPixelError = 75f;
    [Content] public ReflectionProbeUsage ReflectionProbeUsage = ReflectionProbeUsage.Off;
    [Content] public ShadowCastingMode ShadowCastingMode = ShadowCastingMode.Off;
}
