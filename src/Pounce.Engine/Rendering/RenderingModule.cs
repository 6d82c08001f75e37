namespace Pounce.Engine;

/// <summary>One mesh to draw with one material.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    public Matrix4x4 LocalToWorld;
    public float SortDistance;
}

/// <summary>A line of text drawn over the scene, in screen pixels from the top left.</summary>
public struct TextItem
{
    public string Text;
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

/// <summary>Everything one camera draws in a frame.</summary>
public sealed class RenderFrame
{
    public Camera? Camera;
    public Vector3 CameraPosition;
    public Quaternion CameraRotation;
    public Color ClearColor;
    public Vector3 LightDirection = new(0.3f, -1f, 0.5f);
    public Color LightColor = Color.White;
    public Color Ambient;
    public bool Fog;
    public Color FogColor;
    public float FogStart;
    public float FogEnd;
    public float FogDensity;
    public FogMode FogMode;
    public readonly List<DrawItem> Opaque = new(1024);
    public readonly List<DrawItem> Transparent = new(64);
    public readonly List<TextItem> Texts = new(32);
    public readonly List<RectItem> Rects = new(32);
    public readonly List<LineItem> Lines = new(256);

    internal void Clear()
    {
        Camera = null;
        Lines.Clear();
        Opaque.Clear();
        Transparent.Clear();
        Texts.Clear();
        Rects.Clear();
    }
}

/// <summary>What draws frames: a window, or nothing at all in headless runs.</summary>
public interface IRenderBackend
{
    int Width { get; }
    int Height { get; }

    /// <summary>Draws the frame and presents it.</summary>
    void Render(RenderFrame frame);

    /// <summary>Writes the next drawn frame to a PNG file (a backend without an image writes at once).</summary>
    void RequestScreenshot(string path);

    /// <summary>The last requested screenshot has been written.</summary>
    bool ScreenshotDone { get; }
}

/// <summary>Draws nothing; keeps the last frame for tests to inspect.</summary>
public sealed class NullRenderBackend(int width = 1280, int height = 720) : IRenderBackend
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;

    public int FramesRendered { get; private set; }
    public int LastOpaqueCount { get; private set; }
    public int LastTransparentCount { get; private set; }
    public Camera? LastCamera { get; private set; }
    public List<string> LastTexts { get; } = new();

    public void Render(RenderFrame frame)
    {
        FramesRendered++;
        LastOpaqueCount = frame.Opaque.Count;
        LastTransparentCount = frame.Transparent.Count;
        LastCamera = frame.Camera;
        LastTexts.Clear();
        foreach (var t in frame.Texts) LastTexts.Add(t.Text);
    }

    /// <summary>Writes a 1×1 PNG: there is no image without a window.</summary>
    public void RequestScreenshot(string path) => File.WriteAllBytes(path, s_onePixelPng);

    public bool ScreenshotDone => true;

    private static readonly byte[] s_onePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGNgYGD4DwABBAEAwS2OUAAAAABJRU5ErkJggg==");
}

/// <summary>
/// Collects cameras, renderers and lights, picks the scene camera, runs the pre- and post-render
/// callbacks and hands each frame to the backend.
/// </summary>
public sealed class RenderingModule(IRenderBackend backend) : EngineModule
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Light> Lights = new();
    private readonly RenderFrame _frame = new();
    private readonly List<TextItem> _texts = new();
    private readonly List<RectItem> _rects = new();
    private readonly List<LineItem> _lines = new();
    private readonly List<Component> _handlers = new();

    public IRenderBackend Backend { get; } = backend;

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

    /// <summary>Queues a line of text over the scene for this frame.</summary>
    public void DrawText(string text, float x, float y, float size, Color color)
        => _texts.Add(new TextItem { Text = text, X = x, Y = y, Size = size, Color = color });

    /// <summary>Queues a filled rectangle over the scene for this frame.</summary>
    public void DrawRect(Rect rect, Color color) => _rects.Add(new RectItem { Rect = rect, Color = color });

    /// <summary>Queues a world-space line for this frame (debug views).</summary>
    public void DrawLine(Vector3 from, Vector3 to, Color color) => _lines.Add(new LineItem { From = from, To = to, Color = color });

    internal Camera? FindMainCamera()
    {
        Camera? best = null;
        foreach (var c in Cameras)
        {
            if (!c.IsActiveAndEnabled || !c.CompareTag("MainCamera")) continue;
            if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnabledSequence > best.EnabledSequence)) best = c;
        }
        return best;
    }

    internal Camera? FindSceneCamera()
    {
        Camera? best = null;
        foreach (var c in Cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnabledSequence > best.EnabledSequence)) best = c;
        }
        return best;
    }

    public override void RenderStep()
    {
        var camera = FindSceneCamera();
        SceneCamera = camera;
        var frame = _frame;
        frame.Clear();
        if (camera is not null)
        {
            RunPreRender(camera);
            // The pre-render callbacks may have moved or switched off the camera.
            if (camera.IsActiveAndEnabled) Collect(camera, frame);
        }
        else
        {
            frame.ClearColor = Color.Black;
        }
        frame.Texts.AddRange(_texts);
        frame.Rects.AddRange(_rects);
        frame.Lines.AddRange(_lines);
        _lines.Clear();
        _texts.Clear();
        _rects.Clear();
        Backend.Render(frame);
        FrameCount++;
        if (camera is not null) RunPostRender(camera);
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

    private void Collect(Camera camera, RenderFrame frame)
    {
        var ct = camera.Transform;
        frame.Camera = camera;
        frame.CameraPosition = ct.Position;
        frame.CameraRotation = ct.Rotation;
        frame.ClearColor = camera.BackgroundColor;
        frame.Ambient = Ambient;
        frame.Fog = FogEnabled;
        frame.FogColor = FogColor;
        frame.FogStart = FogStart;
        frame.FogEnd = FogEnd;
        frame.FogDensity = FogDensity;
        frame.FogMode = FogMode;
        foreach (var light in Lights)
        {
            if (!light.IsActiveAndEnabled || light.Type != LightType.Directional) continue;
            frame.LightDirection = light.Transform.Forward;
            frame.LightColor = light.Color * light.Intensity;
            break;
        }

        var mask = camera.CullingMask;
        var cameraPos = frame.CameraPosition;
        foreach (var r in Renderers)
        {
            if (!r.IsActiveAndEnabled || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            r.IsVisible = true;
            if (r is not MeshRenderer mr || mr.Mesh is not { } mesh) continue;
            var matrix = r.Transform.LocalToWorldMatrix;
            var slots = r.MaterialSlots;
            var distance = (r.Transform.Position - cameraPos).SqrMagnitude;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = s < slots.Length ? slots[s] : slots.Length > 0 ? slots[^1] : null;
                if (material is null) continue;
                var item = new DrawItem { Mesh = mesh, SubMesh = s, Material = material, LocalToWorld = matrix, SortDistance = distance };
                if (material.Blend == BlendMode.Opaque && material.RenderQueue < 3000) frame.Opaque.Add(item);
                else frame.Transparent.Add(item);
            }
        }
        // Transparent things are drawn back to front.
        if (frame.Transparent.Count > 1) frame.Transparent.Sort(s_backToFront);
    }

    private static readonly Comparison<DrawItem> s_backToFront = static (a, b) => b.SortDistance.CompareTo(a.SortDistance);
}
