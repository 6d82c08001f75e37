using Pounce.Engine;

namespace Vorlane.Scripts.ObjectStreaming;

/// <summary>The settings of a placement brush that paints streamed props (grass brushes) into a scene. Settings only.</summary>
public sealed class StreamableObjectsPaint : Component
{
    /// <summary>The objects the brush places copies of.</summary>
    public List<GameObject> GrassBrashList = new();

    /// <summary>The object painted on.</summary>
    public GameObject? CanvasTargetObject;

    /// <summary>The layers painted on.</summary>
    public LayerMask targetLayerMask;

    /// <summary>The step between placements while the mouse is dragged.</summary>
    public float stepMouseDrag = 0.1f;

    /// <summary>Objects placed per step.</summary>
    public int SpawnCount = 1;

    public Vector3 randomPositionOffset;
    public Vector3 randomRotationOffset;

    /// <summary>The smallest and the largest scale of a placed object.</summary>
    public Vector2 minMaxScaleRange = new(1f, 1f);
}
