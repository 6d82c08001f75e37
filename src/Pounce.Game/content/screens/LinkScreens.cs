/*
 * Builds the popups and buttons that lead out of the game. Register files the two popup builders
 * in the catalog, and RegistryEntries ties their container types to the same keys. The rating
 * dialog reuses the common dialog builder and adds a link to one of its buttons, while the
 * more-games popup is laid out here and stored hidden. The two button methods skip the catalog: a
 * menu calls them with a parent, and they return the view placed on the new button.
 */
using DependencyInjection;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// The screens and buttons that lead out of the game: the more-games popup, the rating dialog (its Yes
/// opens the store page), the share button and the social and legal link buttons, for the menus to place.
/// </summary>
public static class LinkScreens
{
    public const string CrossPromoKey = "CrossPromoViewContainer";
    public const string RateKey = "RateViewContainer";

    /// <summary>
    /// Well above the orders of the leaderboard screens, 300 and 320, so this popup lies over them.
    /// </summary>
    private const int PopupOrder = 900;

    public static readonly Color LinkColor = new(0.3f, 0.36f, 0.55f, 1f);

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(CrossPromoKey, BuildCrossPromo, builtIn: true);
        catalog.RegisterTemplate(RateKey, BuildRate, builtIn: true);
    }

    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(CrossPromoViewContainer).FullName!, reference = new AssetReference(CrossPromoKey), isUnique = true },
        new() { typeName = typeof(RateViewContainer).FullName!, reference = new AssetReference(RateKey), isUnique = true },
    ];

    private static GameObject BuildRate()
    {
        // The lambda stores the view in its container. The next line reads it back from there, so
        // it has to be assigned by the time BuildDialog returns.
        var root = DialogScreens.BuildDialog<RateView, RateViewContainer>(RateKey, "RateView", (c, v) => c.view = v);
        var view = root.GetComponent<RateViewContainer>()!.view!;
        // Yes also opens the game's store page.
        var yes = view.buttons[2]!.GameObject;
        var link = yes.AddComponent<OpenRateGameURL>();
        // The same button now belongs to two views: the dialog still handles the answer and the
        // link view handles the page.
        link.buttons = [view.buttons[2]];
        return root;
    }

    private static GameObject BuildCrossPromo()
    {
        var root = UiBuild.ScreenRoot(CrossPromoKey, PopupOrder);
        var container = root.AddComponent<CrossPromoViewContainer>();
        var viewObject = UiBuild.Child("CrossPromoView", root);
        viewObject.GetRectTransform().Stretch();
        // The dark layer is an image on the view object itself, so it is hidden and shown with the
        // popup.
        viewObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.62f);
        var frame = UiBuild.Child("Frame", viewObject);
        frame.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 520), new Vector2(0.5f, 0.5f));
        var face = frame.AddComponent<Image>();
        face.Type = ImageType.Sliced;
        face.Sprite = UiKitArt.RoundedPanel(24, "Cross Promo Frame");
        face.Color = new Color(0.13f, 0.14f, 0.2f, 1f);

        var name = UiBuild.Text(frame, "Game Name", string.Empty, 34, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(560, 50));
        name.FontStyle = FontStyle.Bold;
        // The name is filled in later and is not a translation key, so the font is set here
        // directly.
        name.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);

        var picture = UiBuild.Child("Picture", frame);
        picture.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(520, 300), new Vector2(0.5f, 0.5f));
        var raw = picture.AddComponent<RawImage>();
        var fitter = picture.AddComponent<AspectRatioFitter>();
        fitter.Mode = AspectRatioFitter.AspectMode.FitInParent;
        var pictureView = picture.AddComponent<RawTextureView>();
        pictureView.rawImage = raw;
        // The view holds both the image and its fitter, so the aspect ratio can be set along with
        // the texture.
        pictureView.aspectRatioFilter = fitter;

        var close = UiBuild.CloseButton(frame);
        // Both store buttons have the same place and size, so no more than one of them should be
        // visible at a time.
        var (play, _, _) = UiBuild.TextButton(frame, "Google Play Button", "Get it", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(260, 64), new Color(0.36f, 0.78f, 0.34f, 1f), Color.White);
        var (store, _, _) = UiBuild.TextButton(frame, "App Store Button", "Get it", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(260, 64), new Color(0.2f, 0.5f, 0.95f, 1f), Color.White);
        // Both start hidden; the view holds them in separate fields, so the one that applies can
        // be switched on.
        play.GameObject.SetActive(false);
        store.GameObject.SetActive(false);

        var view = viewObject.AddComponent<CrossPromoView>();
        view.gameName = name;
        view.rawTextureView = pictureView;
        view.googlePlayButton = play;
        view.appStoreButton = store;
        view.buttons = [close, play, store];
        // Stored hidden, unlike the leaderboard screens, so loading the template does not yet show
        // the popup.
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    /// <summary>A round share button (for the lobby) that captures the screen and shares it.</summary>
    public static ImageShareView BuildShareButton(GameObject parent, Vector2 anchor, Vector2 position)
    {
        var (button, face, _) = UiBuild.TextButton(parent, "Share Button", "Share", anchor, position, new Vector2(180, 60), Color.White, Color.White);
        // The orange is part of the sprite; the image colour passed above is white and leaves it
        // untinted.
        face.Sprite = WalletArt.ButtonFace(new Color(0.98f, 0.62f, 0.22f, 1f), "Share Button");
        var view = button.GameObject.AddComponent<ImageShareView>();
        view.buttons = [button];
        return view;
    }

    /// <summary>A captioned link button carrying the link view <typeparamref name="T"/>.</summary>
    public static T BuildLinkButton<T>(GameObject parent, string caption, Vector2 anchor, Vector2 position) where T : OpenURL, new()
    {
        // The type's name serves as object name and sprite name, so buttons for different link
        // types can be told apart. The caption is shown as given.
        var (button, face, _) = UiBuild.TextButton(parent, typeof(T).Name, caption, anchor, position, new Vector2(200, 56), Color.White, Color.White);
        face.Sprite = WalletArt.ButtonFace(LinkColor, typeof(T).Name);
        // T decides what the button opens; the caller gets the typed view back for further setup.
        var view = button.GameObject.AddComponent<T>();
        view.buttons = [button];
        return view;
    }
}
