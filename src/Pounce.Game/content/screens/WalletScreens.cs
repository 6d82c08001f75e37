/*
 * Builds the wallet counter, the price button and the rarity badge in code, with their pictures,
 * animations and sound, and offers them to a ContentCatalog under string keys. Register hands the
 * catalog builder functions, so each widget is put together when its builder is called. A builder
 * creates the object tree, draws sprites through WalletArt and assigns the parts to the fields of
 * a view component. For the counter it also makes an animator whose clips find the pills by object
 * path, so child names and clip paths must agree.
 */
using DependencyInjection;
using GameView.UI;
using Pounce.Engine;
using Pounce.Engine.SoundKit;

namespace Pounce.Game;

/// <summary>
/// The wallet counter: a gold pill and a gem pill under the score, each with its icon, amount and a
/// "+" button to the shop; the icons bounce when their amount changes. Also the currency icons that
/// the price widgets use.
/// </summary>
public static class WalletScreens
{
    /// <summary>
    /// Does three jobs: the template's key in the catalog, the name of the built root object, and
    /// the asset reference in RegistryEntries. The reference resolves only while it equals the
    /// registered key.
    /// </summary>
    public const string CurrencyKey = "CurrencyViewContainer";
    public const string PopSoundKey = "sounds/coin_pop";
    public const string PriceKey = "PriceView";
    public const string RarityKey = "RarityView";

    /// <summary>The rarities of the goods, in badge order; the first is shown for an unknown id. Their names are translation keys in capitals.</summary>
    public static readonly (string Name, Color Color)[] Rarities =
    [
        ("Common", new Color(0.82f, 0.84f, 0.86f, 1f)),
        ("Rare", new Color(0.35f, 0.7f, 1f, 1f)),
        ("Epic", new Color(0.78f, 0.45f, 1f, 1f)),
        ("Legendary", new Color(1f, 0.66f, 0.2f, 1f)),
    ];

    private const int WalletOrder = 12;

    private static readonly Color Pill = new(0.1f, 0.11f, 0.15f, 0.72f);
    private static readonly Color Ink = new(0.97f, 0.96f, 0.93f, 1f);
    public static readonly Color GoldColor = new(1f, 0.8f, 0.22f, 1f);
    public static readonly Color GemColor = new(0.45f, 0.9f, 1f, 1f);

    public static void Register(ContentCatalog catalog)
    {
        // A clip already registered under this key is kept, so another sound can take the place of
        // the synthesized one if it is registered earlier.
        if (!catalog.Contains(PopSoundKey)) catalog.RegisterAsset(PopSoundKey, PopSound, builtIn: true);
        // The lambda carries the catalog along because BuildCurrency looks up the pop sound while
        // building; the other two builders need nothing from it.
        catalog.RegisterTemplate(CurrencyKey, () => BuildCurrency(catalog), builtIn: true);
        catalog.RegisterTemplate(PriceKey, BuildPrice, builtIn: true);
        catalog.RegisterTemplate(RarityKey, BuildRarity, builtIn: true);
    }

    /// <summary>A buy button: the currency symbol and the amount, over a green face that turns grey when the money is short.</summary>
    public static GameObject BuildPrice()
    {
        var root = new GameObject(PriceKey);
        root.GetRectTransform().SizeDelta = new Vector2(220, 64);
        var face = root.AddComponent<Image>();
        face.Type = ImageType.Sliced;
        var normal = WalletArt.ButtonFace(new Color(0.36f, 0.78f, 0.34f, 1f), "Price Button");
        face.Sprite = normal;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        UiBuild.ClickSound(root);
        var view = root.AddComponent<PriceView>();
        view.buttonImage = face;
        // The same sprite instance the face already shows, so the button starts in its affordable
        // look.
        view.normalUpgradeSprite = normal;
        // Drawn by the same function as the normal face, so size and slice borders are equal and
        // exchanging the two sprites changes only the colour.
        view.notEnoughMoneyUpgradeSprite = WalletArt.ButtonFace(new Color(0.45f, 0.46f, 0.5f, 1f), "Price Button Short");
        view.gemsSprite = WalletArt.Gem();
        view.goldSprite = WalletArt.Coin();
        var title = UiBuild.Text(root, "Title", string.Empty, 16, new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(200, 20));
        title.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        title.RaycastTarget = false;
        view.titleLable = title;
        var iconObject = UiBuild.Child("Icon", root);
        iconObject.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(-46, -6), new Vector2(34, 34), new Vector2(0.5f, 0.5f));
        var icon = iconObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        view.priceIcon = icon;
        var amount = UiBuild.Text(root, "Amount", "0", 28, new Vector2(0.5f, 0.5f), new Vector2(30, -6), new Vector2(110, 40));
        amount.FontStyle = FontStyle.Bold;
        amount.Alignment = TextAnchor.MiddleLeft;
        amount.Font = title.Font;
        amount.RaycastTarget = false;
        view.priceLable = amount;
        return root;
    }

    /// <summary>A rarity badge: one coloured gem picture per rarity and the translated rarity name.</summary>
    public static GameObject BuildRarity()
    {
        var root = new GameObject(RarityKey);
        root.GetRectTransform().SizeDelta = new Vector2(200, 40);
        var view = root.AddComponent<RarityView>();
        var data = new RarityViewData[Rarities.Length];
        // Creates one badge object per rarity, all stacked on the same spot, so exactly one should
        // be active at a time. The array keeps the order of Rarities, which makes an index valid
        // for both.
        for (var i = 0; i < Rarities.Length; i++)
        {
            var (name, color) = Rarities[i];
            var picture = UiBuild.Child(name + " Badge", root);
            picture.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(32, 32), new Vector2(0.5f, 0.5f));
            var image = picture.AddComponent<Image>();
            image.Sprite = WalletArt.Gem();
            // The badges share one gem drawing and differ only by this tint, which is also handed
            // to the view as the text colour.
            image.Color = color;
            image.RaycastTarget = false;
            // Only the first badge starts visible, matching the first rarity's name that the label
            // below is created with.
            picture.SetActive(i == 0);
            data[i] = new RarityViewData { name = name, image = picture, textColor = color };
        }
        view.rarityData = data;
        var label = UiBuild.Text(root, "Rarity", Rarities[0].Name.ToUpperInvariant(), 22, new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(150, 36));
        // With the pivot on the left edge, x = 44 is where the text begins. The badge is 32 wide
        // around x = 20 and ends at 36, which leaves a gap of 8.
        label.RectTransform.Pivot = new Vector2(0f, 0.5f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.FontStyle = FontStyle.Bold;
        label.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        view.rarityLable = label;
        return root;
    }

    /// <summary>The counter is unique in a scene; each location makes its own.</summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(CurrencyViewContainer).FullName!, reference = new AssetReference(CurrencyKey), isUnique = true },
    ];

    private static GameObject BuildCurrency(ContentCatalog catalog)
    {
        var root = UiBuild.ScreenRoot(CurrencyKey, WalletOrder);
        var container = root.AddComponent<CurrencyViewContainer>();
        var viewObject = UiBuild.Child("CurrencyView", root);
        viewObject.GetRectTransform().Stretch();
        var group = viewObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = true;
        var view = viewObject.AddComponent<CurrencyView>();

        // Positions are the pills' top left corners. A pill is 46 high, so the gold one runs from
        // -122 to -168 and the gem one starts at -176, 8 units lower.
        var (goldPill, goldIcon, goldLabel, goldButton) = CurrencyPill(viewObject, "Gold", WalletArt.Coin(), new Vector2(20, -122));
        var (gemPill, gemIcon, gemLabel, gemButton) = CurrencyPill(viewObject, "Gems", WalletArt.Gem(), new Vector2(20, -176));
        view.goldIcon = goldIcon;
        view.gemIcon = gemIcon;
        view.goldLable = goldLabel;
        view.gemsLable = gemLabel;
        // Button order is the view's action order: the gems shop, then the gold shop.
        view.buttons = [gemButton, goldButton];

        // The animator must sit on this object: the fade clip drives the CanvasGroup here, and the
        // pop clips address the pills as its direct children.
        var animator = viewObject.AddComponent<Animator>();
        // Unscaled time keeps the fade and the bounces running at normal speed while the game's
        // time scale is lowered or zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Passing the pills' actual names keeps the clip paths right when a pill is renamed.
        animator.Controller = PopController(goldPill.Name, gemPill.Name);
        view.popAnimator = animator;

        var sound = UiBuild.Child("Pop Sound", viewObject);
        var source = sound.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        view.audioSource = source;
        // Stays null when the catalog has no such clip. Register adds it, so it should run on this
        // catalog before the counter is built.
        view.popSound = catalog.Contains(PopSoundKey) ? catalog.Load<AudioClip>(PopSoundKey) : null;

        // Switched off only after everything is wired. The container sits on the root, outside the
        // inactive child, and keeps the reference needed to switch it on.
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    /// <summary>
    /// Builds one pill and returns the parts the view needs. The children's names "Icon" and
    /// "Amount" are part of the contract with PopClip, which animates them by path.
    /// </summary>
    private static (GameObject Pill, Image Icon, Label Amount, Button Plus) CurrencyPill(GameObject parent, string name, Sprite icon, Vector2 position)
    {
        var pill = UiBuild.Child(name, parent);
        var rect = pill.GetRectTransform();
        rect.Place(new Vector2(0f, 1f), position, new Vector2(200, 46));
        // Anchor and pivot are both the top left corner, so the given position is the offset
        // between the two corners.
        rect.Pivot = new Vector2(0f, 1f);
        var background = pill.AddComponent<Image>();
        background.Type = ImageType.Sliced;
        background.Sprite = UiKitArt.RoundedPanel(20, name + " Pill");
        background.Color = Pill;
        // Background, icon, amount and plus sign all ignore raycasts, so a tap on the pill outside
        // the round button passes through to whatever lies behind.
        background.RaycastTarget = false;

        var iconObject = UiBuild.Child("Icon", pill);
        // The centre pivot makes the icon bounce around its middle. At x = 23, half the pill's
        // height of 46, the 40 unit icon has a margin of 3 at the left, top and bottom.
        iconObject.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(23, 0), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        var image = iconObject.AddComponent<Image>();
        image.Sprite = icon;
        image.RaycastTarget = false;

        var amount = UiBuild.Text(pill, "Amount", "0", 26, new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(106, 40));
        // The left pivot fixes the text's start at x = 50, so the bounce grows it to the right,
        // away from the icon. The box ends at 156, just before the button, which begins at 159.
        amount.RectTransform.Pivot = new Vector2(0f, 0.5f);
        amount.Alignment = TextAnchor.MiddleLeft;
        amount.FontStyle = FontStyle.Bold;
        amount.Color = Ink;
        amount.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        amount.RaycastTarget = false;

        var plus = UiBuild.Child("Shop Button", pill);
        plus.GetRectTransform().Place(new Vector2(1f, 0.5f), new Vector2(-23, 0), new Vector2(36, 36), new Vector2(0.5f, 0.5f));
        var plusImage = plus.AddComponent<Image>();
        plusImage.Sprite = UiKitArt.Dot(48, name + " Shop Button");
        plusImage.Color = new Color(0.4f, 0.82f, 0.36f, 1f);
        var button = plus.AddComponent<Button>();
        button.TargetGraphic = plusImage;
        plus.AddComponent<ButtonPlayAnimation>();
        UiBuild.ClickSound(plus);
        var sign = UiBuild.Text(plus, "Plus", "+", 30, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(36, 36));
        sign.FontStyle = FontStyle.Bold;
        sign.RaycastTarget = false;
        return (pill, image, amount, button);
    }

    /// <summary>"StartCurrency" fades the counter in; "PopCoin" and "PopGem" bounce the matching icon and amount.</summary>
    private static AnimatorController PopController(string goldPath, string gemPath)
    {
        var controller = new AnimatorController("Currency");
        controller.AddTrigger(CurrencyView.StartCurrencyTrigger);
        controller.AddTrigger(CurrencyView.PopCoinTrigger);
        controller.AddTrigger(CurrencyView.PopGemTrigger);
        var layer = controller.BaseLayer;
        // A state without a clip, where the animator rests between triggers; each triggered state
        // returns here.
        var idle = layer.AddState("Idle", null);
        layer.DefaultState = idle;
        AddTriggered(layer, idle, CurrencyView.StartCurrencyTrigger, StartClip());
        AddTriggered(layer, idle, CurrencyView.PopCoinTrigger, PopClip("Pop Coin", goldPath));
        AddTriggered(layer, idle, CurrencyView.PopGemTrigger, PopClip("Pop Gem", gemPath));
        return controller;
    }

    /// <summary>
    /// Adds a state named after its trigger, reachable from any state, that plays its clip once and
    /// goes back to idle.
    /// </summary>
    private static void AddTriggered(AnimatorControllerLayer layer, AnimatorState idle, string trigger, AnimationClip clip)
    {
        var state = layer.AddState(trigger, clip);
        var enter = layer.AddAnyStateTransition(state).When(trigger);
        // Lets a trigger restart its own state, so a second coin arriving during the 0.3 second
        // bounce starts the bounce again.
        enter.CanTransitionToSelf = true;
        // Exit time is a fraction of the clip, so 1 means leaving when the clip has played to its
        // end.
        state.AddTransition(idle).WithExitTime(1f);
    }

    private static AnimationClip StartClip()
    {
        var clip = new AnimationClip("Start Currency") { WrapMode = WrapMode.ClampForever };
        clip.SetCurve(string.Empty, typeof(CanvasGroup), "Alpha", ProceduralClips.Smooth((0f, 0f), (0.3f, 1f)));
        // Equal to the time of the last key, so the exit at the clip's end comes just when the
        // alpha has reached 1.
        clip.SetLength(0.3f);
        return clip;
    }

    private static AnimationClip PopClip(string name, string pillPath)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.ClampForever };
        // Overshoots to 1.45, dips to 0.92 and settles. First and last keys are 1, the resting
        // scale, so a full bounce leaves no change in size behind. One curve serves x and y to
        // keep the proportions.
        var icon = ProceduralClips.Smooth((0f, 1f), (0.08f, 1.45f), (0.2f, 0.92f), (0.3f, 1f));
        clip.SetTransformCurve(pillPath + "/Icon", "localScale.x", icon);
        clip.SetTransformCurve(pillPath + "/Icon", "localScale.y", icon);
        // A gentler bounce that peaks at 0.1 seconds, slightly after the icon's peak at 0.08, and
        // ends together with it.
        var amount = ProceduralClips.Smooth((0f, 1f), (0.1f, 1.2f), (0.3f, 1f));
        clip.SetTransformCurve(pillPath + "/Amount", "localScale.x", amount);
        clip.SetTransformCurve(pillPath + "/Amount", "localScale.y", amount);
        clip.SetLength(0.3f);
        return clip;
    }

    /// <summary>A coin's bright double tick.</summary>
    public static AudioClip PopSound()
    {
        // The length must hold the latest tone: the second one starts at 0.05 and lasts 0.24,
        // ending at 0.29. The third starts with it as a faint, shorter overtone twelve notes
        // higher.
        var s = new Synth(0.3f, seed: 1301);
        s.Tone(0f, 0.12f, _ => Synth.Note(88), Synth.Decay(0.06f, 0.5f), Synth.Sine);
        s.Tone(0.05f, 0.24f, _ => Synth.Note(95), Synth.Decay(0.14f, 0.45f), Synth.Sine);
        s.Tone(0.05f, 0.1f, _ => Synth.Note(107), Synth.Decay(0.05f, 0.12f), Synth.Sine);
        return s.Declick().Normalize(0.7f).ToClip("coin_pop");
    }
}

/// <summary>Generated currency and rarity pictures, drawn once per run.</summary>
public static class WalletArt
{
    /// <summary>
    /// Side of the coin and gem textures in pixels. The offsets in both drawings are plain pixel
    /// counts fitted to a half side of 32, so they do not scale when this changes.
    /// </summary>
    private const int Size = 64;

    /// <summary>A rounded button face in <paramref name="color"/> with a darker lip, sliced at its corners.</summary>
    public static Sprite ButtonFace(Color color, string name)
    {
        const int radius = 14;
        const int size = radius * 2 + 8;
        var texture = new Texture2D(size, size, name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Finds the nearest point of the inner square from 14 to 22, so the distance is
                // radial at the corners and straight along the sides. Pixel (0, 0) is about 19.1
                // away and becomes transparent; pixel (0, 18) is 13.5 away and stays opaque.
                var cx = Math.Clamp(x + 0.5f, radius, size - radius);
                var cy = Math.Clamp(y + 0.5f, radius, size - radius);
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Fades over one pixel around the radius, which smooths the rounded edge.
                var alpha = Mathf.Clamp01(radius - d + 0.5f);
                // The five lowest rows form the dark lip; above them the face brightens from about
                // 0.93 to nearly 1 at the top.
                var shade = y < 5 ? 0.7f : 0.92f + 0.08f * y / size;
                texture.SetPixel(x, y, new Color(color.R * shade, color.G * shade, color.B * shade, alpha * color.A));
            }
        texture.Apply();
        // Borders of 16 enclose the corner radius of 14 and the five lip rows, so neither is
        // distorted by stretching. Of the 36 pixels, the middle 4 stretch.
        return Sprite.Create(texture, new Vector4(radius + 2, radius + 2, radius + 2, radius + 2), name);
    }

    /// <summary>A gold coin: a warm disc with a darker rim and a bright glint.</summary>
    public static Sprite Coin()
    {
        var texture = new Texture2D(Size, Size, "Coin");
        var r = Size / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque up to a distance of 30 and gone at 31, so the soft edge ends inside the
                // texture.
                var alpha = Mathf.Clamp01(r - 1f - d);
                // The rim lies beyond 25 pixels from the centre, and the thin engraved ring
                // between 17 and 20.
                var rim = d > r - 7f;
                var inner = d > r - 15f && d < r - 12f;
                var shade = 0.85f + 0.15f * (dy / r);
                var c = rim ? new Color(0.78f * shade, 0.5f * shade, 0.08f, alpha)
                    : inner ? new Color(0.9f, 0.62f, 0.12f, alpha)
                    : new Color(1f * shade, 0.8f * shade, 0.2f * shade, alpha);
                // The glint is the left part of a circle around (0, 10) with a radius of about
                // 6.3. Its farthest point is about 16.3 from the centre, so it stays clear of the
                // ring at 17.
                if (!rim && dx < -2f && dy > 4f && dx * dx + (dy - 10f) * (dy - 10f) < 40f) c = new Color(1f, 0.97f, 0.75f, alpha);
                texture.SetPixel(x, y, c);
            }
        texture.Apply();
        return Sprite.Create(texture, default, "Coin");
    }

    /// <summary>A cut gem: a diamond with a light upper facet and a deep lower one.</summary>
    public static Sprite Gem()
    {
        var texture = new Texture2D(Size, Size, "Gem");
        var c = Size / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var px = x + 0.5f - c;
                var py = y + 0.5f - c;
                // The crown (upper third) is wider than the pointed pavilion below it.
                var inside = py >= 8f ? MathF.Abs(px) <= 26f - (py - 8f) * 1.2f && py <= 22f
                    : MathF.Abs(px) <= 26f * (py + 28f) / 36f && py >= -28f;
                // Both halves of the outline are 26 wide to each side where they meet at py = 8.
                // The crown narrows to 9.2 at py = 22, the pavilion to a point at py = -28.
                if (!inside)
                {
                    texture.SetPixel(x, y, new Color(0f, 0f, 0f, 0f));
                    continue;
                }
                Color color;
                // The pale middle facet reaches 9 to each side, almost the full 9.2 of the crown's
                // top edge, so the darker side facets taper out there.
                if (py >= 8f) color = MathF.Abs(px) < 9f ? new Color(0.85f, 0.98f, 1f, 1f) : new Color(0.55f, 0.9f, 1f, 1f);
                else color = px < 0f ? new Color(0.2f, 0.62f, 0.95f, 1f) : new Color(0.12f, 0.45f, 0.85f, 1f);
                texture.SetPixel(x, y, color);
            }
        texture.Apply();
        return Sprite.Create(texture, default, "Gem");
    }
}
