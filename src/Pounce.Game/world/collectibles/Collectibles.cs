using CommonUtils;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// The catalogue of collectibles: which template is placed for a collectible id. The order of
/// <see cref="configs"/> matters: the first entries are the ids that are never placed as one-offs.
/// </summary>
public sealed class CollectibleProvider : ConfigAsset
{
    [Serializable]
    public sealed class Config
    {
        public string collectibleId = string.Empty;
        public CollectibleView? viewTemplate;
    }

    public Config[] configs = [];

    private Dictionary<string, CollectibleView>? _collectibleObjects;

    protected override void OnLoaded() => Build();

    /// <summary>Builds the id table from <see cref="configs"/> afresh. An entry without a template is left out, with its id logged.</summary>
    public void Build()
    {
        var table = new Dictionary<string, CollectibleView>(StringComparer.Ordinal);
        foreach (var config in configs ?? [])
        {
            if (config is null) continue;
            if (!config.viewTemplate.IsAlive())
            {
                Log.Error($"Collectible \"{config.collectibleId}\" has no template in the collectible catalogue; it is never placed.", this);
                continue;
            }
            if (!table.TryAdd(config.collectibleId, config.viewTemplate!))
                Log.Error($"Collectible \"{config.collectibleId}\" is listed twice in the collectible catalogue; the first entry is used.", this);
        }
        _collectibleObjects = table;
    }

    private Dictionary<string, CollectibleView> Table
    {
        get
        {
            if (_collectibleObjects is null) Build();
            return _collectibleObjects!;
        }
    }

    /// <summary>The template of <paramref name="collectibleId"/>; an id not in the catalogue throws.</summary>
    public CollectibleView this[string collectibleId] => Table[collectibleId];

    /// <summary>The collectible id of the catalogue entry at <paramref name="index"/>.</summary>
    public string this[int index] => configs[index].collectibleId;

    public int Count => configs.Length;

    public bool TryGet(string collectibleId, out CollectibleView template)
    {
        if (Table.TryGetValue(collectibleId, out var found))
        {
            template = found;
            return true;
        }
        template = null!;
        return false;
    }
}

public enum CollectibleKind
{
    None = 0,
    Regular = 1,
    OneOff = 2,
}

/// <summary>A spot where a collectible may be placed.</summary>
public abstract class CollectibleSpawnable : Behaviour
{
    public string collectibleId = string.Empty;

    public abstract CollectibleKind Kind { get; }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;
}

/// <summary>A spot that may be filled again every time the location places collectibles.</summary>
public sealed class RegularCollectibleSpawnable : CollectibleSpawnable
{
    public override CollectibleKind Kind => CollectibleKind.Regular;
}

/// <summary>A spot filled until its collectible has been picked up once; then it stays empty in that location for good.</summary>
public sealed class OneOffCollectibleSpawnable : CollectibleSpawnable
{
    /// <summary>The spot's name within its location; unique per location and collectible id.</summary>
    public string key = string.Empty;

    /// <summary>A base spot is filled as soon as placing starts; the others later, by schedule and by chance.</summary>
    public bool isBase;

    public override CollectibleKind Kind => CollectibleKind.OneOff;
}

/// <summary>A placed coin or gem: any cat touching its trigger takes it away; the cat of this device collects it.</summary>
public sealed class CollectibleView : View, ITriggerEnterHandler
{
    public string CollectibleId { get; private set; } = string.Empty;

    /// <summary>True when the collectible pays gems rather than gold.</summary>
    public bool IsGems { get; private set; }

    public event Action<CollectibleView>? Collected;

    private bool _taken;

    public void Setup(string collectibleId, bool isGems)
    {
        CollectibleId = collectibleId;
        IsGems = isGems;
    }

    public void OnTriggerEnter(Collider other)
    {
        var character = other.GetCharacter();
        // Destruction waits for the end of the frame: a second touch in the same frame takes nothing.
        if (!character.IsAlive() || _taken) return;
        _taken = true;
        Destroy(GameObject);
        if (!character!.IsOwner) return;
        CommonUtils.Logger.LogIn(CommonUtils.Logger.DebugCategory + ".Collectibles", "collectible hit");
        Collected?.Invoke(this);
    }
}

/// <summary>Turns a collectible's look about the vertical axis and bobs it gently, so it catches the eye.</summary>
public sealed class CollectibleSpin : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float spinSpeed = 120f;

    public float bobHeight = 0.04f;

    /// <summary>Bobs per second.</summary>
    public float bobRate = 0.8f;

    private Vector3 _rest;
    private Quaternion _restRotation = Quaternion.Identity;
    private float _phase;
    private float _angle;

    protected override void Awake()
    {
        _rest = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
        _phase = EngineRandom.Value;
        _angle = _phase * 360f;
    }

    // One write of the pose per frame: the turn is kept as an angle, so it never drifts.
    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _phase += bobRate * dt;
        if (_phase > 1f) _phase -= 1f;
        _angle += spinSpeed * dt;
        if (_angle > 360f) _angle -= 360f;
        Transform.SetLocalPositionAndRotation(
            _rest + new Vector3(0f, bobHeight * MathF.Sin(_phase * 2f * MathF.PI), 0f),
            Quaternion.Euler(0f, _angle, 0f) * _restRotation);
    }
}
