namespace Pounce.Engine;

/// <summary>
/// Tells whether a frame's 3D part is exactly the last frame's: the view, the lights and every draw with its
/// mesh, material, values, textures and matrix are written down frame by frame and compared in full. A
/// frame drawn with a program that reads the running time is never the same as the one before. When the view
/// is the same but something in it moves, the opaque draws that have stood unchanged for a while are marked
/// still, so a backend can keep them drawn in a layer of their own and draw only the rest over it.
/// </summary>
internal sealed class StillScene
{
    /// <summary>Frames an opaque draw must stay unchanged before it goes into the kept layer.</summary>
    public const int FramesBeforeStill = 10;

    private readonly Record _view = new();
    private readonly Record _draws = new();
    private Record _values = null!;
    private bool _changesWithTime;

    /// <summary>Values and objects written for one frame, with the last frame's to compare with.</summary>
    private sealed class Record
    {
        public List<int> Values = new(1024);
        public List<object?> Objects = new(256);
        public List<int> LastValues = new(1024);
        public List<object?> LastObjects = new(256);
        public bool HaveLast;

        public void Begin()
        {
            (Values, LastValues) = (LastValues, Values);
            (Objects, LastObjects) = (LastObjects, Objects);
            Values.Clear();
            Objects.Clear();
        }

        public bool SameAsLast()
        {
            if (!HaveLast || Values.Count != LastValues.Count || Objects.Count != LastObjects.Count) return false;
            for (var i = 0; i < Values.Count; i++)
                if (Values[i] != LastValues[i]) return false;
            for (var i = 0; i < Objects.Count; i++)
                if (!ReferenceEquals(Objects[i], LastObjects[i])) return false;
            return true;
        }
    }

    /// <summary>One opaque draw as it was drawn: what, with which values, where.</summary>
    private struct ItemStamp
    {
        public Mesh Mesh;
        public int MeshVersion;
        public Material Material;
        public int MaterialVersion;
        public Shader? Shader;
        public int ShaderVersion;
        public MaterialPropertyBlock? Block;
        public int BlockVersion;
        public int TextureVersions;
        public Matrix4x4 Matrix;
        public ShadowCastingMode Casting;
        public bool Receive;

        public readonly bool Same(in ItemStamp o) => ReferenceEquals(Mesh, o.Mesh) && MeshVersion == o.MeshVersion
            && ReferenceEquals(Material, o.Material) && MaterialVersion == o.MaterialVersion
            && ReferenceEquals(Shader, o.Shader) && ShaderVersion == o.ShaderVersion
            && ReferenceEquals(Block, o.Block) && BlockVersion == o.BlockVersion && TextureVersions == o.TextureVersions
            && Matrix == o.Matrix && Casting == o.Casting && Receive == o.Receive;
    }

    private sealed class Entry
    {
        public ItemStamp Stamp;
        public int StableFrames;
        public int Seen;
    }

    private readonly Dictionary<(Renderer, int), Entry> _entries = new();
    private readonly List<(Renderer, int)> _gone = new();
    private List<(Renderer, int)> _layer = new(256);
    private List<(Renderer, int)> _lastLayer = new(256);
    private bool _haveLastLayer;
    private int _frame;

    /// <summary>The next frame is drawn whatever it holds.</summary>
    public void Forget()
    {
        _view.HaveLast = false;
        _draws.HaveLast = false;
        _haveLastLayer = false;
        _entries.Clear();
    }

    /// <summary>
    /// Marks <paramref name="frame"/>: <see cref="RenderFrame.SceneUnchanged"/> when it draws the same scene as the
    /// frame last passed here; otherwise, when the view is the last frame's and has no shadow map, the opaque draws
    /// that have not changed for <see cref="FramesBeforeStill"/> frames are marked still, and
    /// <see cref="RenderFrame.StillLayerUnchanged"/> tells whether they are the last frame's still draws.
    /// </summary>
    public void Mark(RenderFrame frame, int width, int height)
    {
        _changesWithTime = false;
        _view.Begin();
        _values = _view;
        WriteView(frame, width, height);
        var viewSame = _view.SameAsLast();
        _draws.Begin();
        _values = _draws;
        WriteDraws(frame);
        frame.SceneUnchanged = viewSame && !_changesWithTime && _draws.SameAsLast();
        _view.HaveLast = true;
        _draws.HaveLast = !_changesWithTime;
        MarkStillDraws(frame, viewSame && frame.Shadows == ShadowQuality.Disable);
    }

    private void MarkStillDraws(RenderFrame frame, bool layered)
    {
        _frame++;
        (_layer, _lastLayer) = (_lastLayer, _layer);
        _layer.Clear();
        if (!layered)
        {
            _entries.Clear();
            _haveLastLayer = false;
            return;
        }
        var opaque = frame.Opaque;
        for (var i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            if (item.Renderer is not { } renderer) continue;
            var stamp = Stamp(item, out var timed);
            var key = (renderer, item.SubMesh);
            if (!_entries.TryGetValue(key, out var entry)) _entries[key] = entry = new Entry { Stamp = stamp };
            else if (!timed && entry.Stamp.Same(stamp)) entry.StableFrames++;
            else entry.StableFrames = 0;
            entry.Stamp = stamp;
            entry.Seen = _frame;
            if (entry.StableFrames < FramesBeforeStill) continue;
            item.Still = true;
            opaque[i] = item;
            _layer.Add(key);
        }
        _gone.Clear();
        foreach (var (key, entry) in _entries)
            if (entry.Seen != _frame) _gone.Add(key);
        foreach (var key in _gone) _entries.Remove(key);
        frame.StillLayer = _layer.Count > 0;
        var same = _haveLastLayer && _layer.Count == _lastLayer.Count;
        for (var i = 0; i < _layer.Count && same; i++) same = _layer[i] == _lastLayer[i];
        frame.StillLayerUnchanged = frame.StillLayer && same;
        _haveLastLayer = frame.StillLayer;
    }

    private static ItemStamp Stamp(in DrawItem item, out bool timed)
    {
        var shader = item.Material.Shader.Effective;
        timed = shader is { ChangesWithTime: true };
        var textures = 0;
        foreach (var t in item.Material.StoredTextures) textures += t?.Version ?? 0;
        if (item.Block is { } block)
            foreach (var t in block.StoredTextures) textures += t?.Version ?? 0;
        return new ItemStamp
        {
            Mesh = item.Mesh,
            MeshVersion = item.Mesh.Version,
            Material = item.Material,
            MaterialVersion = item.Material.Version,
            Shader = shader,
            ShaderVersion = shader?.Version ?? 0,
            Block = item.Block,
            BlockVersion = item.Block?.Version ?? 0,
            TextureVersions = textures,
            Matrix = item.LocalToWorld,
            Casting = item.ShadowCasting,
            Receive = item.ReceiveShadows,
        };
    }

    private void WriteView(RenderFrame frame, int width, int height)
    {
        var camera = frame.Camera!;
        Int(width);
        Int(height);
        Object(camera);
        Vec(frame.CameraPosition);
        Float(frame.CameraRotation.X);
        Float(frame.CameraRotation.Y);
        Float(frame.CameraRotation.Z);
        Float(frame.CameraRotation.W);
        Float(camera.FieldOfView);
        Int(camera.Orthographic ? 1 : 0);
        Float(camera.OrthographicSize);
        Float(camera.NearClipPlane);
        Float(camera.FarClipPlane);
        Float(camera.Aspect);
        Rgba(frame.ClearColor);
        Int((int)frame.ClearFlags);
        Vec(frame.LightDirection);
        Rgba(frame.LightColor);
        Rgba(frame.Ambient);
        Int(frame.Fog ? 1 : 0);
        Rgba(frame.FogColor);
        Float(frame.FogStart);
        Float(frame.FogEnd);
        Float(frame.FogDensity);
        Int((int)frame.FogMode);
        Int((int)frame.Shadows);
        Int((int)frame.ShadowResolution);
        Float(frame.ShadowDistance);
        Int(Shader.GlobalValuesVersion);
        Int(Shader.GlobalMaximumLOD);
        Int(frame.Lights.Count);
        foreach (var l in frame.Lights)
        {
            Int((int)l.Type);
            Vec(l.Position);
            Vec(l.Direction);
            Rgba(l.Color);
            Float(l.Range);
            Float(l.SpotAngle);
        }
    }

    private void WriteDraws(RenderFrame frame)
    {
        Items(frame.Opaque);
        Items(frame.ShadowCasters);
        Items(frame.Transparent);
        Int(frame.Instanced.Count);
        foreach (var d in frame.Instanced)
        {
            Surface(d.Mesh, d.SubMesh, d.Material, d.Block);
            Int(d.Count);
            Int(d.Layer);
            Int((int)d.ShadowCasting);
            Int(d.ReceiveShadows ? 1 : 0);
            Int((int)d.LightProbes);
            for (var i = 0; i < d.Count; i++) Matrix(d.Matrices[i]);
        }
        Int(frame.Billboards.Count);
        foreach (var b in frame.Billboards)
        {
            Vec(b.Position);
            Float(b.Size);
            Rgba(b.Color);
            Texture(b.Texture);
            Int(b.Additive ? 1 : 0);
        }
        Int(frame.Lines.Count);
        foreach (var l in frame.Lines)
        {
            Vec(l.From);
            Vec(l.To);
            Rgba(l.Color);
        }
    }

    private void Items(List<DrawItem> items)
    {
        Int(items.Count);
        foreach (var item in items)
        {
            Surface(item.Mesh, item.SubMesh, item.Material, item.Block);
            Matrix(item.LocalToWorld);
            Int((int)item.ShadowCasting);
            Int(item.ReceiveShadows ? 1 : 0);
        }
    }

    private void Surface(Mesh mesh, int subMesh, Material material, MaterialPropertyBlock? block)
    {
        Object(mesh);
        Int(mesh.Version);
        Int(subMesh);
        Object(material);
        Int(material.Version);
        var shader = material.Shader.Effective;
        Object(shader);
        Int(shader?.Version ?? 0);
        if (shader is { ChangesWithTime: true }) _changesWithTime = true;
        foreach (var t in material.StoredTextures) Texture(t);
        Object(block);
        if (block is null) return;
        Int(block.Version);
        foreach (var t in block.StoredTextures) Texture(t);
    }

    private void Texture(Texture? texture)
    {
        Object(texture);
        Int(texture?.Version ?? 0);
    }

    private void Matrix(in Matrix4x4 m)
    {
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++) Float(m[row, column]);
    }

    private void Vec(Vector3 v)
    {
        Float(v.X);
        Float(v.Y);
        Float(v.Z);
    }

    private void Rgba(Color c)
    {
        Float(c.R);
        Float(c.G);
        Float(c.B);
        Float(c.A);
    }

    private void Float(float f) => _values.Values.Add(BitConverter.SingleToInt32Bits(f));
    private void Int(int i) => _values.Values.Add(i);
    private void Object(object? o) => _values.Objects.Add(o);
}
