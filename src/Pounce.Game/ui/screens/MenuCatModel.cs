using System.Collections;
using GameData;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>Shows the player's selected cat skin as a model under its object, in a pose of the cat's own animator.</summary>
public sealed class MenuCatModel : Behaviour
{
    /// <summary>An animator bool held on while shown ("Idle" lets the cat fidget and sit back).</summary>
    public string poseBool = "Idle";

    /// <summary>Turns the model slowly around its up axis, in degrees per second (0: still).</summary>
    public float turnSpeed;

    public GameObject? Model { get; private set; }

    protected override void Start() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        AsyncOperationHandle<GameObject> handle;
        try
        {
            handle = GameConfigService.LoadCurrentSkinContent();
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or GameConfigException)
        {
            Log.Warning("MenuCatModel: the selected cat could not be found (" + e.Message + "); the default cat is shown.", this);
            handle = GameConfigService.LoadCurrentCharacterDefaultSkin();
        }
        while (!handle.IsDone) yield return null;
        if (handle.Result is null)
        {
            Log.Error("MenuCatModel: the cat's skin did not load.", this);
            yield break;
        }
        Model = Instantiate(handle.Result, Transform, false);
        Model.Transform.LocalPosition = Vector3.Zero;
        Model.Transform.LocalRotation = Quaternion.Identity;
        if (!string.IsNullOrEmpty(poseBool) && Model.GetComponentInChildren<Animator>() is { } animator) animator.SetBool(poseBool, true);
    }

    protected override void Update()
    {
        if (turnSpeed != 0f) Transform.Rotation = Quaternion.Euler(0f, turnSpeed * Time.DeltaTime, 0f) * Transform.Rotation;
    }
}
