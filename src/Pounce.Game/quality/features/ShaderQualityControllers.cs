using Pounce.Engine;

namespace GameLogic.Quality;

/// <summary>
/// Changes what a set of renderers is drawn with, on each renderer's own copy of its material (materials other
/// objects share are left alone). A swap to another texture slot remembers each renderer's own main texture
/// the first time it is swapped away, and the main slot brings that texture back.
/// </summary>
public sealed class ShaderQualitySwitcher : Behaviour
{
    /// <summary>The standard main texture slot.</summary>
    public const string MainTextureSlot = "_MainTex";

    /// <summary>The renderers switched; all renderers under this object when none are set.</summary>
    public Renderer[] renderers = [];

    // Per renderer: a single remembered texture would hand every renderer the last one's texture.
    private readonly Dictionary<Renderer, Texture?> _savedMainTextures = new(ReferenceEqualityComparer.Instance);

    protected override void Awake()
    {
        if (renderers is not { Length: > 0 }) renderers = GetComponentsInChildren<Renderer>();
    }

    /// <summary>The main texture remembered for <paramref name="renderer"/>, if it has been swapped away.</summary>
    public bool TryGetSavedMainTexture(Renderer renderer, out Texture? texture) => _savedMainTextures.TryGetValue(renderer, out texture);

    public void SwitchShader(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        foreach (var renderer in renderers)
            if (renderer.IsAlive() && renderer.Material is { } material) material.Shader = shader;
    }

    public void SwitchShaderAndTexture(Shader shader, string? mainTextureName)
    {
        ArgumentNullException.ThrowIfNull(shader);
        foreach (var renderer in renderers)
        {
            if (!renderer.IsAlive() || renderer.Material is not { } material) continue;
            material.Shader = shader;
            if (string.IsNullOrEmpty(mainTextureName) || mainTextureName == MainTextureSlot)
            {
                if (_savedMainTextures.Remove(renderer, out var saved)) material.MainTexture = saved;
                continue;
            }
            var replacement = material.GetTexture(mainTextureName);
            _savedMainTextures.TryAdd(renderer, material.MainTexture);
            material.MainTexture = replacement;
        }
    }
}

/// <summary>Makes one material the shared material of a set of renderers.</summary>
public sealed class SharedMaterialQualitySwitcher : Behaviour
{
    /// <summary>The renderers switched; all renderers under this object when none are set.</summary>
    public Renderer[] renderers = [];

    protected override void Awake()
    {
        if (renderers is not { Length: > 0 }) renderers = GetComponentsInChildren<Renderer>();
    }

    public void SwitchMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        foreach (var renderer in renderers)
            if (renderer.IsAlive()) renderer.SharedMaterial = material;
    }
}

/// <summary>Draws world objects with the shader of the current shader grade.</summary>
public sealed class ShaderQualityController : QualityController
{
    public ShaderQualitySettingsProvider? settingsProvider;

    /// <summary>The switcher used; the one on this object when not set.</summary>
    public ShaderQualitySwitcher? shaderQualitySwitcher;

    private readonly MissingReport _missing = new();

    public override void ApplyQuality()
    {
        shaderQualitySwitcher ??= GetComponent<ShaderQualitySwitcher>();
        if (settingsProvider is null || !shaderQualitySwitcher.IsAlive())
        {
            _missing.Once(this, settingsProvider is null ? "shader table" : "shader switcher");
            return;
        }
        if (settingsProvider[QualityManager.CurrentShaderQuality.shaderQuality].shader is { } shader) shaderQualitySwitcher!.SwitchShader(shader);
    }
}

/// <summary>Draws a character with the shader, and the main texture, of the current character grade.</summary>
public sealed class CharacterQualityController : QualityController
{
    public CharacterShaderQualitySettingsProvider? settingsProvider;

    /// <summary>True: only the shader changes, whatever the row says about textures.</summary>
    public bool preventTextureSwitching;

    /// <summary>The switcher used; the one on this object when not set.</summary>
    public ShaderQualitySwitcher? shaderQualitySwitcher;

    private readonly MissingReport _missing = new();

    public override void ApplyQuality()
    {
        shaderQualitySwitcher ??= GetComponent<ShaderQualitySwitcher>();
        if (settingsProvider is null || !shaderQualitySwitcher.IsAlive())
        {
            _missing.Once(this, settingsProvider is null ? "character shader table" : "shader switcher");
            return;
        }
        var row = settingsProvider[QualityManager.CurrentCharacterQuality.shaderQuality];
        if (row.shader is not { } shader) return;
        if (preventTextureSwitching) shaderQualitySwitcher!.SwitchShader(shader);
        else shaderQualitySwitcher!.SwitchShaderAndTexture(shader, row.mainTextureName);
    }
}

/// <summary>Gives world objects the shared material of the current shader grade.</summary>
public sealed class SharedMaterialQualityController : QualityController
{
    public MaterialQualitySettingsProvider? settingsProvider;

    /// <summary>The switcher used; the one on this object when not set.</summary>
    public SharedMaterialQualitySwitcher? materialQualitySwitcher;

    private readonly MissingReport _missing = new();

    public override void ApplyQuality()
    {
        materialQualitySwitcher ??= GetComponent<SharedMaterialQualitySwitcher>();
        if (settingsProvider is null || !materialQualitySwitcher.IsAlive())
        {
            _missing.Once(this, settingsProvider is null ? "material table" : "material switcher");
            return;
        }
        if (settingsProvider[QualityManager.CurrentShaderQuality.shaderQuality].material is { } material) materialQualitySwitcher!.SwitchMaterial(material);
    }
}
