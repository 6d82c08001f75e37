using GameLogic.Restore;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Makes what an attractor caught usable: a caught object that belongs to an actable has it acted; any
/// other is wrapped, by its body, in a fresh copy of <see cref="itemRoot"/> (which carries an actable),
/// and that actable is acted. A restore takes the wrapper away again and leaves the body where it is.
/// With nothing caught the step completes without acting.
/// </summary>
public sealed class ItemRestructureStep : InteractionStepBase, IInjectable<ObjectsAttractorBase>, IRestoreLevelHandler
{
    public ObjectsStopAttractor? attractor;
    public Transform? itemRoot;

    private readonly ItemRestructureTransforms _restructurer = new();
    private Transform? _restructuredItem;

    public ObjectsAttractorBase? InjectedAttractor { get; set; }

    /// <summary>The set attractor, else the handed-in one.</summary>
    public ObjectsAttractorBase? Attractor => attractor.IsAlive() ? attractor : InjectedAttractor;

    /// <summary>The body wrapped by the last begin, until the next restore.</summary>
    public Transform? RestructuredItem => _restructuredItem.IsAlive() ? _restructuredItem : null;

    public ObjectsAttractorBase? Get() => InjectedAttractor;

    public void Set(ObjectsAttractorBase? value) => InjectedAttractor = value;

    public override void Begin()
    {
        var zone = Attractor;
        var caught = zone.IsAlive() ? zone!.AttractedObject : null;
        if (caught is null)
        {
            Log.Warning($"Step '{Name}' (ItemRestructureStep): its attractor '{(zone.IsAlive() ? zone!.Name : "none")}' has caught nothing; the step completes without acting.", this);
            Complete();
            return;
        }
        var actable = caught.GetComponentInParent<ActableBase>(includeInactive: true);
        if (actable is null)
        {
            var body = caught.GetComponentInParent<Rigidbody>(includeInactive: true);
            if (body is null)
            {
                Log.Warning($"Step '{Name}' (ItemRestructureStep): '{caught.Name}' has no body to wrap; the step completes without acting.", this);
                Complete();
                return;
            }
            if (!itemRoot.IsAlive())
            {
                LogMissing(nameof(itemRoot));
                Complete();
                return;
            }
            _restructuredItem = body.Transform;
            var wrapper = _restructurer.Wrap(body.Transform, itemRoot!);
            actable = wrapper.GameObject.GetComponent<ActableBase>();
            if (actable is null) LogMissing(nameof(itemRoot), "carries no actable");
        }
        actable?.Act();
        Complete();
    }

    public override void Tick() { }

    public override void End() { }

    public void OnRestoreLevel()
    {
        if (_restructuredItem is null) return;
        if (_restructuredItem.IsAlive()) _restructurer.Unwrap(_restructuredItem, Time.DeltaTime);
        _restructuredItem = null;
    }
}

/// <summary>The two hierarchy moves of restructuring: wrapping a body in a copy of a template, and taking it out again.</summary>
public sealed class ItemRestructureTransforms
{
    /// <summary>A copy of <paramref name="template"/> at the target's place, under the target's parent, with the target inside it at zero.</summary>
    public Transform Wrap(Transform target, Transform template)
    {
        var copy = EngineObject.Instantiate(template.GameObject, target.Parent, worldPositionStays: false);
        copy.SetActive(true);
        var root = copy.Transform;
        root.SetPositionAndRotation(target.Position, target.Rotation);
        target.SetParent(root, true);
        target.LocalPosition = Vector3.Zero;
        target.LocalRotation = Quaternion.Identity;
        return root;
    }

    /// <summary>Puts the target back under its wrapper's parent where it is now and destroys the wrapper after <paramref name="delay"/> seconds.</summary>
    public void Unwrap(Transform target, float delay)
    {
        var wrapper = target.Parent;
        if (wrapper is null) return;
        target.SetParent(wrapper.Parent, true);
        EngineObject.Destroy(wrapper.GameObject, delay);
    }
}
