using Pounce.Engine;

namespace GameLogic;

/// <summary>Something the loading screen waits for: it lists the head of its queue and drops it when complete.</summary>
public interface ILoadingTask
{
    string Name { get; }
    bool CanProvideProgress { get; }

    /// <summary>0 to 100 when <see cref="CanProvideProgress"/>; -1 for tasks without progress.</summary>
    float ProgressPercent { get; }

    bool IsComplete { get; }
}

public abstract class LoadingTask(string name) : ILoadingTask
{
    private readonly string _name = name;

    public string Name => _name;
    public abstract bool CanProvideProgress { get; }
    public abstract float ProgressPercent { get; }
    public abstract bool IsComplete { get; }
}

/// <summary>Complete once its condition holds; the condition is asked on every read.</summary>
public sealed class ConditionLoadingTask(string name, Func<bool> condition) : LoadingTask(name)
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool CanProvideProgress => false;
    public override float ProgressPercent => -1f;
    public override bool IsComplete => _condition();
}

public abstract class ProgressLoadingTask(string name) : LoadingTask(name)
{
    public override bool CanProvideProgress => true;
}

/// <summary>Follows a load operation (a scene load or any other); done, succeeded or failed, means complete.</summary>
public sealed class AddressablesLoadingTask(string name, AsyncOperationBase operation) : ProgressLoadingTask(name)
{
    private readonly AsyncOperationBase _operation = operation ?? throw new ArgumentNullException(nameof(operation));

    public AsyncOperationBase Operation => _operation;
    public override float ProgressPercent => _operation.PercentComplete * 100f;
    public override bool IsComplete => _operation.IsDone;
}
