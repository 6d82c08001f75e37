/*
 * Builds the screen of the simulated rewarded video and paints its room, cat, vase and play button
 * from formulas. Register and RegistryEntries add this screen and pass on those of AdsContent, so
 * a caller needs only this class. BuildSimulatedVideo stacks backdrop, film, countdown, progress
 * bar, end card and close button, then gives the changing parts to SimulatedVideoView; BuildFilm
 * does the same for SimulatedVideoClip. The builders set only the starting state and leave the
 * motion to those two components. In AdArt, Draw samples a shape function over the square -1..1,
 * and inside such a function later tests paint over earlier ones.
 */
using Ads;
using DependencyInjection;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// The desktop's rewarded video: a short cheerful clip of our own over the whole screen (an orange cat
/// hops to a table, the vase on it falls off and breaks into coins), with the seconds left, a progress bar,
/// the close button and the end card.
/// </summary>
public static class AdScreens
{
    public const string SimulatedVideoKey = "SimulatedVideoViewContainer";

    /// <summary>Texts of the clip (keys of the translation table).</summary>
    public const string SloganText = "Knock it off the table!";
    public const string RewardEarnedText = "REWARD EARNED!";
    public const string GameTitle = "POUNCE!";

    /// <summary>Above the loading screens (the busy indicator stays under it), below the message dialog.</summary>
    public const int VideoOrder = 1050;

    /// <summary>
    /// This many coin objects are made in advance, and the clip receives them as one array of this
    /// length.
    /// </summary>
    public const int FilmCoins = 18;

    /// <summary>
    /// Exactly five times the 176 by 99 room texture in both directions, so the backdrop is
    /// enlarged without distortion. Change the two together.
    /// </summary>
    private static readonly Vector2 FilmSize = new(880, 495);

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(SimulatedVideoKey, BuildSimulatedVideo, builtIn: true);
        AdsContent.Register(catalog);
    }

    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(SimulatedVideoViewContainer).FullName!, reference = new AssetReference(SimulatedVideoKey), isUnique = true },
        .. AdsContent.RegistryEntries(),
    ];

    /// <summary>
    /// The order in which children are added matters: later ones lie over earlier ones, so the
    /// countdown covers the film and the end card covers both.
    /// </summary>
    public static GameObject BuildSimulatedVideo()
    {
        var root = UiBuild.ScreenRoot(SimulatedVideoKey, VideoOrder);
        var container = root.AddComponent<SimulatedVideoViewContainer>();
        var viewObject = UiBuild.Child("SimulatedVideoView", root);
        viewObject.GetRectTransform().Stretch();
        var black = viewObject.AddComponent<Image>();
        black.Color = new Color(0.02f, 0.02f, 0.04f, 0.96f);

        var film = UiBuild.Child("Film", viewObject);
        film.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), FilmSize, new Vector2(0.5f, 0.5f));
        film.AddComponent<Image>().Sprite = AdArt.Room(176, 99);
        // Cuts off whatever moves past the film's edge, so the cat and the coins cannot show over
        // the dark border.
        film.AddComponent<RectMask2D>();
        var clip = BuildFilm(film);

        // The seconds left, in a dark disc at the film's upper right.
        var timer = UiBuild.Child("Countdown", film);
        // Anchored to the film's corner by its centre: 44 in, less the radius of 30, leaves 14
        // between the disc and the edges.
        timer.GetRectTransform().Place(new Vector2(1f, 1f), new Vector2(-44, -44), new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        var timerBack = timer.AddComponent<Image>();
        timerBack.Sprite = UiKitArt.Dot(64, "Countdown Disc");
        timerBack.Color = new Color(0f, 0f, 0f, 0.55f);
        var countdown = UiBuild.Text(timer, "Seconds", "6", 30, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        countdown.FontStyle = FontStyle.Bold;

        // The progress bar under the film.
        var track = UiBuild.Child("Progress", viewObject);
        // The film is centred at y 6, so its lower edge is at 6 - 247.5 = -241.5. The bar's centre
        // is 16 lower, and with a height of 8 its top leaves a gap of 12.
        track.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6 - FilmSize.Y / 2f - 16f), new Vector2(FilmSize.X, 8), new Vector2(0.5f, 0.5f));
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = UiKitArt.RoundedPanel(4, "Progress Track");
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = new Color(1f, 1f, 1f, 0.2f);
        var fill = UiBuild.Child("Fill", track);
        var fillRect = fill.GetRectTransform();
        fillRect.AnchorMin = Vector2.Zero;
        // Both anchors start at x 0 with no offsets, so the fill has full height and no width.
        // Raising AnchorMax.X to 0.5 would fill half the track, whatever its size; the offsets
        // must stay zero for that.
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.OffsetMin = Vector2.Zero;
        fillRect.OffsetMax = Vector2.Zero;
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = UiKitArt.RoundedPanel(4, "Progress Fill");
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = WalletScreens.GoldColor;

        var endCard = BuildEndCard(film);

        // A child of the view and not of the film, so neither the mask nor the end card can cover
        // it, and it stands in the corner of the screen.
        var close = UiBuild.CloseButton(viewObject);
        // Replaces the placement the helper gave it, which is made for popup frames.
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(52, 52), new Vector2(0.5f, 0.5f));

        var view = viewObject.AddComponent<SimulatedVideoView>();
        view.countdownLabel = countdown;
        view.progressFill = fillRect;
        view.endCard = endCard;
        view.clip = clip;
        view.buttons = [close];
        // The view starts hidden. Only the view object is switched off here, not the root that
        // carries the container.
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    private static SimulatedVideoClip BuildFilm(GameObject film)
    {
        // Added before anything is placed, because its vaseAt and catFrom give the starting
        // positions of the vase, the coins, the cat and the shadow.
        var clip = film.AddComponent<SimulatedVideoClip>();
        var panel = UiKitArt.RoundedPanel(10, "Film Panel");

        // The table: a top and two legs, standing on the floor line.
        var table = UiBuild.Child("Table", film);
        // Its top is at y -90, its feet on the floor at -210.
        table.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(150, -150), new Vector2(300, 120), new Vector2(0.5f, 0.5f));
        // Positions are relative to the table's centre. The top spans y 36 to 60, flush with the
        // table's upper edge at 60; the legs reach up to 38, so they overlap it by 2 and no gap
        // shows.
        Block(table, "Top", panel, new Vector2(0, 48), new Vector2(300, 24), new Color(0.55f, 0.33f, 0.18f, 1f));
        Block(table, "Leg Left", panel, new Vector2(-118, -12), new Vector2(22, 100), new Color(0.45f, 0.26f, 0.14f, 1f));
        Block(table, "Leg Right", panel, new Vector2(118, -12), new Vector2(22, 100), new Color(0.45f, 0.26f, 0.14f, 1f));

        var vase = UiBuild.Child("Vase", film);
        // The pivot at its foot, so it rocks on the table top.
        var vaseRect = vase.GetRectTransform().Place(new Vector2(0.5f, 0.5f), clip.vaseAt, new Vector2(78, 104), new Vector2(0.5f, 0.02f));
        var vaseImage = vase.AddComponent<Image>();
        vaseImage.Sprite = AdArt.Vase(96);
        // The clip gets the image and both sprites, so it can swap the standing vase for the
        // fallen one without a second object.
        clip.vaseImage = vaseImage;
        clip.uprightVase = vaseImage.Sprite;
        clip.fallenVase = AdArt.FallenVase(96);

        var coin = WalletArt.Coin();
        var coins = new RectTransform?[FilmCoins];
        for (var i = 0; i < coins.Length; i++)
        {
            var c = UiBuild.Child("Coin " + (i + 1), film);
            // All coins wait, switched off, at the vase's position, where they are to burst out;
            // they share one sprite.
            coins[i] = c.GetRectTransform().Place(new Vector2(0.5f, 0.5f), clip.vaseAt, new Vector2(38, 38), new Vector2(0.5f, 0.5f));
            c.AddComponent<Image>().Sprite = coin;
            c.SetActive(false);
        }

        // Added before the cat so that it lies under it, and kept as a separate object so that
        // moving or squashing the cat does not carry it along.
        var shadow = UiBuild.Child("Cat Shadow", film);
        var shadowRect = shadow.GetRectTransform().Place(new Vector2(0.5f, 0.5f), clip.catFrom, new Vector2(120, 24), new Vector2(0.5f, 0.5f));
        var shadowImage = shadow.AddComponent<Image>();
        shadowImage.Sprite = UiKitArt.Dot(64, "Cat Shadow");
        shadowImage.Color = new Color(0f, 0f, 0f, 0.25f);

        var cat = UiBuild.Child("Cat", film);
        // The pivot at its feet, so it squashes onto the floor.
        var catRect = cat.GetRectTransform().Place(new Vector2(0.5f, 0.5f), clip.catFrom, new Vector2(150, 150), new Vector2(0.5f, 0.02f));
        cat.AddComponent<Image>().Sprite = AdArt.Cat(192);

        // The dark shadow is the parent and the bright face its child, shifted by (-4, 4). The
        // shadow's own 4 to the right cancels the face's shift, so the face is centred.
        var titleShadow = UiBuild.Text(film, "Title", GameTitle, 78, new Vector2(0.5f, 1f), new Vector2(4, -80), new Vector2(560, 100));
        titleShadow.FontStyle = FontStyle.Bold;
        titleShadow.Color = new Color(0.45f, 0.16f, 0.05f, 0.9f);
        titleShadow.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        var title = UiBuild.Text(titleShadow.GameObject, "Face", GameTitle, 78, new Vector2(0.5f, 0.5f), new Vector2(-4, 4), new Vector2(560, 100));
        title.FontStyle = FontStyle.Bold;
        title.Color = new Color(1f, 0.78f, 0.2f, 1f);
        title.Font = titleShadow.Font;

        var slogan = UiBuild.Text(film, "Slogan", SloganText, 34, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(760, 48));
        slogan.FontStyle = FontStyle.Bold;
        // Starts with alpha 0, so the slogan is invisible until the clip changes its colour.
        slogan.Color = new Color(1f, 1f, 1f, 0f);
        UiBuild.Translated(slogan, upperCase: false);

        clip.cat = catRect;
        clip.catShadow = shadowRect;
        clip.vase = vaseRect;
        // Moving or scaling the shadow takes the face with it, so the clip needs only this one
        // transform for the title.
        clip.title = titleShadow.RectTransform;
        clip.slogan = slogan;
        clip.coins = coins;
        return clip;
    }

    /// <summary>
    /// Fills the film, not the screen, and starts switched off; the view receives it to show at the
    /// end.
    /// </summary>
    private static GameObject BuildEndCard(GameObject film)
    {
        var card = UiBuild.Child("End Card", film);
        card.GetRectTransform().Stretch();
        card.AddComponent<Image>().Color = new Color(0.1f, 0.06f, 0.2f, 0.78f);
        var coin = UiBuild.Child("Coin", card);
        coin.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        coin.AddComponent<Image>().Sprite = WalletArt.Coin();
        var text = UiBuild.Text(card, "Text", RewardEarnedText, 46, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(800, 64));
        text.FontStyle = FontStyle.Bold;
        text.Color = WalletScreens.GoldColor;
        UiBuild.Translated(text);
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// Sliced drawing keeps the corners of the shared panel sprite in shape, whether it becomes a
    /// 300 by 24 table top or a 22 by 100 leg. The position is measured from the parent's centre.
    /// </summary>
    private static void Block(GameObject parent, string name, Sprite sprite, Vector2 position, Vector2 size, Color color)
    {
        var go = UiBuild.Child(name, parent);
        go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, size, new Vector2(0.5f, 0.5f));
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
    }
}

/// <summary>Drawn art of the simulated video: the room, the cat and the vase.</summary>
public static class AdArt
{
    /// <summary>A warm room: a sunny wallpaper with soft stripes over a wooden floor (drawn small, shown stretched).</summary>
    public static Sprite Room(int width, int height)
    {
        var texture = new Texture2D(width, height, "Ad Room");
        // Row 0 is the bottom one. For a height of 99 this gives 29.7, so rows 0 to 29 are floor
        // and the wall starts at row 30.
        var floor = height * 0.3f;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                Color c;
                if (y < floor)
                {
                    // Boards: darker seams every few pixels, a touch lighter toward the wall.
                    var seam = x % 22 == 0 ? 0.82f : 1f;
                    // Rises from 0.85 at the bottom row to almost 1 at the wall; the seam then
                    // darkens every 22nd column.
                    var k = 0.85f + 0.15f * y / floor;
                    c = new Color(0.72f * k * seam, 0.47f * k * seam, 0.28f * k * seam, 1f);
                }
                else
                {
                    var t = (y - floor) / (height - floor);
                    // Integer division groups the columns by eight: 0 to 7 are bright, 8 to 15
                    // slightly darker, and so on.
                    var stripe = (x / 8) % 2 == 0 ? 1f : 0.96f;
                    c = new Color((1f - 0.1f * t) * stripe, (0.86f - 0.14f * t) * stripe, (0.66f + 0.12f * t) * stripe, 1f);
                    // Paints a pale skirting over the lowest two wall rows, 30 and 31 in the
                    // example of 99 rows.
                    if (y < floor + 2) c = new Color(0.95f, 0.93f, 0.9f, 1f);
                }
                texture.SetPixel(x, y, c);
            }
        texture.Apply();
        return Sprite.Create(texture, default, "Ad Room");
    }

    private static readonly Color Fur = new(1f, 0.6f, 0.2f, 1f);
    private static readonly Color FurDark = new(0.86f, 0.42f, 0.1f, 1f);
    private static readonly Color Cream = new(1f, 0.92f, 0.78f, 1f);
    private static readonly Color Pink = new(1f, 0.58f, 0.64f, 1f);
    private static readonly Color Ink = new(0.16f, 0.1f, 0.08f, 1f);

    /// <summary>An orange tabby sitting and facing us: ears, green eyes, a pink nose, whiskers, a cream belly and a curled tail.</summary>
    public static Sprite Cat(int size) => Draw(size, "Ad Cat", CatAt);

    /// <summary>A play button: a white disc with a purple triangle pointing right.</summary>
    public static Sprite PlayButton(int size) => Draw(size, "Ad Play Button", static (u, v) =>
    {
        // Points beyond a radius of about 0.98 stay transparent. The triangle is tested before the
        // rim colour, which fills the ring from about 0.89 outward.
        if (u * u + v * v > 0.96f) return null;
        if (Triangle(u, v, -0.3f, 0.45f, -0.3f, -0.45f, 0.5f, 0f)) return new Color(0.5f, 0.28f, 0.82f, 1f);
        return u * u + v * v > 0.8f ? new Color(0.86f, 0.82f, 0.95f, 1f) : Color.White;
    });

    /// <summary>A round blue vase with a white band.</summary>
    public static Sprite Vase(int size) => Draw(size, "Ad Vase", VaseAt);

    /// <summary>The same vase lying on its side, its mouth to the right.</summary>
    public static Sprite FallenVase(int size) => Draw(size, "Ad Vase Fallen", static (u, v) => VaseAt(-v, u));

    /// <summary>
    /// Works from back to front: tail, body, ears, head, face. Each match replaces the colour
    /// before it, so reordering the tests changes what hides what. u runs to the right and v
    /// upward; null means that nothing is drawn at the point.
    /// </summary>
    private static Color? CatAt(float u, float v)
    {
        Color? c = null;
        // The tail curls up on the right, behind the body.
        var tx = u - 0.55f;
        var ty = v + 0.35f;
        var tail = MathF.Sqrt(tx * tx + ty * ty);
        // A ring between radii 0.24 and 0.36 around (0.55, -0.35). The condition on ty and tx
        // removes its lower left quarter, and what remains near the body is painted over by the
        // next ellipse.
        if (tail > 0.24f && tail < 0.36f && (ty > -0.1f || tx > 0f) && u > 0.25f) c = Fur;
        if (Ellipse(u, v + 0.45f, 0.52f, 0.47f)) c = Fur;
        if (Ellipse(u, v + 0.52f, 0.3f, 0.32f)) c = Cream;
        if (Ellipse(u - 0.2f, v + 0.9f, 0.14f, 0.08f) || Ellipse(u + 0.2f, v + 0.9f, 0.14f, 0.08f)) c = Cream;
        // The ears come before the head, so the head's ellipse hides their lower corners.
        if (Triangle(u, v, -0.46f, 0.42f, -0.08f, 0.58f, -0.38f, 0.96f) || Triangle(u, v, 0.46f, 0.42f, 0.08f, 0.58f, 0.38f, 0.96f)) c = Fur;
        if (Triangle(u, v, -0.38f, 0.5f, -0.16f, 0.58f, -0.34f, 0.82f) || Triangle(u, v, 0.38f, 0.5f, 0.16f, 0.58f, 0.34f, 0.82f)) c = Pink;
        var head = Ellipse(u, v - 0.25f, 0.46f, 0.4f);
        if (head)
        {
            // Fur first, markings after. In the stripe test && binds tighter than ||, so the
            // middle stripe starts at v 0.45, while the two at u -0.14 and 0.14 start at 0.5.
            c = Fur;
            // Three stripes on the forehead.
            if (v > 0.45f && (MathF.Abs(u) < 0.04f || MathF.Abs(MathF.Abs(u) - 0.14f) < 0.035f && v > 0.5f)) c = FurDark;
            if (Ellipse(u, v - 0.08f, 0.22f, 0.13f)) c = Cream;
        }
        // Runs for -1 and 1, the left and the right half of the face; ex is the distance from that
        // side's eye centre.
        for (var side = -1; side <= 1; side += 2)
        {
            var ex = u - side * 0.17f;
            if (Ellipse(ex, v - 0.32f, 0.1f, 0.12f)) c = new Color(0.55f, 0.85f, 0.3f, 1f);
            if (Ellipse(ex, v - 0.32f, 0.035f, 0.1f)) c = Ink;
            // The offset is not multiplied by side, so both glints sit on the left of their eye,
            // as if lit from one direction.
            if (Ellipse(ex + 0.03f, v - 0.37f, 0.022f, 0.022f)) c = Color.White;
            // Whiskers: two thin lines out from the muzzle on each side.
            var wx = side * u;
            // Multiplying u by side mirrors the whiskers, so one pair of lines serves both halves.
            // Going outward the upper line climbs from 0.13 to about 0.185 and the lower one sinks
            // from 0.06 to about 0.014.
            if (wx > 0.16f && wx < 0.62f)
            {
                var w1 = 0.13f + (wx - 0.16f) * 0.12f;
                var w2 = 0.06f - (wx - 0.16f) * 0.1f;
                if (MathF.Abs(v - w1) < 0.012f || MathF.Abs(v - w2) < 0.012f) c = Ink;
            }
        }
        if (Triangle(u, v, -0.06f, 0.17f, 0.06f, 0.17f, 0f, 0.1f)) c = Pink;
        // Reaches up to 0.11, just over the nose's tip at 0.1, so that line and nose join.
        if (MathF.Abs(u) < 0.012f && v > 0.02f && v < 0.11f) c = Ink;
        return c;
    }

    /// <summary>
    /// FallenVase calls this with (-v, u), which turns the picture a quarter to the right: its
    /// point (0.72, 0) is looked up as (0, 0.72), the centre of the mouth.
    /// </summary>
    private static Color? VaseAt(float u, float v)
    {
        var blue = new Color(0.25f, 0.52f, 0.9f, 1f);
        Color? c = null;
        if (MathF.Abs(u) < 0.2f && v > -0.1f && v < 0.68f) c = blue;
        if (Ellipse(u, v - 0.72f, 0.3f, 0.08f)) c = new Color(0.2f, 0.42f, 0.78f, 1f);
        if (Ellipse(u, v + 0.35f, 0.58f, 0.55f)) c = blue;
        // Recolours only points that already belong to the vase, so the band from v -0.37 to -0.23
        // follows the outline of the belly.
        if (c is not null && MathF.Abs(v + 0.3f) < 0.07f) c = new Color(0.95f, 0.97f, 1f, 1f);
        // A highlight on the left of the belly.
        if (c is not null && Ellipse(u + 0.3f, v + 0.15f, 0.08f, 0.16f)) c = new Color(0.6f, 0.8f, 1f, 1f);
        return c;
    }

    /// <summary>
    /// Centred on the origin, so callers shift the point instead: v + 0.45 puts the centre at v
    /// -0.45. The outline counts as inside, and the radii must not be zero.
    /// </summary>
    private static bool Ellipse(float x, float y, float rx, float ry) => x * x / (rx * rx) + y * y / (ry * ry) <= 1f;

    /// <summary>
    /// Each value tells on which side of one edge the point lies. Mixed signs mean outside; a zero,
    /// on an edge, counts as inside. As only the mix matters, the corners may run either way round,
    /// which the mirrored ears rely on.
    /// </summary>
    private static bool Triangle(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        var d1 = (px - bx) * (ay - by) - (ax - bx) * (py - by);
        var d2 = (px - cx) * (by - cy) - (bx - cx) * (py - cy);
        var d3 = (px - ax) * (cy - ay) - (cx - ax) * (py - ay);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    /// <summary>Draws a shape given as a colour at each point of the square -1..1 (none outside it), four samples a pixel.</summary>
    private static Sprite Draw(int size, string name, Func<float, float, Color?> shape)
    {
        // The shape is called four times for each pixel, so a cat of size 192 takes 147,456 calls.
        var texture = new Texture2D(size, size, name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var s = 0; s < 4; s++)
                {
                    // The remainder and the quotient of s by 2 pick one of four points at a
                    // quarter and three quarters of the pixel. With size 2 and x 0, u is -0.75 or
                    // -0.25.
                    var u = (x + 0.25f + 0.5f * (s % 2)) / size * 2f - 1f;
                    var v = (y + 0.25f + 0.5f * (s / 2)) / size * 2f - 1f;
                    if (shape(u, v) is not { } c) continue;
                    r += c.R;
                    g += c.G;
                    b += c.B;
                    a += 1f;
                }
                // The colour is averaged over the samples that hit, the alpha over all four. Two
                // white hits give white at alpha 0.5; dividing the colour by four as well would
                // leave dark edges. The test on a avoids dividing zero by zero.
                texture.SetPixel(x, y, a > 0f ? new Color(r / a, g / a, b / a, a / 4f) : new Color(0f, 0f, 0f, 0f));
            }
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }
}
