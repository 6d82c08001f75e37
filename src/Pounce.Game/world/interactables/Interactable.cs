using System.Globalization;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Restore;
using GameLogic.Session;
using GameView.UI;
using Localization;
using Pounce.Engine;
using StatisticsModule;

namespace GameLogic.World;

/// <summary>
/// A world object the cat uses with the action button: a washing machine, a vacuum cleaner, a spot to
/// scratch or eat at. Walking up to it and facing it offers it on the button; pressing the button
/// brings the cat (and the camera) into place and plays the interaction, whose events give the points
/// in parts, the completion points, the one-time reward and the end. It can be used once until the
/// level is restored, and only in single-player play.
/// </summary>
public abstract class Interactable : Behaviour, IRestoreLevelHandler
{
    /// <summary>Key of the interaction's configuration record and the identity listeners compare.</summary>
    public string id = string.Empty;

    /// <summary>Range and facing are measured to this point.</summary>
    public Transform? activationPoint;

    /// <summary>Where the cat is brought and held while the interaction plays; none: no bringing and no holding.</summary>
    public Transform? animatedPositionAnchor;

    /// <summary>The cat must be closer than this (world units) to <see cref="activationPoint"/>.</summary>
    public float activationDistance = 1f;

    /// <summary>How many equal parts the points are given in; below 1 counts as 1.</summary>
    public int pointPartsCount = 1;

    /// <summary>The icon of the action button; without one the button cannot start this interaction.</summary>
    public Sprite? interactionButtonSprite;

    /// <summary>The cat must face <see cref="activationPoint"/> (the scene data's own spelling).</summary>
    public bool shouldPlayerLooakAt = true;

    /// <summary>True: the cat walks to the anchor along the navigation mesh; false: straight there.</summary>
    public bool requireNavigationToBring = true;

    /// <summary>The camera's pose while the interaction plays; none: the camera stays with the cat.</summary>
    public Transform? cameraTransform;

    /// <summary>The animator that plays the interaction.</summary>
    public Animator? animator;

    private int _givenPointParts;
    private bool _isAvailable;
    private bool _waitForCamera;

    private sealed class RunState
    {
        public readonly NavPathBringer CharacterBringer = new();
        public readonly DirectBringer CameraBringer = new();
        public Delegate? BecameAvailable;
        public Delegate? Started;
        public Delegate? Finished;
        public Delegate? Progressed;

        /// <summary>The interaction that holds the cat and the camera now; one at a time.</summary>
        public Interactable? Running;
    }

    private static RunState Run => EngineRuntime.RunState<RunState>();

    /// <summary>Raised when the action button first offers an interactable (its availability turned true).</summary>
    public static event Action<Interactable>? BecameAvailable
    {
        add => EngineRuntime.AddRunHandler<RunState>(s => s.BecameAvailable, (s, d) => s.BecameAvailable = d, value);
        remove => EngineRuntime.RemoveRunHandler<RunState>(s => s.BecameAvailable, (s, d) => s.BecameAvailable = d, value);
    }

    /// <summary>Raised when an interaction begins, before the cat is brought.</summary>
    public static event Action<Interactable>? Started
    {
        add => EngineRuntime.AddRunHandler<RunState>(s => s.Started, (s, d) => s.Started = d, value);
        remove => EngineRuntime.RemoveRunHandler<RunState>(s => s.Started, (s, d) => s.Started = d, value);
    }

    /// <summary>Raised when an interaction ends and gives the cat back.</summary>
    public static event Action<Interactable>? Finished
    {
        add => EngineRuntime.AddRunHandler<RunState>(s => s.Finished, (s, d) => s.Finished = d, value);
        remove => EngineRuntime.RemoveRunHandler<RunState>(s => s.Finished, (s, d) => s.Finished = d, value);
    }

    /// <summary>Raised with a step name when the interaction's animation reports progress.</summary>
    public static event Action<Interactable, string>? Progressed
    {
        add => EngineRuntime.AddRunHandler<RunState>(s => s.Progressed, (s, d) => s.Progressed = d, value);
        remove => EngineRuntime.RemoveRunHandler<RunState>(s => s.Progressed, (s, d) => s.Progressed = d, value);
    }

    /// <summary>The bringer that walks the local cat, shared by every interactable of the run.</summary>
    public static NavPathBringer CharacterBringer => Run.CharacterBringer;

    /// <summary>The bringer that flies the game camera, shared by every interactable of the run.</summary>
    public static DirectBringer CameraBringer => Run.CameraBringer;

    /// <summary>The interaction that holds the cat now, if any.</summary>
    public static Interactable? Running => EngineRuntime.CurrentState<RunState>()?.Running is { } running && running.IsAlive() ? running : null;

    /// <summary>True from <see cref="Begin"/> until the next level restore, also once the interaction finished.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>True while the cat is being brought, before the interaction plays.</summary>
    public bool IsBringing { get; private set; }

    /// <summary>True from play until the finish or a restore.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The availability last stored by <see cref="SetAvailable"/>.</summary>
    public bool IsAvailable => _isAvailable;

    public int GivenPointParts => _givenPointParts;

    /// <summary><see cref="pointPartsCount"/>, at least 1.</summary>
    public int PointPartsCount => Math.Max(1, pointPartsCount);

    protected override void Awake()
    {
        if (pointPartsCount < 1)
            Log.Warning($"Interactable '{Name}' ({id}) has {pointPartsCount.ToString(CultureInfo.InvariantCulture)} point parts; it gives its points in 1 part.", this);
        if (!activationPoint.IsAlive())
            Log.Error($"Interactable '{Name}' ({id}) has no activation point; it can never be offered.", this);
    }

    protected override void Start() => StartUp();

    /// <summary>Runs once before the first frame: registers with the game controller and prepares the shared bringers after initialization.</summary>
    protected virtual void StartUp()
    {
        if (Dependencies.ExistsUnique<GameController>()) Dependencies.Load<GameController>()?.RegisterInteractable(this);
        this.WaitInitializationAction(static () =>
        {
            CharacterBringer.Prepare();
            CameraBringer.Prepare();
        });
    }

    protected override void Update()
    {
        if (InputQuery.Action && CanInteract()) Begin(false);
    }

    protected override void OnDestroy()
    {
        if (EngineRuntime.CurrentState<RunState>() is not { } run) return;
        run.CharacterBringer.Release();
        run.CameraBringer.Release();
        if (ReferenceEquals(run.Running, this)) run.Running = null;
    }

    /// <summary>Whether the local cat can start this interaction now.</summary>
    public virtual bool CanInteract()
    {
        if (IsStarted) return false;
        if (LoadoutStore.Mode != GameMode.Singleplayer) return false;
        var cat = CharacterRootController.Local;
        if (cat is null) return false;
        if (interactionButtonSprite is null) return false;
        if (!activationPoint.IsAlive()) return false;
        // Another interaction holds the cat: nothing else is offered until it ends.
        if (Running is { } running && !ReferenceEquals(running, this)) return false;
        var toPoint = activationPoint!.Position - cat.Transform.Position;
        if (toPoint.Magnitude >= activationDistance) return false;
        if (shouldPlayerLooakAt)
        {
            var length = toPoint.Magnitude;
            if (length <= 1e-6f || Vector3.Dot(cat.Transform.Forward, toPoint / length) <= 0f) return false;
        }
        return IsActiveAndEnabled;
    }

    /// <summary>Stores the availability; a change from not available to available raises <see cref="BecameAvailable"/>.</summary>
    public void SetAvailable(bool available)
    {
        if (!_isAvailable && available) (EngineRuntime.CurrentState<RunState>()?.BecameAvailable as Action<Interactable>)?.Invoke(this);
        _isAvailable = available;
    }

    /// <summary>
    /// Starts the interaction: with an anchor (and unless <paramref name="skipBringing"/>) the cat is
    /// brought first, and the camera too when a camera pose is set; otherwise it plays at once. Refused
    /// while another interaction holds the cat, and when the cat would be brought but there is none.
    /// </summary>
    public void Begin(bool skipBringing)
    {
        var run = Run;
        if (run.Running is { } other && other.IsAlive() && !ReferenceEquals(other, this))
        {
            Log.Warning($"Interactable '{Name}' ({id}) cannot start while '{other.Name}' ({other.id}) plays.", this);
            return;
        }
        var bring = !skipBringing && animatedPositionAnchor.IsAlive();
        var cat = CharacterRootController.Local;
        if (bring && cat is null)
        {
            Log.Warning($"Interactable '{Name}' ({id}) cannot start: there is no local cat to bring.", this);
            return;
        }
        IsStarted = true;
        run.Running = this;
        (run.Started as Action<Interactable>)?.Invoke(this);
        if (!bring)
        {
            Play();
            return;
        }
        cat!.StopClimbing();
        IsBringing = true;
        // Set before the cat's bring, which may arrive inside the call when the cat already stands there.
        _waitForCamera = cameraTransform.IsAlive();
        if (!run.CharacterBringer.BringTo(animatedPositionAnchor!, requireNavigationToBring, OnBringStepDone))
        {
            // The cat could not be brought: play where it stands rather than hang in the bringing state.
            IsBringing = false;
            Play();
            return;
        }
        if (!_waitForCamera || run.CameraBringer.BringTo(cameraTransform!.Position, cameraTransform.Rotation, OnBringStepDone)) return;
        Log.Warning($"Interactable '{Name}' ({id}): the camera could not be flown to its pose; it stays where it is.", this);
        _waitForCamera = false;
        OnBringStepDone();
    }

    /// <summary>Plays once the cat has arrived, and the camera too when it flies.</summary>
    public void OnBringStepDone()
    {
        if (!IsBringing) return;
        var run = Run;
        if (!run.CharacterBringer.IsArrived) return;
        if (_waitForCamera && !run.CameraBringer.IsArrived)
        {
            // The cat's bring gave it back its movement; it waits for the camera held where it is, out of the
            // player's hands and not feeding the camera that is still flying.
            if (CharacterRootController.Local is { } cat) cat.SetInAnimation(true);
            return;
        }
        IsBringing = false;
        Play();
    }

    private void Play()
    {
        IsPlaying = true;
        PlayInteraction();
        if (animatedPositionAnchor.IsAlive() && CharacterRootController.Local is { } cat) cat.AttachTo(animatedPositionAnchor);
    }

    /// <summary>Starts the interaction's animation or timeline.</summary>
    protected abstract void PlayInteraction();

    /// <summary>Stops the interaction's animation or timeline and rewinds it (a level restore).</summary>
    protected abstract void StopInteraction();

    // --- handlers called by the interaction's animation events and by receivables ------------------

    /// <summary>One part of the interaction's points, with a popup of the translated part name and a count popup.</summary>
    public void OnGivePoints(string partName)
    {
        var points = InteractionRewards.Round(InteractionRewards.InteractionPoints(id) / PointPartsCount);
        _givenPointParts++;
        if (!Dependencies.ExistsUnique<GameController>() || Dependencies.Load<GameController>() is not { } game)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0} - Add Points: {1}. Items: X{2}", partName, points, _givenPointParts), this);
            return;
        }
        game.AddScore(points);
        if (Dependencies.ExistsUnique<ComboViewContainer>() && Dependencies.Load<ComboViewContainer>() is { view: { } combo } && combo.IsAlive())
        {
            var name = Translator.Translate(partName);
            combo.ShowPoints(name, points);
            combo.ShowCount(name, _givenPointParts);
        }
        PointsRecorder.AddPointsFromInteractions(points);
    }

    /// <summary>The interaction's full points at once (not the rest after the parts), with the completion popup.</summary>
    public void OnGiveAllPoints()
    {
        _givenPointParts = 0;
        InteractionRewards.AddCompletionPoints(id);
    }

    /// <summary>The one-time reward; the completion popup too when parts were given and no full points followed.</summary>
    public void OnGiveReward()
    {
        InteractionRewards.GrantOneTimeReward(id);
        if (_givenPointParts > 0) InteractionRewards.ShowCompletion(id);
    }

    /// <summary>Ends the interaction: the game camera comes back, <see cref="Finished"/> is raised and the cat is let go.</summary>
    public void OnFinish()
    {
        var run = Run;
        IsPlaying = false;
        IsBringing = false;
        if (ReferenceEquals(run.Running, this)) run.Running = null;
        // Without a camera controller there is no camera to switch back, but the interaction still ends.
        if (Camera() is { } camera) camera.SetCameraActive(true);
        (run.Finished as Action<Interactable>)?.Invoke(this);
        if (animatedPositionAnchor.IsAlive() && CharacterRootController.Local is { } cat) cat.AttachTo(null);
    }

    public void OnInteractionProgress(string stepName) => (EngineRuntime.CurrentState<RunState>()?.Progressed as Action<Interactable, string>)?.Invoke(this, stepName);

    /// <summary>Switches the game camera off until the finish or a restore.</summary>
    public void OnDisableMainCamera()
    {
        if (Camera() is { } camera) camera.SetCameraActive(false);
    }

    /// <summary>Back to usable: camera on, counters cleared, animation rewound, bringers stopped, cat let go.</summary>
    public virtual void OnRestoreLevel()
    {
        var run = Run;
        if (IsStarted && Camera() is { } camera) camera.SetCameraActive(true);
        var wasHolding = ReferenceEquals(run.Running, this);
        _givenPointParts = 0;
        _isAvailable = false;
        IsStarted = false;
        IsBringing = false;
        IsPlaying = false;
        if (wasHolding) run.Running = null;
        StopInteraction();
        run.CharacterBringer.Stop();
        run.CameraBringer.Stop();
        if (animatedPositionAnchor.IsAlive() && CharacterRootController.Local is { } cat && cat.Transform.Parent == animatedPositionAnchor)
            cat.AttachTo(null);
    }

    private static CameraController? Camera() => CameraController.Live;
}
