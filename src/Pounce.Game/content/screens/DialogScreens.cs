/*
 * Builds the shared message and question dialogs in code and hands them to the content catalog as
 * factories, along with their colour and style schemes and the button press clip. Register ties
 * each key to a factory, and the registry entries point container types at the same keys, so the
 * two lists have to agree. One-button dialogs come from BuildOkDialog and two-option ones from
 * BuildDialog. Both put the container on the root and the view on a switched-off child, then link
 * them through a bind callback. Only the plain OK dialog also gets an animator for showing and
 * hiding.
 */
using DependencyInjection;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// Templates of the shared dialogs (OK message, yes/no question, plain two-option dialog and the two
/// connection problem dialogs), their colour and style schemes, and the button press clip.
/// </summary>
public static class DialogScreens
{
    /// <summary>
    /// Each dialog key does three jobs: catalog key in Register, asset reference in the registry
    /// entries, and name of the root object the template builds.
    /// </summary>
    public const string OkDialogKey = "OkDialogViewContainer";
    public const string YesNoPopupKey = "YesNoPopupViewContainer";
    public const string DialogKey = "DialogViewContainer";
    public const string InternetAccessProblemKey = "InternetAccessProblemViewContainer";
    public const string MultiplayerConnectionIssueKey = "MultiplayerConnectionIssueViewContainer";
    public const string ColorSchemesKey = "DialogColorSchemeAsset";
    public const string StyleSchemesKey = "DialogStyleSchemeAsset";

    /// <summary>The texts of the problem dialogs; each is its own translation key, so it reads in English before the table is loaded.</summary>
    public const string InternetProblemText = "The game can't reach the internet. Check your connection, then press OK to try again.";
    /// <summary>
    /// Since the text is also the translation key, rewording it means changing the matching
    /// translation entries too.
    /// </summary>
    public const string MultiplayerIssueText = "The connection to the room was lost. Press OK to go back home.";

    /// <summary>Above the loading screens: start-up problems are told while the loading screen is up.</summary>
    public const int DialogSortingOrder = 1100;

    /// <summary>
    /// Clip lengths in seconds. HideSeconds is also the moment OnEndedHide fires, so a longer hide
    /// delays that event by the same amount.
    /// </summary>
    private const float ShowSeconds = 0.18f;
    private const float HideSeconds = 0.14f;

    /// <summary>
    /// Tint of the frame image. It equals ButtonColor today but is a separate value, so frame and
    /// main button can be recoloured independently.
    /// </summary>
    public static readonly Color FrameColor = new(0.98f, 0.62f, 0.22f, 1f);
    public static readonly Color ButtonColor = new(0.98f, 0.62f, 0.22f, 1f);
    public static readonly Color ButtonTextColor = new(0.16f, 0.1f, 0.05f, 1f);
    public static readonly Color SecondaryButtonColor = new(0.55f, 0.58f, 0.66f, 1f);

    /// <summary>
    /// Passes factories rather than finished objects, so the pictures and hierarchies inside the
    /// lambdas are made only when a factory is run. The bind lambdas differ because
    /// OkDialogViewContainer keeps its view in okPopupView, while the other containers use view.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterAsset(ColorSchemesKey, CreateColorSchemes, builtIn: true);
        catalog.RegisterAsset(StyleSchemesKey, CreateStyleSchemes, builtIn: true);
        catalog.RegisterAsset(ButtonPlayAnimation.DefaultClipName, CreateButtonClickClip, builtIn: true);
        catalog.RegisterTemplate(OkDialogKey, () => BuildOkDialog<OkDialogView, OkDialogViewContainer>(OkDialogKey, "OkDialogView", string.Empty, animated: true, (c, v) => c.okPopupView = v), builtIn: true);
        catalog.RegisterTemplate(InternetAccessProblemKey, () => BuildOkDialog<InternetAccessProblemView, InternetAccessProblemViewContainer>(InternetAccessProblemKey, "InternetAccessProblemView", InternetProblemText, animated: false, (c, v) => c.view = v, UiKitArt.NoConnection(96, "No Connection")), builtIn: true);
        catalog.RegisterTemplate(MultiplayerConnectionIssueKey, () => BuildOkDialog<MultiplayerConnectionIssueView, MultiplayerConnectionIssueViewContainer>(MultiplayerConnectionIssueKey, "MultiplayerConnectionIssueView", MultiplayerIssueText, animated: false, (c, v) => c.view = v, UiKitArt.NoConnection(96, "Connection Lost")), builtIn: true);
        catalog.RegisterTemplate(YesNoPopupKey, () => BuildDialog<YesNoPopupView, YesNoPopupViewContainer>(YesNoPopupKey, "YesNoPopupView", (c, v) => c.view = v), builtIn: true);
        catalog.RegisterTemplate(DialogKey, () => BuildDialog<DialogView, DialogViewContainer>(DialogKey, "DialogView", (c, v) => c.view = v), builtIn: true);
    }

    /// <summary>The registry entries of the dialogs and scheme assets.</summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        Addressable<OkDialogViewContainer>(OkDialogKey, unique: true),
        Addressable<YesNoPopupViewContainer>(YesNoPopupKey, unique: true),
        Addressable<DialogViewContainer>(DialogKey, unique: true),
        // The start-up step keeps its own instance and releases it when access is found.
        Addressable<InternetAccessProblemViewContainer>(InternetAccessProblemKey),
        Addressable<MultiplayerConnectionIssueViewContainer>(MultiplayerConnectionIssueKey, unique: true),
        new() { typeName = typeof(DialogColorSchemeAsset).FullName!, reference = new AssetReference(ColorSchemesKey) },
        new() { typeName = typeof(DialogStyleSchemeAsset).FullName!, reference = new AssetReference(StyleSchemesKey) },
    ];

    /// <summary>
    /// Keys the entry by the container's full type name, so moving or renaming a container class
    /// changes the entry with it. The key must be one that Register has given a template.
    /// </summary>
    private static DependencyConfig Addressable<T>(string key, bool unique = false) => new()
    {
        typeName = typeof(T).FullName!,
        reference = new AssetReference(key),
        isUnique = unique,
    };

    // --- schemes ------------------------------------------------------------------------------------

    public static DialogColorSchemeAsset CreateColorSchemes() => new()
    {
        dialogConfig =
        [
            // Light
            new DialogColorSchemeConfig { backgroundColor = new Color(0.97f, 0.95f, 0.91f, 1f), fontColor = new Color(0.17f, 0.14f, 0.12f, 1f) },
            // Dark
            new DialogColorSchemeConfig { backgroundColor = new Color(0.13f, 0.14f, 0.19f, 1f), fontColor = new Color(0.96f, 0.96f, 0.98f, 1f) },
            // Custom00: the warm orange of the cat's collar
            new DialogColorSchemeConfig { backgroundColor = new Color(0.99f, 0.72f, 0.36f, 1f), fontColor = new Color(0.24f, 0.12f, 0.04f, 1f) },
        ],
    };

    /// <summary>
    /// List position is what identifies a style: 0 is Thin, 1 is Thick. Both template builders read
    /// index 0 here and index 1 (Dark) of the colour schemes, so reordering either list changes how
    /// the templates look. Padding follows the frame's second number, 3 for Thin and 9 for Thick.
    /// </summary>
    public static DialogStyleSchemeAsset CreateStyleSchemes() => new()
    {
        dialogConfig =
        [
            // Thin
            new DialogStyleSchemeConfig
            {
                borderImage = UiKitArt.RoundedFrame(18, 3, "Dialog Frame Thin"),
                backgroundImage = UiKitArt.RoundedPanel(16, "Dialog Background Thin"),
                buttonImage = UiKitArt.Button(14, 4, "Dialog Button Thin"),
                padding = new DialogPadding(3, 3, 3, 3),
            },
            // Thick
            new DialogStyleSchemeConfig
            {
                borderImage = UiKitArt.RoundedFrame(26, 9, "Dialog Frame Thick"),
                backgroundImage = UiKitArt.RoundedPanel(18, "Dialog Background Thick"),
                buttonImage = UiKitArt.Button(20, 7, "Dialog Button Thick"),
                padding = new DialogPadding(9, 9, 9, 9),
            },
        ],
    };

    /// <summary>A short press: the button dips and springs back past its size.</summary>
    public static AnimationClip CreateButtonClickClip()
    {
        var clip = new AnimationClip(ButtonPlayAnimation.DefaultClipName) { WrapMode = WrapMode.Once };
        // Keys are (seconds, scale): down to 0.9 at 0.06 s, up to 1.06 at 0.16 s, back to 1 at
        // 0.24 s. Ending on the starting value leaves the button at its normal size after each
        // press, and the last key has to agree with the clip length set below.
        var curve = ProceduralClips.Smooth((0f, 1f), (0.06f, 0.9f), (0.16f, 1.06f), (0.24f, 1f));
        clip.SetTransformCurve(string.Empty, "localScale.x", curve);
        clip.SetTransformCurve(string.Empty, "localScale.y", curve);
        clip.SetLength(0.24f);
        return clip;
    }

    // --- templates ----------------------------------------------------------------------------------

    /// <summary>A one-button message template for a view derived from <see cref="OkDialogView"/>; <paramref name="text"/> is its translated template text, if any.</summary>
    public static GameObject BuildOkDialog<TView, TContainer>(string rootName, string viewName, string text, bool animated, Action<TContainer, TView> bind, Sprite? picture = null)
        where TView : OkDialogView, new() where TContainer : Behaviour, new()
    {
        // The root carries only the container, and everything visible hangs below the view object.
        // That lets the view be switched off as a whole while the container's object is left
        // alone.
        var root = UiBuild.ScreenRoot(rootName, DialogSortingOrder);
        var container = root.AddComponent<TContainer>();
        var viewObject = UiBuild.Child(viewName, root);
        viewObject.GetRectTransform().Stretch();

        // Created before the frame, so this black layer at 62% opacity comes earlier in sibling
        // order and lies behind the dialog.
        var dark = UiBuild.Child("DarkLayer", viewObject);
        dark.GetRectTransform().Stretch();
        dark.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.62f);

        var frame = UiBuild.Child("Frame", viewObject);
        // A picture makes the frame 100 units taller (420 instead of 320) to take in the 96 units
        // the picture asks for in the body.
        var frameRect = frame.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, picture is null ? 320 : 420), new Vector2(0.5f, 0.5f));
        var frameImage = frame.AddComponent<Image>();
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = FrameColor;

        var background = UiBuild.Child("Background", frame);
        // The inset of 3 on each side leaves the border visible and equals the Thin style's
        // padding. A template built on the Thick style would need 9.
        background.GetRectTransform().Stretch(3, 3, 3, 3);
        var backgroundImage = background.AddComponent<Image>();
        backgroundImage.Type = ImageType.Sliced;
        // Keeps the panel ahead of the body, the OK button and the close button, which would
        // otherwise be at risk of being covered by it.
        background.Transform.SetAsFirstSibling();

        var body = UiBuild.Child("Body", frame);
        body.GetRectTransform().Stretch(36, 96, 36, 34);
        // The group sets the size of its children, and with forced height expansion off, spare
        // height goes only to children that ask for it. The two spacers each ask with weight 1, so
        // they share it equally and the text and picture stay vertically centred.
        var layout = body.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        var spacer = UiBuild.Child("Spacer", body);
        spacer.AddComponent<LayoutElement>().FlexibleHeight = 1;
        var description = UiBuild.Text(body, "Description", text, 30, Vector2.Zero, Vector2.Zero, new Vector2(520, 120));
        description.GameObject.AddComponent<LayoutElement>().MinHeight = 60;
        // A template built without fixed text skips the translation hookup.
        if (text.Length > 0) UiBuild.Translated(description, string.Empty, upperCase: false);
        var pictureObject = UiBuild.Child("Picture", body);
        pictureObject.AddComponent<LayoutElement>().PreferredHeight = 96;
        var contentImage = pictureObject.AddComponent<Image>();
        contentImage.PreserveAspect = true;
        // The picture object is switched off rather than left out, so view.contentImage refers to
        // an Image in both cases.
        if (picture is null) pictureObject.SetActive(false);
        else
        {
            // Picture above the text.
            contentImage.Sprite = picture;
            contentImage.Color = new Color(0.98f, 0.72f, 0.4f, 1f);
            // The body holds Spacer 0, Description 1, Picture 2 at this point. Moving the picture
            // to index 1 gives Spacer, Picture, Description. The bottom spacer is created
            // afterwards and so still ends up last.
            pictureObject.Transform.SetSiblingIndex(1);
        }
        var bottomSpacer = UiBuild.Child("Spacer Bottom", body);
        bottomSpacer.AddComponent<LayoutElement>().FlexibleHeight = 1;

        var (okButton, okImage, _) = UiBuild.TextButton(frame, "OK Button", "OK", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(220, 64), ButtonColor, ButtonTextColor);
        var close = UiBuild.CloseButton(frame);

        // The view finds its parts through these fields, so each part has to exist before this
        // block. In buttons, index 0 is OK and index 1 is close; code that tells presses apart by
        // index relies on that order.
        var view = viewObject.AddComponent<TView>();
        view.description = description;
        view.frameImage = frameImage;
        view.backgroundImage = backgroundImage;
        view.contentImage = contentImage;
        view.buttonImage = okImage;
        view.frameRect = frameRect;
        view.darkLayer = dark;
        view.buttons = [okButton, close];
        // The look every message starts from (Dark, Thin) is also the template's.
        var colours = CreateColorSchemes().dialogConfig[1];
        // Sprites and colours are applied only now because the images were created without them;
        // the OK button's own sprite is replaced by the style's.
        var style = CreateStyleSchemes().dialogConfig[0];
        backgroundImage.Color = colours.backgroundColor;
        description.Color = colours.fontColor;
        frameImage.Sprite = style.borderImage;
        backgroundImage.Sprite = style.backgroundImage;
        okImage.Sprite = style.buttonImage;

        // Without animation the view's animatable field is left unset. With it, the animator sits
        // on the view object, because the clips address the frame by the relative path "Frame".
        if (animated)
        {
            var animator = viewObject.AddComponent<Animator>();
            // Unscaled time lets the dialog open and close at normal speed even when game time is
            // slowed or stopped.
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            animator.Controller = ShowHideController();
            var animatable = viewObject.AddComponent<UIViewAnimatable>();
            animatable.animator = animator;
            animatable.view = view;
            view.animatable = animatable;
        }

        // The template is stored hidden, so a new copy shows nothing until its view is switched
        // on.
        viewObject.SetActive(false);
        bind(container, view);
        return root;
    }

    /// <summary>A two-option dialog template (message, first option, close, second option) for a view derived from <see cref="DialogView"/>.</summary>
    public static GameObject BuildDialog<TView, TContainer>(string rootName, string viewName, Action<TContainer, TView> bind)
        where TView : DialogView, new() where TContainer : Behaviour, new()
    {
        // Same skeleton as BuildOkDialog, but with a fixed frame size, no body layout, no picture
        // and no animator: the message and buttons are placed by hand.
        var root = UiBuild.ScreenRoot(rootName, DialogSortingOrder);
        var container = root.AddComponent<TContainer>();
        var viewObject = UiBuild.Child(viewName, root);
        viewObject.GetRectTransform().Stretch();
        var dark = UiBuild.Child("DarkLayer", viewObject);
        dark.GetRectTransform().Stretch();
        dark.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.62f);

        var frame = UiBuild.Child("Frame", viewObject);
        frame.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 320), new Vector2(0.5f, 0.5f));
        var frameImage = frame.AddComponent<Image>();
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = FrameColor;
        // Index 0 is Thin and index 1 is Dark, the same starting look as the one-button dialogs.
        var style = CreateStyleSchemes().dialogConfig[0];
        var colours = CreateColorSchemes().dialogConfig[1];
        frameImage.Sprite = style.borderImage;
        var background = UiBuild.Child("Background", frame);
        background.GetRectTransform().Stretch(3, 3, 3, 3);
        var backgroundImage = background.AddComponent<Image>();
        backgroundImage.Type = ImageType.Sliced;
        backgroundImage.Sprite = style.backgroundImage;
        backgroundImage.Color = colours.backgroundColor;

        var message = UiBuild.Text(frame, "Message", string.Empty, 30, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(540, 150));
        message.Color = colours.fontColor;
        // The two buttons sit 280 units apart and are 220 wide, which leaves a gap of 60 between
        // them. Their labels are kept out of translation here and passed to the view, which can
        // then set its own option texts.
        var (no, noImage, noLabel) = UiBuild.TextButton(frame, "Option 1 Button", "NO", new Vector2(0.5f, 0f), new Vector2(-140, 56), new Vector2(220, 64), SecondaryButtonColor, Color.White, translate: false);
        var (yes, yesImage, yesLabel) = UiBuild.TextButton(frame, "Option 2 Button", "YES", new Vector2(0.5f, 0f), new Vector2(140, 56), new Vector2(220, 64), ButtonColor, ButtonTextColor, translate: false);
        noImage.Sprite = style.buttonImage;
        yesImage.Sprite = style.buttonImage;
        var close = UiBuild.CloseButton(frame);

        var view = viewObject.AddComponent<TView>();
        view.dialogLable = message;
        view.option1Lable = noLabel;
        view.option2Lable = yesLabel;
        // The order is first option, close, second option, so close is index 1 here as well and
        // the second option is index 2.
        view.buttons = [no, close, yes];
        viewObject.SetActive(false);
        bind(container, view);
        return root;
    }

    /// <summary>Show: the frame grows in from 80% and fades up; Hide: it shrinks away, then the view hides itself.</summary>
    private static AnimatorController ShowHideController()
    {
        // Both transitions start from any state, so a Hide can interrupt a Show that is still
        // running and the reverse. Idle has no clip and is the default, which leaves the frame
        // untouched until the first trigger.
        var controller = new AnimatorController("Dialog Show Hide");
        controller.AddTrigger("Show");
        controller.AddTrigger("Hide");
        var layer = controller.BaseLayer;
        var idle = layer.AddState("Idle");
        var show = layer.AddState("Show", ScaleClip("Dialog Show", ShowSeconds, 0.8f, 1f, "OnStartedShow", atStart: true));
        var hide = layer.AddState("Hide", ScaleClip("Dialog Hide", HideSeconds, 1f, 0.85f, "OnEndedHide", atStart: false));
        layer.DefaultState = idle;
        layer.AddAnyStateTransition(show).When("Show");
        layer.AddAnyStateTransition(hide).When("Hide");
        return controller;
    }

    /// <summary>
    /// Scales the frame with a 5% overshoot at 70% of the time. Show goes from 0.8 to 1.01 at 0.126
    /// s and settles at 1; Hide goes from 1 to 0.8425 at 0.098 s and settles at 0.85. ClampForever
    /// then holds the last value.
    /// </summary>
    private static AnimationClip ScaleClip(string name, float seconds, float from, float to, string eventName, bool atStart)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.ClampForever };
        var curve = ProceduralClips.Smooth((0f, from), (seconds * 0.7f, to + (to - from) * 0.05f), (seconds, to));
        clip.SetTransformCurve("Frame", "localScale.x", curve);
        clip.SetTransformCurve("Frame", "localScale.y", curve);
        clip.SetLength(seconds);
        // The event fires at time 0 for Show and at the very end for Hide, so OnEndedHide comes
        // only after the shrink has played out.
        clip.AddEvent(new AnimationEvent(atStart ? 0f : seconds, eventName));
        return clip;
    }
}
