using Pounce.Engine;

namespace GameLogic.Quality;

/// <summary>The kinds of objects whose shadows the quality level sets.</summary>
public enum ShadowTargetType
{
    Player = 0,
    NPC = 1,
    StaticProps = 2,
    DynamicProps = 3,
}

/// <summary>Where a blob shadow hangs from.</summary>
public enum ShadowAnchorSource
{
    Renderer = 0,
    Collider = 1,
    Transform = 2,
}

/// <summary>Where a blob shadow's size comes from.</summary>
public enum ShadowSizeSource
{
    Renderer = 0,
    CachedRenderer = 1,
    CachedCollider = 2,
}

/// <summary>How the blob shadows of one kind of object are built: the row of its kind in the blob shadow table.</summary>
[Serializable]
public sealed class BlobShadowQualitySettings : SettingsBase<ShadowTargetType>
{
    public const float RENDERER_SIZE_MULTIPLIER = 1f;

    public Vector3 projectionOffset;
    public float projectionDistance;
    public float widthFactor = 1f;
    public bool isVolumetric;
    public bool useVisibilityCulling = true;
    public bool useDistanceCulling = true;
    public bool ignoreSelfLayer;
    public bool useRecalculating = true;
    public ShadowAnchorSource shadowAnchorSource = ShadowAnchorSource.Renderer;
    public ShadowSizeSource shadowSizeSource = ShadowSizeSource.Renderer;
}

/// <summary>Marks a renderer's object as one that gets a blob shadow, with its own adjustments.</summary>
public sealed class BlobShadowTarget : Behaviour
{
    public float shadowSizeMultiplier = 1f;
    public Renderer? targetRenderer;
    public Collider? shapeCollider;
    public Vector3 anchorOffset;
    public float projectionDistanceOffset;
    public float widthFactorMultiplier = 1f;

    public float ShadowSizeMultiplier => shadowSizeMultiplier;
    public Renderer? TargetRenderer => targetRenderer;
    public Collider? ShapeCollider => shapeCollider;
    public Vector3 AnchorOffset => anchorOffset;
    public float ProjectionDistanceOffset => projectionDistanceOffset;
    public float WidthFactorMultiplier => widthFactorMultiplier;

    /// <summary>Set once the missing renderer or collider of this target has been reported.</summary>
    internal bool FallbackReported { get; set; }

    /// <summary>Fills the renderer and the collider from the target's own object.</summary>
    public void Reset()
    {
        targetRenderer = GetComponent<Renderer>();
        shapeCollider = GetComponent<Collider>();
    }
}
