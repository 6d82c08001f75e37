using System.Collections;
using System.Globalization;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic;
using GameLogic.Character;
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.Tutorial;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;

namespace DevelopmentConsole;

// The console's game panels: they drive the running location (maps, combos, interactions, NPCs, stories, the cat's
// place, the time challenge, the buy-cat tutorial, the internet check). A panel used where the thing it drives is
// missing shows an empty list and does nothing.

/// <summary>What the panels share: the local cat and moving it.</summary>
public static class ConsolePlay
{
    /// <summary>The local player's cat, or null (the lobby, the menus).</summary>
    public static CharacterRootController? LocalPlayer => CharacterRootController.Local;

    /// <summary>Moves the local cat to <paramref name="position"/> (its body too, so physics does not pull it back); false without a cat.</summary>
    public static bool MoveLocalPlayer(Vector3 position)
    {
        var cat = LocalPlayer;
        if (!cat.IsAlive()) return false;
        cat!.Transform.Position = position;
        if (cat.rigidBody.IsAlive())
        {
            cat.rigidBody!.Position = position;
            cat.rigidBody.Velocity = Vector3.Zero;
        }
        return true;
    }

    /// <summary>Moves the cat to <paramref name="target"/>; a missing target is logged by <paramref name="what"/> and nothing moves.</summary>
    public static bool Teleport(Transform? target, string what, EngineObject? context = null)
    {
        if (!target.IsAlive())
        {
            Log.Warning($"Console: \"{what}\" has no place to teleport to; the cat stays where it is.", context);
            return false;
        }
        return MoveLocalPlayer(target!.Position);
    }

    /// <summary>The running location's game controller, or null outside locations.</summary>
    public static GameController? Game => Dependencies.ExistsUnique<GameController>() ? Dependencies.Load<GameController>() : null;

    /// <summary>Destroys every row under <paramref name="container"/>.</summary>
    public static void ClearRows(Transform? container)
    {
        if (!container.IsAlive()) return;
        foreach (var child in container!.Children.ToArray())
            if (child.IsAlive()) EngineObject.Destroy(child.GameObject);
    }

    /// <summary>A copy of <paramref name="prefab"/> under <paramref name="container"/>, shown.</summary>
    public static T? Row<T>(T? prefab, Transform? container) where T : Component
    {
        if (!prefab.IsAlive() || !container.IsAlive()) return null;
        var row = EngineObject.Instantiate(prefab!, container!);
        row.GameObject.SetActive(true);
        return row;
    }
}

/// <summary>
/// A panel whose list follows the loaded scene: built when the panel starts, built again after every scene load
/// (one frame later, on the console's container, which survives the load; or at once).
/// </summary>
public abstract class SceneListView : UIView
{
    /// <summary>Whether a scene load rebuilds one frame later (the game's objects register themselves as they start).</summary>
    protected virtual bool RebuildNextFrame => true;

    private bool _subscribed;

    protected override void Start()
    {
        base.Start();
        Rebuild();
        if (EngineRuntime.Current is { } runtime && !_subscribed)
        {
            runtime.Scenes.SceneLoaded += OnSceneLoaded;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed && EngineRuntime.Current is { } runtime) runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!this.IsAlive()) return;
        if (!RebuildNextFrame)
        {
            Rebuild();
            return;
        }
        Behaviour owner = DevelopmentConsoleViewContainer.Instance is { } console ? console : this;
        owner.WaitFrameAction(() =>
        {
            if (this.IsAlive()) Rebuild();
        });
    }

    /// <summary>Destroys the rows and makes them again from the scene.</summary>
    public abstract void Rebuild();
}

// --- maps ------------------------------------------------------------------------------------------------

/// <summary>One row per configured location: its unlock button and high score.</summary>
public sealed class MapsContentView : ContentView
{
    public LocationView? locationViewPrefab;
    public Transform? locationsContainer;

    [NotContent] public List<LocationView> instances = new();

    protected override void Start()
    {
        base.Start();
        Rebuild();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        foreach (var row in instances)
            if (row.IsAlive()) row.Init(row.locationIndex);
    }

    public void Rebuild()
    {
        ConsolePlay.ClearRows(locationsContainer);
        instances.Clear();
        var locations = GameConfigService.GetGlobalConfig().Econimics.Locations ?? [];
        for (var i = 0; i < locations.Length; i++)
        {
            var row = ConsolePlay.Row(locationViewPrefab, locationsContainer);
            if (row is null) return;
            row.Init(i);
            instances.Add(row);
        }
    }

    /// <summary>The map screen recomputes its buttons, hidden (it shows them when next opened).</summary>
    public static void RefreshMaps()
    {
        var container = Dependencies.Load<MapViewContainer>();
        if (!container.IsAlive() || !container!.view.IsAlive()) return;
        container.view!.SetShown(false);
        container.view.Refresh();
    }
}

/// <summary>A location's row: "Location {0}", unlock (while locked) and the high score field.</summary>
public sealed class LocationView : UIView
{
    /// <summary>The high score a field of 0 becomes on unlock.</summary>
    public const int UnlockedHighScore = 99999;

    public Label? mapName;
    public GameObject? unlockButton;
    public InputField? highscoreInput;

    [NotContent] public int locationIndex;

    public override Action[] GetButtonActions() => [OnUnlock];

    public void Init(int index)
    {
        locationIndex = index;
        if (mapName.IsAlive()) mapName!.Text = string.Format(CultureInfo.InvariantCulture, "Location {0}", index);
        var record = UserDataService.LocationDataAt(index);
        // Locked as the map sees it: the hub and the first location are always open, a later one also by the star before it.
        if (unlockButton.IsAlive()) unlockButton!.SetActive(!IsOpen(index));
        if (highscoreInput.IsAlive()) highscoreInput!.SetTextWithoutNotify(record.HighScore.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whether the location is open to play (the game's own rule); a stored unlock always opens it.</summary>
    public static bool IsOpen(int index)
    {
        var locations = GameConfigService.GetGlobalConfig().Econimics.Locations ?? [];
        if (UserDataService.LocationDataAt(index).IsUnlocked) return true;
        return index < locations.Length && locations[index] is { } config && UserDataService.IsLocationUnlocked(config);
    }

    /// <summary>Opens the location; a high score field of 0 becomes <see cref="UnlockedHighScore"/>, any other stays.</summary>
    public void OnUnlock()
    {
        var record = UserDataService.LocationDataAt(locationIndex);
        if (highscoreInput.IsAlive() && int.TryParse(highscoreInput!.Text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var shown) && shown == 0)
        {
            highscoreInput.SetTextWithoutNotify(UnlockedHighScore.ToString(CultureInfo.InvariantCulture));
            record.HighScore = UnlockedHighScore;
        }
        record.IsUnlocked = true;
        UserDataService.Save();
        if (unlockButton.IsAlive()) unlockButton!.SetActive(false);
        MapsContentView.RefreshMaps();
    }

    /// <summary>The end of an edit of the high score field: a whole number becomes the high score; other text changes nothing.</summary>
    public void OnHighscoreEntered(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var score))
        {
            Log.Error($"Console: \"{text}\" is not a whole number; the high score of location {locationIndex} stays.", this);
            return;
        }
        UserDataService.LocationDataAt(locationIndex).HighScore = score;
        // Stored here; the next unlock or the game's own saves take it to the cloud.
        UserDataService.SaveLocal();
        MapsContentView.RefreshMaps();
    }
}

// --- combos ----------------------------------------------------------------------------------------------

/// <summary>The location's combos, one row each, and "process the nearest".</summary>
public sealed class CombosView : SceneListView
{
    public ComboView? ComboViewPrefab;
    public Transform? combosContainer;

    [NotContent] public List<ComboView> instances = new();

    public override Action[] GetButtonActions() => [ProcessNearest];

    public override void Rebuild()
    {
        ConsolePlay.ClearRows(combosContainer);
        instances.Clear();
        if (ConsolePlay.Game is not { } game) return;
        foreach (var combo in game.Combos.OfType<ComboController>())
        {
            var row = ConsolePlay.Row(ComboViewPrefab, combosContainer);
            if (row is null) return;
            row.Init(combo.id);
            instances.Add(row);
        }
    }

    /// <summary>The combo whose first hitable is nearest the cat (the first of equals); none without a cat or hitables.</summary>
    public static ComboController? Nearest()
    {
        var cat = ConsolePlay.LocalPlayer;
        if (!cat.IsAlive() || ConsolePlay.Game is not { } game) return null;
        ComboController? nearest = null;
        var best = float.MaxValue;
        foreach (var combo in game.Combos.OfType<ComboController>())
        {
            if (!combo.IsAlive() || combo.hitables.Count == 0 || !combo.hitables[0].IsAlive()) continue;
            var distance = (combo.hitables[0].Transform.Position - cat!.Transform.Position).SqrMagnitude;
            if (distance < best)
            {
                best = distance;
                nearest = combo;
            }
        }
        return nearest;
    }

    public void ProcessNearest()
    {
        if (Nearest() is { } combo) ComboView.Process(combo);
    }
}

/// <summary>A combo's row: process (every prop hit and pushed), reset, teleport to its first prop.</summary>
public sealed class ComboView : UIView
{
    public const float ExplosionForce = 10f;
    public const float ExplosionRadius = 1f;
    public const float UpwardsModifier = 1f;

    public Label? comboName;

    [NotContent] public string comboId = string.Empty;

    public override Action[] GetButtonActions() => [OnProcess, OnReset, OnTeleport];

    public void Init(string id)
    {
        comboId = id;
        if (comboName.IsAlive()) comboName!.Text = id;
    }

    public ComboController? Combo
        => ConsolePlay.Game is { } game ? game.Combos.OfType<ComboController>().FirstOrDefault(c => c.IsAlive() && c.id == comboId) : null;

    public void OnProcess()
    {
        if (Combo is { } combo) Process(combo);
    }

    public void OnReset()
    {
        if (Combo is { } combo) Reset(combo);
    }

    public void OnTeleport()
    {
        var combo = Combo;
        var first = combo.IsAlive() ? combo!.GameObject.GetComponentInChildren<Hitable>(includeInactive: true) : null;
        ConsolePlay.Teleport(first.IsAlive() ? first!.Transform : null, "combo " + comboId, this);
    }

    /// <summary>Every prop of the combo hit by the cat, in order, and a prop with a body pushed by a small explosion.</summary>
    public static void Process(ComboController combo)
    {
        var cat = ConsolePlay.LocalPlayer;
        if (!cat.IsAlive()) return;
        foreach (var hitable in combo.hitables.ToArray())
        {
            if (!hitable.IsAlive()) continue;
            hitable.HitBy(cat!);
            if (hitable.GameObject.GetComponentInChildren<Rigidbody>() is { } body && body.IsAlive())
                body.AddExplosionForce(ExplosionForce, hitable.Transform.Position + EngineRandom.InsideUnitSphere * 0.1f, ExplosionRadius, UpwardsModifier, ForceMode.VelocityChange);
        }
    }

    /// <summary>The combo's props back in place (their restore listeners, inactive ones too), then the combo itself.</summary>
    public static void Reset(ComboController combo)
    {
        foreach (var listener in combo.GameObject.GetComponentsInChildren<RestoreLevelListener>(includeInactive: true))
            if (listener.IsAlive()) listener.RestoreLevel();
        combo.OnRestoreLevel();
    }
}

// --- interactions ----------------------------------------------------------------------------------------

/// <summary>The location's interactions, one row each; "always playable" restores a finished one at once.</summary>
public sealed class InteractionsView : SceneListView
{
    public InteractionView? interactionViewPrefab;
    public Transform? interactionsContainer;

    [NotContent] public List<InteractionView> instances = new();
    [NotContent] public bool alwaysPlayable;

    public override Action[] GetButtonActions() => [];

    public override void Rebuild()
    {
        ConsolePlay.ClearRows(interactionsContainer);
        instances.Clear();
        if (ConsolePlay.Game is not { } game) return;
        foreach (var interactable in game.Interactables)
        {
            if (!interactable.IsAlive()) continue;
            var row = ConsolePlay.Row(interactionViewPrefab, interactionsContainer);
            if (row is null) return;
            row.Init(interactable.id);
            row.SetAlwaysPlayable(alwaysPlayable);
            instances.Add(row);
        }
    }

    public void OnAlwaysPlayableChanged(bool flag)
    {
        alwaysPlayable = flag;
        foreach (var row in instances)
            if (row.IsAlive()) row.SetAlwaysPlayable(flag);
    }
}

/// <summary>An interaction's row: play at once, reset, teleport to where it starts.</summary>
public sealed class InteractionView : UIView
{
    public Label? interactionName;

    [NotContent] public string interactionId = string.Empty;

    private bool _subscribed;

    public override Action[] GetButtonActions() => [OnPlay, OnReset, OnTeleport];

    public void Init(string id)
    {
        interactionId = id;
        if (interactionName.IsAlive()) interactionName!.Text = id;
    }

    public Interactable? Interaction
        => ConsolePlay.Game is { } game ? game.Interactables.FirstOrDefault(i => i.IsAlive() && i.id == interactionId) : null;

    /// <summary>Plays it where it stands: the cat is not brought to it.</summary>
    public void OnPlay() => Interaction?.Begin(skipBringing: true);

    public void OnReset() => Interaction?.OnRestoreLevel();

    public void OnTeleport()
    {
        var interaction = Interaction;
        ConsolePlay.Teleport(interaction.IsAlive() ? interaction!.activationPoint : null, "interaction " + interactionId, this);
    }

    public void SetAlwaysPlayable(bool flag)
    {
        if (flag == _subscribed) return;
        if (flag) Interactable.Finished += OnInteractableFinished;
        else Interactable.Finished -= OnInteractableFinished;
        _subscribed = flag;
    }

    private void OnInteractableFinished(Interactable finished)
    {
        if (!this.IsAlive() || !finished.IsAlive() || finished.id != interactionId) return;
        finished.OnRestoreLevel();
    }

    protected override void OnDestroy() => SetAlwaysPlayable(false);
}

// --- NPCs ------------------------------------------------------------------------------------------------

/// <summary>The spawned NPCs, one row each (empty where there is no NPC factory).</summary>
public sealed class NpcsContentView : ContentView
{
    public NpcView? npcViewPrefab;
    public Transform? npcsContainer;

    [NotContent] public List<NpcView> instances = new();

    private bool _subscribed;

    protected override void Start()
    {
        base.Start();
        Rebuild();
        if (EngineRuntime.Current is { } runtime && !_subscribed)
        {
            runtime.Scenes.SceneLoaded += OnSceneLoaded;
            _subscribed = true;
        }
    }

    public override void OnSelect()
    {
        base.OnSelect();
        // NPCs spawn while the location starts; the page shows the ones there are now.
        Rebuild();
    }

    protected override void OnDestroy()
    {
        if (_subscribed && EngineRuntime.Current is { } runtime) runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (this.IsAlive()) Rebuild();
    }

    public static NPCsFactory? Factory => Dependencies.ExistsUnique<NPCsFactory>() ? Dependencies.Load<NPCsFactory>() : null;

    public void Rebuild()
    {
        ConsolePlay.ClearRows(npcsContainer);
        instances.Clear();
        if (Factory is not { } factory) return;
        foreach (var npc in factory.Npcs)
        {
            var row = ConsolePlay.Row(npcViewPrefab, npcsContainer);
            if (row is null) return;
            row.Init(npc.data.templateId);
            instances.Add(row);
        }
    }
}

/// <summary>An NPC's row: reset (back to its first way point, its machine started again) and the logging toggle.</summary>
public sealed class NpcView : UIView
{
    public Label? npcName;

    [NotContent] public string npcId = string.Empty;

    public override Action[] GetButtonActions() => [OnReset];

    public void Init(string id)
    {
        npcId = id;
        if (npcName.IsAlive()) npcName!.Text = id;
    }

    public SpawnedNpc? Npc => NpcsContentView.Factory?.GetNpc(npcId);

    /// <summary>Stops the machine and hides the NPC; a frame later it stands on point 0 of its group, shown, its machine started.</summary>
    public void OnReset()
    {
        if (Npc is not { stateMachine: { } machine } npc || !machine.IsAlive()) return;
        var root = npc.Root;
        machine.Stop();
        if (root.IsAlive()) root!.SetActive(false);
        Behaviour owner = DevelopmentConsoleViewContainer.Instance is { } console ? console : this;
        owner.WaitFrameAction(() => Replace(npc));
    }

    private void Replace(SpawnedNpc npc)
    {
        var root = npc.Root;
        if (!root.IsAlive()) return;
        var point = StartPoint(npc.data);
        if (point.IsAlive()) root!.Transform.SetPositionAndRotation(point!.Position, point.Rotation);
        root!.SetActive(true);
        if (npc.stateMachine.IsAlive()) npc.stateMachine.Start();
    }

    /// <summary>Point 0 of the NPC's group; the location settings' own place when the group is missing or empty.</summary>
    private Transform? StartPoint(NPCData data)
    {
        var location = FindObjectOfType<LocationBuiltinConfig>();
        if (!location.IsAlive())
        {
            Log.Warning($"Console: there are no location settings to place the NPC \"{npcId}\"; it starts again where it is.", this);
            return null;
        }
        var group = data.pointsGroupIndex;
        if (group < 0 || group >= location!.pointsGroups.Length || !location.pointsGroups[group].IsAlive() || location.GetPointsCount(group) == 0)
        {
            Log.Error("Please setup Location Points.", location);
            return location!.Transform;
        }
        return location.GetPoint(group, 0);
    }

    /// <summary>Turns the logging of the NPC's machine on or off, a logger per layer (added where missing).</summary>
    public void OnLoggingStateChanged(bool state)
    {
        if (Npc is not { stateMachine: { } machine } || !machine.IsAlive()) return;
        foreach (var layer in machine.stateLayers)
        {
            if (!layer.IsAlive()) continue;
            var logger = layer.GetComponent<StateLayerLogger>() ?? layer.GameObject.AddComponent<StateLayerLogger>();
            logger.Enabled = state;
        }
    }
}

// --- sequential interactions ---------------------------------------------------------------------------------

/// <summary>The scene's stories, one block each with a teleport per step place.</summary>
public sealed class SisView : SceneListView
{
    public SiView? siPrefab;
    public Transform? sisContainer;

    [NotContent] public List<SiView> instances = new();

    public override Action[] GetButtonActions() => [];

    public override void Rebuild()
    {
        ConsolePlay.ClearRows(sisContainer);
        instances.Clear();
        foreach (var story in FindObjectsOfType<SequentialInteraction>())
        {
            if (!story.IsAlive()) continue;
            var row = ConsolePlay.Row(siPrefab, sisContainer);
            if (row is null) return;
            row.Init(story.interactionId);
            instances.Add(row);
        }
    }
}

/// <summary>A story's block: its name and its step places (the children of its "Environment" object).</summary>
public sealed class SiView : UIView
{
    public Label? siText;
    public SiStepView? stepPrefab;
    public Transform? stepsContainer;

    [NotContent] public string interactionId = string.Empty;
    [NotContent] public List<SiStepView> steps = new();

    public override Action[] GetButtonActions() => [];

    public void Init(string id)
    {
        interactionId = id;
        ConsolePlay.ClearRows(stepsContainer);
        steps.Clear();
        var stories = Dependencies.ExistsUnique<SequentialInteractionInitialization>() ? Dependencies.Load<SequentialInteractionInitialization>() : FindObjectOfType<SequentialInteractionInitialization>();
        var story = stories.IsAlive() ? stories!.FindInteraction(id) : null;
        story ??= FindObjectsOfType<SequentialInteraction>().FirstOrDefault(s => s.interactionId == id);
        if (!story.IsAlive())
        {
            if (siText.IsAlive()) siText!.Text = id;
            return;
        }
        if (siText.IsAlive()) siText!.Text = story!.Name;
        var environment = EnvironmentOf(story!.Transform) ?? (story.Transform.Parent is { } parent ? EnvironmentOf(parent) : null);
        if (environment is null) return;
        foreach (var child in environment.Children)
        {
            var step = ConsolePlay.Row(stepPrefab, stepsContainer);
            if (step is null) return;
            step.Init(child.Name, child.Position);
            steps.Add(step);
        }
    }

    private static Transform? EnvironmentOf(Transform parent)
        => parent.Children.FirstOrDefault(c => c.Name.Contains("Environment", StringComparison.Ordinal));
}

/// <summary>A step place of a story: a teleport there.</summary>
public sealed class SiStepView : UIView
{
    public Label? stepName;

    [NotContent] public Vector3 position;
    [NotContent] public bool hasPosition;

    public override Action[] GetButtonActions() => [OnTeleport];

    public void Init(string name, Vector3 at)
    {
        if (stepName.IsAlive()) stepName!.Text = name;
        position = at;
        hasPosition = true;
    }

    public void OnTeleport()
    {
        if (!hasPosition)
        {
            Log.Warning($"Console: the step \"{(stepName.IsAlive() ? stepName!.Text : Name)}\" has no place; the cat stays where it is.", this);
            return;
        }
        ConsolePlay.MoveLocalPlayer(position);
    }
}

// --- the cat, the challenge, the tutorial, the internet ------------------------------------------------------

/// <summary>Moves the cat by <see cref="distance"/> along its own axes: left, forward, right, back, up.</summary>
public sealed class CharacterTeleporter : UIView
{
    public float distance = 10f;

    public override Action[] GetButtonActions() => [Left, Forward, Right, Back, Up];

    private Transform Reference => ConsolePlay.LocalPlayer is { } cat && cat.IsAlive() ? cat.Transform : Transform;

    private void Move(Func<Transform, Vector3> axis)
    {
        var cat = ConsolePlay.LocalPlayer;
        if (!cat.IsAlive()) return;
        ConsolePlay.MoveLocalPlayer(cat!.Transform.Position + axis(Reference) * distance);
    }

    public void Left() => Move(t => -t.Right);

    public void Forward() => Move(t => t.Forward);

    public void Right() => Move(t => t.Right);

    public void Back() => Move(t => -t.Forward);

    public void Up() => Move(t => t.Up);
}

/// <summary>The time challenge by hand: prepare (the countdown), start with two minutes, abort, finish.</summary>
public sealed class TimeChallengeController : UIView
{
    public const float StartSeconds = 120f;

    public override Action[] GetButtonActions() => [Prepare, StartChallenge, Abort, Finish];

    /// <summary>The location's own length, counted down (and announced in a room); the start zone goes away.</summary>
    public void Prepare()
    {
        if (ConsolePlay.Game is not { } game) return;
        game.PrepareTimeChallenge(-1f);
        TimeChallengeActivatorContainer.SetShown(false);
    }

    /// <summary>At once with <see cref="StartSeconds"/>: input, HUD, timer and wallet on, the game running.</summary>
    public void StartChallenge()
    {
        if (ConsolePlay.Game is not { TimeChallenge: { } challenge }) return;
        challenge.Start(StartSeconds);
        TimeChallengeActivatorContainer.SetShown(false);
    }

    public void Abort() => ConsolePlay.Game?.AbortTimeChallenge();

    /// <summary>As at the end of the time: results, rewards and, alone, the buy-cat request.</summary>
    public void Finish() => ConsolePlay.Game?.FinishTimeChallenge();
}

/// <summary>The buy-cat tutorial by hand: pick the second cat in the lobby, ask for the tutorial.</summary>
public sealed class BuyCatTutorial : UIView
{
    public override Action[] GetButtonActions() => [SetSecondCat, RequestTutorial];

    public void SetSecondCat()
    {
        if (FindObjectOfType<OpenNextCatToBuy>(includeInactive: true) is { } step) step.SelectSecondCat();
    }

    /// <summary>The lobby runs the tutorial the next time it opens (or at once, when it is open).</summary>
    public void RequestTutorial()
    {
        BuyCatTutorialStateProvider.Get().Request();
        if (FindObjectOfType<BuyCatTutorialController>(includeInactive: true) is { } controller && controller.IsAlive()) controller.RunIfNeeded();
    }
}

/// <summary>The internet check: the system's reachability, or that and else a GET of <see cref="url"/>.</summary>
public sealed class InternetContentView : View
{
    public GameObject? successConnectionObject;
    public GameObject? failConnectionObject;
    public string url = "http://example.com/";
    public float timeoutSeconds = 10f;

    /// <summary>GET requests sent so far.</summary>
    [NotContent] public int requestsSent;

    public void ShowConnection(bool connected)
    {
        if (successConnectionObject.IsAlive()) successConnectionObject!.SetActive(connected);
        if (failConnectionObject.IsAlive()) failConnectionObject!.SetActive(!connected);
    }

    public void OnCheckSimple() => ShowConnection(Application.InternetReachability.IsConnected());

    public void OnCheckComplex() => StartCoroutine(CheckComplex());

    private IEnumerator CheckComplex()
    {
        if (Application.InternetReachability.IsConnected())
        {
            ShowConnection(true);
            yield break;
        }
        requestsSent++;
        using var request = HttpRequest.Get(url);
        request.Timeout = timeoutSeconds > 0f ? timeoutSeconds : 10f;
        yield return request.Send();
        ShowConnection(request.Result == HttpResult.Success);
    }
}
