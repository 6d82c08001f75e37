using DependencyInjection;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>The lobby's own screens: the buy question and the short timed notice.</summary>
public static class LobbyScreens
{
    public const string BuyPopupKey = "BuyCatPromoPopupViewContainer";
    public const string UnlockMessageKey = "LobbyUnlockMessageConatiner";

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(BuyPopupKey, BuildBuyPopup, builtIn: true);
        catalog.RegisterTemplate(UnlockMessageKey, BuildUnlockMessage, builtIn: true);
    }

    public static DependencyConfig[] RegistryEntries() =>
    [
        Addressable<BuyCatPromoPopupViewContainer>(BuyPopupKey),
        Addressable<LobbyUnlockMessageConatiner>(UnlockMessageKey),
    ];

    /// <summary>The shared two-option dialog with the coin sound of the wallet as its buy sound.</summary>
    public static GameObject BuildBuyPopup()
    {
        var root = DialogScreens.BuildDialog<BuyCatPromoPopupView, BuyCatPromoPopupViewContainer>(BuyPopupKey, "BuyCatPromoPopupView", (c, v) => c.view = v);
        var view = root.GetComponent<BuyCatPromoPopupViewContainer>()!.view!;
        view.audioSource = root.AddComponent<AudioSource>();
        view.buySound = WalletScreens.PopSound();
        return root;
    }

    /// <summary>A plain message without a darkened screen; the notice behind it closes it after three seconds.</summary>
    public static GameObject BuildUnlockMessage()
    {
        var root = DialogScreens.BuildOkDialog<OkDialogView, LobbyUnlockMessageConatiner>(UnlockMessageKey, "LobbyUnlockMessagePopup", string.Empty, animated: false, (c, v) => { });
        var container = root.GetComponent<LobbyUnlockMessageConatiner>()!;
        var popup = root.GetComponentInChildren<OkDialogView>(includeInactive: true)!;
        var notice = root.AddComponent<LobbyUnlockMessageView>();
        notice.messagePopup = popup;
        notice.closeTime = 3f;
        container.view = notice;
        return root;
    }

    private static DependencyConfig Addressable<T>(string key) => new()
    {
        typeName = typeof(T).FullName!,
        reference = new AssetReference(key),
        isUnique = true,
    };
}
