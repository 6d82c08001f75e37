using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RFont = Raylib_cs.Font;
using RTexture = Raylib_cs.Texture2D;
using SN = System.Numerics;

namespace Pounce.Engine.Raylib;

/// <summary>
/// Draws the UI draw list over the scene and measures text with the same fonts. TrueType fonts are
/// rasterised for the characters texts actually use and re-rasterised when new ones appear; text in
/// the built-in font that needs more than ASCII falls back to <see cref="FallbackFontPath"/>.
/// </summary>
internal sealed unsafe class RaylibUiRenderer : ITextMeasurer, IDisposable
{
    private const int AtlasSize = 48;

    private sealed class LoadedFont
    {
        public RFont Font;
        public bool Loaded;
        public readonly HashSet<int> Codepoints = new();
        public string? Path;
    }

    private readonly Func<Engine.Texture, RTexture> _upload;
    private readonly RaylibRenderBackend? _backend;
    private RTexture _white;
    private readonly Dictionary<string, LoadedFont> _files = new(StringComparer.Ordinal);
    private readonly LoadedFont _builtIn = new();
    private int[] _codepoints = new int[256];
    private readonly SN.Vector2[] _fan = new SN.Vector2[72];

    public RaylibUiRenderer(Func<Engine.Texture, RTexture> upload, RaylibRenderBackend? backend = null, RTexture white = default)
    {
        _upload = upload;
        _backend = backend;
        _white = white;
        _builtIn.Font = RL.GetFontDefault();
        _builtIn.Loaded = true;
        Engine.Font.Released += OnReleased;
    }

    /// <summary>The TrueType file used for non-ASCII text in the built-in font.</summary>
    public string? FallbackFontPath { get; set; }

    private void OnReleased(Engine.Font f)
    {
        if (f.FilePath is { } p && _files.Remove(p, out var lf) && lf.Loaded) RL.UnloadFont(lf.Font);
    }

    private LoadedFont Resolve(Engine.Font? font, char c)
    {
        var path = font?.FilePath;
        if (path is null)
        {
            if (c < 128 || FallbackFontPath is null) return _builtIn;
            path = FallbackFontPath;
        }
        if (!_files.TryGetValue(path, out var lf))
        {
            lf = new LoadedFont { Path = path };
            for (var cp = 32; cp < 127; cp++) lf.Codepoints.Add(cp);
            _files[path] = lf;
        }
        return lf;
    }

    /// <summary>Makes sure the font holds every character of <paramref name="text"/>, rasterising again when not.</summary>
    private LoadedFont Ensure(Engine.Font? font, ReadOnlySpan<char> text)
    {
        var first = text.Length > 0 ? MaxChar(text) : ' ';
        var lf = Resolve(font, first);
        if (lf == _builtIn) return lf;
        var missing = !lf.Loaded;
        foreach (var ch in text)
            if (ch >= 32 && lf.Codepoints.Add(ch)) missing = true;
        if (missing) Load(lf);
        return lf;
    }

    private static char MaxChar(ReadOnlySpan<char> s)
    {
        var m = '\0';
        foreach (var c in s)
            if (c > m) m = c;
        return m;
    }

    private void Load(LoadedFont lf)
    {
        if (lf.Loaded) RL.UnloadFont(lf.Font);
        var cps = new int[lf.Codepoints.Count];
        lf.Codepoints.CopyTo(cps);
        if (lf.Path is null || !File.Exists(lf.Path))
        {
            Engine.Log.Warning($"The font file '{lf.Path}' was not found; the built-in font is used.");
            lf.Font = RL.GetFontDefault();
            lf.Loaded = true;
            return;
        }
        lf.Font = RL.LoadFontEx(lf.Path, AtlasSize, cps, cps.Length);
        RL.SetTextureFilter(lf.Font.Texture, TextureFilter.Bilinear);
        lf.Loaded = true;
    }

    private static float Spacing(LoadedFont lf, float size) => lf.Path is null ? size / 10f : 0f;

    public float Advance(Engine.Font? font, char c, float size, FontStyle style)
    {
        if (c == TextShaping.Removed) return 0f;
        var lf = Resolve(font, c);
        if (lf != _builtIn && (!lf.Loaded || !lf.Codepoints.Contains(c)))
        {
            if (c >= 32) lf.Codepoints.Add(c);
            Load(lf);
        }
        var f = lf.Font;
        var index = RL.GetGlyphIndex(f, c);
        var glyph = f.Glyphs[index];
        var adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : f.Recs[index].Width + glyph.OffsetX;
        var bold = (style & FontStyle.Bold) != 0 ? 1f : 0f;
        return adv * size / f.BaseSize + Spacing(lf, size) + bold;
    }

    public float LineHeight(Engine.Font? font, float size) => size;

    /// <summary>Draws the items in order; the screen is <paramref name="height"/> pixels high (the list's origin is at the bottom).</summary>
    public void Draw(UiDrawList list, int height)
    {
        var scissor = false;
        var clip = default(Engine.Rect);
        Engine.Material? current = null;
        RaylibRenderBackend.CompiledProgram? program = null;
        for (var i = 0; i < list.Count; i++)
        {
            ref var item = ref list[i];
            var material = item.Kind == UiDrawKind.Text ? null : item.Material;
            if (!ReferenceEquals(material, current))
            {
                // A new material: what is batched so far draws with the old one.
                if (program is not null) RL.EndShaderMode();
                current = material;
                program = _backend?.UiProgramFor(material);
                if (program is not null) RL.BeginShaderMode(program.Shader);
            }
            if (item.Clipped != scissor || (item.Clipped && item.Clip != clip))
            {
                if (scissor) RL.EndScissorMode();
                scissor = item.Clipped;
                clip = item.Clip;
                if (scissor)
                    RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(height - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            var r = new Rectangle(item.Rect.X, height - item.Rect.YMax, item.Rect.Width, item.Rect.Height);
            if (program is not null && item.Kind == UiDrawKind.Quad)
            {
                DrawWithMaterial(program, current!, item, r);
                continue;
            }
            switch (item.Kind)
            {
                case UiDrawKind.Quad:
                    DrawQuad(item, r);
                    break;
                case UiDrawKind.Text:
                    DrawText(item, r);
                    break;
                case UiDrawKind.RadialFill:
                    DrawRadial(item, r);
                    break;
            }
        }
        if (program is not null) RL.EndShaderMode();
        if (scissor) RL.EndScissorMode();
    }

    /// <summary>One quad in a UI shader: its values are set per quad, so the batch is drawn before each.</summary>
    private void DrawWithMaterial(RaylibRenderBackend.CompiledProgram program, Engine.Material material, in UiDrawItem item, Rectangle r)
    {
        var t = item.Texture is { } texture ? _upload(texture) : _white;
        var uv = item.Texture is null ? new Engine.Rect(0, 0, 1, 1) : item.Uv;
        var src = new Rectangle(uv.X * t.Width, (1f - uv.YMax) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        Rlgl.DrawRenderBatchActive();
        _backend!.ApplyUiMaterial(program, material, new SN.Vector4(uv.X, 1f - uv.YMax, uv.Width, uv.Height));
        RL.DrawTexturePro(t, src, r, SN.Vector2.Zero, 0f, RaylibRenderBackend.ToRl(item.Color));
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawQuad(in UiDrawItem item, Rectangle r)
    {
        var color = RaylibRenderBackend.ToRl(item.Color);
        if (item.Texture is not { } texture)
        {
            RL.DrawRectangleRec(r, color);
            return;
        }
        var t = _upload(texture);
        var uv = item.Uv;
        // Textures are uploaded top row first; the list's coordinates have v up.
        var src = new Rectangle(uv.X * t.Width, (1f - uv.YMax) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        RL.DrawTexturePro(t, src, r, SN.Vector2.Zero, 0f, color);
    }

    private void DrawText(in UiDrawItem item, Rectangle r)
    {
        var text = item.TextChars;
        if (text.IsEmpty) return;
        var lf = Ensure(item.Font, text);
        if (_codepoints.Length < text.Length) _codepoints = new int[text.Length * 2];
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length)
            {
                _codepoints[n++] = char.ConvertToUtf32(c, text[++i]);
                continue;
            }
            _codepoints[n++] = c;
        }
        var size = item.FontSize;
        var color = RaylibRenderBackend.ToRl(item.Color);
        var pos = new SN.Vector2(MathF.Round(r.X), MathF.Round(r.Y + (r.Height - size) * 0.5f));
        var spacing = Spacing(lf, size);
        var italic = (item.Style & FontStyle.Italic) != 0;
        if (italic)
        {
            // Italic: lean the glyphs right around the baseline (x' = x - k (y - baseline), y down).
            const float k = 0.2f;
            var baseline = pos.Y + size * 0.8f;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(new SN.Matrix4x4(
                1f, -k, 0f, k * baseline,
                0f, 1f, 0f, 0f,
                0f, 0f, 1f, 0f,
                0f, 0f, 0f, 1f));
        }
        fixed (int* p = _codepoints)
        {
            RL.DrawTextCodepoints(lf.Font, p, n, pos, size, spacing, color);
            // Bold: a second pass one pixel to the right.
            if ((item.Style & FontStyle.Bold) != 0) RL.DrawTextCodepoints(lf.Font, p, n, pos + new SN.Vector2(1, 0), size, spacing, color);
        }
        if (italic) Rlgl.PopMatrix();
    }

    private void DrawRadial(in UiDrawItem item, Rectangle r)
    {
        // A fan from the centre sweeping from the origin edge, clipped to the rectangle.
        var centre = new SN.Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // Origins: 0 bottom, 1 right, 2 top, 3 left; angles turn anticlockwise on screen.
        var start = item.FillOrigin switch
        {
            1 => 0f,
            2 => MathF.PI * 0.5f,
            3 => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        var sweep = item.FillAmount * MathF.PI * 2f * (item.FillClockwise ? -1f : 1f);
        var steps = Math.Max(2, (int)(MathF.Abs(item.FillAmount) * (_fan.Length - 2)));
        _fan[0] = centre;
        var halfW = r.Width * 0.5f;
        var halfH = r.Height * 0.5f;
        for (var i = 0; i <= steps; i++)
        {
            // Screen y points down, so angles turn the other way round.
            var a = start + sweep * i / steps;
            var dx = MathF.Cos(a);
            var dy = -MathF.Sin(a);
            var k = MathF.Min(MathF.Abs(dx) > 1e-6f ? halfW / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? halfH / MathF.Abs(dy) : float.MaxValue);
            _fan[i + 1] = centre + new SN.Vector2(dx * k, dy * k);
        }
        // Raylib fans must wind anticlockwise on screen; a clockwise sweep is turned round.
        if (item.FillClockwise) Array.Reverse(_fan, 1, steps + 1);
        RL.DrawTriangleFan(_fan, steps + 2, RaylibRenderBackend.ToRl(item.Color));
    }

    public void Dispose()
    {
        Engine.Font.Released -= OnReleased;
        foreach (var lf in _files.Values)
            if (lf.Loaded && lf.Path is not null) RL.UnloadFont(lf.Font);
        _files.Clear();
    }
}
