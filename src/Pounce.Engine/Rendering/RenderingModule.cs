namespace Pounce.Engine;

/// <summary>One mesh to draw with one material.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public MaterialPropertyBlock? Block;
    public Matrix4x4 LocalToWorld;
    public float SortDistance;
    public Renderer? Renderer;
    public ShadowCastingMode ShadowCasting;
    public bool ReceiveShadows;

    /// <summary>Unchanged for a while over a still view: drawn in the frame's kept layer (see <see cref="RenderFrame.StillLayer"/>).</summary>
    public bool Still;
}

/// <summary>One mesh drawn for many matrices in a single call.</summary>
public struct InstancedDraw
{
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public MaterialPropertyBlock? Block;

    /// <summary>The matrices, copied at queue time; only the first <see cref="Count"/> are valid.</summary>
    public Matrix4x4[] Matrices;
    public int Count;
    public int Layer;
    public ShadowCastingMode ShadowCasting;
    public bool ReceiveShadows;
    public LightProbeUsage LightProbes;
}

/// <summary>A line of text drawn over the scene, in screen pixels from the top left.</summary>
public struct TextItem
{
    /// <summary>The text; when null, <see cref="Chars"/> holds it (copied for this frame only).</summary>
    public string? Text;

    public ReadOnlyMemory<char> Chars;

    /// <summary>The characters to draw, from <see cref="Text"/> or <see cref="Chars"/>.</summary>
    public readonly ReadOnlySpan<char> TextChars => Text is null ? Chars.Span : Text.AsSpan();

    public float X;
    public float Y;
    public float Size;
    public Color Color;
}

/// <summary>A filled rectangle drawn over the scene, in screen pixels from the top left.</summary>
public struct RectItem
{
    public Rect Rect;
    public Color Color;
}

/// <summary>A line in the world, for debug views.</summary>
public struct LineItem
{
    public Vector3 From;
    public Vector3 To;
    public Color Color;
}

/// <summary>A camera-facing square (particles).</summary>
public struct BillboardItem
{
    public Vector3 Position;
    public float Size;
    public Color Color;
    public Texture? Texture;
    public bool Additive;
}

/// <summary>A light that reaches the frame (point and spot lights; the directional light has its own fields).</summary>
public struct LightItem
{
    public LightType Type;
    public Vector3 Position;
    public Vector3 Direction;
    public Color Color;
    public float Range;
    public float SpotAngle;
}

/// <summary>Everything one camera draws in a frame.</summary>
public sealed class RenderFrame
{
    public Camera? Camera;

    /// <summary>Null for the screen.</summary>
    public RenderTexture? Target;
    public Vector3 CameraPosition;
    public Quaternion CameraRotation;
    public Color ClearColor;
    public CameraClearFlags ClearFlags;
    public Vector3 LightDirection = new(0.3f, -1f, 0.5f);
    public Color LightColor = Color.White;
    public Color Ambient;
    public bool Fog;
    public Color FogColor;
    public float FogStart;
    public float FogEnd;
    public float FogDensity;
    public FogMode FogMode;

    /// <summary>How the directional light's shadow map is sampled; Disable when the frame draws none.</summary>
    public ShadowQuality Shadows;
    public ShadowResolution ShadowResolution;

    /// <summary>Shadows reach this far from the camera and fade out towards it.</summary>
    public float ShadowDistance;
    public readonly List<DrawItem> Opaque = new(1024);

    /// <summary>
    /// Opaque things drawn only into the shadow map: shadows-only renderers and casters outside the view
    /// whose shadows may still fall into it. Empty when the frame has no shadows.
    /// </summary>
    public readonly List<DrawItem> ShadowCasters = new(512);
    public readonly List<DrawItem> Transparent = new(64);
    public readonly List<InstancedDraw> Instanced = new(16);
    public readonly List<BillboardItem> Billboards = new(256);
    public readonly List<LightItem> Lights = new(8);
    public readonly List<TextItem> Texts = new(32);
    public readonly List<RectItem> Rects = new(32);
    public readonly List<LineItem> Lines = new(256);

    /// <summary>The UI of this frame, drawn over the scene; filled by the UI module before drawing.</summary>
    public UiDrawList Ui { get; } = new();

    /// <summary>Renderers left out by the frustum or distance tests.</summary>
    public int Culled;

    /// <summary>The camera keeps its scene image for frames where nothing it sees changes (drawn off the screen, then shown).</summary>
    public bool ReuseStillImage;

    /// <summary>
    /// The 3D part of this frame is the same as the last frame's: a backend that kept the last frame's scene
    /// image shows it again instead of drawing the scene (the UI and overlays are drawn as always).
    /// </summary>
    public bool SceneUnchanged;

    /// <summary>
    /// The view is the last frame's and has no shadow map, and some opaque draws are marked <see cref="DrawItem.Still"/>:
    /// a backend may keep those drawn (colour and depth) in a layer of their own and draw only the rest over it.
    /// </summary>
    public bool StillLayer;

    /// <summary>The still draws are the same as the last frame's: a kept layer of them can be used as it is.</summary>
    public bool StillLayerUnchanged;

    internal void Clear()
    {
        Camera = null;
        Target = null;
        Culled = 0;
        ReuseStillImage = false;
        SceneUnchanged = false;
        StillLayer = false;
        StillLayerUnchanged = false;
        Shadows = ShadowQuality.Disable;
        Opaque.Clear();
        ShadowCasters.Clear();
        Transparent.Clear();
        Instanced.Clear();
        Billboards.Clear();
        Lights.Clear();
        Texts.Clear();
        Rects.Clear();
        Lines.Clear();
    }
}

/// <summary>What draws frames: a window, or nothing at all in headless runs.</summary>
public interface IRenderBackend
{
    int Width { get; }
    int Height { get; }

    /// <summary>Draws a frame into a render texture (not presented).</summary>
    void RenderToTexture(RenderFrame frame) { }

    /// <summary>Draws the frame on the screen and presents it.</summary>
    void Render(RenderFrame frame);

    /// <summary>Writes the next drawn frame to a PNG file (a backend without an image writes at once).</summary>
    void RequestScreenshot(string path);

    /// <summary>The last requested screenshot has been written.</summary>
    bool ScreenshotDone { get; }

    /// <summary>Draw calls issued for the last frame.</summary>
    int LastDrawCalls => 0;

    /// <summary>
    /// Writes the next frame drawn on the screen to a PNG at <paramref name="path"/>; <paramref name="completed"/>
    /// is called once, with null or the error, possibly from another thread.
    /// </summary>
    void CaptureNextFrame(string path, Action<Exception?> completed)
    {
        try
        {
            RequestScreenshot(path);
            completed(null);
        }
        catch (Exception e)
        {
            completed(e);
        }
    }
}

/// <summary>
/// The texts of a recorded frame. Texts given as characters are copied into a reused buffer and made into
/// strings only when the list is read, so recording a frame allocates nothing.
/// </summary>
public sealed class FrameTexts : IReadOnlyList<string>
{
    private readonly List<string> _texts = new();
    private readonly List<(string? Text, int Start, int Length)> _items = new();
    private char[] _chars = new char[256];
    private bool _made = true;

    internal void Record(List<TextItem> texts)
    {
        _items.Clear();
        var used = 0;
        foreach (var t in texts)
        {
            if (t.Text is not null)
            {
                _items.Add((t.Text, 0, 0));
                continue;
            }
            var chars = t.Chars.Span;
            if (used + chars.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(used + chars.Length, _chars.Length * 2));
            chars.CopyTo(_chars.AsSpan(used));
            _items.Add((null, used, chars.Length));
            used += chars.Length;
        }
        _made = false;
    }

    private List<string> Texts
    {
        get
        {
            if (!_made)
            {
                _texts.Clear();
                foreach (var (text, start, length) in _items) _texts.Add(text ?? new string(_chars, start, length));
                _made = true;
            }
            return _texts;
        }
    }

    public int Count => Texts.Count;
    public string this[int index] => Texts[index];
    public bool Exists(Predicate<string> match) => Texts.Exists(match);
    public List<string>.Enumerator GetEnumerator() => Texts.GetEnumerator();
    IEnumerator<string> IEnumerable<string>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>One recorded draw: what drew, with which shader, and every declared property's value.</summary>
public sealed record RecordedDraw(Renderer? Renderer, Material Material, Shader Shader, IReadOnlyDictionary<string, ShaderValue> Values);

/// <summary>Records what it is asked to draw (tests read it); draws nothing.</summary>
public sealed class NullRenderBackend(int width = 1280, int height = 720) : IRenderBackend
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;

    public int FramesRendered { get; private set; }
    public int LastOpaqueCount { get; private set; }
    public int LastTransparentCount { get; private set; }
    public int LastCulled { get; private set; }
    public Camera? LastCamera { get; private set; }

    /// <summary>The texts of the last frame (made into strings only when read).</summary>
    public FrameTexts LastTexts { get; } = new();

    /// <summary>The objects drawn last frame, with the colour each was drawn in.</summary>
    public List<(Renderer? Renderer, Color Color)> LastDraws { get; } = new();

    /// <summary>Per instanced call of the last frame: mesh, material, count, first and last matrix, layer.</summary>
    public List<(Mesh Mesh, Material Material, int Count, Matrix4x4 First, Matrix4x4 Last, int Layer)> LastInstanced { get; } = new();

    /// <summary>Render-texture frames drawn so far, with their camera.</summary>
    public List<(Camera Camera, RenderTexture Target, int Items)> TextureFrames { get; } = new();

    public int LastDrawCalls { get; private set; }

    /// <summary>The shadow settings the last frame carried.</summary>
    public (ShadowQuality Quality, ShadowResolution Resolution, float Distance) LastShadows { get; private set; }

    /// <summary>Renderers drawn into the last frame's shadow map (one entry per sub-mesh).</summary>
    public List<Renderer?> LastShadowCasters { get; } = new(1024);

    /// <summary>Renderers of the last frame that take shadows (one entry per sub-mesh).</summary>
    public List<Renderer?> LastShadowReceivers { get; } = new(1024);

    /// <summary>Instanced calls of the last frame drawn into the shadow map.</summary>
    public int LastInstancedShadowCasters { get; private set; }

    public void RenderToTexture(RenderFrame frame)
    {
        TextureFrames.Add((frame.Camera!, frame.Target!, frame.Opaque.Count + frame.Transparent.Count));
        frame.Target!.MarkDrawnByBackend();
    }

    /// <summary>When set, each draw's shader values (as a window would upload them) go into <see cref="LastDrawValues"/>.</summary>
    public bool RecordShaderValues { get; set; }

    /// <summary>The last frame's draws with the shader they drew with and its resolved property values.</summary>
    public List<RecordedDraw> LastDrawValues { get; } = new();

    private void Record(Renderer? renderer, Material material, MaterialPropertyBlock? block)
    {
        var shader = material.Shader.Effective ?? Shader.Standard;
        var values = new Dictionary<string, ShaderValue>(StringComparer.Ordinal);
        for (var i = 0; i < shader.Properties.Count; i++)
        {
            shader.ResolveValue(i, material, block, out var v);
            values[shader.Properties[i].Name] = v;
        }
        LastDrawValues.Add(new RecordedDraw(renderer, material, shader, values));
    }

    /// <summary>The full-screen effects the last frame was drawn with.</summary>
    public (bool Bloom, bool Vignette, bool ColorGrading) LastPostEffects { get; private set; }

    /// <summary>The UI draw list of the last frame (the frame's own, reused).</summary>
    public UiDrawList? LastUi { get; private set; }

    /// <summary>Frames whose scene was drawn (a camera, and not the same scene as the frame before).</summary>
    public int ScenesDrawn { get; private set; }

    /// <summary>Frames that showed the last scene image again, the scene being unchanged.</summary>
    public int ScenesReused { get; private set; }

    /// <summary>Frames drawn over a layer of still draws made anew, and over the last frame's layer.</summary>
    public int StillLayersDrawn { get; private set; }

    public int StillLayersReused { get; private set; }

    /// <summary>Opaque draws of the last frame marked still.</summary>
    public int LastStillDraws { get; private set; }

    public void Render(RenderFrame frame)
    {
        FramesRendered++;
        if (frame.SceneUnchanged) ScenesReused++;
        else if (frame.Camera is not null) ScenesDrawn++;
        LastStillDraws = 0;
        if (!frame.SceneUnchanged && frame.StillLayer)
        {
            foreach (var d in frame.Opaque)
                if (d.Still) LastStillDraws++;
            if (frame.StillLayerUnchanged) StillLayersReused++;
            else StillLayersDrawn++;
        }
        LastUi = frame.Ui;
        LastPostEffects = (PostProcessing.BloomEnabled, PostProcessing.VignetteEnabled, PostProcessing.ColorGradingEnabled);
        if (RecordShaderValues)
        {
            LastDrawValues.Clear();
            foreach (var d in frame.Opaque) Record(d.Renderer, d.Material, d.Block);
            foreach (var d in frame.Transparent) Record(d.Renderer, d.Material, d.Block);
            foreach (var d in frame.Instanced) Record(null, d.Material, d.Block);
        }
        LastOpaqueCount = frame.Opaque.Count;
        LastTransparentCount = frame.Transparent.Count;
        LastCulled = frame.Culled;
        LastCamera = frame.Camera;
        LastTexts.Record(frame.Texts);
        LastDraws.Clear();
        foreach (var d in frame.Opaque) LastDraws.Add((d.Renderer, MaterialPropertyBlock.EffectiveColor(d.Material, d.Block)));
        foreach (var d in frame.Transparent) LastDraws.Add((d.Renderer, MaterialPropertyBlock.EffectiveColor(d.Material, d.Block)));
        LastInstanced.Clear();
        foreach (var i in frame.Instanced)
            LastInstanced.Add((i.Mesh, i.Material, i.Count, i.Matrices[0], i.Matrices[i.Count - 1], i.Layer));
        LastShadows = (frame.Shadows, frame.ShadowResolution, frame.ShadowDistance);
        LastShadowCasters.Clear();
        LastShadowReceivers.Clear();
        LastInstancedShadowCasters = 0;
        if (frame.Shadows != ShadowQuality.Disable)
        {
            foreach (var d in frame.Opaque)
            {
                if (d.ShadowCasting != ShadowCastingMode.Off) LastShadowCasters.Add(d.Renderer);
                if (d.ReceiveShadows) LastShadowReceivers.Add(d.Renderer);
            }
            foreach (var d in frame.ShadowCasters) LastShadowCasters.Add(d.Renderer);
            foreach (var i in frame.Instanced)
                if (i.ShadowCasting != ShadowCastingMode.Off) LastInstancedShadowCasters++;
        }
        LastDrawCalls = frame.Opaque.Count + frame.Transparent.Count + frame.Instanced.Count + (frame.Billboards.Count > 0 ? 1 : 0);
    }

    /// <summary>Writes a 1×1 PNG: there is no image without a window.</summary>
    public void RequestScreenshot(string path) => TextureFiles.WriteFileAtomically(path, s_onePixelPng);

    public bool ScreenshotDone => true;

    private static readonly byte[] s_onePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGNgYGD4DwABBAEAwS2OUAAAAABJRU5ErkJggg==");
}

/// <summary>
/// Collects cameras, renderers and lights, picks the scene camera, culls, runs the pre- and post-render
/// callbacks and the visibility callbacks, and hands each frame to the backend.
/// </summary>
public sealed class RenderingModule(IRenderBackend backend) : EngineModule
{
    /// <summary>The most matrices one instanced call takes.</summary>
    public const int MaxInstances = 1023;

    internal readonly List<Camera> Cameras = new();
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<LODGroup> LodGroups = new();
    internal readonly List<PostProcessVolume> Volumes = new();
    private readonly RenderFrame _frame = new();
    private readonly List<TextItem> _texts = new();
    private readonly List<RectItem> _rects = new();
    private readonly List<LineItem> _lines = new();
    private readonly List<BillboardItem> _billboards = new();
    private readonly List<InstancedDraw> _instanced = new();
    private readonly List<Matrix4x4[]> _matrixPool = new();
    private int _matrixPoolUsed;
    private readonly List<Component> _handlers = new();
    private readonly List<Camera> _textureCameras = new();
    private readonly Plane[] _planes = new Plane[6];
    private readonly List<Renderer> _visibilityChanged = new();

    public IRenderBackend Backend { get; } = backend;

    private readonly List<(string Path, AsyncOperation<string> Operation)> _captures = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<(AsyncOperation<string> Operation, string Path, Exception? Error)> _capturesDone = new();

    /// <summary>
    /// Writes the next rendered frame to a PNG file without holding up the frame. The operation
    /// completes on the main thread once the file is written (its result is the full path), or fails
    /// with the reason.
    /// </summary>
    public AsyncOperation<string> CaptureScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A screenshot needs a file path.", nameof(path));
        var full = Path.GetFullPath(path);
        var op = new AsyncOperation<string> { DebugName = "screen capture " + Path.GetFileName(full) };
        _captures.Add((full, op));
        return op;
    }

    private void FinishCaptures()
    {
        while (_capturesDone.TryDequeue(out var done))
        {
            if (done.Error is null) done.Operation.SetResult(done.Path);
            else
            {
                Log.Warning($"The screenshot '{done.Path}' could not be written: {done.Error.Message}");
                done.Operation.SetFailed(done.Error);
            }
        }
    }

    internal RenderFrame Frame => _frame;

    public override int Order => 1000;

    internal Color Ambient = new(0.35f, 0.35f, 0.4f);
    internal bool FogEnabled;
    internal Color FogColor = Color.Gray;
    internal FogMode FogMode = FogMode.Linear;
    internal float FogDensity = 0.01f;
    internal float FogStart;
    internal float FogEnd = 300f;

    /// <summary>Frames handed to the backend so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The camera that drew the last frame.</summary>
    public Camera? SceneCamera { get; private set; }

    /// <summary>Frustum culling of renderers (on unless a test turns it off).</summary>
    public bool FrustumCulling { get; set; } = true;

    /// <summary>Queues a line of text over the scene for this frame.</summary>
    public void DrawText(string text, float x, float y, float size, Color color)
        => _texts.Add(new TextItem { Text = text, X = x, Y = y, Size = size, Color = color });

    /// <summary>
    /// Queues a line of text over the scene for this frame, copied from <paramref name="text"/> into the
    /// frame's own buffer: the caller may reuse its buffer at once, and no string is made.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, float x, float y, float size, Color color)
    {
        if (_textCharsUsed + text.Length > _textChars.Length)
        {
            // A fresh buffer: texts queued earlier this frame still point into the old one.
            _textChars = new char[Math.Max(_textChars.Length * 2, text.Length + 256)];
            _textCharsUsed = 0;
        }
        text.CopyTo(_textChars.AsSpan(_textCharsUsed));
        var chars = new ReadOnlyMemory<char>(_textChars, _textCharsUsed, text.Length);
        _textCharsUsed += text.Length;
        _texts.Add(new TextItem { Chars = chars, X = x, Y = y, Size = size, Color = color });
    }

    private char[] _textChars = new char[512];
    private int _textCharsUsed;

    /// <summary>Queues a filled rectangle over the scene for this frame.</summary>
    public void DrawRect(Rect rect, Color color) => _rects.Add(new RectItem { Rect = rect, Color = color });

    /// <summary>Queues a world-space line for this frame (debug views).</summary>
    public void DrawLine(Vector3 from, Vector3 to, Color color) => _lines.Add(new LineItem { From = from, To = to, Color = color });

    private readonly List<DrawItem> _debugSolids = new();
    private readonly List<MaterialPropertyBlock> _debugBlocks = new();
    private Material? _debugMaterial;

    /// <summary>Queues a see-through shape of one colour for this frame (debug views).</summary>
    public void DrawDebugSolid(PrimitiveType shape, Matrix4x4 localToWorld, Color color)
    {
        _debugMaterial ??= new Material(Shader.Unlit) { Name = "Debug", Blend = BlendMode.Transparent, RenderQueue = 4000 };
        if (_debugSolids.Count == _debugBlocks.Count) _debugBlocks.Add(new MaterialPropertyBlock());
        var block = _debugBlocks[_debugSolids.Count];
        block.SetColor(Material.ColorId, color);
        _debugSolids.Add(new DrawItem
        {
            Mesh = PrimitiveMeshes.Get(shape),
            Material = _debugMaterial,
            Block = block,
            LocalToWorld = localToWorld,
            ShadowCasting = ShadowCastingMode.Off,
        });
    }

    /// <summary>Queues a camera-facing square for this frame (particles).</summary>
    public void DrawBillboard(in BillboardItem item) => _billboards.Add(item);

    /// <summary>
    /// Queues one instanced call for this frame: <paramref name="count"/> (at most 1023) copies of the
    /// mesh. The matrices are copied, so the caller may reuse its array at once.
    /// </summary>
    public void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, Matrix4x4[] matrices, int count,
        MaterialPropertyBlock? block = null, ShadowCastingMode shadows = ShadowCastingMode.On, bool receiveShadows = true, int layer = 0,
        LightProbeUsage lightProbes = LightProbeUsage.BlendProbes)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(matrices);
        if (count <= 0) return;
        if (count > MaxInstances || count > matrices.Length)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"One instanced call draws at most {MaxInstances} instances and no more than the array holds.");
        if (_matrixPoolUsed == _matrixPool.Count) _matrixPool.Add(new Matrix4x4[MaxInstances]);
        var copy = _matrixPool[_matrixPoolUsed++];
        Array.Copy(matrices, copy, count);
        _instanced.Add(new InstancedDraw
        {
            Mesh = mesh,
            SubMesh = subMesh,
            Material = material,
            Block = block,
            Matrices = copy,
            Count = count,
            Layer = layer,
            ShadowCasting = shadows,
            ReceiveShadows = receiveShadows,
            LightProbes = lightProbes,
        });
    }

    internal Camera? FindMainCamera()
    {
        Camera? best = null;
        foreach (var c in Cameras)
        {
            if (!c.IsActiveAndEnabled || !c.CompareTag("MainCamera") || c.TargetTexture is not null) continue;
            if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnabledSequence > best.EnabledSequence)) best = c;
        }
        return best;
    }

    internal Camera? FindSceneCamera()
    {
        Camera? best = null;
        foreach (var c in Cameras)
        {
            if (!c.IsActiveAndEnabled || c.TargetTexture is not null) continue;
            if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnabledSequence > best.EnabledSequence)) best = c;
        }
        return best;
    }

    /// <summary>The frame time and draw-call readout of development builds.</summary>
    public FrameStatsReadout Readout { get; } = new();

    public override void RenderStep()
    {
        var frame = _frame;
        Readout.Update(this);

        // Cameras with a target texture draw first, in depth order.
        _textureCameras.Clear();
        foreach (var c in Cameras)
            if (c.IsActiveAndEnabled && c.TargetTexture is not null) _textureCameras.Add(c);
        if (_textureCameras.Count > 1) _textureCameras.Sort(s_byDepth);
        foreach (var c in _textureCameras)
        {
            frame.Clear();
            RunPreRender(c);
            if (!c.IsActiveAndEnabled || c.TargetTexture is null) continue;
            Collect(c, frame, updateVisibility: false);
            frame.Target = c.TargetTexture;
            Backend.RenderToTexture(frame);
            RunPostRender(c);
        }

        var camera = FindSceneCamera();
        SceneCamera = camera;
        frame.Clear();
        if (camera is not null)
        {
            RunPreRender(camera);
            // The pre-render callbacks may have moved or switched off the camera.
            if (camera.IsActiveAndEnabled)
            {
                Collect(camera, frame, updateVisibility: true);
                PostProcessStacks.Apply(camera, Volumes);
            }
        }
        else
        {
            frame.ClearColor = Color.Black;
        }
        frame.Texts.AddRange(_texts);
        frame.Rects.AddRange(_rects);
        frame.Lines.AddRange(_lines);
        if (frame.Camera is not null) frame.Transparent.AddRange(_debugSolids);
        frame.Billboards.AddRange(_billboards);
        frame.Instanced.AddRange(_instanced);
        MarkStillScene(frame);
        FinishCaptures();
        foreach (var (path, op) in _captures)
        {
            var operation = op;
            var file = path;
            Backend.CaptureNextFrame(file, e => _capturesDone.Enqueue((operation, file, e)));
        }
        _captures.Clear();
        Backend.Render(frame);
        FinishCaptures();
        FrameCount++;
        _lines.Clear();
        _debugSolids.Clear();
        _texts.Clear();
        _textCharsUsed = 0;
        _rects.Clear();
        _billboards.Clear();
        _instanced.Clear();
        _matrixPoolUsed = 0;
        if (camera is not null) RunPostRender(camera);
        RaiseVisibility();
    }

    private static readonly Comparison<Camera> s_byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    private readonly StillScene _stillScene = new();

    /// <summary>Frames whose scene image was shown again, nothing in the view having changed.</summary>
    public int StillFramesReused { get; private set; }

    private void MarkStillScene(RenderFrame frame)
    {
        if (frame.Camera is not { ReuseStillImage: true })
        {
            _stillScene.Forget();
            return;
        }
        frame.ReuseStillImage = true;
        _stillScene.Mark(frame, Backend.Width, Backend.Height);
        if (frame.SceneUnchanged) StillFramesReused++;
    }

    private void RunPreRender(Camera camera)
    {
        _handlers.Clear();
        _handlers.AddRange(camera.GameObject.ComponentList);
        foreach (var c in _handlers)
        {
            if (c is not IPreRenderHandler h || c is not Behaviour { IsActiveAndEnabled: true }) continue;
            try
            {
                h.OnPreRender();
            }
            catch (Exception e)
            {
                Log.Exception(e, c, $"{c.GetType().Name}.OnPreRender");
            }
        }
        try
        {
            Camera.RaisePreRender(camera);
        }
        catch (Exception e)
        {
            Log.Exception(e, camera, "Camera.PreRender");
        }
    }

    private void RunPostRender(Camera camera)
    {
        if (!camera.IsAlive()) return;
        _handlers.Clear();
        _handlers.AddRange(camera.GameObject.ComponentList);
        foreach (var c in _handlers)
        {
            if (c is not IPostRenderHandler h || c is not Behaviour { IsActiveAndEnabled: true }) continue;
            try
            {
                h.OnPostRender();
            }
            catch (Exception e)
            {
                Log.Exception(e, c, $"{c.GetType().Name}.OnPostRender");
            }
        }
        try
        {
            Camera.RaisePostRender(camera);
        }
        catch (Exception e)
        {
            Log.Exception(e, camera, "Camera.PostRender");
        }
    }

    private void Collect(Camera camera, RenderFrame frame, bool updateVisibility)
    {
        var ct = camera.Transform;
        frame.Camera = camera;
        frame.CameraPosition = ct.Position;
        frame.CameraRotation = ct.Rotation;
        frame.ClearColor = camera.BackgroundColor;
        frame.ClearFlags = camera.ClearFlags;
        frame.Ambient = Ambient;
        frame.Fog = FogEnabled;
        frame.FogColor = FogColor;
        frame.FogStart = FogStart;
        frame.FogEnd = FogEnd;
        frame.FogDensity = FogDensity;
        frame.FogMode = FogMode;
        var shadowDistance = QualitySettings.ShadowDistance;
        var shadows = QualitySettings.Shadows != ShadowQuality.Disable && shadowDistance > 0f;
        frame.Shadows = shadows ? QualitySettings.Shadows : ShadowQuality.Disable;
        frame.ShadowResolution = QualitySettings.ShadowResolution;
        frame.ShadowDistance = shadows ? shadowDistance : 0f;
        var haveDirectional = false;
        foreach (var light in Lights)
        {
            if (!light.IsActiveAndEnabled) continue;
            if (light.Type == LightType.Directional)
            {
                if (haveDirectional) continue;
                haveDirectional = true;
                frame.LightDirection = light.Transform.Forward;
                frame.LightColor = light.Color * light.Intensity;
            }
            else if (frame.Lights.Count < 8)
            {
                frame.Lights.Add(new LightItem
                {
                    Type = light.Type,
                    Position = light.Transform.Position,
                    Direction = light.Transform.Forward,
                    Color = light.Color * light.Intensity,
                    Range = light.Range,
                    SpotAngle = light.SpotAngle,
                });
            }
        }

        foreach (var group in LodGroups)
            if (group.IsActiveAndEnabled) group.Apply(camera);
        if (FrustumCulling) GeometryUtility.CalculateFrustumPlanes(camera, _planes);
        var mask = camera.CullingMask;
        var cullDistances = camera.LayerCullDistances;
        var cameraPos = frame.CameraPosition;
        foreach (var r in Renderers)
        {
            if (!r.IsActiveAndEnabled || r.HiddenByLod || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            var bounds = r.Bounds;
            var distanceLimit = cullDistances[r.GameObject.Layer];
            var sqrDistance = (bounds.Center - cameraPos).SqrMagnitude;
            var casting = r.ShadowCastingMode;
            if ((FrustumCulling && !GeometryUtility.TestPlanesAABB(_planes, bounds))
                || (distanceLimit > 0f && sqrDistance > distanceLimit * distanceLimit))
            {
                frame.Culled++;
                // Something just out of view still throws its shadow into the view.
                var reach = shadowDistance + bounds.Extents.Magnitude;
                if (shadows && casting != ShadowCastingMode.Off && sqrDistance <= reach * reach)
                    AddItems(r, frame, sqrDistance, shadowOnly: true);
                continue;
            }
            if (updateVisibility) r.VisibleThisFrame = true;
            if (casting == ShadowCastingMode.ShadowsOnly)
            {
                if (shadows) AddItems(r, frame, sqrDistance, shadowOnly: true);
                continue;
            }
            AddItems(r, frame, sqrDistance, shadowOnly: false);
        }
        // Transparent things are drawn back to front.
        if (frame.Transparent.Count > 1) frame.Transparent.Sort(s_backToFront);
    }

    private static void AddItems(Renderer r, RenderFrame frame, float sqrDistance, bool shadowOnly)
    {
        var mesh = r switch
        {
            MeshRenderer mr => mr.Mesh,
            SkinnedMeshRenderer sr => sr.DrawnMesh,
            _ => null,
        };
        if (mesh is null) return;
        var matrix = r.Transform.LocalToWorldMatrix;
        var slots = r.MaterialSlots;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var material = s < slots.Length ? slots[s] : slots.Length > 0 ? slots[^1] : null;
            if (material is null) continue;
            var opaque = material.Blend == BlendMode.Opaque && material.RenderQueue < 3000;
            // Only opaque surfaces cast: see-through ones would need their coverage in the map.
            if (shadowOnly && !opaque) continue;
            var item = new DrawItem
            {
                Mesh = mesh,
                SubMesh = s,
                Material = material,
                Block = r.Block,
                LocalToWorld = matrix,
                SortDistance = sqrDistance,
                Renderer = r,
                ShadowCasting = opaque ? r.ShadowCastingMode : ShadowCastingMode.Off,
                ReceiveShadows = r.ReceiveShadows,
            };
            if (shadowOnly) frame.ShadowCasters.Add(item);
            else if (opaque) frame.Opaque.Add(item);
            else frame.Transparent.Add(item);
        }
    }

    /// <summary>Visibility callbacks after drawing: renderers seen this frame and not the last, and the reverse.</summary>
    private void RaiseVisibility()
    {
        _visibilityChanged.Clear();
        foreach (var r in Renderers)
        {
            if (r.VisibleThisFrame != r.WasVisible) _visibilityChanged.Add(r);
            r.WasVisible = r.VisibleThisFrame;
            // Set again by the next frame's culling.
            r.VisibleThisFrame = false;
        }
        foreach (var r in _visibilityChanged)
        {
            if (!r.IsAlive()) continue;
            var visible = r.WasVisible;
            foreach (var c in r.GameObject.ComponentList)
            {
                if (c is not IVisibilityHandler h || c is not Behaviour { IsActiveAndEnabled: true }) continue;
                try
                {
                    if (visible) h.OnBecameVisible();
                    else h.OnBecameInvisible();
                }
                catch (Exception e)
                {
                    Log.Exception(e, c, $"{c.GetType().Name}.{(visible ? "OnBecameVisible" : "OnBecameInvisible")}");
                }
            }
        }
    }

    private static readonly Comparison<DrawItem> s_backToFront = static (a, b) => b.SortDistance.CompareTo(a.SortDistance);
}
