/*
 * Builds the shop popup, its offer tiles and the HUD's video badge entirely in code, along with
 * the pictures and sounds they use. Register puts the sounds, offer pictures and shop template
 * into the catalog under string keys, and RegistryEntries points the dependency registry at that
 * same template key. When the template factory runs, BuildShop assembles the hierarchy, takes one
 * hidden tile from BuildTile as the pattern for offers, and loads both sounds back from the
 * catalog, so they must be registered by then. The builders only create objects and fill the
 * fields of view components such as OfferView and VideoOfferView, which get no offer data here.
 * ShopArt paints the textures pixel by pixel, reusing the wallet's coin and gem for the offer
 * pictures.
 */
using DependencyInjection;
using GameView.UI;
using Pounce.Engine;
using Pounce.Engine.SoundKit;

namespace Pounce.Game;

/// <summary>
/// The shop popup: a title, a dimmed backdrop and one horizontal scrolling row of offer tiles, each in
/// the look of its kind, with a picture per offer and the sounds of a purchase and of a short wallet.
/// </summary>
public static class ShopScreens
{
    /// <summary>
    /// Used as the template key, the root object's name and the asset reference in RegistryEntries,
    /// so the registry finds the shop only while the last matches the first.
    /// </summary>
    public const string ShopKey = "ShopViewContainer";
    public const string EnoughSoundKey = "sounds/shop_enough";
    public const string NotEnoughSoundKey = "sounds/shop_not_enough";
    /// <summary>
    /// This and the two captions below are put on labels that are then handed to
    /// UiBuild.Translated, so changing the wording also changes what is passed on for translation.
    /// </summary>
    public const string ShopTitleKey = "Shop";
    public const string WatchKey = "Watch";
    public const string ComingSoonKey = "Coming soon";

    /// <summary>Below the wallet counter (12), so the player sees the amounts change, above the play HUD.</summary>
    private const int ShopOrder = 11;
    /// <summary>
    /// Used as both minimum and preferred width of a tile, which keeps the row from squeezing tiles
    /// when there are many offers; the name label is sized from it too.
    /// </summary>
    public const float TileWidth = 236f;
    public const float TileSpacing = 22f;

    private static readonly Color Backdrop = new(0.04f, 0.05f, 0.09f, 0.82f);
    private static readonly Color Ink = new(0.98f, 0.97f, 0.94f, 1f);

    /// <summary>Pictures of the shipped offers, by offer id: coins or gems and how many of them.</summary>
    public static readonly (string Id, bool Gems, int Count)[] OfferIcons =
    [
        ("gems_handful", true, 2),
        ("gems_pouch", true, 4),
        ("gems_chest", true, 7),
        ("video_gold", false, 2),
        ("video_gems", true, 1),
        ("gold_pack_small", false, 3),
        ("gold_pack_large", false, 7),
    ];

    /// <summary>
    /// Assets already present under a key are left alone, so a sound or picture registered earlier
    /// wins over the generated one. The shop template has no such check and is registered on each
    /// call.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        if (!catalog.Contains(EnoughSoundKey)) catalog.RegisterAsset(EnoughSoundKey, EnoughSound, builtIn: true);
        if (!catalog.Contains(NotEnoughSoundKey)) catalog.RegisterAsset(NotEnoughSoundKey, NotEnoughSound, builtIn: true);
        foreach (var (id, gems, count) in OfferIcons)
        {
            var (g, c) = (gems, count);
            // The picture is painted when the catalog invokes the factory, not here. The offer id
            // doubles as asset key and texture name, so an offer's picture is found by its id.
            if (!catalog.Contains(id)) catalog.RegisterAsset(id, () => ShopArt.OfferIcon(id, g, c), builtIn: true);
        }
        // The factory captures the catalog because BuildShop loads the two sounds from it while
        // building.
        catalog.RegisterTemplate(ShopKey, () => BuildShop(catalog), builtIn: true);
    }

    /// <summary>
    /// Ties the container's full type name to the shop template, so renaming or moving
    /// ShopViewContainer changes the entry with it.
    /// </summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(ShopViewContainer).FullName!, reference = new AssetReference(ShopKey), isUnique = true },
    ];

    /// <summary>
    /// Creates root, view, title, scroll area, tile template, close button and audio source in that
    /// order, then wires them into the view. Siblings created later are drawn over earlier ones, so
    /// the close button comes after the scroll area.
    /// </summary>
    private static GameObject BuildShop(ContentCatalog catalog)
    {
        var root = UiBuild.ScreenRoot(ShopKey, ShopOrder);
        var container = root.AddComponent<ShopViewContainer>();
        var viewObject = UiBuild.Child("ShopView", root);
        viewObject.GetRectTransform().Stretch();
        var backdrop = viewObject.AddComponent<Image>();
        backdrop.Color = Backdrop;
        var view = viewObject.AddComponent<ShopView>();

        var title = UiBuild.Text(viewObject, "Title", ShopTitleKey, 48, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(600, 70));
        title.FontStyle = FontStyle.Bold;
        title.Color = WalletScreens.GoldColor;
        UiBuild.Translated(title);

        var scrollObject = UiBuild.Child("Scroll View", viewObject);
        scrollObject.GetRectTransform().Stretch(250, 120, 60, 130);
        var clip = scrollObject.AddComponent<Image>();
        clip.Color = new Color(1f, 1f, 1f, 0.04f);
        scrollObject.AddComponent<RectMask2D>();
        var scroll = scrollObject.AddComponent<ScrollRect>();
        // The row moves sideways only; its height is tied to the scroll area by the anchors below.
        scroll.Vertical = false;
        scroll.Horizontal = true;

        var content = UiBuild.Child("Offers", scrollObject).GetRectTransform();
        // Anchored to the left edge over the full height with the pivot on the left, the content
        // grows to the right as tiles are added and its first tile stays at the start of the row.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        // Zero height delta means exactly as tall as the scroll area; the width is left to the
        // ContentSizeFitter below.
        content.SizeDelta = Vector2.Zero;
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(24, 24, 18, 18);
        row.Spacing = TileSpacing;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // The group sizes the tiles itself: width comes from each tile's LayoutElement and is not
        // expanded, while height fills the row less its 18 + 18 padding, replacing the 380 set in
        // BuildTile.
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;
        // Makes the content as wide as its tiles, which gives the ScrollRect its range. Three
        // tiles need 24 + 3 * 236 + 2 * 22 + 24 = 800 units.
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;

        // The pattern tile hangs under the view, not under the content, and is inactive, so it
        // neither shows nor takes up a place in the row.
        var template = BuildTile(viewObject);
        template.SetActive(false);

        var close = UiBuild.CloseButton(viewObject);
        close.GameObject.GetRectTransform().Place(new Vector2(1f, 1f), new Vector2(-48, -60), new Vector2(64, 64), new Vector2(0.5f, 0.5f));

        var sound = UiBuild.Child("Shop Sound", viewObject);
        var source = sound.AddComponent<AudioSource>();
        // Nothing should sound when the shop opens; the clips are handed to the view separately. A
        // spatial blend of 0 keeps them at the same loudness wherever the listener is.
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;

        view.offerTemplate = template.GetComponent<OfferView>();
        view.offersContent = content;
        view.scrollRect = scroll;
        view.coinAnimation = ResultScreens.BuildCoinAnimation(viewObject, WalletArt.Coin(), WalletArt.Gem(), ResultScreens.CoinsOrder);
        view.audioSource = source;
        // Loaded by key rather than by calling EnoughSound directly, so a clip registered earlier
        // under that key is the one used.
        view.enoughSound = catalog.Load<AudioClip>(EnoughSoundKey);
        view.notEnoughSound = catalog.Load<AudioClip>(NotEnoughSoundKey);
        view.buttons = [close];

        // Stored shown: a freshly loaded shop is shown already, and its first start builds the row.
        container.view = view;
        return root;
    }

    /// <summary>One offer tile: background by kind, light rays, name, icon, rewards and one buy button per kind.</summary>
    public static GameObject BuildTile(GameObject parent)
    {
        // The whole tile is the button: its background is the click target, and rays, labels, icon
        // and buy buttons have raycasts turned off so a press on them reaches it. A new graphic
        // laid over the tile needs the same setting.
        var tile = UiBuild.Child("Offer", parent);
        tile.GetRectTransform().SizeDelta = new Vector2(TileWidth, 380);
        var element = tile.AddComponent<LayoutElement>();
        // Equal preferred and minimum widths give each tile the same fixed size in the layout
        // group, whatever its name or price.
        element.PreferredWidth = TileWidth;
        element.MinWidth = TileWidth;
        var background = tile.AddComponent<Image>();
        background.Type = ImageType.Sliced;
        background.Sprite = ShopArt.TileFace(ShopArt.GoldTile, "Gold Tile");
        var button = tile.AddComponent<Button>();
        UiBuild.ClickSound(tile);
        button.TargetGraphic = background;
        tile.AddComponent<ButtonPlayAnimation>();

        // Shares its centre with the icon but is created first, so the rays are drawn behind the
        // picture.
        var rays = UiBuild.Child("Rays", tile);
        rays.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(220, 220), new Vector2(0.5f, 0.5f));
        var raysImage = rays.AddComponent<Image>();
        raysImage.Sprite = ShopArt.Rays();
        raysImage.RaycastTarget = false;

        var name = UiBuild.Text(tile, "Name", "OFFER", 24, new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(TileWidth - 20, 40));
        name.FontStyle = FontStyle.Bold;
        name.Color = Ink;
        // The name is not passed to UiBuild.Translated, so its font is set here by hand.
        name.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        name.RaycastTarget = false;

        var iconObject = UiBuild.Child("Icon", tile);
        iconObject.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(140, 140), new Vector2(0.5f, 0.5f));
        var icon = iconObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        // Both rewards exist on each tile. They are 34 units high and 34 apart (-66 and -100), so
        // they stack without overlapping when a tile shows both.
        var gold = Reward(tile, "Gold Reward", WalletArt.Coin(), new Vector2(0, -66));
        var gems = Reward(tile, "Gems Reward", WalletArt.Gem(), new Vector2(0, -100));

        // The three buy buttons occupy the same spot and start hidden; each ViewConfig below names
        // the one that belongs to its kind. Only the price button has a symbol and an empty
        // caption, so only its image and label are kept for the view.
        var (priceButton, priceIcon, priceLabel) = BuyButton(tile, "Price Button", new Color(0.36f, 0.78f, 0.34f, 1f), string.Empty, WalletArt.Gem());
        var (videoButton, _, _) = BuyButton(tile, "Video Button", new Color(0.62f, 0.38f, 0.92f, 1f), WatchKey, null);
        var (soonButton, _, _) = BuyButton(tile, "Unavailable Button", new Color(0.42f, 0.44f, 0.5f, 1f), ComingSoonKey, null);

        var animator = tile.AddComponent<Animator>();
        // Unscaled time lets the purchase bounce play even while the game's time scale is zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = TileController();

        var view = tile.AddComponent<OfferView>();
        view.buttons = [button];
        view.background = background;
        view.thisAnimator = animator;
        view.offerLabel = name;
        view.icon = icon;
        view.priceLabel = priceLabel;
        view.priceInGems = priceIcon;
        view.goldRewardView = gold;
        view.gemsRewardView = gems;
        view.buyButtons = [priceButton, videoButton, soonButton];
        view.raysObject = rays;
        // One look per kind of offer: face, rays and buy button. Gold and the combined pack share
        // the price button, gems use the "Coming soon" one and video the "Watch" one. The button
        // references point into this tile's own children, so a copied tile relies on them being
        // remapped to its copies.
        view.goldConfig = new OfferView.ViewConfig { background = ShopArt.TileFace(ShopArt.GoldTile, "Gold Tile"), hasRays = false, buyButton = priceButton };
        view.gemsConfig = new OfferView.ViewConfig { background = ShopArt.TileFace(ShopArt.GemsTile, "Gems Tile"), hasRays = false, buyButton = soonButton };
        view.goldAndGemsConfig = new OfferView.ViewConfig { background = ShopArt.TileFace(ShopArt.GoldAndGemsTile, "Gold And Gems Tile"), hasRays = true, buyButton = priceButton };
        view.videoConfig = new OfferView.ViewConfig { background = ShopArt.TileFace(ShopArt.VideoTile, "Video Tile"), hasRays = true, buyButton = videoButton };
        return tile;
    }

    /// <summary>The HUD's video-offer badge under the pause button: a purple card with the reward and the time left.</summary>
    public static VideoOfferView BuildVideoBadge(GameObject hud)
    {
        // The component sits on the holder and the visible badge is a child, so hiding the badge
        // leaves VideoOfferView's own object active and able to show it again through
        // offerViewRoot.
        var holder = UiBuild.Child("Video Offer", hud);
        holder.GetRectTransform().Place(new Vector2(1f, 1f), new Vector2(-92, -170), new Vector2(160, 130), new Vector2(0.5f, 0.5f));
        var view = holder.AddComponent<VideoOfferView>();
        var badge = UiBuild.Child("Badge", holder);
        badge.GetRectTransform().Stretch();
        var face = badge.AddComponent<Image>();
        face.Type = ImageType.Sliced;
        face.Sprite = ShopArt.TileFace(ShopArt.VideoTile, "Video Badge");
        var button = badge.AddComponent<Button>();
        UiBuild.ClickSound(badge);
        button.TargetGraphic = face;
        badge.AddComponent<ButtonPlayAnimation>();
        var rays = UiBuild.Child("Rays", badge);
        rays.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(150, 150), new Vector2(0.5f, 0.5f));
        var raysImage = rays.AddComponent<Image>();
        raysImage.Sprite = ShopArt.Rays();
        raysImage.RaycastTarget = false;
        var caption = UiBuild.Text(badge, "Caption", WatchKey, 20, new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(150, 28));
        caption.FontStyle = FontStyle.Bold;
        caption.RaycastTarget = false;
        UiBuild.Translated(caption);
        // Unlike on a tile, both rewards lie at the same position, so only one can be readable at
        // a time.
        var gold = Reward(badge, "Gold Reward", WalletArt.Coin(), new Vector2(10, 8));
        var gems = Reward(badge, "Gems Reward", WalletArt.Gem(), new Vector2(10, 8));
        // Placeholder text until the view writes a time; the badge starts hidden, so it is not
        // seen at first.
        var time = UiBuild.Text(badge, "Time", "--:--:--", 22, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(150, 30));
        time.FontStyle = FontStyle.Bold;
        time.Color = WalletScreens.GoldColor;
        time.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        time.RaycastTarget = false;
        view.timeText = time;
        view.goldRewardView = gold;
        view.gemsRewardView = gems;
        view.offerViewRoot = badge;
        view.buttons = [button];
        badge.SetActive(false);
        return view;
    }

    /// <summary>
    /// Makes a symbol with an amount beside it. The caller chooses the position, measured from the
    /// centre of the parent, and gets the view that formats the number.
    /// </summary>
    private static DataLabelView Reward(GameObject tile, string name, Sprite symbol, Vector2 position)
    {
        var go = UiBuild.Child(name, tile);
        go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, new Vector2(180, 34), new Vector2(0.5f, 0.5f));
        var symbolObject = UiBuild.Child("Symbol", go);
        symbolObject.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(30, 30), new Vector2(0.5f, 0.5f));
        var image = symbolObject.AddComponent<Image>();
        image.Sprite = symbol;
        image.RaycastTarget = false;
        var label = UiBuild.Text(go, "Amount", "0", 28, new Vector2(0f, 0.5f), new Vector2(48, 0), new Vector2(130, 34));
        // With the pivot on the left, 48 is where the text begins, so longer amounts grow to the
        // right. The symbol is 30 wide and centred on 24, ending at 39, which leaves a gap of 9.
        label.RectTransform.Pivot = new Vector2(0f, 0.5f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.FontStyle = FontStyle.Bold;
        label.Color = Ink;
        label.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        label.RaycastTarget = false;
        var view = go.AddComponent<DataLabelView>();
        view.label = label;
        // "N0" prints whole numbers with group separators, such as 1,500 in an English culture.
        view.format = "N0";
        return view;
    }

    /// <summary>
    /// Builds one of two layouts, chosen by whether a symbol is given: with one, a larger
    /// left-aligned text sits to its right; without one, the text is centred over nearly the full
    /// width. It returns the hidden button with its image and label so the caller can wire them up.
    /// </summary>
    private static (GameObject Button, Image Symbol, Label Label) BuyButton(GameObject tile, string name, Color color, string caption, Sprite? symbol)
    {
        var go = UiBuild.Child(name, tile);
        go.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(190, 58), new Vector2(0.5f, 0.5f));
        var face = go.AddComponent<Image>();
        face.Type = ImageType.Sliced;
        face.Sprite = WalletArt.ButtonFace(color, name);
        // This is only a picture of a button: it has no Button component and lets clicks through
        // to the tile.
        face.RaycastTarget = false;
        var symbolObject = UiBuild.Child("Gem", go);
        symbolObject.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(-36, 0), new Vector2(32, 32), new Vector2(0.5f, 0.5f));
        var image = symbolObject.AddComponent<Image>();
        image.Sprite = symbol;
        image.RaycastTarget = false;
        // The image object is created even without a symbol, so the returned tuple always holds a
        // real Image; hiding it avoids drawing an empty square.
        if (symbol is null) symbolObject.SetActive(false);
        var label = UiBuild.Text(go, "Caption", caption, symbol is null ? 22 : 28, new Vector2(0.5f, 0.5f), new Vector2(symbol is null ? 0 : 18, 0), new Vector2(symbol is null ? 180 : 90, 50));
        label.FontStyle = FontStyle.Bold;
        label.Alignment = symbol is null ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        // A fixed caption goes through translation, while an empty one marks a text filled in
        // later, such as the price, which only needs the Latin font.
        if (caption.Length > 0) UiBuild.Translated(label);
        else label.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        go.SetActive(false);
        return (go, image, label);
    }

    /// <summary>"Bought" bounces the tile; "Random" picks which way it tilts.</summary>
    private static AnimatorController TileController()
    {
        // Parameter names come from OfferView's constants, so the code setting them and this
        // controller cannot drift apart.
        var controller = new AnimatorController("Offer");
        controller.AddTrigger(OfferView.BoughtTrigger);
        controller.AddBool(OfferView.RandomBool);
        var layer = controller.BaseLayer;
        var idle = layer.AddState("Idle", null);
        layer.DefaultState = idle;
        var clip = new AnimationClip("Bought") { WrapMode = WrapMode.ClampForever };
        // Grows to 1.08 at 0.08 s, dips to 0.97 at 0.22 s and settles at 1 by 0.32 s. Ending on 1
        // matters because the idle state has no clip that would restore the scale.
        var scale = ProceduralClips.Smooth((0f, 1f), (0.08f, 1.08f), (0.22f, 0.97f), (0.32f, 1f));
        clip.SetTransformCurve(string.Empty, "localScale.x", scale);
        clip.SetTransformCurve(string.Empty, "localScale.y", scale);
        // Matches the last key of the curve; a longer value would hold the tile in the bought
        // state after the bounce has finished.
        clip.SetLength(0.32f);
        var bought = layer.AddState("Bought", clip);
        var enter = layer.AddAnyStateTransition(bought).When(OfferView.BoughtTrigger);
        // Lets a second purchase during the bounce restart it instead of being ignored until idle.
        enter.CanTransitionToSelf = true;
        // Exit time is a fraction of the clip, so 1 means after the full 0.32 s.
        bought.AddTransition(idle).WithExitTime(1f);
        return controller;
    }

    /// <summary>A bright rising chime of coins.</summary>
    public static AudioClip EnoughSound()
    {
        // Three staggered starts at 0, 0.07 and 0.14 give the rise, and the last two tones sound
        // together as its end. They finish at 0.14 + 0.3 = 0.44, inside the 0.5 given to the
        // Synth; lengthen that too if a tone is extended.
        var s = new Synth(0.5f, seed: 4001);
        s.Tone(0f, 0.14f, _ => Synth.Note(84), Synth.Decay(0.08f, 0.5f), Synth.Sine);
        s.Tone(0.07f, 0.16f, _ => Synth.Note(88), Synth.Decay(0.1f, 0.5f), Synth.Sine);
        s.Tone(0.14f, 0.3f, _ => Synth.Note(91), Synth.Decay(0.2f, 0.5f), Synth.Sine);
        s.Tone(0.14f, 0.3f, _ => Synth.Note(96), Synth.Decay(0.2f, 0.2f), Synth.Sine);
        // Normalize runs after Declick, so the final level is measured on the signal that goes
        // into the clip.
        return s.Declick().Normalize(0.7f).ToClip("shop_enough");
    }

    /// <summary>A low falling double buzz.</summary>
    public static AudioClip NotEnoughSound()
    {
        // The second, lower tone starts at 0.16, just after the first ends at 0.15, so two
        // separate buzzes are heard; it ends at 0.38, within the 0.4 available.
        var s = new Synth(0.4f, seed: 4002);
        s.Tone(0f, 0.15f, _ => Synth.Note(52), Synth.Decay(0.1f, 0.45f), Synth.Sine);
        s.Tone(0.16f, 0.22f, _ => Synth.Note(47), Synth.Decay(0.16f, 0.45f), Synth.Sine);
        return s.Declick().Normalize(0.6f).ToClip("shop_not_enough");
    }
}

/// <summary>Generated shop pictures.</summary>
public static class ShopArt
{
    /// <summary>
    /// Base colours that TileFace multiplies by up to 1.25, capping each channel at 1: the red of
    /// 0.86 would reach 1.075 at the rim and is cut to 1.
    /// </summary>
    public static readonly Color GoldTile = new(0.86f, 0.56f, 0.16f, 1f);
    public static readonly Color GemsTile = new(0.18f, 0.5f, 0.86f, 1f);
    public static readonly Color GoldAndGemsTile = new(0.2f, 0.66f, 0.6f, 1f);
    public static readonly Color VideoTile = new(0.5f, 0.28f, 0.82f, 1f);

    /// <summary>A rounded tile face with a lighter top.</summary>
    public static Sprite TileFace(Color color, string name)
    {
        const int radius = 22;
        // Two corner radii plus an 8 pixel middle, 52 in all: the smallest face that holds four
        // full corners and still has something to stretch.
        const int size = radius * 2 + 8;
        var texture = new Texture2D(size, size, name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // The nearest point of the inner 8 by 8 square (22 to 30 on both axes). The
                // distance to it gives straight edges and round corners with one formula: pixel
                // (0, 26) is 21.5 away and solid, pixel (0, 0) about 30.4 away and clear.
                var cx = Math.Clamp(x + 0.5f, radius, size - radius);
                var cy = Math.Clamp(y + 0.5f, radius, size - radius);
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Fades over one pixel around the radius, from full at 21.5 to nothing at 22.5,
                // which smooths the edge.
                var alpha = Mathf.Clamp01(radius - d + 0.5f);
                var rim = d > radius - 3f;
                // The outer 3 pixels are a bright rim; inside, the shade climbs from 0.8 at y = 0
                // to about 1.05 at y = 51.
                var shade = rim ? 1.25f : 0.8f + 0.25f * y / size;
                texture.SetPixel(x, y, new Color(Math.Min(1f, color.R * shade), Math.Min(1f, color.G * shade), Math.Min(1f, color.B * shade), alpha));
            }
        texture.Apply();
        // A border of 24 exceeds the radius of 22, so sliced drawing keeps the corners unstretched
        // and only the middle 4 pixels scale.
        return Sprite.Create(texture, new Vector4(radius + 2, radius + 2, radius + 2, radius + 2), name);
    }

    /// <summary>Soft light rays fanning out from the centre.</summary>
    public static Sprite Rays()
    {
        const int size = 128;
        var texture = new Texture2D(size, size, "Rays");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - size / 2f;
                var dy = y + 0.5f - size / 2f;
                // Distance from the centre as a share of the half size: 1 at the middle of each
                // edge and more in the corners, where the clamp below makes the pixel fully clear.
                var r = MathF.Sqrt(dx * dx + dy * dy) / (size / 2f);
                var a = MathF.Atan2(dy, dx);
                // Ten rays, one every 36 degrees. The factor must stay a whole number, or a seam
                // appears where the angle jumps from pi to -pi.
                var ray = 0.5f + 0.5f * MathF.Cos(a * 10f);
                // Between the rays 0.25 of the light remains and on them 0.7, both fading to
                // nothing at the rim.
                var alpha = Mathf.Clamp01(1f - r) * (0.25f + 0.45f * ray);
                texture.SetPixel(x, y, new Color(1f, 0.96f, 0.7f, alpha));
            }
        texture.Apply();
        return Sprite.Create(texture, default, "Rays");
    }

    /// <summary>A heap of <paramref name="count"/> coins or gems, the biggest at the front.</summary>
    public static Sprite OfferIcon(string name, bool gems, int count)
    {
        const int size = 128;
        var piece = gems ? WalletArt.Gem() : WalletArt.Coin();
        var source = (Texture2D)piece.Texture!;
        var texture = new Texture2D(size, size, name);
        // Clears the canvas first, because Blit mixes each piece with what is already there.
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                texture.SetPixel(x, y, new Color(0f, 0f, 0f, 0f));
        // Pieces on rows from the back (top) to the front (bottom), each smaller row higher up.
        var placed = 0;
        for (var rowIndex = 0; placed < count; rowIndex++)
        {
            // Row n holds up to n + 1 pieces and the last row takes what is left: 7 pieces make
            // rows of 1, 2, 3 and 1. A count of zero skips the loop and gives an empty picture.
            var inRow = Math.Min(count - placed, rowIndex + 1);
            // Sizes run 40, 48, 56 and then stay at 64, while each row sits 22 lower, so later
            // rows overlap and cover the earlier ones.
            var pieceSize = 40 + 8 * Math.Min(rowIndex, 3);
            var baseY = 78 - rowIndex * 22;
            for (var i = 0; i < inRow; i++)
            {
                // Centres the row on the canvas, with neighbours 0.8 of a piece apart so they
                // overlap. Three pieces of 56 land at 19.2, 64 and 108.8; the outer two stick out
                // slightly and Blit trims them.
                var cx = size / 2f + (i - (inRow - 1) / 2f) * pieceSize * 0.8f;
                // The lower edge is held at 0 so front pieces are not cut off: in the fourth row
                // 12 - 32 = -20 becomes 0.
                Blit(texture, source, (int)(cx - pieceSize / 2f), Math.Max(0, baseY - pieceSize / 2), pieceSize);
            }
            placed += inRow;
        }
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }

    /// <summary>
    /// Draws the source scaled to a square of the given size over the target, taking the nearest
    /// source pixel. Parts outside the target are skipped, so callers may pass negative positions,
    /// and Apply is left to the caller.
    /// </summary>
    private static void Blit(Texture2D target, Texture2D source, int x0, int y0, int size)
    {
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var tx = x0 + x;
                var ty = y0 + y;
                if (tx < 0 || ty < 0 || tx >= target.Width || ty >= target.Height) continue;
                var c = source.GetPixel(x * source.Width / size, y * source.Height / size);
                // Clear source pixels leave the target untouched, so the corners of a front piece
                // do not erase the pieces behind it.
                if (c.A <= 0f) continue;
                var under = target.GetPixel(tx, ty);
                var a = c.A + under.A * (1f - c.A);
                target.SetPixel(tx, ty, new Color(c.R * c.A + under.R * (1f - c.A), c.G * c.A + under.G * (1f - c.A), c.B * c.A + under.B * (1f - c.A), a));
            }
    }
}
