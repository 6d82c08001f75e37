namespace GameLogic;

/// <summary>Something named by the scene object that carries it; names compare ordinally.</summary>
public interface INamed
{
    string Name { get; }
}
