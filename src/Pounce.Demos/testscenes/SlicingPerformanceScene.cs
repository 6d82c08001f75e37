using DevelopmentConsole;
using GameLogic.World;
using Pounce.Engine;
using static Pounce.Sandbox.TestSceneKit;

namespace Pounce.Sandbox;

/// <summary>
/// The slicing performance test: a row of drinking glasses on a long table, sliced one after another while the
/// screen shows the smoothed frame rate, the number of glasses and their vertices.
/// </summary>
public sealed class SlicingPerformanceScene : TestScene
{
    public const string Key = "SlicingPerformanceTest";

    public override string SceneKey => Key;

    public override string Caption => "Slicing performance";

    public override void Build(SceneBuilder builder)
    {
        // The whole row of 30 in view, below the panel of readings.
        var camera = AddCamera(builder, new Vector3(14.5f, 5f, -15.5f), new Color(0.24f, 0.3f, 0.38f));
        camera.Transform.LookAt(new Vector3(14.5f, 2.4f, 0f));
        TestScenes.AddStartUp(builder);

        var table = builder.CreateShape("Table", PrimitiveType.Cube, new Vector3(14.5f, -0.55f, 0f), new Vector3(32f, 0.1f, 6f), new Material("Table Wood", new Color(0.55f, 0.38f, 0.24f)));
        table.AddComponent<BoxCollider>();

        var glassSkin = new Material("Glass", new Color(0.62f, 0.82f, 0.95f));
        var inside = new Material("Glass Inside", new Color(0.85f, 0.95f, 1f));
        var template = builder.Create("Glass Template");
        template.Transform.LocalScale = new Vector3(0.45f, 0.5f, 0.45f);
        template.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
        template.AddComponent<MeshRenderer>().SharedMaterial = glassSkin;
        var slicer = template.AddComponent<SliceMe>();
        slicer.ExternallyTriggered = true;
        slicer.crossSectionMaterial = inside;
        slicer.debrisAmount = 5;
        slicer.debrisForce = 20f;
        template.SetActive(false);

        var parent = builder.Create("Glasses");
        var systems = builder.Create("Test Systems");
        var spawn = systems.AddComponent<SpawnSystemTest>();
        spawn.parentGlasses = parent.Transform;
        spawn.spawnObjects = [slicer];
        var crash = systems.AddComponent<PerformanceSliceSystemTest>();
        var container = systems.AddComponent<IocContainerTest>();
        container.spawnSystemTest = spawn;
        container.crashSystem = crash;

        var root = AddCanvas(builder, "Slicing Performance").Transform;
        var column = Column(root, "Controls", new Vector2(20, -20), new Vector2(300, 330), "Slicing performance");
        var view = root.GameObject.AddComponent<PerformanceViewTest>();
        var fpsLine = Line(column, "Fps Line", 40);
        AddLabel(fpsLine, "Fps Caption", "Frames per second", 16);
        view.txtFps = AddLabel(fpsLine, "Fps", "-", 30, TextAnchor.MiddleRight);
        Spread(fpsLine);
        view.txtCountSpawnElements = AddLabel(column, "Count Objects", string.Empty, 18, TextAnchor.MiddleLeft, 26);
        view.txtCountVert = AddLabel(column, "Count Vertex", "Count vertex : -", 18, TextAnchor.MiddleLeft, 26);
        var counts = Line(column, "Count Buttons");
        view.btnMinus = AddButton(counts, "Minus Button", "-", null);
        view.btnPlus = AddButton(counts, "Plus Button", "+", null);
        Spread(counts);
        view.btnReset = AddButton(column, "Reset Button", "Reset (spawn the count)", null);
        view.btnSliceAll = AddButton(column, "Slice All Button", "Slice all", null);
        view.btnUpdateTris = AddButton(column, "Update Vertex Button", "Count vertices", null);
    }
}
