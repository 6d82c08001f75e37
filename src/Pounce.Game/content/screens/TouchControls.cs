/*
 * Builds the on-screen touch interface in code and registers it, along with a second input object,
 * as catalog templates. Build makes one overlay canvas carrying the input controller, then creates
 * the stick and three buttons and hands them to that controller. The four controls share one
 * animator controller whose clips scale and fade them, and Animated adds the components those
 * clips drive. The icons come from distance functions: a shape returns its coverage at a point,
 * and Draw samples it per pixel into white sprites that the image colours tint.
 */
using GameLogic.Character;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// The touch controls: the stick bottom left, jump, attack and action bottom right, the rest of the
/// screen free for a look drag. Every control shows and hides with a short pop.
/// </summary>
public static class TouchControls
{
    public const string Key = "MobileInputController";
    public const string MergedKey = "EditorInputController";

    /// <summary>
    /// Sorting order of the overlay canvas: canvases with a higher number draw over the controls.
    /// </summary>
    private const int Order = 15;
    private static readonly Color Pad = new(0.1f, 0.11f, 0.15f, 0.45f);
    private static readonly Color Knob = new(0.97f, 0.96f, 0.93f, 0.85f);
    private static readonly Color Accent = new(0.98f, 0.62f, 0.22f, 0.9f);
    private static readonly Color AttackColor = new(0.9f, 0.34f, 0.28f, 0.9f);
    private static readonly Color ActionColor = new(0.3f, 0.7f, 0.95f, 0.9f);

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(Key, Build, builtIn: true);
        // This object is created with its input component alone; no canvas, stick or buttons are
        // built for it here.
        catalog.RegisterTemplate(MergedKey, () => new GameObject(MergedKey, typeof(EditorInputController)), builtIn: true);
    }

    public static GameObject Build()
    {
        var root = UiBuild.ScreenRoot(Key, Order);
        var controller = root.AddComponent<MobileInputController>();
        controller.canvas = root.GetComponent<Canvas>();
        controller.smoothSpeed = 12f;
        controller.aimSensitivity = 0.25f;

        // One controller serves the stick and the buttons, so a change to a clip or trigger
        // affects them together.
        var showHide = ShowHideController();

        // The stick: a soft ring with the knob; the whole bottom-left corner catches the finger.
        var stickArea = UiBuild.Child("Joystick", root);
        // In the scaler's 1280 by 720 reference units this area is 300 wide around (190, 190), so
        // it spans 40 to 340 from the left and bottom edges, well beyond the 190-unit pad inside
        // it.
        stickArea.GetRectTransform().Place(new Vector2(0f, 0f), new Vector2(190, 190), new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        var catcher = stickArea.AddComponent<Image>();
        catcher.Color = new Color(0f, 0f, 0f, 0f);
        var pad = UiBuild.Child("Pad", stickArea);
        pad.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 190), new Vector2(0.5f, 0.5f));
        var padImage = pad.AddComponent<Image>();
        padImage.Sprite = Ring(128, 10, "Joystick Pad");
        padImage.Color = Pad;
        // Pad and knob stay out of raycasts so that a touch on them reaches the area behind, where
        // the joystick component sits.
        padImage.RaycastTarget = false;
        var knob = UiBuild.Child("Knob", pad);
        knob.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84), new Vector2(0.5f, 0.5f));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = UiKitArt.Dot(84, "Joystick Knob");
        knobImage.Color = Knob;
        knobImage.RaycastTarget = false;
        var joystick = stickArea.AddComponent<OnScreenJoystick>();
        joystick.handle = knob.GetRectTransform();
        joystick.range = 62f;
        joystick.animator = Animated(stickArea, showHide);
        controller.joystick = joystick;

        // Positions run from the lower-right corner to the button's centre. Jump covers 48 to 172
        // units from the right edge and attack 208 to 312, leaving a gap of 36; action starts at
        // height 198, 26 above the top of jump.
        controller.jumpButton = Button(root, "Jump Button", new Vector2(-110, 110), 124, Accent, Chevron(96, "Jump Icon"), showHide, out _);
        controller.attackButton = Button(root, "Attack Button", new Vector2(-260, 80), 104, AttackColor, Claws(96, "Attack Icon"), showHide, out _);
        controller.actionButton = Button(root, "Action Button", new Vector2(-140, 250), 104, ActionColor, Paw(96, "Action Icon"), showHide, out var actionIcon);
        controller.actionImage = actionIcon;
        // A level restore shows the controls that an interaction's animation hid and never showed again.
        root.AddComponent<GameLogic.Restore.RestoreLevelListener>();
        return root;
    }

    /// <summary>
    /// Makes one round button anchored to the lower-right corner. The icon is a child, so it scales
    /// and fades with the button.
    /// </summary>
    private static HoldButton Button(GameObject root, string name, Vector2 position, float size, Color color, Sprite icon, AnimatorController showHide, out Image iconImage)
    {
        var go = UiBuild.Child(name, root);
        go.GetRectTransform().Place(new Vector2(1f, 0f), position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var image = go.AddComponent<Image>();
        image.Sprite = UiKitArt.Dot(128, name);
        image.Color = color;
        var iconObject = UiBuild.Child("Icon", go);
        // The icon takes 62 percent of the button: about 77 units on a 124-unit button, 64 on a
        // 104-unit one.
        iconObject.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), new Vector2(0.5f, 0.5f));
        iconImage = iconObject.AddComponent<Image>();
        iconImage.Sprite = icon;
        iconImage.Color = new Color(1f, 1f, 1f, 0.95f);
        iconImage.RaycastTarget = false;
        var button = go.AddComponent<HoldButton>();
        button.animator = Animated(go, showHide);
        return button;
    }

    private static Animator Animated(GameObject go, AnimatorController controller)
    {
        // The show and hide clips animate this component's Alpha; without it a control would scale
        // but not fade.
        go.AddComponent<CanvasGroup>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        // Unscaled time lets the pop play even while the game's time scale is zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        return animator;
    }

    /// <summary>Show: pops up from small and fades in; Hide: shrinks and fades, then the control switches itself off.</summary>
    private static AnimatorController ShowHideController()
    {
        var controller = new AnimatorController("Touch Control Show Hide");
        controller.AddTrigger("Show");
        controller.AddTrigger("Hide");
        var layer = controller.BaseLayer;
        var idle = layer.AddState("Idle");
        var show = layer.AddState("Show", Clip("Touch Control Show", 0.22f, 0.6f, 1f, 0f, 1f, "OnStartedShow", 0f));
        // The event time equals the clip length, so the control has finished fading when
        // OnEndedHide fires. If the length changes, this time has to move with it.
        var hide = layer.AddState("Hide", Clip("Touch Control Hide", 0.18f, 1f, 0.6f, 1f, 0f, "OnEndedHide", 0.18f));
        // Idle has no clip, so a new control keeps the pose it was built with until a trigger
        // fires.
        layer.DefaultState = idle;
        // Starting from any state lets Show cut into a running Hide and the reverse. The names
        // here must match the triggers added above.
        layer.AddAnyStateTransition(show).When("Show");
        layer.AddAnyStateTransition(hide).When("Hide");
        return controller;
    }

    /// <summary>
    /// Moves scale and alpha together from the first value to the second. ClampForever holds the
    /// last pose, so a hidden control stays at 0.6 scale and zero alpha instead of springing back.
    /// </summary>
    private static AnimationClip Clip(string name, float seconds, float fromScale, float toScale, float fromAlpha, float toAlpha, string eventName, float eventTime)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.ClampForever };
        var scale = ProceduralClips.Smooth((0f, fromScale), (seconds, toScale));
        clip.SetTransformCurve(string.Empty, "localScale.x", scale);
        clip.SetTransformCurve(string.Empty, "localScale.y", scale);
        clip.SetCurve(string.Empty, typeof(CanvasGroup), "Alpha", ProceduralClips.Smooth((0f, fromAlpha), (seconds, toAlpha)));
        clip.SetLength(seconds);
        clip.AddEvent(new AnimationEvent(eventTime, eventName));
        return clip;
    }

    // --- icons ----------------------------------------------------------------------------------------

    private delegate float Coverage(float x, float y);

    /// <summary>
    /// Samples the shape at pixel centres and stores its coverage as alpha on white. At size 96 the
    /// first column gives u = 0.5 / 96 * 2 - 1, about -0.99, and the last about 0.99; anything a
    /// shape places beyond -1..1 is cut off.
    /// </summary>
    private static Sprite Draw(int size, string name, Coverage coverage)
    {
        var texture = new Texture2D(size, size, name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Unit coordinates: -1..1, y up.
                var u = (x + 0.5f) / size * 2f - 1f;
                var v = (y + 0.5f) / size * 2f - 1f;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(coverage(u, v))));
            }
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }

    /// <summary>Soft edge: 1 inside, 0 outside, over a couple of pixels at <paramref name="size"/>.</summary>
    private static float Edge(float distance, int size) => Mathf.Clamp01(0.5f - distance * size * 0.5f);

    private static Sprite Ring(int size, int thickness, string name) => Draw(size, name, (u, v) =>
    {
        var d = MathF.Sqrt(u * u + v * v);
        // The unit square is 2 wide, so thickness / size is half the band's width. For 10 pixels
        // in 128 it is 0.078: the band runs from about 0.805 to 0.961, keeping its outer edge 2.5
        // pixels inside the texture.
        var half = thickness / (float)size;
        return Edge(MathF.Abs(d - (1f - half * 1.5f)) - half, size);
    });

    /// <summary>
    /// Distance from (u, v) to the segment a-b. The two ends must differ, because the squared
    /// length is the divisor.
    /// </summary>
    private static float Segment(float u, float v, float ax, float ay, float bx, float by)
    {
        var px = u - ax;
        var py = v - ay;
        var dx = bx - ax;
        var dy = by - ay;
        // Clamping keeps the nearest point on the segment, which also gives strokes round ends.
        // For a = (0, 0), b = (1, 0) and the point (2, 1), t falls from 2 to 1 and the distance is
        // the square root of 2.
        var t = Mathf.Clamp01((px * dx + py * dy) / (dx * dx + dy * dy));
        var ex = px - dx * t;
        var ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>Two stacked upward chevrons: jump.</summary>
    private static Sprite Chevron(int size, string name) => Draw(size, name, (u, v) =>
    {
        // The smallest distance joins the four strokes into one shape. The lower chevron is the
        // upper one moved down by 0.5; subtracting 0.11 afterwards gives the lines their
        // half-width.
        var d = MathF.Min(
            MathF.Min(Segment(u, v, -0.6f, -0.05f, 0f, 0.5f), Segment(u, v, 0f, 0.5f, 0.6f, -0.05f)),
            MathF.Min(Segment(u, v, -0.6f, -0.55f, 0f, 0f), Segment(u, v, 0f, 0f, 0.6f, -0.55f)));
        return Edge(d - 0.11f, size);
    });

    /// <summary>Three claw slashes: attack.</summary>
    private static Sprite Claws(int size, string name) => Draw(size, name, (u, v) =>
    {
        var d = float.MaxValue;
        // Each pass shifts the same slanted line by 0.32, so the top ends lie at -0.77, -0.45 and
        // -0.13.
        for (var i = -1; i <= 1; i++)
            d = MathF.Min(d, Segment(u, v, -0.45f + i * 0.32f, 0.65f, 0.15f + i * 0.32f, -0.65f));
        return Edge(d - 0.07f, size);
    });

    /// <summary>A paw print: use.</summary>
    private static Sprite Paw(int size, string name) => Draw(size, name, (u, v) =>
    {
        // Approximate signed distance to an ellipse: negative inside, zero on the outline. Scaling
        // by the smaller radius is exact for a circle but reads short along the longer axis: with
        // radii 0.16 and 0.2, a point 0.4 above the centre gives 0.16, not 0.2.
        static float Blob(float u, float v, float cx, float cy, float rx, float ry)
        {
            var x = (u - cx) / rx;
            var y = (v - cy) / ry;
            return (MathF.Sqrt(x * x + y * y) - 1f) * MathF.Min(rx, ry);
        }
        // A wide pad first, then four toes mirrored about u = 0, the inner pair higher.
        var d = Blob(u, v, 0f, -0.3f, 0.42f, 0.34f);
        d = MathF.Min(d, Blob(u, v, -0.55f, 0.15f, 0.16f, 0.2f));
        d = MathF.Min(d, Blob(u, v, -0.2f, 0.45f, 0.16f, 0.2f));
        d = MathF.Min(d, Blob(u, v, 0.2f, 0.45f, 0.16f, 0.2f));
        d = MathF.Min(d, Blob(u, v, 0.55f, 0.15f, 0.16f, 0.2f));
        return Edge(d, size);
    });
}
