using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game.Menus;

/// <summary>
/// The lobby: the selected cat on a round stage under a warm light, the way home, the play buttons,
/// the button that takes off all equipment and the row of page tabs.
/// </summary>
public sealed class LobbyScene : ISceneDefinition
{
    public const string Key = "Lobby";

    public const string HomeText = "MAIN MENU";
    public const string PlayText = "PLAY";
    public const string TakeOffAllText = "TAKE OFF ALL";
    public const string CatTabText = "CAT";
    public const string YourCatText = "YOUR CAT";

    public void Build(SceneBuilder builder)
    {
        BuildStage(builder);
        MenuSceneKit.Music(builder);
        MenuSceneKit.StartUp(builder);

        var canvas = MenuSceneKit.Canvas(builder, "Lobby Canvas");
        var viewObject = UiBuild.Child("LobbyView", canvas);
        viewObject.GetRectTransform().Stretch();
        var view = viewObject.AddComponent<LobbyView>();

        var home = MenuSceneKit.MenuButton(viewObject, "Home Button", HomeText, new Vector2(0f, 1f), new Vector2(110, -50), new Vector2(180, 60), primary: false, fontSize: 24);
        var play = MenuSceneKit.MenuButton(viewObject, "Play Button", PlayText, new Vector2(1f, 0f), new Vector2(-170, 70), new Vector2(280, 96), primary: true, fontSize: 40);
        var takeOff = MenuSceneKit.MenuButton(viewObject, "Take Off All Button", TakeOffAllText, new Vector2(0f, 0f), new Vector2(150, 56), new Vector2(240, 56), primary: false, fontSize: 20);

        // The tab row: one tab while the lobby has one page.
        var tab = MenuSceneKit.MenuButton(viewObject, "Cat Tab", CatTabText, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(160, 56), primary: true, fontSize: 22);

        var pageObject = UiBuild.Child("Cat Page", viewObject);
        pageObject.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(200, -40), new Vector2(320, 300), new Vector2(0.5f, 0.5f));
        var page = pageObject.AddComponent<LobbyCatPage>();
        var panel = pageObject.AddComponent<Image>();
        panel.Sprite = UiKitArt.RoundedPanel(20, "Cat Page");
        panel.Type = ImageType.Sliced;
        panel.Color = new Color(0.12f, 0.12f, 0.17f, 0.82f);
        var caption = UiBuild.Text(pageObject, "Caption", YourCatText, 20, new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(280, 30));
        caption.Color = MenuScreens.Muted;
        UiBuild.Translated(caption);
        page.catName = UiBuild.Text(pageObject, "Cat Name", string.Empty, 34, new Vector2(0.5f, 1f), new Vector2(0, -86), new Vector2(300, 50));
        page.catName.FontStyle = FontStyle.Bold;
        page.catName.Color = MenuScreens.Gold;
        page.skinName = UiBuild.Text(pageObject, "Skin Name", string.Empty, 24, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(300, 36));
        page.skinName.Color = MenuScreens.Ink;
        var pagePlay = MenuSceneKit.MenuButton(pageObject, "Page Play Button", PlayText, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(220, 70), primary: true, fontSize: 30);

        // Show off the current cat: a screenshot handed to the system's sharing.
        LinkScreens.BuildShareButton(viewObject, new Vector2(1f, 1f), new Vector2(-120, -50));

        view.buttons = [home, play, pagePlay, takeOff];
        view.selectables = [page];
        view.selectableButtons = [tab];
        view.animatedPanels = [pageObject, tab.GameObject];
    }

    private static void BuildStage(SceneBuilder builder)
    {
        MenuSceneKit.Camera(builder, new Vector3(0f, 1.1f, -2.9f), new Vector3(0.05f, 0.4f, 0f), 42f, new Color(0.16f, 0.13f, 0.2f));
        RenderSettings.AmbientLight = new Color(0.36f, 0.32f, 0.4f);
        var key = builder.Create("Key Light");
        var light = key.AddComponent<Light>();
        light.Intensity = 0.9f;
        light.Color = new Color(1f, 0.9f, 0.78f);
        key.Transform.Rotation = Quaternion.Euler(45f, 25f, 0f);
        MenuSceneKit.PointLight(builder, "Rim Light", new Vector3(-1.2f, 1.6f, 1.2f), new Color(0.6f, 0.7f, 1f), 0.7f, 5f);
        MenuSceneKit.PointLight(builder, "Stage Glow", new Vector3(0f, 0.6f, -0.8f), new Color(1f, 0.75f, 0.45f), 0.45f, 3f);

        var stage = builder.Create("Stage").Transform;
        MenuSceneKit.Box(builder, stage, "Back Wall", new Vector3(0f, 1.5f, 2.2f), new Vector3(8f, 4f, 0.2f), new Material("Lobby Wall", new Color(0.38f, 0.28f, 0.45f)));
        MenuSceneKit.Box(builder, stage, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(8f, 0.1f, 6f), new Material("Lobby Floor", new Color(0.3f, 0.24f, 0.3f)));
        MenuSceneKit.Box(builder, stage, "Stage Base", new Vector3(0.35f, 0.06f, 0f), new Vector3(1.3f, 0.06f, 1.3f), new Material("Stage Base", new Color(0.95f, 0.62f, 0.25f)), PrimitiveType.Cylinder);
        MenuSceneKit.Box(builder, stage, "Stage Top", new Vector3(0.35f, 0.13f, 0f), new Vector3(1.15f, 0.02f, 1.15f), new Material("Stage Top", new Color(0.98f, 0.92f, 0.82f)), PrimitiveType.Cylinder);

        var cat = builder.Create("Lobby Cat");
        cat.Transform.Position = new Vector3(0.35f, 0.15f, 0f);
        cat.Transform.Rotation = Quaternion.Euler(0f, 200f, 0f);
        cat.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
        var model = cat.AddComponent<MenuCatModel>();
        model.poseBool = string.Empty;
        model.turnSpeed = 12f;
    }
}
