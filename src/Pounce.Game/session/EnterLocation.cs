using DependencyInjection;
using GameLogic.Character;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>
/// A portal of the home hub: when the local cat stands within <see cref="enterDistance"/> and the player
/// presses the action control, it opens the map at the location its <see cref="scene"/> stands for.
/// </summary>
public sealed class EnterLocation : Behaviour
{
    /// <summary>The location scene the portal leads to; an entry of the scene loader's location scenes.</summary>
    public AssetReferenceScene? scene;

    public Sprite? enterLocationSprite;

    public float enterDistance = 1f;

    /// <summary>Opens the map at a location index; the map screen installs it. Until then the location is loaded directly.</summary>
    public static Action<int>? OpenMapAt
    {
        get => EngineRuntime.CurrentState<Hooks>()?.OpenMapAt;
        set => EngineRuntime.SetRunValue<Hooks>(h => h.OpenMapAt = value, value is null);
    }

    private sealed class Hooks
    {
        public Action<int>? OpenMapAt;
    }

    private bool _wasActionPressed;
    private int _locationIndex = -1;

    public bool IsPlayerNear { get; private set; }

    protected override void Start()
    {
        if (NetworkSession.IsConnectedAndReady)
        {
            GameObject.SetActive(false);
            return;
        }
        var loader = Dependencies.Get<SceneLoader>();
        _locationIndex = loader?.GetLocationIndex(scene) ?? -1;
        if (_locationIndex < 0)
        {
            // A portal to a scene the loader does not list would open a map button that does not exist.
            Log.Error($"EnterLocation '{Name}': its scene '{scene}' is not one of the location scenes; the portal is switched off.", this);
            Enabled = false;
            return;
        }
        if (Dependencies.ExistsUnique<GameController>()) Dependencies.Load<GameController>()?.RegisterEnterLocation(this);
    }

    protected override void Update()
    {
        var local = CharacterRootController.Local;
        if (!local.IsAlive())
        {
            IsPlayerNear = false;
            return;
        }
        IsPlayerNear = Vector3.Distance(local!.Transform.Position, Transform.Position) < enterDistance;
        if (!IsPlayerNear) return;
        var pressed = InputQuery.Action;
        if (pressed && !_wasActionPressed) OpenMap();
        _wasActionPressed = pressed;
    }

    private void OpenMap()
    {
        if (OpenMapAt is { } open)
        {
            open(_locationIndex);
            return;
        }
        Dependencies.Get<SceneLoader>()?.LoadLocation(_locationIndex);
    }
}
