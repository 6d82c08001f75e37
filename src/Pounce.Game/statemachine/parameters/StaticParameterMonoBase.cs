using Pounce.Engine;

namespace GameLogic;

/// <summary>A named value fixed in the scene; never indexed, never reset. Its name follows its object's.</summary>
public abstract class StaticParameterMonoBase<T> : Behaviour, IParameter<T>
{
    public T value = default!;

    public T Value => value;
}
