using System.Collections;
using Pounce.Engine;

namespace Vorlane.Scripts.ObjectStreaming;

/// <summary>
/// Draws the props of one baked grid with instanced calls and no scene object per prop. Every 0.05 s of game time,
/// and at once when the main camera changes, it finds the cells around the camera that are in range and in view;
/// only when that set changes does it refill its batches of instance matrices (at most 1023 each), and it issues one
/// instanced draw per batch every frame after all updates. Per kind it hands the shader "_CameraDistanceOffset"
/// and "_CameraDistanceFalloff", scaled by the range multiplier.
/// </summary>
public sealed class StreamableObjectsRenderer : Behaviour
{
    /// <summary>The most matrices in one batch and one draw call.</summary>
    public const int MaxInstancesPerBatch = 1023;

    /// <summary>Seconds of game time between two searches for the visible cells.</summary>
    public const float UpdateInterval = 0.05f;

    [Content] private StreamableObjectsConfig? _streamableObjectsConfig;
    [Content] private float _range;
    [Content] private float _rangeMultiplier;
    [Content] private float _density = 1f;
    [Content] private ShadowCastingMode _shadowCastingMode = ShadowCastingMode.Off;
    [Content] private bool _receiveShadows;
    [Content] private string? _layer;
    [Content] private LightProbeUsage _lightProbeUsage = LightProbeUsage.Off;
    [Content] private bool _forceUpdateLists;

    private readonly int _cameraDistanceOffsetId = Shader.PropertyToID("_CameraDistanceOffset");
    private readonly int _cameraDistanceFalloffId = Shader.PropertyToID("_CameraDistanceFalloff");
    private StreamableObjectsConfig.Cell[]? _gridCells;
    private Vector3 _gridOrigin;
    private float _gridCellSize;
    private Vector2Int _gridCellsCount;
    private int _cellRadius;
    private int _layerIndex;
    private Camera? _camera;
    private readonly Dictionary<StreamableObjectConfig, MaterialPropertyBlock> _propertyBlocks = new(ReferenceEqualityComparer.Instance);
    private List<StreamableObjectsConfig.Cell> _visibleCells = new();
    private List<StreamableObjectsConfig.Cell> _previousVisibleCells = new();
    private readonly HashSet<StreamableObjectsConfig.Cell> _visibleSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<InstanceBatch> _batchPool = new();
    private readonly List<DrawGroup> _drawGroups = new();
    private readonly Plane[] _frustumPlanes = new Plane[6];
    private readonly WaitForSeconds _wait = new(UpdateInterval);

    /// <summary>The grid drawn; read once, when the renderer starts.</summary>
    public StreamableObjectsConfig? ObjectsConfig { get => _streamableObjectsConfig; set => _streamableObjectsConfig = value; }

    /// <summary>Scales the search range (as it stands at start) and the two shader distance values; setting it updates the shader values at once.</summary>
    public float RangeMultiplier
    {
        get => _rangeMultiplier;
        set
        {
            _rangeMultiplier = value;
            UpdatePropertyBlocks();
        }
    }

    /// <summary>The fraction (0 to 1) of each variable-density kind's instances that is drawn; it takes effect at the next rebuild of the batches.</summary>
    public float Density { get => _density; set => _density = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f); }

    public ShadowCastingMode ShadowCastingMode { get => _shadowCastingMode; set => _shadowCastingMode = value; }
    public bool ReceiveShadows { get => _receiveShadows; set => _receiveShadows = value; }

    /// <summary>The name of the rendering layer the draws go to.</summary>
    public string? Layer { get => _layer; set => _layer = value; }

    public LightProbeUsage LightProbeUsage { get => _lightProbeUsage; set => _lightProbeUsage = value; }

    /// <summary>When set, every visibility update rebuilds the batches, changed or not.</summary>
    public bool ForceUpdateLists { get => _forceUpdateLists; set => _forceUpdateLists = value; }

    /// <summary>The search range in world units, fixed at start: the largest kind's range times the multiplier.</summary>
    public float Range => _range;

    /// <summary>The search radius in cells of the latest visibility update.</summary>
    public int CellRadius => _cellRadius;

    /// <summary>The cells found in range and in view by the latest update.</summary>
    public IReadOnlyList<StreamableObjectsConfig.Cell> VisibleCells => _visibleCells;

    /// <summary>How many times the batches have been refilled.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>How many visibility updates have run.</summary>
    public int VisibilityUpdates { get; private set; }

    /// <summary>Batches in use by the groups plus those free in the pool: the most ever in use at once.</summary>
    public int BatchesAllocated { get; private set; }

    /// <summary>The instanced draws the groups hold now (one per batch with instances).</summary>
    public int BatchCount
    {
        get
        {
            var n = 0;
            foreach (var g in _drawGroups)
                foreach (var b in g.Batches)
                    if (b.Count > 0) n++;
            return n;
        }
    }

    /// <summary>The instances the batches hold now, drawn every frame.</summary>
    public int InstanceCount
    {
        get
        {
            var n = 0;
            foreach (var g in _drawGroups)
                foreach (var b in g.Batches) n += b.Count;
            return n;
        }
    }

    protected override void OnEnable()
    {
        if (!Graphics.SupportsInstancing)
        {
            Enabled = false;
            return;
        }
        StopAllCoroutines();
        StartCoroutine(VisibilityLoop());
    }

    protected override void Start()
    {
        var asset = _streamableObjectsConfig;
        _gridCells = asset.IsAlive() ? asset!.Cells : null;
        if (_gridCells is not null)
        {
            _gridOrigin = asset!.MinPosition;
            _gridCellSize = asset.CellSize;
            _gridCellsCount = asset.CellsCount;
        }
        _layerIndex = LayerMask.NameToLayer(_layer ?? string.Empty);
        var largest = 0f;
        if (_gridCells is not null)
            foreach (var cell in _gridCells)
                foreach (var mapping in cell.Mappings)
                    largest = MathF.Max(largest, mapping.Data.Config?.Range ?? 0f);
        _range = _gridCells is null || _gridCells.Length == 0 ? 0f : largest * _rangeMultiplier;
        if (_gridCells is not null)
            foreach (var cell in _gridCells)
                foreach (var mapping in cell.Mappings)
                {
                    if (FindGroup(mapping.Data) is null) _drawGroups.Add(new DrawGroup(mapping.Data));
                    if (mapping.Data.Config is { } kind) EnsurePropertyBlock(kind);
                }
        StopAllCoroutines();
        StartCoroutine(VisibilityLoop());
    }

    protected override void LateUpdate()
    {
        if (CurrentCamera is null) return;
        foreach (var group in _drawGroups) RenderGroup(group);
    }

    private IEnumerator VisibilityLoop()
    {
        if (_gridCells is null || !Graphics.SupportsInstancing) yield break;
        while (true)
        {
            if (CurrentCamera is not null) UpdateVisibleCells();
            yield return _wait;
        }
    }

    /// <summary>The main camera; a camera other than the last one seen refreshes the visible cells at once.</summary>
    private Camera? CurrentCamera
    {
        get
        {
            var main = Camera.Main;
            if (!EngineObject.SameOrBothDead(main, _camera))
            {
                _camera = main;
                if (main.IsAlive()) UpdateVisibleCells();
            }
            return _camera.IsAlive() ? _camera : null;
        }
    }

    /// <summary>One visibility update now, as the timed loop runs it (for measuring its cost).</summary>
    internal void RefreshVisibleCells() => UpdateVisibleCells();

    private void UpdateVisibleCells()
    {
        var camera = _camera;
        var cells = _gridCells;
        if (cells is null || !camera.IsAlive()) return;
        VisibilityUpdates++;
        (_previousVisibleCells, _visibleCells) = (_visibleCells, _previousVisibleCells);
        _visibleCells.Clear();
        _visibleSet.Clear();
        GeometryUtility.CalculateFrustumPlanes(camera!, _frustumPlanes);
        var r = (int)MathF.Ceiling(_range / _gridCellSize) + 1;
        _cellRadius = r;
        var p = camera!.Transform.Position;
        var cx = StreamableObjectsConfig.CellCoordinate(p.X, _gridOrigin.X, _gridCellSize);
        var cz = StreamableObjectsConfig.CellCoordinate(p.Z, _gridOrigin.Z, _gridCellSize);
        var columns = _gridCellsCount.X;
        var rows = _gridCellsCount.Y;
        var rangeSquared = _range * _range;
        var firstColumn = (int)Math.Max(0L, (long)cx - r);
        var lastColumn = (int)Math.Min(columns - 1L, (long)cx + r);
        var firstRow = (int)Math.Max(0L, (long)cz - r);
        var lastRow = (int)Math.Min(rows - 1L, (long)cz + r);
        for (var i = firstColumn; i <= lastColumn; i++)
        {
            for (var j = firstRow; j <= lastRow; j++)
            {
                long di = i - (long)cx, dj = j - (long)cz;
                if (di * di + dj * dj > (long)r * r) continue;
                var cell = cells[i + columns * j];
                var x0 = _gridOrigin.X + _gridCellSize * i;
                var x1 = x0 + _gridCellSize;
                var z0 = _gridOrigin.Z + _gridCellSize * j;
                var z1 = z0 + _gridCellSize;
                var xm = (x0 + x1) / 2f;
                var zm = (z0 + z1) / 2f;
                var inRange = Near(p, x0, z0, rangeSquared) || Near(p, x1, z0, rangeSquared) || Near(p, x0, z1, rangeSquared)
                    || Near(p, x1, z1, rangeSquared) || Near(p, xm, z0, rangeSquared) || Near(p, xm, zm, rangeSquared) || Near(p, xm, z1, rangeSquared);
                if (inRange && cell.IsVisible(_frustumPlanes))
                {
                    _visibleCells.Add(cell);
                    _visibleSet.Add(cell);
                }
            }
        }
        if (VisibleSetChanged(_previousVisibleCells, _visibleCells, _forceUpdateLists, _visibleSet)) RebuildBatches();
    }

    /// <summary>
    /// Whether the batches must be rebuilt: forced, a different number of cells, or a cell of the previous set that
    /// is no longer visible. The same cells in another order are no change.
    /// </summary>
    internal static bool VisibleSetChanged(List<StreamableObjectsConfig.Cell> previous, List<StreamableObjectsConfig.Cell> current, bool force)
        => VisibleSetChanged(previous, current, force, new HashSet<StreamableObjectsConfig.Cell>(current, ReferenceEqualityComparer.Instance));

    private static bool VisibleSetChanged(List<StreamableObjectsConfig.Cell> previous, List<StreamableObjectsConfig.Cell> current, bool force, HashSet<StreamableObjectsConfig.Cell> currentSet)
    {
        if (force || previous.Count != current.Count) return true;
        foreach (var cell in previous)
            if (!currentSet.Contains(cell)) return true;
        return false;
    }

    private static bool Near(Vector3 p, float x, float z, float rangeSquared)
    {
        var dx = p.X - x;
        var dz = p.Z - z;
        return dx * dx + dz * dz <= rangeSquared;
    }

    private void RebuildBatches()
    {
        Rebuilds++;
        foreach (var group in _drawGroups)
        {
            foreach (var batch in group.Batches)
            {
                batch.Reset();
                _batchPool.Add(batch);
            }
            group.Batches.Clear();
        }
        if (!_camera.IsAlive()) return;
        var p = _camera!.Transform.Position;
        foreach (var cell in _visibleCells)
        {
            var bounds = cell.Bounds;
            var level = new Vector3(p.X, bounds.Center.Y, p.Z);
            var distance = (level - bounds.ClosestPoint(level)).Magnitude;
            foreach (var mapping in cell.Mappings)
            {
                var kind = mapping.Data.Config;
                if (kind is null || kind.Range < distance - 1f) continue;
                var group = FindGroup(mapping.Data);
                if (group is null) continue;
                if (group.Batches.Count == 0) group.Batches.Add(TakeBatch());
                var d = kind.VariableDensity ? _density : 1f;
                var matrices = mapping.Matrices;
                var n = Math.Clamp((int)MathF.Ceiling(d * matrices.Length), 0, matrices.Length);
                var copied = 0;
                while (copied < n)
                {
                    var last = group.Batches[^1];
                    var free = MaxInstancesPerBatch - last.Count;
                    if (n - copied > free)
                    {
                        last.Append(matrices, copied, free);
                        copied += free;
                        group.Batches.Add(TakeBatch());
                    }
                    else
                    {
                        last.Append(matrices, copied, n - copied);
                        copied = n;
                    }
                }
            }
        }
    }

    private InstanceBatch TakeBatch()
    {
        if (_batchPool.Count == 0)
        {
            BatchesAllocated++;
            return new InstanceBatch();
        }
        var batch = _batchPool[^1];
        batch.Reset();
        _batchPool.RemoveAt(_batchPool.Count - 1);
        return batch;
    }

    private DrawGroup? FindGroup(StreamableObjectData data)
    {
        foreach (var group in _drawGroups)
            if (group.Data == data) return group;
        return null;
    }

    private void RenderGroup(DrawGroup group)
    {
        if (group.Batches.Count == 0 || !Graphics.SupportsInstancing) return;
        var material = group.Data.Material;
        var mesh = group.Data.Mesh;
        if (!material.IsAlive() || !material!.EnableInstancing || !mesh.IsAlive()) return;
        MaterialPropertyBlock? block = null;
        if (group.Data.Config is { } kind) _propertyBlocks.TryGetValue(kind, out block);
        foreach (var batch in group.Batches)
            Graphics.DrawMeshInstanced(mesh!, 0, material, batch.Matrices, batch.Count, block, _shadowCastingMode, _receiveShadows, _layerIndex, _lightProbeUsage);
    }

    private void EnsurePropertyBlock(StreamableObjectConfig kind)
    {
        if (!_propertyBlocks.ContainsKey(kind)) _propertyBlocks.Add(kind, new MaterialPropertyBlock());
        UpdatePropertyBlocks();
    }

    private void UpdatePropertyBlocks()
    {
        foreach (var (kind, block) in _propertyBlocks)
        {
            block.SetFloat(_cameraDistanceOffsetId, _rangeMultiplier * kind.CameraDistanceOffset);
            block.SetFloat(_cameraDistanceFalloffId, kind.CameraDistanceFalloff * _rangeMultiplier);
        }
    }

    /// <summary>The instances of one mesh, material and kind, drawn in batches.</summary>
    private sealed class DrawGroup(StreamableObjectData data)
    {
        public readonly StreamableObjectData Data = data;
        public readonly List<InstanceBatch> Batches = new();
    }

    /// <summary>A fixed array of 1023 matrices and how many of them are in use.</summary>
    private sealed class InstanceBatch
    {
        public readonly Matrix4x4[] Matrices = new Matrix4x4[MaxInstancesPerBatch];
        public int Count;

        public void Reset() => Count = 0;

        public void Append(Matrix4x4[] source, int start, int n)
        {
            Array.Copy(source, start, Matrices, Count, n);
            Count += n;
        }
    }
}
