using GameLogic.World;
using Pounce.Engine;

namespace GameLogic.Restore;

/// <summary>Puts its object back at the place, rotation and scale it had relative to its parent when the component was created.</summary>
public sealed class RestoreLevelLocalTransform : Behaviour, IRestoreLevelHandler
{
    public bool isRestorePosition = true;
    public bool isRestoreRotation = true;
    public bool isRestoreScale = true;

    private Vector3 _savedPosition;
    private Quaternion _savedRotation = Quaternion.Identity;
    private Vector3 _savedScale = Vector3.One;

    protected override void Awake() => SaveState();

    internal void SaveState()
    {
        _savedPosition = Transform.LocalPosition;
        _savedRotation = Transform.LocalRotation;
        _savedScale = Transform.LocalScale;
    }

    public void OnRestoreLevel()
    {
        if (isRestorePosition) Transform.LocalPosition = _savedPosition;
        if (isRestoreRotation) Transform.LocalRotation = _savedRotation;
        if (isRestoreScale) Transform.LocalScale = _savedScale;
    }
}

/// <summary>Switches its own object on or off at every restore, as <see cref="isActive"/> says.</summary>
public sealed class RestoreLevelActive : Behaviour, IRestoreLevelHandler
{
    /// <summary>Whether the object is on after a restore. Left false, the object goes off at every restore.</summary>
    public bool isActive;

    public void OnRestoreLevel() => GameObject.SetActive(isActive);
}

/// <summary>Restarts a component at every restore: disables it, then enables it.</summary>
public abstract class RestoreLevelBehaviorBase<T> : Behaviour, IRestoreLevelHandler where T : Behaviour
{
    public T? behaviour;

    public virtual void OnRestoreLevel()
    {
        if (!behaviour.IsAlive()) return;
        behaviour!.Enabled = false;
        behaviour.Enabled = true;
    }
}

/// <summary>Puts an animator back to its first state and its animated properties to their defaults, then restarts it.</summary>
public sealed class RestoreLevelAnimator : RestoreLevelBehaviorBase<Animator>
{
    public override void OnRestoreLevel()
    {
        if (!behaviour.IsAlive()) behaviour = GetComponent<Animator>();
        if (!behaviour.IsAlive()) return;
        behaviour!.Rebind();
        behaviour.WriteDefaultValues();
        base.OnRestoreLevel();
    }
}

/// <summary>Stops a state machine, parameters back to their first values, and (with <see cref="reinit"/>) starts it again.</summary>
public sealed class RestoreLevelStateMachine : Behaviour, IRestoreLevelHandler
{
    public StateMachineMono? stateMachineMono;
    public bool reinit = true;

    public void OnRestoreLevel()
    {
        if (!stateMachineMono.IsAlive()) return;
        stateMachineMono!.Stop();
        if (reinit) stateMachineMono.Start();
    }
}
