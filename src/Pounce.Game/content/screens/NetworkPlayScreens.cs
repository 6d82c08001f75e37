using DependencyInjection;
using GameLogic.Multiplayer;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>What a location needs for online play: the room's event service and the name tag over other players' cats.</summary>
public static class NetworkPlayScreens
{
    public const string EventControllerKey = "MultiplayerEventController";
    public const string NicknameViewKey = GameLogic.Session.PlayerFactory.NicknameViewKey;

    /// <summary>Size of the tag's canvas in its own units, and how large one unit is in the world.</summary>
    private static readonly Vector2 TagSize = new(240f, 92f);
    private const float TagScale = 0.0035f;

    private static readonly Color Gold = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Color TagPanel = new(0.1f, 0.11f, 0.15f, 0.6f);

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(EventControllerKey, () => new GameObject(EventControllerKey, typeof(MultiplayerEventController)), builtIn: true);
        catalog.RegisterTemplate(NicknameViewKey, BuildNicknameView, builtIn: true);
    }

    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(MultiplayerEventController).FullName!, reference = new AssetReference(EventControllerKey), isUnique = true },
    ];

    /// <summary>A small world-space card: the nickname on a dark pill, the gold crown above it (hidden until the owner won).</summary>
    public static GameObject BuildNicknameView()
    {
        var root = new GameObject(NicknameViewKey);
        var rt = root.GetRectTransform();
        rt.SizeDelta = TagSize;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        root.Transform.LocalScale = new Vector3(TagScale, TagScale, TagScale);

        var pill = UiBuild.Child("Pill", root);
        pill.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(230f, 44f), new Vector2(0.5f, 0.5f));
        var pillImage = pill.AddComponent<Image>();
        pillImage.Sprite = UiKitArt.RoundedPanel(20, "NicknamePill");
        pillImage.Type = ImageType.Sliced;
        pillImage.Color = TagPanel;

        var label = UiBuild.Text(root, "Nickname", "Player", 22, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(224f, 40f));
        label.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);

        var crownObject = UiBuild.Child("Crown", root);
        crownObject.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0f, 68f), new Vector2(44f, 34f), new Vector2(0.5f, 0.5f));
        var crown = crownObject.AddComponent<Image>();
        crown.Sprite = Crown(64, "NicknameCrown");
        crown.Color = Gold;
        crown.PreserveAspect = true;
        crown.Enabled = false;

        var view = root.AddComponent<NicknameView>();
        view.nicknameText = label;
        view.crown = crown;
        return root;
    }

    /// <summary>A crown: a band with three points, each tipped with a ball.</summary>
    public static Sprite Crown(int size, string name)
    {
        var texture = new Texture2D(size, size, name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var alpha = 0f;
                if (u > 0.1f && u < 0.9f && v > 0.12f && v < 0.3f) alpha = 1f;
                // Three triangular points rising from the band, the middle one the tallest.
                foreach (var (cx, top) in new[] { (0.18f, 0.72f), (0.5f, 0.82f), (0.82f, 0.72f) })
                {
                    var halfWidth = 0.16f * (1f - (v - 0.3f) / (top - 0.3f));
                    if (v >= 0.3f && v <= top && MathF.Abs(u - cx) < halfWidth) alpha = 1f;
                    var dx = u - cx;
                    var dy = v - top - 0.03f;
                    if (dx * dx + dy * dy < 0.0036f) alpha = 1f;
                }
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }
}
