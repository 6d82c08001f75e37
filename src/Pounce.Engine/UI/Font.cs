namespace Pounce.Engine;

/// <summary>Bold and italic.</summary>
[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

/// <summary>
/// A typeface: the built-in one, or a TrueType file. The window backend loads the glyphs a text
/// needs on first use; headless runs never open the file.
/// </summary>
public sealed class Font : EngineObject, IDestroyable
{
    private static Font? s_default;

    private Font(string name, string? path) : base(name) => FilePath = path;

    /// <summary>The built-in font (ASCII only in the window).</summary>
    public static Font Default => s_default ??= new Font("Default", null);

    /// <summary>A TrueType or OpenType file; a relative path is taken under the content folder.</summary>
    public static Font FromFile(string path, string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.IsPathRooted(path)
            ? path
            : Path.Combine(EngineRuntime.Current?.Settings.ContentRoot ?? AppContext.BaseDirectory, path);
        return new Font(name ?? Path.GetFileNameWithoutExtension(path), full);
    }

    /// <summary>The file, or null for the built-in font.</summary>
    public string? FilePath { get; }

    /// <summary>Owned by the drawing backend (its loaded glyph atlas).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Raised when the font is destroyed, so backends can free their atlas.</summary>
    public static event Action<Font>? Released;

    void IDestroyable.OnDestroyed()
    {
        Released?.Invoke(this);
        BackendHandle = null;
    }
}

/// <summary>Measures glyphs for text layout. The window backend measures real fonts; headless runs use <see cref="FixedTextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>The horizontal advance of <paramref name="c"/> at <paramref name="size"/> pixels.</summary>
    float Advance(Font? font, char c, float size, FontStyle style);

    /// <summary>The distance between baselines at <paramref name="size"/>.</summary>
    float LineHeight(Font? font, float size);
}

/// <summary>Deterministic measurement: every glyph is half the font size wide, a line is the font size high.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public static readonly FixedTextMeasurer Instance = new();

    public float Advance(Font? font, char c, float size, FontStyle style) => c == TextShaping.Removed ? 0f : 0.5f * size;

    public float LineHeight(Font? font, float size) => size;
}
