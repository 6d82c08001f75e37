using Pounce.Engine;

namespace CommonUtils;

/// <summary>Transform, hierarchy, platform, audio and texture shortcuts.</summary>
public static partial class CommonExtensions
{
    public static void ResetLocal(this Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    public static void SetScaleX(this Transform transform, float x)
    {
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    public static void SetScaleY(this Transform transform, float y)
    {
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(s.X, y, s.Z);
    }

    public static void SetScaleZ(this Transform transform, float z)
    {
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(s.X, s.Y, z);
    }

    /// <summary>Destroys child 0 at once until no child is left.</summary>
    public static void DestroyAllChildren(this Transform transform)
    {
        while (transform.ChildCount > 0) EngineObject.DestroyImmediate(transform.GetChild(0).GameObject);
    }

    /// <summary>The distance from the transform's world position to the point.</summary>
    public static float Distance(this Transform transform, Vector3 point) => Vector3.Distance(transform.Position, point);

    /// <summary>The point minus the transform's world position (not normalised).</summary>
    public static Vector3 Direction(this Transform transform, Vector3 point) => point - transform.Position;

    /// <summary>The direct children by index; the count is read again before each step.</summary>
    public static IEnumerable<Transform> GetChildren(this Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++) yield return transform.GetChild(i);
    }

    public static T AddComponent<T>(this Component component) where T : Component, new() => component.GameObject.AddComponent<T>();

    public static Component AddComponent(this Component component, Type type) => component.GameObject.AddComponent(type);

    public static void Activate(this Component element, bool active) => element.GameObject.SetActive(active);

    /// <summary>The mean of the rectangle's four world corners.</summary>
    public static Vector3 GetWorldCenter(this RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
    }

    /// <summary>Whether the bit of <paramref name="layer"/> (modulo 32) is set in the mask.</summary>
    public static bool IsLayer(this int mask, int layer) => (mask & (1 << (layer & 31))) != 0;

    /// <summary>True unless the network cannot be reached.</summary>
    public static bool IsConnected(this NetworkReachability reachability) => reachability != NetworkReachability.NotReachable;

    public static bool IsMobile(this RuntimePlatform platform) => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool IsEditor(this RuntimePlatform platform)
        => platform is RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.LinuxEditor;

    /// <summary>Fully 3D (spatial blend 1) or 2D (0).</summary>
    public static void Is3D(this AudioSource source, bool is3D) => source.SpatialBlend = is3D ? 1f : 0f;

    /// <summary>True only for a fully 3D source.</summary>
    public static bool Is3D(this AudioSource source) => (int)source.SpatialBlend > 0;

    public static bool IsSupported(this Texture2D texture, string extention)
        => extention.ToLowerInvariant() is ".png" or ".jpg" or ".jpeg" or ".tga" or ".exr";

    /// <summary>The texture as PNG, JPEG, TGA or EXR by the extension; anything else fails.</summary>
    public static byte[] Encode(this Texture2D texture, string extention) => extention.ToLowerInvariant() switch
    {
        ".png" => texture.EncodeToPNG(),
        ".jpg" or ".jpeg" => texture.EncodeToJPG(),
        ".tga" => texture.EncodeToTGA(),
        ".exr" => texture.EncodeToEXR(),
        _ => throw NotSupported(texture, extention),
    };

    public static void ThrowNotSupportedException(this Texture2D texture, string extention) => throw NotSupported(texture, extention);

    private static TextureExtensionNotSupportedException NotSupported(Texture2D texture, string extention)
        => new("Can't encode " + texture.Name + " to " + extention + " because it is not supported.");
}

/// <summary>Hierarchy helpers that destroy, measure, place, search and copy.</summary>
public static class Utilities
{
    /// <summary>Destroys the object at the end of the frame when it is alive.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj.IsAlive()) EngineObject.Destroy(obj);
    }

    public static void Destroy(Transform? transform)
    {
        if (transform.IsAlive()) EngineObject.Destroy(transform!.GameObject);
    }

    /// <summary>Collects the children first, then destroys each at the end of the frame.</summary>
    public static void DestroyChildren(Transform transform)
    {
        foreach (var child in transform.GetChildren().ToList()) EngineObject.Destroy(child.GameObject);
    }

    public static void DetachAndDestroyChildren(Transform transform)
    {
        foreach (var child in transform.GetChildren().ToList())
        {
            child.GameObject.SetActive(false);
            child.SetParent(null);
            EngineObject.Destroy(child.GameObject);
        }
    }

    /// <summary>The union of the world bounds of every renderer below, inactive ones too; an empty box at the origin without any.</summary>
    public static Bounds GetBounds(GameObject? obj)
    {
        if (!obj.IsAlive()) return new Bounds(Vector3.Zero, Vector3.Zero);
        var renderers = obj!.GetComponentsInChildren<Renderer>(includeInactive: true);
        if (renderers.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var bounds = renderers[0].Bounds;
        for (var i = 1; i < renderers.Length; i++) bounds.Encapsulate(renderers[i].Bounds);
        return bounds;
    }

    public static Bounds GetBounds(Transform? transform) => GetBounds(transform.IsAlive() ? transform!.GameObject : null);

    /// <summary>Moves the transform so that the bounds point at <paramref name="normalizedPivot"/> (0 lower side, 1 upper side) comes to <paramref name="targetLocalPosition"/>.</summary>
    public static void PositionTransform(Transform transform, Vector3 normalizedPivot, Vector3 targetLocalPosition)
    {
        var b = GetBounds(transform);
        var p = transform.Position;
        var size = b.Size;
        transform.LocalPosition = targetLocalPosition - (b.Center - p) + (b.Extents - new Vector3(normalizedPivot.X * size.X, normalizedPivot.Y * size.Y, normalizedPivot.Z * size.Z));
    }

    /// <summary>Breadth-first, <paramref name="parent"/> itself first; the first exact name match, or null.</summary>
    public static Transform? FindDeepChild(Transform parent, string name)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(parent);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (string.Equals(t.GameObject.Name, name, StringComparison.Ordinal)) return t;
            for (var i = 0; i < t.ChildCount; i++) queue.Enqueue(t.GetChild(i));
        }
        return null;
    }

    /// <summary>Copies every public instance field, then every public writable property except "name", onto the destination's component of the same type (added when missing).</summary>
    public static T CopyComponent<T>(T original, GameObject destination) where T : Component
    {
        var type = original.GetType();
        var copy = (T)(destination.GetComponent(type) ?? destination.AddComponent(type));
        foreach (var field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            field.SetValue(copy, field.GetValue(original));
        foreach (var property in type.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (!property.CanWrite || !property.CanRead || property.GetIndexParameters().Length > 0) continue;
            if (string.Equals(property.Name, "name", StringComparison.OrdinalIgnoreCase)) continue;
            if (property.SetMethod is not { IsPublic: true }) continue;
            property.SetValue(copy, property.GetValue(original));
        }
        return copy;
    }
}

public static class RectTransformExtensions
{
    public static void SetLeft(this RectTransform rect, float left) => rect.OffsetMin = new Vector2(left, rect.OffsetMin.Y);

    public static void SetRight(this RectTransform rect, float right) => rect.OffsetMax = new Vector2(-right, rect.OffsetMax.Y);
}

public static partial class CommonUtil
{
    /// <summary>
    /// Opens a folder in the system's file browser. The folder is handed over as an escaped file URL
    /// to the engine's URL opener, which starts the handler without a shell; a missing folder gives a warning.
    /// </summary>
    public static bool OpenDirectory(string directory)
    {
        if (string.IsNullOrWhiteSpace(directory) || !Directory.Exists(directory))
        {
            Log.Warning($"The folder '{directory}' does not exist, so it was not opened.");
            return false;
        }
        return Application.OpenURL(new Uri(Path.GetFullPath(directory)).AbsoluteUri);
    }
}
