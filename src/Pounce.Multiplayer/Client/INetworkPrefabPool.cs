using System.Numerics;

namespace Pounce.Multiplayer;

/// <summary>Makes and disposes of the engine objects behind networked objects (the game's template pool).</summary>
public interface INetworkPrefabPool
{
    /// <summary>Creates the object of <paramref name="templateId"/> inactive, or returns null when it cannot.</summary>
    object? Instantiate(string templateId, Vector3 position, Quaternion rotation);

    /// <summary>Disposes of an object made by <see cref="Instantiate"/>.</summary>
    void Destroy(object instance);
}
