using Pounce.Engine;

namespace Vorlane.Scripts.ObjectStreaming;

/// <summary>
/// What a streamed instance is drawn with, and so the key instances are grouped by: the mesh, the material and the
/// kind. Two keys are equal when each of the three names the same object, or neither names a live one (none, or
/// an object that has since been destroyed).
/// </summary>
public readonly struct StreamableObjectData : IEquatable<StreamableObjectData>
{
    public readonly Mesh? Mesh;
    public readonly Material? Material;
    public readonly StreamableObjectConfig? Config;

    public StreamableObjectData(Mesh? mesh, Material? material, StreamableObjectConfig? config)
    {
        Mesh = mesh;
        Material = material;
        Config = config;
    }

    public bool Equals(StreamableObjectData other)
        => EngineObject.SameOrBothDead(Mesh, other.Mesh)
            && EngineObject.SameOrBothDead(Material, other.Material)
            && EngineObject.SameOrBothDead(Config, other.Config);

    public override bool Equals(object? obj) => obj is StreamableObjectData other && Equals(other);

    /// <summary>((mesh × 397) xor material) × 397 xor kind, each the object's identity hash or 0 when it is not alive.</summary>
    public override int GetHashCode()
    {
        unchecked
        {
            var m = EngineObject.LivenessHash(Mesh);
            var t = EngineObject.LivenessHash(Material);
            var c = EngineObject.LivenessHash(Config);
            return (((m * 397) ^ t) * 397) ^ c;
        }
    }

    public static bool operator ==(StreamableObjectData a, StreamableObjectData b) => a.Equals(b);

    public static bool operator !=(StreamableObjectData a, StreamableObjectData b) => !a.Equals(b);

    public override string ToString() => $"{Mesh?.Name ?? "no mesh"} / {Material?.Name ?? "no material"} / {Config?.Name ?? "no kind"}";
}
