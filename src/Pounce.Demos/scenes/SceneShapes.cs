using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>The demo scenes' plain shapes: one primitive mesh drawn with one material.</summary>
internal static class SceneShapes
{
    /// <summary>A new object showing a <paramref name="type"/> mesh at the given local placement, under <paramref name="parent"/> when given.</summary>
    public static GameObject CreateShape(this SceneBuilder builder, string name, PrimitiveType type, Vector3 localPosition, Vector3 scale, Material material, Transform? parent = null)
    {
        var go = builder.Create(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
