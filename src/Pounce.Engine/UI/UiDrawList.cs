namespace Pounce.Engine;

/// <summary>What a UI draw item is.</summary>
public enum UiDrawKind
{
    /// <summary>A (textured) rectangle.</summary>
    Quad,

    /// <summary>A run of text in one style.</summary>
    Text,

    /// <summary>A rectangle filled radially from its centre or a corner.</summary>
    RadialFill,
}

/// <summary>
/// One thing the UI draws, in screen pixels with the origin at the bottom left. Items come in drawing
/// order (back to front); consecutive items with the same clip share a scissor region.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public Texture? Texture;

    /// <summary>The graphic's material; null draws with the default UI drawing. Batches break where it changes.</summary>
    public Material? Material;

    /// <summary>Normalised texture coordinates, v up.</summary>
    public Rect Uv;
    public bool Clipped;
    public Rect Clip;
    /// <summary>The text to draw; when null, <see cref="Chars"/> holds it (a label's own buffer).</summary>
    public string? Text;

    public ReadOnlyMemory<char> Chars;

    /// <summary>The characters to draw, from <see cref="Text"/> or <see cref="Chars"/>.</summary>
    public readonly ReadOnlySpan<char> TextChars => Text is null ? Chars.Span : Text.AsSpan();
    public Font? Font;
    public float FontSize;
    public FontStyle Style;
    public float FillAmount;
    public FillMethod FillMethod;
    public int FillOrigin;
    public bool FillClockwise;
}

/// <summary>The UI draw items of one frame; kept and reused between frames.</summary>
public sealed class UiDrawList
{
    private UiDrawItem[] _items = new UiDrawItem[256];

    public int Count { get; private set; }

    public ref UiDrawItem this[int index] => ref _items[index];

    public ReadOnlySpan<UiDrawItem> Items => new(_items, 0, Count);

    public void Clear()
    {
        // Drop references so destroyed textures and fonts are not kept alive.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(in UiDrawItem item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }

    /// <summary>Texts of the text items, in order (for tests and tools).</summary>
    public List<string> CollectTexts(List<string>? into = null)
    {
        into ??= new List<string>();
        for (var i = 0; i < Count; i++)
            if (_items[i].Kind == UiDrawKind.Text) into.Add(_items[i].Text ?? _items[i].Chars.ToString());
        return into;
    }
}
