using System.Collections;
using System.Globalization;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>Spawns and clears the row of sliceable objects.</summary>
public interface ISpawnSystemTest
{
    void SpawnElements(int count);
    void ClearAll();
    List<SliceMe> GetArray();
}

/// <summary>Slices the spawned objects.</summary>
public interface IDestroySystemTest
{
    void Crash();
}

/// <summary>
/// Hands out the scene's two test systems. It registers itself for the run when it is made and holds the place for
/// the life of the scene; the view and the slicing run reach the systems only through it.
/// </summary>
public sealed class IocContainerTest : Behaviour
{
    private sealed class State
    {
        public IocContainerTest? Instance;
    }

    public SpawnSystemTest? spawnSystemTest;
    public PerformanceSliceSystemTest? crashSystem;

    /// <summary>The container of the scene, or null when there is none.</summary>
    public static IocContainerTest? Instance
        => EngineRuntime.CurrentState<State>()?.Instance is { } instance && instance.IsAlive() ? instance : null;

    public ISpawnSystemTest? SpawnSystemTest => spawnSystemTest;
    public IDestroySystemTest? DestroySystemTest => crashSystem;

    protected override void Awake() => EngineRuntime.RunState<State>().Instance = this;

    protected override void OnDestroy()
    {
        if (EngineRuntime.CurrentState<State>() is { } state && state.Instance == this) state.Instance = null;
    }
}

/// <summary>Spawns copies of the first template in a row along x under <see cref="parentGlasses"/>.</summary>
public sealed class SpawnSystemTest : Behaviour, ISpawnSystemTest
{
    public Transform? parentGlasses;
    public SliceMe[] spawnObjects = [];

    [NotContent] public List<SliceMe> goSlices = new();

    /// <summary>Copies of the first template at x = 0 … <paramref name="count"/> − 1, unrotated, appended to the list.</summary>
    public void SpawnElements(int count)
    {
        if (spawnObjects.Length == 0 || !spawnObjects[0].IsAlive())
        {
            Log.Warning("The spawn system has no template to spawn.", this);
            return;
        }
        for (var x = 0; x < count; x++)
        {
            var copy = Instantiate(spawnObjects[0], new Vector3(x, 0, 0), Quaternion.Identity, parentGlasses);
            copy.GameObject.SetActive(true);
            goSlices.Add(copy);
        }
    }

    /// <summary>Destroys every spawned object and everything else under the parent (the pieces of the sliced ones).</summary>
    public void ClearAll()
    {
        foreach (var slice in goSlices)
            if (slice.IsAlive()) DestroyImmediate(slice.GameObject);
        goSlices.Clear();
        if (!parentGlasses.IsAlive()) return;
        for (var i = parentGlasses!.ChildCount - 1; i >= 0; i--) DestroyImmediate(parentGlasses.GetChild(i).GameObject);
    }

    public List<SliceMe> GetArray() => goSlices;
}

/// <summary>Slices the spawned objects one after another, one every <see cref="StepSeconds"/> of game time.</summary>
public sealed class PerformanceSliceSystemTest : Behaviour, IDestroySystemTest
{
    public const float StepSeconds = 0.1f;

    /// <summary>Objects the current or last run has sliced.</summary>
    public int SlicedCount { get; private set; }

    public bool IsRunning { get; private set; }

    public void Crash() => StartCoroutine(SliceAll());

    private IEnumerator SliceAll()
    {
        if (IocContainerTest.Instance?.SpawnSystemTest is not { } spawn) yield break;
        IsRunning = true;
        SlicedCount = 0;
        // A copy: the list may be cleared while the run waits.
        var entries = spawn.GetArray().ToArray();
        // Entry i is due at i steps of game time from the press. Counting the time since the press (rather than waiting
        // 0.1 s afresh after each slice) keeps the pace exact: a wait that ends a frame late does not delay the rest.
        var elapsed = 0f;
        for (var i = 0; i < entries.Length; i++)
        {
            while (elapsed + DueTolerance < i * StepSeconds)
            {
                yield return null;
                elapsed += Time.DeltaTime;
            }
            if (entries[i].IsAlive())
            {
                entries[i].Slice();
                SlicedCount++;
            }
        }
        IsRunning = false;
    }

    // Frame times summed in floats fall a hair short of the exact step.
    private const float DueTolerance = 1e-4f;
}

/// <summary>The buttons and readings: the count to spawn (1 to 30), a smoothed frame rate and the vertex count.</summary>
public sealed class PerformanceViewTest : Behaviour
{
    public const int MinCount = 1;
    public const int MaxCount = 30;

    public Button? btnSliceAll;
    public Button? btnPlus;
    public Button? btnMinus;
    public Button? btnReset;
    public Button? btnUpdateTris;
    public Label? txtCountSpawnElements;
    public Label? txtFps;
    public Label? txtCountVert;

    public int countSpawnElements = 1;

    /// <summary>The smoothed frame time in seconds.</summary>
    public float deltaTime;

    /// <summary>The last vertex count shown.</summary>
    public int VertexCount { get; private set; }

    protected override void Start()
    {
        if (btnSliceAll.IsAlive()) btnSliceAll!.OnClick.AddListener(SliceAll);
        if (btnPlus.IsAlive()) btnPlus!.OnClick.AddListener(Add);
        if (btnMinus.IsAlive()) btnMinus!.OnClick.AddListener(Remove);
        if (btnReset.IsAlive()) btnReset!.OnClick.AddListener(ResetObjects);
        if (btnUpdateTris.IsAlive()) btnUpdateTris!.OnClick.AddListener(UpdateVertexCount);
        ShowCount();
    }

    protected override void Update()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (txtFps.IsAlive() && deltaTime > 0f) txtFps!.Text = Fps.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The smoothed frames per second, rounded up.</summary>
    public int Fps => deltaTime > 0f ? (int)MathF.Ceiling(1f / deltaTime) : 0;

    public void SliceAll() => IocContainerTest.Instance?.DestroySystemTest?.Crash();

    public void Add()
    {
        countSpawnElements = Math.Clamp(countSpawnElements + 1, MinCount, MaxCount);
        ShowCount();
    }

    public void Remove()
    {
        countSpawnElements = Math.Clamp(countSpawnElements - 1, MinCount, MaxCount);
        ShowCount();
    }

    public void ResetObjects()
    {
        if (IocContainerTest.Instance?.SpawnSystemTest is not { } spawn) return;
        spawn.ClearAll();
        spawn.SpawnElements(countSpawnElements);
    }

    /// <summary>
    /// The vertices of every listed object's mesh: a whole object counts its own mesh, a sliced one the meshes of the
    /// pieces it broke into, so the count shows what slicing adds.
    /// </summary>
    public void UpdateVertexCount()
    {
        VertexCount = CountVertices();
        if (txtCountVert.IsAlive()) txtCountVert!.Text = string.Format(CultureInfo.InvariantCulture, "Count vertex : {0}", VertexCount);
    }

    public static int CountVertices()
    {
        if (IocContainerTest.Instance?.SpawnSystemTest is not { } spawn) return 0;
        var sum = 0;
        foreach (var slice in spawn.GetArray())
        {
            if (!slice.IsAlive()) continue;
            if (slice.IsSliced)
            {
                foreach (var piece in slice.Pieces)
                    if (piece.IsAlive() && piece.GetComponent<MeshFilter>()?.SharedMesh is { } pieceMesh) sum += pieceMesh.VertexCount;
            }
            else if (slice.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
            {
                sum += mesh.VertexCount;
            }
        }
        return sum;
    }

    private void ShowCount()
    {
        if (txtCountSpawnElements.IsAlive())
            txtCountSpawnElements!.Text = string.Format(CultureInfo.InvariantCulture, "Count objects : {0}", countSpawnElements);
    }
}
