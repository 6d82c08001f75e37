using DependencyInjection;
using GameLogic.Multiplayer;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>The matchmaker's holder and the multiplayer menu's popups.</summary>
public static class MultiplayerScreens
{
    public const string MatchmakerClientKey = "MatchmakerClientContainer";

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(MatchmakerClientKey, BuildMatchmaker, builtIn: true);
    }

    public static DependencyConfig[] RegistryEntries() =>
    [
        // One matchmaker for the whole process: the menus keep using it across scene loads.
        new() { typeName = typeof(MatchmakerClientContainer).FullName!, reference = new AssetReference(MatchmakerClientKey), isUnique = true, isPersistent = true },
    ];

    private static GameObject BuildMatchmaker()
    {
        var root = new GameObject(MatchmakerClientKey);
        var container = root.AddComponent<MatchmakerClientContainer>();
        container.client = root.AddComponent<MatchmakerClient>();
        return root;
    }
}
