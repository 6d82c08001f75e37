/*
 * Draws a RenderFrame to the window or into a render texture, copying the engine's meshes and
 * textures to the GPU on first use. Initialize must run with the window open; after it, Render
 * draws the shadow map, the scene, the UI and the overlay rectangles and texts, in that order, and
 * reads any requested pictures last. The scene goes straight to the window or through an
 * off-screen texture, and _sceneImageKept and _stillLayerKept carry over to the next frame whether
 * the pixels kept there may be shown again. Uploads are cached in each object's BackendHandle with
 * a version, redone when the version differs, and listed so that Dispose can free them.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RRenderTexture = Raylib_cs.RenderTexture2D;
using RTexture = Raylib_cs.Texture2D;
using SN = System.Numerics;

namespace Pounce.Engine.Raylib;

/// <summary>
/// Draws frames in the window with Raylib. The engine's world is left-handed (Z forward) and
/// OpenGL's is right-handed, so positions are mirrored in Z on the way in.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, ITextMeasurer, IDisposable
{
    private Raylib_cs.Shader _post;
    private RTexture _white;
    private RRenderTexture _sceneTarget;
    private bool _hasSceneTarget;
    /// <summary>
    /// Null while no screenshot is waiting, which is what ScreenshotDone reports, so that property
    /// is also true before the first request.
    /// </summary>
    private string? _screenshotPath;
    private bool _ready;
    private readonly List<UploadedMesh> _uploaded = new();
    private RaylibUiRenderer? _ui;
    private readonly List<UploadedTexture> _uploadedTextures = new();
    /// <summary>
    /// Shared by all instanced draws: DrawInstanced overwrites it from index 0 before each call, so
    /// a draw's Count must not exceed MaxInstances.
    /// </summary>
    private readonly SN.Matrix4x4[] _instanceScratch = new SN.Matrix4x4[RenderingModule.MaxInstances];
    private readonly SN.Vector4[] _lightPos = new SN.Vector4[8];
    private readonly SN.Vector4[] _lightDirs = new SN.Vector4[8];
    private readonly SN.Vector4[] _lightColors = new SN.Vector4[8];
    /// <summary>
    /// Counts up during a frame and is published in LastDrawCalls once the frame has ended. Render
    /// sets it to 0 first, so draws made by an earlier RenderToTexture do not enter the published
    /// figure.
    /// </summary>
    private int _drawCalls;
    private int _postLocTexel, _postLocBloom, _postLocBloomI, _postLocBloomT, _postLocVig, _postLocVigI, _postLocGrade,
        _postLocSat, _postLocCon, _postLocExp, _postLocTint, _postLocSmooth;

    private sealed class UploadedMesh
    {
        public Raylib_cs.Mesh[] SubMeshes = [];
        public int Version = -1;
    }

    /// <summary>
    /// For a render target, Texture is just the colour texture inside Target, so only Target is
    /// unloaded.
    /// </summary>
    private sealed class UploadedTexture
    {
        public RTexture Texture;
        public RRenderTexture Target;
        public bool IsTarget;
        /// <summary>
        /// Minus one means that no plain texture has been loaded into this entry, so there is
        /// nothing to unload. Render targets stay at -1 and are told apart by IsTarget.
        /// </summary>
        public int Version = -1;
    }

    public int Width => _ready ? RL.GetScreenWidth() : 0;
    public int Height => _ready ? RL.GetScreenHeight() : 0;

    public bool ScreenshotDone => _screenshotPath is null;

    public int LastDrawCalls { get; private set; }

    /// <summary>The last frame showed the scene image of the frame before, nothing in its view having changed.</summary>
    public bool LastSceneReused { get; private set; }

    /// <summary>The scene texture holds the scene of the last frame drawn on the screen.</summary>
    private bool _sceneImageKept;

    /// <summary>The last frame's still draws came from the kept layer, only the moving ones being drawn.</summary>
    public bool LastStillLayerReused { get; private set; }

    private RRenderTexture _stillTarget;
    private bool _hasStillTarget;
    /// <summary>
    /// Set on the first failure and not cleared, so the driver is not asked again on later frames
    /// and the warning is logged once.
    /// </summary>
    private bool _stillTargetFailed;

    /// <summary>The still-draws texture holds the still draws of the last frame that had them.</summary>
    private bool _stillLayerKept;

    /// <summary>
    /// Splits one scene over two passes. Still covers only opaque items marked Still; Moving covers
    /// the other opaque items and everything that is instanced, transparent, a billboard or a line.
    /// </summary>
    private enum ScenePart
    {
        All,
        Still,
        Moving,
    }

    // OpenGL's framebuffer targets and buffer bits, for copying the kept layer into the scene texture.
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlFramebuffer = 0x8D40;
    private const int GlColorAndDepthBits = 0x4000 | 0x0100;

    /// <summary>A texture for the still draws the size of the scene texture; false when the driver gives none.</summary>
    private bool EnsureStillTarget()
    {
        if (_stillTargetFailed) return false;
        var w = _sceneTarget.Texture.Width;
        var h = _sceneTarget.Texture.Height;
        // The copy in CopyStillLayer is pixel for pixel, so the two textures must have the same
        // size; a resized scene texture makes this one be replaced as well.
        if (_hasStillTarget && _stillTarget.Texture.Width == w && _stillTarget.Texture.Height == h) return true;
        if (_hasStillTarget) RL.UnloadRenderTexture(_stillTarget);
        // The kept pixels go away with the old texture, so the next use has to draw the still
        // items again before copying.
        _stillLayerKept = false;
        _stillTarget = RL.LoadRenderTexture(w, h);
        _hasStillTarget = _stillTarget.Id != 0;
        if (!_hasStillTarget)
        {
            _stillTargetFailed = true;
            Log.Warning("Still backdrops are drawn every frame: the graphics driver gave no render target for them.");
        }
        return _hasStillTarget;
    }

    // Raylib's copy between framebuffers (the binding here lacks its arguments).
    [System.Runtime.InteropServices.LibraryImport(RL.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>
    /// Overwrites the scene texture's colour and depth together. The moving pass therefore needs no
    /// clear of its own, and the copied depth lets still objects hide moving ones behind them.
    /// </summary>
    private void CopyStillLayer()
    {
        var w = _sceneTarget.Texture.Width;
        var h = _sceneTarget.Texture.Height;
        // Anything still waiting in the batch has to be drawn before the framebuffer changes, or
        // it would land in whichever one is bound when the batch is flushed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _stillTarget.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, _sceneTarget.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorAndDepthBits);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        _drawCalls++;
    }

    /// <summary>Loads the shaders; the window must already be open.</summary>
    public void Initialize()
    {
        HookLog();
        _post = RL.LoadShaderFromMemory(null, Shaders.PostFragment);
        // Locations are looked up by name once here and reused by SetPostUniforms on each frame
        // with effects. A name the shader does not have gives -1, which OpenGL ignores when a
        // value is set.
        _postLocTexel = RL.GetShaderLocation(_post, "texel");
        _postLocBloom = RL.GetShaderLocation(_post, "bloom");
        _postLocBloomI = RL.GetShaderLocation(_post, "bloomIntensity");
        _postLocBloomT = RL.GetShaderLocation(_post, "bloomThreshold");
        _postLocVig = RL.GetShaderLocation(_post, "vignette");
        _postLocVigI = RL.GetShaderLocation(_post, "vignetteIntensity");
        _postLocGrade = RL.GetShaderLocation(_post, "grading");
        _postLocSat = RL.GetShaderLocation(_post, "saturation");
        _postLocCon = RL.GetShaderLocation(_post, "contrast");
        _postLocExp = RL.GetShaderLocation(_post, "exposure");
        _postLocTint = RL.GetShaderLocation(_post, "tint");
        _postLocSmooth = RL.GetShaderLocation(_post, "smoothing");
        // A single white pixel stands in where there is no texture to show: multiplied by the tint
        // it gives the plain tint colour.
        var image = RL.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        InitializeShadows();
        // The UI renderer receives Upload as a delegate, so its textures go through the same cache
        // as the scene's. It borrows _white without unloading it; Dispose here does that.
        _ui = new RaylibUiRenderer(Upload, this, _white);
        _ready = true;
    }

    /// <summary>The TrueType file for non-ASCII text set in the built-in font.</summary>
    public string? FallbackFontPath
    {
        get => _ui?.FallbackFontPath;
        set
        {
            // Takes effect only after Initialize, since the path is held by the UI renderer.
            if (_ui is not null) _ui.FallbackFontPath = value;
        }
    }

    /// <summary>
    /// Without a UI renderer the advance is estimated at half the font size, so size 20 gives 10.
    /// </summary>
    public float Advance(Engine.Font? font, char c, float size, FontStyle style) => _ui?.Advance(font, c, size, style) ?? 0.5f * size;

    public float LineHeight(Engine.Font? font, float size) => size;

    /// <summary>
    /// The path is made absolute at once, so a later change of working directory does not move the
    /// file. A second request before the next frame replaces the first.
    /// </summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>
    /// Several captures may wait here, and all of them get the pixels of the same frame. Each
    /// callback runs on a worker thread, with null on success or the exception on failure.
    /// </summary>
    private readonly List<(string Path, Action<Exception?> Completed)> _captures = new();

    /// <summary>Reads the next frame's pixels as it is drawn and encodes and writes the PNG on a worker thread.</summary>
    public void CaptureNextFrame(string path, Action<Exception?> completed) => _captures.Add((Path.GetFullPath(path), completed));

    private void TakeCaptures()
    {
        // The writing lives in its own method: its closure would otherwise be allocated on every frame.
        if (_captures.Count > 0) WriteCaptures();
    }

    private void WriteCaptures()
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        byte[] pixels;
        int w = image.Width, h = image.Height;
        try
        {
            // Four bytes per pixel are assumed by the array length below, so any other format is
            // converted first: a 2 x 2 image needs 16 bytes.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            pixels = new byte[w * h * 4];
            // The image's native memory is freed before the workers may get to it, so the pixels
            // move to a managed array that all the tasks share.
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
        foreach (var (path, completed) in _captures)
        {
            var file = path;
            var done = completed;
            _ = Task.Run(() =>
            {
                try
                {
                    TextureFiles.WriteFileAtomically(file, TextureFiles.EncodePng(pixels, w, h));
                    done(null);
                }
                catch (Exception e)
                {
                    done(e);
                }
            });
        }
        _captures.Clear();
    }

    /// <summary>
    /// Turns the engine's (1, 2, 3) into OpenGL's (1, 2, -3); directions such as the camera's up
    /// are mirrored in the same way.
    /// </summary>
    private static SN.Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Our matrix with Z mirrored after it, laid out as Raylib-cs expects (row by row, as ours).</summary>
    private static SN.Matrix4x4 ToGl(in Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        -m.M31, -m.M32, -m.M33, -m.M34,
        m.M41, m.M42, m.M43, m.M44);

    /// <summary>
    /// Does nothing for a frame without a target. The shadow map is drawn before the texture is
    /// bound, because ending a texture mode in Raylib returns to the window, not to an outer
    /// target.
    /// </summary>
    public void RenderToTexture(RenderFrame frame)
    {
        if (frame.Target is not { } target) return;
        var rt = TargetOf(target);
        RenderShadowMap(frame);
        RL.BeginTextureMode(rt);
        // With other clear flags the colour and depth already in the texture stay, and the scene
        // is drawn over them.
        if (frame.ClearFlags == CameraClearFlags.SolidColor) RL.ClearBackground(ToRl(frame.ClearColor));
        DrawScene(frame, ScenePart.All);
        RL.EndTextureMode();
        target.MarkDrawnByBackend();
    }

    public void Render(RenderFrame frame)
    {
        _drawCalls = 0;
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        var (sceneWidth, sceneHeight) = QualitySettings.SceneSize(w, h);
        // A scene size unlike the window's counts as an effect even when all post-processing is
        // off. A 960 x 540 scene in a 1920 x 1080 window therefore still goes through the texture
        // and the post shader.
        var effects = PostProcessing.AnyEnabled || sceneWidth != w || sceneHeight != h;
        // A still backdrop is drawn into the scene texture too, so that the next frames can show it again.
        var offscreen = frame.Camera is not null && (effects || frame.ReuseStillImage);
        if (offscreen) EnsureSceneTarget(sceneWidth, sceneHeight, w, h);
        // This must follow EnsureSceneTarget, which clears _sceneImageKept when it replaces the
        // texture; testing earlier could show an empty new texture as the old scene.
        var reuse = offscreen && frame.SceneUnchanged && _sceneImageKept;
        LastSceneReused = reuse;
        LastStillLayerReused = false;

        RL.BeginDrawing();
        if (reuse)
        {
            // No shadow pass runs on a reused frame, so its counters are zeroed by hand; otherwise
            // the last frame's figures would be reported again.
            _shadowDrawCalls = 0;
            _shadowCastersSkipped = 0;
        }
        else
        {
            // Resets the shadow state first, so a frame without a camera or shadows draws none.
            RenderShadowMap(frame);
        }
        LastShadowDrawCalls = _shadowDrawCalls;
        LastShadowCastersSkipped = _shadowCastersSkipped;
        if (offscreen)
        {
            // EnsureStillTarget is tested last, so the extra texture is made only when a frame
            // asks for a still layer. When the whole scene is reused, neither branch runs and the
            // still layer stays valid for a later frame.
            if (!reuse && frame.StillLayer && EnsureStillTarget())
            {
                // The draws that stand still are kept (colour and depth) and copied in; the rest is drawn over them.
                if (!frame.StillLayerUnchanged || !_stillLayerKept)
                {
                    RL.BeginTextureMode(_stillTarget);
                    RL.ClearBackground(ToRl(frame.ClearColor));
                    DrawScene(frame, ScenePart.Still);
                    RL.EndTextureMode();
                    _stillLayerKept = true;
                }
                else
                {
                    LastStillLayerReused = true;
                }
                CopyStillLayer();
                RL.BeginTextureMode(_sceneTarget);
                DrawScene(frame, ScenePart.Moving);
                RL.EndTextureMode();
            }
            else if (!reuse)
            {
                // This path does not refresh the still texture, so it may no longer match the
                // scene. Forgetting it makes the next frame with a still layer draw it anew.
                _stillLayerKept = false;
                RL.BeginTextureMode(_sceneTarget);
                RL.ClearBackground(ToRl(frame.ClearColor));
                DrawScene(frame, ScenePart.All);
                RL.EndTextureMode();
            }
            _sceneImageKept = true;
            RL.ClearBackground(Raylib_cs.Color.Black);
            if (effects)
            {
                SetPostUniforms(_sceneTarget.Texture.Width, _sceneTarget.Texture.Height);
                RL.BeginShaderMode(_post);
            }
            var tex = _sceneTarget.Texture;
            // Render textures are stored upside down.
            RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), SN.Vector2.Zero, 0f, Raylib_cs.Color.White);
            if (effects) RL.EndShaderMode();
            _drawCalls++;
        }
        else
        {
            // A frame drawn straight to the window leaves both textures behind the times, so
            // neither may be reused by the next frame.
            _sceneImageKept = false;
            _stillLayerKept = false;
            RL.ClearBackground(ToRl(frame.ClearColor));
            if (frame.Camera is not null) DrawScene(frame, ScenePart.All);
        }

        // The UI is drawn in list order; a depth test left on would let a flushed batch's quads cover later, higher screens.
        Rlgl.DisableDepthTest();
        _ui?.Draw(frame.Ui, RL.GetScreenHeight());
        foreach (var r in frame.Rects)
        {
            var rect = r.Rect;
            RL.DrawRectangle((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, ToRl(r.Color));
        }
        foreach (var t in frame.Texts) DrawOverlayText(t);

        // Placed after the UI and overlays so that they are in the picture, and before EndDrawing,
        // which swaps the buffers.
        TakeCaptures();
        if (_screenshotPath is { } path)
        {
            // Text and rectangles wait in Raylib's batch until it is flushed.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            RL.ExportImage(image, path);
            RL.UnloadImage(image);
            _screenshotPath = null;
        }
        RL.EndDrawing();
        LastDrawCalls = _drawCalls;
    }

    private void EnsureSceneTarget(int w, int h, int windowWidth, int windowHeight)
    {
        if (_hasSceneTarget && _sceneTarget.Texture.Width == w && _sceneTarget.Texture.Height == h) return;
        if (_hasSceneTarget) RL.UnloadRenderTexture(_sceneTarget);
        _sceneImageKept = false;
        Log.Info($"The scene is drawn at {w} x {h} and scaled to the {windowWidth} x {windowHeight} window.");
        _sceneTarget = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        _hasSceneTarget = true;
    }

    private void SetPostUniforms(int w, int h)
    {
        // The size of one scene pixel in texture coordinates, taken from the scene texture and not
        // the window: 1920 x 1080 gives about 0.00052 and 0.00093.
        RL.SetShaderValue(_post, _postLocTexel, new SN.Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_post, _postLocBloom, PostProcessing.BloomEnabled ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(_post, _postLocBloomI, PostProcessing.BloomIntensity, ShaderUniformDataType.Float);
        RL.SetShaderValue(_post, _postLocBloomT, PostProcessing.BloomThreshold, ShaderUniformDataType.Float);
        RL.SetShaderValue(_post, _postLocVig, PostProcessing.VignetteEnabled ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(_post, _postLocVigI, PostProcessing.VignetteIntensity, ShaderUniformDataType.Float);
        RL.SetShaderValue(_post, _postLocGrade, PostProcessing.ColorGradingEnabled ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(_post, _postLocSat, PostProcessing.Saturation, ShaderUniformDataType.Float);
        RL.SetShaderValue(_post, _postLocCon, PostProcessing.Contrast, ShaderUniformDataType.Float);
        RL.SetShaderValue(_post, _postLocExp, PostProcessing.Exposure, ShaderUniformDataType.Float);
        var tint = PostProcessing.Tint;
        RL.SetShaderValue(_post, _postLocTint, new SN.Vector3(tint.R, tint.G, tint.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_post, _postLocSmooth, PostProcessing.AntiAliasingEnabled ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Needs a frame with a camera and a target already bound and cleared by the caller. Opaque
    /// draws come first so that their depth can hide the transparent ones behind them.
    /// </summary>
    private void DrawScene(RenderFrame frame, ScenePart part)
    {
        var camera = frame.Camera!;
        var forward = frame.CameraRotation * Vector3.Forward;
        var up = frame.CameraRotation * Vector3.Up;
        // Raylib reads FovY as the full height of the view when orthographic, while
        // OrthographicSize is half of it: a size of 5 shows 10 units from bottom to top.
        var cam = new Camera3D
        {
            Position = ToGl(frame.CameraPosition),
            Target = ToGl(frame.CameraPosition + forward),
            Up = ToGl(up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        // BeginMode3D builds the projection from these planes, so they must be set before it.
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        RL.BeginMode3D(cam);
        // Culling stays off for the pass, and both ways out of this method must turn it on again
        // for whatever is drawn next.
        Rlgl.DisableBackfaceCulling();
        BindShadowMap();
        _sceneStamp++;
        _uniformFrame = frame;
        // Sorted by program and material, so each program is switched to and each shared material uploaded once.
        if (frame.Opaque.Count > 1 && part != ScenePart.Moving) frame.Opaque.Sort(s_byProgram);
        foreach (var item in frame.Opaque)
            if (part == ScenePart.All || item.Still == (part == ScenePart.Still)) Draw(item);
        if (part == ScenePart.Still)
        {
            UnbindShadowMap();
            Rlgl.EnableBackfaceCulling();
            RL.EndMode3D();
            return;
        }
        foreach (var draw in frame.Instanced)
            if (draw.ShadowCasting != ShadowCastingMode.ShadowsOnly) DrawInstanced(draw);
        UnbindShadowMap();
        // Transparent draws are still tested against opaque depth but do not write their own, so
        // one does not cut out another drawn later behind it. They are drawn in list order, with
        // no sorting here.
        Rlgl.DisableDepthMask();
        foreach (var item in frame.Transparent)
        {
            RL.BeginBlendMode(item.Material.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Draw(item);
            RL.EndBlendMode();
        }
        if (frame.Billboards.Count > 0)
        {
            foreach (var b in frame.Billboards)
            {
                RL.BeginBlendMode(b.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                RL.DrawBillboard(cam, b.Texture is { } t ? Upload(t) : _white, ToGl(b.Position), b.Size, ToRl(b.Color));
                RL.EndBlendMode();
            }
            _drawCalls++;
        }
        // Depth writing must be on again before the next clear, because OpenGL leaves the depth
        // buffer alone while it is off.
        Rlgl.EnableDepthMask();
        foreach (var line in frame.Lines) RL.DrawLine3D(ToGl(line.From), ToGl(line.To), ToRl(line.Color));
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    /// <summary>
    /// Distance decides only within one material. With the same shader, material 7 at distance 50
    /// comes before material 9 at distance 1.
    /// </summary>
    private static readonly Comparison<DrawItem> s_byProgram = static (a, b) =>
    {
        var c = a.Material.Shader.InstanceId.CompareTo(b.Material.Shader.InstanceId);
        if (c != 0) return c;
        c = a.Material.InstanceId.CompareTo(b.Material.InstanceId);
        return c != 0 ? c : a.SortDistance.CompareTo(b.SortDistance);
    };

    private void Draw(in DrawItem item)
    {
        var mesh = Upload(item.Mesh);
        // An item naming a sub-mesh beyond those the mesh has is skipped and not counted.
        if (item.SubMesh >= mesh.SubMeshes.Length) return;
        var program = ProgramFor(item.Material.Shader, instanced: false);
        ApplyMaterial(program, item.Material, item.Block, item.ReceiveShadows);
        RL.DrawMesh(mesh.SubMeshes[item.SubMesh], program.Material, ToGl(item.LocalToWorld));
        _drawCalls++;
    }

    private void DrawInstanced(in InstancedDraw draw)
    {
        var mesh = Upload(draw.Mesh);
        if (draw.SubMesh >= mesh.SubMeshes.Length) return;
        var program = ProgramFor(draw.Material.Shader, instanced: true);
        ApplyMaterial(program, draw.Material, draw.Block, draw.ReceiveShadows);
        for (var i = 0; i < draw.Count; i++) _instanceScratch[i] = ToGl(draw.Matrices[i]);
        RL.DrawMeshInstanced(mesh.SubMeshes[draw.SubMesh], program.Material, _instanceScratch, draw.Count);
        _drawCalls++;
    }

    /// <summary>
    /// Returns the cached copy while the versions match. Otherwise the old sub-meshes are unloaded
    /// and the same UploadedMesh is refilled, so _uploaded lists it once and Dispose does not free
    /// it twice.
    /// </summary>
    private UploadedMesh Upload(Engine.Mesh mesh)
    {
        if (mesh.BackendHandle is UploadedMesh done && done.Version == mesh.Version) return done;
        var target = mesh.BackendHandle as UploadedMesh ?? new UploadedMesh();
        foreach (var old in target.SubMeshes) RL.UnloadMesh(old);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.UV;
        var colors = mesh.Colors;
        target.SubMeshes = new Raylib_cs.Mesh[mesh.SubMeshCount];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            // A quad with 4 vertices and 6 indices becomes 6 vertices and 2 triangles. Being
            // unindexed, the copy is not bound by Raylib's 16-bit indices.
            var tris = mesh.GetTriangles(s);
            // Each sub-mesh gets its own unindexed copy of the vertices it uses.
            var rm = new Raylib_cs.Mesh(tris.Length, tris.Length / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocTexCoords();
            if (colors.Length > 0) rm.AllocColors();
            var pv = rm.VerticesAs<SN.Vector3>();
            var pn = rm.NormalsAs<SN.Vector3>();
            var pt = rm.TexCoordsAs<SN.Vector2>();
            for (var i = 0; i < tris.Length; i++)
            {
                var index = tris[i];
                var v = vertices[index];
                // Vertices keep the engine's Z; the mirroring is part of the matrix that ToGl
                // makes at draw time, so doing it here too would undo it.
                pv[i] = new SN.Vector3(v.X, v.Y, v.Z);
                // Normals, UVs and colours may be shorter than the vertex list: the gaps are
                // filled with up, zero and white.
                var n = index < normals.Length ? normals[index] : Vector3.Up;
                pn[i] = new SN.Vector3(n.X, n.Y, n.Z);
                var t = index < uv.Length ? uv[index] : default;
                // V is turned over because textures are uploaded top row first: an engine v of
                // 0.25 becomes 0.75.
                pt[i] = new SN.Vector2(t.X, 1f - t.Y);
                if (colors.Length > 0)
                {
                    Color32 c = index < colors.Length ? colors[index] : Engine.Color.White;
                    rm.Colors[i * 4] = c.R;
                    rm.Colors[i * 4 + 1] = c.G;
                    rm.Colors[i * 4 + 2] = c.B;
                    rm.Colors[i * 4 + 3] = c.A;
                }
            }
            RL.UploadMesh(ref rm, false);
            target.SubMeshes[s] = rm;
        }
        target.Version = mesh.Version;
        if (mesh.BackendHandle is null) _uploaded.Add(target);
        mesh.BackendHandle = target;
        return target;
    }

    private RRenderTexture TargetOf(Engine.RenderTexture texture)
    {
        // Made on first use, whether the texture is first drawn into or first shown on something,
        // so both uses share one target.
        if (texture.BackendHandle is UploadedTexture { IsTarget: true } done) return done.Target;
        var target = new UploadedTexture { IsTarget = true, Target = RL.LoadRenderTexture(texture.Width, texture.Height) };
        target.Texture = target.Target.Texture;
        texture.BackendHandle = target;
        _uploadedTextures.Add(target);
        return target.Target;
    }

    private RTexture Upload(Engine.Texture texture)
    {
        if (texture is Engine.RenderTexture rt) return TargetOf(rt).Texture;
        if (texture.BackendHandle is UploadedTexture done && done.Version == texture.Version) return done.Texture;
        if (texture is not Engine.Texture2D t2) return _white;
        var target = texture.BackendHandle as UploadedTexture ?? new UploadedTexture();
        // Only an entry that was loaded before has a texture to free; the same test further down
        // adds a new entry to the list once, so Version must not be updated until after it.
        if (target.Version >= 0) RL.UnloadTexture(target.Texture);
        var pixels = t2.GetPixels32();
        var w = t2.Width;
        var h = t2.Height;
        var image = RL.GenImageColor(w, h, Raylib_cs.Color.White);
        var data = (Raylib_cs.Color*)image.Data;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // The engine's rows run bottom to top and Raylib's top to bottom: with a height of
                // 4, row 0 here is read from row 3.
                var p = pixels[(h - 1 - y) * w + x];
                data[y * w + x] = new Raylib_cs.Color(p.R, p.G, p.B, p.A);
            }
        if (target.Version < 0) _uploadedTextures.Add(target);
        target.Texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        target.Version = texture.Version;
        texture.BackendHandle = target;
        return target.Texture;
    }

    internal static Raylib_cs.Color ToRl(Engine.Color c)
    {
        Color32 b = c;
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        // Makes a second call, or one without Initialize, do nothing. The window must still be
        // open, since unloading needs its OpenGL context.
        if (!_ready) return;
        foreach (var m in _uploaded)
            foreach (var s in m.SubMeshes) RL.UnloadMesh(s);
        _uploaded.Clear();
        foreach (var t in _uploadedTextures)
        {
            if (t.IsTarget) RL.UnloadRenderTexture(t.Target);
            else if (t.Version >= 0) RL.UnloadTexture(t.Texture);
        }
        _uploadedTextures.Clear();
        if (_hasSceneTarget) RL.UnloadRenderTexture(_sceneTarget);
        if (_hasStillTarget) RL.UnloadRenderTexture(_stillTarget);
        _ui?.Dispose();
        DisposeShadows();
        RL.UnloadTexture(_white);
        ReleasePrograms();
        RL.UnloadShader(_post);
        _ready = false;
    }

    private byte[] _utf8 = new byte[256];

    // Overlay text goes to Raylib as UTF-8 from a reused buffer rather than a marshalled string per call.
    private unsafe void DrawOverlayText(in TextItem t)
    {
        var chars = t.TextChars;
        // The worst case plus one byte for the closing zero: 110 characters need 333 + 1 = 334, so
        // a 256-byte buffer grows to 512.
        var need = System.Text.Encoding.UTF8.GetMaxByteCount(chars.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        var n = System.Text.Encoding.UTF8.GetBytes(chars, _utf8);
        // The buffer keeps bytes of earlier, longer texts, and Raylib reads up to the first zero,
        // so the end must be marked each time.
        _utf8[n] = 0;
        fixed (byte* p = _utf8) RL.DrawText((sbyte*)p, (int)t.X, (int)t.Y, Math.Max(1, (int)t.Size), ToRl(t.Color));
    }
}
