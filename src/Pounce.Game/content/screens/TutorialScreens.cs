/*
 * Registers the tutorial's templates and describes three of them as dependency entries that refer
 * back to the same keys. The camera has no entry of its own: BuildController loads it from the
 * catalog and gives its flight component to the controller. The prompt starts as a shared dialog
 * and is then widened for long answers. The pictures are painted per pixel: signed distances
 * become soft coverage through Edge, and Over stacks the coloured layers from back to front.
 */
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Tutorial;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// The first-time tutorial's templates: its question, the controller with the first location's steps, the
/// clock's picture and the camera that shows the location, the idle reminder, and the paw of the lobby's
/// buy-cat tutorial.
/// </summary>
public static class TutorialScreens
{
    public const string PromptKey = "TutorialPromptViewContainer";
    public const string ControllerKey = "TutorialController";
    public const string IdleReminderKey = "TutorialIdleReminder";
    public const string CameraKey = "TutorialCutSceneCamera";

    /// <summary>Game seconds in the first location before the reminder's hint.</summary>
    public const float ReminderWaitSeconds = 20f;

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(PromptKey, BuildPrompt, builtIn: true);
        catalog.RegisterTemplate(CameraKey, BuildCamera, builtIn: true);
        // The lambda passes the catalog on because building the controller loads the camera
        // template, so CameraKey has to be registered by the time it runs.
        catalog.RegisterTemplate(ControllerKey, () => BuildController(catalog), builtIn: true);
        catalog.RegisterTemplate(IdleReminderKey, BuildIdleReminder, builtIn: true);
    }

    /// <summary>Made when the first location's start-up asks for them, gone with its scene.</summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        Addressable<TutorialPromptViewContainer>(PromptKey),
        Addressable<TutorialController>(ControllerKey),
        Addressable<TutorialIdleReminder>(IdleReminderKey),
    ];

    /// <summary>
    /// Ties a component type to a template key. The key must be one that Register adds, and its
    /// template should carry a component of type T.
    /// </summary>
    private static DependencyConfig Addressable<T>(string key) => new()
    {
        typeName = typeof(T).FullName!,
        reference = new AssetReference(key),
        isUnique = true,
    };

    /// <summary>The two-option question, wide enough for its long answers.</summary>
    public static GameObject BuildPrompt()
    {
        var root = DialogScreens.BuildDialog<TutorialPromptView, TutorialPromptViewContainer>(PromptKey, "TutorialPromptView", (c, v) => c.view = v);
        // The search includes inactive objects, so the view is found even if the dialog is built
        // switched off. A missing view would throw on the next line, while a missing frame or
        // label is just skipped.
        var view = root.GetComponentInChildren<TutorialPromptView>(includeInactive: true)!;
        if (view.Transform.Find("Frame")?.GameObject.GetRectTransform() is { } frame) frame.SizeDelta = new Vector2(760, 330);
        if (view.dialogLable.IsAlive()) view.dialogLable!.RectTransform.SizeDelta = new Vector2(660, 140);
        // Buttons 330 wide at -180 and 180 span -345 to -15 and 15 to 345 about their anchor,
        // which leaves 30 units between them.
        foreach (var (label, x) in new[] { (view.option1Lable, -180f), (view.option2Lable, 180f) })
        {
            if (!label.IsAlive()) continue;
            // Relies on the label being a direct child of its button; another object in between
            // would be moved and resized instead.
            var button = label!.Transform.Parent!.GameObject.GetRectTransform();
            button.AnchoredPosition = new Vector2(x, 62);
            button.SizeDelta = new Vector2(330, 76);
            label.RectTransform.SizeDelta = new Vector2(310, 68);
            label.FontSize = 22;
            // Long answers shrink from 22 down to 14 to fit the 310 by 68 box, which stays 10
            // units inside the button on either side.
            label.ResizeTextForBestFit = true;
            label.ResizeTextMinSize = 14;
            label.ResizeTextMaxSize = 22;
        }
        return root;
    }

    /// <summary>The camera that flies to the location's tutorial target and back.</summary>
    public static GameObject BuildCamera()
    {
        var root = new GameObject(CameraKey);
        var camera = root.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // Cameras with a higher depth draw later, so this view covers those of cameras below 10.
        camera.Depth = 10f;
        var flight = root.AddComponent<CutSceneCamera>();
        flight.moveSpeed = 2.6f;
        flight.rotateSpeed = 2.8f;
        return root;
    }

    public static GameObject BuildController(ContentCatalog catalog)
    {
        var root = new GameObject(ControllerKey);
        var mapper = root.AddComponent<TutorialStepMapper>();
        var controller = root.AddComponent<TutorialController>();
        // The spread makes a new collection, so adding or removing steps on the controller leaves
        // the location's own list alone. The elements are copied shallowly.
        controller.steps = [.. Locations.ApartmentTutorial.Steps];
        controller.tutorialStepMapper = mapper;
        controller.clockImage = Stopwatch(160, "Tutorial Clock");
        // The result is used at once, so a failed load that returns null stops the build here.
        controller.cameraTemplate = catalog.Load<GameObject>(CameraKey).GetComponent<CutSceneCamera>();
        return root;
    }

    public static GameObject BuildIdleReminder()
    {
        var root = new GameObject(IdleReminderKey);
        root.AddComponent<TutorialIdleReminder>().waitDuration = ReminderWaitSeconds;
        return root;
    }

    // --- art ----------------------------------------------------------------------------------------

    private delegate Color Paint(float u, float v);

    /// <summary>
    /// Calls paint at pixel centres in coordinates from -1 to 1, with v growing with the row. At
    /// size 160 the first sample is -0.99375, half a pixel inside the border.
    /// </summary>
    private static Sprite Draw(int size, string name, Paint paint)
    {
        var texture = new Texture2D(size, size, name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                texture.SetPixel(x, y, paint((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f));
        texture.Apply();
        return Sprite.Create(texture, default, name);
    }

    /// <summary>
    /// Turns a signed distance into coverage: 1 from half a pixel inside, 0.5 on the outline, 0
    /// from half a pixel outside. pixel is one pixel's width in unit coordinates, 2 / size.
    /// </summary>
    private static float Edge(float distance, float pixel) => Mathf.Clamp01(0.5f - distance / pixel);

    /// <summary>
    /// Distance to the nearest point of the segment a-b, with t clamped so that points past an end
    /// measure to that end. The ends must differ, since their squared distance is the divisor.
    /// </summary>
    private static float Segment(float u, float v, float ax, float ay, float bx, float by)
    {
        var px = u - ax;
        var py = v - ay;
        var dx = bx - ax;
        var dy = by - ay;
        var t = Mathf.Clamp01((px * dx + py * dy) / (dx * dx + dy * dy));
        var ex = px - dx * t;
        var ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>
    /// Lays one colour over another with unpremultiplied alpha. Dividing by outA keeps soft edges
    /// from darkening: red 0.9 at half coverage over a clear pixel gives 0.9 * 0.5 / 0.5 = 0.9 with
    /// alpha 0.5.
    /// </summary>
    private static Color Over(Color under, Color over, float alpha)
    {
        var a = Mathf.Clamp01(alpha) * over.A;
        var outA = a + under.A * (1f - a);
        // Two clear layers would otherwise divide zero by zero.
        if (outA <= 0f) return new Color(0f, 0f, 0f, 0f);
        return new Color(
            (over.R * a + under.R * under.A * (1f - a)) / outA,
            (over.G * a + under.G * under.A * (1f - a)) / outA,
            (over.B * a + under.B * under.A * (1f - a)) / outA,
            outA);
    }

    /// <summary>The start zone's stopwatch: a red rim round a white face, two dark hands at ten past, the crown and its button on top.</summary>
    public static Sprite Stopwatch(int size, string name)
    {
        var rim = new Color(0.9f, 0.32f, 0.22f, 1f);
        var face = new Color(0.97f, 0.97f, 0.95f, 1f);
        var hands = new Color(0.12f, 0.12f, 0.14f, 1f);
        var pixel = 2f / size;
        // Layers go from back to front, so their order matters: crown, rim disc, face, marks,
        // hands, then the hub that hides where the hands meet.
        return Draw(size, name, (u, v) =>
        {
            // The dial sits below the middle to make room for the crown: its rim tops out at 0.68,
            // and the cap reaches 0.93.
            const float cy = -0.1f;
            var d = MathF.Sqrt(u * u + (v - cy) * (v - cy));
            var color = new Color(0f, 0f, 0f, 0f);
            // Crown: a stem and a wide cap above the rim.
            var stem = MathF.Max(MathF.Abs(u) - 0.09f, MathF.Abs(v - 0.72f) - 0.1f);
            var cap = MathF.Max(MathF.Abs(u) - 0.2f, MathF.Abs(v - 0.86f) - 0.07f);
            color = Over(color, rim, Edge(MathF.Min(stem, cap), pixel));
            color = Over(color, rim, Edge(d - 0.78f, pixel));
            // The smaller face covers the red disc except for a ring 0.14 wide, which is the
            // visible rim.
            color = Over(color, face, Edge(d - 0.64f, pixel));
            // Minute marks round the face.
            var angle = MathF.Atan2(v - cy, u);
            var step = MathF.PI / 6f;
            // Rounds to the nearest multiple of 30 degrees, giving twelve marks. Multiplying the
            // leftover angle by d makes it an arc length, so marks keep their width along the
            // radius. At 40 degrees and d = 0.55 the leftover is about 0.096, far beyond the 0.018
            // half-width, so nothing is drawn.
            var nearest = MathF.Round(angle / step) * step;
            var markAngle = MathF.Abs(angle - nearest) * d;
            if (d > 0.5f && d < 0.6f) color = Over(color, hands, Edge(markAngle - 0.018f, pixel));
            // The long hand points straight up; the shorter, thicker one points right, about 20
            // degrees above level.
            var minute = Segment(u, v, 0f, cy, 0f, cy + 0.5f) - 0.045f;
            var hour = Segment(u, v, 0f, cy, 0.33f, cy + 0.12f) - 0.055f;
            color = Over(color, hands, Edge(MathF.Min(minute, hour), pixel));
            color = Over(color, rim, Edge(d - 0.07f, pixel));
            return color;
        });
    }

    /// <summary>A cat's paw seen from below, pointing up and to the left: a cream paw with pink beans and a dark edge.</summary>
    public static Sprite PawPointer(int size, string name)
    {
        var fur = new Color(1f, 0.93f, 0.8f, 1f);
        var bean = new Color(0.95f, 0.55f, 0.62f, 1f);
        var edge = new Color(0.3f, 0.18f, 0.1f, 1f);
        var pixel = 2f / size;
        // Turned 35 degrees to the left, so the top toe leads towards the upper left.
        var cos = MathF.Cos(0.61f);
        var sin = MathF.Sin(0.61f);
        return Draw(size, name, (x, y) =>
        {
            // The shapes below are laid out upright in (u, v). Rotating the sample point turns the
            // whole picture by the same angle in the opposite direction, so Blob can keep to
            // ellipses along the axes.
            var u = x * cos - y * sin;
            var v = x * sin + y * cos;
            // Negative inside the ellipse and zero on its outline; elsewhere only an estimate
            // unless both radii are equal.
            static float Blob(float u, float v, float cx, float cy, float rx, float ry)
            {
                var px = (u - cx) / rx;
                var py = (v - cy) / ry;
                return (MathF.Sqrt(px * px + py * py) - 1f) * MathF.Min(rx, ry);
            }
            // A broad palm and a narrower, taller ellipse merge into one silhouette.
            var paw = MathF.Min(Blob(u, v, 0f, -0.2f, 0.52f, 0.5f), Blob(u, v, 0f, 0.35f, 0.36f, 0.5f));
            var pad = Blob(u, v, 0f, -0.32f, 0.26f, 0.2f);
            var toes = MathF.Min(MathF.Min(Blob(u, v, -0.3f, 0.1f, 0.1f, 0.13f), Blob(u, v, -0.12f, 0.32f, 0.1f, 0.13f)),
                MathF.Min(Blob(u, v, 0.12f, 0.32f, 0.1f, 0.13f), Blob(u, v, 0.3f, 0.1f, 0.1f, 0.13f)));
            // The dark shape is the paw grown by 0.05 and painted first, so the fur on top leaves
            // only a border. At the tip, where Blob reads short, that border is nearer 0.07.
            var color = Over(new Color(0f, 0f, 0f, 0f), edge, Edge(paw - 0.05f, pixel));
            color = Over(color, fur, Edge(paw, pixel));
            color = Over(color, bean, Edge(MathF.Min(pad, toes), pixel));
            return color;
        });
    }
}
