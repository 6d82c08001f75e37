using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using SN = System.Numerics;
using RTexture = Raylib_cs.Texture2D;

namespace Pounce.Engine.Raylib;

/// <summary>
/// Draws frames in the window with Raylib. The engine's world is left-handed (Z forward) and
/// OpenGL's is right-handed, so positions are mirrored in Z on the way in.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private Raylib_cs.Shader _lit;
    private Raylib_cs.Material _material;
    private RTexture _white;
    private int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locLit, _locFogMode, _locFogColor, _locFogParams;
    private string? _screenshotPath;
    private bool _ready;
    private readonly List<UploadedMesh> _uploaded = new();

    private sealed class UploadedMesh
    {
        public Raylib_cs.Mesh[] SubMeshes = [];
        public int Version = -1;
    }

    private sealed class UploadedTexture
    {
        public RTexture Texture;
        public int Version = -1;
    }

    public int Width => _ready ? RL.GetScreenWidth() : 0;
    public int Height => _ready ? RL.GetScreenHeight() : 0;

    public bool ScreenshotDone => _screenshotPath is null;

    /// <summary>Loads the shaders; the window must already be open.</summary>
    public void Initialize()
    {
        _lit = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _locLightDir = RL.GetShaderLocation(_lit, "lightDir");
        _locLightColor = RL.GetShaderLocation(_lit, "lightColor");
        _locAmbient = RL.GetShaderLocation(_lit, "ambient");
        _locViewPos = RL.GetShaderLocation(_lit, "viewPos");
        _locLit = RL.GetShaderLocation(_lit, "lit");
        _locFogMode = RL.GetShaderLocation(_lit, "fogMode");
        _locFogColor = RL.GetShaderLocation(_lit, "fogColor");
        _locFogParams = RL.GetShaderLocation(_lit, "fogParams");
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(_lit, "matNormal");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _lit;
        var image = RL.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        _ready = true;
    }

    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    private static SN.Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public void Render(RenderFrame frame)
    {
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(frame.ClearColor));
        if (frame.Camera is { } camera)
        {
            var forward = frame.CameraRotation * Vector3.Forward;
            var up = frame.CameraRotation * Vector3.Up;
            var cam = new Camera3D
            {
                Position = ToGl(frame.CameraPosition),
                Target = ToGl(frame.CameraPosition + forward),
                Up = ToGl(up),
                FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
                Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
            };
            Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
            RL.BeginMode3D(cam);
            Rlgl.DisableBackfaceCulling();
            SetUniforms(frame);
            foreach (var item in frame.Opaque) Draw(item);
            Rlgl.DisableDepthMask();
            foreach (var item in frame.Transparent)
            {
                RL.BeginBlendMode(item.Material.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                Draw(item);
                RL.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            RL.EndMode3D();
        }
        foreach (var r in frame.Rects)
        {
            var rect = r.Rect;
            RL.DrawRectangle((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, ToRl(r.Color));
        }
        foreach (var t in frame.Texts)
            RL.DrawText(t.Text, (int)t.X, (int)t.Y, Math.Max(1, (int)t.Size), ToRl(t.Color));

        if (_screenshotPath is { } path)
        {
            // Text and rectangles sit in the 2D batch until it is flushed; flush so the capture shows them.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            RL.ExportImage(image, path);
            RL.UnloadImage(image);
            _screenshotPath = null;
        }
        RL.EndDrawing();
    }

    private void SetUniforms(RenderFrame frame)
    {
        var dir = ToGl(frame.LightDirection);
        RL.SetShaderValue(_lit, _locLightDir, dir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_lit, _locLightColor, new SN.Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_lit, _locAmbient, new SN.Vector3(frame.Ambient.R, frame.Ambient.G, frame.Ambient.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_lit, _locViewPos, ToGl(frame.CameraPosition), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_lit, _locFogMode, frame.Fog ? (int)frame.FogMode : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(_lit, _locFogColor, new SN.Vector4(frame.FogColor.R, frame.FogColor.G, frame.FogColor.B, frame.FogColor.A), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_lit, _locFogParams, new SN.Vector3(frame.FogStart, frame.FogEnd, frame.FogDensity), ShaderUniformDataType.Vec3);
    }

    private void Draw(in DrawItem item)
    {
        var mesh = Upload(item.Mesh);
        if (item.SubMesh >= mesh.SubMeshes.Length) return;
        var material = item.Material;
        RL.SetShaderValue(_lit, _locLit, material.Shader.Name == Engine.Shader.UnlitName ? 0 : 1, ShaderUniformDataType.Int);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(material.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = material.MainTexture is { } tex ? Upload(tex) : _white;
        // Mirror Z after the model transform: left-handed world to right-handed GL.
        var m = item.LocalToWorld;
        var world = new SN.Matrix4x4(
            m.M11, m.M12, m.M13, m.M14,
            m.M21, m.M22, m.M23, m.M24,
            -m.M31, -m.M32, -m.M33, -m.M34,
            m.M41, m.M42, m.M43, m.M44);
        // Raylib-cs lays its matrices out row by row with the translation in M14..M34, as ours.
        RL.DrawMesh(mesh.SubMeshes[item.SubMesh], _material, world);
    }

    private UploadedMesh Upload(Engine.Mesh mesh)
    {
        if (mesh.BackendHandle is UploadedMesh done && done.Version == mesh.Version) return done;
        var target = mesh.BackendHandle as UploadedMesh ?? new UploadedMesh();
        foreach (var old in target.SubMeshes) RL.UnloadMesh(old);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.UV;
        target.SubMeshes = new Raylib_cs.Mesh[mesh.SubMeshCount];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            // Each sub-mesh gets its own unindexed copy of the vertices it uses.
            var rm = new Raylib_cs.Mesh(tris.Length, tris.Length / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocTexCoords();
            var pv = rm.VerticesAs<SN.Vector3>();
            var pn = rm.NormalsAs<SN.Vector3>();
            var pt = rm.TexCoordsAs<SN.Vector2>();
            for (var i = 0; i < tris.Length; i++)
            {
                var index = tris[i];
                var v = vertices[index];
                pv[i] = new SN.Vector3(v.X, v.Y, v.Z);
                var n = index < normals.Length ? normals[index] : Vector3.Up;
                pn[i] = new SN.Vector3(n.X, n.Y, n.Z);
                var t = index < uv.Length ? uv[index] : default;
                pt[i] = new SN.Vector2(t.X, 1f - t.Y);
            }
            RL.UploadMesh(ref rm, false);
            target.SubMeshes[s] = rm;
        }
        target.Version = mesh.Version;
        if (mesh.BackendHandle is null) _uploaded.Add(target);
        mesh.BackendHandle = target;
        return target;
    }

    private RTexture Upload(Engine.Texture texture)
    {
        if (texture.BackendHandle is UploadedTexture done && done.Version == texture.Version) return done.Texture;
        if (texture is not Engine.Texture2D t2) return _white;
        var target = texture.BackendHandle as UploadedTexture ?? new UploadedTexture();
        if (target.Version >= 0) RL.UnloadTexture(target.Texture);
        var pixels = t2.GetPixels32();
        var w = t2.Width;
        var h = t2.Height;
        var image = RL.GenImageColor(w, h, Raylib_cs.Color.White);
        var data = (Raylib_cs.Color*)image.Data;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var p = pixels[(h - 1 - y) * w + x];
                data[y * w + x] = new Raylib_cs.Color(p.R, p.G, p.B, p.A);
            }
        target.Texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        target.Version = texture.Version;
        texture.BackendHandle = target;
        return target.Texture;
    }

    private static Raylib_cs.Color ToRl(Engine.Color c)
    {
        Color32 b = c;
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var m in _uploaded)
            foreach (var s in m.SubMeshes) RL.UnloadMesh(s);
        _uploaded.Clear();
        RL.UnloadTexture(_white);
        RL.UnloadShader(_lit);
        _ready = false;
    }
}
