namespace Pounce.Engine;

/// <summary>Base of things drawn in the scene.</summary>
public abstract class Renderer : Behaviour
{
    [Content] private Material?[] _sharedMaterials = [];
    [Content] private ShadowCastingMode _shadowCasting = ShadowCastingMode.On;
    [Content] private bool _receiveShadows = true;
    [Content] private LightProbeUsage _lightProbeUsage = LightProbeUsage.BlendProbes;
    [Content] private ReflectionProbeUsage _reflectionProbeUsage = ReflectionProbeUsage.BlendProbes;
    private bool _ownsMaterials;

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) _sharedMaterials = [value];
            else _sharedMaterials[0] = value;
            _ownsMaterials = false;
        }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = (Material?[])(value ?? []).Clone();
            _ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first access.</summary>
    public Material? Material
    {
        get
        {
            EnsureOwnMaterials();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    public Material?[] Materials
    {
        get
        {
            EnsureOwnMaterials();
            return SharedMaterials;
        }
        set => SharedMaterials = value;
    }

    /// <summary>How many material slots the renderer has.</summary>
    public int MaterialCount => _sharedMaterials.Length;

    /// <summary>This renderer's own copy of the material in slot <paramref name="index"/>, without copying the list.</summary>
    public Material? GetMaterial(int index)
    {
        EnsureOwnMaterials();
        return (uint)index < (uint)_sharedMaterials.Length ? _sharedMaterials[index] : null;
    }

    private void EnsureOwnMaterials()
    {
        if (_ownsMaterials) return;
        for (var i = 0; i < _sharedMaterials.Length; i++)
            if (_sharedMaterials[i] is { } m) _sharedMaterials[i] = new Material(m) { Name = m.Name + " (Instance)" };
        _ownsMaterials = true;
    }

    public void AddSharedMaterial(Material material) => _sharedMaterials = [.. _sharedMaterials, material];

    internal Material?[] MaterialSlots => _sharedMaterials;

    internal MaterialPropertyBlock? Block;

    /// <summary>Overrides material values for this renderer only; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            Block = null;
            return;
        }
        (Block ??= new MaterialPropertyBlock()).CopyFrom(block);
        foreach (var m in _sharedMaterials)
            if (m is not null) block.WarnUndeclared(m.Shader, GameObject);
    }

    /// <summary>Copies this renderer's overrides into <paramref name="into"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (Block is null) into.Clear();
        else into.CopyFrom(Block);
    }

    public bool HasPropertyBlock => Block is not null;

    internal bool WasVisible;

    /// <summary>Set by a level-of-detail group for renderers of the levels not shown.</summary>
    internal bool HiddenByLod;

    public ShadowCastingMode ShadowCastingMode { get => _shadowCasting; set => _shadowCasting = value; }
    public bool ReceiveShadows { get => _receiveShadows; set => _receiveShadows = value; }

    /// <summary>How the renderer takes light from probes; stored only (the window lights everything the same way).</summary>
    public LightProbeUsage LightProbeUsage { get => _lightProbeUsage; set => _lightProbeUsage = value; }

    /// <summary>Whether the renderer takes reflections from probes; stored only.</summary>
    public ReflectionProbeUsage ReflectionProbeUsage { get => _reflectionProbeUsage; set => _reflectionProbeUsage = value; }

    /// <summary>Seen by the rendering camera in the last drawn frame.</summary>
    public bool IsVisible => WasVisible;

    internal bool VisibleThisFrame;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    protected override void OnEnable() => GameObject.Runtime.GetModule<RenderingModule>()?.Renderers.Add(this);

    protected override void OnDisable()
    {
        WasVisible = false;
        VisibleThisFrame = false;
        GameObject.Runtime.GetModule<RenderingModule>()?.Renderers.Remove(this);
    }
}
