/*
 * Builds the lobby's skin, equipment and upgrade pages, with the perk icons and the upgrade sound.
 * GoodsCard makes the common card and attaches its labels to the typed page; BuildSkinPage and
 * BuildEquipmentPage add what differs. BuildStatsPage makes four stat rows, gives each its own
 * sparkles on the stage, and spreads their parts over the fields of one StatsView. Equipment pages
 * take the skin view and a StatsView as arguments, so those have to be built first. Pages are
 * returned inactive, for the caller to show. PerkColors gives a stat's bar, sparkles and perk icon
 * one common colour.
 */
using GameLogic.Session;
using GameView.UI;
using Localization;
using Pounce.Engine;
using Pounce.Engine.SoundKit;

namespace Pounce.Game.Menus;

/// <summary>The lobby's skin, equipment and upgrade pages: the same dark card as the cat page, on the left of the stage.</summary>
public sealed partial class LobbyScene
{
    /// <summary>
    /// This text and StatsTabText also serve as the captions of their pages, so a change shows
    /// there too.
    /// </summary>
    public const string SkinsTabText = "SKINS";
    public const string HatTabText = "HAT";
    public const string GlassesTabText = "GLASSES";
    public const string CollarTabText = "COLLAR";
    public const string ShoesTabText = "SHOES";
    public const string StatsTabText = "UPGRADES";
    public const string SelectText = "SELECT";
    public const string UpgradeText = "UPGRADE";
    public const string MaxText = "MAX";
    /// <summary>
    /// The four stat names are shown on the rows and also form object names such as "Speed Row" and
    /// "Speed Upgrade Sparkles".
    /// </summary>
    public const string SpeedText = "Speed";
    public const string JumpText = "Jump";
    public const string PowerText = "Power";
    public const string PointsBonusText = "POINTS BONUS";

    /// <summary>
    /// The left edge, halfway up. Goods pages use all three values: centre 210 and width 340 give x
    /// 40 to 380. The upgrade page shares this anchor but has its own position and size.
    /// </summary>
    private static readonly Vector2 PageAnchor = new(0f, 0.5f);
    private static readonly Vector2 PagePosition = new(210, -66);
    private static readonly Vector2 PageSize = new(340, 380);

    /// <summary>Perk colours: the icon of each perk id and the sparkles of the stat it raises.</summary>
    public static readonly (string PerkId, Color Color)[] PerkColors =
    [
        (PerkStats.Points, new Color(1f, 0.82f, 0.2f)),
        (PerkStats.PointsFromCombos, new Color(1f, 0.55f, 0.2f)),
        (PerkStats.PointsFromInteractions, new Color(0.95f, 0.45f, 0.75f)),
        (PerkStats.GoldCollected, new Color(1f, 0.8f, 0.22f)),
        (PerkStats.Speed, new Color(0.35f, 0.75f, 1f)),
        (PerkStats.Jump, new Color(0.45f, 0.9f, 0.4f)),
        (PerkStats.Power, new Color(1f, 0.4f, 0.35f)),
        (PerkStats.SwimmingSpeed, new Color(0.3f, 0.9f, 0.9f)),
    ];

    /// <summary>The card every goods page stands on: caption, number badge, name, arrows and rarity, price at the bottom.</summary>
    private static (TPage Page, GameObject PageObject) GoodsCard<TPage, TSelector>(GameObject viewObject, string name, string caption, out TSelector selector)
        where TPage : LobbyContentViewBase, new()
        where TSelector : UIView, new()
    {
        var pageObject = UiBuild.Child(name, viewObject);
        pageObject.GetRectTransform().Place(PageAnchor, PagePosition, PageSize, new Vector2(0.5f, 0.5f));
        // The component is added before its labels exist; Wire fills in the references once the
        // card's parts are made.
        var page = pageObject.AddComponent<TPage>();
        Card(pageObject, name);
        var title = UiBuild.Text(pageObject, "Caption", caption, 20, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(280, 30));
        title.Color = MenuScreens.Muted;
        UiBuild.Translated(title);

        var badge = MenuScreens.Img(pageObject, "Number Badge", UiKitArt.Dot(64, name + " Badge"), MenuScreens.Gold, new Vector2(-130, 176), new Vector2(44, 44));
        var number = UiBuild.Text(badge.GameObject, "Number", "1", 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 40));
        number.FontStyle = FontStyle.Bold;
        number.Color = new Color(0.16f, 0.1f, 0.05f, 1f);
        // The name shares its line with the arrows. It reaches 110 to either side of the centre,
        // while the arrows are centred at 134 (half of the selector's 320, less 26), so widening
        // the name brings it under them.
        var itemName = UiBuild.Text(pageObject, "Item Name", string.Empty, 30, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(220, 50));
        itemName.FontStyle = FontStyle.Bold;
        itemName.Color = MenuScreens.Gold;

        var selectorObject = UiBuild.Child(name + " Selector", pageObject);
        selectorObject.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(320, 60), new Vector2(0.5f, 0.5f));
        selector = selectorObject.AddComponent<TSelector>();
        // Index 0 is Next and index 1 is Previous, the reverse of their left-to-right order on
        // screen. Keep this order when changing the layout.
        selector.buttons = [Arrow(selectorObject, "Next Arrow", ">", new Vector2(1f, 0.5f), new Vector2(-26, 0)), Arrow(selectorObject, "Previous Arrow", "<", new Vector2(0f, 0.5f), new Vector2(26, 0))];

        var rarity = WalletScreens.BuildRarity();
        // Passing false keeps the object's local values rather than its world position, and Place
        // then sets its rectangle relative to the card.
        rarity.Transform.SetParent(pageObject.Transform, false);
        rarity.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(20, -128), new Vector2(200, 40), new Vector2(0.5f, 0.5f));

        var price = WalletScreens.BuildPrice();
        price.Transform.SetParent(pageObject.Transform, false);
        price.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(220, 64), new Vector2(0.5f, 0.5f));
        // The ! only quiets the compiler: a price object without a PriceView would throw on the
        // next line.
        var priceView = price.GetComponent<PriceView>()!;
        if (priceView.titleLable is { } buyTitle) buyTitle.Text = BuyText;

        // The page's goods type is found at run time, because TPage is only known here as
        // LobbyContentViewBase. A page type that matches neither test compiles and runs, but its
        // number, name, rarity and price fields stay unset, so a new kind of goods needs a branch
        // here.
        if (page is LobbyContentView<GameData.SkinConfig> skins) Wire(skins, number, itemName, rarity, priceView);
        else if (page is LobbyContentView<GameData.EquipmentConfig> items) Wire(items, number, itemName, rarity, priceView);
        // The buy button takes index 0, and BuildSkinPage relies on that when it extends the
        // array.
        page.buttons = [price.GetComponent<Button>()];
        pageObject.SetActive(false);
        return (page, pageObject);
    }

    /// <summary>
    /// Stores the card's parts in a page of either goods type; T is inferred from the type
    /// GoodsCard matched. A rarity object without a RarityView is stored as null, with no error at
    /// this point.
    /// </summary>
    private static void Wire<T>(LobbyContentView<T> page, Label number, Label itemName, GameObject rarity, PriceView price) where T : GameData.GoodsConfig
    {
        page.numberLable = number;
        page.nameLable = itemName;
        page.rarityView = rarity.GetComponent<RarityView>();
        page.priceView = price;
    }

    /// <summary>
    /// The image sits on the page object itself, so it is drawn behind the page's children. Slicing
    /// stretches the middle of the sprite and keeps its corners, so one panel shape fits both the
    /// 340 by 380 goods card and the 600 by 396 upgrade card.
    /// </summary>
    private static void Card(GameObject pageObject, string name)
    {
        var panel = pageObject.AddComponent<Image>();
        panel.Sprite = UiKitArt.RoundedPanel(20, name);
        panel.Type = ImageType.Sliced;
        panel.Color = new Color(0.12f, 0.12f, 0.17f, 0.82f);
    }

    /// <summary>The skin page: the coats of the shown cat; select keeps an owned coat, buy buys one.</summary>
    private static (LobbySkinView Page, GameObject PageObject) BuildSkinPage(GameObject viewObject, Lobby3DView stage, LobbyCharactersView cats)
    {
        var (page, pageObject) = GoodsCard<LobbySkinView, LobbySkinArrowSelector>(viewObject, "Skin Page", SkinsTabText, out var selector);
        page.skinSelector = selector;
        page.lobby3DView = stage;
        page.charactersView = cats;
        // Select lies over the price button: it spans 25 to 95 above the card's bottom edge and
        // the price 18 to 82. The layout therefore works only while one of the two is shown.
        var select = MenuSceneKit.MenuButton(pageObject, "Select Button", SelectText, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(220, 70), primary: true, fontSize: 28);
        page.playButton = select;
        // The array is rebuilt with buy still at index 0 and select added at index 1.
        page.buttons = [page.buttons[0], select];
        return (page, pageObject);
    }

    /// <summary>One equipment page: the slot's items with the shown item's perk under its name.</summary>
    private static (TPage Page, GameObject PageObject) BuildEquipmentPage<TPage>(GameObject viewObject, string name, string caption, LobbySkinView skins, LobbyCharactersView cats, StatsView stats)
        where TPage : LobbyEquipmentView, new()
    {
        var (page, pageObject) = GoodsCard<TPage, LobbyEquipmentArrowSelector>(viewObject, name, caption, out var selector);
        page.arrowSelector = selector;
        // The page refers to views built earlier and makes none of its own, so it shares them with
        // the rest of the lobby.
        page.skinView = skins;
        page.charactersView = cats;
        page.statsView = stats;
        // The perk strip spans 166 to 206 below the card's top edge, clear of the rarity strip,
        // which ends at 148.
        page.perkView = BuildPerkLabel(pageObject);
        return (page, pageObject);
    }

    /// <summary>The perk line: the perk's round icon and "TITLE +N%".</summary>
    private static PerkView BuildPerkLabel(GameObject pageObject)
    {
        var perkObject = UiBuild.Child("Perk", pageObject);
        perkObject.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -186), new Vector2(320, 40), new Vector2(0.5f, 0.5f));
        var back = perkObject.AddComponent<Image>();
        back.Sprite = UiKitArt.RoundedPanel(12, "Perk Back");
        back.Type = ImageType.Sliced;
        back.Color = new Color(0f, 0f, 0f, 0.35f);
        var view = perkObject.AddComponent<PerkView>();
        view.icon = MenuScreens.Img(perkObject, "Icon", null, Color.White, new Vector2(-138, 0), new Vector2(30, 30));
        // Both anchors are set to the centre so that -138 counts from the middle of the strip. The
        // icon then spans -153 to -123, and the text box begins at -124, right beside it.
        view.icon.RectTransform.AnchorMin = view.icon.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        var label = UiBuild.Text(perkObject, "Perk Text", string.Empty, 17, new Vector2(0.5f, 0.5f), new Vector2(16, 0), new Vector2(280, 36));
        label.FontStyle = FontStyle.Bold;
        label.SupportRichText = true;
        // This label is not passed to UiBuild.Translated, so its font is set here; the level and
        // percent labels of the stat rows do the same.
        label.Font = Font.FromFile(LocalizationContent.LatinFontPath);
        view.lable = label;
        view.iconsData = PerkIcons();
        return view;
    }

    /// <summary>A coin for gold, stars for points, coloured dots with a bright core for the cat's stats.</summary>
    public static PerkIcon[] PerkIcons()
    {
        // One star and one dot are drawn here and then tinted for each perk that needs them, so
        // the loop does not redraw the shapes.
        var star = MenuArt.Star(64, "Perk Star");
        var dot = UiKitArt.Dot(64, "Perk Dot");
        var icons = new PerkIcon[PerkColors.Length];
        for (var i = 0; i < PerkColors.Length; i++)
        {
            var (id, color) = PerkColors[i];
            // The first match wins. Gold collected gets the coin and ignores its table colour; an
            // id that starts with the Points id, including that id itself, gets a star; the rest
            // get a dot. Since the star goes by prefix, the spelling of a new perk id decides its
            // icon.
            var sprite = id == PerkStats.GoldCollected ? WalletArt.Coin()
                : id.StartsWith(PerkStats.Points, StringComparison.Ordinal) ? MenuScreens.Tinted(star, color, "Perk " + id)
                : MenuScreens.Tinted(dot, color, "Perk " + id);
            icons[i] = new PerkIcon { id = id, icon = sprite };
        }
        return icons;
    }

    /// <summary>A page that holds the upgrade panel; the panel refreshes itself when it is shown.</summary>
    private static (LobbyStatsPage Page, GameObject PageObject, StatsView Stats) BuildStatsPage(GameObject viewObject, Transform turntable)
    {
        var pageObject = UiBuild.Child("Stats Page", viewObject);
        // Centre 320 and width 600 give x 20 to 620, room for the 580-wide rows that the goods
        // card could not hold.
        pageObject.GetRectTransform().Place(PageAnchor, new Vector2(320, -72), new Vector2(600, 396), new Vector2(0.5f, 0.5f));
        var page = pageObject.AddComponent<LobbyStatsPage>();
        Card(pageObject, "Stats Page");
        var title = UiBuild.Text(pageObject, "Caption", StatsTabText, 20, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(400, 28));
        title.Color = MenuScreens.Muted;
        UiBuild.Translated(title);

        var stats = pageObject.AddComponent<StatsView>();
        page.statsView = stats;
        stats.audioSource = pageObject.AddComponent<AudioSource>();
        stats.upgradeSound = UpgradeSound();
        // Names, perk ids and the switch cases below are matched by position: 0 speed, 1 jump, 2
        // power, 3 points bonus. Reordering or adding a stat means changing all of them, and the
        // array sizes and loop limit of 4.
        var names = new[] { SpeedText, JumpText, PowerText, PointsBonusText };
        var perkIds = new[] { PerkStats.Speed, PerkStats.Jump, PerkStats.Power, PerkStats.Points };
        var animations = new Animation?[4];
        var buttons = new Button?[4];
        for (var i = 0; i < 4; i++)
        {
            // Row centres fall at 118, 30, -58 and -146. With a height of 84 that leaves 4 between
            // rows, and the last one ends at -188, inside the card's lower edge at -198.
            var row = BuildStatRow(pageObject, names[i], new Vector2(0, 118 - i * 88), ColorOf(perkIds[i]), stats.perkColor);
            animations[i] = row.Animation;
            buttons[i] = row.Price.GetComponent<Button>();
            var particles = BuildSparkles(turntable, names[i], ColorOf(perkIds[i]));
            switch (i)
            {
                // Targets are filled by position from StatRow.Fields. The three bar arrays have
                // the same type, as do the two label arrays, so swapping them would compile and
                // show the wrong values.
                case 0: (stats.speedLables, stats.speedBaseBars, stats.speedCurrentBars, stats.speedPerkBars, stats.speedLevelLable, stats.speedPriceView, stats.speedMaxLevel, stats.speedPerkPercentLables, stats.speedParticles) = row.Fields(particles); break;
                case 1: (stats.jumpLables, stats.jumpBaseBars, stats.jumpCurrentBars, stats.jumpPerkBars, stats.jumpLevelLable, stats.jumpPriceView, stats.jumpMaxLevel, stats.jumpPerkPercentLables, stats.jumpParticles) = row.Fields(particles); break;
                case 2: (stats.powerLables, stats.powerBaseBars, stats.powerCurrentBars, stats.powerPerkBars, stats.powerLevelLable, stats.powerPriceView, stats.powerMaxLevel, stats.powerPerkPercentLables, stats.powerParticles) = row.Fields(particles); break;
                default: (stats.pointsBonusLables, stats.pointsBonusBaseBars, stats.pointsBonusCurrentBars, stats.pointsBonusPerkBars, stats.pointsBonusLevelLable, stats.pointsBonusPriceView, stats.pointsBonusMaxLevel, stats.pointsBonusPerkPercentLables, stats.pointsBonusParticles) = row.Fields(particles); break;
            }
        }
        // Both arrays follow the stat order of the loop, so one index picks the same stat's
        // animation and button.
        stats.labelAnimations = animations;
        stats.buttons = buttons;
        pageObject.SetActive(false);
        // The StatsView is returned beside its page because BuildEquipmentPage needs it.
        return (page, pageObject, stats);
    }

    /// <summary>
    /// Carries one row's parts from BuildStatRow to BuildStatsPage, which hands them on to the
    /// StatsView.
    /// </summary>
    private sealed record StatRow(Label Name, Image Base, Image Current, Image Perk, Label Level, PriceView Price, RectTransform Max, Label Percent, Animation Animation)
    {
        /// <summary>
        /// Wraps single labels and bars in one-element arrays, the shape the StatsView fields take.
        /// The tuple's order must match the assignments in BuildStatsPage.
        /// </summary>
        public (Label?[], Image?[], Image?[], Image?[], Label?, PriceView?, RectTransform?, Label?[], ParticleSystem?) Fields(ParticleSystem particles)
            => ([Name], [Base], [Current], [Perk], Level, Price, Max, [Percent], particles);
    }

    /// <summary>One stat: name and level on the left, the bar (perk gold behind the current value, the level-0 value darker on top), the bonus, the upgrade button.</summary>
    private static StatRow BuildStatRow(GameObject pageObject, string name, Vector2 position, Color color, Color perkColor)
    {
        var row = UiBuild.Child(name + " Row", pageObject);
        row.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, new Vector2(580, 84), new Vector2(0.5f, 0.5f));
        // The columns nearly touch: name -290 to -134, bar track -137 to 69, percent 74 to 134,
        // price 137 to 287, in a row from -290 to 290. Widening one means moving the others.
        var label = UiBuild.Text(row, "Name", name, 17, new Vector2(0.5f, 0.5f), new Vector2(-212, 16), new Vector2(156, 28));
        label.FontStyle = FontStyle.Bold;
        label.Alignment = TextAnchor.MiddleLeft;
        UiBuild.Translated(label);
        var level = UiBuild.Text(row, "Level", string.Empty, 13, new Vector2(0.5f, 0.5f), new Vector2(-212, -16), new Vector2(156, 36));
        level.Alignment = TextAnchor.MiddleLeft;
        level.Color = MenuScreens.Muted;
        level.Font = Font.FromFile(LocalizationContent.LatinFontPath);

        // The track is 206 by 22 and the bars 198 by 14 on the same centre, which leaves an edge
        // of 4 all round.
        var track = MenuScreens.Img(row, "Bar Track", UiKitArt.RoundedPanel(8, "Stat Track"), new Color(0.05f, 0.05f, 0.08f, 0.9f), new Vector2(-34, 0), new Vector2(206, 22));
        track.Type = ImageType.Sliced;
        track.PreserveAspect = false;
        // Later siblings are drawn on top, so creation order matters. With fills of 0.3 base, 0.5
        // current and 0.6 perk, the bar is dark up to 0.3, in the stat's colour up to 0.5 and in
        // the perk colour up to 0.6. Created last, the perk bar would cover the other two.
        var perk = Bar(row, "Perk Bar", perkColor);
        var current = Bar(row, "Current Bar", color);
        var baseBar = Bar(row, "Base Bar", color * 0.55f);

        var percent = UiBuild.Text(row, "Perk Percent", string.Empty, 18, new Vector2(0.5f, 0.5f), new Vector2(104, 0), new Vector2(60, 28));
        percent.FontStyle = FontStyle.Bold;
        percent.Color = perkColor;
        percent.Font = Font.FromFile(LocalizationContent.LatinFontPath);

        var priceObject = WalletScreens.BuildPrice();
        priceObject.Transform.SetParent(row.Transform, false);
        priceObject.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(212, 0), new Vector2(150, 60), new Vector2(0.5f, 0.5f));
        var price = priceObject.GetComponent<PriceView>()!;
        if (price.titleLable is { } title)
        {
            title.Text = UpgradeText;
            title.FontSize = 13;
            UiBuild.Translated(title);
        }

        // The MAX badge shares the price button's centre at 212 and starts hidden, so showing it
        // goes together with hiding the price.
        var maxObject = UiBuild.Child("Max Level", row);
        maxObject.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(212, 0), new Vector2(120, 44), new Vector2(0.5f, 0.5f));
        var maxBack = maxObject.AddComponent<Image>();
        maxBack.Sprite = UiKitArt.RoundedPanel(14, "Max Level");
        maxBack.Type = ImageType.Sliced;
        maxBack.Color = MenuScreens.Gold;
        var maxText = UiBuild.Text(maxObject, "Max", MaxText, 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 40));
        maxText.FontStyle = FontStyle.Bold;
        maxText.Color = new Color(0.16f, 0.1f, 0.05f, 1f);
        UiBuild.Translated(maxText);
        maxObject.SetActive(false);

        var animation = row.AddComponent<Animation>();
        // Without this the name would pulse when the row appears, not when the animation is asked
        // to play.
        animation.PlayAutomatically = false;
        animation.Clip = Pulse();
        return new StatRow(label, baseBar, current, perk, level, price, maxObject.GetRectTransform(), percent, animation);
    }

    /// <summary>
    /// Makes one layer of a stat bar. The rectangle stays 198 wide and the value is shown through
    /// FillAmount from 0 to 1, starting empty; the three layers line up because they share this
    /// position and size.
    /// </summary>
    private static Image Bar(GameObject row, string name, Color color)
    {
        var bar = MenuScreens.Img(row, name, null, color, new Vector2(-34, 0), new Vector2(198, 14));
        bar.PreserveAspect = false;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>The name jumps up and settles: a stat was pressed.</summary>
    private static AnimationClip Pulse()
    {
        var clip = new AnimationClip("Stat Pulse") { WrapMode = WrapMode.Once };
        // Pairs are time and scale: up to 1.3 at 0.1 s, down to 0.95 at 0.25 s and back to 1 at
        // 0.35 s. Ending at 1 leaves the label at its normal size.
        var scale = ProceduralClips.Smooth((0f, 1f), (0.1f, 1.3f), (0.25f, 0.95f), (0.35f, 1f));
        // "Name" is the path of the child below the object that holds the Animation, so it must
        // match the label's object name in BuildStatRow; renaming one alone stops the pulse.
        clip.SetTransformCurve("Name", "localScale.x", scale);
        clip.SetTransformCurve("Name", "localScale.y", scale);
        // Equal to the time of the last key, so the clip neither cuts off the settling nor runs on
        // after it.
        clip.SetLength(0.35f);
        return clip;
    }

    /// <summary>Sparkles round the cat on the stage, in the stat's colour, when it is upgraded.</summary>
    private static ParticleSystem BuildSparkles(Transform turntable, string name, Color color)
    {
        var go = new GameObject(name + " Upgrade Sparkles");
        // The sparkles hang beside the turntable, not under it, so they do not turn with it. They
        // are not under the page either, so hiding the page leaves them active.
        go.Transform.SetParent(turntable.Parent, false);
        go.Transform.Position = turntable.Position + new Vector3(0f, 0.05f, 0f);
        // Turns the forward axis straight up, so the cone opens upwards from the turntable.
        go.Transform.Rotation = Quaternion.Euler(-90f, 0f, 0f);
        var particles = go.AddComponent<ParticleSystem>();
        // The system waits to be played; otherwise it would go off as soon as the lobby appears.
        particles.PlayOnAwake = false;
        particles.Looping = false;
        particles.Duration = 0.6f;
        particles.RateOverTime = 0f;
        // With a rate of 0, this burst is the source of all particles: 36 at time 0, gone after
        // their 0.9 s lifetime.
        particles.Bursts.Add(new ParticleBurst { Time = 0f, Count = 36 });
        particles.Shape = ParticleShape.Cone;
        particles.ConeAngle = 35f;
        particles.ShapeRadius = 0.35f;
        particles.StartLifetime = 0.9f;
        particles.StartSpeed = 1.6f;
        particles.StartSize = 0.05f;
        particles.EndSizeFactor = 0.2f;
        particles.GravityModifier = 0.25f;
        particles.StartColor = color;
        // The same colour with alpha 0, so sparks fade out without changing hue.
        particles.EndColor = new Color(color.R, color.G, color.B, 0f);
        particles.Additive = true;
        // Round sparks rather than squares.
        particles.Texture = UiKitArt.Dot(32, "Upgrade Sparkle").Texture;
        return particles;
    }

    /// <summary>
    /// Array.Find returns a default tuple when nothing matches, so an id missing from PerkColors
    /// gives the default Color and no exception.
    /// </summary>
    private static Color ColorOf(string perkId) => Array.Find(PerkColors, c => c.PerkId == perkId).Color;

    /// <summary>A rising three-note chime over a soft whoosh.</summary>
    public static AudioClip UpgradeSound()
    {
        // The clip must outlast its last note, which starts at 0.18 and runs 0.36, ending at 0.54
        // of 0.55 s. The fixed seed keeps the noise the same from run to run.
        var s = new Synth(0.55f, seed: 3901);
        s.NoiseBurst(0f, 0.25f, Synth.Swell(0.12f, 0.02f, 0.11f, 0.18f), (x, _) => x);
        // The notes overlap: this one lasts until 0.2, while the next starts at 0.1 and the third
        // at 0.18, so the chime runs together as it rises.
        s.Tone(0.02f, 0.18f, _ => Synth.Note(79), Synth.Decay(0.12f, 0.45f), Synth.Triangle);
        s.Tone(0.1f, 0.2f, _ => Synth.Note(84), Synth.Decay(0.14f, 0.45f), Synth.Triangle);
        s.Tone(0.18f, 0.36f, _ => Synth.Note(91), Synth.Decay(0.26f, 0.5f), Synth.Sine);
        // Normalizing comes after the layers are mixed and declicked, so the 0.7 level applies to
        // the finished sound; changing one layer's volume alters the balance, not the peak.
        return s.Declick().Normalize(0.7f).ToClip("stat_upgrade");
    }
}
