using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RRenderTexture = Raylib_cs.RenderTexture2D;
using SN = System.Numerics;

namespace Pounce.Engine.Raylib;

/// <summary>
/// The directional light's shadow map: one orthographic depth view around the part of the camera's view
/// that lies within the shadow distance, drawn before the scene and sampled by the lit programs.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend
{
    // Sampled from a unit the material maps never use, so drawing meshes leaves it bound.
    private const int ShadowTextureSlot = 10;

    private Raylib_cs.Shader _depth;
    private Raylib_cs.Shader _depthInstanced;
    private Raylib_cs.Material _depthMaterial;
    private Raylib_cs.Material _depthInstancedMaterial;
    private RRenderTexture _shadowTarget;
    private int _shadowSize;
    private bool _shadowFailed;
    private int _shadowDrawCalls;
    private int _shadowCastersSkipped;

    /// <summary>The map drawn for the frame being drawn; false when the frame has no shadows.</summary>
    private bool _shadowActive;
    private SN.Matrix4x4 _lightViewProj;
    private SN.Vector4 _shadowParams;

    /// <summary>Size of the shadow map in texels for the frame just drawn (0 without shadows).</summary>
    public int LastShadowMapSize => _shadowActive ? _shadowSize : 0;

    /// <summary>Draw calls into the shadow map for the last frame drawn on the screen (not in <see cref="LastDrawCalls"/>).</summary>
    public int LastShadowDrawCalls { get; private set; }

    /// <summary>Leaves out of the shadow map the casters whose bounds lie outside what it covers (on unless a measurement compares).</summary>
    public bool CullShadowCasters { get; set; } = true;

    /// <summary>Casters left out of the last frame's shadow map because their bounds lie outside what the map covers.</summary>
    public int LastShadowCastersSkipped { get; private set; }

    private void InitializeShadows()
    {
        _depth = RL.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthInstanced = RL.LoadShaderFromMemory(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(_depthInstanced, "mvp");
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _depthMaterial = RL.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _depthInstancedMaterial = RL.LoadMaterialDefault();
        _depthInstancedMaterial.Shader = _depthInstanced;
    }

    /// <summary>Texels along each side of the map: 1024 (Low), 2048 (Medium), 4096 (High and VeryHigh).</summary>
    public static int ShadowMapSize(ShadowResolution resolution) => 1024 << Math.Clamp((int)resolution, 0, 2);

    private bool EnsureShadowMap(int size)
    {
        if (_shadowFailed) return false;
        if (_shadowSize == size) return true;
        ReleaseShadowMap();
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            _shadowFailed = true;
            return false;
        }
        Rlgl.EnableFramebuffer(fbo);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // Without a usable depth target the scene draws as before, with no shadows.
            Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(fbo);
            _shadowFailed = true;
            Log.Warning("Shadow maps are off: the graphics driver has no usable depth render target.");
            return false;
        }
        _shadowTarget = new RRenderTexture
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
        _shadowSize = size;
        return true;
    }

    private void ReleaseShadowMap()
    {
        if (_shadowSize == 0) return;
        Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
        Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        _shadowSize = 0;
    }

    /// <summary>Draws the casters into the shadow map; call outside any other texture mode.</summary>
    private void RenderShadowMap(RenderFrame frame)
    {
        _shadowActive = false;
        _shadowDrawCalls = 0;
        _shadowCastersSkipped = 0;
        if (frame.Shadows == ShadowQuality.Disable || frame.ShadowDistance <= 0f || frame.Camera is not { } camera) return;
        if (!EnsureShadowMap(ShadowMapSize(frame.ShadowResolution))) return;

        // The part of the view that receives shadows, wrapped in a sphere so the map does not swim as the camera turns.
        var near = MathF.Max(0.01f, camera.NearClipPlane);
        var far = MathF.Max(near + 0.01f, MathF.Min(camera.FarClipPlane, frame.ShadowDistance));
        var aspect = camera.Aspect;
        float nearHalf, farHalf;
        if (camera.Orthographic)
        {
            nearHalf = farHalf = camera.OrthographicSize * MathF.Sqrt(1f + aspect * aspect);
        }
        else
        {
            var tan = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad) * MathF.Sqrt(1f + aspect * aspect);
            nearHalf = near * tan;
            farHalf = far * tan;
        }
        var along = Math.Clamp((far * far + farHalf * farHalf - near * near - nearHalf * nearHalf) / (2f * (far - near)), near, far);
        var radius = MathF.Sqrt(MathF.Max((far - along) * (far - along) + farHalf * farHalf, (along - near) * (along - near) + nearHalf * nearHalf));
        radius = MathF.Ceiling(radius * 4f) / 4f;

        var forward = ToGl(frame.CameraRotation * Vector3.Forward);
        var center = ToGl(frame.CameraPosition) + forward * along;
        var dir = ToGl(frame.LightDirection);
        dir = dir.LengthSquared() > 1e-8f ? SN.Vector3.Normalize(dir) : -SN.Vector3.UnitY;
        var upHint = MathF.Abs(dir.Y) > 0.99f ? SN.Vector3.UnitZ : SN.Vector3.UnitY;
        var back = -dir;
        var side = SN.Vector3.Normalize(SN.Vector3.Cross(upHint, back));
        var up = SN.Vector3.Cross(back, side);

        // Where everything that takes shadows lies within the sphere, the map covers only that, in coarse steps
        // so that small movements leave it as it is.
        var sx = SN.Vector3.Dot(center, side);
        var sy = SN.Vector3.Dot(center, up);
        var half = radius;
        if (ReceiverExtent(frame, side, up, out var minX, out var maxX, out var minY, out var maxY))
        {
            var step = radius / 4f;
            minX = MathF.Max(sx - radius, MathF.Floor(minX / step) * step);
            maxX = MathF.Min(sx + radius, MathF.Ceiling(maxX / step) * step);
            minY = MathF.Max(sy - radius, MathF.Floor(minY / step) * step);
            maxY = MathF.Min(sy + radius, MathF.Ceiling(maxY / step) * step);
            if (maxX > minX && maxY > minY)
            {
                half = MathF.Min(radius, MathF.Ceiling(MathF.Max(maxX - minX, maxY - minY) * 0.5f / step) * step);
                var nx = (minX + maxX) * 0.5f;
                var ny = (minY + maxY) * 0.5f;
                center += side * (nx - sx) + up * (ny - sy);
                sx = nx;
                sy = ny;
            }
        }

        // Moving the view in whole texels keeps shadow edges still while the camera moves.
        var texel = 2f * half / _shadowSize;
        center += side * (MathF.Round(sx / texel) * texel - sx) + up * (MathF.Round(sy / texel) * texel - sy);

        // Casters up to one more radius towards the light still land in the map.
        var pullBack = radius + MathF.Max(radius, 10f);
        var depthRange = pullBack + radius;
        var lightCam = new Camera3D
        {
            Position = center - dir * pullBack,
            Target = center,
            Up = up,
            FovY = 2f * half,
            Projection = CameraProjection.Orthographic,
        };

        // The box the map sees, in light space: a caster wholly outside it cannot write a texel, so it is not drawn.
        _casterSide = side;
        _casterUp = up;
        _casterDir = dir;
        _casterX = SN.Vector3.Dot(center, side);
        _casterY = SN.Vector3.Dot(center, up);
        _casterHalf = half;
        _casterNear = SN.Vector3.Dot(lightCam.Position, dir) + 0.05f;
        _casterFar = SN.Vector3.Dot(lightCam.Position, dir) + depthRange;

        Rlgl.SetClipPlanes(0.05, depthRange);
        RL.BeginTextureMode(_shadowTarget);
        RL.ClearBackground(Raylib_cs.Color.White);
        RL.BeginMode3D(lightCam);
        _lightViewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.DisableBackfaceCulling();
        foreach (var item in frame.Opaque)
            if (item.ShadowCasting != ShadowCastingMode.Off) DrawDepth(item);
        foreach (var item in frame.ShadowCasters) DrawDepth(item);
        foreach (var draw in frame.Instanced)
        {
            if (draw.ShadowCasting == ShadowCastingMode.Off) continue;
            var mesh = Upload(draw.Mesh);
            if (draw.SubMesh >= mesh.SubMeshes.Length) continue;
            for (var i = 0; i < draw.Count; i++) _instanceScratch[i] = ToGl(draw.Matrices[i]);
            RL.DrawMeshInstanced(mesh.SubMeshes[draw.SubMesh], _depthInstancedMaterial, _instanceScratch, draw.Count);
            _shadowDrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        RL.EndTextureMode();

        // Receivers look up a point pushed off their surface by about a texel, and compare with a small depth margin.
        _shadowParams = new SN.Vector4(1f / _shadowSize, texel * 1.5f, texel * 1.5f / depthRange, frame.ShadowDistance);
        _shadowActive = true;
    }

    /// <summary>
    /// The light-space box around every renderer that takes shadows; false when there is none, or when
    /// instanced calls take shadows (their extent is not known without walking every matrix).
    /// </summary>
    private static bool ReceiverExtent(RenderFrame frame, SN.Vector3 side, SN.Vector3 up,
        out float minX, out float maxX, out float minY, out float maxY)
    {
        minX = minY = float.MaxValue;
        maxX = maxY = float.MinValue;
        foreach (var draw in frame.Instanced)
            if (draw.ReceiveShadows && draw.ShadowCasting != ShadowCastingMode.ShadowsOnly) return false;
        var any = false;
        foreach (var item in frame.Opaque) any |= Extend(item, side, up, ref minX, ref maxX, ref minY, ref maxY);
        foreach (var item in frame.Transparent) any |= Extend(item, side, up, ref minX, ref maxX, ref minY, ref maxY);
        return any;
    }

    private static bool Extend(in DrawItem item, SN.Vector3 side, SN.Vector3 up, ref float minX, ref float maxX, ref float minY, ref float maxY)
    {
        if (!item.ReceiveShadows || item.Renderer is not { } renderer) return false;
        var b = renderer.Bounds;
        var c = ToGl(b.Center);
        var e = new SN.Vector3(b.Extents.X, b.Extents.Y, b.Extents.Z);
        var x = SN.Vector3.Dot(c, side);
        var ex = SN.Vector3.Dot(e, SN.Vector3.Abs(side));
        var y = SN.Vector3.Dot(c, up);
        var ey = SN.Vector3.Dot(e, SN.Vector3.Abs(up));
        minX = MathF.Min(minX, x - ex);
        maxX = MathF.Max(maxX, x + ex);
        minY = MathF.Min(minY, y - ey);
        maxY = MathF.Max(maxY, y + ey);
        return true;
    }

    private SN.Vector3 _casterSide, _casterUp, _casterDir;
    private float _casterX, _casterY, _casterHalf, _casterNear, _casterFar;

    /// <summary>Whether a renderer's bounds reach the box the shadow map covers (true when the bounds are not known).</summary>
    private bool CasterReachesMap(in DrawItem item)
    {
        if (item.Renderer is not { } renderer) return true;
        var b = renderer.Bounds;
        var c = ToGl(b.Center);
        var e = new SN.Vector3(b.Extents.X, b.Extents.Y, b.Extents.Z);
        if (!float.IsFinite(c.X + c.Y + c.Z + e.X + e.Y + e.Z)) return true;
        var x = SN.Vector3.Dot(c, _casterSide);
        var ex = SN.Vector3.Dot(e, SN.Vector3.Abs(_casterSide));
        if (x + ex < _casterX - _casterHalf || x - ex > _casterX + _casterHalf) return false;
        var y = SN.Vector3.Dot(c, _casterUp);
        var ey = SN.Vector3.Dot(e, SN.Vector3.Abs(_casterUp));
        if (y + ey < _casterY - _casterHalf || y - ey > _casterY + _casterHalf) return false;
        var d = SN.Vector3.Dot(c, _casterDir);
        var ed = SN.Vector3.Dot(e, SN.Vector3.Abs(_casterDir));
        return d + ed >= _casterNear && d - ed <= _casterFar;
    }

    private void DrawDepth(in DrawItem item)
    {
        if (CullShadowCasters && !CasterReachesMap(item))
        {
            _shadowCastersSkipped++;
            return;
        }
        var mesh = Upload(item.Mesh);
        if (item.SubMesh >= mesh.SubMeshes.Length) return;
        RL.DrawMesh(mesh.SubMeshes[item.SubMesh], _depthMaterial, ToGl(item.LocalToWorld));
        _shadowDrawCalls++;
    }

    /// <summary>Binds the map for the scene pass; call inside the scene's 3D mode.</summary>
    private void BindShadowMap()
    {
        if (!_shadowActive) return;
        Rlgl.ActiveTextureSlot(ShadowTextureSlot);
        Rlgl.EnableTexture(_shadowTarget.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    private void UnbindShadowMap()
    {
        if (!_shadowActive) return;
        Rlgl.ActiveTextureSlot(ShadowTextureSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private void SetShadowUniforms(CompiledProgram p, RenderFrame frame)
    {
        var s = p.Shader;
        if (p.ShadowMode < 0) return;
        var mode = !_shadowActive ? 0 : frame.Shadows == ShadowQuality.All ? 2 : 1;
        RL.SetShaderValue(s, p.ShadowMode, mode, ShaderUniformDataType.Int);
        if (mode == 0) return;
        RL.SetShaderValue(s, p.ShadowMap, ShadowTextureSlot, ShaderUniformDataType.Int);
        RL.SetShaderValueMatrix(s, p.LightViewProj, _lightViewProj);
        RL.SetShaderValue(s, p.ShadowParams, _shadowParams, ShaderUniformDataType.Vec4);
    }

    private void DisposeShadows()
    {
        ReleaseShadowMap();
        RL.UnloadShader(_depth);
        RL.UnloadShader(_depthInstanced);
    }
}
