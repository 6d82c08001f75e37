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
    public const string CurrencyKey = "CurrencyViewContainer";
    public const string PopSoundKey = "sounds/coin_pop";

    private const int WalletOrder = 12;

    private static readonly Color Pill = new(0.1f, 0.11f, 0.15f, 0.72f);
    private static readonly Color Ink = new(0.97f, 0.96f, 0.93f, 1f);
    public static readonly Color GoldColor = new(1f, 0.8f, 0.22f, 1f);
    public static readonly Color GemColor = new(0.45f, 0.9f, 1f, 1f);

    public static void Register(ContentCatalog catalog)
    {
        if (!catalog.Contains(PopSoundKey)) catalog.RegisterAsset(PopSoundKey, PopSound, builtIn: true);
        catalog.RegisterTemplate(CurrencyKey, () => BuildCurrency(catalog), builtIn: true);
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

        var (goldPill, goldIcon, goldLabel, goldButton) = CurrencyPill(viewObject, "Gold", WalletArt.Coin(), new Vector2(20, -122));
        var (gemPill, gemIcon, gemLabel, gemButton) = CurrencyPill(viewObject, "Gems", WalletArt.Gem(), new Vector2(20, -176));
        view.goldIcon = goldIcon;
        view.gemIcon = gemIcon;
        view.goldLable = goldLabel;
        view.gemsLable = gemLabel;
        // Button order is the view's action order: the gems shop, then the gold shop.
        view.buttons = [gemButton, goldButton];

        var animator = viewObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = PopController(goldPill.Name, gemPill.Name);
        view.popAnimator = animator;

        var sound = UiBuild.Child("Pop Sound", viewObject);
        var source = sound.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        view.audioSource = source;
        view.popSound = catalog.Contains(PopSoundKey) ? catalog.Load<AudioClip>(PopSoundKey) : null;

        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    private static (GameObject Pill, Image Icon, Label Amount, Button Plus) CurrencyPill(GameObject parent, string name, Sprite icon, Vector2 position)
    {
        var pill = UiBuild.Child(name, parent);
        var rect = pill.GetRectTransform();
        rect.Place(new Vector2(0f, 1f), position, new Vector2(200, 46));
        rect.Pivot = new Vector2(0f, 1f);
        var background = pill.AddComponent<Image>();
        background.Type = ImageType.Sliced;
        background.Sprite = UiKitArt.RoundedPanel(20, name + " Pill");
        background.Color = Pill;
        background.RaycastTarget = false;

        var iconObject = UiBuild.Child("Icon", pill);
        iconObject.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(23, 0), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        var image = iconObject.AddComponent<Image>();
        image.Sprite = icon;
        image.RaycastTarget = false;

        var amount = UiBuild.Text(pill, "Amount", "0", 26, new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(106, 40));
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
        var idle = layer.AddState("Idle", null);
        layer.DefaultState = idle;
        AddTriggered(layer, idle, CurrencyView.StartCurrencyTrigger, StartClip());
        AddTriggered(layer, idle, CurrencyView.PopCoinTrigger, PopClip("Pop Coin", goldPath));
        AddTriggered(layer, idle, CurrencyView.PopGemTrigger, PopClip("Pop Gem", gemPath));
        return controller;
    }

    private static void AddTriggered(AnimatorControllerLayer layer, AnimatorState idle, string trigger, AnimationClip clip)
    {
        var state = layer.AddState(trigger, clip);
        var enter = layer.AddAnyStateTransition(state).When(trigger);
        enter.CanTransitionToSelf = true;
        state.AddTransition(idle).WithExitTime(1f);
    }

    private static AnimationClip StartClip()
    {
        var clip = new AnimationClip("Start Currency") { WrapMode = WrapMode.ClampForever };
        clip.SetCurve(string.Empty, typeof(CanvasGroup), "Alpha", ProceduralClips.Smooth((0f, 0f), (0.3f, 1f)));
        clip.SetLength(0.3f);
        return clip;
    }

    private static AnimationClip PopClip(string name, string pillPath)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.ClampForever };
        var icon = ProceduralClips.Smooth((0f, 1f), (0.08f, 1.45f), (0.2f, 0.92f), (0.3f, 1f));
        clip.SetTransformCurve(pillPath + "/Icon", "localScale.x", icon);
        clip.SetTransformCurve(pillPath + "/Icon", "localScale.y", icon);
        var amount = ProceduralClips.Smooth((0f, 1f), (0.1f, 1.2f), (0.3f, 1f));
        clip.SetTransformCurve(pillPath + "/Amount", "localScale.x", amount);
        clip.SetTransformCurve(pillPath + "/Amount", "localScale.y", amount);
        clip.SetLength(0.3f);
        return clip;
    }

    /// <summary>A coin's bright double tick.</summary>
    public static AudioClip PopSound()
    {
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
    private const int Size = 64;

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
            var alpha = Mathf.Clamp01(r - 1f - d);
            var rim = d > r - 7f;
            var inner = d > r - 15f && d < r - 12f;
            var shade = 0.85f + 0.15f * (dy / r);
            var c = rim ? new Color(0.78f * shade, 0.5f * shade, 0.08f, alpha)
                : inner ? new Color(0.9f, 0.62f, 0.12f, alpha)
                : new Color(1f * shade, 0.8f * shade, 0.2f * shade, alpha);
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
            if (!inside)
            {
                texture.SetPixel(x, y, new Color(0f, 0f, 0f, 0f));
                continue;
            }
            Color color;
            if (py >= 8f) color = MathF.Abs(px) < 9f ? new Color(0.85f, 0.98f, 1f, 1f) : new Color(0.55f, 0.9f, 1f, 1f);
            else color = px < 0f ? new Color(0.2f, 0.62f, 0.95f, 1f) : new Color(0.12f, 0.45f, 0.85f, 1f);
            texture.SetPixel(x, y, color);
        }
        texture.Apply();
        return Sprite.Create(texture, default, "Gem");
    }
}
