using DependencyInjection;
using GameLogic;
using GameLogic.Audio;
using Pounce.Engine;

namespace Pounce.Game.Menus;

/// <summary>Pieces shared by the home and lobby scenes: boxes, lights, the canvas, the music and the start-up steps.</summary>
internal static class MenuSceneKit
{
    public static GameObject Box(SceneBuilder builder, Transform parent, string name, Vector3 centre, Vector3 size, Material material, PrimitiveType type = PrimitiveType.Cube)
    {
        var go = builder.Create(name, parent);
        go.Transform.Position = centre;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.IsStatic = true;
        return go;
    }

    public static Material Unlit(string name, Color color)
    {
        var material = new Material(Shader.Unlit) { Name = name };
        material.Color = color;
        return material;
    }

    public static Camera Camera(SceneBuilder builder, Vector3 position, Vector3 lookAt, float fieldOfView, Color background)
    {
        var go = builder.Create("Main Camera");
        go.Tag = "MainCamera";
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = background;
        // The backdrop behind the menus stands still for most frames: those show its last image again.
        camera.ReuseStillImage = true;
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return camera;
    }

    public static Light PointLight(SceneBuilder builder, string name, Vector3 position, Color color, float intensity, float range)
    {
        var go = builder.Create(name);
        go.Transform.Position = position;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }

    public static GameObject Canvas(SceneBuilder builder, string name)
    {
        var canvas = builder.Create(name);
        canvas.GetRectTransform();
        canvas.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        return canvas;
    }

    /// <summary>The run's music player (made on first use, kept across scenes): a menu plays the next menu track after a location.</summary>
    public static MusicStarter Music(SceneBuilder builder) => builder.Create("Music").AddComponent<MusicStarter>();

    /// <summary>The menu's frame-rate cap, held while the scene is open.</summary>
    public static MenuFrameRate FrameRateCap(SceneBuilder builder) => builder.Create("Menu Frame Rate").AddComponent<MenuFrameRate>();

    /// <summary>A scene opened on its own (from the command line or a test) loads the translations itself.</summary>
    public static void StartUp(SceneBuilder builder)
    {
        var pipelineObject = builder.Create("InitializationPipeline");
        var pipeline = pipelineObject.AddComponent<InitializationPipeline>();
        pipelineObject.AddComponent<InstanceRegistrator>().instance = pipeline;
        var steps = builder.Create("Steps", pipelineObject.Transform);
        pipeline.controllers = [steps.AddComponent<LocalizationInitialization>()];
        DevelopmentTools.AddToScene(builder);
    }

    /// <summary>A big menu button in the kit's look: an orange (or grey) sliced button with a translated caption.</summary>
    public static Button MenuButton(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, bool primary, int fontSize = 28)
    {
        var (button, image, label) = UiBuild.TextButton(parent, name, caption, anchor, position, size,
            primary ? DialogScreens.ButtonColor : new Color(0.95f, 0.93f, 0.88f, 1f), DialogScreens.ButtonTextColor);
        image.Sprite = UiKitArt.Button(18, 6, name);
        label.FontSize = fontSize;
        return button;
    }
}
