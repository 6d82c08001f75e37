namespace GameLogic;

/// <summary>The receiving side of run-time injection: <see cref="Set"/> only stores the value for later use.</summary>
public interface IInjectable<T>
{
    T? Get();

    void Set(T? value);
}
