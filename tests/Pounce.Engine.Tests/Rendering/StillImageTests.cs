/*
 * Steps a host with a null render backend frame by frame and reads the backend's counters to tell
 * whether a scene was drawn, its last image shown again, or its still draws taken from a kept
 * layer. MakeCamera and Prop build the scene, Drawn steps one frame, and Spin steps several while
 * one prop turns, so that whole-image reuse is ruled out and only the layer can save work. Quality
 * settings are static, so the constructor turns shadows off and Dispose puts the saved values
 * back.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Rendering;

/// <summary>A camera over a still backdrop draws its scene once and shows that image again until something in view changes.</summary>
public sealed class StillImageTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before
    /// shadows are disabled there.
    /// </summary>
    private readonly ShadowQuality _oldShadows = QualitySettings.Shadows;
    private readonly float _oldDistance = QualitySettings.ShadowDistance;
    /// <summary>
    /// Static because xUnit builds a new instance for each test; the counter keeps the declared
    /// shader names distinct across them.
    /// </summary>
    private static int s_unique;

    // A kept layer needs a view without a shadow map.
    public StillImageTests() => QualitySettings.Shadows = ShadowQuality.Disable;

    /// <summary>
    /// The settings outlive the test, so they must go back or later tests would run without shadows
    /// or with another distance.
    /// </summary>
    public void Dispose()
    {
        QualitySettings.Shadows = _oldShadows;
        QualitySettings.ShadowDistance = _oldDistance;
        _host.Dispose();
    }

    private NullRenderBackend Backend => _host.Host.RenderBackend;

    /// <summary>
    /// Looks at the origin from ten units back, so props placed near the origin are in view.
    /// </summary>
    private static Camera MakeCamera(bool still = true)
    {
        var go = new GameObject("camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 3, -10);
        go.Transform.LookAt(Vector3.Zero);
        var camera = go.AddComponent<Camera>();
        camera.ReuseStillImage = still;
        return camera;
    }

    /// <summary>
    /// Without a material argument the prop gets a new one of its own, so recolouring one prop
    /// leaves the others unchanged.
    /// </summary>
    private static MeshRenderer Prop(string name, Vector3 position, Material? material = null, Mesh? mesh = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh ?? PrimitiveMeshes.Get(PrimitiveType.Cube);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material ?? new Material(name, Color.Gray);
        return r;
    }

    /// <summary>Steps a frame and tells whether its scene was drawn (true) or its last image shown again (false).</summary>
    private bool Drawn()
    {
        var drawn = Backend.ScenesDrawn;
        var reused = Backend.ScenesReused;
        _host.Step();
        // One step must raise exactly one of the two counters by one. A frame with no scene, or
        // with two, would make the returned bool meaningless.
        Assert.Equal(1, Backend.ScenesDrawn - drawn + Backend.ScenesReused - reused);
        return Backend.ScenesDrawn > drawn;
    }

    [Fact]
    public void A_still_scene_is_drawn_once_and_then_shown_again()
    {
        MakeCamera();
        Prop("box", Vector3.Zero);

        Assert.True(Drawn());
        for (var i = 0; i < 5; i++) Assert.False(Drawn());
        // The module keeps its own count, which must agree with the five reused frames seen
        // through the backend.
        Assert.Equal(5, _host.Runtime.GetModule<RenderingModule>()!.StillFramesReused);
    }

    [Fact]
    public void A_camera_not_marked_still_draws_every_frame()
    {
        MakeCamera(still: false);
        Prop("box", Vector3.Zero);

        for (var i = 0; i < 4; i++) Assert.True(Drawn());
    }

    /// <summary>
    /// Each name selects a case in the switch of the theory below; a name without a case ends in
    /// its default branch and throws.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "camera moves", "camera zooms", "prop moves", "prop turns", "prop hidden", "prop added", "material colour",
        "block colour", "mesh edited", "texture repainted", "material texture", "light dims", "light turns", "ambient",
        "window resized", "global value", "camera background",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_in_view_draws_the_scene_again_once(string change)
    {
        var camera = MakeCamera();
        var texture = Texture2D.Solid(Color.White, 2);
        var material = new Material("box", Color.Gray) { MainTexture = texture };
        // A mesh made for this test, so the "mesh edited" case does not alter the cube that other
        // props take from PrimitiveMeshes.
        var mesh = new Mesh("sheet") { Vertices = [new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)] };
        mesh.SetTriangles([0, 1, 2], 0);
        var box = Prop("box", Vector3.Zero, material, mesh);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.Euler(50f, 30f, 0f);
        // One drawn and one reused frame prove that the scene has settled, so a later draw can
        // only come from the change.
        Assert.True(Drawn());
        Assert.False(Drawn());

        switch (change)
        {
            case "camera moves": camera.Transform.Position += new Vector3(0.01f, 0f, 0f); break;
            case "camera zooms": camera.FieldOfView = 50f; break;
            // The step is tiny on purpose of the check: a move of 0.001 units must count as a
            // change.
            case "prop moves": box.Transform.Position = new Vector3(0f, 0.001f, 0f); break;
            case "prop turns": box.Transform.Rotation = Quaternion.Euler(0f, 1f, 0f); break;
            case "prop hidden": box.GameObject.SetActive(false); break;
            case "prop added": Prop("second", new Vector3(1f, 0f, 0f)); break;
            case "material colour": material.Color = Color.Red; break;
            case "block colour":
                var block = new MaterialPropertyBlock();
                // The renderer's block is read, given one colour and set back, leaving the shared
                // material untouched.
                box.GetPropertyBlock(block);
                block.SetColor(Material.ColorId, Color.Blue);
                box.SetPropertyBlock(block);
                break;
            case "mesh edited":
                var v = mesh.Vertices;
                v[0] += new Vector3(0f, 0.1f, 0f);
                // Assigning the array back goes through the property setter, which tells the mesh
                // about the edit.
                mesh.Vertices = v;
                break;
            case "texture repainted":
                texture.SetPixel(0, 0, Color.Black);
                texture.Apply();
                break;
            case "material texture": material.MainTexture = Texture2D.Solid(Color.Red); break;
            case "light dims": sun.Intensity = 0.5f; break;
            case "light turns": sun.Transform.Rotation = Quaternion.Euler(40f, 30f, 0f); break;
            case "ambient": RenderSettings.AmbientLight = new Color(0.1f, 0.2f, 0.3f); break;
            case "window resized": Backend.Width = 1000; break;
            case "global value": Shader.SetGlobalFloat("_StillTestValue", 1f); break;
            case "camera background": camera.BackgroundColor = Color.Black; break;
            default: throw new ArgumentException(change);
        }

        // The change costs one drawn frame, and the new image is then reused like the first one.
        Assert.True(Drawn());
        Assert.False(Drawn());
    }

    [Fact]
    public void A_program_that_reads_the_time_is_drawn_every_frame()
    {
        MakeCamera();
        // Both programs declare the uniform pounceTime, but only this one uses it in main.
        // ChangesWithTime must therefore follow the use of the value and not its declaration.
        var waving = Shader.Declare(new ShaderDeclaration
        {
            Name = "Test/Waving" + Interlocked.Increment(ref s_unique),
            Vertex = EngineShaders.SceneVertex,
            Fragment = "#version 330\nuniform float pounceTime;\nout vec4 c;\nvoid main() { c = vec4(sin(pounceTime)); }\n",
        });
        var plain = Shader.Declare(new ShaderDeclaration
        {
            Name = "Test/Plain" + Interlocked.Increment(ref s_unique),
            Vertex = EngineShaders.SceneVertex,
            Fragment = "#version 330\nuniform float pounceTime;\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n",
        });
        Assert.True(waving.ChangesWithTime);
        Assert.False(plain.ChangesWithTime);
        Prop("box", Vector3.Zero, new Material(plain));
        var flag = Prop("flag", new Vector3(1f, 0f, 0f), new Material(waving));

        for (var i = 0; i < 3; i++) Assert.True(Drawn());
        // Hiding the flag is itself a change and costs one more draw. After that only the plain
        // program is in view and the image can be reused.
        flag.GameObject.SetActive(false);
        Assert.True(Drawn());
        Assert.False(Drawn());
    }

    /// <summary>Steps frames with the spinner turning; the still draws of the last one and how many frames reused the layer.</summary>
    private (int StillDraws, int LayersDrawn, int LayersReused) Spin(Transform spinner, int frames)
    {
        var drawn = Backend.StillLayersDrawn;
        var reused = Backend.StillLayersReused;
        for (var i = 0; i < frames; i++)
        {
            // Seven degrees a frame changes the scene each time, so Drawn must be true and the
            // last image cannot be shown again.
            spinner.Rotation = Quaternion.Euler(0f, 7f, 0f) * spinner.Rotation;
            Assert.True(Drawn());
        }
        // The first number describes only the last frame stepped, while the other two are sums
        // over all the frames of this call.
        return (Backend.LastStillDraws, Backend.StillLayersDrawn - drawn, Backend.StillLayersReused - reused);
    }

    [Fact]
    public void Around_something_that_moves_the_draws_that_stand_still_are_kept_in_a_layer_until_one_of_them_changes()
    {
        MakeCamera();
        var wallMaterial = new Material("wall", Color.Gray);
        Prop("wall", new Vector3(0f, 0f, 3f), wallMaterial);
        Prop("floor", new Vector3(0f, -1f, 0f));
        var spinner = Prop("spinner", Vector3.Zero).Transform;

        // The first frame sets the view; the draws are not still before they have stood for a while.
        Assert.True(Drawn());
        // With N for FramesBeforeStill, N frames after the first one still have no layer. The next
        // frame draws it with wall and floor, two draws, and the ten after that reuse it.
        Assert.Equal((0, 0, 0), Spin(spinner, StillScene.FramesBeforeStill));
        Assert.Equal((2, 1, 0), Spin(spinner, 1));
        Assert.Equal((2, 0, 10), Spin(spinner, 10));

        // The recoloured wall leaves the layer, which is drawn again with the floor alone. The
        // wall stays out for N frames, the changed one included: 1 that redraws the layer and N -
        // 1 that reuse it. The frame after those draws the layer with both again.
        wallMaterial.Color = Color.Red;
        Assert.Equal((1, 1, 0), Spin(spinner, 1));
        Assert.Equal((1, 0, StillScene.FramesBeforeStill - 1), Spin(spinner, StillScene.FramesBeforeStill - 1));
        Assert.Equal((2, 1, 0), Spin(spinner, 1));
    }

    [Fact]
    public void No_layer_is_kept_with_a_shadow_map_or_while_the_view_moves()
    {
        var camera = MakeCamera();
        Prop("wall", new Vector3(0f, 0f, 3f));
        var spinner = Prop("spinner", Vector3.Zero).Transform;
        // Overrides what the constructor set. Five frames beyond the waiting time show that the
        // layer is held back by the shadow map and not by the count.
        QualitySettings.Shadows = ShadowQuality.HardOnly;
        QualitySettings.ShadowDistance = 20f;
        Assert.Equal((0, 0, 0), Spin(spinner, StillScene.FramesBeforeStill + 5));

        QualitySettings.Shadows = ShadowQuality.Disable;
        // One layer drawn and none reused means it appeared on the last of these frames, so the
        // waiting started afresh when shadows went off. Its single draw is the wall.
        Assert.Equal((1, 1, 0), Spin(spinner, StillScene.FramesBeforeStill + 2));
        // A moved view makes the layer useless at once, even though the wall itself has not
        // changed.
        camera.Transform.Position += new Vector3(0f, 0.1f, 0f);
        Assert.Equal((0, 0, 0), Spin(spinner, 1));
    }
}
