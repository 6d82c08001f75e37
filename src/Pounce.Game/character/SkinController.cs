using GameData;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>Where and how big an equipment item sits in one container of one cat.</summary>
[Serializable]
public sealed class PlacingConfig
{
    public Vector3 offset;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 size = Vector3.One;
}

/// <summary>The placing configurations an equipment template carries for each cat (one per container, in container order).</summary>
public interface IEquipmentPlacingConfigs
{
    IReadOnlyList<PlacingConfig> GetPlacingConfigs(string? characterId);
}

/// <summary>
/// The visible cat's rig: equipment containers, the tilt pivot, the water line, the camera and
/// nickname anchors, the attack ray and its settings, and the renderers that hide together.
/// </summary>
public sealed class SkinController : NetworkSkinView
{
    public Transform[] hatContainers = [];
    public Transform[] glassesContainers = [];
    public Transform[] collarContainers = [];
    public Transform[] shoesContainers = [];
    public SphereCollider? climbCollider;
    public Transform? waterLinePivot;
    public Transform? cameraLookAtTarget;
    public Transform? nicknamePosition;
    public Transform? attackPlaceholder;
    public float attackRange = 1f;
    public float attackDistance = 1f;
    public LayerMask attackLayer;
    public string attackBlockingTag = "Wall";

    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _scratch = new();
    private readonly Dictionary<Transform, PlacingConfig> _builtPlacings = new(ReferenceEqualityComparer.Instance);

    /// <summary>The character configuration id of this skin; set by whoever creates the skin.</summary>
    public string? CharacterId { get; set; }

    /// <summary>The rotation the skin tilts toward (written by climbing).</summary>
    public Quaternion TargetLocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>Lerp rate per second toward <see cref="TargetLocalRotation"/>.</summary>
    public float TiltSpeed { get; set; }

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public Ray AttackRay
    {
        get
        {
            var t = attackPlaceholder.IsAlive() ? attackPlaceholder! : Transform;
            return new Ray(t.Position, t.Forward);
        }
    }

    public Transform CameraTarget => cameraLookAtTarget.IsAlive() ? cameraLookAtTarget! : Transform;

    public Vector3 NicknameAnchor => nicknamePosition.IsAlive() ? nicknamePosition!.Position : Transform.Position + Vector3.Up * 0.4f;

    public bool IsOwner => !(HasNetworkView && NetworkSession.IsConnectedAndReady) || IsMine;

    protected override void Start()
    {
        RegisterRenderers(GameObject);
        foreach (var slot in new[] { EquipmentSlot.Hat, EquipmentSlot.Glasses, EquipmentSlot.Collar, EquipmentSlot.Shoes })
            foreach (var container in GetContainers(slot))
                if (container.IsAlive()) BuiltPlacing(container);
    }

    public Transform[] GetContainers(EquipmentSlot slot) => slot switch
    {
        EquipmentSlot.Hat => hatContainers,
        EquipmentSlot.Glasses => glassesContainers,
        EquipmentSlot.Collar => collarContainers,
        EquipmentSlot.Shoes => shoesContainers,
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, $"There are no containers for the slot {slot}."),
    };

    public void ClearSlot(EquipmentSlot slot)
    {
        foreach (var container in GetContainers(slot)) ClearContainer(container);
    }

    public void ClearContainer(Transform container)
    {
        UnregisterRenderers(container.GameObject);
        while (container.ChildCount > 0) DestroyImmediate(container.GetChild(0).GameObject);
    }

    /// <summary>Puts a copy of the item (or its "Left"/"Right" half) into every container of the slot.</summary>
    public void Equip(EquipmentSlot slot, GameObject item)
    {
        var configs = item.GetComponent<IEquipmentPlacingConfigs>()?.GetPlacingConfigs(CharacterId);
        var containers = GetContainers(slot);
        for (var i = 0; i < containers.Length; i++)
        {
            var container = containers[i];
            // An item without a placing for this container is left off it; the placing data has said why.
            if (configs is not null && i >= configs.Count)
            {
                if (configs.Count > 0) Log.Error($"The item '{item.Name}' has {configs.Count} placings for {containers.Length} {slot} containers; the rest stay empty.", this);
                break;
            }
            var part = item;
            if (container.Name.Contains("Left", StringComparison.Ordinal)) part = OnlyChild(item, "Left");
            else if (container.Name.Contains("Right", StringComparison.Ordinal)) part = OnlyChild(item, "Right");
            // An item without placing data sits where the skin put the container, not at the bone's pivot.
            var config = configs is null ? BuiltPlacing(container) : configs[i];
            PlaceInContainer(container, part, config);
        }
    }

    /// <summary>The container's pose as the skin was built, taken the first time it is asked for.</summary>
    public PlacingConfig BuiltPlacing(Transform container)
    {
        if (!_builtPlacings.TryGetValue(container, out var placing))
        {
            placing = new PlacingConfig { offset = container.LocalPosition, rotation = container.LocalRotation, size = container.LocalScale };
            _builtPlacings[container] = placing;
        }
        return placing;
    }

    private static GameObject OnlyChild(GameObject item, string half)
    {
        GameObject? found = null;
        foreach (var child in item.Transform.Children)
        {
            if (!child.Name.Contains(half, StringComparison.Ordinal)) continue;
            if (found is not null) throw new InvalidOperationException($"The item '{item.Name}' has more than one '{half}' part.");
            found = child.GameObject;
        }
        return found ?? throw new InvalidOperationException($"The item '{item.Name}' has no '{half}' part.");
    }

    public void PlaceInContainer(Transform container, GameObject template, PlacingConfig config)
    {
        ClearContainer(container);
        GameLogic.Session.EquipmentPlacing.Apply(container, config);
        var copy = Instantiate(template, container, false);
        RegisterRenderers(copy);
    }

    public void RegisterRenderers(GameObject root)
    {
        root.GetComponentsInChildren(false, _scratch);
        foreach (var r in _scratch)
            if (!_renderers.Contains(r)) _renderers.Add(r);
        _scratch.Clear();
    }

    public void UnregisterRenderers(GameObject root)
    {
        root.GetComponentsInChildren(true, _scratch);
        foreach (var r in _scratch) _renderers.Remove(r);
        _scratch.Clear();
    }

    public void SetRenderersVisible(bool visible)
    {
        foreach (var r in _renderers)
            if (r.IsAlive() && r.Enabled != visible) r.Enabled = visible;
    }

    public void SetLocalRotation(Quaternion rotation) => Transform.LocalRotation = rotation;

    protected override void FixedUpdate()
    {
        if (!IsOwner)
        {
            RemoteCopyStep(Time.FixedDeltaTime);
            return;
        }
        ApplyTilt(Time.FixedDeltaTime);
    }

    /// <summary>Turns the skin toward <see cref="TargetLocalRotation"/> about the climb collider's centre.</summary>
    public void ApplyTilt(float step)
    {
        if (!climbCollider.IsAlive()) return;
        var r = Quaternion.Lerp(Transform.LocalRotation, TargetLocalRotation, TiltSpeed * step);
        var p = Vector3.Scale(climbCollider!.Transform.LocalPosition, Transform.LocalScale);
        Transform.LocalPosition = p + r * -p;
        Transform.LocalRotation = r;
    }
}
