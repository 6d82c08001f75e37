/*
 * Builds the home screen in one pass: Build lays down the 3D backdrop, adds the common menu set-up
 * through MenuSceneKit, then fills a stretched HomeView object with a band, texts and buttons
 * placed from the screen's edges. BuildBackdrop sets a wall with a window, scenery behind it and a
 * cat on the sill, in world coordinates that depend on one another. The buttons are gathered in a
 * list first, because their number depends on the platform, and are then handed to HomeView; the
 * code here only lays things out and does not react to a press.
 */
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game.Menus;

/// <summary>
/// The home screen: the game's title and five buttons over a backdrop of the cat on a windowsill in the
/// afternoon sun.
/// </summary>
public sealed class HomeScene : ISceneDefinition
{
    /// <summary>
    /// The value differs from the class name, so use this constant and do not form the key from
    /// nameof(HomeScene).
    /// </summary>
    public const string Key = "HomeScreen";

    /// <summary>
    /// Build uses this for both the title and its shadow, so the two stay in step when it changes.
    /// </summary>
    public const string TitleText = "POUNCE";
    public const string TaglineText = "Knock it off the table!";
    public const string SinglePlayerText = "SINGLE PLAYER";
    public const string MultiplayerText = "MULTIPLAYER";
    public const string SettingsText = "SETTINGS";
    public const string AccountText = "ACCOUNT";
    public const string MoreGamesText = "MORE GAMES";
    public const string QuitText = "QUIT";

    public void Build(SceneBuilder builder)
    {
        BuildBackdrop(builder);
        MenuSceneKit.Music(builder);
        MenuSceneKit.FrameRateCap(builder);
        MenuSceneKit.StartUp(builder);

        var canvas = MenuSceneKit.Canvas(builder, "Home Canvas");
        var viewObject = UiBuild.Child("HomeView", canvas);
        // Filling the whole canvas makes the anchors below mean screen edges: anchor x 0 is the
        // left edge and 1 the right, so margins hold when the screen's shape changes.
        viewObject.GetRectTransform().Stretch();
        var view = viewObject.AddComponent<HomeView>();

        // A soft dark band on the left keeps the title and buttons readable over the room.
        var band = UiBuild.Child("Band", viewObject);
        // Centred 270 from the left edge and 540 wide, the band covers 0 to 540. The 400-wide
        // buttons on the same centre span 70 to 470, inside it.
        band.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(270, 0), new Vector2(540, 900), new Vector2(0.5f, 0.5f));
        var bandImage = band.AddComponent<Image>();
        bandImage.Color = new Color(0.08f, 0.07f, 0.1f, 0.45f);
        // Decoration must not take part in pointer hits, or the band could catch presses meant for
        // something else.
        bandImage.RaycastTarget = false;

        var title = UiBuild.Text(viewObject, "Title", TitleText, 96, new Vector2(0f, 1f), new Vector2(270, -120), new Vector2(520, 120));
        title.FontStyle = FontStyle.Bold;
        title.Color = new Color(1f, 0.74f, 0.3f, 1f);
        // The same text, size and box as the title, moved 5 to the right and 6 down.
        var shadow = UiBuild.Text(viewObject, "Title Shadow", TitleText, 96, new Vector2(0f, 1f), new Vector2(275, -126), new Vector2(520, 120));
        shadow.FontStyle = FontStyle.Bold;
        shadow.Color = new Color(0.25f, 0.12f, 0.05f, 0.8f);
        // The shadow was created after the title and would be drawn over it. Taking the title's
        // sibling index pushes the title one place later, so the title is painted on top.
        shadow.Transform.SetSiblingIndex(title.Transform.GetSiblingIndex());
        var tagline = UiBuild.Text(viewObject, "Tagline", TaglineText, 26, new Vector2(0f, 1f), new Vector2(270, -192), new Vector2(520, 40));
        tagline.Color = new Color(0.97f, 0.95f, 0.9f, 1f);
        UiBuild.Translated(tagline, upperCase: false);

        // The y values are button centres, so a new height means moving the neighbours. This one
        // spans 18 to 102 and Multiplayer -86 to -2, a gap of 20; Settings begins at -106, another
        // 20 below.
        var single = MenuSceneKit.MenuButton(viewObject, "Single Player Button", SinglePlayerText, new Vector2(0f, 0.5f), new Vector2(270, 60), new Vector2(400, 84), primary: true, fontSize: 32);
        var multi = MenuSceneKit.MenuButton(viewObject, "Multiplayer Button", MultiplayerText, new Vector2(0f, 0.5f), new Vector2(270, -44), new Vector2(400, 84), primary: true, fontSize: 32);
        var settings = MenuSceneKit.MenuButton(viewObject, "Settings Button", SettingsText, new Vector2(0f, 0.5f), new Vector2(270, -140), new Vector2(400, 68), primary: false, fontSize: 26);
        // Account and More Games share a row. Centres 168 and 372 with width 196 give 70 to 266
        // and 274 to 470, which fills the same 400-wide column with a gap of 8.
        var account = MenuSceneKit.MenuButton(viewObject, "Account Button", AccountText, new Vector2(0f, 0.5f), new Vector2(168, -226), new Vector2(196, 60), primary: false, fontSize: 22);
        var more = MenuSceneKit.MenuButton(viewObject, "More Games Button", MoreGamesText, new Vector2(0f, 0.5f), new Vector2(372, -226), new Vector2(196, 60), primary: false, fontSize: 22);
        // Quit is appended last, so the other five keep the same index on every platform. The
        // array has five entries on Android and iPhone and six elsewhere, so a reader must not
        // count on index 5.
        var buttons = new List<Button?> { single, multi, settings, account, more };
        // Phones leave a game from the system; the desktop needs a way out, and the back key asks too.
        if (Application.Platform is not (RuntimePlatform.Android or RuntimePlatform.IPhonePlayer))
            buttons.Add(MenuSceneKit.MenuButton(viewObject, "Quit Button", QuitText, new Vector2(0f, 0.5f), new Vector2(270, -306), new Vector2(400, 60), primary: false, fontSize: 22));
        view.buttons = [.. buttons];
        // This stands outside the platform test, so phones get the handler as well, although they
        // have no Quit button.
        viewObject.AddComponent<CloseTheGameHandler>().RegisterAsBase = true;
        // Placed from the top right corner and left out of view.buttons, so HomeView does not
        // receive it through that array.
        LeaderboardScreens.BuildButton(viewObject, new Vector2(1f, 1f), new Vector2(-150, -56), new Vector2(240, 64));
    }

    private static void BuildBackdrop(SceneBuilder builder)
    {
        // The camera stands at z -2.6 in the room. The wall fills z 0 to 0.2 and the scenery lies
        // around z 2.6 to 3, seen through the opening.
        MenuSceneKit.Camera(builder, new Vector3(-0.9f, 1.35f, -2.6f), new Vector3(0.45f, 1.15f, 0f), 50f, new Color(0.55f, 0.72f, 0.9f));
        RenderSettings.AmbientLight = new Color(0.5f, 0.46f, 0.44f);
        var sun = builder.Create("Afternoon Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.85f;
        light.Color = new Color(1f, 0.88f, 0.7f);
        // Yaw -150 turns the light's forward axis towards negative z and pitch 30 tilts it down,
        // so the sun shines from behind the window into the room.
        sun.Transform.Rotation = Quaternion.Euler(30f, -150f, 0f);
        MenuSceneKit.PointLight(builder, "Room Glow", new Vector3(-1.5f, 2f, -1.5f), new Color(1f, 0.85f, 0.7f), 0.5f, 6f);

        var wall = new Material("Home Wall", new Color(0.93f, 0.8f, 0.64f));
        var frame = new Material("Window Frame", new Color(0.97f, 0.96f, 0.93f));
        var sill = new Material("Windowsill", new Color(0.6f, 0.42f, 0.28f));
        var curtain = new Material("Curtain", new Color(0.82f, 0.36f, 0.3f));
        var pot = new Material("Plant Pot", new Color(0.8f, 0.48f, 0.3f));
        var leaves = new Material("Leaves", new Color(0.3f, 0.6f, 0.32f));
        // The outdoor shapes are unlit because the sun travels towards the camera: the faces the
        // player sees would get none of its light.
        var sky = MenuSceneKit.Unlit("Sky", new Color(0.56f, 0.76f, 0.95f));
        var cloud = MenuSceneKit.Unlit("Cloud", new Color(0.98f, 0.98f, 1f));
        var hills = MenuSceneKit.Unlit("Hills", new Color(0.45f, 0.68f, 0.42f));
        var roofs = MenuSceneKit.Unlit("Roofs", new Color(0.7f, 0.36f, 0.3f));

        var room = builder.Create("Room").Transform;
        // The wall with a window opening from x 0.2 to 2.0 and y 0.9 to 2.3.
        MenuSceneKit.Box(builder, room, "Wall Left", new Vector3(-2.9f, 2.5f, 0.1f), new Vector3(6.2f, 5f, 0.2f), wall);
        // Boxes are given by centre and size: 4.4 - 4.8 / 2 = 2.0, the opening's right edge.
        // Moving the window means recomputing the four wall boxes, the frame, the sill and the
        // cat.
        MenuSceneKit.Box(builder, room, "Wall Right", new Vector3(4.4f, 2.5f, 0.1f), new Vector3(4.8f, 5f, 0.2f), wall);
        MenuSceneKit.Box(builder, room, "Wall Below", new Vector3(1.1f, 0.45f, 0.1f), new Vector3(1.8f, 0.9f, 0.2f), wall);
        MenuSceneKit.Box(builder, room, "Wall Above", new Vector3(1.1f, 3.65f, 0.1f), new Vector3(1.8f, 2.7f, 0.2f), wall);
        // The side bars overlap the wall by 0.02 (this one spans x 0.18 to 0.26, and the opening
        // starts at 0.2) and stand 0.02 in front of its room face, which hides the seam.
        MenuSceneKit.Box(builder, room, "Frame Left", new Vector3(0.22f, 1.6f, 0.05f), new Vector3(0.08f, 1.4f, 0.14f), frame);
        MenuSceneKit.Box(builder, room, "Frame Right", new Vector3(1.98f, 1.6f, 0.05f), new Vector3(0.08f, 1.4f, 0.14f), frame);
        MenuSceneKit.Box(builder, room, "Frame Top", new Vector3(1.1f, 2.28f, 0.05f), new Vector3(1.84f, 0.08f, 0.14f), frame);
        MenuSceneKit.Box(builder, room, "Frame Middle", new Vector3(1.1f, 1.6f, 0.05f), new Vector3(0.05f, 1.4f, 0.08f), frame);
        MenuSceneKit.Box(builder, room, "Frame Cross", new Vector3(1.1f, 1.75f, 0.05f), new Vector3(1.84f, 0.05f, 0.08f), frame);
        // The frame has no lower bar; the sill, y 0.845 to 0.915, covers the opening's bottom edge
        // at 0.9.
        MenuSceneKit.Box(builder, room, "Windowsill", new Vector3(1.1f, 0.88f, -0.12f), new Vector3(2.1f, 0.07f, 0.46f), sill);
        // The curtains hang just beside the opening: the left one ends at x 0.13 and the right one
        // begins at 2.07.
        MenuSceneKit.Box(builder, room, "Curtain Left", new Vector3(-0.05f, 1.55f, -0.12f), new Vector3(0.36f, 1.9f, 0.06f), curtain);
        MenuSceneKit.Box(builder, room, "Curtain Right", new Vector3(2.25f, 1.55f, -0.12f), new Vector3(0.36f, 1.9f, 0.06f), curtain);
        MenuSceneKit.Box(builder, room, "Curtain Rod", new Vector3(1.1f, 2.52f, -0.12f), new Vector3(2.9f, 0.04f, 0.04f), frame, PrimitiveType.Cylinder).Transform.Rotation = Quaternion.Euler(0f, 0f, 90f);
        MenuSceneKit.Box(builder, room, "Plant Pot", new Vector3(1.75f, 1.0f, -0.1f), new Vector3(0.18f, 0.18f, 0.18f), pot, PrimitiveType.Cylinder);
        MenuSceneKit.Box(builder, room, "Plant", new Vector3(1.75f, 1.2f, -0.1f), new Vector3(0.3f, 0.28f, 0.3f), leaves, PrimitiveType.Sphere);
        MenuSceneKit.Box(builder, room, "Floor", new Vector3(0f, -0.05f, -2f), new Vector3(16f, 0.1f, 4.4f), new Material("Floor", new Color(0.62f, 0.46f, 0.32f)));

        // The view outside: sky, a cloud or two, hills and the neighbours' roofs.
        MenuSceneKit.Box(builder, room, "Sky", new Vector3(1.1f, 2f, 3f), new Vector3(9f, 5f, 0.05f), sky);
        // Depth orders the scenery: sky 3, clouds 2.9, hills 2.8, roofs 2.6, so nearer shapes hide
        // those behind.
        MenuSceneKit.Box(builder, room, "Cloud A", new Vector3(0.6f, 2.2f, 2.9f), new Vector3(0.9f, 0.3f, 0.05f), cloud, PrimitiveType.Sphere);
        MenuSceneKit.Box(builder, room, "Cloud B", new Vector3(1.8f, 2.45f, 2.9f), new Vector3(0.7f, 0.22f, 0.05f), cloud, PrimitiveType.Sphere);
        MenuSceneKit.Box(builder, room, "Hills", new Vector3(1.1f, 0.55f, 2.8f), new Vector3(6f, 1.6f, 0.05f), hills, PrimitiveType.Sphere);
        MenuSceneKit.Box(builder, room, "Roof A", new Vector3(0.5f, 1.05f, 2.6f), new Vector3(0.6f, 0.35f, 0.05f), roofs);
        MenuSceneKit.Box(builder, room, "Roof B", new Vector3(1.6f, 1.0f, 2.6f), new Vector3(0.5f, 0.3f, 0.05f), roofs);

        // The cat, lounging on the windowsill, looking into the room.
        var cat = builder.Create("Windowsill Cat");
        // The height is the sill's top, 0.88 + 0.07 / 2 = 0.915, and z is the middle of its depth.
        // The cat is not a child of the sill, so it has to be moved along with it.
        cat.Transform.Position = new Vector3(0.85f, 0.915f, -0.12f);
        cat.Transform.Rotation = Quaternion.Euler(0f, 215f, 0f);
        cat.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1.25f);
        cat.AddComponent<MenuCatModel>().poseBool = "Idle";
    }
}
