using Pounce.Engine;

namespace CommonUtils;

/// <summary>Material, timeline and texture shortcuts.</summary>
public static partial class CommonExtensions
{
    /// <summary>Appends the material to the renderer's own material list (its instance copies).</summary>
    public static void AddMaterial(this MeshRenderer renderer, Material material) => renderer.Materials = [.. renderer.Materials, material];

    /// <summary>Appends the material to the renderer's shared material list.</summary>
    public static void AddSharedMaterial(this MeshRenderer renderer, Material material) => renderer.AddSharedMaterial(material);

    /// <summary>Lets each given controller write its default values, then stops the timeline and puts it back at 0.</summary>
    public static void Reset(this TimelineDirector director, IEnumerable<Animator>? animators = null)
    {
        if (animators is not null)
            foreach (var animator in animators)
                if (animator.IsAlive()) animator.WriteDefaultValues();
        director.Stop();
        director.Time = 0;
    }

    /// <summary>Crops the texture in place to the pixel rectangle (x, y from the bottom left) and applies it.</summary>
    public static void Cut(this Texture2D texture, int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width < 1 || height < 1 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"({x}, {y}, {width} x {height}) is not inside the {texture.Width} x {texture.Height} texture.");
        var source = texture.GetPixels32();
        var sourceWidth = texture.Width;
        var cropped = new Color32[width * height];
        for (var row = 0; row < height; row++)
            Array.Copy(source, (y + row) * sourceWidth + x, cropped, row * width, width);
        texture.Reinitialize(width, height);
        texture.SetPixels32(cropped);
        texture.Apply();
    }
}
