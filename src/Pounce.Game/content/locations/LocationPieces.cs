using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>The primitive pieces the location builders assemble their props from.</summary>
internal static class LocationPieces
{
    /// <summary>A primitive of <paramref name="type"/> under <paramref name="parent"/>, placed and sized in the parent's space.</summary>
    public static GameObject Piece(SceneBuilder builder, string name, Transform parent, PrimitiveType type, Vector3 localPosition, Vector3 scale, Material material)
    {
        var go = builder.Create(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
