/*
 * Builds the popups that close a match (the match summary, the challenge result with its video
 * offer, and the video reward) as object trees made entirely in code. Register stores the builders
 * in the catalog, and RegistryEntries points the container types at the same keys, so the two must
 * stay in step. A screen builder creates a root with a container, lays out the art and labels,
 * assigns them to the fields of a view component, switches the view's object off and returns the
 * root. The result and reward popups share the row and coin animation helpers. ResultArt computes
 * the star sprite pixel by pixel.
 */
using DependencyInjection;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// The time challenge's result popup (title, stars, score, best panel, gold and gem rows, Restart,
/// Continue and Exit) with its coin animation and confetti, and the art it draws with.
/// </summary>
public static class ResultScreens
{
    /// <summary>
    /// Each of these three keys is used three times: as the catalog key in Register, as the asset
    /// reference in RegistryEntries and as the name given to the screen root. Changing a constant
    /// moves all three together; a literal written in one place would split them.
    /// </summary>
    public const string ResultScreenKey = "ResultScreenViewContainer";
    public const string VideoRewardKey = "VideoRewardViewContainer";
    public const string SummaryKey = "MultiplayerSummaryViewContainer";

    /// <summary>Texts of the match summary (keys of the translation table).</summary>
    public const string SummaryTitle = "ROUND RESULTS";
    public const string RewardCaption = "REWARD";

    /// <summary>Summary rows when the configuration cannot be read: the most players a room is configured for.</summary>
    public const int FallbackSummaryRows = 8;

    /// <summary>
    /// Lowest of the sorting orders here. They climb as summary 440, result 450, video reward 455,
    /// raised wallet 460, coins 470, and a new layer has to fit into that sequence.
    /// </summary>
    public const int SummaryOrder = 440;

    /// <summary>Texts of the popup (keys of the translation table).</summary>
    public const string BestCaption = "BEST";
    public const string ContinueText = "CONTINUE";

    public const int ResultOrder = 450;

    /// <summary>The reward popup of a watched video: over the result popup, under the raised wallet counter.</summary>
    public const int VideoRewardOrder = 455;

    /// <summary>Texts of the video offer and its reward popup (keys of the translation table).</summary>
    public const string OfferTitle = "VIDEO BONUS";
    public const string OfferCaption = "Watch a video and get";
    public const string RewardTitle = "VIDEO REWARD";
    public const string CollectText = "COLLECT";

    /// <summary>While the popup is up the wallet counter draws above it, so the coins are seen arriving.</summary>
    public const int WalletOverResultOrder = 460;
    /// <summary>
    /// Must stay above WalletOverResultOrder, or the flying coins would pass behind the counter
    /// they fly to.
    /// </summary>
    public const int CoinsOrder = 470;

    /// <summary>
    /// Default image counts of BuildCoinAnimation; a caller may pass its own for coins and gems.
    /// The confetti count is not a parameter, so a change to it reaches every animation built
    /// there.
    /// </summary>
    public const int CoinImages = 20;
    public const int GemImages = 10;
    public const int ConfettiPieces = 40;

    private static readonly Color Accent = new(0.98f, 0.62f, 0.22f, 1f);
    private static readonly Color Ink = new(0.97f, 0.96f, 0.93f, 1f);
    /// <summary>
    /// Tint of an unearned star. It is used in two ways: as an image colour over the white star in
    /// the big slots, and baked into the sprite of the small best-score stars.
    /// </summary>
    private static readonly Color StarOff = new(0.3f, 0.32f, 0.4f, 1f);

    /// <summary>
    /// The summary goes through a lambda because its builder needs a row count. SummaryRows
    /// therefore runs when the template is built, not at registration, so the configuration need
    /// not be readable yet when this is called.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(ResultScreenKey, BuildResult, builtIn: true);
        catalog.RegisterTemplate(VideoRewardKey, BuildVideoReward, builtIn: true);
        catalog.RegisterTemplate(SummaryKey, () => BuildSummary(SummaryRows()), builtIn: true);
    }

    /// <summary>
    /// Ties the full type name of each container to the key its template is registered under. A
    /// container type that is renamed or moved follows by itself through typeof, but a new screen
    /// needs an entry both here and in Register.
    /// </summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(ResultScreenViewContainer).FullName!, reference = new AssetReference(ResultScreenKey), isUnique = true },
        new() { typeName = typeof(VideoRewardViewContainer).FullName!, reference = new AssetReference(VideoRewardKey), isUnique = true },
        new() { typeName = typeof(MultiplayerSummaryViewContainer).FullName!, reference = new AssetReference(SummaryKey), isUnique = true },
    ];

    /// <summary>One summary row for every player a room may hold.</summary>
    public static int SummaryRows()
    {
        try
        {
            // Follows the economy entry named by the global configuration to its room limit. Only
            // GameConfigException leads to the fallback; any other exception reaches the caller,
            // which is the template build.
            var configured = GameData.ConfigAccess.GetRootConfig(GameData.GameConfigService.GetGlobalConfig().Econimics).MaxMultiplayerRoomPlayersCount;
            // Zero or a negative limit counts as unusable: zero would give a table without rows,
            // and a negative number would throw when BuildSummary allocates its array. There is no
            // upper limit, so 12 players give 12 rows and a frame 846 high.
            return configured >= 1 ? configured : FallbackSummaryRows;
        }
        catch (GameData.GameConfigException)
        {
            return FallbackSummaryRows;
        }
    }

    /// <summary>The match summary: a dark layer, a frame with the title, the column captions and one row per player.</summary>
    public static GameObject BuildSummary(int rows)
    {
        // Row height and gap together make the row step of 58, which both the frame height and the
        // row positions use. Change them here and the two stay in agreement.
        const float rowHeight = 52f;
        const float rowGap = 6f;
        var root = UiBuild.ScreenRoot(SummaryKey, SummaryOrder);
        var container = root.AddComponent<MultiplayerSummaryViewContainer>();
        var viewObject = UiBuild.Child("MultiplayerSummaryView", root);
        viewObject.GetRectTransform().Stretch();
        var dark = UiBuild.Child("DarkLayer", viewObject);
        dark.GetRectTransform().Stretch();
        dark.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);

        // The 150 covers the title and captions above the rows and the margin below them. With 8
        // rows the height is 150 + 8 * 58 = 614; the last row is centred at -546 and ends at -572,
        // which leaves 42 at the bottom.
        var height = 150f + rows * (rowHeight + rowGap);
        var frame = UiBuild.Child("Frame", viewObject);
        frame.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, height), new Vector2(0.5f, 0.5f));
        var frameImage = frame.AddComponent<Image>();
        frameImage.Type = ImageType.Sliced;
        frameImage.Sprite = UiKitArt.RoundedPanel(24, "Summary Frame");
        frameImage.Color = new Color(0.13f, 0.14f, 0.19f, 0.97f);

        var title = UiBuild.Text(frame, "Title", SummaryTitle, 40, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(600, 56));
        title.FontStyle = FontStyle.Bold;
        title.Color = Accent;
        UiBuild.Translated(title);
        // The captions sit on the frame while the values sit in the rows, so the columns line up
        // only by matching numbers. Score uses x 110 from the centre in both. Reward is at 230
        // here and at 295 - 66 = 229 in a row 590 wide.
        var scoreCaption = UiBuild.Text(frame, "Score Caption", PlayScreens.ScoreCaption, 20, new Vector2(0.5f, 1f), new Vector2(110, -100), new Vector2(140, 28));
        scoreCaption.Color = Accent;
        UiBuild.Translated(scoreCaption);
        var rewardCaption = UiBuild.Text(frame, "Reward Caption", RewardCaption, 20, new Vector2(0.5f, 1f), new Vector2(230, -100), new Vector2(140, 28));
        rewardCaption.Color = Accent;
        UiBuild.Translated(rewardCaption);

        // The sprites are made once before the loop and shared by the rows, so more players add
        // objects but no further art.
        var coin = WalletArt.Coin();
        var gem = WalletArt.Gem();
        var rowBack = UiKitArt.RoundedPanel(12, "Summary Row");
        // No reward: a thin gold outline; a won reward: the filled gold plate.
        var plainBack = UiKitArt.RoundedFrame(10, 2, "Summary Reward Plain");
        var wonBack = UiKitArt.Button(10, 4, "Summary Reward Won");
        var items = new SummaryTableItem?[rows];
        for (var i = 0; i < rows; i++)
        {
            var row = UiBuild.Child("Row " + (i + 1), frame);
            // Positions are row centres measured down from the frame's top: -140, -198, -256 and
            // so on. The first row's upper edge is at -114, just where the captions end.
            row.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -140 - i * (rowHeight + rowGap)), new Vector2(590, rowHeight), new Vector2(0.5f, 0.5f));
            var back = row.AddComponent<Image>();
            back.Type = ImageType.Sliced;
            back.Sprite = rowBack;
            back.Color = new Color(1f, 1f, 1f, i % 2 == 0 ? 0.07f : 0.04f);

            var name = UiBuild.Text(row, "Name", string.Empty, 26, new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(300, 44));
            // With the pivot on the left edge, x is where the text begins, so names of different
            // lengths share one left margin.
            name.RectTransform.Pivot = new Vector2(0f, 0.5f);
            name.Alignment = TextAnchor.MiddleLeft;
            name.Color = Ink;
            var score = UiBuild.Text(row, "Score", string.Empty, 28, new Vector2(0.5f, 0.5f), new Vector2(110, 0), new Vector2(130, 44));
            score.FontStyle = FontStyle.Bold;
            score.Color = Ink;

            var rewardObject = UiBuild.Child("Reward", row);
            rewardObject.GetRectTransform().Place(new Vector2(1f, 0.5f), new Vector2(-66, 0), new Vector2(118, 42), new Vector2(0.5f, 0.5f));
            var rewardImage = rewardObject.AddComponent<Image>();
            rewardImage.Type = ImageType.Sliced;
            rewardImage.Sprite = plainBack;
            rewardImage.Color = new Color(1f, 0.74f, 0.22f, 0.9f);
            var background = rewardObject.AddComponent<SpriteStateView>();
            background.targetImage = rewardImage;
            // The order in the array is the state number: 0 is the plain outline that the image
            // starts with, 1 the gold plate. The icon below works the same way, with 0 for the
            // coin and 1 for the gem. Swapping entries would change what a state number shows.
            background.sprites = [plainBack, wonBack];

            var iconObject = UiBuild.Child("Icon", rewardObject);
            iconObject.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(32, 32), new Vector2(0.5f, 0.5f));
            var iconImage = iconObject.AddComponent<Image>();
            iconImage.Sprite = coin;
            var icon = iconObject.AddComponent<SpriteStateView>();
            icon.targetImage = iconImage;
            icon.sprites = [coin, gem];
            var reward = UiBuild.Text(rewardObject, "Amount", string.Empty, 24, new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(70, 38));
            reward.RectTransform.Pivot = new Vector2(0f, 0.5f);
            reward.Alignment = TextAnchor.MiddleLeft;
            reward.FontStyle = FontStyle.Bold;
            reward.Color = Ink;

            // The row's component gathers the parts made above, so that the view can fill a row
            // without searching for children by name. Its index in items is its place from the
            // top.
            var item = row.AddComponent<SummaryTableItem>();
            item.nameLabel = name;
            item.scoreLabel = score;
            item.rewardIcon = icon;
            item.rewardBackground = background;
            item.rewardLabel = reward;
            items[i] = item;
        }

        var view = viewObject.AddComponent<MultiplayerSummaryView>();
        view.tableItems = items;
        // Only the view's object is switched off. The container on the root is left as it is and
        // holds the reference through which the hidden view can be reached.
        viewObject.SetActive(false);
        container.multiplayerSummaryView = view;
        return root;
    }

    private static GameObject BuildResult()
    {
        var root = UiBuild.ScreenRoot(ResultScreenKey, ResultOrder);
        var container = root.AddComponent<ResultScreenViewContainer>();
        var viewObject = UiBuild.Child("ResultScreenView", root);
        viewObject.GetRectTransform().Stretch();
        var dark = UiBuild.Child("DarkLayer", viewObject);
        dark.GetRectTransform().Stretch();
        dark.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);

        var frame = UiBuild.Child("Frame", viewObject);
        frame.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(600, 600), new Vector2(0.5f, 0.5f));
        var frameImage = frame.AddComponent<Image>();
        frameImage.Type = ImageType.Sliced;
        frameImage.Sprite = UiKitArt.RoundedPanel(24, "Result Frame");
        frameImage.Color = new Color(0.13f, 0.14f, 0.19f, 0.97f);

        var title = UiBuild.Text(frame, "Title", "RESULT", 50, new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(560, 66));
        title.FontStyle = FontStyle.Bold;
        title.Color = Accent;
        // Unlike the captions, the title is not passed to UiBuild.Translated. It gets a fixed font
        // and goes to the view as titleLabel.
        title.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);

        var star = ResultArt.Star(96, "Star");
        var currentStars = new GameObject?[3];
        for (var i = 0; i < 3; i++)
        {
            // Gives x of -110, 0 and 110, and lifts the middle star 16 above its neighbours, so
            // the three form a shallow arc.
            var x = (i - 1) * 110f;
            var y = i == 1 ? -130f : -146f;
            var slot = UiBuild.Child("Star Slot " + (i + 1), frame);
            slot.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(96, 96), new Vector2(0.5f, 0.5f));
            var back = slot.AddComponent<Image>();
            back.Sprite = star;
            back.Color = StarOff;
            // The lit star is a child stretched over the dim one with the same sprite, so
            // switching it on covers the dim star exactly. All three start off, and currentStars
            // holds them from left to right.
            var lit = UiBuild.Child("Star " + (i + 1), slot);
            lit.GetRectTransform().Stretch();
            var litImage = lit.AddComponent<Image>();
            litImage.Sprite = star;
            litImage.Color = new Color(1f, 0.82f, 0.22f, 1f);
            lit.SetActive(false);
            currentStars[i] = lit;
        }

        var scoreCaption = UiBuild.Text(frame, "Score Caption", PlayScreens.ScoreCaption, 22, new Vector2(0.5f, 1f), new Vector2(0, -212), new Vector2(300, 30));
        scoreCaption.Color = Accent;
        UiBuild.Translated(scoreCaption);
        var score = UiBuild.Text(frame, "Score", "0", 72, new Vector2(0.5f, 1f), new Vector2(0, -262), new Vector2(500, 80));
        score.FontStyle = FontStyle.Bold;
        score.Color = Ink;
        var scoreView = DataLabel(score);

        var best = UiBuild.Child("Best Panel", frame);
        best.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(420, 46), new Vector2(0.5f, 0.5f));
        var bestBack = best.AddComponent<Image>();
        bestBack.Type = ImageType.Sliced;
        bestBack.Sprite = UiKitArt.RoundedPanel(14, "Best Panel");
        bestBack.Color = new Color(1f, 1f, 1f, 0.08f);
        var bestCaption = UiBuild.Text(best, "Caption", BestCaption, 22, new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(110, 40));
        bestCaption.RectTransform.Pivot = new Vector2(0f, 0.5f);
        bestCaption.Alignment = TextAnchor.MiddleLeft;
        bestCaption.Color = Accent;
        UiBuild.Translated(bestCaption);
        var bestScore = UiBuild.Text(best, "Best Score", "0", 28, new Vector2(0.5f, 0.5f), new Vector2(-10, 0), new Vector2(160, 40));
        bestScore.FontStyle = FontStyle.Bold;
        var bestScoreView = DataLabel(bestScore);
        var bestStars = new SpriteStateView?[3];
        // These two sprites have their colours baked in, because the state view swaps sprites and
        // not tints. The big stars can share one white sprite, since there the image colour does
        // the work.
        var dimStar = ResultArt.Star(40, "Best Star Off", StarOff);
        var goldStar = ResultArt.Star(40, "Best Star On", new Color(1f, 0.82f, 0.22f, 1f));
        for (var i = 0; i < 3; i++)
        {
            var s = UiBuild.Child("Best Star " + (i + 1), best);
            // Offsets from the panel's right edge are -110, -76 and -42. A star 30 wide on a step
            // of 34 leaves gaps of 4, and the last one ends 27 inside the panel.
            s.GetRectTransform().Place(new Vector2(1f, 0.5f), new Vector2(-110 + i * 34, 0), new Vector2(30, 30), new Vector2(0.5f, 0.5f));
            var image = s.AddComponent<Image>();
            image.Sprite = dimStar;
            var state = s.AddComponent<SpriteStateView>();
            state.targetImage = image;
            state.sprites = [dimStar, goldStar];
            bestStars[i] = state;
        }

        var coin = WalletArt.Coin();
        var gem = WalletArt.Gem();
        // The two rows are 200 wide and centred at -110 and 110, so they leave 20 between them and
        // stay inside the 600 frame.
        var coinsLabel = RewardRow(frame, "Gold Row", coin, new Vector2(-110, -404));
        var gemsLabel = RewardRow(frame, "Gems Row", gem, new Vector2(110, -404));
        var nextStar = UiBuild.Text(frame, "Next Star", string.Empty, 22, new Vector2(0.5f, 1f), new Vector2(0, -462), new Vector2(540, 32));
        nextStar.Color = new Color(1f, 0.82f, 0.22f, 1f);

        var buttonSprite = UiKitArt.Button(16, 5, "Result Button Art");
        // Local helper that relies on frame and buttonSprite from the enclosing method. It fixes
        // the height and the distance from the bottom edge, so that the three buttons differ only
        // in caption, place, width and colours.
        Button MenuButton(string name, string caption, float x, float width, Color color, Color text)
        {
            var (button, image, _) = UiBuild.TextButton(frame, name, caption, new Vector2(0.5f, 0f), new Vector2(x, 64), new Vector2(width, 68), color, text);
            image.Sprite = buttonSprite;
            return button;
        }
        // On screen the order is Restart, Continue, Exit. With widths 170, 200 and 170 at -196, 0
        // and 196 the gaps are 11. The view's button array below follows another order, so moving
        // a button here must not reorder that array.
        var reset = MenuButton("Reset Button", PlayScreens.RestartText, -196, 170, DialogScreens.SecondaryButtonColor, Color.White);
        var next = MenuButton("Continue Button", ContinueText, 0, 200, Accent, DialogScreens.ButtonTextColor);
        var exit = MenuButton("Exit Button", PlayScreens.ExitText, 196, 170, DialogScreens.SecondaryButtonColor, Color.White);
        var close = UiBuild.CloseButton(frame);

        // The animation and the offer hang under the view's object beside the frame, not inside
        // it, so they are hidden and shown with the whole screen.
        var coins = BuildCoinAnimation(viewObject, coin, gem, CoinsOrder);
        var offer = BuildOffer(viewObject, coin, gem);

        // The wiring has two levels: this component on the frame holds the score, stars and
        // rewards, and the screen's view further down holds this component together with the
        // title, the offer and the buttons.
        var info = frame.AddComponent<ResultInfoView>();
        info.coinAnimation = coins;
        info.currentStars = currentStars;
        info.currentScore = scoreView;
        info.bestScorePanel = best;
        info.bestStars = bestStars;
        info.bestScore = bestScoreView;
        info.coinsLabel = coinsLabel;
        info.gemsLabel = gemsLabel;
        info.nextStarLabel = nextStar;

        // The video offer's hub sits on the screen's own object and is handed to the views below it when it wakes.
        var receiver = viewObject.AddComponent<ResultScreenActionsReceiver>();
        viewObject.AddComponent<GameLogic.ResultViewActionsReceiverInjector>();

        var view = viewObject.AddComponent<ResultScreenView>();
        view.titleLabel = title;
        view.resultInfoView = info;
        view.rewardedOfferView = offer;
        // The view receives the order rather than the wallet counter itself, as the counter is not
        // part of this tree.
        view.walletSortingOrder = WalletOverResultOrder;
        // Button order is the view's action order: continue, restart, exit, and the close button continues too.
        view.buttons = [next, reset, exit, close];
        viewObject.AddComponent<CloseThePopupHandler>().CloseButton = close;
        viewObject.SetActive(false);
        container.view = view;
        // The container exposes the same receiver that sits on the view's object, so code holding
        // only the container can reach it while the view is still hidden.
        container.actionsReceiver = receiver;
        return root;
    }

    /// <summary>The video offer: a purple card beside the result frame with the challenge's whole reward after the video, Watch and a close button.</summary>
    private static RewardedOfferView BuildOffer(GameObject viewObject, Sprite coin, Sprite gem)
    {
        // The card is centred 468 to the right and is 276 wide, so it spans 330 to 606. The result
        // frame ends at 300, which leaves a gap of 30; a wider frame or card needs this offset
        // changed too.
        var card = UiBuild.Child("RewardedOfferView", viewObject);
        card.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(468, -10), new Vector2(276, 380), new Vector2(0.5f, 0.5f));
        var face = card.AddComponent<Image>();
        face.Type = ImageType.Sliced;
        face.Sprite = ShopArt.TileFace(ShopArt.VideoTile, "Video Offer Card");

        var rays = UiBuild.Child("Rays", card);
        rays.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 66), new Vector2(230, 230), new Vector2(0.5f, 0.5f));
        var raysImage = rays.AddComponent<Image>();
        raysImage.Sprite = ShopArt.Rays();
        // The rays are decoration, so they are taken out of pointer hit testing.
        raysImage.RaycastTarget = false;

        var title = UiBuild.Text(card, "Title", OfferTitle, 28, new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(240, 40));
        title.FontStyle = FontStyle.Bold;
        title.Color = Ink;
        UiBuild.Translated(title);
        var play = UiBuild.Child("Play Icon", card);
        play.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -108), new Vector2(92, 92), new Vector2(0.5f, 0.5f));
        play.AddComponent<Image>().Sprite = AdArt.PlayButton(96);
        var caption = UiBuild.Text(card, "Caption", OfferCaption, 20, new Vector2(0.5f, 1f), new Vector2(0, -176), new Vector2(250, 30));
        caption.Color = Ink;
        // Keeps the sentence in its own letter case, while the other captions leave this argument
        // at its default.
        UiBuild.Translated(caption, upperCase: false);

        // The rows are 44 high and 48 apart, which leaves a gap of 4. The lower one ends at -284,
        // and the Watch button's top is at -303 in a card 380 high.
        var goldText = OfferRow(card, "Gold", coin, new Vector2(0, -214));
        var gemsText = OfferRow(card, "Gems", gem, new Vector2(0, -262));

        var buttonSprite = UiKitArt.Button(16, 5, "Offer Button Art");
        var (watch, watchImage, _) = UiBuild.TextButton(card, "Watch Button", ShopScreens.WatchKey, new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(200, 62), new Color(0.36f, 0.82f, 0.38f, 1f), DialogScreens.ButtonTextColor);
        watchImage.Sprite = buttonSprite;
        var close = UiBuild.CloseButton(card);

        var view = card.AddComponent<RewardedOfferView>();
        view.goldText = goldText;
        view.gemsText = gemsText;
        // Button order is the view's action order: decline (the close button), then watch.
        view.buttons = [close, watch];
        // The offer is switched off on its own, apart from the screen. Activating the result
        // screen therefore does not show it; the card has to be activated as well.
        card.SetActive(false);
        return view;
    }

    private static Label OfferRow(GameObject card, string name, Sprite icon, Vector2 position)
    {
        // Much like RewardRow but smaller, darker and starting at "+0", since it shows an amount
        // to be added. The icon ends at 48 and the text begins at 58. Only the amount label is
        // returned, as it is the one part that changes later.
        var row = UiBuild.Child(name + " Row", card);
        row.GetRectTransform().Place(new Vector2(0.5f, 1f), position, new Vector2(200, 44), new Vector2(0.5f, 0.5f));
        var back = row.AddComponent<Image>();
        back.Type = ImageType.Sliced;
        back.Sprite = UiKitArt.RoundedPanel(12, name + " Offer Row");
        back.Color = new Color(0f, 0f, 0f, 0.22f);
        var iconObject = UiBuild.Child("Icon", row);
        iconObject.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(36, 36), new Vector2(0.5f, 0.5f));
        iconObject.AddComponent<Image>().Sprite = icon;
        var label = UiBuild.Text(row, "Amount", "+0", 28, new Vector2(0f, 0.5f), new Vector2(58, 0), new Vector2(136, 40));
        label.RectTransform.Pivot = new Vector2(0f, 0.5f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.FontStyle = FontStyle.Bold;
        label.Color = Ink;
        return label;
    }

    /// <summary>The popup of a watched video's reward: a frame with the title, the gold and gem rows, Collect and its own coin animation.</summary>
    public static GameObject BuildVideoReward()
    {
        // Follows the same steps as BuildResult on a smaller scale: root and container, dark
        // layer, frame, rows, button, animation, then the view that ties them together.
        var root = UiBuild.ScreenRoot(VideoRewardKey, VideoRewardOrder);
        var container = root.AddComponent<VideoRewardViewContainer>();
        var viewObject = UiBuild.Child("VideoRewardView", root);
        viewObject.GetRectTransform().Stretch();
        var dark = UiBuild.Child("DarkLayer", viewObject);
        dark.GetRectTransform().Stretch();
        dark.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);

        var frame = UiBuild.Child("Frame", viewObject);
        frame.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 360), new Vector2(0.5f, 0.5f));
        var frameImage = frame.AddComponent<Image>();
        frameImage.Type = ImageType.Sliced;
        frameImage.Sprite = ShopArt.TileFace(ShopArt.VideoTile, "Video Reward Frame");
        var rays = UiBuild.Child("Rays", frame);
        rays.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(340, 340), new Vector2(0.5f, 0.5f));
        var raysImage = rays.AddComponent<Image>();
        raysImage.Sprite = ShopArt.Rays();
        raysImage.RaycastTarget = false;

        var title = UiBuild.Text(frame, "Title", RewardTitle, 40, new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(420, 56));
        title.FontStyle = FontStyle.Bold;
        title.Color = Ink;
        UiBuild.Translated(title);

        var coin = WalletArt.Coin();
        var gem = WalletArt.Gem();
        // At -112 and 112 the rows reach 212 to each side, inside the half width of 230 of this
        // narrower frame.
        var coinsText = RewardRow(frame, "Gold Row", coin, new Vector2(-112, -146));
        var gemsText = RewardRow(frame, "Gems Row", gem, new Vector2(112, -146));

        var buttonSprite = UiKitArt.Button(16, 5, "Collect Button Art");
        var (collect, collectImage, _) = UiBuild.TextButton(frame, "Collect Button", CollectText, new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(220, 68), Accent, DialogScreens.ButtonTextColor);
        collectImage.Sprite = buttonSprite;
        // The back key collects too.
        collect.GameObject.AddComponent<CloseThePopupHandler>().CloseButton = collect;

        // This popup gets a separate animation instead of borrowing the result popup's, because
        // that one lies under another root and is hidden whenever its own view is.
        var coins = BuildCoinAnimation(viewObject, coin, gem, CoinsOrder);

        var view = viewObject.AddComponent<VideoRewardView>();
        view.coinAnimation = coins;
        view.coinsAmountText = coinsText;
        view.gemsAmountText = gemsText;
        // The one button is assigned twice: as an object here, and as the first and only entry of
        // the view's button list.
        view.collectButton = collect.GameObject;
        view.buttons = [collect];
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    private static Label RewardRow(GameObject frame, string name, Sprite icon, Vector2 position)
    {
        // Builds an icon and an amount on a faint plate and returns only the label. BuildResult
        // and BuildVideoReward both call it, so a change of size here must fit a frame 600 wide
        // and one 460 wide.
        var row = UiBuild.Child(name, frame);
        row.GetRectTransform().Place(new Vector2(0.5f, 1f), position, new Vector2(200, 56), new Vector2(0.5f, 0.5f));
        var back = row.AddComponent<Image>();
        back.Type = ImageType.Sliced;
        back.Sprite = UiKitArt.RoundedPanel(14, name + " Back");
        back.Color = new Color(1f, 1f, 1f, 0.08f);
        var iconObject = UiBuild.Child("Icon", row);
        iconObject.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(44, 44), new Vector2(0.5f, 0.5f));
        iconObject.AddComponent<Image>().Sprite = icon;
        var label = UiBuild.Text(row, "Amount", "0", 32, new Vector2(0f, 0.5f), new Vector2(66, 0), new Vector2(128, 50));
        // The label's left edge is held at 66, 10 past the icon, so the amount grows to the right
        // as digits are added and does not run into the icon.
        label.RectTransform.Pivot = new Vector2(0f, 0.5f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.FontStyle = FontStyle.Bold;
        label.Color = Ink;
        return label;
    }

    private static DataLabelView DataLabel(Label label)
    {
        // Puts the counting component on the label's own object and points it at that label. The
        // current and the best score both come through here, so they share one counting duration.
        var view = label.GameObject.AddComponent<DataLabelView>();
        view.label = label;
        view.countingDuration = 2f;
        return view;
    }

    /// <summary>The coin animation on a canvas of its own above the wallet counter: coins, gems and confetti.</summary>
    public static CoinAnimation BuildCoinAnimation(GameObject parent, Sprite coin, Sprite gem, int sortingOrder, int coinImages = CoinImages, int gemImages = GemImages)
    {
        var go = UiBuild.Child("CoinAnimation", parent);
        go.GetRectTransform().Stretch();
        var canvas = go.AddComponent<Canvas>();
        // Without the override this nested canvas would take its order from the popup's canvas and
        // the coins would be drawn below the raised wallet counter.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        var animation = go.AddComponent<CoinAnimation>();
        // Everything that moves sits under this inner object, which is switched off at the end,
        // while the outer one with the component stays on. The animation can thus be reached
        // whenever the popup is active, even with nothing showing.
        var effect = UiBuild.Child("Animation Container", go);
        effect.GetRectTransform().Stretch();
        var start = UiBuild.Child("Start Point", effect);
        start.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10), new Vector2(0.5f, 0.5f));
        // The container is the parent to switch on, and the start point is a small empty rectangle
        // in the middle of the screen, the only entry of graphicElements.
        animation.animationContainer = effect.GetRectTransform();
        animation.graphicElements = [start.GetRectTransform()];
        animation.coins = Images(effect, "Coin", coin, coinImages, 46);
        animation.gems = Images(effect, "Gem", gem, gemImages, 44);

        var confetti = UiBuild.Child("Confetti", effect);
        confetti.GetRectTransform().Stretch();
        var paper = UiKitArt.Dot(8, "Confetti Paper");
        // The pieces are left active and are hidden only through their parent, whereas the coin
        // and gem images are each switched off one by one in Images.
        var pieces = new RectTransform?[ConfettiPieces];
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = UiBuild.Child("Piece " + i, confetti);
            // All pieces start stacked at the centre. Every third one, beginning with piece 0, is
            // tall and the rest are wide, which gives 14 tall and 26 wide among 40.
            piece.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, i % 3 == 0 ? new Vector2(10, 18) : new Vector2(14, 8), new Vector2(0.5f, 0.5f));
            var image = piece.AddComponent<Image>();
            image.Sprite = paper;
            image.Type = ImageType.Simple;
            // The remainder cycles through the palette, so there may be fewer colours than pieces.
            // The palette must hold at least one colour, or the division fails.
            image.Color = PlayScreens.PopupPalette[i % PlayScreens.PopupPalette.Length];
            pieces[i] = piece.GetRectTransform();
        }
        confetti.AddComponent<UiConfetti>().pieces = pieces;
        confetti.SetActive(false);
        animation.confetti = confetti;
        effect.SetActive(false);
        return animation;
    }

    private static RectTransform?[] Images(GameObject parent, string name, Sprite sprite, int count, float size)
    {
        // Returns the rectangles in creation order, centred and inactive. A count of zero gives an
        // empty array; a negative one throws here.
        var images = new RectTransform?[count];
        for (var i = 0; i < count; i++)
        {
            var go = UiBuild.Child(name + " " + (i + 1), parent);
            go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
            go.AddComponent<Image>().Sprite = sprite;
            // Each image is off by itself as well as through its container, so turning the
            // container on shows no idle coins in the middle of the screen.
            go.SetActive(false);
            images[i] = go.GetRectTransform();
        }
        return images;
    }
}

/// <summary>Drawn art of the result popup.</summary>
public static class ResultArt
{
    /// <summary>A five-pointed star, white unless a colour is given, with a soft edge.</summary>
    public static Sprite Star(int size, string name, Color? color = null)
    {
        // With no colour the star is white, which lets an image tint it freely. A given colour is
        // baked into the pixels, and its alpha scales the star's opacity.
        var tint = color ?? Color.White;
        var texture = new Texture2D(size, size, name);
        var c = size / 2f;
        // The tips stop one pixel short of the border so that the soft edge is not cut off. For
        // size 96 the centre is 48, the outer radius 47 and the inner radius 21.15.
        var outer = c - 1f;
        var inner = outer * 0.45f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // The half pixel measures from the pixel's centre, which keeps the star symmetric
                // about the middle of the texture.
                var px = x + 0.5f - c;
                var py = y + 0.5f - c;
                var r = MathF.Sqrt(px * px + py * py);
                // The angle from straight up; one point every 72 degrees.
                var a = MathF.Atan2(px, py);
                var sector = MathF.PI * 2f / 5f;
                // Folds the angle into one 72 degree sector and gives 1 at a tip and 0 in the
                // notch between tips. Straight up, 0 - 36 has size 36, so 36 / 36 = 1; at 36
                // degrees the result is 0. Adding the sector before the second remainder brings
                // the negative angles of the left half into range.
                var local = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) / (sector / 2f);
                // The outline radius in this direction. Squaring keeps it near the inner radius
                // until close to a tip, which makes the points slender: halfway, local 0.5 gives
                // 21.15 + 25.85 * 0.25, about 27.6 for size 96.
                var edge = inner + (outer - inner) * local * local;
                // Opacity falls from 1 to 0 over one pixel of radius around the outline and is 0.5
                // exactly on it, which smooths the edge.
                var alpha = Mathf.Clamp01(edge - r + 0.5f);
                // A vertical gradient from about 0.7 at the lowest py to about 1 at the highest.
                // It scales the colour only, never the alpha.
                var shade = 0.85f + 0.15f * (py / c);
                texture.SetPixel(x, y, new Color(tint.R * shade, tint.G * shade, tint.B * shade, alpha * tint.A));
            }
        // SetPixel changes only the texture's pixel data; Apply makes the finished picture
        // available for drawing, once after the loop instead of per pixel.
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }
}
