using GameLogic.Quality;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Where a shadow hangs: a world point computed from a target.</summary>
public interface IAnchorCalculator
{
    Vector3 Calculate(BlobShadowTarget target);
}

/// <summary>How large a shadow's spot is, in world units, before the target's multiplier.</summary>
public interface ISizeCalculator
{
    float Calculate(BlobShadowTarget target);
}

/// <summary>What the shadow calculators measure, with the transform standing in (and a warning, once) when the target lacks the part.</summary>
internal static class ShadowMeasure
{
    public static Bounds? RendererBounds(BlobShadowTarget target)
    {
        if (target.TargetRenderer.IsAlive()) return target.TargetRenderer!.Bounds;
        Warn(target, "renderer");
        return null;
    }

    public static Bounds? ColliderBounds(BlobShadowTarget target)
    {
        if (target.ShapeCollider.IsAlive()) return target.ShapeCollider!.Bounds;
        Warn(target, "collider");
        return null;
    }

    public static Vector3 BottomCentre(Bounds b) => new(b.Center.X, b.Center.Y - b.Extents.Y, b.Center.Z);

    public static float Footprint(Bounds b) => MathF.Min(b.Size.X, b.Size.Z);

    public static float TransformFootprint(BlobShadowTarget target)
    {
        var s = target.Transform.LossyScale;
        return MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Z));
    }

    private static void Warn(BlobShadowTarget target, string part)
    {
        if (target.FallbackReported) return;
        target.FallbackReported = true;
        Log.Warning($"Blob shadow target '{target.Name}' has no {part} for its shadow source; its transform is used instead.", target);
    }
}

/// <summary>The bottom centre of the target renderer's world bounds.</summary>
public sealed class BoundsBottomAnchor : IAnchorCalculator
{
    public Vector3 Calculate(BlobShadowTarget target)
        => ShadowMeasure.RendererBounds(target) is { } b ? ShadowMeasure.BottomCentre(b) : target.Transform.Position;
}

/// <summary>The bottom centre of the shape collider's world bounds.</summary>
public sealed class ColliderBoundsBottomAnchor : IAnchorCalculator
{
    public Vector3 Calculate(BlobShadowTarget target)
        => ShadowMeasure.ColliderBounds(target) is { } b ? ShadowMeasure.BottomCentre(b) : target.Transform.Position;
}

/// <summary>The target's own position.</summary>
public sealed class TransformAnchor : IAnchorCalculator
{
    public Vector3 Calculate(BlobShadowTarget target) => target.Transform.Position;
}

/// <summary>The smaller horizontal edge of the renderer's bounds, measured on every call.</summary>
public sealed class BoundsSize : ISizeCalculator
{
    public float Calculate(BlobShadowTarget target)
        => ShadowMeasure.RendererBounds(target) is { } b ? ShadowMeasure.Footprint(b) : ShadowMeasure.TransformFootprint(target);
}

/// <summary>The smaller horizontal edge of the renderer's bounds, measured once.</summary>
public sealed class CachedBoundsSize : ISizeCalculator
{
    public float cachedSize = -1f;

    public float Calculate(BlobShadowTarget target)
    {
        if (cachedSize < 0f)
            cachedSize = ShadowMeasure.RendererBounds(target) is { } b ? ShadowMeasure.Footprint(b) : ShadowMeasure.TransformFootprint(target);
        return cachedSize;
    }
}

/// <summary>The smaller horizontal edge of the collider's bounds, measured once.</summary>
public sealed class CachedColliderBoundsSize : ISizeCalculator
{
    public float cachedSize = -1f;

    public float Calculate(BlobShadowTarget target)
    {
        if (cachedSize < 0f)
            cachedSize = ShadowMeasure.ColliderBounds(target) is { } b ? ShadowMeasure.Footprint(b) : ShadowMeasure.TransformFootprint(target);
        return cachedSize;
    }
}

/// <summary>One shared anchor calculator per source; they hold nothing and serve every shadow.</summary>
public static class AnchorCalculatorTable
{
    private static readonly Dictionary<ShadowAnchorSource, IAnchorCalculator> s_table = new()
    {
        [ShadowAnchorSource.Renderer] = new BoundsBottomAnchor(),
        [ShadowAnchorSource.Collider] = new ColliderBoundsBottomAnchor(),
        [ShadowAnchorSource.Transform] = new TransformAnchor(),
    };

    /// <exception cref="KeyNotFoundException">The value names no source.</exception>
    public static IAnchorCalculator Get(ShadowAnchorSource source) => s_table[source];
}

/// <summary>A new size calculator per shadow, so that each keeps its own cached size.</summary>
public static class SizeCalculatorFactory
{
    private static readonly Dictionary<ShadowSizeSource, Func<ISizeCalculator>> s_table = new()
    {
        [ShadowSizeSource.Renderer] = static () => new BoundsSize(),
        [ShadowSizeSource.CachedRenderer] = static () => new CachedBoundsSize(),
        [ShadowSizeSource.CachedCollider] = static () => new CachedColliderBoundsSize(),
    };

    /// <exception cref="KeyNotFoundException">The value names no source.</exception>
    public static ISizeCalculator Create(ShadowSizeSource source) => s_table[source]();
}

/// <summary>Everything one blob shadow needs: where it hangs, how large it is, how it projects and how it is culled.</summary>
public struct BlobShadowSetup
{
    public Transform target;
    public Func<Vector3> getAnchor;
    public Func<float> getSize;
    public Vector3 offset;
    public float projectionDistance;
    public float aspectRatio;
    public bool isVolumetric;
    public int ignoredLayer;
    public bool useVisibilityCulling;
    public bool useDistanceCulling;
    public bool useRecalculating;
}

/// <summary>Builds a shadow's setup from its kind's settings and the target's own adjustments.</summary>
public static class BlobShadowSetupFactory
{
    public static BlobShadowSetup Create(BlobShadowQualitySettings settings, BlobShadowTarget target)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(target);
        var anchor = AnchorCalculatorTable.Get(settings.shadowAnchorSource);
        var size = SizeCalculatorFactory.Create(settings.shadowSizeSource);
        return new BlobShadowSetup
        {
            target = target.Transform,
            getAnchor = () => anchor.Calculate(target),
            getSize = () => size.Calculate(target) * target.ShadowSizeMultiplier,
            offset = settings.projectionOffset + target.AnchorOffset,
            projectionDistance = target.ProjectionDistanceOffset != 0f ? target.ProjectionDistanceOffset : settings.projectionDistance,
            aspectRatio = settings.widthFactor * target.WidthFactorMultiplier,
            isVolumetric = settings.isVolumetric,
            ignoredLayer = settings.ignoreSelfLayer ? target.GameObject.Layer : -1,
            useVisibilityCulling = settings.useVisibilityCulling,
            useDistanceCulling = settings.useDistanceCulling,
            useRecalculating = settings.useRecalculating,
        };
    }
}
