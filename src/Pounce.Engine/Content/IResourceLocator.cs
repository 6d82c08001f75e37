namespace Pounce.Engine;

/// <summary>What <see cref="ContentLoader.InitializeAsync"/> gives: the keys the loader knows.</summary>
public interface IResourceLocator
{
    /// <summary>Every key of the catalog, in registration order.</summary>
    IReadOnlyList<string> Keys { get; }

    bool Locate(string key);
}
