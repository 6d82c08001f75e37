using Pounce.Engine;

namespace DependencyInjection;

/// <summary>Registers a scene object's behaviour as the unique instance of its type while this component lives.</summary>
[ExecutionOrder(-10000)]
public sealed class InstanceRegistrator : Behaviour
{
    public Behaviour? instance;

    /// <summary>Authoring default: the first behaviour of the object other than this one.</summary>
    public void Reset()
    {
        foreach (var c in GameObject.Components)
            if (c is Behaviour b && b != this)
            {
                instance = b;
                return;
            }
    }

    protected override void Awake()
    {
        if (instance.IsAlive()) Dependencies.RegisterUnique(instance!.GetType(), instance);
    }

    protected override void OnDestroy()
    {
        if (instance is not null) Dependencies.UnregisterUnique(instance.GetType(), instance);
    }
}
