using GameLogic.Tutorial;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game.Menus;

/// <summary>
/// The lobby's buy-cat tutorial: its three steps as overlays above the lobby and its dialogs (the announcement,
/// the paw on the second cat's buy button, the paw on the question's Yes), the paw itself and the controller.
/// While a paw step is up, only the press it points at gets through.
/// </summary>
internal static class LobbyTutorial
{
    /// <summary>Above the shared dialogs, so the last step can take the presses on the buy question.</summary>
    public const int SortingOrder = 1150;

    /// <summary>The paw's tip just below and right of a button's middle.</summary>
    public static readonly Vector2 PointerOffset = new(14f, -12f);

    public static BuyCatTutorialController Build(SceneBuilder builder, LobbyCharactersView catPage)
    {
        var canvas = MenuSceneKit.Canvas(builder, "Buy Cat Tutorial Canvas");
        canvas.GetComponent<Canvas>()!.SortingOrder = SortingOrder;

        var announce = UiBuild.Child("Announce New Cat", canvas).AddComponent<OpenBuyCatPopup>();
        announce.GameObject.GetRectTransform().Stretch();

        var pointAtBuy = Overlay(canvas, "Point At Buy").AddComponent<OpenNextCatToBuy>();
        pointAtBuy.buttons = [Catcher(pointAtBuy.GameObject, "Buy Catcher")];
        pointAtBuy.characterSelector = catPage.arrowSelector;
        pointAtBuy.buyButton = catPage.buttons is { Length: > 0 } ? catPage.buttons[0] : null;
        pointAtBuy.pointerOffset = PointerOffset;

        var confirm = Overlay(canvas, "Point At Yes").AddComponent<ConfirmYes>();
        var decline = Catcher(confirm.GameObject, "No Catcher");
        // The back key answers the question's No through the step, so the tutorial ends with it.
        decline.GameObject.AddComponent<CloseThePopupHandler>().CloseButton = decline;
        confirm.buttons = [Catcher(confirm.GameObject, "Yes Catcher"), decline];
        confirm.pointerOffset = PointerOffset;

        var paw = BuildPaw(canvas);
        UITutorialStep[] steps = [announce, pointAtBuy, confirm];
        foreach (var step in steps)
        {
            step.uiView = paw;
            step.GameObject.SetActive(false);
        }

        var controller = builder.Create("Buy Cat Tutorial").AddComponent<BuyCatTutorialController>();
        controller.steps = steps;
        builder.Create("Buy Cat Tutorial Debug Key").AddComponent<CommonUtils.Debug.BuyCatTutorialDebugKey>().controller = controller;
        return controller;
    }

    /// <summary>A full-screen overlay that takes every press (it is clear, so the lobby shows through).</summary>
    private static GameObject Overlay(GameObject canvas, string name)
    {
        var go = UiBuild.Child(name, canvas);
        go.GetRectTransform().Stretch();
        go.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        return go;
    }

    /// <summary>A clear button that the step lays over the button it stands for.</summary>
    private static Button Catcher(GameObject overlay, string name)
    {
        var go = UiBuild.Child(name, overlay);
        go.GetRectTransform().Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(0.5f, 0.5f));
        var image = go.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        UiBuild.ClickSound(go);
        return button;
    }

    /// <summary>The paw: its container's pivot is the tip, the picture hangs below and right of it and taps towards it.</summary>
    private static UITutorialView BuildPaw(GameObject canvas)
    {
        var viewObject = UiBuild.Child("Paw Pointer", canvas);
        viewObject.GetRectTransform().Stretch();
        var view = viewObject.AddComponent<UITutorialView>();
        var container = UiBuild.Child("Paw", viewObject);
        container.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var picture = UiBuild.Child("Paw Picture", container);
        picture.GetRectTransform().Place(new Vector2(0.5f, 0.5f), PawPictureOffset, new Vector2(104, 104), new Vector2(0.5f, 0.5f));
        var image = picture.AddComponent<Image>();
        image.Sprite = TutorialScreens.PawPointer(128, "Paw Pointer");
        image.RaycastTarget = false;
        var tap = picture.AddComponent<PawTap>();
        tap.rest = PawPictureOffset;
        view.pawContainer = container.GetRectTransform();
        viewObject.SetActive(false);
        return view;
    }

    /// <summary>Where the picture's middle sits from the tip of its top toe.</summary>
    private static readonly Vector2 PawPictureOffset = new(26f, -36f);
}

/// <summary>Moves the paw's picture a little towards its tip and back, on real time, like a finger tapping.</summary>
public sealed class PawTap : Behaviour
{
    public Vector2 rest;
    public Vector2 direction = new(-0.55f, 0.83f);
    public float distance = 9f;
    public float speed = 5f;

    private RectTransform? _rect;

    protected override void Update()
    {
        _rect ??= GameObject.GetComponent<RectTransform>();
        if (_rect is null) return;
        var t = 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * speed);
        _rect.AnchoredPosition = rest + direction * (distance * t);
    }
}
