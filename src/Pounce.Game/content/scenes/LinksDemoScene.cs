using GameView.UI;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Locations;

namespace Pounce.Sandbox;

/// <summary>
/// The apartment with the buttons that lead out of the game along its bottom edge (until the lobby and
/// home screens place them): share a screenshot, the social and legal links, and the rating dialog.
/// </summary>
public sealed class LinksDemoScene : ISceneDefinition
{
    public const string Key = "ApartmentLinksDemo";

    public void Build(SceneBuilder builder)
    {
        new ApartmentLocation().Build(builder);
        var canvas = builder.Create("Links Demo");
        canvas.GetRectTransform();
        var screen = canvas.AddComponent<Canvas>();
        screen.RenderMode = RenderMode.ScreenSpaceOverlay;
        screen.SortingOrder = 13;
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        var bottom = new Vector2(0.5f, 0f);
        LinkScreens.BuildShareButton(canvas, bottom, new Vector2(-420, 50));
        LinkScreens.BuildLinkButton<OpenFacebookURL>(canvas, "Facebook", bottom, new Vector2(-210, 50));
        LinkScreens.BuildLinkButton<OpenDiscordURL>(canvas, "Discord", bottom, new Vector2(0, 50));
        LinkScreens.BuildLinkButton<OpenPrivacyPolicyURL>(canvas, "Privacy", bottom, new Vector2(210, 50));
        var (rate, face, _) = UiBuild.TextButton(canvas, "Rate Button", "Rate our game", bottom, new Vector2(440, 50), new Vector2(220, 56), Color.White, Color.White);
        face.Sprite = WalletArt.ButtonFace(LinkScreens.LinkColor, "Rate Button");
        rate.OnClick.AddListener(() => RateView.ShowOnce());
    }
}
