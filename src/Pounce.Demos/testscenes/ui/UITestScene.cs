using DevelopmentConsole;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game;

namespace Pounce.Sandbox;

/// <summary>
/// The UI test scene: <see cref="UITest"/>'s list of every screen and dialog of the game over an empty backdrop,
/// with its sample picture and the custom colour scheme. The screens come from the game's own registry entries.
/// </summary>
public sealed class UITestScene : TestScene
{
    public const string Key = "UITest";
    public const string SamplePictureKey = "UITest/SamplePicture";

    private static readonly Color Back = new(0.2f, 0.22f, 0.28f);

    public override string SceneKey => Key;

    public override string Caption => "UI test";

    public override void RegisterContent(ContentCatalog catalog)
        => catalog.RegisterAsset(SamplePictureKey, () => MenuArt.Star(128, "UI Test Picture"), builtIn: true);

    public override void Build(SceneBuilder builder)
    {
        TestScenes.AddStartUp(builder);
        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().BackgroundColor = Back;

        var test = builder.Create("UITest").AddComponent<UITest>();
        test.okDialogSprite00 = EngineRuntime.Require().Content.Load<Sprite>(SamplePictureKey);
        test.customColorScheme = DialogColorSchemeId.Custom00;
    }
}
