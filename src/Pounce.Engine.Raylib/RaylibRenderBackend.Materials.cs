/*
 * Turns engine shaders into Raylib programs and feeds them their values. A draw asks ProgramFor or
 * UiProgramFor for a program, which comes from the set kept in the shader's BackendHandle or is
 * built by Compile; ApplyMaterial or ApplyUiMaterial then fills it. Both go through
 * EnsureFrameUniforms, which compares the program's Stamp with _sceneStamp and resends the frame
 * values when they differ, so _uniformFrame and the shadow map must be ready before the first
 * scene draw of a view. While Compile runs, the Raylib log callback collects messages in
 * s_capture, and CompilerMessage reduces them to the reason reported on the shader.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using SN = System.Numerics;

namespace Pounce.Engine.Raylib;

/// <summary>
/// Shaders and materials in the window: each declared engine shader is compiled on first use (a plain
/// and an instanced program for scene shaders), its uniform locations are looked up once, and every
/// declared property is uploaded on each draw from the renderer's property block, the material or the
/// declared default. Consecutive draws of one shared material upload its values once.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend
{
    // Texture properties use material map slots from 0; the shadow map has slot 10.
    private const int MaxTextureProperties = 9;

    /// <summary>A compiled program of one shader and its uniform locations.</summary>
    internal sealed class CompiledProgram
    {
        public Raylib_cs.Shader Shader;
        public Raylib_cs.Material Material;
        /// <summary>
        /// The index of a property in Source.Properties is also its index in Locations,
        /// ScaleOffsets and MapSlots.
        /// </summary>
        public Engine.Shader Source = null!;
        /// <summary>
        /// An entry is -1 when the linked program has no uniform of that name, for example because
        /// the compiler dropped an unused one; uploads test for this.
        /// </summary>
        public int[] Locations = [];
        /// <summary>
        /// Location of the texture's "_ST" vector, or -1 for other kinds and for programs that
        /// don't use it.
        /// </summary>
        public int[] ScaleOffsets = [];
        /// <summary>
        /// Index into Material.Maps for scene textures; -1 for other kinds and for all textures of
        /// UI shaders.
        /// </summary>
        public int[] MapSlots = [];
        public int LightDir, LightColor, Ambient, ViewPos, Time, FogMode, FogColor, FogParams, LightCount, LightPos, LightDirs, LightColors,
            ShadowMode, ShadowMap, LightViewProj, ShadowParams, ReceiveShadows, UiUvRect;
        /// <summary>
        /// Starts at -1 while _sceneStamp starts at 0, so a fresh program differs and gets its
        /// frame values on first use.
        /// </summary>
        public int Stamp = -1;

        // The material and receive flag whose values are uploaded now (skips uploading a shared material again).
        public Engine.Material? Uploaded;
        /// <summary>
        /// -1 means unknown: it differs from both 0 and 1, so the next draw with shadows active
        /// sends the flag.
        /// </summary>
        public int UploadedReceive = -1;
    }

    /// <summary>
    /// Stored in a shader's BackendHandle. Both variants belong to one Version of the source, so a
    /// version change discards them together and each is rebuilt only when asked for.
    /// </summary>
    private sealed class ShaderPrograms
    {
        public int Version;
        public CompiledProgram? Plain;
        public CompiledProgram? Instanced;
    }

    /// <summary>
    /// Holds the successfully compiled programs that are still loaded; ReleasePrograms relies on it
    /// to free them.
    /// </summary>
    private readonly List<CompiledProgram> _programs = new();
    /// <summary>
    /// Identifies the view whose values are current. A program with another Stamp resends frame
    /// values, globals and material values at its next draw.
    /// </summary>
    private int _sceneStamp;
    /// <summary>
    /// Source of the light, fog and camera values in EnsureFrameUniforms, which needs it non-null;
    /// ApplyUiMaterial puts an empty frame here if none was set.
    /// </summary>
    private RenderFrame? _uniformFrame;

    /// <summary>Programs compiled so far (tools and tests).</summary>
    public int CompiledPrograms => _programs.Count;

    /// <summary>
    /// Gives a scene draw a usable program or throws. A shader that is missing, belongs to another
    /// domain or fails to compile is replaced by the standard one.
    /// </summary>
    private CompiledProgram ProgramFor(Engine.Shader requested, bool instanced)
    {
        var shader = requested.Effective ?? Engine.Shader.Standard;
        if (shader.Domain != ShaderDomain.Scene) shader = Engine.Shader.Standard;
        // The first pass tries the chosen shader and the second the standard one, so a broken
        // shader costs one extra pass and only a failing standard shader reaches the throw.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var set = shader.BackendHandle as ShaderPrograms;
            if (set is null || set.Version != shader.Version)
            {
                // The source changed since these programs were built, so they are unloaded before
                // the handle is overwritten; otherwise they would stay in _programs with no set
                // pointing to them.
                if (set is not null) Release(set);
                shader.BackendHandle = set = new ShaderPrograms { Version = shader.Version };
            }
            // A ref into the set, so assigning slot below stores the new program for later draws.
            ref var slot = ref instanced ? ref set.Instanced : ref set.Plain;
            if (slot is not null) return slot;
            var program = Compile(shader, instanced);
            if (program is not null) return slot = program;
            // Compile reported the failure; the shader now draws as the standard one.
            shader = Engine.Shader.Standard;
        }
        throw new InvalidOperationException("The standard shader does not compile on this graphics driver.");
    }

    /// <summary>The compiled UI program of a material's shader, or null to draw without one.</summary>
    internal CompiledProgram? UiProgramFor(Engine.Material? material)
    {
        // A null material, a null Effective shader and a scene shader all fail this pattern and
        // give null.
        if (material?.Shader.Effective is not { Domain: ShaderDomain.Ui } shader) return null;
        var set = shader.BackendHandle as ShaderPrograms;
        if (set is null || set.Version != shader.Version)
        {
            if (set is not null) Release(set);
            shader.BackendHandle = set = new ShaderPrograms { Version = shader.Version };
        }
        // UI quads use only the plain variant; a failed compile leaves Plain null and returns null
        // to the caller.
        return set.Plain ??= Compile(shader, instanced: false);
    }

    private void Release(ShaderPrograms set)
    {
        foreach (var p in new[] { set.Plain, set.Instanced })
        {
            if (p is null) continue;
            Unload(p);
            _programs.Remove(p);
        }
    }

    private CompiledProgram? Compile(Engine.Shader shader, bool instanced)
    {
        // A shader's own vertex source wins; otherwise the domain picks the built-in one.
        var vertex = shader.VertexSource ?? (shader.Domain == ShaderDomain.Ui ? EngineShaders.UiVertex : EngineShaders.SceneVertex);
        if (instanced) vertex = WithDefine(vertex, "POUNCE_INSTANCED");
        var fragment = shader.FragmentSource;
        var textures = 0;
        foreach (var p in shader.Properties)
            if (p.Kind == ShaderPropertyKind.Texture) textures++;
        // Checked before compiling, because each scene texture takes one map slot from 0 to 8; a
        // tenth texture makes the shader fail with a readable reason.
        if (textures > MaxTextureProperties)
        {
            shader.ReportCompileFailure($"it declares {textures} textures and at most {MaxTextureProperties} can be bound");
            return null;
        }

        // From here until the finally block, OnTraceLog appends to this builder instead of writing
        // to the engine log.
        s_capture = new StringBuilder();
        Raylib_cs.Shader program;
        try
        {
            program = RL.LoadShaderFromMemory(vertex, fragment);
        }
        finally
        {
            // Runs even if loading throws, so capture can't stay on and swallow later Raylib
            // messages.
            var log = s_capture.ToString();
            s_capture = null;
            s_lastCompileLog = log;
        }
        // Raylib can answer a failed build with its default shader instead of 0, so that id counts
        // as failure too. It must not be kept, since Unload would later free Raylib's shared
        // default.
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault())
        {
            shader.ReportCompileFailure(CompilerMessage(s_lastCompileLog));
            return null;
        }

        // LoadMaterialDefault allocates the map table that Unload frees.
        var c = new CompiledProgram { Shader = program, Source = shader, Material = RL.LoadMaterialDefault() };
        c.Material.Shader = program;
        // Points at the program's own location table, so the writes below change what Raylib sets
        // when it draws a mesh.
        var locs = program.Locs;
        if (shader.Domain == ShaderDomain.Scene)
        {
            if (instanced)
            {
                // Raylib feeds the per-instance matrices to the attribute at the model-matrix location.
                locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(program, "instanceTransform");
            }
            else
            {
                locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(program, "matModel");
                locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(program, "matNormal");
            }
            locs[(int)ShaderLocationIndex.MatrixView] = RL.GetShaderLocation(program, "matView");
            locs[(int)ShaderLocationIndex.MatrixProjection] = RL.GetShaderLocation(program, "matProjection");
            // With -1 Raylib doesn't send its own material colour; colours come from the declared
            // properties.
            locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
            // Clears the sampler locations Raylib found by its default names, so that only the
            // textures assigned below are connected to map slots.
            for (var m = 0; m < MaxTextureProperties + 1; m++) locs[(int)ShaderLocationIndex.MapAlbedo + m] = -1;
        }

        var n = shader.Properties.Count;
        c.Locations = new int[n];
        c.ScaleOffsets = new int[n];
        c.MapSlots = new int[n];
        // Counts textures only. For properties colour, texture, float, texture, MapSlots becomes
        // -1, 0, -1, 1.
        var nextSlot = 0;
        for (var i = 0; i < n; i++)
        {
            var p = shader.Properties[i];
            c.Locations[i] = RL.GetShaderLocation(program, p.Name);
            c.ScaleOffsets[i] = -1;
            c.MapSlots[i] = -1;
            if (p.Kind != ShaderPropertyKind.Texture) continue;
            // A texture named Detail has its scale and offset in the uniform Detail_ST.
            c.ScaleOffsets[i] = RL.GetShaderLocation(program, p.Name + "_ST");
            if (shader.Domain == ShaderDomain.Scene)
            {
                // Raylib binds material map i to texture unit i and sets the sampler at this location.
                c.MapSlots[i] = nextSlot;
                locs[(int)ShaderLocationIndex.MapAlbedo + nextSlot] = c.Locations[i];
                // The slot holds white until ApplyMaterial puts a resolved texture there.
                c.Material.Maps[nextSlot].Texture = _white;
                nextSlot++;
            }
        }
        // Engine values have fixed names. A program that doesn't use one gets -1 here, which turns
        // off that upload.
        c.LightDir = RL.GetShaderLocation(program, "lightDir");
        c.LightColor = RL.GetShaderLocation(program, "lightColor");
        c.Ambient = RL.GetShaderLocation(program, "ambient");
        c.ViewPos = RL.GetShaderLocation(program, "viewPos");
        c.Time = RL.GetShaderLocation(program, "pounceTime");
        c.FogMode = RL.GetShaderLocation(program, "fogMode");
        c.FogColor = RL.GetShaderLocation(program, "fogColor");
        c.FogParams = RL.GetShaderLocation(program, "fogParams");
        c.LightCount = RL.GetShaderLocation(program, "lightCount");
        c.LightPos = RL.GetShaderLocation(program, "lightPos");
        c.LightDirs = RL.GetShaderLocation(program, "lightDirs");
        c.LightColors = RL.GetShaderLocation(program, "lightColors");
        c.ShadowMode = RL.GetShaderLocation(program, "shadowMode");
        c.ShadowMap = RL.GetShaderLocation(program, "shadowMap");
        c.LightViewProj = RL.GetShaderLocation(program, "lightViewProj");
        c.ShadowParams = RL.GetShaderLocation(program, "shadowParams");
        c.ReceiveShadows = RL.GetShaderLocation(program, "receiveShadows");
        c.UiUvRect = RL.GetShaderLocation(program, "uiUvRect");
        _programs.Add(c);
        return c;
    }

    /// <summary>
    /// Inserts the define after the first line, because GLSL wants #version before anything else:
    /// "#version 330", newline, "void main" becomes "#version 330", "#define POUNCE_INSTANCED",
    /// "void main".
    /// </summary>
    private static string WithDefine(string source, string define)
    {
        var end = source.IndexOf('\n');
        return end < 0 ? source + "\n#define " + define + "\n" : source[..(end + 1)] + "#define " + define + "\n" + source[(end + 1)..];
    }

    /// <summary>The compiler's own words out of what Raylib logged while the program was built.</summary>
    private static string CompilerMessage(string log)
    {
        // The lines "SHADER: [ID 34] Failed to compile fragment shader code" and "SHADER: [ID 34]
        // Compile error: 0:12: x undeclared" come out as "fragment program: 0:12: x undeclared".
        var parts = new List<string>();
        var stage = "";
        foreach (var raw in log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var line = raw;
            // Raylib's prefix: "SHADER: [ID 34] ".
            var close = line.IndexOf("] ", StringComparison.Ordinal);
            if (line.StartsWith("SHADER: [ID", StringComparison.Ordinal) && close > 0) line = line[(close + 2)..];
            if (line.StartsWith("Failed to compile ", StringComparison.Ordinal))
            {
                // Remembered rather than reported, to prefix the compile errors that follow until
                // another stage fails.
                stage = line["Failed to compile ".Length..].Replace(" shader code", "", StringComparison.Ordinal) + " program: ";
                continue;
            }
            const string marker = "Compile error: ";
            // Starts a new entry. Following lines without a Raylib prefix are continuations of the
            // same driver message and are joined to it; before any entry exists, only lines that
            // mention an error or failure are kept.
            if (line.StartsWith(marker, StringComparison.Ordinal)) parts.Add(stage + line[marker.Length..]);
            else if (parts.Count > 0 && !line.StartsWith("SHADER:", StringComparison.Ordinal)) parts[^1] += " " + line;
            else if (line.Contains("error", StringComparison.OrdinalIgnoreCase) || line.Contains("Failed", StringComparison.Ordinal)) parts.Add(line);
        }
        var text = string.Join("; ", parts);
        return text.Length == 0 ? "the graphics driver refused the program" : text;
    }

    /// <summary>Makes the frame's light, fog, shadow and global values reach a program, once per drawn view.</summary>
    private void EnsureFrameUniforms(CompiledProgram p)
    {
        if (p.Stamp == _sceneStamp) return;
        p.Stamp = _sceneStamp;
        // The material check in ApplyMaterial compares references only, so forgetting the material
        // here lets values edited since the last view reach the program.
        p.Uploaded = null;
        p.UploadedReceive = -1;
        var frame = _uniformFrame!;
        var s = p.Shader;
        // Unlit programs without a fogMode uniform skip the whole block, shadows included.
        if (p.Source.Lit || p.FogMode >= 0)
        {
            SetVec3(s, p.LightDir, ToGl(frame.LightDirection));
            SetVec3(s, p.LightColor, new SN.Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B));
            SetVec3(s, p.Ambient, new SN.Vector3(frame.Ambient.R, frame.Ambient.G, frame.Ambient.B));
            SetVec3(s, p.ViewPos, ToGl(frame.CameraPosition));
            // Disabled fog is sent as mode 0 whatever mode the frame names.
            if (p.FogMode >= 0) RL.SetShaderValue(s, p.FogMode, frame.Fog ? (int)frame.FogMode : 0, ShaderUniformDataType.Int);
            if (p.FogColor >= 0) RL.SetShaderValue(s, p.FogColor, new SN.Vector4(frame.FogColor.R, frame.FogColor.G, frame.FogColor.B, frame.FogColor.A), ShaderUniformDataType.Vec4);
            SetVec3(s, p.FogParams, new SN.Vector3(frame.FogStart, frame.FogEnd, frame.FogDensity));
            // At most 8 lights are sent; those later in the list are left out.
            var n = Math.Min(frame.Lights.Count, 8);
            for (var i = 0; i < n; i++)
            {
                var l = frame.Lights[i];
                var pos = ToGl(l.Position);
                var dir = ToGl(l.Direction);
                // The w component tells the shader the light type: 2 for a spot, 1 for anything
                // else.
                _lightPos[i] = new SN.Vector4(pos, l.Type == LightType.Spot ? 2f : 1f);
                // SpotAngle is the full cone in degrees, so 60 gives the cosine of 30 degrees,
                // about 0.866, to compare with a dot product.
                _lightDirs[i] = new SN.Vector4(dir, MathF.Cos(l.SpotAngle * 0.5f * Mathf.Deg2Rad));
                // Alpha carries the range, raised to at least 0.01 so that it can't arrive as
                // zero.
                _lightColors[i] = new SN.Vector4(l.Color.R, l.Color.G, l.Color.B, MathF.Max(0.01f, l.Range));
            }
            if (p.LightCount >= 0) RL.SetShaderValue(s, p.LightCount, n, ShaderUniformDataType.Int);
            if (n > 0 && p.LightPos >= 0)
            {
                RL.SetShaderValueV(s, p.LightPos, _lightPos, ShaderUniformDataType.Vec4, n);
                RL.SetShaderValueV(s, p.LightDirs, _lightDirs, ShaderUniformDataType.Vec4, n);
                RL.SetShaderValueV(s, p.LightColors, _lightColors, ShaderUniformDataType.Vec4, n);
            }
            // Reads the shadow state left by RenderShadowMap, so the map has to be drawn before
            // the view's first program is prepared.
            SetShadowUniforms(p, frame);
        }
        if (p.Time >= 0) RL.SetShaderValue(s, p.Time, Time.TimeSinceStart, ShaderUniformDataType.Float);
        UploadGlobals(p);
    }

    /// <summary>
    /// Runs once per stamp, so a global changed in the middle of a view doesn't reach programs
    /// already prepared for it.
    /// </summary>
    private static void UploadGlobals(CompiledProgram p)
    {
        var props = p.Source.Properties;
        for (var i = 0; i < props.Count; i++)
        {
            var prop = props[i];
            if (!prop.IsGlobal || p.Locations[i] < 0) continue;
            if (prop.Kind == ShaderPropertyKind.Float)
                RL.SetShaderValue(p.Shader, p.Locations[i], Engine.Shader.GetGlobalFloat(prop.Id), ShaderUniformDataType.Float);
            else
            {
                // A vector global that nobody has set falls back to the property's declared
                // default.
                var v = Engine.Shader.TryGetGlobalVector(prop.Id, out var g) ? g : prop.Default;
                // Scene programs work in the window's mirrored space.
                if (prop.IsPosition && p.Source.Domain == ShaderDomain.Scene) v.Z = -v.Z;
                RL.SetShaderValue(p.Shader, p.Locations[i], new SN.Vector4(v.X, v.Y, v.Z, v.W), ShaderUniformDataType.Vec4);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetVec3(Raylib_cs.Shader s, int loc, SN.Vector3 v)
    {
        if (loc >= 0) RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    }

    /// <summary>Uploads every declared property of the draw: block, then material, then default.</summary>
    private void ApplyMaterial(CompiledProgram p, Engine.Material material, MaterialPropertyBlock? block, bool receiveShadows)
    {
        // Has to come before the early return below, because a new stamp clears Uploaded and so
        // forces the material to be sent again.
        EnsureFrameUniforms(p);
        var receive = receiveShadows ? 1 : 0;
        // Handled apart from the material, since renderers sharing one material can differ in this
        // flag. Without an active map shadowMode is 0 and the flag isn't sent.
        if (_shadowActive && p.ReceiveShadows >= 0 && p.UploadedReceive != receive)
        {
            RL.SetShaderValue(p.Shader, p.ReceiveShadows, receive, ShaderUniformDataType.Int);
            p.UploadedReceive = receive;
        }
        // A shared material drawn again without overrides has its values in the program already.
        if (block is null && ReferenceEquals(p.Uploaded, material) && material.Shader.Effective == p.Source) return;
        // Values from a block belong to one draw. Storing null makes the next draw of the same
        // material send its own values again.
        p.Uploaded = block is null ? material : null;
        var shader = p.Source;
        var props = shader.Properties;
        var s = p.Shader;
        for (var i = 0; i < props.Count; i++)
        {
            // Globals were already sent by UploadGlobals.
            if (props[i].IsGlobal) continue;
            var loc = p.Locations[i];
            shader.ResolveValue(i, material, block, out var v);
            switch (v.Kind)
            {
                case ShaderPropertyKind.Float:
                    if (loc >= 0) RL.SetShaderValue(s, loc, v.Vector.X, ShaderUniformDataType.Float);
                    break;
                case ShaderPropertyKind.Color:
                case ShaderPropertyKind.Vector:
                    if (loc >= 0) RL.SetShaderValue(s, loc, new SN.Vector4(v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W), ShaderUniformDataType.Vec4);
                    break;
                case ShaderPropertyKind.Texture:
                    if (p.ScaleOffsets[i] >= 0) RL.SetShaderValue(s, p.ScaleOffsets[i], new SN.Vector4(v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W), ShaderUniformDataType.Vec4);
                    // Scene textures go into the map table and are bound when Raylib draws with
                    // p.Material; a null texture becomes white. Other UI textures are bound by
                    // location, except the main one.
                    if (p.MapSlots[i] >= 0) p.Material.Maps[p.MapSlots[i]].Texture = v.Texture is { } t ? Upload(t) : _white;
                    else if (loc >= 0 && v.Texture is { } ut && shader.Domain == ShaderDomain.Ui && props[i].Id != Engine.Material.MainTexId)
                        RL.SetShaderValueTexture(s, loc, Upload(ut));
                    break;
            }
        }
    }

    /// <summary>Sets a UI program's values for one quad (the drawn part of its texture, and the material's properties).</summary>
    internal void ApplyUiMaterial(CompiledProgram p, Engine.Material material, SN.Vector4 uvRect)
    {
        // UI may be drawn before any scene view, and EnsureFrameUniforms needs a frame to read.
        _uniformFrame ??= new RenderFrame();
        EnsureFrameUniforms(p);
        if (p.UiUvRect >= 0) RL.SetShaderValue(p.Shader, p.UiUvRect, uvRect, ShaderUniformDataType.Vec4);
        // UI passes may run without a scene view in between: upload every time.
        p.Uploaded = null;
        ApplyMaterial(p, material, null, false);
    }

    /// <summary>Frees a program and its material's map table (not the textures in it, which are shared).</summary>
    private static void Unload(CompiledProgram p)
    {
        RL.UnloadShader(p.Shader);
        // Only the table is freed: RL.UnloadMaterial would also unload the shader a second time
        // and the textures in the maps.
        RL.MemFree(p.Material.Maps);
    }

    /// <summary>
    /// Unloads all programs and clears the handles, so a later draw compiles again instead of using
    /// a freed program.
    /// </summary>
    private void ReleasePrograms()
    {
        foreach (var p in _programs) Unload(p);
        _programs.Clear();
        foreach (var s in Engine.Shader.All) s.BackendHandle = null;
    }

    // What Raylib logs goes to the engine log; while a program is compiled it is also collected.
    private static StringBuilder? s_capture;
    /// <summary>
    /// Keeps the captured text after s_capture is cleared, for Compile to build the failure reason
    /// from.
    /// </summary>
    private static string s_lastCompileLog = string.Empty;
    private static bool s_logHooked;

    internal static void HookLog()
    {
        if (s_logHooked) return;
        // Set before the attempt, so a missing native entry point isn't tried again.
        s_logHooked = true;
        try
        {
            // A static function pointer, so there is no delegate that must be kept alive for the
            // native side.
            RL.SetTraceLogCallback(&OnTraceLog);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Raylib then prints on its own.
        }
    }

    /// <summary>
    /// Called by native code with the C convention, which also means managed code can't call it
    /// directly.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            // The arguments are valid only during this call, so the text is built now.
            var message = Format(text, args);
            if (s_capture is not null)
            {
                // Reported once, with the shader's name, when the compile fails.
                s_capture.Append(message).Append('\n');
                return;
            }
            // Outside a compile, messages below warning level are dropped.
            if (level >= (int)TraceLogLevel.Error) Log.Error("Raylib: " + message);
            else if (level >= (int)TraceLogLevel.Warning) Log.Warning("Raylib: " + message);
        }
        catch
        {
            // Nothing may leave a native callback.
        }
    }

    /// <summary>
    /// Raylib passes a printf format and a native argument list, which managed formatting can't
    /// read, so the C runtime expands it.
    /// </summary>
    private static string Format(sbyte* format, sbyte* args)
    {
        var buffer = stackalloc byte[2048];
        try
        {
            int n;
            if (OperatingSystem.IsWindows()) n = vsnprintf_win(buffer, 2048, format, args);
            else n = vsnprintf_libc(buffer, 2048, format, args);
            // vsnprintf can return the length it needed rather than what it wrote: for 3000, only
            // the 2047 bytes before the terminator are decoded.
            if (n > 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, 2047));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        // Reached when the C function is missing or returns zero or less; the text then keeps its
        // unexpanded placeholders.
        return new string(format);
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf_libc(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf_win(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
