namespace Pounce.Engine;

/// <summary>
/// Tells whether a frame's 3D part is exactly the last frame's: the view, the lights and every draw with its
/// mesh, material, values, textures and matrix are written down frame by frame and compared in full. A
/// frame drawn with a program that reads the running time is never the same as the one before.
/// </summary>
internal sealed class StillScene
{
    private List<int> _values = new(1024);
    private List<object?> _objects = new(256);
    private List<int> _lastValues = new(1024);
    private List<object?> _lastObjects = new(256);
    private bool _haveLast;
    private bool _changesWithTime;

    /// <summary>The next frame is drawn whatever it holds.</summary>
    public void Forget() => _haveLast = false;

    /// <summary>Whether <paramref name="frame"/> draws the same scene as the frame last passed here; it becomes the last.</summary>
    public bool SameAsLast(RenderFrame frame, int width, int height)
    {
        _values.Clear();
        _objects.Clear();
        _changesWithTime = false;
        Write(frame, width, height);
        var same = _haveLast && !_changesWithTime && _values.Count == _lastValues.Count && _objects.Count == _lastObjects.Count;
        if (same)
        {
            for (var i = 0; i < _values.Count && same; i++) same = _values[i] == _lastValues[i];
            for (var i = 0; i < _objects.Count && same; i++) same = ReferenceEquals(_objects[i], _lastObjects[i]);
        }
        (_values, _lastValues) = (_lastValues, _values);
        (_objects, _lastObjects) = (_lastObjects, _objects);
        _haveLast = !_changesWithTime;
        return same;
    }

    private void Write(RenderFrame frame, int width, int height)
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

    private void Float(float f) => _values.Add(BitConverter.SingleToInt32Bits(f));
    private void Int(int i) => _values.Add(i);
    private void Object(object? o) => _objects.Add(o);
}
