using CommonUtils;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// A puddle that spreads from nothing to full size over <see cref="flowTime"/> seconds of game time
/// through its renderer's property block ("_Progress" 0 to 1), so the shared puddle material is never
/// changed or copied. It starts over each time it is enabled; a full puddle costs nothing per frame.
/// </summary>
public sealed class WaterSpilling : Behaviour
{
    public static readonly int ProgressId = Shader.PropertyToID("_Progress");
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MaskId = Shader.PropertyToID("_Mask");
    public static readonly int CutOffId = Shader.PropertyToID("_CutOff");
    public static readonly int GlossinessId = Shader.PropertyToID("_Glossiness");

    public MeshRenderer? meshRenderer;
    public Color color = Color.White;
    public Texture? mask;
    public float cutOff = 0.5f;
    public float glossiness = 1f;

    /// <summary>Seconds to spread fully; zero or less spreads at once.</summary>
    public float flowTime = 1f;

    public float progress;

    private MaterialPropertyBlock? _block;

    protected override void OnEnable() => progress = 0f;

    protected override void Update()
    {
        if (!meshRenderer.IsAlive() || progress >= 1f) return;
        progress = flowTime > 0f ? Mathf.Clamp01(progress + Time.DeltaTime / flowTime) : 1f;
        ApplyProperties();
    }

    /// <summary>Writes the current values into the renderer's property block.</summary>
    public void ApplyProperties()
    {
        if (!meshRenderer.IsAlive()) return;
        var block = _block ??= new MaterialPropertyBlock();
        block.SetFloat(ProgressId, progress);
        block.SetFloat(CutOffId, cutOff);
        block.SetFloat(GlossinessId, glossiness);
        block.SetColor(ColorId, color);
        if (mask is not null) block.SetTexture(MaskId, mask);
        meshRenderer!.SetPropertyBlock(block);
    }
}

/// <summary>
/// Sits on a breakable vase and lays a puddle on the first surface below it: a random template of
/// <see cref="poolForSpawn"/>, flat on the surface, turned by a random whole angle about the surface
/// normal and scaled by the vase's world scale times <see cref="scale"/>.
/// </summary>
public sealed class WaterSpillingSpawner : Behaviour
{
    public Vector3 offset;
    public LayerMask layerMask;
    public float rayDistance = 1f;
    public float scale = 1f;
    public WaterSpilling[] poolForSpawn = [];

    public Vector3 GetRayOrigin() => Transform.Position + offset;

    public bool TryGetSpawnPose(out Vector3 position, out Quaternion rotation)
    {
        if (Physics.Raycast(GetRayOrigin(), Vector3.Down, out var hit, rayDistance, layerMask, QueryTriggerInteraction.Ignore))
        {
            position = hit.Point;
            rotation = Quaternion.LookRotation(hit.Normal, Vector3.Up);
            return true;
        }
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        return false;
    }

    /// <summary>A new puddle under <paramref name="parent"/>; none without templates or without a surface below.</summary>
    public WaterSpilling? Spawn(Transform? parent)
    {
        if (poolForSpawn is not { Length: > 0 }) return null;
        if (!TryGetSpawnPose(out var position, out var rotation)) return null;
        var angle = EngineRandom.Range(0, 360);
        var template = poolForSpawn.GetRandomItem();
        if (!template.IsAlive()) return null;
        var puddle = Instantiate(template.GameObject, parent);
        puddle.Transform.Position = position;
        puddle.Transform.Rotation = rotation * Quaternion.AngleAxis(angle, Vector3.Forward);
        puddle.Transform.LocalScale = Transform.LossyScale * scale;
        puddle.SetActive(true);
        return puddle.GetComponent<WaterSpilling>();
    }
}
