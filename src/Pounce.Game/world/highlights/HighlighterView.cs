using GameView.UI;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Pulses the main colour of its renderer's own materials between <see cref="DarkColor"/> and
/// <see cref="LightColor"/> on a triangle wave of game time, so it freezes while the game is paused.
/// The colour is written only while the renderer is seen; a renderer that had fewer than two materials
/// when the view woke has only its first one touched.
/// </summary>
public sealed class HighlighterView : View
{
    public Renderer? highlightRenderer;

    /// <summary>The last pulse phase, 0 (dark) to 1 (light).</summary>
    public float phase;

    /// <summary>Shared materials the renderer had when the view woke.</summary>
    public int materialCount;

    public float Speed { get; set; }
    public Color DarkColor { get; set; } = Color.White;
    public Color LightColor { get; set; } = Color.White;

    protected override void Awake()
    {
        highlightRenderer = GetComponent<Renderer>();
        materialCount = highlightRenderer.IsAlive() ? highlightRenderer!.MaterialCount : 0;
    }

    protected override void Update()
    {
        if (!highlightRenderer.IsAlive() || !highlightRenderer!.IsVisible) return;
        phase = Triangle(Time.TimeSinceStart * Speed);
        if (materialCount < 2)
        {
            if (highlightRenderer.GetMaterial(0) is { } first) ApplyColor(first);
            return;
        }
        for (var i = 0; i < highlightRenderer.MaterialCount; i++)
            if (highlightRenderer.GetMaterial(i) is { } material) ApplyColor(material);
    }

    /// <summary>A wave from 0 up to 1 and back down over every two units of <paramref name="t"/>.</summary>
    public static float Triangle(float t)
    {
        var p = t % 2f;
        if (p < 0f) p += 2f;
        return p <= 1f ? p : 2f - p;
    }

    public void SetMaterial(Material? material)
    {
        if (highlightRenderer.IsAlive()) highlightRenderer!.Material = material;
    }

    public void SetMaterials(Material?[] materials)
    {
        if (highlightRenderer.IsAlive()) highlightRenderer!.Materials = materials;
    }

    public Material?[] GetMaterials() => highlightRenderer.IsAlive() ? highlightRenderer!.Materials : [];

    public Material?[] GetSharedMaterials() => highlightRenderer.IsAlive() ? highlightRenderer!.SharedMaterials : [];

    public Shader? GetShader() => highlightRenderer.IsAlive() ? highlightRenderer!.Material?.Shader : null;

    public void SetShader(Shader shader)
    {
        if (!highlightRenderer.IsAlive()) return;
        if (materialCount < 2)
        {
            if (highlightRenderer!.Material is { } first) first.Shader = shader;
            return;
        }
        for (var i = 0; i < highlightRenderer!.MaterialCount; i++)
            if (highlightRenderer.GetMaterial(i) is { } material) material.Shader = shader;
    }

    /// <summary>Gives <paramref name="material"/> the blend of the dark colour towards the light one by the current phase.</summary>
    public void ApplyColor(Material material)
    {
        var d = DarkColor;
        var l = LightColor;
        material.Color = new Color(d.R + (l.R - d.R) * phase, d.G + (l.G - d.G) * phase, d.B + (l.B - d.B) * phase, d.A + (l.A - d.A) * phase);
    }
}

/// <summary>
/// One highlighted object: <see cref="Apply"/> puts a <see cref="HighlighterView"/> on the target and
/// switches its own material copies to the highlight shader; <see cref="Remove"/> destroys those copies
/// and gives the renderer back exactly the shared materials it had.
/// </summary>
public sealed class HighlightOverlay
{
    public const string MissingShaderMessage = "Highlighting shader is not set for ";

    private readonly GameObject _target;
    private readonly Shader? _shader;
    private readonly float _speed;
    private readonly Color _lightColor;
    private readonly Color _darkColor;
    private Material?[] _savedMaterials = [];
    private HighlighterView? _view;

    public HighlightOverlay(GameObject target, Shader? shader, float speed, Color lightColor, Color darkColor)
    {
        _target = target;
        _shader = shader;
        _speed = speed;
        _lightColor = lightColor;
        _darkColor = darkColor;
    }

    public GameObject Target => _target;
    public HighlighterView? View => _view;

    public void Apply()
    {
        var view = _view = _target.AddComponent<HighlighterView>();
        _savedMaterials = view.GetSharedMaterials();
        if (_shader is not null)
        {
            if (!string.Equals(view.GetShader()?.Name, _shader.Name, StringComparison.Ordinal)) view.SetShader(_shader);
        }
        else
        {
            Log.Error(MissingShaderMessage + _target.Name, _target);
            // The pulse still shows, on copies of the target's own materials.
            view.GetShader();
        }
        view.Speed = _speed;
        view.LightColor = _lightColor;
        view.DarkColor = _darkColor;
    }

    public void Remove()
    {
        if (!_view.IsAlive()) return;
        foreach (var material in _view!.GetMaterials())
            if (material is not null) EngineObject.DestroyImmediate(material);
        _view.SetMaterials(_savedMaterials);
        // At once, so the view cannot pulse (and copy the materials again) later this frame.
        EngineObject.DestroyImmediate(_view);
        _view = null;
    }
}
