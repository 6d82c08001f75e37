namespace GameLogic;

/// <summary>A named parameter; the element type of the provider's index.</summary>
public interface IParameter : INamed
{
}

public interface IParameter<out T> : IParameter
{
    T Value { get; }
}
