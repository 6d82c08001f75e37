/*
 * Builds a row of stands and a camera, then lets CatGallery dress the stands and drive them each
 * frame. The scene's Build adds one stand per entry of CatGallery.Poses, in that order, and hands
 * over the stand and camera transforms. CatGallery relies on that shared index: stand, skin,
 * animator and pose number i belong together. Start dresses the row; Update reads the keys,
 * redresses if the coat changed, sets the animators and finally places the camera.
 */
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Sandbox;

/// <summary>
/// The cat skins side by side, each holding one pose (standing, walking, running, jumping, swiping,
/// fidgeting, climbing a board), to look at the build from every side. Left/Right picks a cat, V
/// changes the view (row, side, behind, front, three-quarter), C changes every coat.
/// </summary>
public sealed class CatGalleryScene : ISceneDefinition
{
    public const string Key = "CatGallery";

    /// <summary>Distance between two cats of the row; the close views stand between them.</summary>
    public const float Spacing = 3f;

    public void Build(SceneBuilder builder)
    {
        // The materials are shared by name within the scene; only the climbing stand uses the
        // board.
        var floor = new Material("Floor", new Color(0.72f, 0.62f, 0.5f));
        var board = new Material("Board", new Color(0.45f, 0.32f, 0.22f));
        var sun = builder.Create("Sun");
        sun.AddComponent<Light>().Intensity = 0.9f;
        sun.Transform.Rotation = Quaternion.Euler(45f, -35f, 0f);
        // The stands run from x = 0 to 27, so the floor is centred at 13.5 and is 33 wide,
        // reaching one spacing past each end. Both factors assume ten poses and need changing if
        // the enum grows. Its top lies at y = 0.
        builder.CreateShape("Floor", PrimitiveType.Cube, new Vector3(Spacing * 4.5f, -0.05f, 0f), new Vector3(Spacing * 11f, 0.1f, 10f), floor);

        var gallery = builder.Create("Cat Gallery").AddComponent<CatGallery>();
        for (var i = 0; i < CatGallery.Poses.Length; i++)
        {
            var stand = builder.Create("Stand " + CatGallery.Poses[i]);
            stand.Transform.Position = new Vector3(i * Spacing, 0f, 0f);
            if (CatGallery.Poses[i] == CatGallery.Pose.Climb)
            {
                // The climber hangs on a board in front of it, as on the bookcase: the skin tilts up the
                // board about its climb pivot, its feet on the board's face.
                stand.Transform.Position += new Vector3(0f, 0.6f, 0f);
                // The board's near face is at z = 0.47 - 0.08 = 0.39, and it stands from the floor
                // to y = 1.8.
                builder.CreateShape("Board", PrimitiveType.Cube, new Vector3(i * Spacing, 0.9f, 0.47f), new Vector3(1.2f, 1.8f, 0.16f), board);
            }
            // Added in loop order, because CatGallery finds a stand's pose by its index.
            gallery.stands.Add(stand.Transform);
        }

        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClipPlane = 0.05f;
        cam.BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
        // Without this transform PlaceView returns early and the camera stays where it was
        // created.
        gallery.view = camera.Transform;

        builder.Create("Hud").AddComponent<SandboxHud>().Help = "Cat gallery - Left/Right pick a cat, V view, C coat";
    }
}

/// <summary>Puts a skin on every stand, holds each in its pose, and places the camera for the chosen view.</summary>
public sealed class CatGallery : Behaviour
{
    public enum Pose { Stand, Walk, Run, Jump, Swipe, Fidget, Climb, Eat, Sleep, Scratch }

    /// <summary>
    /// V steps through these by number and wraps, so the values must stay consecutive from zero.
    /// From the starting Side view the order is Behind, Front, ThreeQuarter, Row.
    /// </summary>
    public enum View { Row, Side, Behind, Front, ThreeQuarter }

    /// <summary>
    /// The values come in numeric order, which here is the order of declaration, so reordering the
    /// enum also reorders the stands.
    /// </summary>
    public static readonly Pose[] Poses = Enum.GetValues<Pose>();

    public List<Transform> stands = new();
    public Transform? view;

    private readonly List<Animator> _animators = new();
    private readonly List<SkinController> _skins = new();
    /// <summary>
    /// Offset added to the stand index when picking a coat; with 1, stand 0 wears the second coat
    /// and the rest shift along with it.
    /// </summary>
    private int _coat;
    /// <summary>
    /// Seconds since the last dressing, used to time the one-shot poses.
    /// </summary>
    private float _clock;

    public int Selected { get; private set; }
    public View CurrentView { get; private set; } = View.Side;
    public IReadOnlyList<SkinController> Skins => _skins;

    protected override void Start() => Dress();

    /// <summary>
    /// Runs at the start and again for each coat change. It throws away the old skins and rebuilds
    /// both lists from nothing, so their indices keep matching the stands.
    /// </summary>
    private void Dress()
    {
        // Immediate destruction keeps the old skin from sharing the stand with its replacement for
        // the rest of the frame.
        foreach (var skin in _skins)
            if (skin.IsAlive()) DestroyImmediate(skin.GameObject);
        _skins.Clear();
        _animators.Clear();
        var content = EngineRuntime.Require().Content;
        for (var i = 0; i < stands.Count; i++)
        {
            // The remainder lets the row be longer than the list of coats; coats then repeat.
            var coat = CatSkins.Coats[(i + _coat) % CatSkins.Coats.Length];
            var skin = Instantiate(content.Load<GameObject>(coat.SkinId), stands[i], false).GetComponent<SkinController>()!;
            skin.CharacterId = coat.CharacterId;
            if (Poses[i] == Pose.Climb)
            {
                // The tilt is set on the new skin each time, as the one that carried it before has
                // just been destroyed.
                skin.TargetLocalRotation = Quaternion.Euler(-90f, 0f, 0f);
                skin.TiltSpeed = 1000f;
                skin.ApplyTilt(1f);
            }
            _skins.Add(skin);
            _animators.Add(skin.GetComponent<Animator>()!);
        }
        // A zero clock makes the next restart check succeed, so fresh animators begin their
        // one-shot poses at once.
        _clock = 0f;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow)) Selected = (Selected + 1) % stands.Count;
        // Adding the count before subtracting one avoids a negative remainder: from 0 with ten
        // stands, 9 % 10 selects the last.
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Selected = (Selected + stands.Count - 1) % stands.Count;
        if (Input.GetKeyDown(KeyCode.V)) CurrentView = (View)(((int)CurrentView + 1) % Enum.GetValues<View>().Length);
        if (Input.GetKeyDown(KeyCode.C))
        {
            // Dressing happens before the animators are set below, so the new skins take their
            // poses in this same frame.
            _coat = (_coat + 1) % CatSkins.Coats.Length;
            Dress();
        }

        // The one-shot poses start again every so often.
        var restart = MathF.Floor((_clock + Time.DeltaTime) / 1.2f) > MathF.Floor(_clock / 1.2f) || _clock == 0f;
        _clock += Time.DeltaTime;
        for (var i = 0; i < _animators.Count; i++) Hold(_animators[i], Poses[i], restart);
        PlaceView();
    }

    /// <summary>
    /// Sets all the parameters on each call, so an animator's state depends on its pose alone. The
    /// strings must match the animator's own parameter and state names, spelling included.
    /// </summary>
    private static void Hold(Animator animator, Pose pose, bool restart)
    {
        if (!animator.IsAlive()) return;
        animator.SetFloat("MoveY", pose switch { Pose.Walk => 0.5f, Pose.Run => 1f, _ => 0f });
        animator.SetBool("Idle", pose == Pose.Fidget);
        animator.SetBool("Jump", pose == Pose.Jump);
        animator.SetBool("Climb", pose == Pose.Climb);
        animator.SetBool("Eat", pose == Pose.Eat);
        animator.SetBool("Sleep", pose == Pose.Sleep);
        animator.SetBool("Scrach", pose == Pose.Scratch);
        if (!restart) return;
        // Time 0 on layer 0 replays the clip from its beginning. The swipe has no parameter above
        // and is driven by this call alone.
        if (pose == Pose.Jump) animator.Play("Jump", 0, 0f);
        else if (pose == Pose.Swipe) animator.Play("AttackLeft", 0, 0f);
    }

    private void PlaceView()
    {
        if (!view.IsAlive() || stands.Count == 0) return;
        // The aim point is 0.3 above the stand's base; for the climber, whose stand is raised by
        // 0.6, that is y = 0.9.
        var at = stands[Selected].Position + new Vector3(0f, 0.3f, 0f);
        var (offset, look) = CurrentView switch
        {
            View.Row => (new Vector3(-4f, 3.2f, -6f), new Vector3((stands.Count - 1) * CatGalleryScene.Spacing * 0.5f, 0.3f, 0f)),
            View.Side => (new Vector3(1.8f, 0.35f, 0.15f), at),
            View.Behind => (new Vector3(0f, 0.95f, -2.4f), at),
            View.Front => (new Vector3(0.35f, 0.45f, 1.7f), at),
            _ => (new Vector3(1.3f, 0.8f, 1.3f), at),
        };
        // The row view's offset is already a world position, aimed at the middle of the row (x =
        // 13.5 for ten stands); the others are relative to the selected cat.
        var position = CurrentView == View.Row ? offset : at + offset;
        // The board stands on the climber's +Z side, so a front camera at +1.7 would look at its
        // back. The limit pulls it to 0.6 before the cat instead.
        if (Poses[Selected] == Pose.Climb && CurrentView is View.Front or View.ThreeQuarter) position.Z = MathF.Min(position.Z, at.Z - 0.6f);
        view!.Position = position;
        view.LookAt(look);
    }
}
